namespace Bowling.Game.core;

/// <summary>
/// The three scoring steps run after every ball, in this order: record the ball, settle a pending
/// spare, settle strikes. Totals are kept as a running scheme: each step adds to or overwrites round
/// totals when a ball is resolved, and the player total is always the plain sum of the ten rounds.
/// </summary>
public static class ScoringSteps
{
    /// <summary>Records <see cref="IMatchController.PinsDown"/> as the current ball of the player whose turn it is.</summary>
    public static void UpdateScore(IMatchController c)
    {
        var p = c.Turn;
        var r = c.RoundNumber(p);
        if (r > 9) return;
        var b = c.FrameNumber(p);
        var n = c.PinsDown;
        var sheet = c.Rounds(p);
        ref var round = ref sheet[r];
        if (b == 2) round.Frame_2 = n;
        else if (b == 1) round.Frame_1 = n;
        if (r == 9 && b == 3) round.Frame_3 = n;
        // No bonus has reached round r yet, so overwriting its total loses nothing.
        round.total = round.Frame_1 + round.Frame_2 + round.Frame_3;
        c.TotalScore(p) = SumOfTotals(sheet);
    }

    /// <summary>Pays a pending spare of round <paramref name="Round"/> with the first ball of the current round.</summary>
    public static void CalculateSpearsScore(IMatchController c, int Round)
    {
        var p = c.Turn;
        var sheet = c.Rounds(p);
        ref var pending = ref c.IsSpear(p);
        // A spare of the last round never meets this condition: its flag stays set and earns nothing.
        if (pending && Round < c.RoundNumber(p))
        {
            sheet[Round].total += sheet[c.RoundNumber(p)].Frame_1;
            pending = false;
            ScoreTableTexts.ShowRoundTotal(c, p, Round);
        }
        c.TotalScore(p) = SumOfTotals(sheet);
        ScoreTableTexts.ShowPlayerTotal(c, p);
    }

    /// <summary>Settles the strikes of <paramref name="player"/> before the current round.</summary>
    public static void CalculateStrikeScore(IMatchController c, int player)
    {
        var sheet = c.Rounds(player);
        var r = c.RoundNumber(player);
        var b = c.FrameNumber(player);
        if (r >= 1 && sheet[r - 1].Frame_1 == 10)
        {
            var applied = true;
            // The first ball after a strike is paid once on its own and again inside the round's total.
            if (sheet[r].Frame_1 < 10 && b == 2) sheet[r - 1].total += sheet[r].total;
            else if (sheet[r].Frame_1 < 10 && b == 1) sheet[r - 1].total += sheet[r].Frame_1;
            else if (sheet[r].Frame_1 == 10) sheet[r - 1].total += 10;
            else applied = false;
            if (applied) ScoreTableTexts.ShowRoundTotal(c, player, r - 1);
        }
        if (r >= 2 && sheet[r - 2].Frame_1 == 10 && sheet[r - 1].Frame_1 == 10 && sheet[r].Frame_1 == 10)
        {
            sheet[r - 2].total = 30;
            sheet[r - 1].total = 20;
            ScoreTableTexts.ShowRoundTotal(c, player, r - 1);
            ScoreTableTexts.ShowRoundTotal(c, player, r - 2);
        }
        c.TotalScore(player) = SumOfTotals(sheet);
        ScoreTableTexts.ShowPlayerTotal(c, player);
    }

    /// <summary>The sum of the ten round totals.</summary>
    public static int SumOfTotals(Round[] sheet)
    {
        var sum = 0;
        for (var i = 0; i < sheet.Length; i++) sum += sheet[i].total;
        return sum;
    }
}

/*
 * Pins down the numbers of the scoring scheme the game uses, which differ from standard ten-pin
 * totals: twelve strikes give 290. Most tests play a string of balls on a one-player MatchModel
 * through Balls.PlaySingle, then compare round totals, the player total or the pending-spare flag.
 * One test calls ScoringSteps.UpdateScore directly to reach a round number that normal play does
 * not.
 */
using Bowling.Game.core;

namespace Bowling.Game.Tests.core;

/// <summary>Round totals and player totals of the running scheme, one player.</summary>
public class ScoringTests
{
    // balls, the first round listed, the listed round totals, the player total
    [Theory]
    [InlineData("0*21", 0, new int[0], 0)]
    [InlineData("X 3", 0, new[] { 13, 3 }, 16)]
    [InlineData("X 3 4", 0, new[] { 20, 7 }, 27)]
    [InlineData("X X 3 4", 0, new[] { 20, 20, 7 }, 47)]
    [InlineData("X X X 3 4", 0, new[] { 30, 20, 20, 7 }, 77)]
    [InlineData("X X X", 0, new[] { 30, 20, 10 }, 60)]
    [InlineData("X X X X", 0, new[] { 30, 30, 20, 10 }, 90)]
    [InlineData("5 5", 0, new[] { 10 }, 10)]
    [InlineData("5 5 3", 0, new[] { 13, 3 }, 16)]
    [InlineData("5 5 3 4", 0, new[] { 13, 7 }, 20)]
    [InlineData("X 3 7", 0, new[] { 23, 10 }, 33)]
    [InlineData("X 3 7 2", 0, new[] { 23, 12, 2 }, 37)]
    [InlineData("X 0 10", 0, new[] { 20, 10 }, 30)]
    [InlineData("X 5 5 X", 0, new[] { 25, 20, 10 }, 55)]
    [InlineData("X*12", 0, new[] { 30, 30, 30, 30, 30, 30, 30, 30, 20, 30 }, 290)]
    [InlineData("0*16 X X 3 4", 8, new[] { 40, 17 }, 57)]
    [InlineData("0*16 X X 3", 8, new[] { 30, 13 }, 43)]
    [InlineData("0*14 X X X 3 4", 7, new[] { 30, 20, 17 }, 67)]
    [InlineData("0*16 X 3 7 5", 8, new[] { 23, 15 }, 38)]
    [InlineData("0*16 5 5 3 4 5", 8, new[] { 13, 12 }, 25)]
    [InlineData("X 7 2 9 1 X X 3 4 0 0 8 2 X X X X", 0, new[] { 26, 9, 20, 20, 20, 7, 0, 20, 40, 30 }, 192)]
    [InlineData("X 7 2 9 1 X X 3 4 0 0 8 2 X 7 3 5", 0, new[] { 26, 9, 20, 20, 20, 7, 0, 20, 27, 15 }, 164)]
    public void Totals_follow_the_running_scheme(string balls, int from, int[] listed, int total)
    {
        var m = Balls.PlaySingle(balls);
        // In "X 3 4" the strike earns 3 and then the next round's running total of 7, so 10 + 3 +
        // 7 = 20. In "X X 3 4" the first strike stops at 20, because the 3 pays only the strike
        // just before it.
        Assert.Equal(Balls.Expected(listed, from), Balls.Totals(m.Rounds(0)));
        Assert.Equal(total, m.TotalScore(0));
    }

    [Fact]
    public void Ball_texts_record_each_ball_of_a_round()
    {
        var m = Balls.PlaySingle("X 3 4 0*14 X 3 4");
        var s = m.Rounds(0);
        // A strike leaves the second ball at 0, the same value as a ball that hits nothing.
        Assert.Equal((10, 0, 0), (s[0].Frame_1, s[0].Frame_2, s[0].Frame_3));
        Assert.Equal((3, 4, 0), (s[1].Frame_1, s[1].Frame_2, s[1].Frame_3));
        Assert.Equal((10, 3, 4), (s[9].Frame_1, s[9].Frame_2, s[9].Frame_3));
    }

    [Fact]
    public void A_spare_in_the_last_round_earns_nothing_and_stays_pending()
    {
        var m = Balls.PlaySingle("0*18 5 5 3");
        // 5 + 5 + 3 = 13: the third ball counts once, with no spare bonus on top.
        Assert.Equal(Balls.Expected(new[] { 13 }, 9), Balls.Totals(m.Rounds(0)));
        Assert.Equal(13, m.TotalScore(0));
        Assert.True(m.SpearPending(0));
    }

    [Fact]
    public void A_paid_spare_clears_its_flag()
    {
        var m = Balls.PlaySingle("5 5");
        Assert.True(m.SpearPending(0));
        m.Roll(3);
        Assert.False(m.SpearPending(0));
    }

    [Fact]
    public void The_player_total_is_always_the_sum_of_the_rounds()
    {
        var m = new MatchModel(1);
        foreach (var n in BallNotation.Parse("X 7 2 9 1 X X 3 4 0 0 8 2 X X X X"))
        {
            m.Roll(n);
            // Checked after each ball, because a bonus must reach the round and the player total
            // in the same step.
            Assert.Equal(m.Rounds(0).Sum(r => r.total), m.TotalScore(0));
        }
    }

    [Fact]
    public void Recording_past_the_last_round_changes_nothing()
    {
        var m = Balls.PlaySingle("X 3 4");
        // Round is a value type, so the clone holds its own copies and later writes to the sheet
        // cannot change it.
        var before = (Round[])m.Rounds(0).Clone();
        m.RoundNumber(0) = 10;
        m.PinsDown = 7;
        ScoringSteps.UpdateScore(m);
        Assert.Equal(before, m.Rounds(0));
        Assert.Equal(27, m.TotalScore(0));
    }

    [Fact]
    public void Third_ball_after_an_open_start_of_the_last_round_pays_no_strike()
    {
        // Round 8 strike; the last round opens with 3, so its third ball is outside every strike rule.
        var m = Balls.PlaySingle("0*16 X 3 7");
        // 10 + 3 + 10 = 23, the last 10 being the running total of 3 and 7.
        Assert.Equal(23, m.Rounds(0)[8].total);
        m.Roll(10);
        Assert.Equal(23, m.Rounds(0)[8].total);
        Assert.Equal(20, m.Rounds(0)[9].total);
    }
}

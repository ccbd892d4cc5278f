using Bowling.Engine.Core;

namespace Bowling.Game.core;

/// <summary>
/// How the shared match rules reach a controller's own named fields and operations. A controller
/// implements this explicitly and returns references to its fields, so the fields keep their names and
/// the rules keep one copy. Players are indexed 0 (the first) and 1 (the second).
/// </summary>
/// <example>
/// <code>
/// ref int IMatchController.RoundNumber(int player) => ref player == 0 ? ref Round_Number_P1 : ref Round_Number_P2;
/// ref bool IMatchController.RackDue => ref Reset;
/// private void UpdateScore() => ScoringSteps.UpdateScore(this);
/// void IMatchController.UpdateScore() => UpdateScore();
/// </code>
/// </example>
public interface IMatchController
{
    /// <summary>1 selects the single-player rules, 2 the two-player rules.</summary>
    int PlayerCount { get; }

    /// <summary>The player whose ball is being resolved (the value of <c>whoesTurn</c>; always 0 for one player).</summary>
    int Turn { get; set; }

    /// <summary>The player's sheet of ten rounds.</summary>
    Round[] Rounds(int player);

    /// <summary>Round cursor, 0 to 9.</summary>
    ref int RoundNumber(int player);

    /// <summary>Ball cursor: 1, 2, 3; 4 marks the first player's finished last round.</summary>
    ref int FrameNumber(int player);

    /// <summary>Sum of the sheet's round totals, recomputed by every scoring step.</summary>
    ref int TotalScore(int player);

    /// <summary>A spare waits for its bonus.</summary>
    ref bool IsSpear(int player);

    /// <summary>The round of the waiting spare.</summary>
    ref int SpearRound(int player);

    /// <summary>Count of the current round's first ball.</summary>
    ref int Round1Scored(int player);

    /// <summary>Count of the current round's second ball.</summary>
    ref int Round2Scored(int player);

    /// <summary>Pins counted down for the ball being resolved.</summary>
    ref int PinsDown { get; }

    /// <summary>The next ball is to be rolled at a fresh rack.</summary>
    ref bool RackDue { get; }

    /// <summary>End-of-match latch of the single player and of the second player.</summary>
    ref bool LastFrame { get; }

    /// <summary>The player's score table, or null when nothing is shown.</summary>
    PlayerScoreTable? TableOf(int player);

    /// <summary>Pop-up copied for a strike; null shows none.</summary>
    ObjectTemplate? StrikePopUp { get; }

    /// <summary>Pop-up copied for a spare; null shows none.</summary>
    ObjectTemplate? SparePopUp { get; }

    /// <summary>Parent of the pop-ups (the screen canvas).</summary>
    Transform? PopUpParent { get; }

    /// <summary>Records the ball (the controller's <c>UpdateScore</c>).</summary>
    void UpdateScore() => ScoringSteps.UpdateScore(this);

    /// <summary>Settles a pending spare of round <paramref name="Round"/> (the controller's <c>CalculateSpearsScore</c>).</summary>
    void CalculateSpearsScore(int Round) => ScoringSteps.CalculateSpearsScore(this, Round);

    /// <summary>Settles the strikes of <paramref name="player"/> (the controller's <c>CalculateStrikeScore</c>, or its <c>_P1</c> and <c>_P2</c> steps).</summary>
    void StrikeStep(int player) => ScoringSteps.CalculateStrikeScore(this, player);

    /// <summary>Refreshes the score table of the player whose ball was resolved (the controller's <c>UpdateScoreTable</c>).</summary>
    void UpdateScoreTable() => ScoreTableTexts.UpdateScoreTable(this);

    /// <summary>Hands the turn to the other player (two players only).</summary>
    void SwitchTurn();

    /// <summary>The match is over: the controller's game-over or winner call.</summary>
    void EndOfMatch();
}

namespace Bowling.Game.frontend;

/// <summary>
/// What the result and player-left panels read from the match controller beside them: totals and names
/// by player (1 is the first, 2 the second) and whether the match is still being settled.
/// </summary>
public interface IMatchSummary
{
    int TotalScore(int player);

    string PlayerName(int player);

    /// <summary>A ball that may end the match is still being resolved: its result is still to come.</summary>
    bool EndPending { get; }

    bool MatchOver { get; }
}

namespace Bowling.Game.core;

/// <summary>What the lane's triggers call on the scene's match controller.</summary>
public interface ILaneController
{
    /// <summary>A pin trigger counted its pin (always with 1).</summary>
    void DownPins(int x);

    /// <summary>A ball reached the pit.</summary>
    void RoundPlayed();

    /// <summary>The camera is back: set up the next ball.</summary>
    void ResetRound();
}

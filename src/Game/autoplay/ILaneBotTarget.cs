using Bowling.Engine.Core;
using Bowling.Engine.UI;

namespace Bowling.Game.autoplay;

/// <summary>What the bot needs to know of the mode it plays: its ball, the end of the match and how to start another.</summary>
public interface ILaneBotTarget
{
    /// <summary>The ball the bot should throw now, or null while it is not the bot's turn.</summary>
    GameObject? BallToThrow { get; }

    /// <summary>Where along the lane the drag ends (world x).</summary>
    float AimX { get; }

    bool MatchOver { get; }

    /// <summary>The ball to throw is the second of a round, at the pins left standing.</summary>
    bool SecondBall { get; }

    /// <summary>The result panel's button that plays the same scene again.</summary>
    Button? RestartButton { get; }
}

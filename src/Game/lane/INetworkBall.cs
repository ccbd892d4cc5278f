namespace Bowling.Game.lane;

/// <summary>The networked ball of the online lane (its ball component implements this), as the ball's sound and the roll audit read it.</summary>
public interface INetworkBall
{
    /// <summary>The ball has been released.</summary>
    bool BallThrown { get; }

    /// <summary>This phone's own ball, let go here; the other phone's copy only follows its owner (and the release trigger releases it too).</summary>
    bool LetGoHere { get; }
}

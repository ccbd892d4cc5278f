namespace Bowling.Game.lane;

/// <summary>The networked ball of the online lane (its ball component implements this), as the ball's sound reads it.</summary>
public interface INetworkBall
{
    /// <summary>The ball has been released.</summary>
    bool BallThrown { get; }
}

namespace Bowling.Game.lane;

/// <summary>The computer bowler on a ball (its controller implements this), as the ball's sound reads it.</summary>
public interface IComputerBall
{
    /// <summary>The bowler has let the ball go.</summary>
    bool Released { get; }
}

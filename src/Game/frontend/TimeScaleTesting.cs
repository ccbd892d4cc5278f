using Bowling.Engine.Core;

namespace Bowling.Game.frontend;

/// <summary>Holds the game's time scale at a fixed value (for trying a lane fast or slow).</summary>
public class TimeScaleTesting : Component
{
    public float GameSpeed = 1f;

    protected override void Update() => Time.timeScale = GameSpeed;
}

using Bowling.Engine.Core;
using Bowling.Engine.Physics;

namespace Bowling.Game.lane;

/// <summary>Where a held ball must be let go: releases a ball that is still in the player's hand.</summary>
public class ReleaseTrigger : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        // No tag test: the ball components decide, and a ball already released ignores it.
        other.gameObject.GetComponent<BallScript>()?.ReleaseTheBall();
        other.gameObject.GetComponent<online.BallScript_Multiplayer>()?.ReleaseTheBall();
    }
}

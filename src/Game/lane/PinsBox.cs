using Bowling.Engine.Core;
using Bowling.Game.core;
using Bowling.Engine.Physics;

namespace Bowling.Game.lane;

/// <summary>The pit behind the pins: ends the ball with the scene's controller and removes the ball 2 seconds later (a kept ball is put away for the next throw).</summary>
[TriggerTags("Ball")]
public class PinsBox : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Ball")) return;
        if (other.gameObject.GetComponent<KeptBall>() is { } kept) kept.PutAwayIn(2f);
        else Destroy(other.gameObject, 2f);
        var controller = LaneDispatch.ForPit(SceneManager.GetActiveScene().buildIndex);
        if (LaneDispatch.IsLive(controller)) controller.RoundPlayed();
    }
}

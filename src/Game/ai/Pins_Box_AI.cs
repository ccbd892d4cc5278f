using System.Collections;
using Bowling.Engine.Core;
using Bowling.Engine.Physics;
using Bowling.Game.core;

namespace Bowling.Game.ai;

/// <summary>The pit of the vs-computer lane: ends the ball with the controller and removes the ball a second later (a kept ball is put away for its bowler's next throw).</summary>
[TriggerTags("Ball")]
public class Pins_Box_AI : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Ball")) return;
        var match = AI_Multiplayer.instance;
        if (match.IsAlive()) match.RoundPlayed();
        if (other.gameObject.GetComponent<KeptBall>() is { } kept) kept.PutAwayIn(1f);
        else StartCoroutine(DactivateBall(other));
    }

    private static IEnumerator DactivateBall(Collider ball)
    {
        yield return new WaitForSeconds(1f);
        if (ball.IsAlive()) Destroy(ball.gameObject);
    }
}

using System.Collections;
using Bowling.Engine.Core;
using Bowling.Engine.Physics;
using Bowling.Multiplayer;

namespace Bowling.Game.online;

/// <summary>The pit behind the pins in the online lane; reports balls only where the controller enabled it (the rolling phone).</summary>
[TriggerTags("Ball")]
public class Pins_Box_Multiplayer : Component
{
    public NetworkView? pw;
    public bool IsEnabled;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Ball") || !IsEnabled) return;
        var controller = GameManagerMultiplayer.instance;
        if (controller.IsAlive()) controller.RoundPlayed();
        StartCoroutine(DactivateBall(other));
    }

    private IEnumerator DactivateBall(Collider other)
    {
        yield return new WaitForSeconds(1f);
        if (other.IsAlive() && other.gameObject.GetComponent<BallScript_Multiplayer>() is { } ball && ball.IsAlive())
            ball.DeActivateBall();
    }
}

/*
 * Builds a small pit at x = 20 and drops tagged bodies into it to see how Pins_Box_AI tells a ball
 * from other objects. The pit reports to the rig's match, so the result is read there: the
 * ball-in-hole flag, the score of the first ball and the turn counters. The order matters: pin
 * first, then a ball, then a second ball while the first is being resolved.
 */
using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Physics;
using Bowling.Game.ai;

namespace Bowling.Game.Tests.ai;

public sealed class PitTests
{
    /// <summary>
    /// Makes a falling sphere whose tag is what tells the pit a ball from a pin.
    /// </summary>
    private static GameObject Drop(Vector3 at, string tag)
    {
        var go = new GameObject(tag) { tag = tag };
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = 0.1f;
        go.AddComponent<Rigidbody>().mass = 1f;
        return go;
    }

    [Fact]
    public void A_ball_in_the_pit_starts_one_resolution_and_is_removed_a_second_later_other_objects_change_nothing()
    {
        using var rig = VsComputerRig.Create();
        // After the first rack, which clears the count.
        rig.Host.Run(3.5);
        GameObject pin = null!, ball = null!, second = null!;
        rig.Invoke(() =>
        {
            var pit = new GameObject("Pit");
            pit.transform.position = new Vector3(20f, 0f, 0f);
            var box = pit.AddComponent<BoxCollider>();
            box.size = new Vector3(2f, 0.5f, 2f);
            box.isTrigger = true;
            pit.AddComponent<Pins_Box_AI>();
            pin = Drop(new Vector3(20f, 0.6f, 0f), "Pin");
            rig.Match.DownPins(3);
        });

        rig.Host.Run(0.5);
        Assert.False(rig.Match.IsBallInHole);
        Assert.True(pin.IsAlive());

        rig.Invoke(() => ball = Drop(new Vector3(20.5f, 0.6f, 0f), "Ball"));
        rig.Host.RunUntil(() => rig.Match.IsBallInHole, "the ball in the pit", 1);
        // Arrives while the first ball is being resolved; a second resolution would move the turn
        // on once more.
        rig.Invoke(() => second = Drop(new Vector3(19.5f, 0.6f, 0f), "Ball"));

        // 0.9 and then 1.1 seconds after the first ball was noticed bracket its removal at one
        // second.
        rig.Host.Run(0.9);
        Assert.True(ball.IsAlive());
        rig.Host.Run(0.2);
        Assert.False(ball.IsAlive());

        rig.Host.Run(2);
        Assert.Equal(3, rig.Match.Player_1_Rounds[0].Frame_1);
        // Rounds count from 0 and balls within a round from 1, so (0, 2) is one step on from the
        // start.
        Assert.Equal((0, 2), (rig.Match.Round_Number_P1, rig.Match.Frame_Number_P1));
        Assert.False(second.IsAlive());
        Assert.True(pin.IsAlive());
    }
}

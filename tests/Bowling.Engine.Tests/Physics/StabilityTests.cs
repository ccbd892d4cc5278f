/*
 * Checks the simulation where errors build up or contacts are easily missed: a pin left standing
 * for a long time, a fast ball against a pin or a thin floor, and a crowd with very many pairs.
 * Each test builds its scene inside host.Enter(), lets the host run and then checks the poses. The
 * crowd test also reads PairTable before, during and after the crush.
 */
using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Physics;

namespace Bowling.Engine.Tests.Physics;

public sealed class StabilityTests
{
    [Fact]
    public void An_untouched_pin_stands_for_two_minutes_of_game_time()
    {
        using var host = PhysicsScene.Host();
        GameObject pin;
        using (host.Enter())
        {
            PhysicsScene.Floor(0f);
            pin = PhysicsScene.Pin(new Vector3(0.5f, 0f, 1f));
        }

        host.Run(120);

        using (host.Enter())
        {
            Assert.True(PhysicsScene.TiltDegrees(pin) < 0.5f, $"tilted {PhysicsScene.TiltDegrees(pin)} degrees");
            Assert.True(Vector3.Distance(new Vector3(0.5f, 0f, 1f), pin.transform.position) < 0.005f, $"moved to {pin.transform.position}");
        }
    }

    [Theory]
    [InlineData(CollisionDetectionMode.Continuous)]
    [InlineData(CollisionDetectionMode.Discrete)]
    public void A_ball_at_throwing_speed_knocks_a_pin_instead_of_passing_through(CollisionDetectionMode mode)
    {
        using var host = PhysicsScene.Host();
        GameObject pin, ball;
        using (host.Enter())
        {
            PhysicsScene.Floor(0f, material: new PhysicMaterial(0.05f));
            pin = PhysicsScene.Pin(new Vector3(0f, 0f, 2f));
            ball = PhysicsScene.Ball(new Vector3(0f, PhysicsScene.BallRadius, 0f), mode: mode);
            ball.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, 0f, 12f);
        }

        host.Run(1);

        using (host.Enter())
        {
            // Either sign will do, since a struck pin may slide away nearly upright. A ball that
            // passed through would leave it standing at z = 2.
            Assert.True(PhysicsScene.TiltDegrees(pin) > 30f || pin.transform.position.Z > 2.5f, $"pin at {pin.transform.position}, tilt {PhysicsScene.TiltDegrees(pin)}");
            // The ball lost speed to the pin.
            Assert.True(ball.GetComponent<Rigidbody>()!.velocity.Z < 11.5f);
        }
    }

    [Fact]
    public void A_ball_at_throwing_speed_does_not_pass_through_a_thin_floor()
    {
        using var host = PhysicsScene.Host();
        GameObject ball;
        using (host.Enter())
        {
            PhysicsScene.Floor(0f, thickness: 0.02f);
            ball = PhysicsScene.Ball(new Vector3(0f, 1.5f, 0f));
            // At 12 m/s the ball covers 0.1 m in a step of 1/120 s, five times the floor's
            // thickness.
            ball.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, -12f, 0f);
        }

        // Keeps the lowest height seen after any frame, as the final position would not show a
        // dip. The limit below allows 0.02 m, the floor's thickness, so the ball's underside may
        // not get past the floor's.
        var lowest = float.MaxValue;
        for (var i = 0; i < 120; i++)
        {
            host.RunFrames(1);
            using (host.Enter()) lowest = MathF.Min(lowest, ball.transform.position.Y);
        }

        Assert.True(lowest > PhysicsScene.BallRadius - 0.02f, $"lowest {lowest}");
        using (host.Enter()) Assert.InRange(ball.transform.position.Y, PhysicsScene.BallRadius - 0.01f, PhysicsScene.BallRadius + 0.01f);
    }

    // The pair table is kept small for speed; a crowd with more candidate pairs than that must still collide,
    // and the table the library grows for it (16384 slots) must not stay.
    [Fact]
    public void A_crowd_of_balls_with_more_pairs_than_the_first_table_still_pushes_apart()
    {
        using var host = PhysicsScene.Host();
        Assert.InRange(PhysicsScene.System(host).PairTable.Slots, 1, 1024);
        var balls = new List<GameObject>();
        using (host.Enter())
        {
            // A grid of 4 x 5 x 2 balls, 0.03 m apart: i = 27 goes to (0.09, 0.03, 0.03). The two
            // farthest centres are 0.15 m apart, less than the diameter of 0.216, so all the balls
            // overlap one another: 40 * 39 / 2 = 780 pairs, above the 512 asked for below.
            for (var i = 0; i < 40; i++)
                balls.Add(PhysicsScene.Ball(new Vector3(i % 4 * 0.03f, i / 4 % 5 * 0.03f, i / 20 * 0.03f), gravity: false));
        }
        host.RunFrames(1);
        Assert.True(PhysicsScene.System(host).PairTable.Pairs > 512);
        host.Run(2);

        using (host.Enter())
        {
            for (var i = 0; i < balls.Count; i++)
                for (var j = i + 1; j < balls.Count; j++)
                    Assert.True(Vector3.Distance(balls[i].transform.position, balls[j].transform.position) > 2f * PhysicsScene.BallRadius - 0.01f);
        }
        // The narrow phase walks every slot on every step; four slots a pair of the busiest step are plenty.
        var (slots, pairs) = PhysicsScene.System(host).PairTable;
        // The lower bound demands two slots a pair, 1560 for 780 pairs; the upper one rules out a
        // table left at 16384.
        Assert.InRange(slots, 2 * pairs, 8192);
    }
}

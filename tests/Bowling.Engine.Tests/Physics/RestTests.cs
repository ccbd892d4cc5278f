/*
 * Checks two promises about newly made bodies at different frame rates: a dropped ball ends asleep
 * where it landed, and Start runs before physics first moves the body. Host sets the frame
 * duration, which matters because a long frame has to cover more physics time than a short one.
 * Objects are made inside host.Enter(), the host then runs, and the results are read back.
 */
using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Physics;

namespace Bowling.Engine.Tests.Physics;

/// <summary>A body set down stays down, whatever the frame duration.</summary>
public sealed class RestTests
{
    private static TestHost Host(int fps)
    {
        var host = new TestHost(frameDuration: 1f / fps);
        host.Context.Scenes.Register(0, "Rest", _ => { });
        host.LoadScene(0);
        return host;
    }

    // Swept contacts of a landing sphere used to leave it hovering and rolling off on its own.
    [Theory]
    [InlineData(60, 0.02f)]
    [InlineData(10, 0.02f)]
    [InlineData(10, 0.113f)]
    [InlineData(10, 0.3f)]
    [InlineData(15, 0.3f)]
    [InlineData(10, 0.6f)]
    public void A_swept_ball_dropped_onto_a_floor_comes_to_rest_where_it_landed(int fps, float drop)
    {
        using var host = Host(fps);
        GameObject ball;
        // The drop is the gap under the ball, so its centre starts one radius higher: at 0.408 for
        // a drop of 0.3.
        var start = new Vector3(0.37f, PhysicsScene.BallRadius + drop, -0.21f);
        using (host.Enter())
        {
            PhysicsScene.Floor(0f, material: new PhysicMaterial(0.04f));
            ball = PhysicsScene.Ball(start);
        }
        host.Run(20);
        using (host.Enter())
        {
            var p = ball.transform.position;
            var drift = new Vector2(p.X - start.X, p.Z - start.Z).Length();
            Assert.True(drift < 0.01f, $"the ball rolled {drift:F3} m to {p}");
            // The ball may sink up to 12 mm into the floor but hover no more than 1 mm above its
            // resting height.
            Assert.InRange(p.Y, PhysicsScene.BallRadius - 0.012f, PhysicsScene.BallRadius + 0.001f);
            Assert.True(ball.GetComponent<Rigidbody>()!.IsSleeping(), "the ball never came to rest");
        }
    }

    [Theory]
    [InlineData(60)]
    [InlineData(10)]
    public void An_object_made_during_a_frame_starts_before_its_body_first_moves(int fps)
    {
        using var host = Host(fps);
        StartProbe probe;
        using (host.Enter())
        {
            var go = PhysicsScene.Ball(new Vector3(0f, 2f, 0f));
            probe = go.AddComponent<StartProbe>();
        }
        host.RunFrames(1);
        // These exact values hold only if Start ran before the first step; gravity would have
        // changed both by then.
        Assert.Equal(new Vector3(0f, 2f, 0f), probe.PositionAtStart);
        Assert.Equal(Vector3.Zero, probe.VelocityAtStart);
    }

    private sealed class StartProbe : Component
    {
        public Vector3 PositionAtStart;
        public Vector3 VelocityAtStart;

        protected internal override void Start()
        {
            PositionAtStart = transform.position;
            VelocityAtStart = GetComponent<Rigidbody>()!.velocity;
        }
    }
}

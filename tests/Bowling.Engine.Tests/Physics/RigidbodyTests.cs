/*
 * Checks how rigid bodies respond to contacts, forces, sleep, kinematic holding and time scale,
 * and that a simulation repeats exactly. Tests build a scene inside host.Enter() and advance it in
 * one of two ways: host.Run plays a stretch of game time, while physics.StepNow makes a single
 * fixed step where the exact effect of a force matters. Results are read back through Enter, Query
 * or an EventRecorder. RollIntoRack and RackPositions set up the ten-pin throw for the
 * repeatability check.
 */
using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Physics;

namespace Bowling.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    [Fact]
    public void A_ball_landing_on_the_floor_begins_one_collision_on_each_side()
    {
        using var host = PhysicsScene.Host();
        EventRecorder floorLog, ballLog;
        using (host.Enter())
        {
            var floor = PhysicsScene.Floor(0f, tag: "Lane");
            floorLog = floor.AddComponent<EventRecorder>();
            ballLog = PhysicsScene.Ball(new Vector3(0f, 1f, 0f)).AddComponent<EventRecorder>();
        }

        // The ball's underside starts 0.892 m up, a fall of about 0.43 s under earth gravity, so
        // at 0.3 s it is still in the air. The remaining time covers the landing and what follows,
        // which must not count as a second collision.
        host.Run(0.3);
        Assert.Empty(ballLog.CollisionEnters);
        host.Run(2.7);

        // Each side is told of the other: the ball gets the floor, which has no body, and the
        // floor gets the ball together with its body.
        var onBall = Assert.Single(ballLog.CollisionEnters);
        Assert.Equal("Lane", onBall.gameObject.tag);
        Assert.Null(onBall.rigidbody);
        var onFloor = Assert.Single(floorLog.CollisionEnters);
        Assert.Equal("Ball", onFloor.gameObject.tag);
        Assert.NotNull(onFloor.rigidbody);
        // The ball came down onto the floor: seen from the floor it moved downwards.
        Assert.True(onFloor.relativeVelocity.Y < -1f, onFloor.relativeVelocity.ToString());
    }

    [Fact]
    public void A_pin_put_to_sleep_stays_put_until_a_rolling_ball_wakes_and_topples_it()
    {
        using var host = PhysicsScene.Host();
        GameObject pin, ball;
        Rigidbody pinBody;
        using (host.Enter())
        {
            PhysicsScene.Floor(0f);
            pin = PhysicsScene.Pin(new Vector3(2f, 0f, 0f));
            pinBody = pin.GetComponent<Rigidbody>()!;
            // Sleep comes before the first step, so the pin is not moved while it waits and its
            // position can be compared exactly below.
            pinBody.Sleep();
            ball = PhysicsScene.Ball(new Vector3(0f, 0.109f, 0f));
        }
        host.Run(0.5);
        Assert.True(host.Query(pinBody.IsSleeping));
        Assert.Equal(new Vector3(2f, 0f, 0f), host.Query(() => pin.transform.position));

        // Two metres at 6 m/s take about a third of a second. Code touches only the ball here; the
        // contact itself has to wake the pin.
        host.Invoke(() => ball.GetComponent<Rigidbody>()!.velocity = new Vector3(6f, 0f, 0f));
        host.RunUntil(() => PhysicsScene.TiltDegrees(pin) > 45f, "the sleeping pin toppled by the ball", 3);
    }

    // Contacts are only handed to objects with a handler; a handler on one side still hears its own.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_collision_handler_on_one_side_only_hears_the_landing(bool onBall)
    {
        using var host = PhysicsScene.Host();
        EventRecorder log;
        using (host.Enter())
        {
            var floor = PhysicsScene.Floor(0f, tag: "Lane");
            var ball = PhysicsScene.Ball(new Vector3(0f, 1f, 0f));
            log = (onBall ? ball : floor).AddComponent<EventRecorder>();
        }
        host.Run(3);
        var hit = Assert.Single(log.CollisionEnters);
        Assert.Equal(onBall ? "Lane" : "Ball", hit.gameObject.tag);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(90f)]
    [InlineData(180f)]
    public void A_relative_force_acts_over_one_step_in_the_turned_direction(float yaw)
    {
        using var host = PhysicsScene.Host();
        var physics = PhysicsScene.System(host);
        Rigidbody rb;
        var force = new Vector3(0f, 0f, 6000f);
        using (host.Enter())
        {
            var ball = PhysicsScene.Ball(new Vector3(0f, 5f, 0f), gravity: false);
            ball.transform.rotation = Mathf.Euler(0f, yaw, 0f);
            rb = ball.GetComponent<Rigidbody>()!;
            rb.AddRelativeForce(force);
            physics.StepNow();

            // The velocity gained is force * step / mass, turned by the ball's rotation: at 120
            // steps a second, 6000 / 120 / 6.8 is about 7.35 m/s. The ball has no drag and no
            // gravity, so nothing else alters it.
            var expected = Vector3.Transform(force, Mathf.Euler(0f, yaw, 0f)) * (physics.FixedTimeStep / PhysicsScene.BallMass);
            AssertClose(expected, rb.velocity);

            // Only one step: the next one leaves the velocity as it is.
            physics.StepNow();
            AssertClose(expected, rb.velocity);
        }
    }

    [Fact]
    public void Force_added_while_held_then_released_in_the_same_frame_is_kept()
    {
        using var host = PhysicsScene.Host();
        var physics = PhysicsScene.System(host);
        using (host.Enter())
        {
            var rb = PhysicsScene.Ball(new Vector3(0f, 5f, 0f), kinematic: true, gravity: false).GetComponent<Rigidbody>()!;
            physics.StepNow();
            // No step runs between the switch and the force, so the force meets a body that was
            // last stepped as kinematic. If it were dropped, the velocity would stay zero.
            rb.isKinematic = false;
            rb.AddForce(new Vector3(6000f, 0f, 0f));
            physics.StepNow();
            AssertClose(new Vector3(6000f * physics.FixedTimeStep / PhysicsScene.BallMass, 0f, 0f), rb.velocity);
        }
    }

    [Fact]
    public void Kinematic_bodies_ignore_gravity_forces_and_contacts_but_follow_code()
    {
        using var host = PhysicsScene.Host();
        GameObject held, ball;
        using (host.Enter())
        {
            PhysicsScene.Floor(0f);
            held = PhysicsScene.Box(new Vector3(0f, 1f, 0f), new Vector3(0.5f, 0.5f, 0.5f), name: "Held");
            var rb = held.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            rb.AddForce(new Vector3(0f, 1000f, 0f));
            // A ball thrown at it bounces off; the kinematic box does not budge.
            ball = PhysicsScene.Ball(new Vector3(-2f, 1f, 0f), gravity: false);
            ball.GetComponent<Rigidbody>()!.velocity = new Vector3(6f, 0f, 0f);
        }

        host.Run(1);
        using (host.Enter())
        {
            Assert.Equal(new Vector3(0f, 1f, 0f), held.transform.position);
            // The box's face is at x = -0.25, so contact comes with the ball's centre near -0.36.
            // A ball that was not stopped would be near x = 4 by now.
            Assert.True(ball.transform.position.X < -0.3f, $"ball at {ball.transform.position}");
            held.transform.position = new Vector3(3f, 2f, 0f);
        }
        host.Run(0.5);
        using (host.Enter())
        {
            Assert.Equal(new Vector3(3f, 2f, 0f), held.transform.position);
            // The ray from above shows that the collider followed the transform and not only the
            // reported position.
            Assert.True(Bowling.Engine.Physics.Physics.Raycast(new Vector3(3f, 5f, 0f), -Vector3.UnitY, out var hit, 10f));
            Assert.Same(held, hit.collider.gameObject);

            // Switched back to dynamic it falls, starting from rest.
            held.GetComponent<Rigidbody>()!.isKinematic = false;
        }
        host.Run(1.5);
        // Half the box's height is 0.25, its resting centre. The fall of 1.75 m takes about 0.6 s,
        // so it has landed by now.
        using (host.Enter()) Assert.InRange(held.transform.position.Y, 0.235f, 0.255f);
    }

    [Fact]
    public void A_kinematic_body_put_to_sleep_is_not_simulated_until_code_moves_it()
    {
        using var host = PhysicsScene.Host();
        var physics = PhysicsScene.System(host);
        GameObject parked;
        using (host.Enter())
        {
            parked = PhysicsScene.Box(new Vector3(0f, 1f, 0f), new Vector3(0.5f, 0.5f, 0.5f), name: "Parked");
            parked.AddComponent<Rigidbody>().isKinematic = true;
        }
        host.Run(0.1);
        // Awake, a kinematic body alone keeps the world stepping (the library lets it sleep only after a while).
        var before = physics.SimulatedSteps;
        host.Run(0.2);
        Assert.True(physics.SimulatedSteps > before);

        host.Invoke(() => parked.GetComponent<Rigidbody>()!.Sleep());
        // The host advances once after Sleep and before the new baseline is read, so the change of
        // state has taken hold when counting starts.
        host.Step();
        before = physics.SimulatedSteps;
        Assert.True(host.Query(parked.GetComponent<Rigidbody>()!.IsSleeping));
        host.Run(0.3);
        Assert.Equal(before, physics.SimulatedSteps);

        // Moved by code, it is back in the world where it was put, and a ball dropped on it lands there.
        GameObject ball;
        using (host.Enter())
        {
            parked.transform.position = new Vector3(2f, 1f, 0f);
            ball = PhysicsScene.Ball(new Vector3(2f, 2f, 0f));
        }
        host.Run(1);
        Assert.Equal(new Vector3(2f, 1f, 0f), host.Query(() => parked.transform.position));
        // The box's top is at 1.25, so a ball lying on it has its centre near 1.358. There is no
        // floor: with the box missing from the world, the ball would already be below zero.
        Assert.InRange(host.Query(() => ball.transform.position.Y), 1.2f, 1.5f);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_world_and_scale_one_resumes_it()
    {
        using var host = PhysicsScene.Host();
        var physics = PhysicsScene.System(host);
        GameObject ball;
        using (host.Enter()) ball = PhysicsScene.Ball(new Vector3(0f, 10f, 0f));
        host.Run(0.5);
        Vector3 before;
        long steps;
        using (host.Enter())
        {
            before = ball.transform.position;
            steps = physics.StepCount;
            Time.timeScale = 0f;
        }
        host.Run(1);
        using (host.Enter())
        {
            Assert.Equal(before, ball.transform.position);
            Assert.Equal(steps, physics.StepCount);
            Time.timeScale = 1f;
        }
        host.Run(0.25);
        using (host.Enter())
        {
            // A quarter of a second is exactly 30 steps, 120 a second, so the frozen second is not
            // caught up afterwards.
            Assert.Equal(steps + 30, physics.StepCount);
            // From rest the ball would drop only about 0.31 m in this time; more than 0.5 m shows
            // that it kept its speed through the freeze.
            Assert.True(ball.transform.position.Y < before.Y - 0.5f);
        }
    }

    [Fact]
    public void The_same_scene_gives_bit_identical_poses_on_every_run()
    {
        var first = RollIntoRack();
        var second = RollIntoRack();
        Assert.Equal(first, second);
        // The throw really scattered the rack, so the comparison covers contacts.
        Assert.Contains(first.Skip(1), p => p.Item2.Y < 0.99f);
    }

    /// <summary>
    /// Throws a ball at ten pins in a host of its own and returns each object's position and up
    /// axis, ball first. The caller skips index 0 when looking for fallen pins, since a rolling
    /// ball's up axis turns anyway; an up.Y under 0.99 is a lean of more than 8 degrees. The array
    /// is filled before the host is disposed.
    /// </summary>
    private static (Vector3, Vector3)[] RollIntoRack()
    {
        using var host = PhysicsScene.Host();
        var objects = new List<GameObject>();
        using (host.Enter())
        {
            PhysicsScene.Floor(0f, material: new PhysicMaterial(0.05f));
            var ball = PhysicsScene.Ball(new Vector3(0.03f, PhysicsScene.BallRadius, -8f));
            objects.Add(ball);
            foreach (var p in RackPositions(new Vector3(0f, 0f, 0f))) objects.Add(PhysicsScene.Pin(p));
            ball.GetComponent<Rigidbody>()!.AddRelativeForce(new Vector3(0f, 0f, 6000f));
        }
        host.Run(4);
        using (host.Enter())
            return objects.Select(o => (o.transform.position, o.transform.up)).ToArray();
    }

    /// <summary>Ten pins in a triangle pointing at -z, 0.3048 m apart.</summary>
    internal static IEnumerable<Vector3> RackPositions(Vector3 head)
    {
        // Row r holds r + 1 pins centred on the head's x. Dividing by 2f keeps the half spacing,
        // so row 1 lies at x = -0.152 and 0.152. The factor 0.866, about half the square root of
        // 3, makes the triangle equilateral; row 3 lies at z = 0.79.
        const float spacing = 0.3048f;
        for (var row = 0; row < 4; row++)
            for (var i = 0; i <= row; i++)
                yield return head + new Vector3((i - row / 2f) * spacing, 0f, row * spacing * 0.866f);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        // The tolerance is 0.001 for expected lengths up to 1 and a thousandth of the length
        // beyond that, about 0.007 for 7.35 m/s.
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f * MathF.Max(1f, expected.Length()), $"expected {expected}, got {actual}");
    }
}

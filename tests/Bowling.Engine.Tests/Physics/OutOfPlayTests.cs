using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Physics;

namespace Bowling.Engine.Tests.Physics;

/// <summary>
/// A body whose object is switched off is out of play (nothing touches it, no ray finds it) and comes back
/// with the body it had when switched on again, unless what it was built from changed meanwhile.
/// </summary>
public sealed class OutOfPlayTests
{
    private static readonly Vector3 Spot = new(0f, 0f, 0f);

    private static (GameObject Pin, EventRecorder PinLog, EventRecorder ZoneLog) Scene()
    {
        PhysicsScene.Floor(0f);
        var pin = PhysicsScene.Pin(Spot);
        var pinLog = pin.AddComponent<EventRecorder>();
        // The pin's head sensor sits in this zone while the pin stands.
        var zone = PhysicsScene.Box(new Vector3(0f, 0.35f, 0f), new Vector3(0.3f, 0.1f, 0.3f), trigger: true, name: "Zone");
        return (pin, pinLog, zone.AddComponent<EventRecorder>());
    }

    [Fact]
    public void A_pin_switched_off_is_out_of_play_and_comes_back_with_its_own_body_at_rest()
    {
        using var host = PhysicsScene.Host();
        GameObject pin;
        EventRecorder zoneLog;
        using (host.Enter()) (pin, _, zoneLog) = Scene();
        host.Run(1);
        var system = PhysicsScene.System(host);
        var rb = pin.GetComponent<Rigidbody>()!;
        var body = rb.Body!.Jitter;
        var bodies = system.BodyCount;
        Assert.NotEmpty(zoneLog.TriggerEnters);

        using (host.Enter()) pin.SetActive(false);
        host.RunFrames(1);
        Assert.Equal(bodies - 1, system.BodyCount);
        // A ray straight down through its spot (below the zone) finds the floor, not the pin.
        using (host.Enter())
        {
            Assert.True(Bowling.Engine.Physics.Physics.Raycast(new Vector3(0f, 0.25f, 0f), -Vector3.UnitY, out var hit, 5f));
            Assert.Equal("Floor", hit.collider.gameObject.name);
        }
        // A ball rolled through its spot meets nothing.
        GameObject ball;
        using (host.Enter())
        {
            ball = PhysicsScene.Ball(new Vector3(-1f, PhysicsScene.BallRadius, 0f), gravity: false);
            ball.GetComponent<Rigidbody>()!.velocity = new Vector3(2f, 0f, 0f);
        }
        host.Run(1.5);
        using (host.Enter())
        {
            Assert.True(ball.transform.position.X > 1.5f, $"the ball stopped at {ball.transform.position}");
            EngineObject.Destroy(ball);
        }

        // Set again on a new spot, upright and at rest, with the body it had.
        var again = new Vector3(0.5f, 0f, 0.2f);
        using (host.Enter())
        {
            pin.SetActive(true);
            pin.transform.SetPositionAndRotation(again, Quaternion.Identity);
            rb.Sleep();
        }
        // The rolled ball is removed a frame after its object.
        host.RunFrames(2);
        Assert.Same(body, rb.Body!.Jitter);
        Assert.Equal(bodies, system.BodyCount);
        Assert.True(rb.IsSleeping());
        host.Run(1);
        using (host.Enter()) Assert.True(Vector3.Distance(pin.transform.position, again) < 1e-4f, $"the pin moved to {pin.transform.position}");

        // It is in play again: a ball knocks it over.
        using (host.Enter())
        {
            ball = PhysicsScene.Ball(new Vector3(-0.5f, PhysicsScene.BallRadius, 0.2f), gravity: false);
            ball.GetComponent<Rigidbody>()!.velocity = new Vector3(4f, 0f, 0f);
        }
        host.Run(2);
        using (host.Enter()) Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitY, pin.transform.rotation), Vector3.UnitY) < 0.5f, "the pin still stands");
    }

    [Fact]
    public void Its_overlaps_end_while_off_and_begin_again_when_it_is_back()
    {
        using var host = PhysicsScene.Host();
        GameObject pin;
        EventRecorder pinLog, zoneLog;
        using (host.Enter()) (pin, pinLog, zoneLog) = Scene();
        host.Run(1);
        // The pin's hull and its head sensor both reach into the zone.
        var first = zoneLog.TriggerEnters.ToArray();
        Assert.Equal(2, first.Length);
        Assert.Single(pinLog.TriggerEnters);

        using (host.Enter()) pin.SetActive(false);
        host.Run(0.5);
        using (host.Enter())
        {
            pin.SetActive(true);
            pin.GetComponent<Rigidbody>()!.Sleep();
        }
        host.Run(0.5);
        Assert.Equal(4, zoneLog.TriggerEnters.Count);
        foreach (var c in first) Assert.Equal(2, zoneLog.TriggerEnters.Count(e => e == c));
        Assert.Equal(2, pinLog.TriggerEnters.Count);
    }

    [Fact]
    public void A_body_built_ahead_is_out_of_play_until_its_object_is_switched_on_and_then_is_the_one_in_play()
    {
        using var host = PhysicsScene.Host();
        GameObject pin;
        EventRecorder pinLog, zoneLog;
        Rigidbody rb;
        using (host.Enter())
        {
            (pin, pinLog, zoneLog) = Scene();
            pin.SetActive(false);
            rb = pin.GetComponent<Rigidbody>()!;
            rb.BuildAhead();
        }
        var system = PhysicsScene.System(host);
        var body = rb.ParkedBody!.Jitter;
        host.Run(0.5);
        // Off, it touches nothing: the zone hears only its own scene, a ray finds the floor.
        Assert.Empty(zoneLog.TriggerEnters);
        using (host.Enter())
        {
            Assert.True(Bowling.Engine.Physics.Physics.Raycast(new Vector3(0f, 0.25f, 0f), -Vector3.UnitY, out var hit, 5f));
            Assert.Equal("Floor", hit.collider.gameObject.name);
        }
        var bodies = system.BodyCount;

        using (host.Enter())
        {
            pin.SetActive(true);
            rb.Sleep();
        }
        host.RunFrames(2);
        Assert.Same(body, rb.Body!.Jitter);
        Assert.Equal(bodies + 1, system.BodyCount);
        Assert.True(rb.IsSleeping());
        // Set asleep, its hull and head sensor are found in the zone all the same.
        Assert.Equal(2, zoneLog.TriggerEnters.Count);
        Assert.Single(pinLog.TriggerEnters);

        GameObject ball;
        using (host.Enter())
        {
            ball = PhysicsScene.Ball(new Vector3(-0.5f, PhysicsScene.BallRadius, 0f), gravity: false);
            ball.GetComponent<Rigidbody>()!.velocity = new Vector3(4f, 0f, 0f);
        }
        host.Run(2);
        using (host.Enter()) Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitY, pin.transform.rotation), Vector3.UnitY) < 0.5f, "the pin still stands");
    }

    // A collider resized while its object was off must not come back with the old shape.
    [Fact]
    public void A_body_changed_while_off_is_built_again_from_what_it_is_now()
    {
        using var host = PhysicsScene.Host();
        GameObject ball;
        using (host.Enter())
        {
            PhysicsScene.Floor(0f);
            ball = PhysicsScene.Ball(new Vector3(0f, PhysicsScene.BallRadius, 0f));
        }
        host.Run(1);
        var body = ball.GetComponent<Rigidbody>()!.Body!.Jitter;
        using (host.Enter())
        {
            ball.SetActive(false);
            ball.GetComponent<SphereCollider>()!.radius = 0.3f;
        }
        host.RunFrames(1);
        using (host.Enter()) ball.SetActive(true);
        host.Run(2);
        Assert.NotSame(body, ball.GetComponent<Rigidbody>()!.Body!.Jitter);
        using (host.Enter()) Assert.InRange(ball.transform.position.Y, 0.28f, 0.31f);
    }

    [Fact]
    public void A_body_destroyed_while_off_leaves_the_world()
    {
        using var host = PhysicsScene.Host();
        GameObject pin;
        using (host.Enter()) (pin, _, _) = Scene();
        host.Run(0.5);
        var system = PhysicsScene.System(host);
        var bodies = system.WorldBodies;
        using (host.Enter()) pin.SetActive(false);
        host.RunFrames(1);
        Assert.Equal(bodies, system.WorldBodies);
        using (host.Enter()) EngineObject.Destroy(pin);
        host.RunFrames(2);
        Assert.Equal(bodies - 1, system.WorldBodies);
    }
}

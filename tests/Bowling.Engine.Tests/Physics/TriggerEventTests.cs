/*
 * Checks when trigger colliders report an enter, to whom and how often. A test sets up a trigger
 * box or a pin's sensor, attaches a recorder to one side or both, brings a body in by gravity,
 * velocity or direct placement, and looks at the colliders logged. A lasting overlap gives a
 * listener one enter; leaving and returning gives another. The later tests cover pairs that are
 * skipped for want of a listener: who keeps a pair alive, and how late a listener may be added.
 */
using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Physics;

namespace Bowling.Engine.Tests.Physics;

public sealed class TriggerEventTests
{
    [Fact]
    public void A_ball_that_falls_into_a_trigger_and_bounces_there_enters_once_on_both_sides()
    {
        using var host = PhysicsScene.Host();
        EventRecorder zoneLog, ballLog;
        Collider zoneCollider, ballCollider;
        using (host.Enter())
        {
            PhysicsScene.Floor(0f, material: new PhysicMaterial(0.2f, 0.6f));
            // The zone reaches from the floor up to y = 1. If it pushed back, the ball would end
            // near 1.108 instead of 0.108.
            var zone = PhysicsScene.Box(new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f), trigger: true, name: "Zone");
            zoneLog = zone.AddComponent<EventRecorder>();
            zoneCollider = zone.GetComponent<Collider>()!;
            var ball = PhysicsScene.Ball(new Vector3(0f, 2f, 0f));
            ballLog = ball.AddComponent<EventRecorder>();
            ballCollider = ball.GetComponent<Collider>()!;
        }

        // Falls in, bounces on the floor inside the zone, comes to rest inside it.
        host.Run(4);

        Assert.Equal(new[] { ballCollider }, zoneLog.TriggerEnters);
        Assert.Equal(new[] { zoneCollider }, ballLog.TriggerEnters);
        // Triggers push nothing: the ball lies on the floor, not on the zone's top.
        using (host.Enter()) Assert.InRange(ballCollider.transform.position.Y, PhysicsScene.BallRadius - 0.01f, PhysicsScene.BallRadius + 0.01f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_and_coming_back_enters_again(bool kinematic)
    {
        using var host = PhysicsScene.Host();
        EventRecorder zoneLog;
        GameObject ball;
        using (host.Enter())
        {
            var zone = PhysicsScene.Box(Vector3.Zero, new Vector3(1f, 1f, 1f), trigger: true, name: "Zone");
            zoneLog = zone.AddComponent<EventRecorder>();
            ball = PhysicsScene.Ball(new Vector3(-2f, 0f, 0f), kinematic: kinematic, gravity: false);
        }

        // Takes the ball 4 m in 60 frames. A kinematic ball is placed anew in each frame; a
        // dynamic one gets its velocity once, in the first frame, and covers the same distance
        // when 60 frames make a second. Both ends lie clear of the zone, which the ball overlaps
        // only while its x is within 0.608 of zero.
        void Travel(float fromX, float toX)
        {
            for (var i = 1; i <= 60; i++)
            {
                using (host.Enter())
                {
                    var x = fromX + (toX - fromX) * i / 60f;
                    if (kinematic) ball.transform.position = new Vector3(x, 0f, 0f);
                    else if (i == 1) ball.GetComponent<Rigidbody>()!.velocity = new Vector3(toX - fromX, 0f, 0f);
                }
                host.RunFrames(1);
            }
        }

        Travel(-2f, 2f);
        Assert.Single(zoneLog.TriggerEnters);
        Travel(2f, -2f);
        // The log still holds the enter of the first trip, so the way back added exactly one.
        Assert.Equal(2, zoneLog.TriggerEnters.Count);
        Assert.All(zoneLog.TriggerEnters, c => Assert.Same(ball, c.gameObject));
    }

    [Fact]
    public void A_held_kinematic_ball_moved_into_a_static_trigger_raises_enter_and_stays_entered()
    {
        using var host = PhysicsScene.Host();
        EventRecorder zoneLog, ballLog;
        GameObject ball;
        using (host.Enter())
        {
            var zone = PhysicsScene.Box(new Vector3(0f, 0.4f, 3f), new Vector3(2f, 0.5f, 0.5f), trigger: true, name: "Release");
            zoneLog = zone.AddComponent<EventRecorder>();
            ball = PhysicsScene.Ball(new Vector3(0f, 0.4f, 0f), kinematic: true);
            ballLog = ball.AddComponent<EventRecorder>();
        }

        for (var i = 0; i < 90; i++)
        {
            // At 0.05 m a frame the ball first overlaps the zone's face (z = 2.75) near z = 2.65
            // and reaches 3 at i = 60. From then on the same position is written again in each
            // frame, which must not raise a second enter.
            using (host.Enter()) ball.transform.position = new Vector3(0f, 0.4f, MathF.Min(3f, i * 0.05f));
            host.RunFrames(1);
        }
        host.Run(1);

        Assert.Single(zoneLog.TriggerEnters);
        Assert.Single(ballLog.TriggerEnters);
        using (host.Enter()) Assert.Equal(new Vector3(0f, 0.4f, 3f), ball.transform.position);
    }

    [Fact]
    public void A_trigger_child_of_a_falling_pin_reports_the_ground_once()
    {
        using var host = PhysicsScene.Host();
        EventRecorder sensorLog, groundLog;
        using (host.Enter())
        {
            var ground = PhysicsScene.Floor(0f, tag: "Ground");
            groundLog = ground.AddComponent<EventRecorder>();
            var pin = PhysicsScene.Pin(Vector3.Zero);
            pin.transform.rotation = Mathf.Euler(0f, 0f, 20f);
            // The sensor is the pin's only child. With the pin leaning 20 degrees its centre
            // starts about 0.35 * cos(20°) = 0.33 m up, clear of the ground, so the enter has to
            // come from the fall.
            sensorLog = pin.transform.GetChild(0).gameObject.AddComponent<EventRecorder>();
        }

        host.Run(5);

        var hit = Assert.Single(sensorLog.TriggerEnters);
        Assert.Equal("Ground", hit.gameObject.tag);
        // The ground's trigger log names the sensor alone; the pin's solid hull also meets the
        // ground but is no trigger, so it must not appear here.
        var back = Assert.Single(groundLog.TriggerEnters);
        Assert.Equal("PinTrigger", back.gameObject.name);
        // The pin's own solid collider and its trigger never report each other.
        Assert.DoesNotContain(sensorLog.TriggerEnters, c => c.gameObject.name == "Pin");
    }

    [Fact]
    public void A_standing_pin_trigger_reports_nothing()
    {
        using var host = PhysicsScene.Host();
        EventRecorder sensorLog;
        using (host.Enter())
        {
            PhysicsScene.Floor(0f, tag: "Ground");
            sensorLog = PhysicsScene.Pin(Vector3.Zero).transform.GetChild(0).gameObject.AddComponent<EventRecorder>();
        }
        host.Run(3);
        // The sensor overlaps the pin's own hull from the start and its underside is 0.32 m above
        // the ground, so an empty log shows that the pin's own collider does not count.
        Assert.Empty(sensorLog.TriggerEnters);
    }

    // Trigger pairs nobody listens to are skipped, so the listener must be found on either side and
    // whenever it is added, not only when the bodies were built.
    [Theory]
    [InlineData("zone", false)]
    [InlineData("ball", false)]
    [InlineData("zone", true)]
    [InlineData("ball", true)]
    public void A_single_listener_on_either_side_hears_the_enter_even_when_added_late(string side, bool late)
    {
        using var host = PhysicsScene.Host();
        GameObject zone, ball;
        using (host.Enter())
        {
            PhysicsScene.Floor(0f);
            zone = PhysicsScene.Box(new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f), trigger: true, name: "Zone");
            ball = PhysicsScene.Ball(new Vector3(0f, 3f, 0f));
        }
        EventRecorder? log = null;
        void Listen()
        {
            using (host.Enter()) log = (side == "zone" ? zone : ball).AddComponent<EventRecorder>();
        }
        if (!late) Listen();
        // Falling, still above the zone.
        host.Run(0.3f);
        // In 0.3 s the ball drops about 0.44 m of the 1.892 m down to the zone's top, so even the
        // late listener is in place before the overlap begins.
        if (late) Listen();
        host.Run(2);

        var other = Assert.Single(log!.TriggerEnters);
        Assert.Same(side == "zone" ? ball : zone, other.gameObject);
    }

    // Pairs nobody listens to are skipped; a listener added later must be heard from its next step.
    [Fact]
    public void A_listener_added_while_a_ball_crosses_a_zone_hears_it_enter()
    {
        using var host = PhysicsScene.Host();
        GameObject zone;
        using (host.Enter())
        {
            zone = PhysicsScene.Box(new Vector3(0f, 0f, 0f), new Vector3(4f, 1f, 1f), trigger: true, name: "Zone");
            var ball = PhysicsScene.Ball(new Vector3(-1.5f, 0f, 0f), gravity: false);
            ball.GetComponent<Rigidbody>()!.velocity = new Vector3(0.5f, 0f, 0f);
        }
        host.Run(0.5);
        EventRecorder log;
        // The zone spans x = -2 to 2 and the ball starts inside it; it has moved from -1.5 to
        // -1.25 when the listener arrives. The overlap began unheard, yet its enter still has to
        // be reported.
        using (host.Enter()) log = zone.AddComponent<EventRecorder>();
        host.Run(0.5);
        Assert.Single(log.TriggerEnters);
    }

    /// <summary>
    /// Names Ball as the tag it wants to hear of, and logs whatever it is told without checking the
    /// tag itself, so the list shows what the engine let through.
    /// </summary>
    [TriggerTags("Ball")]
    private sealed class BallRecorder : Component
    {
        public readonly List<Collider> Enters = new();

        protected internal override void OnTriggerEnter(Collider other) => Enters.Add(other);
    }

    // A handler that names its tags is not told of objects of other tags, unless the other object listens to
    // every trigger itself, which keeps the pair tested.
    [Fact]
    public void A_trigger_handler_that_names_a_tag_hears_objects_of_that_tag_and_those_that_listen_themselves()
    {
        using var host = PhysicsScene.Host();
        BallRecorder zoneLog;
        GameObject ball, pin, listeningPin;
        EventRecorder pinLog;
        using (host.Enter())
        {
            var zone = PhysicsScene.Box(Vector3.Zero, new Vector3(4f, 1f, 4f), trigger: true, name: "Zone");
            zoneLog = zone.AddComponent<BallRecorder>();
            // Makes a ball-shaped body with the given tag, so a pin here is one by tag only. At 3
            // m/s it enters the zone after about 0.3 s and is at x = 1.5 when the run ends, still
            // inside. The paths lie 1 m apart in z, so the bodies do not touch one another.
            GameObject Crossing(float z, string tag)
            {
                var go = PhysicsScene.Ball(new Vector3(-3f, 0f, z), gravity: false);
                go.tag = tag;
                go.GetComponent<Rigidbody>()!.velocity = new Vector3(3f, 0f, 0f);
                return go;
            }
            ball = Crossing(-1f, "Ball");
            pin = Crossing(0f, "Pin");
            listeningPin = Crossing(1f, "Pin");
            pinLog = listeningPin.AddComponent<EventRecorder>();
        }

        host.Run(1.5);

        var zoneCollider = zoneLog.gameObject.GetComponent<Collider>();
        Assert.Same(zoneCollider, Assert.Single(pinLog.TriggerEnters));
        Assert.DoesNotContain(zoneLog.Enters, c => c.gameObject == pin);
        Assert.Equal(1, zoneLog.Enters.Count(c => c.gameObject == ball));
        // Told of the listening pin as well, which its own tag test turns away.
        Assert.Equal(2, zoneLog.Enters.Count);
    }
}

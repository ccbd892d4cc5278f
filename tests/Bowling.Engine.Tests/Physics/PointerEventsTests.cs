/*
 * Checks which scene object hears the pointer when a scripted press, move and release play over a
 * camera view. Scene builds the camera and two boxes with a recorder on each, and hands back the
 * host. A test then queues input on host.Input, runs enough frames to play it, and compares the
 * event names the recorders collected, in order.
 */
using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Hosting;
using Bowling.Engine.Input;
using Bowling.Engine.Rendering;

namespace Bowling.Engine.Tests.Physics;

public sealed class PointerEventsTests
{
    /// <summary>
    /// The first point has to fall on the camera's axis, where Target stands, and the second on no
    /// collider; the expected events depend on both.
    /// </summary>
    private static readonly Vector2 Centre = new(640f, 360f);
    private static readonly Vector2 Corner = new(5f, 5f);

    /// <summary>A camera at (0, 1, -5) looking along +z at a box on that axis, a second box off to the side.</summary>
    private static (TestHost Host, EventRecorder Target, EventRecorder Other) Scene()
    {
        var host = PhysicsScene.Host();
        using (host.Enter())
        {
            var cam = new GameObject("Camera");
            cam.transform.position = new Vector3(0f, 1f, -5f);
            cam.AddComponent<Camera>();
            var target = PhysicsScene.Box(new Vector3(0f, 1f, 0f), Vector3.One, name: "Target");
            var other = PhysicsScene.Box(new Vector3(3f, 1f, 0f), Vector3.One, name: "Other");
            // The host leaves here undisposed, so the caller has to dispose it.
            return (host, target.AddComponent<EventRecorder>(), other.AddComponent<EventRecorder>());
        }
    }

    [Fact]
    public void Press_drag_and_release_go_to_the_collider_under_the_press_wherever_the_pointer_moves()
    {
        var (host, target, other) = Scene();
        using (host)
        {
            // The script fills nine frames: press 1, move 3, wait 2, release 1, wait 2. Drag is
            // raised on moving and waiting frames alike, 3 + 2 = 5, and the last two frames add
            // nothing.
            host.Input.Press(Centre).MoveTo(Corner, 3).Wait(2).Release().Wait(2);
            host.RunFrames(9);

            Assert.Equal(new[] { "down", "drag", "drag", "drag", "drag", "drag", "up" }, target.Pointer);
            Assert.Empty(other.Pointer);
        }
    }

    [Fact]
    public void A_tap_raises_down_and_up_without_drag()
    {
        var (host, target, _) = Scene();
        using (host)
        {
            host.Input.Tap(Centre).Wait(3);
            host.RunFrames(4);
            Assert.Equal(new[] { "down", "up" }, target.Pointer);
        }
    }

    [Fact]
    public void A_press_on_nothing_raises_nothing_even_when_dragged_onto_a_collider()
    {
        var (host, target, other) = Scene();
        using (host)
        {
            // The object is chosen at the press, so arriving over Target later with the pointer
            // still down picks nothing up.
            host.Input.Press(Corner).MoveTo(Centre, 3).Release();
            host.RunFrames(6);
            Assert.Empty(target.Pointer);
            Assert.Empty(other.Pointer);
        }
    }

    [Fact]
    public void A_press_taken_by_the_user_interface_does_not_reach_the_scene()
    {
        var (host, target, _) = Scene();
        using (host)
        {
            host.Context.AddSystem(new TakesEveryPress(host.Context));
            host.Input.Press(Centre).Wait(2).Release();
            host.RunFrames(4);
            Assert.Empty(target.Pointer);
        }
    }

    [Fact]
    public void Ignore_raycast_objects_are_not_pressed()
    {
        var (host, target, _) = Scene();
        using (host)
        {
            using (host.Enter()) target.gameObject.layer = Bowling.Engine.Physics.Physics.IgnoreRaycastLayer;
            host.Input.Tap(Centre);
            host.RunFrames(2);
            Assert.Empty(target.Pointer);
        }
    }

    /// <summary>Stands in for a user interface that lies over the whole screen.</summary>
    private sealed class TakesEveryPress(EngineContext context) : EngineSystem
    {
        /// <summary>
        /// Has to run after the frame's input is filled in and before the press is handed to the
        /// scene, or the flag would come too late.
        /// </summary>
        public override int Order => -900;

        public override void EarlyFrame()
        {
            var frame = context.Get<InputSystem>().Frame;
            if (frame.PointerPressed) frame.PressTakenByUI = true;
        }
    }
}

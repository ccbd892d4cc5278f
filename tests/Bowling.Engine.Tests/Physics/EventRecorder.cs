/*
 * Appends received events to lists in order of arrival, so that a test can run the host and then
 * count or compare them; nothing clears the lists, so counts add up over the component's life.
 */
using Bowling.Engine.Core;
using Bowling.Engine.Physics;

namespace Bowling.Engine.Tests.Physics;

/// <summary>Records the physics and pointer events its object receives.</summary>
internal sealed class EventRecorder : Component
{
    public readonly List<Collider> TriggerEnters = new();
    public readonly List<Collision> CollisionEnters = new();
    /// <summary>
    /// One list for the three events keeps their order relative to each other.
    /// </summary>
    public readonly List<string> Pointer = new();

    protected internal override void OnTriggerEnter(Collider other) => TriggerEnters.Add(other);
    protected internal override void OnCollisionEnter(Collision collision) => CollisionEnters.Add(collision);
    protected internal override void OnMouseDown() => Pointer.Add("down");
    protected internal override void OnMouseDrag() => Pointer.Add("drag");
    protected internal override void OnMouseUp() => Pointer.Add("up");
}

using System.Numerics;

namespace Bowling.Engine.Physics;

// Trigger-enter and collision-enter delivered to the components of both objects after the steps.
public sealed partial class PhysicsSystem
{
    private void DeliverEvents()
    {
        // Handlers may cause more events only through later steps, so one pass over the list is enough.
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (e.Trigger)
            {
                Raise(e.A, e.B, null);
                Raise(e.B, e.A, null);
            }
            else
            {
                Raise(e.A, e.B, e.RelativeVelocity);
                Raise(e.B, e.A, -e.RelativeVelocity);
            }
        }
        _events.Clear();
        _eventCollider = null;
        _eventCollision = default;
    }

    private void Raise(Collider on, Collider other, Vector3? relativeVelocity)
    {
        if (on.IsDestroyed || other.IsDestroyed) return;
        var go = on.gameObject;
        if (!go.activeInHierarchy) return;
        _deliverBuffer.Clear();
        _deliverBuffer.AddRange(go.Components);
        var steps = _context.Steps;
        if (relativeVelocity is { } rv)
        {
            // Nobody here handles contacts: spare the handlers' walk.
            if (!Hears(on, collisions: true)) return;
            // Seen from "on": the other collider, moving at this velocity relative to it.
            _eventCollision = new Collision(other, rv);
            foreach (var c in _deliverBuffer)
                if (!c.IsDestroyed && go.activeInHierarchy) steps.Invoke(c, _raiseCollision);
        }
        else
        {
            _eventCollider = other;
            foreach (var c in _deliverBuffer)
                if (!c.IsDestroyed && go.activeInHierarchy) steps.Invoke(c, _raiseTrigger);
        }
        _deliverBuffer.Clear();
    }

    private readonly record struct PendingEvent(bool Trigger, Collider A, Collider B, Vector3 RelativeVelocity);
}

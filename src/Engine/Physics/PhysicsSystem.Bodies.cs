using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Bowling.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Bowling.Engine.Physics;

// The body registry: bodies built for new colliders and rigid bodies, moved when code moves their objects,
// put to sleep on request, written back after a step and removed when they go or fall out of the world.
public sealed partial class PhysicsSystem
{
    // Components call these from their enable and disable steps.

    internal void ColliderChanged(Collider c)
    {
        if (!_pendingColliders.Contains(c)) _pendingColliders.Add(c);
    }

    internal void RigidbodyChanged(Rigidbody rb)
    {
        if (!_pendingBodies.Contains(rb)) _pendingBodies.Add(rb);
    }

    internal void BodyDirty(PhysicsBody body) => _dirtyBodies.Add(body);

    /// <summary>
    /// The collider a shape was made from, found on the shape's own body (one or two colliders each), so
    /// the pair checks of every step need no table look-up.
    /// </summary>
    internal static bool TryOwner(RigidBodyShape shape, [NotNullWhen(true)] out Collider? owner)
    {
        if (shape.RigidBody?.Tag is PhysicsBody body)
        {
            var colliders = body.Colliders;
            for (var i = 0; i < colliders.Count; i++)
            {
                if (!ReferenceEquals(colliders[i].Shape, shape)) continue;
                owner = colliders[i];
                return true;
            }
        }
        owner = null;
        return false;
    }

    // The same for a shape known by its id, on one of a contact's two bodies.
    private static bool TryOwner(Arbiter arbiter, ulong shapeId, [NotNullWhen(true)] out Collider? owner)
    {
        for (var side = 0; side < 2; side++)
        {
            if ((side == 0 ? arbiter.Body1 : arbiter.Body2).Tag is not PhysicsBody body) continue;
            var colliders = body.Colliders;
            for (var i = 0; i < colliders.Count; i++)
            {
                if (colliders[i].Shape is not { } s || s.ShapeId != shapeId) continue;
                owner = colliders[i];
                return true;
            }
        }
        owner = null;
        return false;
    }

    /// <summary>Builds pending bodies and follows objects moved by code.</summary>
    private void Prepare()
    {
        if (_pendingBodies.Count > 0 || _pendingColliders.Count > 0 || _dirtyBodies.Count > 0) Flush();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.Root.PoseVersion == b.SeenPoseVersion) continue;
            b.TeleportToRoot();
            _woken = true;
        }
        if (_sleepRequests.Count > 0) ApplySleeps();
    }

    internal void RequestSleep(Rigidbody rb) => _sleepRequests.Add(rb);

    // A body was woken (or added, or changed) since the last step.
    private bool _woken;

    internal void MarkWoken() => _woken = true;

    private void ApplySleeps()
    {
        for (var i = 0; i < _sleepRequests.Count; i++)
        {
            if (_sleepRequests[i].Body is not { Removed: false } b || b.Jitter.MotionType == MotionType.Static) continue;
            if (b.Jitter.MotionType == MotionType.Kinematic)
            {
                // The library never puts a kinematic body to sleep by itself: awake, it has the world simulated
                // every step. One at rest sleeps now, until code moves it again.
                b.Jitter.Velocity = JVector.Zero;
                b.Jitter.AngularVelocity = JVector.Zero;
                if (b.Jitter.Island.Bodies.Count == 1) _world.ForceSleepIsland(b.Jitter.Island);
                continue;
            }
            b.Jitter.Velocity = JVector.Zero;
            b.Jitter.AngularVelocity = JVector.Zero;
            // A body moved here by code still has the contacts of where it was, and one back in play has just left
            // its sleep: either would wake in the next step. Alone in its island, it is put to sleep at once, which
            // holds. A new one sleeps after its next step, as it always has: put to sleep at once, pins hit later
            // sank deeper into the deck (a pin more than 1 cm in for 96 throws in 250, not 71).
            var back = b.UnparkedAt == StepCount;
            if ((back || b.Jitter.Contacts.Count > 0) && b.Jitter.Island.Bodies.Count == 1)
            {
                _world.ForceSleepIsland(b.Jitter.Island);
                // Asleep from the start, it is never tested by the world: the triggers it stands in are found here.
                if (back) QueryOverlaps(b.Jitter, dynamicOthers: true);
            }
            else b.Jitter.SetActivationState(false);
        }
        _sleepRequests.Clear();
    }

    private void Flush()
    {
        _woken = true;
        for (var i = 0; i < _pendingBodies.Count; i++)
        {
            var rb = _pendingBodies[i];
            var live = !rb.IsDestroyed && rb.EnabledCalled;
            if (live && rb.Body is null && rb.ParkedBody is { } parked)
            {
                rb.ParkedBody = null;
                if (Unpark(parked)) continue;
                // Changed while it was out of play: built afresh below.
                parked.Colliders.Clear();
                RemoveBody(parked);
            }
            if (live && rb.Body is null)
            {
                var body = CreateBody(rb.transform, rb, null);
                rb.Body = body;
                body.ApplyMotion();
                body.ApplySettings();
                if (!rb.isKinematic)
                {
                    body.Jitter.Velocity = rb.StoredVelocity;
                    body.Jitter.AngularVelocity = rb.StoredAngularVelocity;
                }
                _moving.Add(body);
                // Colliders below now belong to this body (or to a nearer one).
                foreach (var c in rb.GetComponentsInChildren<Collider>(true)) ColliderChanged(c);
            }
            else if (!live && rb.IsDestroyed && rb.ParkedBody is { } dropped)
            {
                rb.ParkedBody = null;
                dropped.Colliders.Clear();
                RemoveBody(dropped);
            }
            else if (!live && rb.Body is { } leaving && !rb.IsDestroyed && leaving.CanPark)
            {
                // Out of play for now (its object switched off): kept whole, to come back without being built again.
                rb.Body = null;
                rb.ParkedBody = leaving;
                foreach (var c in leaving.Colliders) ForgetOverlaps(c);
                leaving.Park();
                // Without shapes it touches nothing: asleep, it is never simulated.
                if (leaving.Jitter.Island.Bodies.Count == 1) _world.ForceSleepIsland(leaving.Jitter.Island);
                _bodies.Remove(leaving);
                _moving.Remove(leaving);
            }
            else if (!live && rb.Body is { } gone)
            {
                rb.Body = null;
                foreach (var c in gone.Colliders)
                {
                    c.Body = null;
                    c.Shape = null;
                    ForgetOverlaps(c);
                    ColliderChanged(c);
                }
                gone.Colliders.Clear();
                RemoveBody(gone);
            }
        }
        _pendingBodies.Clear();

        for (var i = 0; i < _pendingColliders.Count; i++)
        {
            var c = _pendingColliders[i];
            var live = !c.IsDestroyed && c.EnabledCalled;
            var owner = live ? OwningBody(c) : null;
            if (c.Body is { } current)
            {
                var reattached = c.Reattached;
                c.Reattached = false;
                if (live && current == owner && reattached && !c.ShapeStale) continue;
                if (live && (current.IsStatic ? owner is null : current == owner))
                {
                    current.MarkShapesDirty();
                    continue;
                }
                ForgetOverlaps(c);
                c.Body = null;
                c.Shape = null;
                if (current.IsStatic) RemoveBody(current);
                else
                {
                    current.Colliders.Remove(c);
                    current.MarkShapesDirty();
                }
            }
            if (!live) continue;
            if (owner is not null)
            {
                owner.Colliders.Add(c);
                c.Body = owner;
                owner.MarkShapesDirty();
            }
            else
            {
                var body = CreateBody(c.transform, null, c);
                body.Colliders.Add(c);
                c.Body = body;
                body.ApplyMotion();
            }
        }
        _pendingColliders.Clear();

        for (var i = 0; i < _dirtyBodies.Count; i++)
        {
            var b = _dirtyBodies[i];
            if (!b.Removed && b.ShapesDirty) b.RebuildShapes();
        }
        _dirtyBodies.Clear();
    }

    /// <summary>
    /// Brings a body out of play back with the shapes it had, when nothing it was built from has changed since;
    /// false if something has (it must be built again).
    /// </summary>
    private bool Unpark(PhysicsBody body)
    {
        if (!body.TryUnpark()) return false;
        body.Rigidbody!.Body = body;
        body.ApplyMotion();
        body.ApplySettings();
        var rb = body.Rigidbody;
        if (!rb.isKinematic)
        {
            body.Jitter.Velocity = rb.StoredVelocity;
            body.Jitter.AngularVelocity = rb.StoredAngularVelocity;
        }
        _bodies.Add(body);
        _moving.Add(body);
        body.UnparkedAt = StepCount;
        return true;
    }

    /// <summary>
    /// Builds the body of a rigid body whose object is switched off and keeps it out of play, as one switched off
    /// after play is kept: switching the object on then brings it back without building anything.
    /// </summary>
    internal void BuildOutOfPlay(Rigidbody rb)
    {
        if (rb.IsDestroyed || rb.EnabledCalled || rb.Body is not null || rb.ParkedBody is not null) return;
        var body = CreateBody(rb.transform, rb, null);
        foreach (var c in rb.GetComponentsInChildren<Collider>(true))
            if (!c.IsDestroyed && c.enabled && c.Body is null && c.GetComponentInParent<Rigidbody>() == rb) body.Colliders.Add(c);
        body.RebuildShapes();
        if (!body.CanPark)
        {
            // A collider without a shape: built when it comes into play, as any other.
            foreach (var c in body.Colliders) c.Shape = null;
            body.Colliders.Clear();
            RemoveBody(body);
            return;
        }
        body.Park();
        if (body.Jitter.Island.Bodies.Count == 1) _world.ForceSleepIsland(body.Jitter.Island);
        _bodies.Remove(body);
        rb.ParkedBody = body;
    }

    private static PhysicsBody? OwningBody(Collider c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody { Body: { } body }) return body;
        }
        return null;
    }

    private PhysicsBody CreateBody(Transform root, Rigidbody? rb, Collider? staticCollider)
    {
        var jitter = _world.CreateRigidBody();
        if (rb is null) jitter.MotionType = MotionType.Static;
        jitter.DeactivationTime = TimeSpan.FromSeconds(SleepDelay);
        jitter.BeginCollide += _beginCollide;
        jitter.EndCollide += _endCollide;
        var body = new PhysicsBody(this, jitter, root, rb, staticCollider);
        _bodies.Add(body);
        _dirtyBodies.Add(body);
        return body;
    }

    private void RemoveBody(PhysicsBody body)
    {
        body.Removed = true;
        body.Jitter.BeginCollide -= _beginCollide;
        body.Jitter.EndCollide -= _endCollide;
        _world.Remove(body.Jitter);
        _bodies.Remove(body);
        _moving.Remove(body);
    }

    private void ForgetOverlaps(Collider c)
    {
        if (c.Shape is null) return;
        var id = c.Shape.ShapeId;
        for (var i = _overlaps.Count - 1; i >= 0; i--)
        {
            var key = _overlaps[i].Key;
            if (key.Item1 == id || key.Item2 == id) RemoveOverlapAt(i);
        }
        _forget.Clear();
        foreach (var key in _contacts.Keys)
            if (key.Item1 == id || key.Item2 == id) _forget.Add(key);
        foreach (var key in _forget) _contacts.Remove(key);
        _forget.Clear();
    }

    private void WriteBack()
    {
        for (var i = 0; i < _moving.Count; i++)
        {
            var b = _moving[i];
            var j = b.Jitter;
            if (!j.IsActive) continue;
            if (j.MotionType == MotionType.Kinematic && j.Velocity == JVector.Zero && j.AngularVelocity == JVector.Zero) continue;
            b.WriteBack();
        }
    }

    private void RemoveFallen()
    {
        if (float.IsNegativeInfinity(FallLimit)) return;
        for (var i = _moving.Count - 1; i >= 0; i--)
        {
            var b = _moving[i];
            if (b.Jitter.MotionType != MotionType.Dynamic || !(b.Jitter.Position.Y < FallLimit)) continue;
            var go = b.Root.gameObject;
            FellOutOfWorld++;
            var p = (Vector3)b.Jitter.Position;
            Log(FormattableString.Invariant($"{go.name} fell below the floor at ({p.X:0.00}, {p.Y:0.00}, {p.Z:0.00}) and was removed"));
            FellOut?.Invoke(go);
            // Out of the world at once: no more steps, no more events.
            RemoveBody(b);
            if (b.Rigidbody is { } rb) rb.Body = null;
            foreach (var c in b.Colliders)
            {
                ForgetOverlaps(c);
                c.Body = null;
                c.Shape = null;
            }
            b.Colliders.Clear();
            go.SetActive(false);
            EngineObject.Destroy(go);
        }
    }
}

using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Bowling.Engine.Physics;

// Trigger overlaps and solid contacts followed from step to step, so that each start is raised once.
public sealed partial class PhysicsSystem
{
    /// <summary>Kinematic bodies get no contacts with static or kinematic ones, so their trigger overlaps are queried here.</summary>
    private void FindKinematicOverlaps()
    {
        for (var i = 0; i < _moving.Count; i++)
        {
            var body = _moving[i].Jitter;
            if (body.MotionType != MotionType.Kinematic) continue;
            foreach (var shape in body.Shapes)
            {
                _queryBuffer.Clear();
                var box = shape.WorldBoundingBox;
                _world.DynamicTree.Query(_queryBuffer, box);
                foreach (var proxy in _queryBuffer)
                {
                    if (proxy is not RigidBodyShape other || other.RigidBody is not { } otherBody || otherBody == body) continue;
                    if (otherBody.MotionType == MotionType.Dynamic) continue;
                    if (!TryOwner(shape, out var a) || !TryOwner(other, out var b)) continue;
                    if (!a.isTrigger && !b.isTrigger) continue;
                    var oa = body.Orientation;
                    var ob = otherBody.Orientation;
                    var pa = body.Position;
                    var pb = otherBody.Position;
                    if (NarrowPhase.Overlap(shape, other, oa, ob, pa, pb)) RecordOverlap(shape, other);
                }
            }
        }
    }

    internal void RecordOverlap(RigidBodyShape s1, RigidBodyShape s2)
    {
        if (!TryOwner(s1, out var a) || !TryOwner(s2, out var b)) return;
        var key = s1.ShapeId < s2.ShapeId ? (s1.ShapeId, s2.ShapeId) : (s2.ShapeId, s1.ShapeId);
        if (s1.ShapeId > s2.ShapeId) (a, b) = (b, a);
        _seenOverlaps.TryAdd(key, (a, b));
    }

    private void UpdateOverlaps()
    {
        foreach (var (key, pair) in _seenOverlaps)
        {
            ref var active = ref CollectionsMarshal.GetValueRefOrAddDefault(_activeOverlaps, key, out var existed);
            active.A = pair.A;
            active.B = pair.B;
            active.Missing = 0;
            if (!existed) _events.Add(new PendingEvent(true, pair.A, pair.B, Vector3.Zero));
        }
        _endedOverlaps.Clear();
        foreach (var (key, active) in _activeOverlaps)
        {
            if (_seenOverlaps.ContainsKey(key)) continue;
            // Pairs of resting bodies are not re-tested: they still overlap.
            if (IsResting(active.A) && IsResting(active.B)) continue;
            _endedOverlaps.Add(key);
        }
        foreach (var key in _endedOverlaps)
        {
            ref var active = ref CollectionsMarshal.GetValueRefOrNullRef(_activeOverlaps, key);
            if (++active.Missing > ExitGraceSteps) _activeOverlaps.Remove(key);
        }
        _endedOverlaps.Clear();
    }

    private static bool IsResting(Collider c) =>
        c.Body is not { } b || b.Jitter.MotionType == MotionType.Static || !b.Jitter.IsActive;

    private static (ulong, ulong) ContactKey(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        return key.Key1 < key.Key2 ? (key.Key1, key.Key2) : (key.Key2, key.Key1);
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        ref var state = ref CollectionsMarshal.GetValueRefOrNullRef(_contacts, ContactKey(arbiter));
        if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref state)) state = StepCount;
    }

    private void ExpireContacts()
    {
        _endedOverlaps.Clear();
        foreach (var (key, endedAt) in _contacts)
            if (endedAt >= 0 && StepCount - endedAt >= ContactGraceSteps) _endedOverlaps.Add(key);
        foreach (var key in _endedOverlaps) _contacts.Remove(key);
        _endedOverlaps.Clear();
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        var k = ContactKey(arbiter);
        ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(_contacts, k, out var known);
        state = -1;
        if (known) return;
        if (!TryOwner(arbiter, k.Item1, out var a) || !TryOwner(arbiter, k.Item2, out var b)) return;
        if (a.isTrigger || b.isTrigger) return;
        var va = a.Body?.Jitter.Velocity ?? JVector.Zero;
        var vb = b.Body?.Jitter.Velocity ?? JVector.Zero;
        _events.Add(new PendingEvent(false, a, b, (Vector3)(vb - va)));
    }

    private struct ActiveOverlap
    {
        public Collider A;
        public Collider B;
        public int Missing;
    }
}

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
            // A kinematic body at rest keeps the overlaps it has: those of resting pairs are not re-tested.
            if (body.MotionType != MotionType.Kinematic || !body.IsActive) continue;
            QueryOverlaps(body, dynamicOthers: false);
        }
    }

    /// <summary>
    /// The trigger overlaps of one body found by asking the tree, for a body the world will not test: kinematic
    /// (against anything but dynamic bodies) or put to sleep where it stands (against everything).
    /// </summary>
    private void QueryOverlaps(RigidBody body, bool dynamicOthers)
    {
        foreach (var shape in body.Shapes)
        {
            _queryBuffer.Clear();
            var box = shape.WorldBoundingBox;
            _world.DynamicTree.Query(_queryBuffer, box);
            foreach (var proxy in _queryBuffer)
            {
                if (proxy is not RigidBodyShape other || other.RigidBody is not { } otherBody || otherBody == body) continue;
                if (!dynamicOthers && otherBody.MotionType == MotionType.Dynamic) continue;
                if (!TryOwner(shape, out var a) || !TryOwner(other, out var b)) continue;
                if (!a.isTrigger && !b.isTrigger) continue;
                TestTrigger(shape, other, body, otherBody, a, b);
            }
        }
    }

    internal void RecordOverlap(RigidBodyShape s1, RigidBodyShape s2)
    {
        if (!TryOwner(s1, out var a) || !TryOwner(s2, out var b)) return;
        var key = s1.ShapeId < s2.ShapeId ? (s1.ShapeId, s2.ShapeId) : (s2.ShapeId, s1.ShapeId);
        if (s1.ShapeId > s2.ShapeId) (a, b) = (b, a);
        ref var index = ref CollectionsMarshal.GetValueRefOrAddDefault(_overlapIndex, key, out var known);
        if (!known)
        {
            index = _overlaps.Count;
            _overlaps.Add(new ActiveOverlap { Key = key, A = a, B = b, SeenAt = StepCount, New = true });
            return;
        }
        ref var active = ref CollectionsMarshal.AsSpan(_overlaps)[index];
        active.SeenAt = StepCount;
        active.Missing = 0;
    }

    /// <summary>Raises the overlaps that began this step and ends those unseen for longer than the grace.</summary>
    private void UpdateOverlaps()
    {
        var list = CollectionsMarshal.AsSpan(_overlaps);
        // New pairs first, in the order they were found, as the events of one step have always come.
        for (var i = 0; i < list.Length; i++)
        {
            if (!list[i].New) continue;
            list[i].New = false;
            _events.Add(new PendingEvent(true, list[i].A, list[i].B, Vector3.Zero));
        }
        for (var i = list.Length - 1; i >= 0; i--)
        {
            ref var active = ref list[i];
            if (active.SeenAt == StepCount) continue;
            // Pairs of resting bodies are not re-tested: they still overlap.
            if (IsResting(active.A) && IsResting(active.B)) continue;
            // Removal moves only the last entry into this slot: the span stays valid below it.
            if (++active.Missing > ExitGraceSteps) RemoveOverlapAt(i);
        }
    }

    private void RemoveOverlapAt(int i)
    {
        var last = _overlaps.Count - 1;
        _overlapIndex.Remove(_overlaps[i].Key);
        if (i != last)
        {
            _overlaps[i] = _overlaps[last];
            _overlapIndex[_overlaps[i].Key] = i;
        }
        _overlaps.RemoveAt(last);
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
        var key = ContactKey(arbiter);
        ref var state = ref CollectionsMarshal.GetValueRefOrNullRef(_contacts, key);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref state)) return;
        if (state < 0) _endingContacts.Add(key);
        state = StepCount;
    }

    /// <summary>Forgets contacts that stayed ended for the grace; only the ending ones are looked at.</summary>
    private void ExpireContacts()
    {
        for (var i = _endingContacts.Count - 1; i >= 0; i--)
        {
            var key = _endingContacts[i];
            ref var endedAt = ref CollectionsMarshal.GetValueRefOrNullRef(_contacts, key);
            var gone = System.Runtime.CompilerServices.Unsafe.IsNullRef(ref endedAt);
            // Touching again (endedAt < 0) it is the same contact and no longer ending; within the grace it waits.
            if (!gone && endedAt >= 0)
            {
                if (StepCount - endedAt < ContactGraceSteps) continue;
                _contacts.Remove(key);
            }
            _endingContacts[i] = _endingContacts[^1];
            _endingContacts.RemoveAt(_endingContacts.Count - 1);
        }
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
        public (ulong, ulong) Key;
        public Collider A;
        public Collider B;
        // The step in which the pair was last found overlapping.
        public long SeenAt;
        public int Missing;
        // Found this step for the first time: its enter is still to be raised.
        public bool New;
    }
}

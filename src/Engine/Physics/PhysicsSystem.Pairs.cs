using Bowling.Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Bowling.Engine.Physics;

// Which pairs reach the narrow phase, the friction and bounce of a pair's materials, and the start size of
// the world's pair table.
public sealed partial class PhysicsSystem
{
    // A scene of this size has a few hundred candidate pairs at most, a lane at rest a handful. The tree's pair
    // table starts at 16384 slots and the narrow phase walks every slot on every step, which cost more than the
    // contacts themselves. The table grows by itself past half full, but only ever back to 16384, so after a step
    // that grew it, it is put back to a size that suits the busiest step so far. Each resize allocates a new
    // table, so it never shrinks below that: after the first busy moments it stays one size.
    private const int MinPairSlots = 64;

    private int _pairPeak;
    private Action<int>? _resizePairTable;

    /// <summary>
    /// The means to resize the tree's table of candidate pairs, or null if it is not as expected (another version
    /// of the library), which leaves the table large and costs only time.
    /// </summary>
    private static Action<int>? FindPairTableResize(DynamicTree tree)
    {
        const System.Reflection.BindingFlags any = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        foreach (var field in typeof(DynamicTree).GetFields(any))
        {
            if (field.FieldType.Name != "PairHashSet" || field.GetValue(tree) is not { } table) continue;
            var resize = field.FieldType.GetMethod("Resize", any, [typeof(int)]);
            return resize is null || resize.ReturnType != typeof(void) ? null : resize.CreateDelegate<Action<int>>(table);
        }
        return null;
    }

    /// <summary>A power of two at least four times the pairs held, so the table stays well under half full.</summary>
    private static int PairSlotsFor(int pairs)
    {
        var want = MinPairSlots;
        while (want < 4 * pairs) want *= 2;
        return want;
    }

    /// <summary>Shrinks the pair table once the library has grown it far past what the busiest step needed.</summary>
    private void FitPairTable()
    {
        if (_resizePairTable is null) return;
        var (slots, pairs) = _world.DynamicTree.HashSetInfo;
        _pairPeak = Math.Max(_pairPeak, pairs);
        var want = PairSlotsFor(_pairPeak);
        if (slots <= 2 * want) return;
        _resizePairTable(want);
        // The tree makes itself a new table when its filter changes: follow it.
        if (_world.DynamicTree.HashSetInfo.TotalSize != want && (_resizePairTable = FindPairTableResize(_world.DynamicTree)) is { } again) again(want);
    }

    // Re-inserting a leaf of the tree each step keeps it tidy while bodies move about; with one or two bodies
    // moving it is a good part of the step and the tree hardly changes.
    private const int BusyBodies = 3;

    /// <summary>
    /// Gives the pair's contact the friction and bounce set for its two materials. The contact is made here,
    /// before the world registers the point, because the bounce is taken when a contact point is new.
    /// </summary>
    internal void ApplyPairMaterial(RigidBodyShape s1, RigidBodyShape s2)
    {
        if (!TryOwner(s1, out var a) || a.material is not { HasPairs: true } ma) return;
        if (!TryOwner(s2, out var b)) return;
        if (!PhysicMaterial.TryGetPair(ma, b.material, out var friction, out var bounce)) return;
        if (s1.RigidBody is not { } b1 || s2.RigidBody is not { } b2) return;
        // The world keys its contacts by the shape with the smaller id first.
        if (s1.ShapeId > s2.ShapeId) (s1, s2, b1, b2) = (s2, s1, b2, b1);
        _world.GetOrCreateArbiter(s1.ShapeId, s2.ShapeId, b1, b2, out var arbiter);
        ref var data = ref arbiter.Handle.Data;
        data.Friction = friction;
        data.Restitution = bounce;
    }

    internal static bool IsTrigger(RigidBodyShape s) => TryOwner(s, out var c) && c.isTrigger;

    /// <summary>
    /// Whether the pair is worth the narrow phase: a trigger pair is tested only when a component on either
    /// object handles trigger-enter, as its overlap pushes nothing and would tell no one.
    /// </summary>
    internal bool WantsPair(RigidBodyShape s1, RigidBodyShape s2)
    {
        var b1 = s1.RigidBody;
        var b2 = s2.RigidBody;
        if (b1 is null || b2 is null) return false;
        // The world skips these pairs anyway; saying so first saves the look-ups.
        if (!b1.IsActive && !b2.IsActive) return false;
        if (b1.MotionType != MotionType.Dynamic && b2.MotionType != MotionType.Dynamic) return false;
        if (!TryOwner(s1, out var a) || !TryOwner(s2, out var b)) return true;
        if (!a.isTrigger && !b.isTrigger) return true;
        TestTrigger(s1, s2, b1, b2, a, b);
        return false;
    }

    /// <summary>Records the overlap of a trigger pair if someone listens and the shapes overlap.</summary>
    private void TestTrigger(RigidBodyShape s1, RigidBodyShape s2, RigidBody b1, RigidBody b2, Collider a, Collider b)
    {
        if (!HearsTriggerOf(a, b) && !HearsTriggerOf(b, a)) return;
        // A trigger only needs to know whether the shapes overlap, which is cheaper than the contact the
        // narrow phase would work out and then drop; against a level box, the bounds mostly tell.
        if (BoundsOverlap(s1, s2) ?? BoundsOverlap(s2, s1)
            ?? NarrowPhase.Overlap(s1, s2, b1.Orientation, b2.Orientation, b1.Position, b2.Position)) RecordOverlap(s1, s2);
    }

    /// <summary>
    /// Whether <paramref name="other"/> overlaps <paramref name="box"/> as far as its bounds alone tell: a box that
    /// is not turned is its own bounds, so bounds inside it overlap and bounds apart from it do not. Null when the
    /// bounds straddle its faces (or it is no level box) and the shapes themselves must be tested.
    /// </summary>
    private static bool? BoundsOverlap(RigidBodyShape box, RigidBodyShape other)
    {
        if (box is not BoxShape b || box.RigidBody is not { } body) return null;
        var q = body.Orientation;
        if (q.X != 0f || q.Y != 0f || q.Z != 0f) return null;
        var half = b.Size * 0.5f;
        var centre = body.Position;
        var bounds = other.WorldBoundingBox;
        var min = centre - half;
        var max = centre + half;
        if (bounds.Max.X < min.X || bounds.Min.X > max.X || bounds.Max.Y < min.Y || bounds.Min.Y > max.Y
            || bounds.Max.Z < min.Z || bounds.Min.Z > max.Z) return false;
        if (bounds.Min.X >= min.X && bounds.Max.X <= max.X && bounds.Min.Y >= min.Y && bounds.Max.Y <= max.Y
            && bounds.Min.Z >= min.Z && bounds.Max.Z <= max.Z) return true;
        return null;
    }

    /// <summary>Whether a component on the collider's object handles trigger-enter (or collision-enter).</summary>
    private static bool Hears(Collider c, bool collisions)
    {
        var go = c.gameObject;
        if (c.HearsVersion != go.ComponentsVersion)
        {
            var triggers = false;
            var contacts = false;
            var everyTag = false;
            List<string>? tags = null;
            var comps = go.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                var type = ComponentType.Of(comps[i].GetType());
                contacts |= type.HearsCollisionEnter;
                if (!type.HearsTriggerEnter) continue;
                triggers = true;
                if (type.TriggerTags is not { } only) everyTag = true;
                else (tags ??= new List<string>()).AddRange(only);
            }
            c.HearsTriggers = triggers;
            c.HearsCollisions = contacts;
            c.HearsTags = everyTag || tags is null ? null : tags.Distinct().ToArray();
            c.HearsVersion = go.ComponentsVersion;
        }
        return collisions ? c.HearsCollisions : c.HearsTriggers;
    }

    /// <summary>Whether a trigger handler on <paramref name="c"/>'s object would act on <paramref name="other"/>.</summary>
    private static bool HearsTriggerOf(Collider c, Collider other)
    {
        if (!Hears(c, collisions: false)) return false;
        if (c.HearsTags is not { } tags) return true;
        for (var i = 0; i < tags.Length; i++)
            if (other.gameObject.CompareTag(tags[i])) return true;
        return false;
    }

    /// <summary>Drops trigger pairs nobody listens to before the narrow phase.</summary>
    private sealed class PairFilter : IBroadPhaseFilter
    {
        private readonly PhysicsSystem _system;

        public PairFilter(PhysicsSystem system) => _system = system;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b || _system.WantsPair(a, b);
    }

    /// <summary>Trigger shapes push nothing: their touching pairs are recorded and the contact is dropped.</summary>
    private sealed class OverlapRecorder : INarrowPhaseFilter
    {
        private readonly PhysicsSystem _system;

        public OverlapRecorder(PhysicsSystem system) => _system = system;

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (!IsTrigger(shapeA) && !IsTrigger(shapeB))
            {
                _system.ApplyPairMaterial(shapeA, shapeB);
                return true;
            }
            // Swept bodies also report pairs that will only touch later: those do not overlap yet.
            if (penetration >= 0f) _system.RecordOverlap(shapeA, shapeB);
            return false;
        }
    }
}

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
    // A scene of this size has a few hundred candidate pairs at most. The tree's pair table starts at 16384 slots and the
    // narrow phase walks every slot on every step, which cost more than the contacts themselves. The table
    // still grows by itself past half full, and never trims below its start, so a smaller start is safe.
    private const int PairTableSlots = 1024;

    /// <summary>Starts the tree's (still empty) table of candidate pairs small; leaves it alone if it is not as expected.</summary>
    private static void ShrinkPairTable(DynamicTree tree)
    {
        const System.Reflection.BindingFlags any = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        if (tree.HashSetInfo.Count != 0) return;
        foreach (var field in typeof(DynamicTree).GetFields(any))
        {
            var table = field.GetValue(tree);
            if (table?.GetType().GetField("Slots", any) is not { } slots || slots.GetValue(table) is not Array current) continue;
            if (current.Length <= PairTableSlots || current.GetType().GetElementType() is not { } pair) continue;
            slots.SetValue(table, Array.CreateInstance(pair, PairTableSlots));
        }
    }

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
        if (!HearsTriggers(a.gameObject) && !HearsTriggers(b.gameObject)) return false;
        // A trigger only needs to know whether the shapes overlap, which is cheaper than the contact the
        // narrow phase would work out and then drop.
        if (NarrowPhase.Overlap(s1, s2, b1.Orientation, b2.Orientation, b1.Position, b2.Position)) RecordOverlap(s1, s2);
        return false;
    }

    private bool HearsTriggers(GameObject go) => Hears(go, collisions: false);

    /// <summary>Whether a component on the object handles trigger-enter (or collision-enter).</summary>
    private bool Hears(GameObject go, bool collisions)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var type = ComponentType.Of(comps[i].GetType());
            if (collisions ? type.HearsCollisionEnter : type.HearsTriggerEnter) return true;
        }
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

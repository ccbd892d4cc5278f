using System.Numerics;
using Bowling.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Bowling.Engine.Physics;

/// <summary>
/// One simulated body: a rigid body component with the colliders under it, or one static collider.
/// The simulation's body origin is the centre of mass, so the object's pose is the body pose minus
/// <see cref="CenterOfMass"/> (in the body's axes).
/// </summary>
internal sealed class PhysicsBody
{
    private readonly PhysicsSystem _system;

    public PhysicsBody(PhysicsSystem system, JBody jitter, Transform root, Rigidbody? rigidbody, Collider? staticCollider)
    {
        _system = system;
        Jitter = jitter;
        Root = root;
        Rigidbody = rigidbody;
        StaticCollider = staticCollider;
        jitter.Tag = this;
        SeenPoseVersion = root.PoseVersion - 1;
    }

    public JBody Jitter { get; }

    public Transform Root { get; }

    public Rigidbody? Rigidbody { get; }

    public Collider? StaticCollider { get; }

    public bool IsStatic => Rigidbody is null;

    public readonly List<Collider> Colliders = new();

    public Vector3 CenterOfMass;

    public int SeenPoseVersion;

    public bool ShapesDirty = true;

    public bool Removed;

    // The step before which it came back in play (a sleep asked for then must be applied at once to hold).
    public long UnparkedAt = -1;

    // While out of play: each collider's shape and where it sat under the root, and what the mass came from.
    private readonly List<(RigidBodyShape Shape, Vector3 Position, Quaternion Rotation, Vector3 Scale)> _parked = new();
    private float _parkedMass;
    private Vector3? _parkedCenterOfMass;

    /// <summary>Whether the body can be kept out of play whole: every collider of it was switched off with it.</summary>
    public bool CanPark
    {
        get
        {
            if (Rigidbody is null || ShapesDirty) return false;
            foreach (var c in Colliders)
                if (c.EnabledCalled || c.IsDestroyed || c.Shape is null) return false;
            return true;
        }
    }

    /// <summary>
    /// Takes the body out of play without giving it up: its shapes leave the world, it stops (the system then puts
    /// it to sleep), and its colliders no longer answer for it. <see cref="TryUnpark"/> brings it back.
    /// </summary>
    public void Park()
    {
        _parked.Clear();
        var invRot = Quaternion.Inverse(Root.rotation);
        var rootPos = Root.position;
        foreach (var c in Colliders)
        {
            var t = c.transform;
            _parked.Add((c.Shape!, Vector3.Transform(t.position - rootPos, invRot), invRot * t.rotation, t.lossyScale));
            // One at a time: clearing them all at once makes the library allocate.
            Jitter.RemoveShape(c.Shape!, MassInertiaUpdateMode.Preserve);
            c.Shape = null;
            c.Body = null;
        }
        _parkedMass = Rigidbody!.mass;
        _parkedCenterOfMass = Rigidbody.CenterOfMassOverride;
        Jitter.Velocity = JVector.Zero;
        Jitter.AngularVelocity = JVector.Zero;
    }

    /// <summary>
    /// Puts a parked body back in play with its own shapes, where its object now is, if its colliders, their
    /// places under the root and its mass are as they were; otherwise leaves it parked and returns false.
    /// </summary>
    public bool TryUnpark()
    {
        var rb = Rigidbody!;
        if (_parked.Count != Colliders.Count || rb.mass != _parkedMass || rb.CenterOfMassOverride != _parkedCenterOfMass) return false;
        var invRot = Quaternion.Inverse(Root.rotation);
        var rootPos = Root.position;
        for (var i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            var t = c.transform;
            var (_, pos, rot, scale) = _parked[i];
            if (c.IsDestroyed || !c.EnabledCalled || c.ShapeStale || c.Body is not null || c.GetComponentInParent<Rigidbody>() != rb) return false;
            // Within rounding: the pose under the root is worked out from world poses.
            if (Vector3.DistanceSquared(Vector3.Transform(t.position - rootPos, invRot), pos) > 1e-10f
                || MathF.Abs(Quaternion.Dot(invRot * t.rotation, rot)) < 1f - 1e-6f
                || Vector3.DistanceSquared(t.lossyScale, scale) > 1e-10f) return false;
        }
        for (var i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            var shape = _parked[i].Shape;
            Jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.Shape = shape;
            c.Body = this;
            c.Reattached = true;
        }
        _parked.Clear();
        TeleportToRoot();
        return true;
    }

    public void MarkShapesDirty()
    {
        if (ShapesDirty) return;
        ShapesDirty = true;
        _system.BodyDirty(this);
    }

    /// <summary>Motion type from the component; a switch clears velocities (and the engine drops pending forces).</summary>
    public void ApplyMotion()
    {
        var want = Rigidbody is null ? MotionType.Static : Rigidbody.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (Jitter.MotionType != want) Jitter.MotionType = want;
        if (want == MotionType.Static) return;
        Jitter.Velocity = JVector.Zero;
        Jitter.AngularVelocity = JVector.Zero;
        Wake();
    }

    /// <summary>Wakes the body for the next step (the world applies it then).</summary>
    public void Wake()
    {
        Jitter.SetActivationState(true);
        _system.MarkWoken();
    }

    public void ApplySettings()
    {
        if (Rigidbody is not { } rb) return;
        Jitter.AffectedByGravity = rb.useGravity;
        var step = _system.FixedTimeStep;
        Jitter.Damping = (Math.Clamp(rb.drag * step, 0f, 1f), Math.Clamp(rb.angularDrag * step, 0f, 1f));
        Jitter.DeactivationTime = TimeSpan.FromSeconds(rb.sleepDelay);
        UpdateSweep();
    }

    /// <summary>
    /// A continuous body is swept only while it is fast. Slow, it cannot pass through anything in one step,
    /// and the library's swept contacts keep a resting sphere hovering and rolling on its own.
    /// </summary>
    public void UpdateSweep()
    {
        if (Rigidbody is not { } rb) return;
        var sweep = rb.collisionDetectionMode == CollisionDetectionMode.Continuous
            && Jitter.MotionType == MotionType.Dynamic
            && Jitter.Velocity.LengthSquared() > PhysicsSystem.SweepSpeed * PhysicsSystem.SweepSpeed;
        if (Jitter.EnableCcd != sweep) Jitter.EnableCcd = sweep;
    }

    /// <summary>Rebuilds the shapes from the colliders' current sizes and poses relative to the root.</summary>
    public void RebuildShapes()
    {
        ShapesDirty = false;
        Jitter.ClearShapes(MassInertiaUpdateMode.Preserve);
        foreach (var c in Colliders) c.Shape = null;

        var rootPos = Root.position;
        var rootRot = Root.rotation;
        var invRot = Quaternion.Inverse(rootRot);

        // Centre of mass of the solid colliders, weighted by volume.
        var com = Vector3.Zero;
        var volume = 0f;
        var friction = 0f;
        var bounce = 0f;
        var anySolid = false;
        var built = new (Collider Collider, RigidBodyShape Inner, Vector3 Pos, Quaternion Rot)[Colliders.Count];
        var n = 0;
        foreach (var c in Colliders)
        {
            var t = c.transform;
            var scale = t.lossyScale;
            RigidBodyShape? inner;
            try
            {
                inner = c.CreateShape(scale);
            }
            catch (ArgumentException e)
            {
                _system.Log($"{c.GetType().Name} on {c.gameObject.name} has no usable shape: {e.Message}");
                inner = null;
            }
            if (inner is null) continue;
            var rot = IsStatic ? Quaternion.Identity : Quaternion.Normalize(invRot * t.rotation);
            var pos = IsStatic ? c.center * scale : Vector3.Transform(t.position - rootPos, invRot) + Vector3.Transform(c.center * scale, rot);
            built[n++] = (c, inner, pos, rot);
            if (c.isTrigger) continue;
            anySolid = true;
            inner.CalculateMassInertia(out _, out var innerCom, out var v);
            com += (pos + Vector3.Transform((Vector3)innerCom, rot)) * v;
            volume += v;
            var m = c.material;
            friction = MathF.Max(friction, m?.friction ?? PhysicMaterial.DefaultFriction);
            bounce = MathF.Max(bounce, m?.bounciness ?? 0f);
        }
        CenterOfMass = IsStatic ? Vector3.Zero : Rigidbody?.CenterOfMassOverride ?? (volume <= 0f ? Vector3.Zero : com / volume);

        // Solid shapes first so the mass and inertia come from them alone; triggers weigh nothing.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < n; i++)
            {
                var (c, inner, pos, rot) = built[i];
                if (c.isTrigger != (pass == 1)) continue;
                var offset = pos - CenterOfMass;
                RigidBodyShape shape = offset == Vector3.Zero && rot == Quaternion.Identity
                    ? inner
                    : new TransformedShape(inner, offset, JMatrix.CreateFromQuaternion(rot));
                Jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
                c.Shape = shape;
                c.ShapeStale = false;
            }
            if (pass == 0 && Rigidbody is { } rb)
                Jitter.SetMassInertia(rb.mass);
        }

        Jitter.Friction = anySolid ? friction : PhysicMaterial.DefaultFriction;
        Jitter.Restitution = Math.Clamp(bounce, 0f, 1f);
        TeleportToRoot();
    }

    /// <summary>Places the body where its object is (the object was moved by code).</summary>
    public void TeleportToRoot()
    {
        var rot = Root.rotation;
        Jitter.Position = Root.position + Vector3.Transform(CenterOfMass, rot);
        // Each set refits the body in the tree; a body moved by code is seldom turned as well.
        if ((Quaternion)Jitter.Orientation != rot) Jitter.Orientation = rot;
        SeenPoseVersion = Root.PoseVersion;
    }

    /// <summary>Writes the simulated pose back to the object without counting it as a teleport.</summary>
    public void WriteBack()
    {
        Quaternion rot = Jitter.Orientation;
        Vector3 pos = Jitter.Position;
        Root.SetWorldPoseFromSimulation(pos - Vector3.Transform(CenterOfMass, rot), rot);
        SeenPoseVersion = Root.PoseVersion;
    }
}

using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.InteropServices;
using Bowling.Engine.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Bowling.Engine.Physics;

/// <summary>
/// The host's rigid-body world. Steps a fixed 1/120 s (two substeps each) from scaled game time, so a time
/// scale of 0 freezes it; single-threaded with the deterministic solver, so the same inputs give the same poses
/// on every run. Before stepping it builds bodies for new colliders and rigid bodies and moves bodies whose
/// objects were moved by code; after stepping it writes poses back and raises trigger-enter and
/// collision-enter on the objects involved.
/// </summary>
public sealed class PhysicsSystem : EngineSystem
{
    /// <summary>Duration of one physics step in seconds of game time.</summary>
    public const float DefaultTimeStep = 1f / 120f;

    /// <summary>
    /// Speed in units per second above which a continuous body is swept. Below it a body moves under
    /// 2 cm per step, less than the thinnest thing it could pass through.
    /// </summary>
    public const float SweepSpeed = 2f;

    // A frame longer than this many steps (a quarter second) drops the rest rather than spiral (a stall,
    // a debugger pause). Slow fixed frames, down to four a second, still get all their steps.
    private const int MaxStepsPerFrame = 30;

    // A trigger overlap that goes unseen for this many steps in a row has ended. Resting contacts can
    // flicker for a step without really separating.
    private const int ExitGraceSteps = 2;

    // A contact that ends and starts again within this many steps is the same contact (a swept body's
    // predicted contact, a small bounce on landing, a rolling ball's chatter).
    private const int ContactGraceSteps = 12;

    private readonly EngineContext _context;
    private readonly World _world;
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<PhysicsBody> _moving = new();
    private readonly List<Collider> _pendingColliders = new();
    private readonly List<Rigidbody> _pendingBodies = new();
    private readonly List<PhysicsBody> _dirtyBodies = new();
    private readonly List<Rigidbody> _sleepRequests = new();
    private readonly Dictionary<(ulong, ulong), (Collider A, Collider B)> _seenOverlaps = new();
    private readonly Dictionary<(ulong, ulong), ActiveOverlap> _activeOverlaps = new();
    private readonly List<(ulong, ulong)> _endedOverlaps = new();
    // Solid contacts by shape pair: -1 while touching, else the step at which the contact ended.
    private readonly Dictionary<(ulong, ulong), long> _contacts = new();
    private readonly List<PendingEvent> _events = new();
    private readonly List<Component> _deliverBuffer = new();
    private readonly List<IDynamicTreeProxy> _queryBuffer = new();
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly Action<Arbiter> _beginCollide;
    private readonly Action<Arbiter> _endCollide;
    private readonly Action<Component> _raiseTrigger;
    private readonly Action<Component> _raiseCollision;
    private double _accumulator;
    private int _rayMask;
    private Collider? _eventCollider;
    private Collision? _eventCollision;

    public PhysicsSystem(EngineContext context, float fixedTimeStep = DefaultTimeStep, int substeps = 2)
    {
        _context = context;
        FixedTimeStep = fixedTimeStep;
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = Math.Max(1, substeps),
            SolverIterations = (6, 4),
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        _world.NarrowPhaseFilter = new OverlapRecorder(this);
        _world.BroadPhaseFilter = new PairFilter(this);
        ShrinkPairTable(_world.DynamicTree);
        _rayPre = RayAccepts;
        _beginCollide = OnBeginCollide;
        _endCollide = OnEndCollide;
        _raiseTrigger = c => c.OnTriggerEnter(_eventCollider!);
        _raiseCollision = c => c.OnCollisionEnter(_eventCollision!);
    }

    // A lane has a few hundred candidate pairs at most. The tree's pair table starts at 16384 slots and the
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

    /// <summary>Adds a physics system to the host unless it has one; returns the host's system.</summary>
    public static PhysicsSystem Install(EngineContext context) =>
        context.Find<PhysicsSystem>() ?? context.AddSystem(new PhysicsSystem(context));

    internal static PhysicsSystem? For(EngineContext context) => context.Find<PhysicsSystem>();

    internal HullShapeCache HullShapes { get; } = new();

    /// <summary>Size and fill of the world's table of candidate pairs (tests of its start size).</summary>
    internal (int Slots, int Pairs) PairTable => _world.DynamicTree.HashSetInfo;

    /// <summary>Seconds of game time per physics step.</summary>
    public float FixedTimeStep { get; }

    /// <summary>Physics steps taken since the host started.</summary>
    public long StepCount { get; private set; }

    /// <summary>Bodies in the world (static colliders count one each).</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>
    /// Height below which a body has left the world: it is removed and logged rather than simulated on.
    /// Scene data (the lowest floor of the scene); no limit by default.
    /// </summary>
    public float FallLimit { get; set; } = float.NegativeInfinity;

    /// <summary>Bodies removed since the host started because they fell below <see cref="FallLimit"/>.</summary>
    public int FellOutOfWorld { get; private set; }

    /// <summary>Raised with each object removed for falling below <see cref="FallLimit"/>, before it goes.</summary>
    public event Action<GameObject>? FellOut;

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    public override void Simulate(float scaledDeltaTime)
    {
        Prepare();
        if (!(scaledDeltaTime > 0f)) return;
        _accumulator += scaledDeltaTime;
        var steps = 0;
        // The tolerance keeps two 1/120 s steps in a 1/60 s frame despite rounding.
        while (_accumulator >= FixedTimeStep - 1e-7 && steps < MaxStepsPerFrame)
        {
            StepOnce();
            _accumulator -= FixedTimeStep;
            steps++;
        }
        if (steps == MaxStepsPerFrame && _accumulator > FixedTimeStep) _accumulator = 0;
        if (_accumulator < 0) _accumulator = 0;
        if (steps == 0) return;
        WriteBack();
        RemoveFallen();
        DeliverEvents();
    }

    /// <summary>Steps the world once right now (benchmarks and tests of the step itself).</summary>
    public void StepNow()
    {
        Prepare();
        StepOnce();
        WriteBack();
        RemoveFallen();
        DeliverEvents();
    }

    public override void Shutdown() => _world.Dispose();

    /// <summary>The first collider along a ray (see <see cref="Physics.Raycast(Vector3, Vector3, out RaycastHit, float, int)"/>).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        var lengthSq = direction.LengthSquared();
        if (!(lengthSq > 1e-12f) || !(maxDistance > 0f)) return false;
        Prepare();
        var dir = direction / MathF.Sqrt(lengthSq);
        _rayMask = layerMask;
        var max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!_world.DynamicTree.RayCast(origin, dir, max, _rayPre, null, out var proxy, out var normal, out var lambda))
            return false;
        if (proxy is not RigidBodyShape shape || !TryOwner(shape, out var collider)) return false;
        hit.collider = collider;
        hit.distance = lambda;
        hit.point = origin + dir * lambda;
        hit.normal = normal;
        return true;
    }

    private bool RayAccepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !TryOwner(shape, out var c)) return false;
        var layer = c.gameObject.layer;
        return layer is >= 0 and < 32 && (_rayMask & (1 << layer)) != 0;
    }

    // ---- registration (components call these from their enable and disable steps) ----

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

    internal void Log(string line) => _context.Log.Line(line);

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
            if (_sleepRequests[i].Body is not { Removed: false } b || b.Jitter.MotionType != MotionType.Dynamic) continue;
            b.Jitter.Velocity = JVector.Zero;
            b.Jitter.AngularVelocity = JVector.Zero;
            b.Jitter.SetActivationState(false);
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
        _endedOverlaps.Clear();
        foreach (var key in _activeOverlaps.Keys)
            if (key.Item1 == id || key.Item2 == id) _endedOverlaps.Add(key);
        foreach (var key in _endedOverlaps) _activeOverlaps.Remove(key);
        _endedOverlaps.Clear();
        foreach (var key in _contacts.Keys)
            if (key.Item1 == id || key.Item2 == id) _endedOverlaps.Add(key);
        foreach (var key in _endedOverlaps) _contacts.Remove(key);
        _endedOverlaps.Clear();
    }

    // ---- stepping ----

    private void StepOnce()
    {
        var dt = FixedTimeStep;
        for (var i = 0; i < _moving.Count; i++)
        {
            var b = _moving[i];
            var rb = b.Rigidbody!;
            if (rb.PendingForce != Vector3.Zero)
            {
                // The continuous force acts over exactly this step: its impulse is F times the step.
                if (b.Jitter.MotionType == MotionType.Dynamic)
                {
                    b.Jitter.Velocity += (JVector)(rb.PendingForce * (dt / rb.mass));
                    b.Wake();
                }
                rb.PendingForce = Vector3.Zero;
            }
            b.UpdateSweep();
        }
        _seenOverlaps.Clear();
        // With every body asleep and none woken, the world's step would only walk its tables.
        if (_woken || _world.RigidBodies.ActiveCount > 0) _world.Step(dt, false);
        _woken = false;
        FindKinematicOverlaps();
        UpdateOverlaps();
        ExpireContacts();
        StepCount++;
    }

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
        _eventCollision = null;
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
            // Nobody here handles contacts: spare the event its allocation.
            if (!Hears(go, collisions: true)) return;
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

    private struct ActiveOverlap
    {
        public Collider A;
        public Collider B;
        public int Missing;
    }

    private readonly record struct PendingEvent(bool Trigger, Collider A, Collider B, Vector3 RelativeVelocity);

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

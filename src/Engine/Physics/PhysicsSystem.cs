using System.Numerics;
using Bowling.Engine.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Bowling.Engine.Physics;

/// <summary>
/// The host's rigid-body world. Steps a fixed 1/120 s (two substeps each) from scaled game time, so a time
/// scale of 0 freezes it; single-threaded with the deterministic solver, so the same inputs give the same poses
/// on every run. Before stepping it builds bodies for new colliders and rigid bodies and moves bodies whose
/// objects were moved by code; after stepping it writes poses back and raises trigger-enter and
/// collision-enter on the objects involved.
/// </summary>
public sealed partial class PhysicsSystem : EngineSystem
{
    /// <summary>Duration of one physics step in seconds of game time.</summary>
    public const float DefaultTimeStep = 1f / 120f;

    /// <summary>
    /// Speed in units per second above which a continuous body is swept. Below it a body moves under
    /// 2 cm per step, less than the thinnest thing it could pass through.
    /// </summary>
    public const float SweepSpeed = 2f;

    /// <summary>
    /// Seconds a body must stay below the library's sleep speeds before it sleeps. The library waits a full second;
    /// pins that have come to rest in the pit or on the deck were simulated that long for nothing, which was the
    /// most expensive part of every throw. A body that can be that slow for longer while it still moves on (a pin
    /// tipping through its balance point) sets a longer <see cref="Rigidbody.sleepDelay"/> of its own.
    /// </summary>
    public const float SleepDelay = 0.4f;

    // A frame longer than this many steps (a quarter second) drops the rest rather than spiral (a stall,
    // a debugger pause). Slow fixed frames, down to four a second, still get all their steps.
    private const int MaxStepsPerFrame = 30;

    // A trigger overlap that goes unseen for this many steps in a row has ended. Resting contacts can
    // flicker for a step without really separating.
    private const int ExitGraceSteps = 2;

    // A contact that ends and starts again within this many steps is the same contact (a swept body's
    // predicted contact, a small bounce on landing, a rolling sphere's chatter).
    private const int ContactGraceSteps = 12;

    private readonly EngineContext _context;
    private readonly World _world;
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<PhysicsBody> _moving = new();
    private readonly List<Collider> _pendingColliders = new();
    private readonly List<Rigidbody> _pendingBodies = new();
    private readonly List<PhysicsBody> _dirtyBodies = new();
    private readonly List<Rigidbody> _sleepRequests = new();
    // Trigger overlaps by shape pair: where each sits in the list, which the steps walk.
    private readonly Dictionary<(ulong, ulong), int> _overlapIndex = new();
    private readonly List<ActiveOverlap> _overlaps = new();
    private readonly List<(ulong, ulong)> _forget = new();
    // Solid contacts by shape pair: -1 while touching, else the step at which the contact ended.
    private readonly Dictionary<(ulong, ulong), long> _contacts = new();
    // Contacts that ended and may yet start again within the grace.
    private readonly List<(ulong, ulong)> _endingContacts = new();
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
    private Collision _eventCollision;

    public PhysicsSystem(EngineContext context, float fixedTimeStep = DefaultTimeStep, int substeps = 2)
    {
        _context = context;
        FixedTimeStep = fixedTimeStep;
        SolverWarmUp.Start();
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = Math.Max(1, substeps),
            SolverIterations = (6, 4),
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        _world.NarrowPhaseFilter = new OverlapRecorder(this);
        _world.BroadPhaseFilter = new PairFilter(this);
        _resizePairTable = FindPairTableResize(_world.DynamicTree);
        FitPairTable();
        _rayPre = RayAccepts;
        _beginCollide = OnBeginCollide;
        _endCollide = OnEndCollide;
        _raiseTrigger = c => c.OnTriggerEnter(_eventCollider!);
        _raiseCollision = c => c.OnCollisionEnter(_eventCollision);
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

    /// <summary>Steps in which the world simulated anything; the others found every body at rest and skipped it.</summary>
    public long SimulatedSteps { get; private set; }

    /// <summary>Bodies the world simulates in the next step (awake dynamic and kinematic bodies).</summary>
    public int ActiveBodyCount => _world.RigidBodies.ActiveCount;

    /// <summary>Bodies the library holds, those kept out of play included (tests that nothing is left behind).</summary>
    internal int WorldBodies => _world.RigidBodies.Count;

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

    internal void Log(string line) => _context.Log.Line(line);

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
        // With every body asleep and none woken, the world's step would only walk its tables.
        if (_woken || _world.RigidBodies.ActiveCount > 0)
        {
            _world.DynamicTree.EnableAutomaticOptimization = _world.RigidBodies.ActiveCount >= BusyBodies;
            _world.Step(dt, false);
            FitPairTable();
            SimulatedSteps++;
        }
        _woken = false;
        FindKinematicOverlaps();
        UpdateOverlaps();
        ExpireContacts();
        StepCount++;
    }
}

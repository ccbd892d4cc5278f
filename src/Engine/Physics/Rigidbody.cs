using System.Numerics;
using Bowling.Engine.Core;

namespace Bowling.Engine.Physics;

/// <summary>
/// Makes an object a simulated body. Colliders on the object and on its children belong to it; its origin is
/// the object's transform (the centre of mass is found from the solid colliders). A kinematic body is moved
/// only by code (set the transform or call <see cref="MovePosition"/>); gravity, forces and contacts leave it alone.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private CollisionDetectionMode _detection;
    private Vector3? _centerOfMass;
    private float _sleepDelay = PhysicsSystem.SleepDelay;

    internal PhysicsBody? Body;

    // The body kept out of play while this component is switched off.
    internal PhysicsBody? ParkedBody;

    /// <summary>Mass in kilograms (positive).</summary>
    public float mass
    {
        get => _mass;
        set
        {
            var m = MathF.Max(value, 1e-6f);
            if (m == _mass) return;
            _mass = m;
            Body?.MarkShapesDirty();
        }
    }

    /// <summary>Moved only by code. Switching either way clears the velocities, so a released body starts at rest.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            _velocity = Vector3.Zero;
            _angularVelocity = Vector3.Zero;
            Body?.ApplyMotion();
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set { _useGravity = value; Body?.ApplySettings(); }
    }

    /// <summary>Linear damping per second of simulated time (0: none; a rolling sphere keeps rolling with 0).</summary>
    public float drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); Body?.ApplySettings(); }
    }

    /// <summary>Angular damping per second of simulated time.</summary>
    public float angularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); Body?.ApplySettings(); }
    }

    /// <summary>
    /// Seconds the body must stay below the sleep speeds before it sleeps. A body that can balance on an edge
    /// needs about a second: tipping through its balance point it moves slower than those speeds for longer than
    /// the short default, and would fall asleep tilted in mid-fall.
    /// </summary>
    public float sleepDelay
    {
        get => _sleepDelay;
        set { _sleepDelay = MathF.Max(0f, value); Body?.ApplySettings(); }
    }

    /// <summary>Continuous sweeps for fast, small bodies; leave slow bodies and static scenery discrete.</summary>
    public CollisionDetectionMode collisionDetectionMode
    {
        get => _detection;
        set { _detection = value; Body?.ApplySettings(); }
    }

    /// <summary>
    /// Centre of mass in the object's own axes. Found from the volume of the solid colliders until set; set it
    /// where the mass is not spread evenly (a bottle is heavier low down than its outline says).
    /// </summary>
    public Vector3 centerOfMass
    {
        get => Body?.CenterOfMass ?? _centerOfMass ?? Vector3.Zero;
        set
        {
            _centerOfMass = value;
            Body?.MarkShapesDirty();
        }
    }

    /// <summary>Goes back to the centre of mass found from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _centerOfMass = null;
        Body?.MarkShapesDirty();
    }

    internal Vector3? CenterOfMassOverride => _centerOfMass;

    /// <summary>World velocity in units per second.</summary>
    public Vector3 velocity
    {
        get => Body is { } b ? (Vector3)b.Jitter.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (Body is { } b) { b.Jitter.Velocity = value; b.Wake(); }
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 angularVelocity
    {
        get => Body is { } b ? (Vector3)b.Jitter.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is { } b) { b.Jitter.AngularVelocity = value; b.Wake(); }
        }
    }

    /// <summary>World position of the body's object.</summary>
    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    /// <summary>World rotation of the body's object.</summary>
    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    /// <summary>Moves the body to a world position before the next step (a teleport).</summary>
    public void MovePosition(Vector3 worldPosition) => transform.position = worldPosition;

    /// <summary>Turns the body to a world rotation before the next step (a teleport).</summary>
    public void MoveRotation(Quaternion worldRotation) => transform.rotation = worldRotation;

    /// <summary>True while the simulation has put the body to rest (it wakes on contact or when pushed).</summary>
    public bool IsSleeping() => Body is { } b && !b.Jitter.IsActive;

    public void WakeUp() => Body?.Wake();

    /// <summary>
    /// Puts the body to rest before the next step: no velocity, and no simulation until something touches
    /// or pushes it. For objects set down exactly where they stand, which need no settling, and kinematic
    /// bodies put aside (those sleep until code moves them).
    /// </summary>
    public void Sleep()
    {
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        PhysicsSystem.For(gameObject.Context)?.RequestSleep(this);
    }

    /// <summary>
    /// Builds the body now, for an object made ahead of its use and switched off: kept out of play, it comes into
    /// play when the object is switched on without anything being built then. Does nothing once the body exists
    /// or while the object is in play.
    /// </summary>
    public void BuildAhead() => PhysicsSystem.For(gameObject.Context)?.BuildOutOfPlay(this);

    /// <summary>
    /// Adds a world-space force. <see cref="ForceMode.Force"/> (the default) acts over exactly the next physics
    /// step: the velocity changes by force × step duration / mass. Kinematic bodies ignore forces.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingForce += force * _mass; break;
            case ForceMode.Impulse: velocity += force / _mass; break;
            case ForceMode.VelocityChange: velocity += force; break;
        }
        Body?.Wake();
    }

    /// <summary>Adds a force given in the body's own axes: the body's rotation turns it.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, transform.rotation), mode);

    /// <summary>Sum of continuous forces waiting for the next step.</summary>
    internal Vector3 PendingForce;

    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    protected internal override void OnEnable() => PhysicsSystem.For(gameObject.Context)?.RigidbodyChanged(this);

    protected internal override void OnDisable() => PhysicsSystem.For(gameObject.Context)?.RigidbodyChanged(this);

    // A body kept out of play while switched off goes for good with the component.
    protected internal override void OnDestroy()
    {
        if (ParkedBody is not null) PhysicsSystem.For(gameObject.Context)?.RigidbodyChanged(this);
    }
}

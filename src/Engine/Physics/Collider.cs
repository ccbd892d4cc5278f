using System.Numerics;
using Bowling.Engine.Core;
using Jitter2.Collision.Shapes;

namespace Bowling.Engine.Physics;

/// <summary>
/// A shape of a body. It belongs to the nearest <see cref="Rigidbody"/> on its object or a parent; without one
/// it is static (it follows its transform when code moves it). A trigger collider pushes nothing and reports
/// overlaps through <see cref="Component.OnTriggerEnter"/>.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;
    private PhysicMaterial? _material;

    /// <summary>Pushes nothing; raises trigger-enter on both objects when another collider starts to overlap it.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; ShapeChanged(); } }
    }

    /// <summary>Offset of the shape in the object's own axes (scaled with the object).</summary>
    public Vector3 center
    {
        get => _center;
        set { if (_center != value) { _center = value; ShapeChanged(); } }
    }

    /// <summary>Friction and bounciness, shared by reference; null uses <see cref="PhysicMaterial.DefaultFriction"/> and no bounce.</summary>
    public PhysicMaterial? material
    {
        get => _material;
        set { _material = value; ShapeChanged(); }
    }

    /// <summary>Alias of <see cref="material"/>, as many scenes call it.</summary>
    public PhysicMaterial? sharedMaterial
    {
        get => material;
        set => material = value;
    }

    /// <summary>The body this collider belongs to, or null while it is static (or not yet simulated).</summary>
    public Rigidbody? attachedRigidbody => Body?.Rigidbody;

    internal PhysicsBody? Body;
    internal RigidBodyShape? Shape;

    // Its size, place in the body or material changed since its shape was made.
    internal bool ShapeStale;

    // Put back on its body with the shape it had, which needs no rebuilding.
    internal bool Reattached;

    // Whether a component of its object handles trigger-enter and collision-enter, as of the object's component
    // list version: the pair checks of every step ask.
    internal int HearsVersion = -1;
    internal bool HearsTriggers;
    internal bool HearsCollisions;
    // The tags its trigger handlers act on, null for every tag.
    internal string[]? HearsTags;

    /// <summary>The shape in the object's own axes, scale applied, without the center offset; null if it has no volume.</summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 scale);

    /// <summary>Call after a size changes so the body is rebuilt before the next step or query.</summary>
    protected void ShapeChanged()
    {
        ShapeStale = true;
        if (gameObject is not null && EnabledCalled) PhysicsSystem.For(gameObject.Context)?.ColliderChanged(this);
    }

    protected internal override void OnEnable() => PhysicsSystem.For(gameObject.Context)?.ColliderChanged(this);

    protected internal override void OnDisable() => PhysicsSystem.For(gameObject.Context)?.ColliderChanged(this);

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    internal static float AtLeast(float v) => MathF.Max(v, 1e-4f);
}

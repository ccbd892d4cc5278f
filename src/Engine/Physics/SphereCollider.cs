using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Bowling.Engine.Physics;

/// <summary>A sphere; a scaled object scales it by its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; ShapeChanged(); } }
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale) =>
        new SphereShape(AtLeast(_radius * MaxAbs(MaxAbs(scale.X, scale.Y), scale.Z)));
}

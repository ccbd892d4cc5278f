/*
 * Builds a capsule shape from a radius and height; a setter given a different value calls
 * ShapeChanged, an equal one does nothing.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Bowling.Engine.Physics;

/// <summary>A capsule along the object's y axis; <see cref="height"/> includes both rounded ends.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; ShapeChanged(); } }
    }

    public float height
    {
        get => _height;
        set { if (_height != value) { _height = value; ShapeChanged(); } }
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        var r = AtLeast(_radius * MaxAbs(scale.X, scale.Z));
        var h = _height * MathF.Abs(scale.Y);
        // CapsuleShape takes only the straight part's length: the defaults at scale 1 give 2 - 2 *
        // 0.5 = 1, and a height below the diameter gives 0, a sphere.
        return new CapsuleShape(r, MathF.Max(0f, h - 2f * r));
    }
}

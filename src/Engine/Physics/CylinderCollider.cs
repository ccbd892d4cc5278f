/*
 * Builds a cylinder shape from a radius and height, calling ShapeChanged only when a setter
 * receives a different value.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Bowling.Engine.Physics;

/// <summary>A cylinder along the object's y axis, centred on the object (plus <see cref="Collider.center"/>).</summary>
public sealed class CylinderCollider : Collider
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

    /// <summary>
    /// CylinderShape takes height first. Its section stays round, so the larger of the x and z
    /// scales wins: the default radius at scale (2, 1, 3) becomes 1.5.
    /// </summary>
    internal override RigidBodyShape? CreateShape(Vector3 scale) =>
        new CylinderShape(AtLeast(_height * MathF.Abs(scale.Y)), AtLeast(_radius * MaxAbs(scale.X, scale.Z)));
}

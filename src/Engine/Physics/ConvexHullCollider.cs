using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Bowling.Engine.Physics;

/// <summary>
/// The convex hull of a set of points in the object's own axes (interior points are allowed). Concave
/// outlines collide as their hull, so draw the real profile and collide with this.
/// </summary>
public sealed class ConvexHullCollider : Collider
{
    private Vector3[] _points = Array.Empty<Vector3>();

    /// <summary>Hull points in the object's own axes; at least four that span a volume. The array is copied.</summary>
    public Vector3[] points
    {
        get => _points;
        set { _points = value is null ? Array.Empty<Vector3>() : (Vector3[])value.Clone(); ShapeChanged(); }
    }

    /// <summary>
    /// Points of a solid of revolution about the y axis: each profile point (radius, height) turned through
    /// <paramref name="segments"/> even steps. A point of radius 0 gives one point on the axis.
    /// </summary>
    public static Vector3[] Lathe(ReadOnlySpan<Vector2> profile, int segments = 16)
    {
        segments = Math.Max(3, segments);
        var list = new List<Vector3>(profile.Length * segments);
        foreach (var p in profile)
        {
            if (p.X <= 0f)
            {
                list.Add(new Vector3(0f, p.Y, 0f));
                continue;
            }
            for (var i = 0; i < segments; i++)
            {
                var a = 2f * MathF.PI * i / segments;
                list.Add(new Vector3(p.X * MathF.Cos(a), p.Y, p.X * MathF.Sin(a)));
            }
        }
        return list.ToArray();
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        if (_points.Length < 4) return null;
        var cache = gameObject is null ? null : PhysicsSystem.For(gameObject.Context)?.HullShapes;
        return cache is null ? Build(_points, scale) : cache.Get(_points, scale, Build);
    }

    private static RigidBodyShape? Build(Vector3[] points, Vector3 scale)
    {
        var verts = new JVector[points.Length];
        for (var i = 0; i < verts.Length; i++) verts[i] = points[i] * scale;
        // Lathe points (a turned solid) get a support lookup per ring instead of over every point.
        return (RigidBodyShape?)LatheHullShape.TryCreate(verts) ?? new PointCloudShape(verts);
    }
}

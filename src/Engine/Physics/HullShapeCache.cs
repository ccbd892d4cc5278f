using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Bowling.Engine.Physics;

/// <summary>
/// Hull shapes already built, by their points and scale. Working out a hull's mass and inertia takes about half a
/// millisecond, and a scene that sets out the same objects again and again asks for the same hulls, so later requests get a copy that
/// shares the first one's data.
/// </summary>
internal sealed class HullShapeCache
{
    // Distinct hulls in a game are few; the bound only guards against a scene that keeps rescaling one.
    private const int MaxEntries = 64;

    private readonly Dictionary<Key, RigidBodyShape> _shapes = new();

    public RigidBodyShape? Get(Vector3[] points, Vector3 scale, Func<Vector3[], Vector3, RigidBodyShape?> build)
    {
        var probe = new Key(points, scale);
        if (_shapes.TryGetValue(probe, out var found)) return Copy(found);
        var shape = build(points, scale);
        if (shape is null) return null;
        if (_shapes.Count >= MaxEntries) _shapes.Clear();
        // The key keeps its own copy: the caller's array may be edited later.
        _shapes[new Key((Vector3[])points.Clone(), scale)] = shape;
        return Copy(shape);
    }

    private static RigidBodyShape Copy(RigidBodyShape shape) => shape switch
    {
        LatheHullShape lathe => lathe.Clone(),
        PointCloudShape cloud => cloud.Clone(),
        _ => shape,
    };

    private readonly struct Key : IEquatable<Key>
    {
        private readonly Vector3[] _points;
        private readonly Vector3 _scale;
        private readonly int _hash;

        public Key(Vector3[] points, Vector3 scale)
        {
            _points = points;
            _scale = scale;
            var h = new HashCode();
            h.Add(scale);
            foreach (var p in points) h.Add(p);
            _hash = h.ToHashCode();
        }

        public bool Equals(Key other) =>
            _hash == other._hash && _scale == other._scale && _points.AsSpan().SequenceEqual(other._points);

        public override bool Equals(object? obj) => obj is Key k && Equals(k);

        public override int GetHashCode() => _hash;
    }
}

using System.Numerics;
using System.Runtime.Intrinsics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Bowling.Engine.Physics;

/// <summary>
/// The hull of a solid of revolution made by <see cref="ConvexHullCollider.Lathe"/>: the same points and the
/// same mass, inertia and bounds as a plain point cloud, but its support point is found per ring instead of
/// over every point. The best angle is the same on every ring, so a lookup costs one pass over the segments
/// and one over the rings.
/// </summary>
internal sealed class LatheHullShape : RigidBodyShape
{
    private readonly PointCloudShape _cloud;
    private readonly JVector[] _points;
    private readonly float[] _cos;
    private readonly float[] _sin;
    // Per ring: first point, radius and height; rings of radius 0 are single points on the axis.
    private readonly int[] _ringStart;
    private readonly float[] _ringRadius;
    private readonly float[] _ringHeight;
    // The same tables padded to whole vectors of eight with copies of their first entry, which tie with it and so
    // never win over it: the vector search finds the same first best entry as the plain loop, bit for bit.
    private readonly float[] _cosPadded;
    private readonly float[] _sinPadded;
    private readonly float[] _radiusPadded;
    private readonly float[] _heightPadded;

    private LatheHullShape(JVector[] points, int segments, List<int> starts, List<float> radii, List<float> heights)
    {
        _points = points;
        _cloud = new PointCloudShape(points);
        _cos = new float[segments];
        _sin = new float[segments];
        for (var i = 0; i < segments; i++)
        {
            var a = 2f * MathF.PI * i / segments;
            _cos[i] = MathF.Cos(a);
            _sin[i] = MathF.Sin(a);
        }
        _ringStart = starts.ToArray();
        _ringRadius = radii.ToArray();
        _ringHeight = heights.ToArray();
        _cosPadded = Padded(_cos);
        _sinPadded = Padded(_sin);
        _radiusPadded = Padded(_ringRadius);
        _heightPadded = Padded(_ringHeight);
    }

    private static float[] Padded(float[] values)
    {
        var padded = new float[(values.Length + 7) / 8 * 8];
        values.CopyTo(padded, 0);
        for (var i = values.Length; i < padded.Length; i++) padded[i] = values[0];
        return padded;
    }

    private LatheHullShape(LatheHullShape other)
    {
        _cloud = other._cloud;
        _points = other._points;
        _cos = other._cos;
        _sin = other._sin;
        _ringStart = other._ringStart;
        _ringRadius = other._ringRadius;
        _ringHeight = other._ringHeight;
        _cosPadded = other._cosPadded;
        _sinPadded = other._sinPadded;
        _radiusPadded = other._radiusPadded;
        _heightPadded = other._heightPadded;
    }

    /// <summary>Another shape of the same hull for another body; the data is shared, nothing is worked out again.</summary>
    public LatheHullShape Clone() => new(this);

    /// <summary>The lathe shape when the points are rings of one segment count as the lathe makes them, else null.</summary>
    public static LatheHullShape? TryCreate(JVector[] points)
    {
        var starts = new List<int>();
        var radii = new List<float>();
        var heights = new List<float>();
        var segments = 0;
        var i = 0;
        while (i < points.Length)
        {
            var p = points[i];
            if (p.X == 0f && p.Z == 0f)
            {
                starts.Add(i);
                radii.Add(0f);
                heights.Add(p.Y);
                i++;
                continue;
            }
            // A ring starts at angle 0 on +x and runs on at one height.
            if (!(p.X > 0f) || p.Z != 0f) return null;
            var n = 1;
            while (i + n < points.Length && points[i + n].Y == p.Y && !(points[i + n].Z == 0f && points[i + n].X > 0f)) n++;
            if (n < 3 || (segments != 0 && n != segments)) return null;
            segments = n;
            var r = p.X;
            for (var k = 0; k < n; k++)
            {
                var a = 2f * MathF.PI * k / n;
                var q = points[i + k];
                if (MathF.Abs(q.X - r * MathF.Cos(a)) > 1e-5f * r || MathF.Abs(q.Z - r * MathF.Sin(a)) > 1e-5f * r) return null;
            }
            starts.Add(i);
            radii.Add(r);
            heights.Add(p.Y);
            i += n;
        }
        if (segments == 0) return null;
        return new LatheHullShape(points, segments, starts, radii, heights);
    }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        // Called several times per pair and step for every pin: most of the narrow phase's time.
        if (Vector256.IsHardwareAccelerated && _cosPadded.Length <= 16 && _radiusPadded.Length <= 32)
        {
            var bestAngle = FirstMax(_cosPadded, Vector256.Create(direction.X), _sinPadded, Vector256.Create(direction.Z), out var reachAt);
            var bestRing = FirstMax(_radiusPadded, Vector256.Create(reachAt), _heightPadded, Vector256.Create(direction.Y), out _);
            result = _points[_ringRadius[bestRing] == 0f ? _ringStart[bestRing] : _ringStart[bestRing] + bestAngle];
            return;
        }
        // The angle whose ring point reaches furthest along the direction's horizontal part.
        var best = 0;
        var reach = float.MinValue;
        for (var i = 0; i < _cos.Length; i++)
        {
            var c = _cos[i] * direction.X + _sin[i] * direction.Z;
            if (c > reach)
            {
                reach = c;
                best = i;
            }
        }
        var pick = 0;
        var max = float.MinValue;
        for (var k = 0; k < _ringStart.Length; k++)
        {
            var r = _ringRadius[k];
            var d = r * reach + _ringHeight[k] * direction.Y;
            if (d > max)
            {
                max = d;
                pick = r == 0f ? _ringStart[k] : _ringStart[k] + best;
            }
        }
        result = _points[pick];
    }

    /// <summary>The first index of the largest a[i] * x + b[i] * y over padded tables (up to 32 entries), and that value.</summary>
    private static int FirstMax(float[] a, Vector256<float> x, float[] b, Vector256<float> y, out float max)
    {
        // Blocks past the table's end repeat its first block, which cannot come before it.
        var blocks = a.Length / 8;
        var v0 = Vector256.Create(a, 0) * x + Vector256.Create(b, 0) * y;
        var v1 = blocks > 1 ? Vector256.Create(a, 8) * x + Vector256.Create(b, 8) * y : v0;
        var v2 = blocks > 2 ? Vector256.Create(a, 16) * x + Vector256.Create(b, 16) * y : v0;
        var v3 = blocks > 3 ? Vector256.Create(a, 24) * x + Vector256.Create(b, 24) * y : v0;
        var top = Vector256.Max(Vector256.Max(v0, v1), Vector256.Max(v2, v3));
        var half = Vector128.Max(top.GetLower(), top.GetUpper());
        half = Vector128.Max(half, Vector128.Shuffle(half, Vector128.Create(2, 3, 0, 1)));
        half = Vector128.Max(half, Vector128.Shuffle(half, Vector128.Create(1, 0, 3, 2)));
        max = half.ToScalar();
        var all = Vector256.Create(max);
        var mask = Vector256.Equals(v0, all).ExtractMostSignificantBits();
        if (mask != 0) return BitOperations.TrailingZeroCount(mask);
        mask = Vector256.Equals(v1, all).ExtractMostSignificantBits();
        if (mask != 0) return 8 + BitOperations.TrailingZeroCount(mask);
        mask = Vector256.Equals(v2, all).ExtractMostSignificantBits();
        if (mask != 0) return 16 + BitOperations.TrailingZeroCount(mask);
        return 24 + BitOperations.TrailingZeroCount(Vector256.Equals(v3, all).ExtractMostSignificantBits());
    }

    public override void GetCenter(out JVector point) => _cloud.GetCenter(out point);

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box) =>
        _cloud.CalculateBoundingBox(orientation, position, out box);

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass) =>
        _cloud.CalculateMassInertia(out inertia, out com, out mass);

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda) =>
        _cloud.LocalRayCast(origin, direction, out normal, out lambda);
}

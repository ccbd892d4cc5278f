/*
 * Builds shapes as closures that return a signed distance, negative inside, for a point in pixels
 * with y pointing down. Primitives capture their measurements, and the combinators wrap other
 * fields, so a composite evaluates its whole tree at each sampled point. Strokes and triangles
 * share SegmentDistance.
 */
namespace Bowling.Game.content;

/// <summary>Signed-distance shapes and their combinations, in pixel units.</summary>
internal static class Shapes
{
    public static ShapeField Circle(float cx, float cy, float r) =>
        (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    /// <summary>An ellipse; the distance is approximate but exact enough for a one-pixel edge.</summary>
    public static ShapeField Ellipse(float cx, float cy, float rx, float ry) => (x, y) =>
    {
        float px = (x - cx) / rx, py = (y - cy) / ry;
        var k0 = MathF.Sqrt(px * px + py * py);
        // At the centre k1 is zero too and the division below would give NaN, so the depth to the
        // nearest edge is returned directly.
        if (k0 < 1e-6f) return -MathF.Min(rx, ry);
        var k1 = MathF.Sqrt(px * px / (rx * rx) + py * py / (ry * ry));
        return k0 * (k0 - 1f) / k1;
    };

    public static ShapeField RoundedBox(float cx, float cy, float halfWidth, float halfHeight, float radius) => (x, y) =>
    {
        // Measures from an inner box shrunk by radius, which is subtracted again at the end. With
        // both half sizes 10 and radius 3, the centre gives q = -7 and a distance of -10.
        var qx = MathF.Abs(x - cx) - halfWidth + radius;
        var qy = MathF.Abs(y - cy) - halfHeight + radius;
        var outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    };

    /// <summary>A stroke from a to b with round caps.</summary>
    public static ShapeField Segment(float ax, float ay, float bx, float by, float halfThickness) => (x, y) =>
        SegmentDistance(x, y, ax, ay, bx, by) - halfThickness;

    /// <summary>A round-capped stroke through a polyline.</summary>
    public static ShapeField Polyline(float[] xy, float halfThickness) => (x, y) =>
    {
        var d = float.MaxValue;
        // Each pass joins one point to the next. With fewer than two points the loop never runs,
        // and the huge distance leaves the shape empty.
        for (var i = 0; i + 3 < xy.Length; i += 2)
            d = MathF.Min(d, SegmentDistance(x, y, xy[i], xy[i + 1], xy[i + 2], xy[i + 3]));
        return d - halfThickness;
    };

    public static ShapeField Triangle(float ax, float ay, float bx, float by, float cx, float cy) => (x, y) =>
    {
        var d = MathF.Min(SegmentDistance(x, y, ax, ay, bx, by),
            MathF.Min(SegmentDistance(x, y, bx, by, cx, cy), SegmentDistance(x, y, cx, cy, ax, ay)));
        var s1 = Side(x, y, ax, ay, bx, by);
        var s2 = Side(x, y, bx, by, cx, cy);
        var s3 = Side(x, y, cx, cy, ax, ay);
        // Accepting all signs positive or all negative lets the corners come in either winding
        // order.
        var inside = (s1 >= 0 && s2 >= 0 && s3 >= 0) || (s1 <= 0 && s2 <= 0 && s3 <= 0);
        return inside ? -d : d;
    };

    /// <summary>
    /// A round-capped arc of a circle, centred on the direction <paramref name="towards"/> (radians,
    /// 0 = +x, pi/2 = down) and spanning <paramref name="halfAngle"/> either side.
    /// </summary>
    public static ShapeField Arc(float cx, float cy, float radius, float halfThickness, float towards, float halfAngle) => (x, y) =>
    {
        var px = x - cx;
        var py = y - cy;
        // Rotate so the arc's middle points along +y.
        var rot = MathF.PI / 2 - towards;
        float c = MathF.Cos(rot), s = MathF.Sin(rot);
        // The arc is now symmetric about +y, so folding x leaves one end to test.
        var rx = MathF.Abs(px * c - py * s);
        var ry = px * s + py * c;
        float sx = MathF.Sin(halfAngle), sy = MathF.Cos(halfAngle);
        // True when the point lies at a wider angle than halfAngle; the nearest spot is then the
        // arc's end, which makes the round cap. Otherwise it is the distance to the full circle.
        var d = sy * rx > sx * ry
            ? MathF.Sqrt((rx - sx * radius) * (rx - sx * radius) + (ry - sy * radius) * (ry - sy * radius))
            : MathF.Abs(MathF.Sqrt(rx * rx + ry * ry) - radius);
        return d - halfThickness;
    };

    public static ShapeField Union(ShapeField a, ShapeField b) => (x, y) => MathF.Min(a(x, y), b(x, y));

    /// <summary>
    /// Negating b swaps its inside and outside, so the maximum keeps what is in a but not in b.
    /// </summary>
    public static ShapeField Subtract(ShapeField a, ShapeField b) => (x, y) => MathF.Max(a(x, y), -b(x, y));

    public static ShapeField Intersect(ShapeField a, ShapeField b) => (x, y) => MathF.Max(a(x, y), b(x, y));

    /// <summary>
    /// Positive grow moves the edge outwards, negative inwards.
    /// </summary>
    public static ShapeField Offset(ShapeField a, float grow) => (x, y) => a(x, y) - grow;

    public static ShapeField Translate(ShapeField a, float dx, float dy) => (x, y) => a(x - dx, y - dy);

    private static float SegmentDistance(float x, float y, float ax, float ay, float bx, float by)
    {
        float pax = x - ax, pay = y - ay, bax = bx - ax, bay = by - ay;
        var len = bax * bax + bay * bay;
        // Clamping holds the nearest point between the ends; a zero-length segment uses h = 0 and
        // acts as a point.
        var h = len > 0 ? Math.Clamp((pax * bax + pay * bay) / len, 0f, 1f) : 0f;
        var dx = pax - bax * h;
        var dy = pay - bay * h;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>
    /// Cross product whose sign tells which side of the line a-b the point is on, zero on the line
    /// itself.
    /// </summary>
    private static float Side(float x, float y, float ax, float ay, float bx, float by) =>
        (bx - ax) * (y - ay) - (by - ay) * (x - ax);
}

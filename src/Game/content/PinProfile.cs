namespace Bowling.Game.content;

/// <summary>
/// The outline of a regulation ten-pin for a lathe: bottom to top, starting and ending on the axis,
/// in metres. <see cref="ConvexOutline"/> fills the neck in, for the collision hull.
/// </summary>
public static class PinProfile
{
    public const float Height = 0.381f;
    public const float MaxRadius = 0.0605f;
    public const float MaxRadiusHeight = 0.1143f;
    public const float NeckRadius = 0.0228f;
    public const float NeckHeight = 0.254f;
    public const float BaseRadius = 0.0254f;

    private const double HeadHeight = 0.3239;
    private const double HeadRadius = 0.0323;

    // Measured stations of the regulation pin from the base up to the widest part of the head.
    private static readonly (double H, double R)[] Stations =
    [
        (0.0000, BaseRadius), (0.0191, 0.0359), (0.0572, 0.0496), (0.0857, 0.0573),
        (MaxRadiusHeight, MaxRadius), (0.1492, 0.0580), (0.1842, 0.0470), (0.2191, 0.0314),
        (0.2381, 0.0250), (NeckHeight, NeckRadius), (0.2762, 0.0238), (0.2985, 0.0290),
        (HeadHeight, HeadRadius),
    ];

    /// <summary>The turned outline with about <paramref name="samples"/> points, neck and all.</summary>
    public static ProfilePoint[] Lathe(int samples = 48)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(samples, 8);
        var body = samples * 3 / 4;
        var cap = samples - body;
        var points = new List<ProfilePoint>(samples + 2) { new(0f, 0f) };
        for (var i = 0; i < body; i++)
        {
            var h = HeadHeight * i / body;
            points.Add(new((float)BodyRadius(h), (float)h));
        }
        // The head is an elliptic dome from its widest ring to the crown.
        for (var i = 0; i <= cap; i++)
        {
            var a = Math.PI / 2 * i / cap;
            var h = HeadHeight + (Height - HeadHeight) * Math.Sin(a);
            var r = HeadRadius * Math.Cos(a);
            points.Add(new(i == cap ? 0f : (float)r, i == cap ? Height : (float)h));
        }
        return points.ToArray();
    }

    /// <summary>The convex hull of the outline (neck filled in), bottom to top, on the axis at both ends.</summary>
    public static ProfilePoint[] ConvexOutline(int samples = 48)
    {
        var lathe = Lathe(samples);
        // Walk up the right side keeping only left turns: the hull of a half-outline.
        var hull = new List<ProfilePoint>();
        foreach (var p in lathe)
        {
            while (hull.Count >= 2 && Cross(hull[^2], hull[^1], p) <= 0) hull.RemoveAt(hull.Count - 1);
            hull.Add(p);
        }
        if (hull[0] != new ProfilePoint(0f, 0f)) hull.Insert(0, new(0f, 0f));
        return hull.ToArray();
    }

    /// <summary>Radius of the outline at a height, 0 outside the pin.</summary>
    public static float RadiusAt(float height)
    {
        if (height < 0f || height > Height) return 0f;
        if (height <= HeadHeight) return (float)BodyRadius(height);
        var s = (height - HeadHeight) / (Height - HeadHeight);
        return (float)(HeadRadius * Math.Sqrt(Math.Max(0, 1 - s * s)));
    }

    private static double BodyRadius(double h)
    {
        var i = 0;
        while (i < Stations.Length - 2 && h > Stations[i + 1].H) i++;
        var p0 = Stations[Math.Max(0, i - 1)];
        var p1 = Stations[i];
        var p2 = Stations[i + 1];
        var p3 = Stations[Math.Min(Stations.Length - 1, i + 2)];
        var t = (h - p1.H) / (p2.H - p1.H);
        // Catmull-Rom over uneven spacing: tangents scaled to each interval.
        var dt = p2.H - p1.H;
        var m1 = (p2.R - p0.R) / Math.Max(1e-9, p2.H - p0.H) * dt;
        var m2 = (p3.R - p1.R) / Math.Max(1e-9, p3.H - p1.H) * dt;
        if (i == Stations.Length - 2) m2 = 0; // widest ring of the head: flat
        double t2 = t * t, t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * p1.R + (t3 - 2 * t2 + t) * m1 + (-2 * t3 + 3 * t2) * p2.R + (t3 - t2) * m2;
    }

    // Positive when a-b-c turns away from the axis side (keeps the outer chain going up the right side).
    private static float Cross(ProfilePoint a, ProfilePoint b, ProfilePoint c) =>
        (b.Radius - a.Radius) * (c.Height - a.Height) - (b.Height - a.Height) * (c.Radius - a.Radius);
}

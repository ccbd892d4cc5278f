/*
 * Checks the pin's outline against fixed measurements, and its convex version against the outline.
 * Both are lists of radius and height points running from base to crown, built once and shared by
 * the tests. A local interpolation gives the convex radius at any height, so the two can be
 * compared although their points differ.
 */
using Bowling.Game.content;

namespace Bowling.Game.Tests.content;

public class PinProfileTests
{
    private static readonly ProfilePoint[] Lathe = PinProfile.Lathe();
    private static readonly ProfilePoint[] Hull = PinProfile.ConvexOutline();

    [Fact]
    public void Lathe_runs_from_base_to_crown_on_the_axis()
    {
        Assert.Equal(new ProfilePoint(0f, 0f), Lathe[0]);
        Assert.Equal(new ProfilePoint(0f, PinProfile.Height), Lathe[^1]);
        Assert.Equal(0.0254f, Lathe[1].Radius, 3);
        // Equal heights are allowed, because the flat base has points that differ only in radius.
        for (var i = 1; i < Lathe.Length; i++) Assert.True(Lathe[i].Height >= Lathe[i - 1].Height);
        // No kinks: neighbouring radii change gently.
        for (var i = 2; i < Lathe.Length - 1; i++) Assert.True(Math.Abs(Lathe[i].Radius - Lathe[i - 1].Radius) < 0.01f);
    }

    [Theory]
    [InlineData(0.0f, 0.0254f)]
    [InlineData(0.1143f, 0.0605f)]
    [InlineData(0.254f, 0.0228f)]
    [InlineData(0.3239f, 0.0323f)]
    [InlineData(0.381f, 0.0f)]
    public void Radii_match_the_regulation_pin(float height, float radius) =>
        Assert.Equal(radius, PinProfile.RadiusAt(height), 3);

    [Fact]
    public void Widest_and_narrowest_points_sit_where_they_should()
    {
        var widest = Lathe.MaxBy(p => p.Radius);
        Assert.InRange(widest.Height, 0.105f, 0.125f);
        Assert.InRange(widest.Radius * 2, 0.119f, 0.122f);
        // The search is limited to this band because the end points on the axis have radius 0 and
        // would win otherwise.
        var neck = Lathe.Where(p => p.Height is > 0.2f and < 0.3f).MinBy(p => p.Radius);
        Assert.InRange(neck.Height, 0.245f, 0.265f);
        Assert.InRange(neck.Radius * 2, 0.044f, 0.047f);
    }

    [Fact]
    public void Convex_outline_is_convex_fills_the_neck_and_contains_the_pin()
    {
        Assert.Equal(new ProfilePoint(0f, 0f), Hull[0]);
        Assert.Equal(PinProfile.Height, Hull[^1].Height);
        for (var i = 2; i < Hull.Length; i++)
        {
            var (a, b, c) = (Hull[i - 2], Hull[i - 1], Hull[i]);
            // Positive when the outline turns left at b, with radius as x and height as y. Points
            // (0,0), (1,0), (1,1) give 1; three points in a line give 0 and fail.
            var cross = (b.Radius - a.Radius) * (c.Height - a.Height) - (b.Height - a.Height) * (c.Radius - a.Radius);
            Assert.True(cross > 0, $"not convex at {b}");
        }
        foreach (var p in Lathe) Assert.True(p.Radius <= HullRadius(p.Height) + 1e-5f, $"{p} outside hull");
        // The pin's own neck radius is about 0.023, so a value above 0.04 shows that the hollow
        // has been bridged.
        Assert.True(HullRadius(PinProfile.NeckHeight) > 0.04f);
    }

    /// <summary>
    /// Interpolates linearly within the first segment that spans the height, and gives 0 for a
    /// height outside the outline.
    /// </summary>
    private static float HullRadius(float h)
    {
        for (var i = 1; i < Hull.Length; i++)
        {
            var (a, b) = (Hull[i - 1], Hull[i]);
            if (h < a.Height || h > b.Height) continue;
            // A level segment would divide by zero below, so the wider end is used.
            if (b.Height - a.Height < 1e-7f) return Math.Max(a.Radius, b.Radius);
            return a.Radius + (b.Radius - a.Radius) * (h - a.Height) / (b.Height - a.Height);
        }
        return 0f;
    }
}

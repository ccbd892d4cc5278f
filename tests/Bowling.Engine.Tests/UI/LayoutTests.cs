/*
 * Checks layout arithmetic, from the canvas scale down to rectangles and lines of text. The canvas
 * tests open a UIScene at a given screen size and compare with a 1280x720 reference layout; the
 * anchor test calls Compute on a plain parent rectangle instead. The text tests read lineCount,
 * GetLine and the preferred sizes. Coordinates start at the top left, with y growing downwards.
 */
using System.Numerics;
using Bowling.Engine.UI;

namespace Bowling.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// In the first three rows both ratios to 1280x720 are equal; only the last can tell an even
    /// match from following width or height alone.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(640, 360, 0.5f)]
    [InlineData(1280, 1440, 1.41421356f)]   // twice the height: geometric mean of 1 and 2
    public void The_canvas_scales_with_the_screen_matching_width_and_height_equally(int w, int h, float scale)
    {
        using var s = new UIScene(w, h);
        Assert.Equal(scale, s.Query(() => s.Canvas.scaleFactor), 4);
    }

    /// <summary>
    /// The smaller ratio wins: 500x700 gives 500/1280 = 0.390625 against 700/720, and 2560x720
    /// stays at 1 although the width would allow 2.
    /// </summary>
    [Theory]
    [InlineData(1280, 400, 0.5555556f)]
    [InlineData(500, 700, 0.390625f)]
    [InlineData(640, 360, 0.5f)]
    [InlineData(2560, 720, 1f)]
    public void An_expanding_canvas_fits_its_whole_layout_on_the_screen(int w, int h, float scale)
    {
        using var s = new UIScene(w, h);
        var k = s.Query(() =>
        {
            s.Canvas.expand = true;
            return s.Canvas.scaleFactor;
        });
        Assert.Equal(scale, k, 4);
        // The scaled reference layout must fit in both directions; the hundredth of a pixel allows
        // for rounding.
        Assert.True(1280f * k <= w + 0.01f && 720f * k <= h + 0.01f);
    }

    [Fact]
    public void Rects_follow_the_canvas_scale_and_hit_tests_use_the_scaled_rects()
    {
        using var s = new UIScene(1920, 1080);
        var rect = s.Query(() => s.Button.GetComponent<UIRect>()!.GetScreenRect());
        // At scale 1.5 the 200x60 button becomes 300x90 around the screen centre (960, 540), hence
        // 960 - 150 = 810 and 540 - 45 = 495.
        Assert.Equal(new Rect(810, 495, 300, 90), rect);
        var field = s.Query(() => s.Field.GetComponent<UIRect>()!.GetScreenRect());
        // A 300x50 field becomes 450x75; its centre at y 675 lies 135 pixels, or 90 layout units,
        // below the middle.
        Assert.Equal(new Rect(735, 637.5f, 450, 75), field);

        // (1100, 580) is inside the scaled button only; at reference size it would be outside.
        s.Input.Tap(new Vector2(1100, 580));
        s.Host.RunFrames(1);
        Assert.Equal(1, s.Clicks);
    }

    [Fact]
    public void A_wider_screen_keeps_centred_widgets_centred_and_stretched_ones_stretched()
    {
        using var s = new UIScene(2560, 720);   // scale sqrt(2)
        var k = MathF.Sqrt(2f);
        var (button, stretched) = s.Query(() =>
        {
            // The first argument is the left margin and the third the right one, both in layout
            // units. On screen they grow to about 14.1 and 42.4 pixels, so the right edge lies
            // near 2517.6.
            var bar = UIFactory.Object(s.Canvas.transform, "Bar").Stretch(10, 20, 30, 0);
            bar.sizeDelta = new Vector2(bar.sizeDelta.X, 0);
            return (s.Button.GetComponent<UIRect>()!.GetScreenRect(), bar.GetScreenRect());
        });
        Assert.Equal(1280f, button.center.X, 3);
        Assert.Equal(360f, button.center.Y, 3);
        Assert.Equal(200f * k, button.width, 3);
        Assert.Equal(10f * k, stretched.x, 3);
        Assert.Equal(2560f - 30f * k, stretched.xMax, 3);
    }

    /// <summary>
    /// Size is the anchor span plus sizeDelta; the corner is the anchor point plus the offset minus
    /// pivot times size. In the third row x is 50 + 5 - 5 = 50 and y is 50 - 5 - 5 = 40. In the
    /// fourth the width is 100 - 20 = 80, and 50 - 40 leaves 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 10f, 10f, 0f, 0f)]          // top-left corner
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 0f, 0f, 10f, 10f, 90f, 90f)]        // bottom-right corner
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 5f, -5f, 10f, 10f, 50f, 40f)] // centred, moved right and up
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, 10f, 10f)]  // stretched with 10 margins
    public void Anchors_pivot_and_offsets_place_a_child_in_its_parent(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY, float x, float y)
    {
        using var s = new UIScene();
        var ui = s.Query(() => UIFactory.Object(s.Canvas.transform, "Child"));
        ui.anchorMin = new Vector2(minX, minY);
        ui.anchorMax = new Vector2(maxX, maxY);
        ui.pivot = new Vector2(pivotX, pivotY);
        ui.anchoredPosition = new Vector2(posX, posY);
        ui.sizeDelta = new Vector2(sizeX, sizeY);
        // The parent rectangle is passed in, so neither the canvas size nor its scale enters the
        // result.
        var r = ui.Compute(new Rect(0, 0, 100, 100));
        Assert.Equal(new Vector2(x, y), r.min);
        // With equal anchors the width is sizeDelta alone; with stretched ones it is the parent's
        // 100 less 20.
        Assert.Equal(minX == maxX ? 10f : 80f, r.width);
    }

    /// <summary>
    /// Spaces beside an explicit break are kept, a trailing break adds an empty last line, and
    /// empty text still counts as one line.
    /// </summary>
    [Theory]
    [InlineData("Your Score : \n187", new[] { "Your Score : ", "187" })]
    [InlineData("Scores\n Ann : 150\n Bob : 132", new[] { "Scores", " Ann : 150", " Bob : 132" })]
    [InlineData("Plaer Left \n \nBob", new[] { "Plaer Left ", " ", "Bob" })]
    [InlineData("", new[] { "" })]
    [InlineData("a\n", new[] { "a", "" })]
    public void Line_breaks_split_the_text_into_lines(string text, string[] lines)
    {
        using var s = new UIScene();
        var t = s.Query(() => UIFactory.Text(s.Canvas.transform, "T", text, new Vector2(600, 300)));
        var got = s.Query(() => Enumerable.Range(0, t.lineCount).Select(t.GetLine).ToArray());
        Assert.Equal(lines, got);
    }

    [Fact]
    public void A_long_line_wraps_at_spaces_in_a_narrow_rect_unless_overflow_is_chosen()
    {
        using var s = new UIScene();
        var t = s.Query(() => UIFactory.Text(s.Canvas.transform, "T", "You will be re directed to main menu", new Vector2(200, 300), fontSize: 24));
        var lines = s.Query(() => Enumerable.Range(0, t.lineCount).Select(t.GetLine).ToArray());
        Assert.True(lines.Length >= 2);
        // Joining with single spaces restores the sentence, so each wrap uses up exactly one space
        // and loses no word.
        Assert.Equal("You will be re directed to main menu", string.Join(" ", lines));
        Assert.All(lines, l => Assert.False(l.StartsWith(' ') || l.EndsWith(' ')));

        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        // The new overflow mode shows in the next read of lineCount, with no frame run in between.
        Assert.Equal(1, s.Query(() => t.lineCount));
        Assert.True(s.Query(() => t.preferredWidth) > 200f);
    }

    [Fact]
    public void Preferred_size_grows_with_font_size_and_lines()
    {
        using var s = new UIScene();
        var (small, big, two) = s.Query(() =>
        {
            var a = UIFactory.Text(s.Canvas.transform, "A", "Strike", new Vector2(600, 100), fontSize: 20);
            var b = UIFactory.Text(s.Canvas.transform, "B", "Strike", new Vector2(600, 100), fontSize: 40);
            var c = UIFactory.Text(s.Canvas.transform, "C", "Strike\nStrike", new Vector2(600, 100), fontSize: 20);
            return (new Vector2(a.preferredWidth, a.preferredHeight), new Vector2(b.preferredWidth, b.preferredHeight), new Vector2(c.preferredWidth, c.preferredHeight));
        });
        // Compared to the nearest whole unit, so doubling the font size may leave small
        // differences in width.
        Assert.Equal(small.X * 2, big.X, 0);
        // Width is that of the widest line, not the sum, so a second identical line leaves it
        // unchanged.
        Assert.Equal(small.X, two.X, 3);
        // Height grows by one full line height per line, with no extra gap between the two.
        Assert.Equal(small.Y * 2, two.Y, 3);
    }
}

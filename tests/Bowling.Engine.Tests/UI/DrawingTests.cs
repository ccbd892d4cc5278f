/*
 * Checks UI output by drawing a UIScene into a RecordingUIBackend, which gathers the drawn
 * characters in Glyphs and the drawing operations in Calls. Objects are built, drawn and measured
 * inside s.Query, which returns a value; blocks with nothing to report return 0. The sprite tests
 * also check pixel data and borders directly.
 */
using System.Numerics;
using Bowling.Engine.UI;

namespace Bowling.Engine.Tests.UI;

public class DrawingTests
{
    [Fact]
    public void Canvases_draw_in_sorting_order_and_hidden_objects_not_at_all()
    {
        using var s = new UIScene();
        s.Query(() =>
        {
            // The highest order is created first and the lowest second, so drawing by creation
            // order would fail the test. The scene's own canvas comes between them.
            var top = UIFactory.Canvas("Top", sortingOrder: 3);
            UIFactory.Text(top.transform, "T", "Top", new Vector2(100, 40));
            var below = UIFactory.Canvas("Below", sortingOrder: -1);
            UIFactory.Text(below.transform, "B", "Low", new Vector2(100, 40));
            var hidden = UIFactory.Text(s.Canvas.transform, "H", "Hid", new Vector2(100, 40));
            hidden.gameObject.SetActive(false);
            return 0;
        });
        var r = new RecordingUIBackend();
        s.Query(() => { s.UI.Draw(r); return 0; });
        // The first canvas's texts: the button label "Play" (shadow, then face) and the field's placeholder.
        Assert.Equal("LowPlayPlayYournameTop", r.Glyphs.ToString());
        Assert.Contains("fill 500x300", r.Calls);
    }

    [Fact]
    public void A_clipped_label_too_long_for_its_place_is_drawn_inside_it_from_its_beginning()
    {
        using var s = new UIScene();
        var (text, rect) = s.Query(() =>
        {
            var t = UIFactory.Text(s.Canvas.transform, "Name", "Wolfgang Amadeus Mozart", new Vector2(80, 40));
            t.horizontalOverflow = HorizontalWrapMode.Clip;
            // Centring a text wider than its 80 units would push its beginning out past the left
            // edge; the end position below shows that this does not happen.
            t.alignment = TextAnchor.MiddleCenter;
            return (t, t.rectTransform.GetScreenRect());
        });
        var r = new RecordingUIBackend();
        s.Query(() => { s.UI.Draw(r); return 0; });
        Assert.Contains("clip", r.Calls);
        // One line, whole, starting at the left edge of its rectangle.
        Assert.Equal(1, s.Query(() => text.lineCount));
        // If the text ends one full text width after rect.x, it must have started at rect.x.
        Assert.Equal(rect.x + s.Query(() => text.preferredWidth), s.Query(() => text.EndPosition.X), 1);
    }

    [Fact]
    public void Sprites_draw_and_sliced_sprites_keep_their_border()
    {
        var sprite = Sprite.RoundedRect(32, 32, 10, Bowling.Engine.Rendering.Color.white);
        // The border equals the corner radius on all four sides, which keeps the rounded corners
        // out of the stretched middle.
        Assert.Equal(new Vector4(10, 10, 10, 10), sprite.border);
        // Corner pixel transparent, centre opaque.
        Assert.Equal(0, sprite.Pixels[3]);
        // Pixels take four bytes with alpha last. Row 16, column 16 is pixel 528, whose alpha is
        // byte 2115; the corner's is byte 3.
        Assert.Equal(255, sprite.Pixels[(16 * 32 + 16) * 4 + 3]);

        using var s = new UIScene();
        s.Query(() =>
        {
            var img = UIFactory.Object(s.Canvas.transform, "Pic").gameObject.AddComponent<Image>();
            img.sprite = Sprite.FromPixels(1, 1, new byte[] { 1, 2, 3, 4 }, name: "dot");
            return 0;
        });
        var r = new RecordingUIBackend();
        s.Query(() => { s.UI.Draw(r); return 0; });
        Assert.Contains("sprite dot", r.Calls);
    }

    [Fact]
    public void Sprite_pixels_must_match_the_size()
    {
        // Four pixels need 16 bytes, so 15 is one short.
        Assert.Throws<ArgumentException>(() => Sprite.FromPixels(2, 2, new byte[15]));
    }
}

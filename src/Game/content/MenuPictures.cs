/*
 * Builds the menu art from distance fields that are negative inside a shape, with y growing
 * downward. Each public method makes its own PixelCanvas, fills it from back to front and returns
 * the picture, passing a border to ToPicture where the corners must survive stretching. Logo is
 * the longest path: it draws the ball, has Word turn the letters from Glyph and ArcPoints into one
 * field, and finishes with two calls to Pin. No mutable state is shared between calls.
 */
namespace Bowling.Game.content;

/// <summary>Pictures of the menus: the title logo, panel and button backgrounds (nine-slice), the ad card.</summary>
public static class MenuPictures
{
    /// <summary>
    /// The positions inside Logo are literal pixels for this size and do not follow a change here.
    /// </summary>
    public const int LogoWidth = 800;
    public const int LogoHeight = 240;

    /// <summary>"BOWLING" in bold outlined letters between a ball and two pins, transparent ground.</summary>
    public static Picture Logo()
    {
        var c = new PixelCanvas(LogoWidth, LogoHeight);
        Ball(c, 106, 124, 80);

        // Baked once because four fills below use it. With its outline the word spans roughly x
        // 193 to 686, between the ball's right edge at 186 and the first pin's base at 716.
        var text = c.Bake(Word("BOWLING", 212, 80, 84, 12));
        c.Fill(Shapes.Translate(Shapes.Offset(text, 7), 6, 8), PictureColour.Hex(0x000000, 0.35f), 4f);
        // The outline is the same field grown by 7 pixels, so the letters must be filled after it.
        c.Fill(Shapes.Offset(text, 7), PictureColour.Hex(0x1B1F4A));
        PictureColour top = PictureColour.Hex(0xFFF6C8), bottom = PictureColour.Hex(0xFFB020);
        c.Fill(text, (x, y) => top.Lerp(bottom, Math.Clamp((y - 80) / 84f, 0, 1)));
        // A thin gloss along the upper half of the letters.
        c.Fill(Shapes.Intersect(Shapes.Offset(text, -5), (x, y) => y - 110), PictureColour.Hex(0xFFFFFF, 0.35f));

        Pin(c, 716, 34, 170, -0.12f);
        Pin(c, 756, 40, 166, 0.08f);
        return c.ToPicture();
    }

    /// <summary>A rounded dark panel with a light rim; <see cref="Picture.SliceBorder"/> keeps the corners.</summary>
    public static Picture Panel(int size = 96)
    {
        var c = new PixelCanvas(size, size);
        var half = size / 2f;
        var outer = Shapes.RoundedBox(half, half, half - 1, half - 1, 22);
        // The light box is filled whole and the dark one, 3 pixels smaller, goes over it; the rim
        // is what remains.
        c.Fill(outer, PictureColour.Hex(0x9DB8FF, 0.9f));
        PictureColour top = PictureColour.Hex(0x2A3470, 0.94f), bottom = PictureColour.Hex(0x151A3C, 0.94f);
        c.Fill(Shapes.Offset(outer, -3), (x, y) => top.Lerp(bottom, Math.Clamp(y / size, 0, 1)));
        // The border has to contain the corner: 1 pixel of margin plus the radius of 22 is 23,
        // within 28.
        return c.ToPicture(28);
    }

    /// <summary>A pill-shaped button background for one state; nine-slice with a border of 20.</summary>
    public static Picture Button(ButtonLook look, int width = 96, int height = 48)
    {
        var c = new PixelCanvas(width, height);
        var (hiHex, loHex) = look switch
        {
            ButtonLook.Hover => (0xFFD36Bu, 0xFF8A1Fu),
            ButtonLook.Pressed => (0xE08A1Fu, 0xC0560Au),
            ButtonLook.Disabled => (0xB8B8C0u, 0x8A8A94u),
            _ => (0xFFC04Au, 0xF06E12u),
        };
        // A pressed button sits 2 pixels lower and loses its shadow and gloss. At the default
        // height the body moves from y 2-44 to y 4-46.
        var sink = look == ButtonLook.Pressed ? 2f : 0f;
        var body = Shapes.RoundedBox(width / 2f, height / 2f - 1 + sink, width / 2f - 2, height / 2f - 3, 16);
        if (look != ButtonLook.Pressed) c.Fill(Shapes.Translate(body, 0, 3), PictureColour.Hex(0x000000, 0.3f), 2f);
        c.Fill(Shapes.Offset(body, 1), PictureColour.Hex(0x5A2A00, 0.85f));
        PictureColour hi = PictureColour.Hex(hiHex), lo = PictureColour.Hex(loHex);
        c.Fill(body, (x, y) => hi.Lerp(lo, Math.Clamp((y - 2) / (height - 4), 0, 1)));
        if (look != ButtonLook.Pressed)
            c.Fill(Shapes.Intersect(Shapes.Offset(body, -3), (x, y) => y - height * 0.42f), PictureColour.Hex(0xFFFFFF, 0.28f));
        // At the bottom the body ends 4 pixels above the edge and its corner radius is 16, which
        // uses the border of 20 exactly. A larger radius needs a larger border.
        return c.ToPicture(20);
    }

    /// <summary>
    /// The full-screen ad's card: purple with soft diagonal bands, a darker header strip (the top
    /// <see cref="AdCardHeader"/> pixels) for the "Advertisement" label the UI writes on it.
    /// </summary>
    public static Picture AdCard(int width = 640, int height = 400)
    {
        var c = new PixelCanvas(width, height);
        var card = Shapes.RoundedBox(width / 2f, height / 2f, width / 2f - 2, height / 2f - 2, 24);
        PictureColour a = PictureColour.Hex(0xB764FF), b = PictureColour.Hex(0x6A12C8);
        c.Fill(card, (x, y) =>
        {
            // Runs from 0 at the top left corner to 1 at the bottom right.
            var t = Math.Clamp((x + y) / (width + height), 0, 1);
            // Depends on x - y alone, so the bands run along the other diagonal. The wave repeats
            // about every 140 units of x - y and moves the brightness between 0.94 and 1.02.
            var band = 0.5f + 0.5f * MathF.Sin((x - y) * 0.045f);
            return a.Lerp(b, t).Scale(0.94f + 0.08f * band);
        });
        // The second field is negative above y 56, so the intersection keeps the top strip and
        // still follows the card's rounded corners.
        c.Fill(Shapes.Intersect(card, (x, y) => y - AdCardHeader), PictureColour.Hex(0x2A0A55, 0.55f));
        // Subtracting the card shrunk by 3 leaves a ring of that width. It comes last so that it
        // also runs over the header.
        c.Fill(Shapes.Subtract(card, Shapes.Offset(card, -3)), PictureColour.Hex(0xFFFFFF, 0.55f));
        return c.ToPicture(32);
    }

    /// <summary>
    /// A fixed pixel count that does not scale with the height given to AdCard.
    /// </summary>
    public const int AdCardHeader = 56;

    /// <summary>A round close button with a cross, 48 x 48.</summary>
    public static Picture CloseButton(int size = 48)
    {
        var c = new PixelCanvas(size, size);
        var h = size / 2f;
        c.Fill(Shapes.Circle(h, h + 1.5f, h - 2), PictureColour.Hex(0x000000, 0.3f), 2f);
        c.Fill(Shapes.Circle(h, h, h - 2), PictureColour.Hex(0xFFFFFF));
        c.Fill(Shapes.Circle(h, h, h - 5), PictureColour.Hex(0xEEE8F6));
        // The cross scales with size. At 48, k is 9.6 and the arms run from 14.4 to 33.6, well
        // inside the inner disc of radius 19.
        var k = size * 0.2f;
        var cross = Shapes.Union(Shapes.Segment(h - k, h - k, h + k, h + k, size * 0.06f), Shapes.Segment(h - k, h + k, h + k, h - k, size * 0.06f));
        c.Fill(cross, PictureColour.Hex(0x3A2050));
        return c.ToPicture();
    }

    private static void Ball(PixelCanvas c, float cx, float cy, float r)
    {
        c.Fill(Shapes.Ellipse(cx + 6, cy + r - 4, r * 0.85f, 10), PictureColour.Hex(0x000000, 0.25f), 6f);
        PictureColour light = PictureColour.Hex(0x4A7BFF), dark = PictureColour.Hex(0x0B1550);
        c.Fill(Shapes.Circle(cx, cy, r), (x, y) =>
        {
            // Distance from a highlight up and left of the centre, over 1.6 r. At r 80 the
            // farthest edge gives about 0.96, so the ball never becomes fully dark.
            var d = MathF.Sqrt((x - cx + r * 0.35f) * (x - cx + r * 0.35f) + (y - cy + r * 0.4f) * (y - cy + r * 0.4f)) / (r * 1.6f);
            return light.Lerp(dark, Math.Clamp(d, 0, 1));
        });
        // The finger holes are offset in plain pixels and do not scale with r, so another radius
        // needs new numbers.
        foreach (var (hx, hy, hr) in new[] { (cx + 10, cy - 30, 9f), (cx + 34, cy - 18, 9f), (cx + 18, cy + 4, 11f) })
        {
            c.Fill(Shapes.Circle(hx, hy, hr + 1.5f), PictureColour.Hex(0x7FA4FF, 0.5f));
            c.Fill(Shapes.Circle(hx, hy, hr), PictureColour.Hex(0x050A26));
        }
        c.Fill(Shapes.Ellipse(cx - r * 0.38f, cy - r * 0.45f, r * 0.28f, r * 0.16f), PictureColour.Hex(0xFFFFFF, 0.55f), 6f);
    }

    /// <summary>A pin drawn from the lathe outline, tilted by <paramref name="tilt"/> radians.</summary>
    private static void Pin(PixelCanvas c, float cx, float top, float height, float tilt)
    {
        // Pixels per unit of the pin profile; the stripes and radii are given in profile units.
        var scale = height / PinProfile.Height;
        float cos = MathF.Cos(tilt), sin = MathF.Sin(tilt);
        // The base stays at (cx, baseY) whatever the tilt. A positive tilt leans the top to the
        // right: 0.08 at height 166 moves it about 13 pixels.
        var baseY = top + height;
        ShapeField field = (x, y) =>
        {
            // Into the pin's own frame, pivoting about the base.
            var dx = x - cx;
            var dy = y - baseY;
            var px = dx * cos + dy * sin;
            var py = -dx * sin + dy * cos;
            var h = -py / scale;
            // Clamped because the field is also asked about points above and below the pin, where
            // the profile has no radius.
            var r = PinProfile.RadiusAt(Math.Clamp(h, 0, PinProfile.Height)) * scale;
            var side = MathF.Abs(px) - r;
            var ends = MathF.Max(-h, h - PinProfile.Height) * scale;
            return MathF.Max(side * 0.9f, ends);
        };
        var shape = c.Bake(field);
        Func<float, float, float> heightAt = (x, y) =>
        {
            var dx = x - cx;
            var dy = y - baseY;
            // The same height above the base as h in the field, written out again because the
            // colour function needs it per pixel.
            return (dx * sin - dy * cos) / scale;
        };
        c.Fill(Shapes.Offset(shape, 3), PictureColour.Hex(0x1B1F4A));
        PictureColour white = PictureColour.Hex(0xFFFFFF), shade = PictureColour.Hex(0xC8CCD8), red = PictureColour.Hex(0xD8202A);
        c.Fill(shape, (x, y) =>
        {
            var h = heightAt(x, y);
            foreach (var (lo, hi) in Textures.PinStripes)
                if (h >= lo && h <= hi) return red;
            // Uses the screen's x rather than the tilted axis, so the shading ignores the lean. It
            // is pure white up to -0.25 and reaches full shade at 1.
            var across = (x - cx) / (PinProfile.MaxRadius * scale);
            return white.Lerp(shade, Math.Clamp(across * 0.8f + 0.2f, 0, 1));
        });
    }

    /// <summary>The word as one distance field of round-capped strokes.</summary>
    private static ShapeField Word(string word, float left, float top, float size, float halfThickness)
    {
        var strokes = new List<float[]>();
        var x = left;
        foreach (var ch in word)
        {
            var (lines, width) = Glyph(ch);
            foreach (var line in lines)
            {
                var pts = new float[line.Length];
                for (var i = 0; i < line.Length; i += 2)
                {
                    // Glyph points come in x, y pairs on a box one unit tall, hence the step of 2
                    // and the scaling by size.
                    pts[i] = x + line[i] * size;
                    pts[i + 1] = top + line[i + 1] * size;
                }
                strokes.Add(pts);
            }
            // Moves past the letter and a gap: an L at size 84 advances (0.5 + 0.24) * 84, about
            // 62 pixels. A character without a glyph advances equally far but draws nothing.
            x += (width + 0.24f) * size;
        }
        var fields = strokes.Select(st => Shapes.Polyline(st, halfThickness)).ToArray();
        // Entry i must describe the same stroke as fields[i], so both come from the same list in
        // the same order.
        var boxes = strokes.Select(Bounds).ToArray();
        return (px, py) =>
        {
            // An empty word leaves this value standing, which means outside everywhere.
            var d = float.MaxValue;
            for (var i = 0; i < fields.Length; i++)
            {
                // Skip strokes whose box is already farther than the nearest stroke so far.
                var (x0, y0, x1, y1) = boxes[i];
                var bx = MathF.Max(0, MathF.Max(x0 - px, px - x1));
                var by = MathF.Max(0, MathF.Max(y0 - py, py - y1));
                // The box holds the stroke's centre line, so its distance less the half thickness
                // can't exceed the stroke's own. With d at 5 and a box 30 away, 30 - 12 = 18 rules
                // the stroke out without changing the result.
                if (MathF.Sqrt(bx * bx + by * by) - halfThickness >= d) continue;
                d = MathF.Min(d, fields[i](px, py));
            }
            return d;
        };
    }

    private static (float, float, float, float) Bounds(float[] pts)
    {
        // Starting from the opposite extremes lets the first point set all four sides. The
        // thickness is not included; the caller subtracts it.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < pts.Length; i += 2)
        {
            x0 = MathF.Min(x0, pts[i]);
            x1 = MathF.Max(x1, pts[i]);
            y0 = MathF.Min(y0, pts[i + 1]);
            y1 = MathF.Max(y1, pts[i + 1]);
        }
        return (x0, y0, x1, y1);
    }

    // Letters on a box one unit tall; y down. Curves are polylines of arc points.
    private static (float[][] Lines, float Width) Glyph(char ch) => ch switch
    {
        'B' => ([[0, 1, 0, 0, 0.3f, 0, .. ArcPoints(0.3f, 0.235f, 0.235f, -90, 90), 0.3f, 0.47f, 0, 0.47f],
                 [0, 0.47f, 0.32f, 0.47f, .. ArcPoints(0.32f, 0.735f, 0.265f, -90, 90), 0.32f, 1, 0, 1]], 0.6f),
        'O' => ([ArcPoints(0.36f, 0.5f, 0.5f, 0, 360, 0.36f / 0.5f)], 0.72f),
        'W' => ([[0, 0, 0.2f, 1, 0.42f, 0.3f, 0.64f, 1, 0.84f, 0]], 0.84f),
        'L' => ([[0, 0, 0, 1, 0.5f, 1]], 0.5f),
        'I' => ([[0, 0, 0, 1]], 0f),
        'N' => ([[0, 1, 0, 0, 0.6f, 1, 0.6f, 0]], 0.6f),
        'G' => ([[.. ArcPoints(0.36f, 0.5f, 0.5f, -50, -360, 0.36f / 0.5f), 0.72f, 0.55f, 0.42f, 0.55f]], 0.72f),
        _ => ([], 0.5f),
    };

    /// <summary>Points around an arc from one angle to another (degrees, 0 = +x, 90 = down).</summary>
    private static float[] ArcPoints(float cx, float cy, float r, float fromDeg, float toDeg, float xScale = 1f)
    {
        const int steps = 24;
        // 24 steps need 25 points, as both ends are included, and so 50 numbers.
        var pts = new float[(steps + 1) * 2];
        for (var i = 0; i <= steps; i++)
        {
            // The multiplication by i comes first to stay in floating point; i / steps by itself
            // would be an integer division. An end angle below the start sweeps the other way, as
            // G does from -50 to -360, over the top and round to the right.
            var a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
            pts[2 * i] = cx + MathF.Cos(a) * r * xScale;
            pts[2 * i + 1] = cy + MathF.Sin(a) * r;
        }
        return pts;
    }
}

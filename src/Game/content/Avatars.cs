/*
 * Paints small face pictures in code from distance shapes. All calls Create for each index; Create
 * picks a drawing method, hands it a fresh PixelCanvas and passes the result through Clip. Each
 * drawing method starts with Background and then lays shapes over what is already there, so the
 * order of statements is the depth order. Coordinates are literal pixels with the centre at (64,
 * 64) and y growing downward, so changing Size alone would leave the drawings where they are.
 */
namespace Bowling.Game.content;

/// <summary>
/// The avatar pictures: friendly cartoon faces on coloured round backgrounds, 128 x 128, transparent
/// outside the circle. Picture i of <see cref="All"/> is avatar number i.
/// </summary>
public static class Avatars
{
    public const int Size = 128;

    /// <summary>
    /// The order must match the switch in Create, because a position here is the avatar number. An
    /// added name without its own case would fall to the default and be drawn as the owl.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = Array.AsReadOnly(["Smiley", "Cat", "Dog", "Bear", "Panda", "Frog", "Fox", "Penguin", "Robot", "Owl"]);

    public static int Count => Names.Count;

    public static IReadOnlyList<Picture> All()
    {
        // Draws each picture again on every call and keeps none, so a caller that needs them
        // repeatedly should hold on to the list.
        var list = new Picture[Count];
        for (var i = 0; i < Count; i++) list[i] = Create(i);
        return list;
    }

    public static Picture Create(int index)
    {
        // Without these checks the switch default would turn a bad number into an owl. With ten
        // names, 0 to 9 pass, and -1 or 10 throws.
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
        var c = new PixelCanvas(Size, Size);
        switch (index)
        {
            case 0: Smiley(c); break;
            case 1: Cat(c); break;
            case 2: Dog(c); break;
            case 3: Bear(c); break;
            case 4: Panda(c); break;
            case 5: Frog(c); break;
            case 6: Fox(c); break;
            case 7: Penguin(c); break;
            case 8: Robot(c); break;
            default: Owl(c); break;
        }
        // Anything that strays past the round background is cut away, with a soft rim on top.
        return Clip(c);
    }

    private static readonly PictureColour Ink = PictureColour.Hex(0x2B2233);
    private static readonly PictureColour White = PictureColour.Hex(0xFFFFFF);
    /// <summary>
    /// Partly transparent, so the colour of the face shows through the cheeks.
    /// </summary>
    private static readonly PictureColour Blush = PictureColour.Hex(0xFF7A8A, 0.45f);

    private static void Background(PixelCanvas c, uint inner, uint outer)
    {
        PictureColour a = PictureColour.Hex(inner), b = PictureColour.Hex(outer);
        // Radius 62 leaves a margin of 2 pixels on the canvas and must equal the radius in Clip.
        c.Fill(Shapes.Circle(64, 64, 62), (x, y) =>
        {
            // The gradient starts at (50, 42), up and left of the centre, which makes the light
            // seem to come from there. The far rim is about 88 pixels from that point, more than
            // the 84 divisor, so the clamp is what keeps t at 1 there.
            var t = Math.Clamp(MathF.Sqrt((x - 50) * (x - 50) + (y - 42) * (y - 42)) / 84f, 0, 1);
            return a.Lerp(b, t);
        });
    }

    private static Picture Clip(PixelCanvas c)
    {
        // Works on the finished picture in place and changes its alpha alone; the colour bytes
        // stay as drawn.
        var pic = c.ToPicture();
        var circle = Shapes.Circle(64, 64, 62);
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                // The field is negative inside the circle and is sampled at the pixel's centre. A
                // distance of -0.5 or less gives full coverage, 0 gives half and 0.5 or more gives
                // none, which makes a rim one pixel wide.
                var cov = Math.Clamp(0.5f - circle(x + 0.5f, y + 0.5f), 0f, 1f);
                // Four bytes per pixel with alpha last: pixel (2, 1) has its alpha at (1 * 128 +
                // 2) * 4 + 3 = 523.
                var i = (y * Size + x) * 4 + 3;
                // Multiplying, rather than setting, keeps pixels that were already transparent as
                // they are.
                pic.Pixels[i] = (byte)(pic.Pixels[i] * cov);
            }
        return pic;
    }

    /// <summary>Round eyes with a pupil and a catch-light; look slightly up and to the side.</summary>
    private static void Eyes(PixelCanvas c, float cx, float cy, float spread, float r, PictureColour? white = null, float pupil = 0.55f)
    {
        // The offsets below are not multiplied by sx, so both eyes look the same way instead of
        // squinting inwards.
        foreach (var sx in new[] { -1f, 1f })
        {
            var ex = cx + sx * spread;
            if (white is { } w) c.Fill(Shapes.Circle(ex, cy, r), w);
            // Without a white the pupil fills the whole eye and the pupil argument is ignored.
            // With one it is a fraction of r: the cat's r of 8 and 0.5 give a pupil of radius 4.
            var pr = white is null ? r : r * pupil;
            c.Fill(Shapes.Circle(ex + r * 0.12f, cy + r * 0.05f, pr), Ink);
            // Drawn last, up and left of the pupil's middle, and sized from the pupil so that it
            // stays in proportion.
            c.Fill(Shapes.Circle(ex + r * 0.12f - pr * 0.35f, cy - pr * 0.35f, pr * 0.32f), White);
        }
    }

    /// <summary>
    /// The arc is centred on the angle PI / 2, which points down because y grows downward, so the
    /// ends turn up. The half value is the reach to each side in radians; 0.9 is about 52 degrees.
    /// </summary>
    private static void Smile(PixelCanvas c, float cx, float cy, float r, float thick = 2.6f, float half = 0.9f) =>
        c.Fill(Shapes.Arc(cx, cy, r, thick, MathF.PI / 2, half), Ink);

    private static void Cheeks(PixelCanvas c, float cx, float cy, float spread, float r = 7f)
    {
        c.Fill(Shapes.Ellipse(cx - spread, cy, r, r * 0.65f), Blush);
        c.Fill(Shapes.Ellipse(cx + spread, cy, r, r * 0.65f), Blush);
    }

    private static void Smiley(PixelCanvas c)
    {
        Background(c, 0x7CC8FF, 0x2F6FD6);
        var face = Shapes.Circle(64, 66, 42);
        // A copy grown by 3 pixels goes down first, and what the face leaves uncovered becomes its
        // darker rim.
        c.Fill(Shapes.Offset(face, 3), PictureColour.Hex(0xD99A00));
        // The face spans y 24 to 108 while the gradient runs from 30 to 110, so the clamp holds
        // the topmost rows at the light colour.
        c.Fill(face, (x, y) => PictureColour.Hex(0xFFE34D).Lerp(PictureColour.Hex(0xFFB400), Math.Clamp((y - 30) / 80f, 0, 1)));
        c.Fill(Shapes.Ellipse(52, 42, 14, 7), PictureColour.Hex(0xFFFFFF, 0.35f));
        c.Fill(Shapes.Ellipse(50, 58, 6, 9), Ink);
        c.Fill(Shapes.Ellipse(78, 58, 6, 9), Ink);
        c.Fill(Shapes.Circle(52, 54, 2.2f), White);
        c.Fill(Shapes.Circle(80, 54, 2.2f), White);
        Cheeks(c, 64, 76, 25);
        Smile(c, 64, 70, 20, 3.2f, 1.0f);
    }

    private static void Cat(PixelCanvas c)
    {
        Background(c, 0x8FF0DA, 0x1E9E8A);
        var fur = PictureColour.Hex(0xFFA23E);
        var dark = PictureColour.Hex(0xD9731A);
        // The offset grows the triangle and rounds its corners. The ears come before the head,
        // which then hides their lower edges.
        c.Fill(Shapes.Offset(Shapes.Triangle(26, 62, 34, 18, 60, 40), 3), fur);
        c.Fill(Shapes.Offset(Shapes.Triangle(102, 62, 94, 18, 68, 40), 3), fur);
        c.Fill(Shapes.Triangle(33, 52, 37, 28, 52, 42), PictureColour.Hex(0xFFC1C8));
        c.Fill(Shapes.Triangle(95, 52, 91, 28, 76, 42), PictureColour.Hex(0xFFC1C8));
        c.Fill(Shapes.Ellipse(64, 72, 42, 36), fur);
        // Tabby stripes on the forehead.
        for (var i = -1; i <= 1; i++) c.Fill(Shapes.Segment(64 + i * 9, 38, 64 + i * 7, 50, 2.5f), dark);
        c.Fill(Shapes.Ellipse(64, 86, 20, 14), PictureColour.Hex(0xFFF1E0));
        Eyes(c, 64, 66, 16, 8, PictureColour.Hex(0xCFF7A8), 0.5f);
        c.Fill(Shapes.Triangle(58, 79, 70, 79, 64, 85), PictureColour.Hex(0xFF6F91));
        // Two arcs of radius 5 centred at x 59 and 69 meet at x 64, under the nose, to form the
        // mouth.
        c.Fill(Shapes.Arc(59, 85, 5, 1.6f, MathF.PI / 2, 1.3f), Ink);
        c.Fill(Shapes.Arc(69, 85, 5, 1.6f, MathF.PI / 2, 1.3f), Ink);
        // The sign mirrors the whiskers about x 64, so one side spans x 86 to 108 and the other x
        // 42 to 20.
        foreach (var s in new[] { -1f, 1f })
        {
            c.Fill(Shapes.Segment(64 + s * 22, 82, 64 + s * 44, 78, 1f), Ink.WithAlpha(0.7f));
            c.Fill(Shapes.Segment(64 + s * 22, 87, 64 + s * 44, 89, 1f), Ink.WithAlpha(0.7f));
        }
    }

    private static void Dog(PixelCanvas c)
    {
        Background(c, 0xFFF08A, 0xF2B631);
        var fur = PictureColour.Hex(0xC98A4B);
        var ear = PictureColour.Hex(0x7A4A24);
        c.Fill(Shapes.Ellipse(64, 68, 38, 40), fur);
        // The ears go over the head here, so they hang in front of its sides.
        c.Fill(Shapes.Ellipse(28, 66, 12, 26), ear);
        c.Fill(Shapes.Ellipse(100, 66, 12, 26), ear);
        // This patch must come before Eyes, because the right eye at (79, 60) sits on top of it.
        c.Fill(Shapes.Ellipse(78, 54, 12, 11), PictureColour.Hex(0xF3D3A6));
        c.Fill(Shapes.Ellipse(64, 88, 22, 17), PictureColour.Hex(0xF3D3A6));
        Eyes(c, 64, 60, 15, 6);
        c.Fill(Shapes.Ellipse(64, 80, 9, 6.5f), Ink);
        c.Fill(Shapes.Circle(61, 78, 2), White.WithAlpha(0.8f));
        c.Fill(Shapes.Segment(64, 85, 64, 90, 1.6f), Ink);
        // The tongue comes before the two mouth arcs so that their lines stay visible across its
        // top.
        c.Fill(Shapes.Ellipse(64, 99, 6, 7), PictureColour.Hex(0xFF6F7F));
        c.Fill(Shapes.Arc(57, 89, 7, 1.8f, MathF.PI / 2, 1.2f), Ink);
        c.Fill(Shapes.Arc(71, 89, 7, 1.8f, MathF.PI / 2, 1.2f), Ink);
    }

    private static void Bear(PixelCanvas c)
    {
        Background(c, 0xB8F07A, 0x4AA83A);
        var fur = PictureColour.Hex(0x9A6638);
        // Both ears, with their lighter insides, come before the head, which overlaps their inner
        // edges.
        c.Fill(Shapes.Circle(32, 36, 15), fur);
        c.Fill(Shapes.Circle(96, 36, 15), fur);
        c.Fill(Shapes.Circle(32, 36, 8), PictureColour.Hex(0xE6B48A));
        c.Fill(Shapes.Circle(96, 36, 8), PictureColour.Hex(0xE6B48A));
        c.Fill(Shapes.Ellipse(64, 70, 42, 38), fur);
        c.Fill(Shapes.Ellipse(64, 84, 20, 15), PictureColour.Hex(0xE6C29A));
        Eyes(c, 64, 62, 17, 5.5f);
        c.Fill(Shapes.Ellipse(64, 78, 7, 5), Ink);
        Smile(c, 64, 82, 7, 1.8f, 1.1f);
        Cheeks(c, 64, 78, 30, 6);
    }

    private static void Panda(PixelCanvas c)
    {
        Background(c, 0xFFC2E0, 0xE8609E);
        var black = PictureColour.Hex(0x26232B);
        c.Fill(Shapes.Circle(30, 36, 14), black);
        c.Fill(Shapes.Circle(98, 36, 14), black);
        c.Fill(Shapes.Ellipse(64, 70, 42, 38), PictureColour.Hex(0xFAFAFA));
        // The same ellipse again as a shadow whose alpha, not colour, varies: none down to y 70,
        // then rising to the cap of 0.5 at y 100 and staying there to the chin at 108.
        c.Fill(Shapes.Ellipse(64, 70, 42, 38), (x, y) => PictureColour.Hex(0xC9C4D6, Math.Clamp((y - 70) / 60f, 0, 0.5f)));
        c.Fill(Shapes.Ellipse(47, 64, 11, 14), black);
        c.Fill(Shapes.Ellipse(81, 64, 11, 14), black);
        // The whites are needed here: Ink pupils drawn straight on the black patches would hardly
        // show.
        Eyes(c, 64, 63, 16, 5f, PictureColour.Hex(0xFFFFFF), 0.6f);
        c.Fill(Shapes.Ellipse(64, 80, 7, 5), black);
        Smile(c, 64, 84, 7, 1.8f, 1.1f);
        Cheeks(c, 64, 84, 26, 6);
    }

    private static void Frog(PixelCanvas c)
    {
        Background(c, 0xD9C2FF, 0x8058D6);
        var skin = PictureColour.Hex(0x6CCB4A);
        // The bumps are centred at 64 - 22 and 64 + 22, the spread given to Eyes below, so move
        // both together.
        c.Fill(Shapes.Circle(42, 44, 17), skin);
        c.Fill(Shapes.Circle(86, 44, 17), skin);
        c.Fill(Shapes.Ellipse(64, 78, 46, 32), skin);
        c.Fill(Shapes.Ellipse(64, 92, 32, 14), PictureColour.Hex(0xB9EC8E));
        Eyes(c, 64, 44, 22, 11, PictureColour.Hex(0xFFFFFF), 0.5f);
        Smile(c, 64, 68, 26, 2.6f, 0.85f);
        Cheeks(c, 64, 84, 34, 7);
        c.Fill(Shapes.Circle(57, 70, 1.6f), Ink);
        c.Fill(Shapes.Circle(71, 70, 1.6f), Ink);
    }

    private static void Fox(PixelCanvas c)
    {
        Background(c, 0xC6A8FF, 0x5B3BB5);
        var fur = PictureColour.Hex(0xF26B1D);
        c.Fill(Shapes.Offset(Shapes.Triangle(22, 60, 30, 14, 58, 38), 2), fur);
        c.Fill(Shapes.Offset(Shapes.Triangle(106, 60, 98, 14, 70, 38), 2), fur);
        c.Fill(Shapes.Triangle(30, 48, 33, 24, 48, 38), PictureColour.Hex(0x3A2430));
        c.Fill(Shapes.Triangle(98, 48, 95, 24, 80, 38), PictureColour.Hex(0x3A2430));
        // Face narrows to the snout.
        c.Fill(Shapes.Union(Shapes.Ellipse(64, 62, 40, 28), Shapes.Offset(Shapes.Triangle(30, 66, 98, 66, 64, 104), 4)), fur);
        // The two pale halves mirror each other about x 64. Their lower tips are 4 pixels apart,
        // and growing each by 3 closes that gap.
        c.Fill(Shapes.Offset(Shapes.Triangle(34, 70, 64, 76, 62, 104), 3), PictureColour.Hex(0xFFF4E8));
        c.Fill(Shapes.Offset(Shapes.Triangle(94, 70, 64, 76, 66, 104), 3), PictureColour.Hex(0xFFF4E8));
        Eyes(c, 64, 60, 17, 5.5f);
        c.Fill(Shapes.Ellipse(64, 98, 6, 4.5f), Ink);
        Smile(c, 64, 93, 8, 1.6f, 0.8f);
    }

    private static void Penguin(PixelCanvas c)
    {
        Background(c, 0xA8E4FF, 0x2E8FD0);
        c.Fill(Shapes.Ellipse(64, 68, 44, 42), PictureColour.Hex(0x23303F));
        // The joined ellipses leave a notch between the eyes: the patch begins at y 48 above each
        // centre but near y 58 at x 64.
        c.Fill(Shapes.Union(Shapes.Ellipse(48, 72, 20, 24), Shapes.Ellipse(80, 72, 20, 24)), PictureColour.Hex(0xFAFAFA));
        c.Fill(Shapes.Ellipse(64, 92, 26, 16), PictureColour.Hex(0xFAFAFA));
        Eyes(c, 64, 66, 15, 5.5f);
        c.Fill(Shapes.Offset(Shapes.Triangle(54, 78, 74, 78, 64, 90), 2), PictureColour.Hex(0xFFA51F));
        Cheeks(c, 64, 84, 25, 6);
    }

    private static void Robot(PixelCanvas c)
    {
        Background(c, 0xFFB3A8, 0xD6453A);
        var metal = PictureColour.Hex(0xC9D3DE);
        c.Fill(Shapes.Segment(64, 30, 64, 18, 2f), PictureColour.Hex(0x7C8896));
        c.Fill(Shapes.Circle(64, 16, 5), PictureColour.Hex(0xFFE34D));
        // The side pieces are centred on the head's edges at x 26 and 102. The head is drawn after
        // them and hides their inner halves.
        c.Fill(Shapes.RoundedBox(26, 70, 6, 12, 3), PictureColour.Hex(0x7C8896));
        c.Fill(Shapes.RoundedBox(102, 70, 6, 12, 3), PictureColour.Hex(0x7C8896));
        // The box arguments are a centre and half sizes, so the head spans y 32 to 108 and the
        // gradient starts at its top edge.
        c.Fill(Shapes.RoundedBox(64, 70, 38, 38, 12), (x, y) => metal.Lerp(PictureColour.Hex(0x8E9AA8), Math.Clamp((y - 32) / 80f, 0, 1)));
        c.Fill(Shapes.RoundedBox(64, 60, 28, 14, 7), PictureColour.Hex(0x263646));
        foreach (var ex in new[] { 52f, 76f })
        {
            c.Fill(Shapes.Circle(ex, 60, 6), PictureColour.Hex(0x6CF2FF));
            c.Fill(Shapes.Circle(ex - 2, 58, 2), White);
        }
        c.Fill(Shapes.RoundedBox(64, 88, 16, 5, 4), PictureColour.Hex(0x263646));
        for (var i = -1; i <= 1; i++) c.Fill(Shapes.Segment(64 + i * 8, 85, 64 + i * 8, 91, 0.8f), PictureColour.Hex(0x6CF2FF));
    }

    private static void Owl(PixelCanvas c)
    {
        Background(c, 0xFFD9A8, 0xE08A3C);
        var feathers = PictureColour.Hex(0x8A5A3C);
        c.Fill(Shapes.Offset(Shapes.Triangle(26, 44, 30, 18, 50, 34), 2), feathers);
        c.Fill(Shapes.Offset(Shapes.Triangle(102, 44, 98, 18, 78, 34), 2), feathers);
        c.Fill(Shapes.Ellipse(64, 72, 42, 42), feathers);
        c.Fill(Shapes.Ellipse(64, 96, 24, 16), PictureColour.Hex(0xE8C9A0));
        // The pale discs lie 18 pixels either side of x 64, matching the spread passed to Eyes.
        c.Fill(Shapes.Circle(46, 60, 17), PictureColour.Hex(0xF5E6CC));
        c.Fill(Shapes.Circle(82, 60, 17), PictureColour.Hex(0xF5E6CC));
        Eyes(c, 64, 60, 18, 11, PictureColour.Hex(0xFFD23F), 0.55f);
        c.Fill(Shapes.Offset(Shapes.Triangle(58, 74, 70, 74, 64, 86), 1.5f), PictureColour.Hex(0xF29C1F));
        for (var i = 0; i < 3; i++)
        {
            // Gives x 52, 64 and 76, a row of feather marks centred on the belly.
            var x = 52 + i * 12f;
            c.Fill(Shapes.Arc(x, 94, 4, 1.2f, MathF.PI / 2, 1.2f), PictureColour.Hex(0xB08860));
        }
    }
}

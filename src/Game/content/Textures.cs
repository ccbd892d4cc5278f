namespace Bowling.Game.content;

/// <summary>
/// Surface textures for the lane and the pins. Rows run along the lane (row 0 at the far end), so the
/// lane texture repeats seamlessly along its height.
/// </summary>
public static class Textures
{
    public const int LaneBoards = 39;
    public const int BoardPixels = 12;

    /// <summary>The size of <see cref="LaneWood"/>'s picture.</summary>
    public static (int Width, int Height) LaneWoodSize(int length = 512, int boardPixels = BoardPixels) => (LaneBoards * boardPixels, length);

    /// <summary>The size of <see cref="LaneArrows"/>'s picture.</summary>
    public static (int Width, int Height) LaneArrowsSize(int boardPixels = BoardPixels, int height = 256) => (LaneBoards * boardPixels, height);

    /// <summary>
    /// Maple lane boards, <see cref="LaneBoards"/> across (width = boards x <paramref name="boardPixels"/>),
    /// <paramref name="length"/> rows along the lane; tiles seamlessly along its length.
    /// </summary>
    public static Picture LaneWood(int length = 512, int boardPixels = BoardPixels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(length, 16);
        ArgumentOutOfRangeException.ThrowIfLessThan(boardPixels, 4);
        var width = LaneBoards * boardPixels;
        var pixels = new byte[width * length * 4];
        var rng = new ContentRandom(97);
        var baseColour = PictureColour.Hex(0xE2B57A);
        var grainColour = PictureColour.Hex(0xB9854A);
        // Per board: a tone, a grain frequency and phase, and periodic noise offsets along the length.
        var tones = new float[LaneBoards];
        var freqs = new float[LaneBoards];
        var phases = new float[LaneBoards];
        for (var b = 0; b < LaneBoards; b++)
        {
            tones[b] = (float)rng.Range(0.9, 1.08);
            freqs[b] = (float)rng.Range(0.9, 1.7);
            phases[b] = (float)rng.Range(0, 100);
        }
        for (var y = 0; y < length; y++)
        {
            var v = y / (float)length;
            for (var x = 0; x < width; x++)
            {
                var board = x / boardPixels;
                var u = x % boardPixels + 0.5f;
                // Grain lines wander sideways with a noise that repeats every texture length.
                var wander = PeriodicNoise(v * 6, 6, board * 7 + 1) * 3.2f + PeriodicNoise(v * 23, 23, board * 7 + 3) * 0.8f;
                var g = MathF.Sin((u + wander) * freqs[board] * 1.6f + phases[board]);
                var grain = MathF.Pow(MathF.Max(0, g), 6f) * 0.55f;
                var fleck = PeriodicNoise(v * 90, 90, board * 13 + x % boardPixels) * 0.04f;
                var c = baseColour.Lerp(grainColour, grain).Scale(tones[board] + fleck);
                // Dark glue line between boards.
                if (x % boardPixels == 0) c = c.Scale(0.72f);
                else if (x % boardPixels == 1 || x % boardPixels == boardPixels - 1) c = c.Scale(0.93f);
                var i = (y * width + x) * 4;
                pixels[i] = (byte)(c.R * 255);
                pixels[i + 1] = (byte)(c.G * 255);
                pixels[i + 2] = (byte)(c.B * 255);
                pixels[i + 3] = 255;
            }
        }
        return new Picture(width, length, pixels);
    }

    /// <summary>
    /// Aiming marks on transparent ground, as wide as <see cref="LaneWood"/>: seven arrows in a
    /// chevron (boards 5 to 35 in steps of 5) and a row of guide dots below them.
    /// </summary>
    public static Picture LaneArrows(int boardPixels = BoardPixels, int height = 256)
    {
        var width = LaneBoards * boardPixels;
        var c = new PixelCanvas(width, height);
        var ink = PictureColour.Hex(0x3A1F12, 0.9f);
        for (var k = 1; k <= 7; k++)
        {
            var board = k * 5;
            // Boards are counted from the right edge as a right-hander sees them; the chevron is symmetric anyway.
            var cx = (board - 0.5f) * boardPixels;
            var tip = 20 + MathF.Abs(k - 4) * 26f;
            var w = boardPixels * 0.45f;
            c.Fill(Shapes.Triangle(cx, tip, cx - w, tip + 42, cx + w, tip + 42), ink);
        }
        foreach (var board in new[] { 3, 5, 8, 11, 14, 26, 29, 32, 35, 37 })
            c.Fill(Shapes.Circle((board - 0.5f) * boardPixels, height - 40, boardPixels * 0.3f), ink);
        return c.ToPicture();
    }

    /// <summary>
    /// The pin's skin for a lathe mapping: u around the pin, v along its height with row 0 at the crown
    /// (v = 1 - height / <see cref="PinProfile.Height"/>). White with two red neck stripes.
    /// </summary>
    public static Picture PinStrip(int width = 64, int height = 256)
    {
        var pixels = new byte[width * height * 4];
        var white = PictureColour.Hex(0xF7F4EE);
        var red = PictureColour.Hex(0xD01C24);
        for (var y = 0; y < height; y++)
        {
            var h = (1f - (y + 0.5f) / height) * PinProfile.Height;
            var stripe = Coverage(h, 0.2286f, 0.2413f, height) + Coverage(h, 0.2540f, 0.2667f, height);
            var c = white.Lerp(red, Math.Clamp(stripe, 0, 1));
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 4;
                pixels[i] = (byte)(c.R * 255);
                pixels[i + 1] = (byte)(c.G * 255);
                pixels[i + 2] = (byte)(c.B * 255);
                pixels[i + 3] = 255;
            }
        }
        return new Picture(width, height, pixels);
    }

    /// <summary>Heights in metres of the two red stripes, bottom and top of each.</summary>
    public static (float Bottom, float Top)[] PinStripes => [(0.2286f, 0.2413f), (0.2540f, 0.2667f)];

    // Fraction of one row's height band inside [low, high].
    private static float Coverage(float h, float low, float high, int rows)
    {
        var half = PinProfile.Height / rows / 2;
        var overlap = MathF.Min(h + half, high) - MathF.Max(h - half, low);
        return Math.Clamp(overlap / (2 * half), 0, 1);
    }

    /// <summary>Smooth value noise in [-1, 1] that repeats every <paramref name="period"/> units.</summary>
    private static float PeriodicNoise(float t, int period, int seed)
    {
        var i = (int)MathF.Floor(t);
        var f = t - i;
        var a = Hash(((i % period) + period) % period, seed);
        var b = Hash((((i + 1) % period) + period) % period, seed);
        var s = f * f * (3 - 2 * f);
        return a + (b - a) * s;
    }

    private static float Hash(int i, int seed)
    {
        var h = (uint)(i * 374761393 + seed * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }
}

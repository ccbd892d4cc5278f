using Texture2D = Raylib_cs.Texture2D;

namespace Bowling.Engine.Rendering;

/// <summary>
/// A picture made in code: RGBA bytes, rows from the top. Headless hosts keep just the bytes; the
/// window uploads them (with mipmaps, repeating) the first time something draws with the texture. The bytes of
/// one made by <see cref="FromPixels(int, int, Func{byte[]}, string)"/> are made when first needed.
/// </summary>
public sealed class Texture
{
    private readonly Lazy<byte[]> _pixels;

    private Texture(int width, int height, byte[] rgba, string name) : this(width, height, new Lazy<byte[]>(rgba), name)
    {
    }

    private Texture(int width, int height, Lazy<byte[]> rgba, string name)
    {
        this.width = width;
        this.height = height;
        _pixels = rgba;
        this.name = name;
    }

    private byte[] _rgba => _pixels.Value;

    public int width { get; }

    public int height { get; }

    public string name { get; set; }

    /// <summary>The pixels, four bytes each (red, green, blue, alpha), top row first.</summary>
    public ReadOnlySpan<byte> Pixels => _rgba;

    internal Texture2D Gpu;
    internal RenderSystem? UploadedBy;
    internal long LastDrawnFrame;

    /// <summary>A texture from a copy of <paramref name="rgba"/> (width × height × 4 bytes, top row first).</summary>
    public static Texture FromPixels(int width, int height, byte[] rgba, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Expected {width * height * 4} bytes, got {rgba.Length}.", nameof(rgba));
        return new Texture(width, height, (byte[])rgba.Clone(), name);
    }

    /// <summary>
    /// A texture of a known size whose pixels <paramref name="rgba"/> makes when they are first needed (drawn
    /// or read): a host that never draws it never makes them. The bytes are used as they come, not copied.
    /// </summary>
    public static Texture FromPixels(int width, int height, Func<byte[]> rgba, string name = "Texture")
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        return new Texture(width, height, new Lazy<byte[]>(() =>
        {
            var made = rgba();
            if (made is null || made.Length != width * height * 4)
                throw new InvalidOperationException($"The pixels of {name} came out as {made?.Length ?? 0} bytes, not {width * height * 4}.");
            return made;
        }, LazyThreadSafetyMode.ExecutionAndPublication), name);
    }

    /// <summary>A texture whose pixels come from a function of (x, y), top row first.</summary>
    public static Texture Generate(int width, int height, Func<int, int, Color> pixel, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        var data = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                Put(data, (y * width + x) * 4, pixel(x, y));
        return new Texture(width, height, data, name);
    }

    /// <summary>The colour of one pixel.</summary>
    public Color GetPixel(int x, int y)
    {
        var i = (y * width + x) * 4;
        return Color.FromBytes(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    /// <summary>Squares of two colours, <paramref name="cells"/> across each side.</summary>
    public static Texture Checker(Color a, Color b, int cells = 8, int size = 64) =>
        Generate(size, size, (x, y) => ((x * cells / size) + (y * cells / size)) % 2 == 0 ? a : b, "Checker");

    /// <summary>Even stripes of two colours: horizontal bands (across v) or vertical ones (across u).</summary>
    public static Texture Stripes(Color a, Color b, int count = 8, bool horizontal = true, int size = 64) =>
        Generate(size, size, (x, y) => ((horizontal ? y : x) * count * 2 / size) % 2 == 0 ? a : b, "Stripes");

    /// <summary>
    /// One colour with bands of another across v (0 = top row, 1 = bottom row), e.g. painted
    /// rings round a lathe mesh.
    /// </summary>
    public static Texture Bands(Color baseColor, Color bandColor, IReadOnlyList<(float from, float to)> bands, int height = 256)
    {
        return Generate(4, height, (_, y) =>
        {
            var v = (y + 0.5f) / height;
            foreach (var (from, to) in bands)
                if (v >= from && v < to) return bandColor;
            return baseColor;
        }, "Bands");
    }

    /// <summary>
    /// Boards of wood running along v: each board a slightly different tint, with wavy grain lines.
    /// The same seed gives the same picture.
    /// </summary>
    public static Texture WoodGrain(Color light, Color dark, int boards = 8, int width = 256, int height = 512, int seed = 1)
    {
        var rng = new System.Random(seed);
        var tint = new float[boards];
        var phase = new float[boards];
        for (var i = 0; i < boards; i++)
        {
            tint[i] = (float)rng.NextDouble();
            phase[i] = (float)(rng.NextDouble() * 100.0);
        }
        var boardWidth = (float)width / boards;
        return Generate(width, height, (x, y) =>
        {
            var board = Math.Min(boards - 1, (int)(x / boardWidth));
            var u = (x - board * boardWidth) / boardWidth;
            var v = (float)y / height;
            var wobble = MathF.Sin(v * 6.283f * 2f + phase[board]) * 0.08f + MathF.Sin(v * 6.283f * 7f + phase[board] * 3f) * 0.02f;
            var grain = 0.5f + 0.5f * MathF.Sin((u + wobble) * 6.283f * 5f + phase[board]);
            grain = MathF.Pow(grain, 3f);
            var k = Math.Clamp(0.25f + 0.45f * tint[board] + 0.35f * grain, 0f, 1f);
            var c = Color.Lerp(light, dark, k);
            // A thin dark seam between boards.
            if (u < 0.02f || u > 0.98f) c = Color.Lerp(c, dark, 0.6f);
            c.a = 1f;
            return c;
        }, "WoodGrain");
    }

    private static void Put(byte[] data, int i, Color c)
    {
        data[i] = Color.ToByte(c.r);
        data[i + 1] = Color.ToByte(c.g);
        data[i + 2] = Color.ToByte(c.b);
        data[i + 3] = Color.ToByte(c.a);
    }
}

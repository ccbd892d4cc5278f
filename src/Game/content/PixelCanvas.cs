namespace Bowling.Game.content;

/// <summary>
/// A float RGBA drawing surface (premultiplied while drawing). Shapes are filled with one-pixel
/// smooth coverage from their distance field, which gives clean anti-aliased edges.
/// </summary>
internal sealed class PixelCanvas
{
    private readonly float[] _px;

    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    public void Fill(ShapeField shape, PictureColour colour, float softness = 1f) => Fill(shape, (_, _) => colour, softness);

    /// <summary>Fills a shape with a paint that may vary over the picture.</summary>
    public void Fill(ShapeField shape, Func<float, float, PictureColour> paint, float softness = 1f)
    {
        for (var y = 0; y < Height; y++)
        {
            var cy = y + 0.5f;
            for (var x = 0; x < Width; x++)
            {
                var cx = x + 0.5f;
                var d = shape(cx, cy);
                var coverage = Math.Clamp(0.5f - d / softness, 0f, 1f);
                if (coverage <= 0f) continue;
                Blend(x, y, paint(cx, cy), coverage);
            }
        }
    }

    /// <summary>
    /// Samples a costly field once at every pixel centre; the result answers by pixel lookup, so
    /// several fills (shadow, outline, body) pay for the field only once. Whole-pixel offsets stay exact.
    /// </summary>
    public ShapeField Bake(ShapeField field)
    {
        var w = Width;
        var h = Height;
        var grid = new float[w * h];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                grid[y * w + x] = field(x + 0.5f, y + 0.5f);
        return (x, y) =>
        {
            var ix = (int)MathF.Floor(x);
            var iy = (int)MathF.Floor(y);
            if (ix < 0 || iy < 0 || ix >= w || iy >= h) return field(x, y);
            return grid[iy * w + ix];
        };
    }

    /// <summary>Paints every pixel (over what is there).</summary>
    public void Paint(Func<float, float, PictureColour> paint)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                Blend(x, y, paint(x + 0.5f, y + 0.5f), 1f);
    }

    public void Blend(int x, int y, PictureColour c, float coverage)
    {
        var a = c.A * coverage;
        if (a <= 0f) return;
        var i = (y * Width + x) * 4;
        var keep = 1f - a;
        _px[i] = c.R * a + _px[i] * keep;
        _px[i + 1] = c.G * a + _px[i + 1] * keep;
        _px[i + 2] = c.B * a + _px[i + 2] * keep;
        _px[i + 3] = a + _px[i + 3] * keep;
    }

    public Picture ToPicture(int sliceBorder = 0)
    {
        var bytes = new byte[Width * Height * 4];
        for (var i = 0; i < bytes.Length; i += 4)
        {
            var a = _px[i + 3];
            if (a <= 0f) continue;
            var inv = 1f / a;
            bytes[i] = ToByte(_px[i] * inv);
            bytes[i + 1] = ToByte(_px[i + 1] * inv);
            bytes[i + 2] = ToByte(_px[i + 2] * inv);
            bytes[i + 3] = ToByte(a);
        }
        return new Picture(Width, Height, bytes, sliceBorder);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

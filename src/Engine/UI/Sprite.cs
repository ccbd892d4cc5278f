using System.Numerics;
using Bowling.Engine.Rendering;

namespace Bowling.Engine.UI;

/// <summary>
/// A picture for images, made from RGBA pixels (4 bytes a pixel, rows from the top). The pixels stay on
/// the sprite; a window uploads them the first time the sprite is drawn. A sprite with a
/// <see cref="border"/> is drawn nine-sliced: its corners keep their size, its edges and centre stretch.
/// </summary>
public sealed class Sprite
{
    private Sprite(string name, int width, int height, byte[] pixels, Vector4 border)
    {
        this.name = name;
        this.width = width;
        this.height = height;
        PixelArray = pixels;
        this.border = border;
    }

    public string name { get; }

    public int width { get; }

    public int height { get; }

    /// <summary>Left, top, right and bottom slice widths in pixels (zero: stretched whole).</summary>
    public Vector4 border { get; }

    /// <summary>The RGBA bytes, read-only: a sprite may share them with other hosts; change them through <see cref="SetPixels"/>.</summary>
    public ReadOnlySpan<byte> Pixels => PixelArray;

    internal byte[] PixelArray { get; private set; }

    /// <summary>Increases with every <see cref="SetPixels"/>.</summary>
    public int Version { get; private set; }

    /// <summary>A sprite from RGBA bytes (width × height × 4 of them, rows from the top).</summary>
    public static Sprite FromPixels(int width, int height, byte[] rgba, Vector4 border = default, string name = "Sprite")
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A sprite needs a positive size.");
        if (rgba.Length != width * height * 4) throw new ArgumentException("Expected width × height × 4 bytes.", nameof(rgba));
        return new Sprite(name, width, height, rgba, border);
    }

    /// <summary>
    /// A rounded rectangle with smooth edges, sliced so it stretches to any size without distorting its
    /// corners; an outline of <paramref name="outlineWidth"/> pixels is drawn inside the edge.
    /// </summary>
    public static Sprite RoundedRect(int width, int height, int radius, Color fill, Color outline = default, int outlineWidth = 0, string name = "RoundedRect")
    {
        radius = Math.Clamp(radius, 0, Math.Min(width, height) / 2);
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                // Signed distance to the rounded outline, sampled at the pixel centre.
                var d = RoundedDistance(x + 0.5f, y + 0.5f, width, height, radius);
                var coverage = Math.Clamp(0.5f - d, 0f, 1f);
                var inner = Math.Clamp(0.5f - (d + outlineWidth), 0f, 1f);
                var c = outlineWidth > 0 ? Color.Lerp(outline, fill, inner) : fill;
                var i = (y * width + x) * 4;
                pixels[i] = Color.ToByte(c.r);
                pixels[i + 1] = Color.ToByte(c.g);
                pixels[i + 2] = Color.ToByte(c.b);
                pixels[i + 3] = Color.ToByte(c.a * coverage);
            }
        var b = radius + outlineWidth;
        return new Sprite(name, width, height, pixels, new Vector4(b, b, b, b));
    }

    /// <summary>Replaces the pixels (same size).</summary>
    public void SetPixels(byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4) throw new ArgumentException("Expected width × height × 4 bytes.", nameof(rgba));
        PixelArray = rgba;
        Version++;
    }

    internal static float RoundedDistance(float px, float py, float w, float h, float r)
    {
        var qx = MathF.Abs(px - w * 0.5f) - (w * 0.5f - r);
        var qy = MathF.Abs(py - h * 0.5f) - (h * 0.5f - r);
        var ox = MathF.Max(qx, 0f);
        var oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }
}

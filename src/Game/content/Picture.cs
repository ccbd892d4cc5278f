namespace Bowling.Game.content;

/// <summary>
/// A generated picture: straight (not premultiplied) RGBA8 pixels, row 0 at the top.
/// <see cref="SliceBorder"/> is the inset in pixels for nine-slice scaling, 0 when it is not meant for it.
/// </summary>
public sealed class Picture
{
    public Picture(int width, int height, byte[] pixels, int sliceBorder = 0)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (pixels.Length != width * height * 4) throw new ArgumentException("Pixel array does not match the size.", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
        SliceBorder = sliceBorder;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public int SliceBorder { get; }

    /// <summary>The pixel at column x, row y (0 at the top) as (r, g, b, a).</summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            var i = (y * Width + x) * 4;
            return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
        }
    }
}

using System.Numerics;

namespace Bowling.Engine.Rendering;

/// <summary>A rectangle of framebuffer pixels counted from the bottom left, as the scissor takes it; X1 and Y1 are past its last column and row.</summary>
internal readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
{
    public static readonly PixelRect Empty = new(0, 0, 0, 0);

    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    public int Width => X1 - X0;

    public int Height => Y1 - Y0;

    public PixelRect Union(in PixelRect other) =>
        IsEmpty ? other : other.IsEmpty ? this : new(Math.Min(X0, other.X0), Math.Min(Y0, other.Y0), Math.Max(X1, other.X1), Math.Max(Y1, other.Y1));

    public bool Overlaps(in PixelRect other) => !IsEmpty && !other.IsEmpty && X0 < other.X1 && other.X0 < X1 && Y0 < other.Y1 && other.Y0 < Y1;

    /// <summary>
    /// The pixels a world-space box (a mesh's bounds under its world matrix) can cover on a screen of this
    /// size, a couple of pixels over for edge smoothing; false when part of the box is at or behind the eye
    /// (then it can reach any pixel).
    /// </summary>
    public static bool OfBox(Vector3 min, Vector3 max, in Matrix4x4 world, in Matrix4x4 viewProjection, int width, int height, out PixelRect rect)
    {
        const int margin = 2;
        var toClip = world * viewProjection;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var clip = Vector4.Transform(new Vector4(corner, 1f), toClip);
            if (clip.W < 1e-4f)
            {
                rect = Empty;
                return false;
            }
            var x = clip.X / clip.W;
            var y = clip.Y / clip.W;
            x0 = MathF.Min(x0, x);
            x1 = MathF.Max(x1, x);
            y0 = MathF.Min(y0, y);
            y1 = MathF.Max(y1, y);
        }
        // Far off screen the pixel numbers are clamped before they can overflow.
        static int Pixel(float ndc, int size) => (int)MathF.Floor(Math.Clamp((ndc * 0.5f + 0.5f) * size, -1f, size + 1f));
        rect = new PixelRect(
            Math.Max(0, Pixel(x0, width) - margin), Math.Max(0, Pixel(y0, height) - margin),
            Math.Min(width, Pixel(x1, width) + 1 + margin), Math.Min(height, Pixel(y1, height) + 1 + margin));
        return true;
    }
}

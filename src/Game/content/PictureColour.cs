/*
 * Holds a paint colour as four floats, unpacked from 0xRRGGBB; mixing and shading return new
 * values.
 */
namespace Bowling.Game.content;

/// <summary>A straight-alpha colour with channels in [0, 1].</summary>
internal readonly record struct PictureColour(float R, float G, float B, float A = 1f)
{
    public static PictureColour Hex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    /// <summary>
    /// t is not clamped, so values outside 0 to 1 extrapolate.
    /// </summary>
    public PictureColour Lerp(PictureColour to, float t) =>
        new(R + (to.R - R) * t, G + (to.G - G) * t, B + (to.B - B) * t, A + (to.A - A) * t);

    /// <summary>
    /// Clamped because k may exceed 1; alpha stays unchanged.
    /// </summary>
    public PictureColour Scale(float k) => new(Math.Clamp(R * k, 0, 1), Math.Clamp(G * k, 0, 1), Math.Clamp(B * k, 0, 1), A);

    public PictureColour WithAlpha(float a) => new(R, G, B, a);
}

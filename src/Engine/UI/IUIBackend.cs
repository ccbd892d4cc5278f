using System.Numerics;
using Bowling.Engine.Rendering;

namespace Bowling.Engine.UI;

/// <summary>
/// Font metrics and 2D drawing for the user interface. Coordinates are screen pixels, origin top left.
/// The headless backend measures with approximate glyph widths and draws nothing.
/// </summary>
public interface IUIBackend
{
    /// <summary>Horizontal advance of a character at a pixel size.</summary>
    float GlyphAdvance(int codepoint, int pixelSize, FontStyle style);

    /// <summary>Height of one line box at a pixel size (the text's line spacing multiplies it).</summary>
    float LineHeight(int pixelSize);

    /// <summary>Fills a rectangle, with rounded corners of <paramref name="radius"/> pixels when above 0.</summary>
    void FillRect(Rect rect, Color color, float radius);

    /// <summary>Draws a sprite into a rectangle; <paramref name="scale"/> sizes a sliced sprite's corners.</summary>
    void DrawSprite(Sprite sprite, Rect rect, Color tint, float scale);

    /// <summary>Draws one character with its line box's top-left corner at <paramref name="position"/>.</summary>
    void DrawGlyph(int codepoint, Vector2 position, int pixelSize, FontStyle style, Color color);

    /// <summary>Limits drawing to a rectangle until <see cref="EndClip"/>.</summary>
    void BeginClip(Rect rect);

    void EndClip();

    /// <summary>Releases fonts and textures.</summary>
    void Shutdown();
}

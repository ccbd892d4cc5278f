/*
 * Stands in for a drawing backend by writing down draw calls instead of painting, while text
 * measurements come from the headless backend so layout still gets usable sizes. Shapes and clips
 * go to Calls in order, glyphs to Glyphs, so the order between the two is not kept.
 */
using System.Numerics;
using Bowling.Engine.Rendering;
using Bowling.Engine.UI;

namespace Bowling.Engine.Tests.UI;

/// <summary>Headless metrics, and a list of what would be drawn.</summary>
internal sealed class RecordingUIBackend : IUIBackend
{
    private readonly HeadlessUIBackend _metrics = new();
    public readonly List<string> Calls = new();
    /// <summary>
    /// Characters of all drawn text run together in drawing order, with no separator between
    /// labels.
    /// </summary>
    public readonly System.Text.StringBuilder Glyphs = new();

    public float GlyphAdvance(int codepoint, int pixelSize, FontStyle style) => _metrics.GlyphAdvance(codepoint, pixelSize, style);
    public float LineHeight(int pixelSize) => _metrics.LineHeight(pixelSize);
    /// <summary>
    /// Only the size is kept: a 200 by 60 rectangle gives "fill 200x60", whatever its position,
    /// colour or radius.
    /// </summary>
    public void FillRect(Rect rect, Color color, float radius) => Calls.Add($"fill {rect.width}x{rect.height}");
    public void DrawSprite(Sprite sprite, Rect rect, Color tint, float scale) => Calls.Add($"sprite {sprite.name}");
    public void DrawGlyph(int codepoint, Vector2 position, int pixelSize, FontStyle style, Color color) => Glyphs.Append((char)codepoint);
    public void BeginClip(Rect rect) => Calls.Add("clip");
    public void EndClip() => Calls.Add("unclip");
    public void Shutdown() { }
}

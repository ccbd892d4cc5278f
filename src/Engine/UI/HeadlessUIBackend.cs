using System.Numerics;
using Bowling.Engine.Rendering;

namespace Bowling.Engine.UI;

/// <summary>
/// Measures text without a window, with glyph widths close to DejaVu Sans (the window's usual font),
/// and draws nothing. Lets layout, hit areas and input fields work in headless hosts.
/// </summary>
public sealed class HeadlessUIBackend : IUIBackend
{
    // Advances of printable ASCII (32 to 126) in font units of the face's full line height (2384).
    private static readonly short[] AsciiAdvance =
    {
        651, 821, 942, 1716, 1303, 1946, 1597, 563, 799, 799, 1024, 1716, 651, 739, 651, 690,
        1303, 1303, 1303, 1303, 1303, 1303, 1303, 1303, 1303, 1303, 690, 690, 1716, 1716, 1716, 1087,
        2048, 1401, 1405, 1430, 1577, 1294, 1178, 1587, 1540, 604, 604, 1343, 1141, 1767, 1532, 1612,
        1235, 1612, 1423, 1300, 1251, 1499, 1401, 2025, 1403, 1251, 1403, 799, 690, 799, 1716, 1024,
        1024, 1255, 1300, 1126, 1300, 1260, 721, 1300, 1298, 569, 569, 1186, 569, 1995, 1298, 1253,
        1300, 1300, 842, 1067, 803, 1298, 1212, 1675, 1212, 1212, 1075, 1303, 690, 1303, 1716,
    };

    private const float UnitsPerLine = 2384f;

    public float GlyphAdvance(int codepoint, int pixelSize, FontStyle style)
    {
        float units = codepoint is >= 32 and <= 126 ? AsciiAdvance[codepoint - 32] : codepoint < 32 ? 0f : 1300f;
        var px = units / UnitsPerLine * pixelSize;
        return style == FontStyle.Bold ? px * 1.1f : px;
    }

    public float LineHeight(int pixelSize) => pixelSize;

    public void FillRect(Rect rect, Color color, float radius) { }

    public void DrawSprite(Sprite sprite, Rect rect, Color tint, float scale) { }

    public void DrawGlyph(int codepoint, Vector2 position, int pixelSize, FontStyle style, Color color) { }

    public void BeginClip(Rect rect) { }

    public void EndClip() { }

    public void Shutdown() { }
}

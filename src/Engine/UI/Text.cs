using System.Numerics;
using Bowling.Engine.Rendering;

namespace Bowling.Engine.UI;

/// <summary>
/// A text widget; "\n" in the text breaks the line. Sizes are in canvas units and scale with the canvas.
/// Texts do not catch the pointer unless <see cref="Graphic.raycastTarget"/> is set.
/// </summary>
public class Text : Graphic
{
    private readonly TextLayout _layout = new();

    public string text = "";

    /// <summary>Height of a line's glyph box in canvas units.</summary>
    public int fontSize = 28;

    public FontStyle fontStyle = FontStyle.Normal;

    public TextAnchor alignment = TextAnchor.UpperLeft;

    /// <summary>Multiplies the distance between lines.</summary>
    public float lineSpacing = 1f;

    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float outlineWidth;

    public Color outlineColor = new(0f, 0f, 0f, 0.8f);

    /// <summary>Shadow offset in canvas units (right and down); zero draws none.</summary>
    public Vector2 shadowOffset;

    public Color shadowColor = new(0f, 0f, 0f, 0.5f);

    public Text() => raycastTarget = false;

    /// <summary>Set by an input field: when the line is wider than the rectangle, show its end and clip.</summary>
    internal bool KeepEndVisible;

    /// <summary>Screen position just after the last character at the last draw or layout (for a caret).</summary>
    internal Vector2 EndPosition { get; private set; }

    internal float LineBoxHeight { get; private set; }

    /// <summary>Number of lines at the current layout (line breaks and wrapping in its rectangle).</summary>
    public int lineCount => LayoutNow().Lines.Count;

    /// <summary>The text of one line at the current layout, without its break.</summary>
    public string GetLine(int index)
    {
        var line = LayoutNow().Lines[index];
        return (text ?? "").Substring(line.Start, line.Length).Replace("\r", "", StringComparison.Ordinal);
    }

    /// <summary>Width the text needs without wrapping, in canvas units.</summary>
    public float preferredWidth => PreferredSize().X;

    /// <summary>Height of all its lines, in canvas units.</summary>
    public float preferredHeight => PreferredSize().Y;

    private Vector2 PreferredSize()
    {
        var backend = UISystem.BackendOf(gameObject.Context);
        var scale = CanvasScale();
        var px = PixelSize(scale);
        var layout = new TextLayout();
        layout.Update(backend, text ?? "", px, fontStyle, float.PositiveInfinity, HorizontalWrapMode.Overflow);
        return new Vector2(layout.MaxWidth, BlockHeight(backend, px, layout.Lines.Count)) / scale;
    }

    internal override void Draw(IUIBackend backend, Rect screen, float scale, Color tint)
    {
        var px = PixelSize(scale);
        var layout = Layout(backend, screen, px);
        var c = color * tint;
        if (c.a <= 0f || layout.Lines.Count == 0) return;
        var clip = (KeepEndVisible || horizontalOverflow == HorizontalWrapMode.Clip) && layout.MaxWidth > screen.width;
        if (clip) backend.BeginClip(screen);
        if (shadowOffset != Vector2.Zero)
            DrawLines(backend, layout, screen, px, shadowOffset * scale, shadowColor * new Color(1f, 1f, 1f, c.a));
        if (outlineWidth > 0f)
        {
            var d = MathF.Max(1f, MathF.Round(outlineWidth * scale));
            var oc = outlineColor * new Color(1f, 1f, 1f, c.a);
            for (var k = 0; k < 8; k++)
            {
                var angle = k * MathF.PI / 4f;
                DrawLines(backend, layout, screen, px, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * d, oc);
            }
        }
        DrawLines(backend, layout, screen, px, Vector2.Zero, c);
        if (clip) backend.EndClip();
    }

    /// <summary>Lays the text out for a screen rectangle and records where it ends (for a caret).</summary>
    internal TextLayout Layout(IUIBackend backend, Rect screen, int px)
    {
        var wrap = KeepEndVisible || horizontalOverflow == HorizontalWrapMode.Clip ? HorizontalWrapMode.Overflow : horizontalOverflow;
        _layout.Update(backend, text ?? "", px, fontStyle, screen.width, wrap);
        var lines = _layout.Lines;
        var last = lines.Count - 1;
        var origin = LineOrigin(backend, screen, px, last, lines[last].Width, lines.Count);
        EndPosition = origin + new Vector2(lines[last].Width, 0f);
        LineBoxHeight = backend.LineHeight(px);
        return _layout;
    }

    internal int PixelSize(float scale) => Math.Max(1, (int)MathF.Round(fontSize * scale));

    private TextLayout LayoutNow() =>
        Layout(UISystem.BackendOf(gameObject.Context), rectTransform.GetScreenRect(), PixelSize(CanvasScale()));

    private float CanvasScale() => GetComponentInParent<Canvas>()?.scaleFactor ?? 1f;

    private float BlockHeight(IUIBackend backend, int px, int lineCount) =>
        lineCount <= 0 ? 0f : backend.LineHeight(px) * (1f + (lineCount - 1) * lineSpacing);

    private Vector2 LineOrigin(IUIBackend backend, Rect screen, int px, int index, float lineWidth, int lineCount)
    {
        var col = (int)alignment % 3;
        var row = (int)alignment / 3;
        if (KeepEndVisible && lineWidth > screen.width) col = 2;
        // A clipped line too wide for its place shows its beginning.
        else if (horizontalOverflow == HorizontalWrapMode.Clip && lineWidth > screen.width) col = 0;
        var blockHeight = BlockHeight(backend, px, lineCount);
        var top = row switch
        {
            0 => screen.y,
            1 => screen.y + (screen.height - blockHeight) * 0.5f,
            _ => screen.yMax - blockHeight,
        };
        var x = col switch
        {
            0 => screen.x,
            1 => screen.x + (screen.width - lineWidth) * 0.5f,
            _ => screen.xMax - lineWidth,
        };
        // Whole pixels keep the glyphs crisp.
        return new Vector2(MathF.Round(x), MathF.Round(top + index * backend.LineHeight(px) * lineSpacing));
    }

    private void DrawLines(IUIBackend backend, TextLayout layout, Rect screen, int px, Vector2 offset, Color c)
    {
        var lines = layout.Lines;
        var s = text;
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var pos = LineOrigin(backend, screen, px, li, line.Width, lines.Count) + offset;
            for (var i = line.Start; i < line.Start + line.Length; i++)
            {
                var ch = s[i];
                if (ch == '\r') continue;
                if (ch != ' ') backend.DrawGlyph(ch, pos, px, fontStyle, c);
                pos.X += backend.GlyphAdvance(ch, px, fontStyle);
            }
        }
    }
}

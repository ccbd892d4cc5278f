/*
 * Splits a text into lines at each "\n" and, when wrapping, greedily at spaces, falling back to a
 * cut inside a word. Update compares its arguments with those of the previous build and, on a
 * difference, runs Build, which scans the text once and passes finished lines to Add, which also
 * keeps the widest width. Lines hold positions in the text rather than strings, so a reader must
 * index the same text that was laid out.
 */
namespace Bowling.Engine.UI;

/// <summary>
/// The lines of one text at one pixel size and width, kept until any of those change so drawing an
/// unchanged text every frame costs no measuring and no allocation.
/// </summary>
internal sealed class TextLayout
{
    private readonly List<Line> _lines = new();
    private string? _text;
    private int _pixelSize;
    private float _width;
    private HorizontalWrapMode _wrap;
    private FontStyle _style;
    private IUIBackend? _backend;

    /// <summary>
    /// Start and Length may span '\r' characters, which add no width; Text skips them when drawing.
    /// </summary>
    internal readonly record struct Line(int Start, int Length, float Width);

    public IReadOnlyList<Line> Lines => _lines;

    /// <summary>Width of the widest line in pixels.</summary>
    public float MaxWidth { get; private set; }

    public int PixelSize => _pixelSize;

    /// <summary>Lays the text out again only when something it depends on changed.</summary>
    public void Update(IUIBackend backend, string text, int pixelSize, FontStyle style, float width, HorizontalWrapMode wrap)
    {
        // Text is compared by reference, so an equal but separate string is laid out again. Width
        // is ignored for Overflow, where it cannot move a break.
        if (ReferenceEquals(text, _text) && pixelSize == _pixelSize && style == _style && wrap == _wrap && backend == _backend
            && (wrap == HorizontalWrapMode.Overflow || width == _width))
            return;
        _text = text;
        _pixelSize = pixelSize;
        _style = style;
        _width = width;
        _wrap = wrap;
        _backend = backend;
        Build(backend, text, pixelSize, style, wrap == HorizontalWrapMode.Wrap ? MathF.Max(width, 1f) : float.PositiveInfinity);
    }

    private void Build(IUIBackend backend, string text, int px, FontStyle style, float limit)
    {
        _lines.Clear();
        MaxWidth = 0f;
        var lineStart = 0;
        var lineWidth = 0f;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\n')
            {
                Add(lineStart, i - lineStart, lineWidth);
                lineStart = i + 1;
                lineWidth = 0f;
                lastSpace = -1;
                continue;
            }
            if (c == '\r') continue;
            var advance = backend.GlyphAdvance(c, px, style);
            // Requiring i > lineStart puts at least one character on a line, however narrow the
            // limit; a space never starts a break and may overhang.
            if (lineWidth + advance > limit && i > lineStart && c != ' ')
            {
                if (lastSpace >= lineStart)
                {
                    // Break at the last space; the space itself belongs to neither line.
                    Add(lineStart, lastSpace - lineStart, widthAtSpace);
                    // Stops before i, whose advance is added below. With 10-pixel glyphs and a
                    // limit of 50, "abc defg" breaks at 'e': "abc" is 30 wide, and 'd' carries
                    // over 10.
                    lineWidth = Measure(backend, text, lastSpace + 1, i, px, style);
                    lineStart = lastSpace + 1;
                }
                else
                {
                    Add(lineStart, i - lineStart, lineWidth);
                    lineStart = i;
                    lineWidth = 0f;
                }
                lastSpace = -1;
            }
            if (c == ' ')
            {
                lastSpace = i;
                widthAtSpace = lineWidth;
            }
            lineWidth += advance;
        }
        // Runs even for empty text, so Lines has at least one entry after a build; Text.Layout
        // relies on this when it reads the last line.
        Add(lineStart, text.Length - lineStart, lineWidth);
    }

    private static float Measure(IUIBackend backend, string text, int from, int to, int px, FontStyle style)
    {
        var w = 0f;
        for (var i = from; i < to; i++) w += backend.GlyphAdvance(text[i], px, style);
        return w;
    }

    private void Add(int start, int length, float width)
    {
        _lines.Add(new Line(start, length, width));
        if (width > MaxWidth) MaxWidth = width;
    }
}

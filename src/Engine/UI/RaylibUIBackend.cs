using System.Numerics;
using Raylib_cs;
using Color = Bowling.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Bowling.Engine.UI;

/// <summary>
/// Draws the user interface with Raylib. Text uses DejaVu Sans (regular and bold) when installed, else
/// Raylib's own font; each pixel size in use gets its own glyph atlas, so text is drawn 1:1 and stays
/// crisp. Rounded corners come from a smooth circle texture, so they look clean without multisampling.
/// Only for a host with a window: every call needs the window's graphics context.
/// </summary>
public sealed unsafe class RaylibUIBackend : IUIBackend
{
    private const int MaxFonts = 40;
    private const int CircleRadius = 64;

    private static readonly string[] RegularPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
    };

    private static readonly string[] BoldPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
    };

    private readonly Dictionary<int, FontEntry> _fonts = new();
    private readonly Dictionary<Sprite, SpriteTexture> _sprites = new();
    private readonly int[] _codepoints = BuildCodepoints();
    private readonly string? _regularPath = FirstExisting(RegularPaths);
    private readonly string? _boldPath = FirstExisting(BoldPaths);
    private readonly UILayer _layer = new();
    private readonly Action<UILayer.Command> _replay;
    private Texture2D _circle;
    private bool _circleLoaded;
    private long _useClock;
    private bool _recording;

    public RaylibUIBackend() => _replay = Replay;

    /// <summary>The kept picture of the interface (what a frame reused, how often it was drawn afresh).</summary>
    internal UILayer Layer => _layer;

    /// <summary>From here to <see cref="EndFrame"/> drawing calls are written down, not drawn.</summary>
    internal void BeginFrame()
    {
        _layer.Begin();
        _recording = true;
    }

    /// <summary>Stops writing down: what was written waits for <see cref="EndFrame"/>.</summary>
    internal void StopRecording() => _recording = false;

    /// <summary>Puts what was written down since <see cref="BeginFrame"/> on the screen.</summary>
    internal void EndFrame(int width, int height)
    {
        _recording = false;
        _layer.End(width, height, _replay);
    }

    private void Replay(UILayer.Command c)
    {
        switch (c.Kind)
        {
            case UILayer.Kind.Rect: FillRectNow(c.Rect, c.Color, c.Value); break;
            case UILayer.Kind.Sprite: DrawSpriteNow(c.Sprite!, c.Rect, c.Color, c.Value); break;
            case UILayer.Kind.Glyph: DrawGlyphNow(c.Codepoint, c.Rect.min, c.PixelSize, c.Style, c.Color); break;
            case UILayer.Kind.Clip: BeginClipNow(c.Rect); break;
            case UILayer.Kind.EndClip: Raylib.EndScissorMode(); break;
        }
    }

    /// <summary>Horizontal advance of a character at a pixel size.</summary>
    public float GlyphAdvance(int codepoint, int pixelSize, FontStyle style)
    {
        var font = Font(pixelSize, style);
        if (font.Advances.TryGetValue(codepoint, out var a) || font.Advances.TryGetValue('?', out a)) return font.Advance(a, pixelSize);
        return pixelSize * 0.5f;
    }

    public float LineHeight(int pixelSize) => pixelSize;

    public void FillRect(Rect rect, Color color, float radius)
    {
        if (color.a <= 0f || rect.width <= 0f || rect.height <= 0f) return;
        if (_recording) _layer.Add(new UILayer.Command(UILayer.Kind.Rect, rect, color, radius, null, 0, 0, 0, default));
        else FillRectNow(rect, color, radius);
    }

    private void FillRectNow(Rect rect, Color color, float radius)
    {
        var c = ToRaylib(color);
        var x0 = MathF.Round(rect.x);
        var y0 = MathF.Round(rect.y);
        var x1 = MathF.Round(rect.xMax);
        var y1 = MathF.Round(rect.yMax);
        var w = x1 - x0;
        var h = y1 - y0;
        var r = MathF.Round(MathF.Min(radius, MathF.Min(w, h) * 0.5f));
        EnsureCircle();
        if (r < 1f)
        {
            Raylib.DrawRectangleRec(new Rectangle(x0, y0, w, h), c);
            return;
        }
        // Centre column and the two side bands, then four smooth corners.
        Raylib.DrawRectangleRec(new Rectangle(x0 + r, y0, w - 2f * r, h), c);
        Raylib.DrawRectangleRec(new Rectangle(x0, y0 + r, r, h - 2f * r), c);
        Raylib.DrawRectangleRec(new Rectangle(x1 - r, y0 + r, r, h - 2f * r), c);
        const float q = CircleRadius;
        Raylib.DrawTexturePro(_circle, new Rectangle(0, 0, q, q), new Rectangle(x0, y0, r, r), Vector2.Zero, 0f, c);
        Raylib.DrawTexturePro(_circle, new Rectangle(q, 0, q, q), new Rectangle(x1 - r, y0, r, r), Vector2.Zero, 0f, c);
        Raylib.DrawTexturePro(_circle, new Rectangle(0, q, q, q), new Rectangle(x0, y1 - r, r, r), Vector2.Zero, 0f, c);
        Raylib.DrawTexturePro(_circle, new Rectangle(q, q, q, q), new Rectangle(x1 - r, y1 - r, r, r), Vector2.Zero, 0f, c);
    }

    public void DrawSprite(Sprite sprite, Rect rect, Color tint, float scale)
    {
        if (tint.a <= 0f) return;
        if (_recording) _layer.Add(new UILayer.Command(UILayer.Kind.Sprite, rect, tint, scale, sprite, sprite.Version, 0, 0, default));
        else DrawSpriteNow(sprite, rect, tint, scale);
    }

    private void DrawSpriteNow(Sprite sprite, Rect rect, Color tint, float scale)
    {
        var tex = Texture(sprite);
        var c = ToRaylib(tint);
        var b = sprite.border;
        if (b == default)
        {
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, sprite.width, sprite.height), ToRaylib(rect), Vector2.Zero, 0f, c);
            return;
        }
        // Nine slices: corners keep their size (times the canvas scale), edges and centre stretch.
        float sw = sprite.width, sh = sprite.height;
        Span<float> sx = stackalloc float[] { 0f, b.X, sw - b.Z, sw };
        Span<float> sy = stackalloc float[] { 0f, b.Y, sh - b.W, sh };
        var k = MathF.Min(scale, MathF.Min(rect.width / MathF.Max(1f, b.X + b.Z), rect.height / MathF.Max(1f, b.Y + b.W)));
        var x0 = MathF.Round(rect.x);
        var y0 = MathF.Round(rect.y);
        var x3 = MathF.Round(rect.xMax);
        var y3 = MathF.Round(rect.yMax);
        Span<float> dx = stackalloc float[] { x0, MathF.Round(x0 + b.X * k), MathF.Round(x3 - b.Z * k), x3 };
        Span<float> dy = stackalloc float[] { y0, MathF.Round(y0 + b.Y * k), MathF.Round(y3 - b.W * k), y3 };
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
            {
                var src = new Rectangle(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]);
                var dst = new Rectangle(dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]);
                if (src.Width <= 0f || src.Height <= 0f || dst.Width <= 0f || dst.Height <= 0f) continue;
                Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, c);
            }
    }

    public void DrawGlyph(int codepoint, Vector2 position, int pixelSize, FontStyle style, Color color)
    {
        if (_recording) _layer.Add(new UILayer.Command(UILayer.Kind.Glyph, new Rect(position.X, position.Y, 0f, 0f), color, 0f, null, 0, codepoint, pixelSize, style));
        else DrawGlyphNow(codepoint, position, pixelSize, style, color);
    }

    private void DrawGlyphNow(int codepoint, Vector2 position, int pixelSize, FontStyle style, Color color)
    {
        var font = Font(pixelSize, style);
        Raylib.DrawTextCodepoint(font.Font, codepoint, position, Math.Clamp(pixelSize, 4, 256), ToRaylib(color));
    }

    public void BeginClip(Rect rect)
    {
        if (_recording) _layer.Add(new UILayer.Command(UILayer.Kind.Clip, rect, default, 0f, null, 0, 0, 0, default));
        else BeginClipNow(rect);
    }

    private static void BeginClipNow(Rect rect) =>
        Raylib.BeginScissorMode((int)MathF.Floor(rect.x), (int)MathF.Floor(rect.y), (int)MathF.Ceiling(rect.width), (int)MathF.Ceiling(rect.height));

    public void EndClip()
    {
        if (_recording) _layer.Add(new UILayer.Command(UILayer.Kind.EndClip, default, default, 0f, null, 0, 0, 0, default));
        else Raylib.EndScissorMode();
    }

    public void Shutdown()
    {
        _layer.Release();
        foreach (var f in _fonts.Values)
            if (f.Owned) Raylib.UnloadFont(f.Font);
        _fonts.Clear();
        foreach (var s in _sprites.Values) Raylib.UnloadTexture(s.Texture);
        _sprites.Clear();
        if (_circleLoaded)
        {
            Raylib.SetShapesTexture(new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, new Rectangle(0, 0, 1, 1));
            Raylib.UnloadTexture(_circle);
        }
        _circleLoaded = false;
    }

    // Large text is drawn from a font loaded at the next size of a few steps and scaled: a pop-up that grows
    // through dozens of sizes then loads a handful of fonts once, not one per size and frame.
    private static int LoadedSize(int pixelSize) => pixelSize <= 32 ? pixelSize : (pixelSize + 7) / 8 * 8;

    private FontEntry Font(int pixelSize, FontStyle style)
    {
        pixelSize = LoadedSize(Math.Clamp(pixelSize, 4, 256));
        var key = pixelSize * 2 + (style == FontStyle.Bold ? 1 : 0);
        if (_fonts.TryGetValue(key, out var entry))
        {
            entry.LastUse = ++_useClock;
            return entry;
        }
        if (_fonts.Count >= MaxFonts) EvictOldest();
        entry = Load(pixelSize, style);
        entry.LastUse = ++_useClock;
        _fonts[key] = entry;
        return entry;
    }

    private FontEntry Load(int pixelSize, FontStyle style)
    {
        var path = style == FontStyle.Bold ? _boldPath ?? _regularPath : _regularPath;
        if (path is not null)
        {
            var font = Raylib.LoadFontEx(path, pixelSize, _codepoints, _codepoints.Length);
            if (font.GlyphCount > 0 && font.Texture.Id != 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return new FontEntry(font, pixelSize, owned: true, spacing: 0f);
            }
        }
        // Raylib's own bitmap font: drawn scaled, with its usual one-pixel-per-ten spacing.
        var fallback = Raylib.GetFontDefault();
        return new FontEntry(fallback, pixelSize, owned: false, spacing: pixelSize / 10f);
    }

    private void EvictOldest()
    {
        var oldestKey = -1;
        var oldest = long.MaxValue;
        foreach (var (key, f) in _fonts)
            if (f.LastUse < oldest) { oldest = f.LastUse; oldestKey = key; }
        if (oldestKey < 0) return;
        if (_fonts[oldestKey].Owned) Raylib.UnloadFont(_fonts[oldestKey].Font);
        _fonts.Remove(oldestKey);
    }

    private Texture2D Texture(Sprite sprite)
    {
        if (_sprites.TryGetValue(sprite, out var st))
        {
            if (st.Version == sprite.Version) return st.Texture;
            Raylib.UnloadTexture(st.Texture);
        }
        var tex = Upload(sprite.PixelArray, sprite.width, sprite.height);
        _sprites[sprite] = new SpriteTexture(tex, sprite.Version);
        return tex;
    }

    private static Texture2D Upload(byte[] rgba, int width, int height)
    {
        fixed (byte* p = rgba)
        {
            var image = new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            return tex;
        }
    }

    private void EnsureCircle()
    {
        if (_circleLoaded) return;
        const int size = CircleRadius * 2;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = Sprite.RoundedDistance(x + 0.5f, y + 0.5f, size, size, CircleRadius);
                var i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(Math.Clamp(0.5f - d, 0f, 1f) * 255f);
            }
        _circle = Upload(pixels, size, size);
        Raylib.GenTextureMipmaps(ref _circle);
        Raylib.SetTextureFilter(_circle, TextureFilter.Trilinear);
        // Plain rectangles sample the circle's solid middle: they then share the corners' texture and
        // draw in the same batch instead of breaking it at every switch.
        Raylib.SetShapesTexture(_circle, new Rectangle(CircleRadius - 2, CircleRadius - 2, 4, 4));
        _circleLoaded = true;
    }

    private static RlColor ToRaylib(Color c) => new(Color.ToByte(c.r), Color.ToByte(c.g), Color.ToByte(c.b), Color.ToByte(c.a));

    private static Rectangle ToRaylib(Rect r) => new(r.x, r.y, r.width, r.height);

    private static string? FirstExisting(string[] paths)
    {
        foreach (var p in paths)
            if (File.Exists(p)) return p;
        return null;
    }

    /// <summary>Latin-1, Latin Extended-A and the punctuation and symbols a game's texts use.</summary>
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 383; c++) list.Add(c);
        list.AddRange(new[]
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x25B6, 0x25C0, 0x266A, 0x266B,
        });
        return list.ToArray();
    }

    private sealed class FontEntry
    {
        private readonly float _spacingPerPixel;

        // The spacing is the extra advance per glyph at the loaded size; it scales with the size drawn.
        public FontEntry(Font font, int pixelSize, bool owned, float spacing)
        {
            Font = font;
            Owned = owned;
            _spacingPerPixel = spacing / pixelSize;
            for (var i = 0; i < font.GlyphCount; i++)
            {
                var g = font.Glyphs[i];
                Advances[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            }
        }

        public Font Font { get; }
        public bool Owned { get; }

        /// <summary>Advances at the font's own size.</summary>
        public Dictionary<int, float> Advances { get; } = new();

        /// <summary>An advance of <see cref="Advances"/> at the size drawn.</summary>
        public float Advance(float atBase, int pixelSize) => (atBase / Math.Max(1, Font.BaseSize) + _spacingPerPixel) * pixelSize;
        public long LastUse { get; set; }
    }

    private readonly record struct SpriteTexture(Texture2D Texture, int Version);
}

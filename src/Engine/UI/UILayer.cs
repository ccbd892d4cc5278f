using System.Numerics;
using Raylib_cs;
using Color = Bowling.Engine.Rendering.Color;

namespace Bowling.Engine.UI;

/// <summary>
/// The user interface's picture, kept off screen between frames. A frame's drawing is first written down
/// as a list of commands; when the list is the one drawn last time, the kept picture is laid over the
/// screen (only where the interface drew anything) instead of drawing every rectangle and glyph again. A
/// software renderer pays for every draw and every blended pixel, and most frames show the same
/// interface. While the interface changes from frame to frame it is drawn straight onto the screen.
/// </summary>
internal sealed class UILayer
{
    // The screen is marked in tiles of this many pixels where the interface drew something.
    private const int TileSize = 32;

    // Colour blends as usual; alpha adds up as coverage, so the picture holds premultiplied colour and
    // laying it over the screen (one plus one-minus-alpha) gives what drawing straight onto it gives.
    private const int SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, One = 1, FuncAdd = 0x8006;

    private List<Command> _commands = new();
    private List<Command> _drawn = new();
    private bool[] _tiles = [];
    private int _columns, _rows;
    private RenderTexture2D _target;
    private bool _valid;
    private bool _hasDrawn;

    /// <summary>Whether to keep the picture at all (off draws every frame straight onto the screen).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Frames the kept picture was laid over the screen instead of drawing the interface.</summary>
    public long Reused { get; private set; }

    /// <summary>Times the picture was drawn afresh.</summary>
    public long Redrawn { get; private set; }

    public enum Kind : byte { Rect, Sprite, Glyph, Clip, EndClip }

    /// <summary>One drawing call of the interface, with all that decides what it puts on the screen.</summary>
    public readonly record struct Command(
        Kind Kind, Rect Rect, Color Color, float Value, Sprite? Sprite, int Version, int Codepoint, int PixelSize, FontStyle Style);

    public void Begin() => _commands.Clear();

    public void Add(in Command command) => _commands.Add(command);

    /// <summary>
    /// Puts this frame's interface on the screen: the kept picture when it shows the same commands,
    /// else the commands through <paramref name="draw"/>, into the picture when they were also last frame's.
    /// </summary>
    public void End(int width, int height, Action<Command> draw)
    {
        var same = Enabled && SameAsDrawn();
        if (same && _valid && _target.Texture.Width == width && _target.Texture.Height == height)
        {
            Composite(width, height);
            Reused++;
        }
        else if (same && EnsureTarget(width, height))
        {
            Redraw(width, height, draw);
            Composite(width, height);
            Redrawn++;
        }
        else
        {
            // Changing from frame to frame: keeping a picture of it would only add work.
            _valid = false;
            foreach (var c in _commands) draw(c);
        }
        (_drawn, _commands) = (_commands, _drawn);
        _hasDrawn = true;
    }

    public void Release()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        _valid = false;
    }

    /// <summary>After <see cref="Unchanged"/> held: whether <see cref="End"/> on a screen of this size will only lay the kept picture.</summary>
    public bool ComesFromPicture(int width, int height) =>
        Enabled && _valid && _target.Texture.Width == width && _target.Texture.Height == height;

    /// <summary>Whether the commands written down since <see cref="Begin"/> are those drawn last time.</summary>
    public bool Unchanged => _hasDrawn && SameAsDrawn();

    private bool SameAsDrawn()
    {
        if (_commands.Count != _drawn.Count) return false;
        for (var i = 0; i < _commands.Count; i++)
            if (!_commands[i].Equals(_drawn[i])) return false;
        return true;
    }

    private bool EnsureTarget(int width, int height)
    {
        if (_target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height) return true;
        Release();
        _target = Raylib.LoadRenderTexture(width, height);
        if (_target.Id == 0 || _target.Texture.Id == 0) return false;
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Point);
        _columns = (width + TileSize - 1) / TileSize;
        _rows = (height + TileSize - 1) / TileSize;
        _tiles = new bool[_columns * _rows];
        return true;
    }

    private void Redraw(int width, int height, Action<Command> draw)
    {
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        foreach (var c in _commands) draw(c);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        MarkTiles(width, height);
        _valid = true;
    }

    private void MarkTiles(int width, int height)
    {
        Array.Clear(_tiles);
        var clip = new Rect(0f, 0f, width, height);
        var screen = clip;
        foreach (var c in _commands)
        {
            switch (c.Kind)
            {
                case Kind.Clip: clip = Intersect(screen, c.Rect); continue;
                case Kind.EndClip: clip = screen; continue;
            }
            var r = Intersect(clip, Bounds(c));
            if (r.width <= 0f || r.height <= 0f) continue;
            int x0 = (int)(r.x / TileSize), y0 = (int)(r.y / TileSize);
            int x1 = Math.Min(_columns - 1, (int)((r.xMax - 1f) / TileSize)), y1 = Math.Min(_rows - 1, (int)((r.yMax - 1f) / TileSize));
            for (var y = y0; y <= y1; y++)
                for (var x = x0; x <= x1; x++) _tiles[y * _columns + x] = true;
        }
    }

    // Generous: laying the picture where it is clear changes nothing.
    private static Rect Bounds(in Command c) => c.Kind == Kind.Glyph
        ? new Rect(c.Rect.x - c.PixelSize, c.Rect.y - c.PixelSize, c.PixelSize * 3f, c.PixelSize * 3f)
        : c.Rect.Inset(-2f);

    private static Rect Intersect(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.x, b.x);
        var y0 = MathF.Max(a.y, b.y);
        var x1 = MathF.Min(a.xMax, b.xMax);
        var y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    private void Composite(int width, int height)
    {
        var tex = _target.Texture;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (var row = 0; row < _rows; row++)
        {
            var y = row * TileSize;
            var h = Math.Min(TileSize, height - y);
            for (var col = 0; col < _columns; col++)
            {
                if (!_tiles[row * _columns + col]) continue;
                var start = col;
                while (col + 1 < _columns && _tiles[row * _columns + col + 1]) col++;
                var x = start * TileSize;
                var w = Math.Min((col + 1) * TileSize, width) - x;
                // The picture's rows run bottom up: take the run from the matching rows, flipped.
                var source = new Rectangle(x, height - y - h, w, -h);
                Raylib.DrawTexturePro(tex, source, new Rectangle(x, y, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
            }
        }
        Raylib.EndBlendMode();
    }
}

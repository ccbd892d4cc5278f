using System.Numerics;
using Raylib_cs;

namespace Bowling.Engine.Input;

/// <summary>The window's mouse and keyboard. Positions are in render pixels, origin top left.</summary>
public sealed class RaylibInputSource : IInputSource
{
    // Key names as game code asks for them.
    private static readonly (string Name, KeyboardKey Key)[] Keys = BuildKeys();

    private static readonly Dictionary<KeyboardKey, string> Names = Keys.ToDictionary(k => k.Key, k => k.Name);

    // Typed characters below 128 reuse one string each, so typing does not allocate.
    private static readonly string[] Ascii = BuildAscii();

    public void Poll(InputFrame frame)
    {
        var scale = PixelScale();
        frame.PointerPosition = Raylib.GetMousePosition() * scale;
        frame.PointerDelta = Raylib.GetMouseDelta() * scale;
        frame.SetPointerButton(Raylib.IsMouseButtonDown(MouseButton.Left));
        foreach (var (name, key) in Keys) frame.SetKey(name, Raylib.IsKeyDown(key));
        // A key tapped between two frames is up again by now; only the window's queue of presses saw it.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = (KeyboardKey)k;
            if (!Raylib.IsKeyDown(key) && Names.TryGetValue(key, out var name)) frame.PressKeyOnce(name);
        }
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 32 || c == 127) continue;
            frame.AddTypedText(c < 128 ? Ascii[c] : char.ConvertFromUtf32(c));
        }
    }

    /// <summary>Render pixels per window coordinate (above 1 on high-density screens).</summary>
    private static Vector2 PixelScale()
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        if (w <= 0 || h <= 0) return Vector2.One;
        return new Vector2((float)Raylib.GetRenderWidth() / w, (float)Raylib.GetRenderHeight() / h);
    }

    private static (string, KeyboardKey)[] BuildKeys()
    {
        var keys = new List<(string, KeyboardKey)>
        {
            ("escape", KeyboardKey.Escape), ("backspace", KeyboardKey.Backspace), ("return", KeyboardKey.Enter),
            ("enter", KeyboardKey.KpEnter), ("tab", KeyboardKey.Tab), ("space", KeyboardKey.Space),
            ("delete", KeyboardKey.Delete), ("left", KeyboardKey.Left), ("right", KeyboardKey.Right),
            ("up", KeyboardKey.Up), ("down", KeyboardKey.Down), ("home", KeyboardKey.Home), ("end", KeyboardKey.End),
            ("left ctrl", KeyboardKey.LeftControl), ("right ctrl", KeyboardKey.RightControl),
            ("left shift", KeyboardKey.LeftShift), ("right shift", KeyboardKey.RightShift),
            ("left alt", KeyboardKey.LeftAlt), ("right alt", KeyboardKey.RightAlt),
        };
        for (var i = 0; i < 12; i++) keys.Add(($"f{i + 1}", KeyboardKey.F1 + i));
        for (var c = 'a'; c <= 'z'; c++) keys.Add((c.ToString(), KeyboardKey.A + (c - 'a')));
        for (var d = 0; d <= 9; d++) keys.Add((d.ToString(System.Globalization.CultureInfo.InvariantCulture), KeyboardKey.Zero + d));
        return keys.ToArray();
    }

    private static string[] BuildAscii()
    {
        var table = new string[128];
        for (var i = 0; i < 128; i++) table[i] = ((char)i).ToString();
        return table;
    }
}

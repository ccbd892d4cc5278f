/*
 * Passes text to and from Raylib's clipboard, turning an empty string into null so callers test
 * one case.
 */
using Raylib_cs;

namespace Bowling.Engine.Input;

/// <summary>The window's clipboard.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string? GetText()
    {
        var text = Raylib.GetClipboardText_();
        return string.IsNullOrEmpty(text) ? null : text;
    }

    public void SetText(string text) => Raylib.SetClipboardText(text);
}

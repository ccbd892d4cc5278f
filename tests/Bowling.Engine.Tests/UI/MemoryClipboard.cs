/*
 * Keeps clipboard text in a public field, null until set, that tests read directly.
 */
using Bowling.Engine.Input;

namespace Bowling.Engine.Tests.UI;

internal sealed class MemoryClipboard : IClipboard
{
    public string? Text;

    public string? GetText() => Text;

    public void SetText(string text) => Text = text;
}

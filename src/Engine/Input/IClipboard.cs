namespace Bowling.Engine.Input;

/// <summary>The system clipboard, as a service of the window host (headless hosts have none).</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, or null when it holds none.</summary>
    string? GetText();

    void SetText(string text);
}

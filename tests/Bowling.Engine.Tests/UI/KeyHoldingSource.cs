using Bowling.Engine.Input;

namespace Bowling.Engine.Tests.UI;

/// <summary>The scripted source plus keys held down over several frames (a held ctrl or backspace).</summary>
internal sealed class KeyHoldingSource : IInputSource
{
    private readonly ScriptedInputSource _inner;
    private readonly HashSet<string> _held = new();

    public KeyHoldingSource(ScriptedInputSource inner) => _inner = inner;

    public void Hold(string key) => _held.Add(key);

    public void Let(string key) => _held.Remove(key);

    public void Poll(InputFrame frame)
    {
        foreach (var k in _held) frame.SetKey(k, true);
        _inner.Poll(frame);
        foreach (var k in new[] { "left ctrl", "backspace", "v" })
            if (!_held.Contains(k)) frame.SetKey(k, false);
    }
}

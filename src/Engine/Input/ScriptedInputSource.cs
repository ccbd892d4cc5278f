using System.Numerics;

namespace Bowling.Engine.Input;

/// <summary>
/// Input for tests and autoplay. Each queued step is applied at the start of one frame, in order;
/// with the queue empty the pointer stays where it is, held or not.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly Queue<Action<InputFrame>> _steps = new();
    private Vector2 _position;
    private bool _held;

    public int Pending => _steps.Count;

    /// <summary>Pointer goes down at a screen point.</summary>
    public ScriptedInputSource Press(Vector2 at)
    {
        _steps.Enqueue(f => { Move(f, at); f.SetPointerButton(true); _held = true; });
        return this;
    }

    /// <summary>Pointer moves to a point in <paramref name="frames"/> even steps (held or not).</summary>
    public ScriptedInputSource MoveTo(Vector2 to, int frames = 1)
    {
        var steps = Math.Max(1, frames);
        Vector2? from = null;
        for (var i = 1; i <= steps; i++)
        {
            var k = i;
            _steps.Enqueue(f =>
            {
                from ??= _position;
                Move(f, Vector2.Lerp(from.Value, to, (float)k / steps));
                f.SetPointerButton(_held);
            });
        }
        return this;
    }

    /// <summary>Pointer comes up where it is.</summary>
    public ScriptedInputSource Release()
    {
        _steps.Enqueue(f => { f.SetPointerButton(false); _held = false; });
        return this;
    }

    /// <summary>Press and release at a point within one frame.</summary>
    public ScriptedInputSource Tap(Vector2 at)
    {
        _steps.Enqueue(f => { Move(f, at); f.Tap(); _held = false; });
        return this;
    }

    /// <summary>One frame in which nothing new happens.</summary>
    public ScriptedInputSource Wait(int frames = 1)
    {
        for (var i = 0; i < frames; i++) _steps.Enqueue(f => f.SetPointerButton(_held));
        return this;
    }

    public ScriptedInputSource Key(string name)
    {
        _steps.Enqueue(f => { f.SetPointerButton(_held); f.PressKeyOnce(name); });
        return this;
    }

    public ScriptedInputSource Type(string text)
    {
        _steps.Enqueue(f => { f.SetPointerButton(_held); f.AddTypedText(text); });
        return this;
    }

    public void Clear() => _steps.Clear();

    public void Poll(InputFrame frame)
    {
        frame.PointerPosition = _position;
        if (_steps.Count > 0) _steps.Dequeue()(frame);
        else frame.SetPointerButton(_held);
    }

    private void Move(InputFrame f, Vector2 to)
    {
        f.PointerDelta += to - _position;
        _position = to;
        f.PointerPosition = to;
    }
}

using System.Numerics;

namespace Bowling.Engine.Input;

/// <summary>
/// Input for tests and autoplay. Each queued step is applied at the start of one frame, in order;
/// with the queue empty the pointer stays where it is, held or not.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private enum Kind { Press, Move, Release, Tap, Wait, Key, Type }

    // Steps are plain values: a script queued every throw allocates nothing once the queue has grown.
    private readonly record struct Step(Kind Kind, Vector2 To = default, int Index = 0, int Count = 0, string? Text = null);

    private readonly Queue<Step> _steps = new();
    private Vector2 _position;
    private Vector2 _moveFrom;
    private bool _held;

    public int Pending => _steps.Count;

    /// <summary>Pointer goes down at a screen point.</summary>
    public ScriptedInputSource Press(Vector2 at)
    {
        _steps.Enqueue(new Step(Kind.Press, at));
        return this;
    }

    /// <summary>Pointer moves to a point in <paramref name="frames"/> even steps (held or not), from wherever it is when the move starts.</summary>
    public ScriptedInputSource MoveTo(Vector2 to, int frames = 1)
    {
        var steps = Math.Max(1, frames);
        for (var i = 1; i <= steps; i++) _steps.Enqueue(new Step(Kind.Move, to, i, steps));
        return this;
    }

    /// <summary>Pointer comes up where it is.</summary>
    public ScriptedInputSource Release()
    {
        _steps.Enqueue(new Step(Kind.Release));
        return this;
    }

    /// <summary>Press and release at a point within one frame.</summary>
    public ScriptedInputSource Tap(Vector2 at)
    {
        _steps.Enqueue(new Step(Kind.Tap, at));
        return this;
    }

    /// <summary>One frame in which nothing new happens.</summary>
    public ScriptedInputSource Wait(int frames = 1)
    {
        for (var i = 0; i < frames; i++) _steps.Enqueue(new Step(Kind.Wait));
        return this;
    }

    public ScriptedInputSource Key(string name)
    {
        _steps.Enqueue(new Step(Kind.Key, Text: name));
        return this;
    }

    public ScriptedInputSource Type(string text)
    {
        _steps.Enqueue(new Step(Kind.Type, Text: text));
        return this;
    }

    public void Clear() => _steps.Clear();

    public void Poll(InputFrame frame)
    {
        frame.PointerPosition = _position;
        if (_steps.Count == 0)
        {
            frame.SetPointerButton(_held);
            return;
        }
        var step = _steps.Dequeue();
        switch (step.Kind)
        {
            case Kind.Press:
                Move(frame, step.To);
                frame.SetPointerButton(true);
                _held = true;
                break;
            case Kind.Move:
                if (step.Index == 1) _moveFrom = _position;
                Move(frame, Vector2.Lerp(_moveFrom, step.To, (float)step.Index / step.Count));
                frame.SetPointerButton(_held);
                break;
            case Kind.Release:
                frame.SetPointerButton(false);
                _held = false;
                break;
            case Kind.Tap:
                Move(frame, step.To);
                frame.Tap();
                _held = false;
                break;
            case Kind.Wait:
                frame.SetPointerButton(_held);
                break;
            case Kind.Key:
                frame.SetPointerButton(_held);
                frame.PressKeyOnce(step.Text!);
                break;
            case Kind.Type:
                frame.SetPointerButton(_held);
                frame.AddTypedText(step.Text!);
                break;
        }
    }

    private void Move(InputFrame f, Vector2 to)
    {
        f.PointerDelta += to - _position;
        _position = to;
        f.PointerPosition = to;
    }
}

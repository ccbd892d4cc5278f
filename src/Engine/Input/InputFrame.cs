using System.Numerics;

namespace Bowling.Engine.Input;

/// <summary>
/// What the player did this frame: the pointer (mouse or touch) in screen pixels, keys by name
/// ("f9", "escape", "backspace", "return", "left ctrl", "a" ... "z", "0" ... "9"), typed text and
/// mouse movement. Filled by an <see cref="IInputSource"/> at the start of every frame.
/// </summary>
public sealed class InputFrame
{
    private readonly HashSet<string> _held = new(StringComparer.Ordinal);
    private readonly HashSet<string> _pressed = new(StringComparer.Ordinal);
    private readonly HashSet<string> _released = new(StringComparer.Ordinal);
    private readonly System.Text.StringBuilder _typed = new();

    /// <summary>Pointer position in pixels, origin top left, y down.</summary>
    public Vector2 PointerPosition { get; set; }

    public bool PointerHeld { get; private set; }

    /// <summary>The pointer went down this frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The pointer came up this frame.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>Pointer movement since the last frame in pixels (x right, y down).</summary>
    public Vector2 PointerDelta { get; set; }

    /// <summary>Set by the user interface when the pointer is over a control, so the 3D scene ignores it.</summary>
    public bool PointerOverUI { get; set; }

    /// <summary>Set by the user interface when it took this frame's press (the 3D scene must not see it).</summary>
    public bool PressTakenByUI { get; set; }

    /// <summary>Text typed this frame (printable characters only).</summary>
    public string TypedText => _typed.ToString();

    public bool HasTypedText => _typed.Length > 0;

    public bool GetKey(string name) => _held.Contains(name);

    public bool GetKeyDown(string name) => _pressed.Contains(name);

    public bool GetKeyUp(string name) => _released.Contains(name);

    /// <summary>Called by the input system before the source fills the frame.</summary>
    public void BeginFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        PointerDelta = Vector2.Zero;
        PointerOverUI = false;
        PressTakenByUI = false;
        _pressed.Clear();
        _released.Clear();
        _typed.Clear();
    }

    /// <summary>Sets the pointer button state; edges are derived from the previous state.</summary>
    public void SetPointerButton(bool held)
    {
        if (held && !PointerHeld) PointerPressed = true;
        if (!held && PointerHeld) PointerReleased = true;
        PointerHeld = held;
    }

    /// <summary>A press and release within one frame (a quick tap).</summary>
    public void Tap()
    {
        PointerPressed = true;
        PointerReleased = true;
        PointerHeld = false;
    }

    public void SetKey(string name, bool held)
    {
        if (held && _held.Add(name)) _pressed.Add(name);
        else if (!held && _held.Remove(name)) _released.Add(name);
    }

    /// <summary>A key that went down and up within the frame.</summary>
    public void PressKeyOnce(string name)
    {
        _pressed.Add(name);
        _released.Add(name);
    }

    public void AddTypedText(string text) => _typed.Append(text);
}

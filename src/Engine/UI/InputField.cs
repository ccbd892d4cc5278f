using System.Text;
using Bowling.Engine.Input;
using Bowling.Engine.Rendering;

namespace Bowling.Engine.UI;

/// <summary>
/// A one-line text field. A click focuses it; while focused it takes typed text, backspace (held:
/// repeats) and ctrl+v (from the context's <see cref="IClipboard"/>), shows a blinking caret at the end,
/// and ends editing on return, escape or a press anywhere else (<see cref="onEndEdit"/>).
/// </summary>
public class InputField : Selectable
{
    private const double RepeatDelay = 0.45;
    private const double RepeatInterval = 0.04;

    private readonly StringBuilder _edit = new();
    private string _text = "";
    private double _caretStart;
    private double _nextRepeat;

    /// <summary>Shows the text (its content is kept equal to <see cref="text"/>).</summary>
    public Text? textComponent;

    /// <summary>Shown while the text is empty.</summary>
    public Text? placeholder;

    /// <summary>Most characters the field holds; 0 for no limit.</summary>
    public int characterLimit;

    public Color caretColor = new(1f, 1f, 1f, 0.9f);

    /// <summary>Outline of the field's image while focused (alpha 0: none).</summary>
    public Color focusedOutlineColor = new(0.35f, 0.62f, 1f);

    /// <summary>Caret width in canvas units.</summary>
    public float caretWidth = 2f;

    /// <summary>Caret blinks per second.</summary>
    public float caretBlinkRate = 1.1f;

    /// <summary>After every change of the text by the player or by <see cref="text"/>.</summary>
    public UIEvent<string> onValueChanged { get; } = new();

    /// <summary>When editing ends, with the final text.</summary>
    public UIEvent<string> onEndEdit { get; } = new();

    public bool isFocused { get; private set; }

    public string text
    {
        get => _text;
        set
        {
            var v = Limit(value ?? "");
            if (v == _text) return;
            _text = v;
            Refresh();
            onValueChanged.Invoke(_text);
        }
    }

    /// <summary>Sets the text without calling <see cref="onValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value)
    {
        _text = Limit(value ?? "");
        Refresh();
    }

    /// <summary>Focuses the field for typing.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable() || isFocused) return;
        isFocused = true;
        _caretStart = gameObject.Context.Time.UnscaledTime;
        gameObject.Context.Find<UISystem>()?.SetFocus(this);
        Refresh();
    }

    /// <summary>Ends editing (calls <see cref="onEndEdit"/> if it was focused).</summary>
    public void DeactivateInputField()
    {
        if (!isFocused) return;
        isFocused = false;
        gameObject.Context.Find<UISystem>()?.ClearFocus(this);
        Refresh();
        onEndEdit.Invoke(_text);
    }

    protected internal override void Start() => Refresh();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    internal override void PointerDown() => ActivateInputField();

    /// <summary>Applies this frame's keys and typed text while focused.</summary>
    internal void ProcessKeys(InputFrame frame, IClipboard? clipboard, double now)
    {
        if (!isFocused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        if (frame.GetKeyDown("return") || frame.GetKeyDown("enter") || frame.GetKeyDown("escape"))
        {
            DeactivateInputField();
            return;
        }
        _edit.Clear();
        _edit.Append(_text);
        var changed = false;
        if (frame.GetKeyDown("backspace"))
        {
            changed |= Backspace();
            _nextRepeat = now + RepeatDelay;
        }
        else if (frame.GetKey("backspace") && now >= _nextRepeat)
        {
            changed |= Backspace();
            _nextRepeat = now + RepeatInterval;
        }
        var ctrl = frame.GetKey("left ctrl") || frame.GetKey("right ctrl");
        var pasted = ctrl && frame.GetKeyDown("v");
        if (pasted && clipboard?.GetText() is { } clip) changed |= Insert(clip);
        if (frame.HasTypedText && !pasted) changed |= Insert(frame.TypedText);
        if (!changed) return;
        _text = _edit.ToString();
        _caretStart = now;
        Refresh();
        onValueChanged.Invoke(_text);
    }

    private bool Backspace()
    {
        if (_edit.Length == 0) return false;
        var cut = _edit.Length >= 2 && char.IsLowSurrogate(_edit[^1]) && char.IsHighSurrogate(_edit[^2]) ? 2 : 1;
        _edit.Length -= cut;
        return true;
    }

    private bool Insert(string s)
    {
        var any = false;
        foreach (var c in s)
        {
            // One line: control characters (line breaks, tabs) from a paste are dropped.
            if (char.IsControl(c)) continue;
            if (characterLimit > 0 && _edit.Length >= characterLimit) break;
            // Half a character would be text no file or peer can carry.
            if (characterLimit > 0 && char.IsHighSurrogate(c) && _edit.Length + 1 >= characterLimit) break;
            _edit.Append(c);
            any = true;
        }
        return any;
    }

    private string Limit(string s)
    {
        if (characterLimit <= 0 || s.Length <= characterLimit) return s;
        var n = characterLimit;
        if (char.IsHighSurrogate(s[n - 1])) n--;
        return s[..n];
    }

    private void Refresh()
    {
        if (textComponent is not null)
        {
            textComponent.text = _text;
            textComponent.KeepEndVisible = true;
        }
        if (placeholder is not null) placeholder.enabled = _text.Length == 0;
    }

    /// <summary>Draws the focus outline over the field's image, before its texts.</summary>
    internal void DrawFocus(IUIBackend backend, Rect screen, float scale, Color tint)
    {
        if (!isFocused || focusedOutlineColor.a <= 0f || targetGraphic is not Image { sprite: null } image || !image.enabled) return;
        var w = MathF.Max(1f, MathF.Round(2f * scale));
        var radius = image.cornerRadius * scale;
        backend.FillRect(screen, focusedOutlineColor, radius);
        backend.FillRect(screen.Inset(w), image.color * tint, MathF.Max(0f, radius - w));
    }

    /// <summary>Draws the caret after the field's texts.</summary>
    internal void DrawCaret(IUIBackend backend, float scale, double now)
    {
        if (!isFocused || textComponent is null || !textComponent.isActiveAndEnabled) return;
        var period = caretBlinkRate > 0f ? 1.0 / caretBlinkRate : double.PositiveInfinity;
        if ((now - _caretStart) % period > period * 0.5) return;
        var end = textComponent.EndPosition;
        var h = textComponent.LineBoxHeight;
        var w = MathF.Max(1f, MathF.Round(caretWidth * scale));
        var rect = textComponent.rectTransform.GetScreenRect();
        var x = MathF.Min(end.X + MathF.Max(2f, MathF.Round(1.5f * scale)), rect.xMax - w);
        backend.FillRect(new Rect(x, end.Y + h * 0.05f, w, h * 0.95f), caretColor, 0f);
    }
}

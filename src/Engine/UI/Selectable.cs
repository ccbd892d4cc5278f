using Bowling.Engine.Core;
using Bowling.Engine.Rendering;

namespace Bowling.Engine.UI;

/// <summary>
/// A control the pointer can use. Its target graphic shows the state: normal, hovered, pressed
/// (held down over it) or disabled (not <see cref="interactable"/>).
/// </summary>
public abstract class Selectable : Component
{
    private Graphic? _targetGraphic;
    private Color _tint = Color.white;
    private double _tintTime = double.NaN;

    /// <summary>When false the control ignores the pointer (it still hides the pointer from the 3D scene).</summary>
    public bool interactable = true;

    public ColorBlock colors = ColorBlock.defaultColorBlock;

    /// <summary>The graphic tinted by the state; the first graphic of the object unless set.</summary>
    public Graphic? targetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (_targetGraphic is not null && _targetGraphic.TintSource == this) _targetGraphic.TintSource = null;
            _targetGraphic = value;
            if (value is not null) value.TintSource = this;
        }
    }

    /// <summary>The pointer is over the control (and nothing above it).</summary>
    public bool isHovered { get; internal set; }

    /// <summary>The pointer went down on the control and is still held.</summary>
    public bool isPressed { get; internal set; }

    /// <summary>Interactable, enabled and on an active object.</summary>
    public bool IsInteractable() => interactable && isActiveAndEnabled;

    protected internal override void Awake()
    {
        if (_targetGraphic is null && GetComponent<Graphic>() is { } g) targetGraphic = g;
    }

    protected internal override void OnDisable()
    {
        isHovered = false;
        isPressed = false;
    }

    /// <summary>The pointer went down on this control.</summary>
    internal virtual void PointerDown() { }

    /// <summary>The pointer went down and came up on this control.</summary>
    internal virtual void PointerClick() { }

    /// <summary>The tint of the current state, eased over <see cref="ColorBlock.fadeDuration"/> of real time.</summary>
    internal Color CurrentTint(double now)
    {
        var target = !IsInteractable() ? colors.disabledColor
            : isPressed && isHovered ? colors.pressedColor
            : isHovered || isPressed ? colors.highlightedColor
            : colors.normalColor;
        if (double.IsNaN(_tintTime) || colors.fadeDuration <= 0f) _tint = target;
        else _tint = Color.Lerp(_tint, target, (float)((now - _tintTime) / colors.fadeDuration));
        _tintTime = now;
        return _tint;
    }
}

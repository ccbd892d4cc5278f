using Bowling.Engine.Core;
using Bowling.Engine.Rendering;

namespace Bowling.Engine.UI;

/// <summary>
/// Something a canvas draws in its object's rectangle. A graphic with <see cref="raycastTarget"/> set
/// catches the pointer: it can be clicked, and the 3D scene does not see a press on it.
/// </summary>
public abstract class Graphic : Component
{
    private UIRect? _rect;

    /// <summary>Colour (or tint of the picture); alpha 0 hides it but it still catches the pointer.</summary>
    public Color color = Color.white;

    /// <summary>Whether the pointer hits this graphic.</summary>
    public bool raycastTarget = true;

    /// <summary>The control whose hover and press looks tint this graphic.</summary>
    internal Selectable? TintSource;

    /// <summary>The layout of this object (added when missing).</summary>
    public UIRect rectTransform => _rect ??= GetComponent<UIRect>() ?? gameObject.AddComponent<UIRect>();

    protected internal override void Awake()
    {
        _ = rectTransform;
        // A control added before its graphic adopts it now.
        if (TintSource is null && GetComponent<Selectable>() is { targetGraphic: null } control) control.targetGraphic = this;
    }

    /// <summary>Draws into a screen rectangle; <paramref name="scale"/> is pixels per canvas unit.</summary>
    internal abstract void Draw(IUIBackend backend, Rect screen, float scale, Color tint);
}

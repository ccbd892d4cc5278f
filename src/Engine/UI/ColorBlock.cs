using Bowling.Engine.Rendering;

namespace Bowling.Engine.UI;

/// <summary>
/// Tints a control multiplies its target graphic by, per state. Channels above 1 brighten (the result
/// is clamped when drawn).
/// </summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;

    /// <summary>Seconds a change of look takes.</summary>
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(1.25f, 1.25f, 1.25f),
        pressedColor = new Color(0.72f, 0.72f, 0.72f),
        disabledColor = new Color(0.7f, 0.7f, 0.7f, 0.55f),
        fadeDuration = 0.08f,
    };
}

/*
 * Animates a pop-up's text through grow, hold and fade, 1.75 seconds with the default times. Start
 * records the text's colours and resting height, Update advances the age, and Apply derives the
 * whole look from that age alone. At the end the AnimatingText beside it is told to finish, and
 * Restart rewinds the age to play it again.
 */
using Bowling.Engine.Core;
using Bowling.Engine.Rendering;
using Bowling.Engine.UI;

namespace Bowling.Game.frontend;

/// <summary>The pop-up's animation: grows in with a small overshoot, holds, rises and fades, then ends the pop-up.</summary>
public class PopUpMotion : Component
{
    public float GrowSeconds = 0.35f;
    public float HoldSeconds = 0.9f;
    public float FadeSeconds = 0.5f;
    public int StartFontSize = 30;
    public int FullFontSize = 104;
    public float Rise = 60f;

    private Text? _text;
    private UIRect? _rect;
    private float _age;
    private float _baseY;
    private Color _colour;
    private Color _outline;
    private bool _done;

    protected override void Start()
    {
        _text = GetComponentInChildren<Text>();
        _rect = GetComponent<UIRect>();
        _baseY = _rect?.anchoredPosition.Y ?? 0f;
        // Recorded once, because Apply overwrites the live colours; reading them again after a
        // fade would give an alpha of 0.
        if (_text is not null)
        {
            _colour = _text.color;
            _outline = _text.outlineColor;
        }
        Apply();
    }

    /// <summary>From the start again (a pop-up shown again).</summary>
    public void Restart()
    {
        _age = 0f;
        _done = false;
        Apply();
    }

    protected override void Update()
    {
        if (_done) return;
        _age += Time.deltaTime;
        Apply();
        // Checked after Apply, so the last frame is drawn fully faded before the pop-up ends.
        if (_age < GrowSeconds + HoldSeconds + FadeSeconds) return;
        _done = true;
        GetComponent<AnimatingText>()?.DestroyAnimatingText();
    }

    private void Apply()
    {
        if (_text is null) return;
        float size;
        var alpha = 1f;
        var rise = 0f;
        if (_age < GrowSeconds)
        {
            // Ease out with a little overshoot past the full size.
            var t = _age / GrowSeconds;
            // At t = 0 this is 1 - 2.2 + 1.2 = 0, the start size; at t = 0.5 it is 1.025, font
            // size 106 against a full 104; at t = 1 it is exactly 1.
            var s = 1f + 2.2f * MathF.Pow(t - 1f, 3) + 1.2f * MathF.Pow(t - 1f, 2);
            size = StartFontSize + (FullFontSize - StartFontSize) * s;
        }
        else
        {
            size = FullFontSize;
            // Negative during the hold, so nothing fades yet; at age 1.5 it is 0.5, giving half
            // alpha and a rise of 30.
            var fade = (_age - GrowSeconds - HoldSeconds) / FadeSeconds;
            if (fade > 0f)
            {
                alpha = 1f - Mathf.Clamp01(fade);
                rise = Rise * Mathf.Clamp01(fade);
            }
        }
        _text.fontSize = Math.Max(1, (int)MathF.Round(size));
        _text.color = new Color(_colour.r, _colour.g, _colour.b, _colour.a * alpha);
        _text.outlineColor = new Color(_outline.r, _outline.g, _outline.b, _outline.a * alpha);
        if (_rect is not null) _rect.anchoredPosition = new(_rect.anchoredPosition.X, _baseY - rise);
    }
}

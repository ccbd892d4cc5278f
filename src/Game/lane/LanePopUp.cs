/*
 * Start records the anchored position and schedules the object's destruction, then Update derives
 * offset and alpha from the accumulated age.
 */
using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.UI;

namespace Bowling.Game.lane;

/// <summary>A strike or spare announcement over the score table: rises and fades, then removes itself.</summary>
public class LanePopUp : Component
{
    public float Lifetime = 1.5f;
    private float _age;
    private Text? _text;
    private UIRect? _rect;
    private Vector2 _start;

    protected override void Start()
    {
        _text = GetComponent<Text>();
        _rect = GetComponent<UIRect>();
        if (_rect is not null) _start = _rect.anchoredPosition;
        Destroy(gameObject, Lifetime);
    }

    protected override void Update()
    {
        _age += Time.deltaTime;
        var t = Mathf.Clamp01(_age / Lifetime);
        if (_rect is not null) _rect.anchoredPosition = _start + new Vector2(0f, -40f * t);
        if (_text is not null)
        {
            var c = _text.color;
            // Opaque for the first 60% of Lifetime, then linear to 0: with 1.5 s, age 1.2 gives t
            // = 0.8 and alpha 0.5.
            c.a = t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f;
            _text.color = c;
        }
    }
}

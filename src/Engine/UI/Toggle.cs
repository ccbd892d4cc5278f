namespace Bowling.Engine.UI;

/// <summary>An on/off switch: a click flips <see cref="isOn"/> and shows or hides its check graphic.</summary>
public class Toggle : Selectable
{
    private bool _isOn;

    /// <summary>Shown while on (a check mark).</summary>
    public Graphic? graphic;

    public UIEvent<bool> onValueChanged { get; } = new();

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        if (graphic is not null) graphic.enabled = value;
    }

    protected internal override void Awake()
    {
        base.Awake();
        if (graphic is not null) graphic.enabled = _isOn;
    }

    internal override void PointerClick() => isOn = !isOn;
}

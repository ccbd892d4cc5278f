namespace Bowling.Game.content;

/// <summary>The drawn states of a menu button.</summary>
public enum ButtonLook
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}

namespace Bowling.Engine.UI;

/// <summary>
/// A push button: <see cref="onClick"/> fires when the pointer goes down on it and comes up over it
/// again, also while the game is paused.
/// </summary>
public class Button : Selectable
{
    public UIEvent onClick { get; } = new();

    internal override void PointerClick() => onClick.Invoke();
}

using Bowling.Engine.Core;

namespace Bowling.Game.frontend;

/// <summary>Turns the menu's preview ball slowly so its polish catches the light.</summary>
public class PreviewSpin : Component
{
    public float DegreesPerSecond = 24f;

    protected override void Update() => transform.Rotate(0f, DegreesPerSecond * Time.unscaledDeltaTime, 0f);
}

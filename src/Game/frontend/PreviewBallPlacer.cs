using Bowling.Engine.Core;
using Bowling.Engine.Rendering;
using Bowling.Engine.UI;

namespace Bowling.Game.frontend;

/// <summary>Keeps the menu's 3D preview ball over its place in the layout, whatever the window's shape.</summary>
public class PreviewBallPlacer : Component
{
    public UIRect? Spot;
    public Camera? View;
    public float Distance = 9f;

    protected override void LateUpdate()
    {
        if (Spot is null || !View.IsAlive()) return;
        var centre = Spot.GetScreenRect().center;
        transform.position = View.ScreenToWorldPoint(new(centre.X, centre.Y, Distance));
    }
}

using System.Numerics;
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

    /// <summary>The ball mesh's radius at scale 1.</summary>
    public float Radius = 0.6f;

    protected override void LateUpdate()
    {
        if (Spot is null || !View.IsAlive()) return;
        var spot = Spot.GetScreenRect();
        var centre = spot.center;
        transform.position = View.ScreenToWorldPoint(new(centre.X, centre.Y, Distance));
        // As wide as its spot: a tall narrow window would otherwise show it larger than the layout around it.
        var screenHeight = Math.Max(1, gameObject.Context.ScreenHeight);
        var worldPerPixel = 2f * Distance * MathF.Tan(View!.fieldOfView * Mathf.Deg2Rad * 0.5f) / screenHeight;
        var diameter = MathF.Min(spot.width, spot.height) * worldPerPixel;
        if (diameter > 0f) transform.localScale = Vector3.One * (diameter / (2f * Radius));
    }
}

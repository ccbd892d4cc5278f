using System.Numerics;
using Bowling.Engine.Core;

namespace Bowling.Engine.UI;

/// <summary>
/// A screen overlay holding user-interface objects (its children). Laid out in canvas units at
/// <see cref="referenceResolution"/> and scaled to the screen: the scale is the geometric blend of the
/// width and height ratios, weighted by <see cref="matchWidthOrHeight"/>. Canvases with a higher
/// <see cref="sortingOrder"/> draw on top and are hit-tested first; equal orders keep the order in which
/// they were switched on.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortingOrder;

    /// <summary>The layout size in canvas units.</summary>
    public Vector2 referenceResolution = new(1280f, 720f);

    /// <summary>0 scales with the width only, 1 with the height only, 0.5 with both equally.</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>
    /// Scales so the whole reference layout fits on the screen (the smaller of the two ratios): the other
    /// direction gains room, where edge-anchored objects move apart. Overrides <see cref="matchWidthOrHeight"/>.
    /// </summary>
    public bool expand;

    internal long ActivationSerial;

    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            if (isActiveAndEnabled) System?.Resort();
        }
    }

    /// <summary>Screen pixels per canvas unit at the current screen size.</summary>
    public float scaleFactor
    {
        get
        {
            var ctx = gameObject.Context;
            return ScaleFor(ctx.ScreenWidth, ctx.ScreenHeight);
        }
    }

    /// <summary>The whole screen in canvas units.</summary>
    public Rect CanvasRect
    {
        get
        {
            var ctx = gameObject.Context;
            var k = ScaleFor(ctx.ScreenWidth, ctx.ScreenHeight);
            return new Rect(0f, 0f, ctx.ScreenWidth / k, ctx.ScreenHeight / k);
        }
    }

    /// <summary>The scale for a screen of the given size.</summary>
    public float ScaleFor(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || referenceResolution.X <= 0f || referenceResolution.Y <= 0f) return 1f;
        if (expand) return MathF.Min(screenWidth / referenceResolution.X, screenHeight / referenceResolution.Y);
        var logW = MathF.Log2(screenWidth / referenceResolution.X);
        var logH = MathF.Log2(screenHeight / referenceResolution.Y);
        var t = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * t);
    }

    /// <summary>A screen point (pixels) in canvas units.</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screenPoint) => screenPoint / scaleFactor;

    private UISystem? System => gameObject.Context.Find<UISystem>();

    protected internal override void OnEnable() => System?.Register(this);

    protected internal override void OnDisable() => System?.Unregister(this);

    protected internal override void OnDestroy() => System?.Unregister(this);
}

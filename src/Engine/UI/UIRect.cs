using System.Numerics;
using Bowling.Engine.Core;

namespace Bowling.Engine.UI;

/// <summary>
/// Layout of a user-interface object inside its parent's rectangle, in canvas units (the canvas's
/// reference size, 1280 by 720 unless set). Coordinates follow the screen: (0, 0) is the top left, y grows
/// downward. Anchors are fractions of the parent's rectangle; the pivot is a fraction of this one;
/// <see cref="anchoredPosition"/> moves the pivot away from the anchors' reference point; <see cref="sizeDelta"/>
/// is the size beyond the distance between the anchors (the whole size when both anchors coincide).
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Distance of the top-left corner from the anchors' top-left point.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var max = offsetMax;
            sizeDelta = max - value;
            anchoredPosition = value + sizeDelta * pivot;
        }
    }

    /// <summary>Distance of the bottom-right corner from the anchors' bottom-right point.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var min = offsetMin;
            sizeDelta = value - min;
            anchoredPosition = min + sizeDelta * pivot;
        }
    }

    /// <summary>Fixed size at a point of the parent: anchors and pivot at <paramref name="anchor"/>, then moved by <paramref name="position"/>.</summary>
    public UIRect Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchorMax = pivot = anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>Centred on the parent's centre plus <paramref name="position"/>, with a fixed size.</summary>
    public UIRect Centered(Vector2 position, Vector2 size) => Place(new Vector2(0.5f, 0.5f), position, size);

    /// <summary>Fills the parent, keeping margins from its left, top, right and bottom edges.</summary>
    public UIRect Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
        offsetMin = new Vector2(left, top);
        offsetMax = new Vector2(-right, -bottom);
        return this;
    }

    /// <summary>This rectangle inside a parent rectangle (both in canvas units).</summary>
    public Rect Compute(Rect parent)
    {
        var aMin = parent.min + anchorMin * parent.size;
        var aMax = parent.min + anchorMax * parent.size;
        var size = aMax - aMin + sizeDelta;
        var reference = aMin + (aMax - aMin) * pivot;
        var topLeft = reference + anchoredPosition - size * pivot;
        return new Rect(topLeft.X, topLeft.Y, size.X, size.Y);
    }

    /// <summary>The rectangle in canvas units, from the enclosing canvas down.</summary>
    public Rect GetCanvasRect()
    {
        var canvas = GetComponentInParent<Canvas>();
        return CanvasRectUnder(canvas);
    }

    /// <summary>The rectangle in screen pixels of the running host's screen.</summary>
    public Rect GetScreenRect()
    {
        var canvas = GetComponentInParent<Canvas>();
        var rect = CanvasRectUnder(canvas);
        return canvas is null ? rect : rect.Scaled(canvas.scaleFactor);
    }

    /// <summary>Whether a screen point (pixels, top-left origin) falls inside this rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => GetScreenRect().Contains(screenPoint);

    private Rect CanvasRectUnder(Canvas? canvas)
    {
        if (gameObject.GetComponent<Canvas>() is { } own) return own.CanvasRect;
        return Compute(ParentRect(canvas));
    }

    private Rect ParentRect(Canvas? canvas)
    {
        var parent = transform.parent?.gameObject;
        if (parent is not null)
        {
            if (parent.GetComponent<Canvas>() is { } c) return c.CanvasRect;
            if (parent.GetComponent<UIRect>() is { } ui) return ui.CanvasRectUnder(canvas);
        }
        var ctx = gameObject.Context;
        return canvas?.CanvasRect ?? new Rect(0f, 0f, ctx.ScreenWidth, ctx.ScreenHeight);
    }
}

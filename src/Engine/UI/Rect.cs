using System.Numerics;

namespace Bowling.Engine.UI;

/// <summary>An axis-aligned rectangle: top-left corner and size, y growing downward like the screen.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    /// <summary>Inclusive of the top and left edges, exclusive of the bottom and right ones.</summary>
    public bool Contains(Vector2 point) => point.X >= x && point.Y >= y && point.X < x + width && point.Y < y + height;

    public static Rect MinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>This rectangle with every coordinate multiplied by <paramref name="k"/>.</summary>
    public Rect Scaled(float k) => new(x * k, y * k, width * k, height * k);

    /// <summary>Shrunk by <paramref name="d"/> on every side (grown when negative).</summary>
    public Rect Inset(float d) => new(x + d, y + d, width - 2f * d, height - 2f * d);
}

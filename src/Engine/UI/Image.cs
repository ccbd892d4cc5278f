using Bowling.Engine.Rendering;

namespace Bowling.Engine.UI;

/// <summary>
/// A coloured rectangle or a picture. Without a sprite it fills its rectangle with <see cref="Graphic.color"/>,
/// with rounded corners of <see cref="cornerRadius"/> and an optional outline; with a sprite it draws the
/// sprite tinted by the colour (nine-sliced when the sprite has a border).
/// </summary>
public class Image : Graphic
{
    public Sprite? sprite;

    /// <summary>Corner radius in canvas units for an image without a sprite.</summary>
    public float cornerRadius;

    /// <summary>Outline thickness in canvas units (drawn inside the edge); 0 draws none.</summary>
    public float outlineWidth;

    public Color outlineColor = new(1f, 1f, 1f, 0.25f);

    /// <summary>Keep the sprite's proportions, centred in the rectangle.</summary>
    public bool preserveAspect;

    internal override void Draw(IUIBackend backend, Rect screen, float scale, Color tint)
    {
        var c = color * tint;
        if (sprite is not null)
        {
            var r = screen;
            if (preserveAspect && sprite.border == default)
            {
                var k = MathF.Min(screen.width / sprite.width, screen.height / sprite.height);
                var w = sprite.width * k;
                var h = sprite.height * k;
                r = new Rect(screen.x + (screen.width - w) * 0.5f, screen.y + (screen.height - h) * 0.5f, w, h);
            }
            backend.DrawSprite(sprite, r, c, scale);
            return;
        }
        var radius = cornerRadius * scale;
        if (outlineWidth > 0f)
        {
            var o = MathF.Max(1f, MathF.Round(outlineWidth * scale));
            backend.FillRect(screen, outlineColor * new Color(1f, 1f, 1f, tint.a), radius);
            backend.FillRect(screen.Inset(o), c, MathF.Max(0f, radius - o));
        }
        else backend.FillRect(screen, c, radius);
    }
}

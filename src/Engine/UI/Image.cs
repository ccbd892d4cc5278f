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

    /// <summary>Width of a soft drop shadow around an image without a sprite, in canvas units; 0 draws none.</summary>
    public float shadowSize;

    public Color shadowColor = new(0f, 0f, 0f, 0.35f);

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
        if (shadowSize > 0f && shadowColor.a > 0f)
        {
            var opaque = c.a >= 1f && (outlineWidth <= 0f || outlineColor.a * tint.a >= 1f);
            DrawShadow(backend, screen, scale, radius, tint.a, opaque);
        }
        if (outlineWidth > 0f)
        {
            var o = MathF.Max(1f, MathF.Round(outlineWidth * scale));
            backend.FillRect(screen, outlineColor * new Color(1f, 1f, 1f, tint.a), radius);
            backend.FillRect(screen.Inset(o), c, MathF.Max(0f, radius - o));
        }
        else backend.FillRect(screen, c, radius);
    }

    private void DrawShadow(IUIBackend backend, Rect screen, float scale, float radius, float alpha, bool opaque)
    {
        // An opaque image hides the shadow's middle: leave it out, as the layers would cover it eight
        // times over. The bands around it take in the image's rounded corners, where the shadow shows.
        var size = shadowSize * scale;
        var reach = size * 1.35f + 1f;
        // Whole pixels, so the clipped bands meet without a seam drawn twice.
        float ix0 = MathF.Ceiling(screen.x + radius), iy0 = MathF.Ceiling(screen.y + radius);
        float ix1 = MathF.Floor(screen.xMax - radius), iy1 = MathF.Floor(screen.yMax - radius);
        if (!opaque || ix1 <= ix0 || iy1 <= iy0)
        {
            DrawShadowLayers(backend, screen, scale, radius, alpha);
            return;
        }
        var inner = new Rect(ix0, iy0, ix1 - ix0, iy1 - iy0);
        float ox0 = MathF.Floor(screen.x - reach), oy0 = MathF.Floor(screen.y - reach);
        var outer = new Rect(ox0, oy0, MathF.Ceiling(screen.xMax + reach) - ox0, MathF.Ceiling(screen.yMax + reach) - oy0);
        Span<Rect> bands =
        [
            new(outer.x, outer.y, outer.width, inner.y - outer.y),
            new(outer.x, inner.yMax, outer.width, outer.yMax - inner.yMax),
            new(outer.x, inner.y, inner.x - outer.x, inner.height),
            new(inner.xMax, inner.y, outer.xMax - inner.xMax, inner.height),
        ];
        foreach (var band in bands)
        {
            backend.BeginClip(band);
            DrawShadowLayers(backend, screen, scale, radius, alpha);
            backend.EndClip();
        }
    }

    private void DrawShadowLayers(IUIBackend backend, Rect screen, float scale, float radius, float alpha)
    {
        // Stacked translucent layers, each a little larger: dense near the edge, fading outward.
        const int layers = 8;
        var size = shadowSize * scale;
        var layer = shadowColor * new Color(1f, 1f, 1f, alpha / layers);
        for (var i = layers; i >= 1; i--)
        {
            var grow = size * i / layers;
            var r = new Rect(screen.x - grow, screen.y - grow + size * 0.35f, screen.width + 2f * grow, screen.height + 2f * grow);
            backend.FillRect(r, layer, radius + grow);
        }
    }
}

using Bowling.Engine.Core;
using Bowling.Engine.Rendering;
using Bowling.Engine.UI;

namespace Bowling.Game.frontend;

/// <summary>
/// The title logo on a menu. Painting it takes a few hundred milliseconds, so it is painted on a worker
/// thread (started as the game opens its window) and fades in once ready instead of holding up the
/// first frame.
/// </summary>
public sealed class LogoImage : Component
{
    private const float FadeSeconds = 0.25f;

    private Image? _image;
    private float _shown;

    /// <summary>Puts the logo on <paramref name="go"/>, keeping the sprite's proportions.</summary>
    public static LogoImage Add(GameObject go)
    {
        var image = go.AddComponent<Image>();
        image.preserveAspect = true;
        var logo = go.AddComponent<LogoImage>();
        logo._image = image;
        FrontArt.PrepareLogo();
        if (FrontArt.LogoReady)
        {
            // Painted already (a later menu): no fade.
            image.sprite = FrontArt.Logo;
            logo.enabled = false;
        }
        else image.enabled = false;
        return logo;
    }

    protected override void Update()
    {
        if (_image is null) return;
        if (_image.sprite is null)
        {
            if (!FrontArt.LogoReady) return;
            _image.sprite = FrontArt.Logo;
            _image.color = new Color(1f, 1f, 1f, 0f);
            _image.enabled = true;
        }
        _shown = Math.Min(1f, _shown + Time.unscaledDeltaTime / FadeSeconds);
        _image.color = new Color(1f, 1f, 1f, _shown);
        if (_shown >= 1f) enabled = false;
    }
}

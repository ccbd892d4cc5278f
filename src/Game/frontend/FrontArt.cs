using System.Collections.Concurrent;
using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Rendering;
using Bowling.Engine.UI;
using Bowling.Game.content;

namespace Bowling.Game.frontend;

/// <summary>The menu's pictures as sprites, generated once per running game.</summary>
public static class FrontArt
{
    // Generated pixels are constants: made once per process and never written afterwards, so sharing
    // them between hosts shares no state (each host wraps them in sprites of its own).
    private static readonly ConcurrentDictionary<string, Lazy<Picture>> Pictures = new(StringComparer.Ordinal);

    private static Picture Made(string key, Func<Picture> make) =>
        Pictures.GetOrAdd(key, _ => new Lazy<Picture>(make, LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>This host's sprites, made on first use.</summary>
    private sealed class HostSprites
    {
        public Sprite[]? Avatars;
        public Sprite? Logo, Panel, Button, ButtonDisabled, AdCard, Close, Selected, Unselected, Banner;
        public readonly Dictionary<int, Sprite> Swatches = new();
    }

    private static HostSprites Mine => EngineContext.Current.GetOrAdd(static () => new HostSprites());

    public static Sprite ToSprite(Picture p, string name) =>
        Sprite.FromPixels(p.Width, p.Height, p.Pixels, p.SliceBorder > 0 ? new Vector4(p.SliceBorder) : default, name);

    /// <summary>The avatar pictures; avatar number k is index k - 1.</summary>
    public static Sprite[] Avatars() => Mine.Avatars ??= MakeAvatars();

    private static Sprite[] MakeAvatars()
    {
        var sprites = new Sprite[content.Avatars.Count];
        for (var i = 0; i < sprites.Length; i++)
        {
            var index = i;
            sprites[i] = ToSprite(Made("Avatar" + i, () => content.Avatars.Create(index)), content.Avatars.Names[i]);
        }
        return sprites;
    }

    public static Sprite Logo => Mine.Logo ??= ToSprite(Made("Logo", MenuPictures.Logo), "Logo");

    private static readonly Lazy<Task> LogoPainting = new(() => Task.Run(() => Made("Logo", MenuPictures.Logo)));

    /// <summary>Starts painting the logo on a worker thread, once per process.</summary>
    public static void PrepareLogo() => _ = LogoPainting.Value;

    /// <summary>True once the logo's pixels are painted (<see cref="Logo"/> then answers at once).</summary>
    public static bool LogoReady =>
        (LogoPainting.IsValueCreated && LogoPainting.Value.IsCompleted)
        // Painted already (the worker may not yet have marked its task done, or another caller painted it).
        || (Pictures.TryGetValue("Logo", out var logo) && logo.IsValueCreated);
    public static Sprite Panel => Mine.Panel ??= ToSprite(Made("Panel", () => MenuPictures.Panel()), "Panel");
    public static Sprite Button => Mine.Button ??= ToSprite(Made("Button", () => MenuPictures.Button(ButtonLook.Normal)), "Button");
    public static Sprite ButtonDisabled => Mine.ButtonDisabled ??= ToSprite(Made("ButtonDisabled", () => MenuPictures.Button(ButtonLook.Disabled)), "ButtonDisabled");
    public static Sprite AdCard => Mine.AdCard ??= ToSprite(Made("AdCard", () => MenuPictures.AdCard()), "AdCard");
    public static Sprite Close => Mine.Close ??= ToSprite(Made("Close", () => MenuPictures.CloseButton()), "Close");

    /// <summary>A green pill marking the chosen store entry.</summary>
    public static Sprite Selected => Mine.Selected ??= Sprite.RoundedRect(96, 48, 20, new Color(0.2f, 0.72f, 0.35f), new Color(0.85f, 1f, 0.88f), 3, "Selected");

    /// <summary>A dark pill for store entries that are not chosen.</summary>
    public static Sprite Unselected => Mine.Unselected ??= Sprite.RoundedRect(96, 48, 20, new Color(0.22f, 0.26f, 0.5f), new Color(0.62f, 0.7f, 1f), 3, "Unselected");

    /// <summary>A round swatch of a ball colour with a highlight, for the store entries.</summary>
    public static Sprite Swatch(int skin)
    {
        var made = Mine.Swatches;
        if (!made.TryGetValue(skin, out var sprite)) made[skin] = sprite = MakeSwatch(skin);
        return sprite;
    }

    private static Sprite MakeSwatch(int skin)
    {
        const int size = 96;
        var baseColour = BallSkins.ColourOf(skin);
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                float dx = x + 0.5f - size / 2f, dy = y + 0.5f - size / 2f;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var cover = Math.Clamp(size / 2f - 2 - d, 0f, 1f);
                // Light from the upper left: bright spot, darker rim.
                var hx = dx + size * 0.18f;
                var hy = dy + size * 0.2f;
                var spot = MathF.Exp(-(hx * hx + hy * hy) / (size * 1.5f));
                var shade = 1.05f - 0.55f * (d / (size / 2f));
                var c = baseColour * shade;
                c = Color.Lerp(c, Color.white, spot * 0.85f);
                var i = (y * size + x) * 4;
                px[i] = Color.ToByte(c.r);
                px[i + 1] = Color.ToByte(c.g);
                px[i + 2] = Color.ToByte(c.b);
                px[i + 3] = Color.ToByte(cover);
            }
        return Sprite.FromPixels(size, size, px, default, "Swatch" + skin);
    }

    /// <summary>The advertising banner's purple pill.</summary>
    public static Sprite Banner => Mine.Banner ??=
        Sprite.RoundedRect(64, 20, 6, new Color(0.61f, 0.19f, 1f), new Color(1f, 1f, 1f, 0.7f), 1, "Banner");
}

using Bowling.Engine.Core;
using Bowling.Engine.Rendering;

namespace Bowling.Game.frontend;

/// <summary>The four ball skins: shared polished materials, one set per running game.</summary>
public static class BallSkins
{
    public const int Yellow = 1;
    public const int Green = 2;
    public const int Blue = 3;
    public const int Black = 4;

    public static readonly IReadOnlyList<string> Names = Array.AsReadOnly(["Yellow", "Green", "Blue", "Black"]);

    /// <summary>The base colour of a skin number (1 to 4).</summary>
    public static Color ColourOf(int skin) => skin switch
    {
        Yellow => new Color(1f, 0.78f, 0.08f),
        Green => new Color(0.1f, 0.72f, 0.3f),
        Blue => new Color(0.12f, 0.36f, 0.95f),
        _ => new Color(0.1f, 0.1f, 0.12f),
    };

    /// <summary>The material of a skin number (1 to 4), shared by every ball that wears it.</summary>
    public static Material MaterialOf(int skin)
    {
        var made = EngineContext.Current.GetOrAdd(static () => new HostMaterials()).BySkin;
        if (!made.TryGetValue(skin, out var material)) made[skin] = material = Polished(skin);
        return material;
    }

    /// <summary>This host's skin materials, made on first use.</summary>
    private sealed class HostMaterials
    {
        public readonly Dictionary<int, Material> BySkin = new();
    }

    /// <summary>
    /// Gives a ball (which carries its mesh renderer) the stored skin at its start-up; the menu's preview
    /// ball follows the choice every frame.
    /// </summary>
    public static ApplyBallSkin Attach(GameObject ball, bool menuBall = false)
    {
        var skin = ball.AddComponent<ApplyBallSkin>();
        skin.YellowBallMaterial = MaterialOf(Yellow);
        skin.BlueBallMaterial = MaterialOf(Blue);
        skin.GreenBallMaterial = MaterialOf(Green);
        skin.BlackBallMaterial = MaterialOf(Black);
        skin.IsMaenuBall = menuBall;
        return skin;
    }

    private static Material Polished(int skin)
    {
        var baseColour = ColourOf(skin);
        // A faint marbled swirl, as resin balls have; the colour itself carries the skin.
        var swirl = Texture.Generate(128, 64, (x, y) =>
        {
            var u = x / 128f * MathF.Tau;
            var v = y / 64f * MathF.PI;
            var w = MathF.Sin(u * 3f + MathF.Sin(v * 4f) * 1.6f + MathF.Cos(u * 2f + v) * 0.8f);
            var k = 0.86f + 0.14f * w * w;
            return new Color(k, k, k);
        }, Names[skin - 1] + "Swirl");
        return new Material(baseColour, swirl)
        {
            name = Names[skin - 1] + "Ball",
            specular = skin == Black ? 1.1f : 0.9f,
            shininess = 110f,
        };
    }
}

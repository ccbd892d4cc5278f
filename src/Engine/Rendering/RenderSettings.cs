using Bowling.Engine.Core;

namespace Bowling.Engine.Rendering;

/// <summary>Scene-wide look of the running host: ambient light and fog.</summary>
public static class RenderSettings
{
    private static State Current => For(EngineContext.Current);

    /// <summary>Light that reaches every surface from all sides.</summary>
    public static Color ambientLight
    {
        get => Current.Ambient;
        set => Current.Ambient = value;
    }

    /// <summary>Distance fog; off when <see cref="fogDensity"/> is 0.</summary>
    public static bool fog
    {
        get => Current.FogDensity > 0f;
        set { if (!value) Current.FogDensity = 0f; }
    }

    public static Color fogColor
    {
        get => Current.FogColor;
        set => Current.FogColor = value;
    }

    /// <summary>Exponential-squared fog density per metre (0 = none; 0.02 is a light haze).</summary>
    public static float fogDensity
    {
        get => Current.FogDensity;
        set => Current.FogDensity = Math.Max(0f, value);
    }

    internal sealed class State
    {
        public Color Ambient = new(0.35f, 0.35f, 0.4f);
        public Color FogColor = new(0.5f, 0.55f, 0.6f);
        public float FogDensity;
    }

    internal static State For(EngineContext context) => context.GetOrAdd(static () => new State());
}

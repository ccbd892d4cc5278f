namespace Bowling.Engine.Rendering;

/// <summary>How a light shines.</summary>
public enum LightType
{
    /// <summary>Parallel rays along the light's forward axis, like the sun.</summary>
    Directional,

    /// <summary>From the light's position in every direction, fading out at its range.</summary>
    Point,
}

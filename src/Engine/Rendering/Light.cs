using Bowling.Engine.Core;

namespace Bowling.Engine.Rendering;

/// <summary>
/// A light of the scene. A directional light shines along its transform's forward axis; a point light
/// from its position up to <see cref="range"/>. The first <see cref="RenderSystem.MaxLights"/> enabled
/// lights are used.
/// </summary>
public sealed class Light : Component
{
    public LightType type { get; set; } = LightType.Directional;

    public Color color { get; set; } = Color.white;

    public float intensity { get; set; } = 1f;

    /// <summary>Distance at which a point light has faded to nothing.</summary>
    public float range { get; set; } = 10f;

    protected internal override void OnEnable() => RenderRegistry.For(gameObject.Context).Lights.Add(this);

    protected internal override void OnDisable() => RenderRegistry.For(gameObject.Context).Lights.Remove(this);
}

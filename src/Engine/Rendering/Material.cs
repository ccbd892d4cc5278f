using System.Numerics;

namespace Bowling.Engine.Rendering;

/// <summary>
/// How a surface looks: colour (times an optional texture), specular highlight and glow. Renderers
/// hold materials by reference, so one material given to many renderers is shared: changing it
/// changes all of them.
/// </summary>
public sealed class Material
{
    public Material() { }

    public Material(Color color, Texture? texture = null)
    {
        this.color = color;
        mainTexture = texture;
    }

    public string name { get; set; } = "Material";

    /// <summary>Base colour; alpha below 1 draws the surface see-through, after the solid ones.</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>Multiplied with the colour; null means plain colour.</summary>
    public Texture? mainTexture { get; set; }

    /// <summary>How many times the texture repeats across the mesh's texture coordinates.</summary>
    public Vector2 mainTextureScale { get; set; } = Vector2.One;

    /// <summary>Strength of the specular highlight, 0 for matte.</summary>
    public float specular { get; set; } = 0.3f;

    /// <summary>Blinn-Phong exponent: higher is a smaller, sharper highlight.</summary>
    public float shininess { get; set; } = 32f;

    /// <summary>Light the surface gives off by itself (added after lighting).</summary>
    public Color emission { get; set; } = Color.black;

    /// <summary>A separate material with the same settings (the texture is shared).</summary>
    public Material Clone() => (Material)MemberwiseClone();
}

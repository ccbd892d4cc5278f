using System.Numerics;

namespace Bowling.Engine.Rendering;

/// <summary>How a material looks, as far as drawing with it goes.</summary>
internal readonly record struct MaterialState(Color Color, Texture? Texture, Vector2 UvScale, float Specular, float Shininess, Color Emission)
{
    public MaterialState(Material m) : this(m.color, m.mainTexture, m.mainTextureScale, m.specular, m.shininess, m.emission) { }
}

/// <summary>One renderer with everything that decides what it puts on the screen.</summary>
internal readonly record struct DrawnRenderer(
    MeshRenderer Renderer, Mesh? Mesh, Mesh? FarMesh, float FarBelowPixels, Matrix4x4 World, MaterialState Material, bool Scenery)
{
    public DrawnRenderer(MeshRenderer r, in Matrix4x4 world, Material material)
        : this(r, r.mesh, r.farMesh, r.farMeshBelowPixels, world, new MaterialState(material), r.IsStaticScenery) { }
}

/// <summary>What a frame's 3D picture was made of: the view, the light and every renderer drawn, to tell a frame that would come out the same.</summary>
internal sealed class FrameRecord
{
    private readonly List<DrawnRenderer> _renderers = new();
    private readonly Vector4[] _lightVectors = new Vector4[LitShader.MaxLights];
    private readonly Vector3[] _lightColors = new Vector3[LitShader.MaxLights];
    private readonly float[] _lightRanges = new float[LitShader.MaxLights];
    private SceneryCache.View _view;
    private bool _hasCamera;
    private bool _valid;

    public void Invalidate() => _valid = false;

    /// <summary>Writes this frame down: no camera, or the view, the lights and the renderers.</summary>
    public void Set(bool hasCamera, in SceneryCache.View view, ReadOnlySpan<Vector4> lightVectors, ReadOnlySpan<Vector3> lightColors, ReadOnlySpan<float> lightRanges)
    {
        _hasCamera = hasCamera;
        _view = view;
        lightVectors.CopyTo(_lightVectors);
        lightColors.CopyTo(_lightColors);
        lightRanges.CopyTo(_lightRanges);
        _renderers.Clear();
        _valid = true;
    }

    public void Add(in DrawnRenderer renderer) => _renderers.Add(renderer);

    public IReadOnlyList<DrawnRenderer> Renderers => _renderers;

    public SceneryCache.View View => _view;

    /// <summary>
    /// How this frame differs from <paramref name="other"/>: not at all, only in renderers that move (their
    /// places in both records added to <paramref name="changed"/>), or in anything else.
    /// </summary>
    public FrameChange Compare(FrameRecord other, List<int>? changed)
    {
        if (!_valid || !other._valid || _hasCamera != other._hasCamera) return FrameChange.Whole;
        if (!_hasCamera) return FrameChange.None;
        if (_view != other._view || _renderers.Count != other._renderers.Count
            || !_lightVectors.AsSpan().SequenceEqual(other._lightVectors) || !_lightColors.AsSpan().SequenceEqual(other._lightColors)
            || !_lightRanges.AsSpan().SequenceEqual(other._lightRanges)) return FrameChange.Whole;
        var result = FrameChange.None;
        for (var i = 0; i < _renderers.Count; i++)
        {
            var now = _renderers[i];
            var then = other._renderers[i];
            if (now.Equals(then)) continue;
            // A renderer switched on or off shifts the list: nothing lines up after it.
            if (changed is null || now.Renderer != then.Renderer || now.Scenery || then.Scenery) return FrameChange.Whole;
            changed.Add(i);
            result = FrameChange.Part;
        }
        return result;
    }
}

/// <summary>What of the screen a frame has to draw again.</summary>
internal enum FrameChange
{
    /// <summary>Nothing: it would come out as the picture on the screen.</summary>
    None,

    /// <summary>Only where something that moves was or is now.</summary>
    Part,

    /// <summary>All of it.</summary>
    Whole,
}

using Bowling.Engine.Core;

namespace Bowling.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's world pose (position, rotation and scale).</summary>
public sealed class MeshRenderer : Component
{
    private Material? _material;
    private bool _ownsMaterial;

    internal int RegistryIndex = -1;

    // Merged into a static batch that draws it instead.
    internal bool DrawnByBatch;

    // Scenery that never moves: drawn into the kept picture of the scenery rather than every frame.
    internal bool IsStaticScenery;

    public Mesh? mesh { get; set; }

    /// <summary>A cheaper mesh drawn instead while the object stands fewer than <see cref="farMeshBelowPixels"/> pixels tall on screen.</summary>
    public Mesh? farMesh { get; set; }

    public float farMeshBelowPixels { get; set; }

    /// <summary>
    /// The material by reference: every renderer given the same material shows changes to it.
    /// Assigning here keeps the reference as it is.
    /// </summary>
    public Material? sharedMaterial
    {
        get => _material;
        set
        {
            _material = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>
    /// This renderer's own material: the first read copies the shared material so that changes stay
    /// on this object; assigning uses the given material by reference.
    /// </summary>
    public Material material
    {
        get
        {
            if (!_ownsMaterial)
            {
                _material = _material?.Clone() ?? new Material();
                _ownsMaterial = true;
            }
            return _material!;
        }
        set
        {
            _material = value;
            _ownsMaterial = true;
        }
    }

    /// <summary>Sets mesh and shared material in one go (for scene builders).</summary>
    public MeshRenderer Set(Mesh mesh, Material material)
    {
        this.mesh = mesh;
        sharedMaterial = material;
        return this;
    }

    protected internal override void OnEnable() => RenderRegistry.For(gameObject.Context).Add(this);

    protected internal override void OnDisable() => RenderRegistry.For(gameObject.Context).Remove(this);
}

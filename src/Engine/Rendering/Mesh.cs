using System.Numerics;
using RlMesh = Raylib_cs.Mesh;

namespace Bowling.Engine.Rendering;

/// <summary>
/// Triangles built in code (positions, normals, texture coordinates, counter-clockwise front faces).
/// Plain managed data that headless hosts can build and inspect; the window uploads it to the GPU the
/// first time it is drawn. One mesh can be drawn by any number of renderers.
/// </summary>
public sealed class Mesh
{
    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly Vector2[] _uvs;
    private readonly ushort[] _indices;

    /// <summary>A mesh from arrays of equal length and a triangle list (three indices per triangle).</summary>
    public Mesh(Vector3[] positions, Vector3[] normals, Vector2[] uvs, ushort[] indices, string name = "Mesh")
    {
        if (normals.Length != positions.Length || uvs.Length != positions.Length)
            throw new ArgumentException("Positions, normals and texture coordinates must have the same length.");
        if (indices.Length % 3 != 0) throw new ArgumentException("The triangle list needs three indices per triangle.", nameof(indices));
        foreach (var i in indices)
            if (i >= positions.Length) throw new ArgumentException($"Index {i} is past the last vertex.", nameof(indices));
        _positions = positions;
        _normals = normals;
        _uvs = uvs;
        _indices = indices;
        this.name = name;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        BoundsMin = positions.Length > 0 ? min : Vector3.Zero;
        BoundsMax = positions.Length > 0 ? max : Vector3.Zero;
    }

    public string name { get; set; }

    public int VertexCount => _positions.Length;

    public int TriangleCount => _indices.Length / 3;

    public ReadOnlySpan<Vector3> Positions => _positions;

    public ReadOnlySpan<Vector3> Normals => _normals;

    public ReadOnlySpan<Vector2> UVs => _uvs;

    public ReadOnlySpan<ushort> Indices => _indices;

    /// <summary>Corner of the axis-aligned box around the vertices, in the mesh's own space.</summary>
    public Vector3 BoundsMin { get; }

    public Vector3 BoundsMax { get; }

    // GPU copy, owned by the render system that made it.
    internal RlMesh Gpu;
    internal RenderSystem? UploadedBy;
    internal long LastDrawnFrame;

    // What the vertices hold, for recognising the same mesh built again; 0 until asked for.
    internal long ContentHash;

    /// <summary>A box centred on the origin; each face maps the whole texture.</summary>
    public static Mesh Box(Vector3 size) => MeshBuilder.Box(size);

    /// <summary>A box centred on the origin.</summary>
    public static Mesh Box(float x, float y, float z) => MeshBuilder.Box(new Vector3(x, y, z));

    /// <summary>
    /// A box whose faces are split into cells of at most <paramref name="cell"/>: surfaces lit per vertex
    /// need vertices near a lamp to show its pool of light.
    /// </summary>
    public static Mesh Box(Vector3 size, float cell) => MeshBuilder.Box(size, cell);

    /// <summary>A UV sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius, int rings = 16, int slices = 24) => MeshBuilder.Sphere(radius, rings, slices);

    /// <summary>A capped cylinder along y, centred on the origin.</summary>
    public static Mesh Cylinder(float radius, float height, int slices = 24) => MeshBuilder.Cylinder(radius, height, slices);

    /// <summary>A flat round in the x-z plane facing +y, centred on the origin: one vertex in the middle and one per slice on the rim.</summary>
    public static Mesh Disc(float radius, int slices = 24) => MeshBuilder.Disc(radius, slices);

    /// <summary>A flat rectangle in the x-z plane facing +y, centred on the origin.</summary>
    public static Mesh Plane(float width, float depth) => MeshBuilder.Plane(width, depth);

    /// <summary>
    /// A surface of revolution about the y axis from a profile of (radius, height) points, bottom to top.
    /// Normals are smooth; repeat a point to get a sharp edge there. Texture v runs along the profile's
    /// length from 0 at the first point to 1 at the last, u once around.
    /// </summary>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, int slices = 24) => MeshBuilder.Lathe(profile, slices);
}

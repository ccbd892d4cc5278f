using System.Numerics;
using Bowling.Engine.Core;

namespace Bowling.Engine.Rendering;

/// <summary>
/// Draws scenery that never moves as a few merged meshes, one per material, instead of one draw per
/// object: on a software renderer each draw costs far more than its triangles. The merged meshes are
/// kept for the host's lifetime and reused when a scene load builds the same scenery again, so a reload
/// uploads nothing new. Headless hosts draw nothing and skip the work.
/// </summary>
public static class StaticBatching
{
    /// <summary>
    /// Merges the enabled renderers on the scene's root objects that carry nothing but a renderer and
    /// colliders (nothing there can move them or switch them off); those renderers stop drawing on their
    /// own. Call once the scenery is built and before anything that moves is added.
    /// </summary>
    public static void CombineRoots(Scene scene)
    {
        var ctx = EngineContext.Current;
        if (ctx.Find<RenderSystem>() is null) return;
        var picked = new List<MeshRenderer>();
        foreach (var go in scene.RootObjects)
        {
            if (!go.activeInHierarchy || go.transform.childCount > 0) continue;
            MeshRenderer? renderer = null;
            var still = true;
            foreach (var c in go.Components)
            {
                if (c is MeshRenderer r) renderer = r;
                else if (c is not Physics.Collider) still = false;
            }
            if (still && renderer is { enabled: true, mesh: not null, sharedMaterial: not null }) picked.Add(renderer);
        }
        Combine(picked);
    }

    /// <summary>Merges these renderers by material; they stop drawing on their own.</summary>
    public static void Combine(IReadOnlyList<MeshRenderer> renderers)
    {
        var ctx = EngineContext.Current;
        if (renderers.Count == 0 || ctx.Find<RenderSystem>() is null) return;
        var parts = new List<Part>(renderers.Count);
        foreach (var r in renderers) parts.Add(new Part(r.sharedMaterial!, r.mesh!, ContentHash(r.mesh!), r.transform.localToWorldMatrix));
        var cache = ctx.GetOrAdd(static () => new Cache());
        var key = 17L;
        foreach (var p in parts) key = key * 31 + p.GetHashCode();
        if (!cache.Batches.TryGetValue(key, out var batch) || !batch.Parts.SequenceEqual(parts, PartComparer.Instance))
        {
            batch = new Batch(parts, Merge(parts));
            // Scenes are few: a handful of layouts is all a host ever sees.
            if (cache.Batches.Count >= 16) cache.Batches.Clear();
            cache.Batches[key] = batch;
        }
        var holder = new GameObject("Static scenery");
        foreach (var (material, mesh) in batch.Meshes)
        {
            var go = new GameObject("Static " + material.name);
            go.transform.SetParent(holder.transform, false);
            go.AddComponent<MeshRenderer>().Set(mesh, material).IsStaticScenery = true;
        }
        foreach (var r in renderers) r.DrawnByBatch = true;
    }

    private static List<(Material, Mesh)> Merge(List<Part> parts)
    {
        var result = new List<(Material, Mesh)>();
        foreach (var group in parts.GroupBy(p => p.Material))
        {
            var positions = new List<Vector3>();
            var normals = new List<Vector3>();
            var uvs = new List<Vector2>();
            var indices = new List<ushort>();
            foreach (var p in group)
            {
                if (positions.Count + p.Mesh.VertexCount > ushort.MaxValue)
                {
                    result.Add((group.Key, Build(positions, normals, uvs, indices, group.Key)));
                    positions.Clear(); normals.Clear(); uvs.Clear(); indices.Clear();
                }
                var m = p.World;
                Matrix4x4.Invert(m, out var inverse);
                var normalMatrix = Matrix4x4.Transpose(inverse);
                var first = positions.Count;
                var src = p.Mesh;
                for (var i = 0; i < src.VertexCount; i++)
                {
                    positions.Add(Vector3.Transform(src.Positions[i], m));
                    var n = Vector3.TransformNormal(src.Normals[i], normalMatrix);
                    normals.Add(n.LengthSquared() > 0f ? Vector3.Normalize(n) : n);
                    uvs.Add(src.UVs[i]);
                }
                // A mirroring transform turns the triangles inside out: flip them back.
                var flip = m.GetDeterminant() < 0f;
                var idx = src.Indices;
                for (var i = 0; i < idx.Length; i += 3)
                {
                    indices.Add((ushort)(first + idx[i]));
                    indices.Add((ushort)(first + idx[flip ? i + 2 : i + 1]));
                    indices.Add((ushort)(first + idx[flip ? i + 1 : i + 2]));
                }
            }
            if (positions.Count > 0) result.Add((group.Key, Build(positions, normals, uvs, indices, group.Key)));
        }
        return result;
    }

    private static Mesh Build(List<Vector3> positions, List<Vector3> normals, List<Vector2> uvs, List<ushort> indices, Material material) =>
        new(positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray(), "Static " + material.name);

    // Scene builders make their meshes afresh on every load: recognise a mesh by what it holds.
    private static long ContentHash(Mesh mesh)
    {
        if (mesh.ContentHash != 0) return mesh.ContentHash;
        var h = new HashCode();
        foreach (var p in mesh.Positions) h.Add(p);
        foreach (var n in mesh.Normals) h.Add(n);
        foreach (var uv in mesh.UVs) h.Add(uv);
        foreach (var i in mesh.Indices) h.Add(i);
        var hash = ((long)h.ToHashCode() << 20) ^ ((long)mesh.VertexCount << 1) ^ mesh.Indices.Length | 1;
        mesh.ContentHash = hash;
        return hash;
    }

    private readonly record struct Part(Material Material, Mesh Mesh, long MeshHash, Matrix4x4 World)
    {
        public override int GetHashCode() => HashCode.Combine(Material, MeshHash, World);
    }

    private sealed class PartComparer : IEqualityComparer<Part>
    {
        public static readonly PartComparer Instance = new();

        public bool Equals(Part a, Part b) =>
            ReferenceEquals(a.Material, b.Material) && a.MeshHash == b.MeshHash && a.World == b.World
            && a.Mesh.Positions.SequenceEqual(b.Mesh.Positions) && a.Mesh.UVs.SequenceEqual(b.Mesh.UVs)
            && a.Mesh.Normals.SequenceEqual(b.Mesh.Normals) && a.Mesh.Indices.SequenceEqual(b.Mesh.Indices);

        public int GetHashCode(Part p) => p.GetHashCode();
    }

    private sealed record Batch(List<Part> Parts, List<(Material Material, Mesh Mesh)> Meshes);

    private sealed class Cache
    {
        public readonly Dictionary<long, Batch> Batches = new();
    }
}

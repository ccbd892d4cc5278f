using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Rendering;

namespace Bowling.Game.scenes;

/// <summary>Small mesh and scene-object helpers the lane's scenery and rig are made of.</summary>
internal static class LaneMeshes
{
    /// <summary>A scene object that only draws: <paramref name="mesh"/> in <paramref name="material"/> at <paramref name="position"/>.</summary>
    public static GameObject Visual(string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<MeshRenderer>().Set(mesh, material);
        return go;
    }

    /// <summary>Boards from <paramref name="x0"/> to <paramref name="x1"/> with their top at <paramref name="top"/>, the texture repeated about every 4 m.</summary>
    public static GameObject Surface(string name, float x0, float x1, float z, float width, float top, Material material, float repeats) =>
        Visual(name, Quad(x1 - x0, width, 1f, MathF.Max(1f, MathF.Round(repeats))), material, new Vector3((x0 + x1) * 0.5f, top, z));

    /// <summary>An upward quad along x (length) and z (width): u runs across the boards, v along the lane.</summary>
    public static Mesh Quad(float length, float width, float uRepeat, float vRepeat)
    {
        var l = length * 0.5f;
        var w = width * 0.5f;
        Vector3[] positions = [new(-l, 0, -w), new(-l, 0, w), new(l, 0, w), new(l, 0, -w)];
        Vector3[] normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        Vector2[] uvs = [new(0, vRepeat), new(uRepeat, vRepeat), new(uRepeat, 0), new(0, 0)];
        return new Mesh(positions, normals, uvs, [0, 1, 2, 0, 2, 3], "Quad");
    }

    /// <summary>A rounded channel along x, open at the top, its rim at height 0.</summary>
    public static Mesh Gutter(float length, float width, float depth)
    {
        const int segments = 10;
        var l = length * 0.5f;
        var positions = new Vector3[(segments + 1) * 2];
        var normals = new Vector3[positions.Length];
        var uvs = new Vector2[positions.Length];
        for (var i = 0; i <= segments; i++)
        {
            var a = MathF.PI * i / segments;
            var zz = -MathF.Cos(a) * width * 0.5f;
            var yy = -MathF.Sin(a) * depth;
            var n = Vector3.Normalize(new Vector3(0f, MathF.Sin(a) / depth, MathF.Cos(a) / (width * 0.5f)));
            positions[i * 2] = new Vector3(-l, yy, zz);
            positions[i * 2 + 1] = new Vector3(l, yy, zz);
            normals[i * 2] = normals[i * 2 + 1] = n;
            uvs[i * 2] = new Vector2(i / (float)segments, 0f);
            uvs[i * 2 + 1] = new Vector2(i / (float)segments, 1f);
        }
        var indices = new ushort[segments * 6];
        for (var i = 0; i < segments; i++)
        {
            var b = (ushort)(i * 2);
            indices[i * 6] = b;
            indices[i * 6 + 1] = (ushort)(b + 2);
            indices[i * 6 + 2] = (ushort)(b + 1);
            indices[i * 6 + 3] = (ushort)(b + 1);
            indices[i * 6 + 4] = (ushort)(b + 2);
            indices[i * 6 + 5] = (ushort)(b + 3);
        }
        return new Mesh(positions, normals, uvs, indices, "Gutter");
    }

    /// <summary>The shortest rotation turning <paramref name="from"/> onto <paramref name="to"/> (both unit length).</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var axis = Vector3.Cross(from, to);
        var dot = Vector3.Dot(from, to);
        if (axis.LengthSquared() < 1e-8f) return dot > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(dot, -1f, 1f)));
    }
}

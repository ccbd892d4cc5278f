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

    /// <summary>
    /// An upward quad along x (length) and z (width): u runs across the boards, v along the lane. Split
    /// into a grid fine enough for the lamps' pools and the sheen on the boards, which are lit per vertex.
    /// </summary>
    public static Mesh Quad(float length, float width, float uRepeat, float vRepeat)
    {
        var rows = Cells(length, 1f);
        var cols = Cells(width, 0.35f);
        var positions = new Vector3[(rows + 1) * (cols + 1)];
        var normals = new Vector3[positions.Length];
        var uvs = new Vector2[positions.Length];
        for (var r = 0; r <= rows; r++)
            for (var c = 0; c <= cols; c++)
            {
                float fx = (float)r / rows, fz = (float)c / cols;
                var k = r * (cols + 1) + c;
                positions[k] = new Vector3((fx - 0.5f) * length, 0f, (fz - 0.5f) * width);
                normals[k] = Vector3.UnitY;
                uvs[k] = new Vector2(fz * uRepeat, (1f - fx) * vRepeat);
            }
        var indices = new ushort[rows * cols * 6];
        var i = 0;
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < cols; c++)
            {
                var a = (ushort)(r * (cols + 1) + c);
                var next = (ushort)(a + cols + 1);
                indices[i++] = a;
                indices[i++] = (ushort)(a + 1);
                indices[i++] = (ushort)(next + 1);
                indices[i++] = a;
                indices[i++] = (ushort)(next + 1);
                indices[i++] = next;
            }
        return new Mesh(positions, normals, uvs, indices, "Quad");
    }

    /// <summary>A box split into cells of at most 1.5 m, so its faces catch the lamps' light.</summary>
    public static Mesh Block(float x, float y, float z) => Mesh.Box(new Vector3(x, y, z), 1.5f);

    private static int Cells(float length, float cell) => Math.Max(1, (int)MathF.Ceiling(length / cell - 1e-4f));

    /// <summary>A rounded channel along x, open at the top, its rim at height 0.</summary>
    public static Mesh Gutter(float length, float width, float depth)
    {
        const int segments = 10;
        // Lengthwise sections too: the channel is lit per vertex and the lamps' highlights run along it.
        var sections = Cells(length, 1f);
        var l = length * 0.5f;
        var positions = new Vector3[(segments + 1) * (sections + 1)];
        var normals = new Vector3[positions.Length];
        var uvs = new Vector2[positions.Length];
        for (var i = 0; i <= segments; i++)
        {
            var a = MathF.PI * i / segments;
            var zz = -MathF.Cos(a) * width * 0.5f;
            var yy = -MathF.Sin(a) * depth;
            var n = Vector3.Normalize(new Vector3(0f, MathF.Sin(a) / depth, MathF.Cos(a) / (width * 0.5f)));
            for (var j = 0; j <= sections; j++)
            {
                var k = i * (sections + 1) + j;
                positions[k] = new Vector3(-l + length * j / sections, yy, zz);
                normals[k] = n;
                uvs[k] = new Vector2(i / (float)segments, (float)j / sections);
            }
        }
        var indices = new ushort[segments * sections * 6];
        var t = 0;
        for (var i = 0; i < segments; i++)
            for (var j = 0; j < sections; j++)
            {
                var b = (ushort)(i * (sections + 1) + j);
                var across = (ushort)(b + sections + 1);
                indices[t++] = b;
                indices[t++] = across;
                indices[t++] = (ushort)(b + 1);
                indices[t++] = (ushort)(b + 1);
                indices[t++] = across;
                indices[t++] = (ushort)(across + 1);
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

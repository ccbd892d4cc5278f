using System.Numerics;
using Bowling.Engine.Rendering;
using Bowling.Engine.Tests.Window;

namespace Bowling.Engine.Tests.Rendering;

public sealed class MeshTests
{
    public static TheoryData<string> Shapes => new() { "box", "box in cells", "sphere", "cylinder", "pin" };

    private static Mesh Make(string shape) => shape switch
    {
        "box" => Mesh.Box(1f, 2f, 3f),
        "box in cells" => Mesh.Box(new Vector3(1f, 2f, 3f), 0.4f),
        "sphere" => Mesh.Sphere(0.5f),
        "cylinder" => Mesh.Cylinder(0.3f, 1f),
        _ => Mesh.Lathe(LitTestScene.PinProfile),
    };

    // Back faces are culled in the window, so a triangle wound the wrong way is a hole in the shape.
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Closed_shapes_face_outwards_with_outward_normals(string shape)
    {
        var mesh = Make(shape);
        var centre = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        var p = mesh.Positions;
        var idx = mesh.Indices;
        var facing = 0;
        for (var t = 0; t < idx.Length; t += 3)
        {
            var a = p[idx[t]];
            var face = Vector3.Cross(p[idx[t + 1]] - a, p[idx[t + 2]] - a);
            if (face.LengthSquared() < 1e-14f) continue;
            var mid = (a + p[idx[t + 1]] + p[idx[t + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, mid - centre) > 0f, $"triangle {t / 3} of the {shape} faces inwards");
            facing++;
        }
        Assert.True(facing > 0);
        for (var i = 0; i < p.Length; i++)
        {
            Assert.InRange(mesh.Normals[i].Length(), 0.99f, 1.01f);
            var outward = p[i] - centre;
            if (outward.LengthSquared() > 1e-6f) Assert.True(Vector3.Dot(mesh.Normals[i], outward) > 0f, $"normal {i} of the {shape} points inwards");
        }
    }

    // A disc is the top of a flat marker: every triangle faces up (else it is culled away), and together they cover the round.
    [Fact]
    public void A_disc_faces_up_and_covers_its_round()
    {
        const float radius = 0.5f;
        var mesh = Mesh.Disc(radius, 12);
        var p = mesh.Positions;
        var idx = mesh.Indices;
        var area = 0f;
        for (var t = 0; t < idx.Length; t += 3)
        {
            var face = Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]);
            Assert.True(face.Y > 0f, $"triangle {t / 3} faces down");
            area += face.Length() * 0.5f;
        }
        // Twelve sides give 0.955 of the round's area.
        Assert.InRange(area / (MathF.PI * radius * radius), 0.95f, 1f);
        foreach (var q in p) Assert.Equal(0f, q.Y);
        foreach (var n in mesh.Normals) Assert.Equal(Vector3.UnitY, n);
        Assert.Equal(13, mesh.VertexCount);
    }

    // Surfaces are lit per vertex: a box split into cells must cover exactly the plain box, in cells no larger than asked.
    [Fact]
    public void A_box_in_cells_covers_the_plain_box_with_small_cells()
    {
        var size = new Vector3(1f, 2f, 3f);
        var plain = Mesh.Box(size);
        var cells = Mesh.Box(size, 0.4f);
        Assert.Equal(plain.BoundsMin, cells.BoundsMin);
        Assert.Equal(plain.BoundsMax, cells.BoundsMax);
        Assert.Equal(Area(plain), Area(cells), 3);
        var p = cells.Positions;
        var idx = cells.Indices;
        for (var t = 0; t < idx.Length; t++)
            Assert.True(Vector3.Distance(p[idx[t]], p[idx[t - t % 3 + (t + 1) % 3]]) <= 0.4f * MathF.Sqrt(2f) + 1e-4f, $"triangle {t / 3} is larger than a cell");
        // 1 m in 3 cells, 2 m in 5 and 3 m in 8: 2 x (3x5 + 3x8 + 5x8) cells of two triangles.
        Assert.Equal(2 * (15 + 24 + 40) * 2, cells.TriangleCount);
    }

    private static float Area(Mesh mesh)
    {
        var p = mesh.Positions;
        var idx = mesh.Indices;
        var area = 0f;
        for (var t = 0; t < idx.Length; t += 3) area += Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]).Length() * 0.5f;
        return area;
    }

    [Fact]
    public void Sphere_vertices_lie_on_the_radius_and_normals_point_from_the_centre()
    {
        var mesh = Mesh.Sphere(0.108f, 12, 16);
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            Assert.InRange(mesh.Positions[i].Length(), 0.1079f, 0.1081f);
            Assert.True(Vector3.Dot(mesh.Normals[i], Vector3.Normalize(mesh.Positions[i])) > 0.97f);
        }
    }

    [Fact]
    public void Lathe_keeps_the_profile_height_and_radius_and_maps_v_along_it()
    {
        var mesh = Mesh.Lathe(LitTestScene.PinProfile, 16);
        Assert.Equal(0f, mesh.BoundsMin.Y, 5);
        Assert.Equal(0.381f, mesh.BoundsMax.Y, 5);
        Assert.Equal(0.06f, mesh.BoundsMax.X, 4);
        // v is 1 at the base and 0 at the top, so a picture drawn top row first stands upright.
        const int ring = 17;
        for (var j = 0; j < ring; j++)
        {
            Assert.Equal(1f, mesh.UVs[j].Y, 5);
            Assert.Equal(0f, mesh.UVs[mesh.VertexCount - ring + j].Y, 5);
        }
        for (var i = ring; i < mesh.VertexCount; i++) Assert.True(mesh.UVs[i].Y <= mesh.UVs[i - ring].Y, "v must fall towards the top");
    }

    [Fact]
    public void A_repeated_profile_point_gives_a_sharp_edge()
    {
        var cyl = Mesh.Cylinder(1f, 2f, 8);
        // Side vertices face sideways and cap vertices straight up or down; nothing in between.
        for (var i = 0; i < cyl.VertexCount; i++)
        {
            var n = cyl.Normals[i];
            Assert.True(MathF.Abs(n.Y) < 1e-4f || MathF.Abs(MathF.Abs(n.Y) - 1f) < 1e-4f, $"normal {n} is bevelled");
        }
    }

    [Fact]
    public void Bad_mesh_data_is_refused()
    {
        Assert.Throws<ArgumentException>(() => new Mesh([Vector3.Zero], [Vector3.UnitY], [Vector2.Zero], [0, 0, 1]));
        Assert.Throws<ArgumentException>(() => new Mesh([Vector3.Zero], [], [Vector2.Zero], []));
        Assert.Throws<ArgumentException>(() => Mesh.Lathe([new Vector2(1, 0)]));
    }
}

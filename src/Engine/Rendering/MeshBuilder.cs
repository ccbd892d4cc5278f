/*
 * Computes positions, normals, texture coordinates and triangle indices for simple shapes and
 * hands the finished arrays to a new Mesh. Sphere and Cylinder describe a profile and let Lathe
 * turn it around the y axis, while Box, Plane and Disc lay out their own vertices. Triangles run
 * counter-clockwise seen from the side their normals face, so vertex order and normals must change
 * together. Indices are ushort, which is why Box and Lathe refuse larger vertex counts. No state
 * is kept between calls.
 */
using System.Numerics;

namespace Bowling.Engine.Rendering;

/// <summary>The procedural shapes behind <see cref="Mesh"/>'s factories.</summary>
internal static class MeshBuilder
{
    /// <summary>
    /// Faces share no vertices, so each corner can carry three different normals and the edges stay
    /// sharp. With size (2, 1, 3) and cell 1 the +x face gets 3 columns and 1 row: 4 * 2 = 8
    /// vertices and 18 indices.
    /// </summary>
    public static Mesh Box(Vector3 size, float cell = float.PositiveInfinity)
    {
        var h = size * 0.5f;
        // Per face: the outward normal and the face's right and up axes (right x up = normal).
        ReadOnlySpan<(Vector3 n, Vector3 u, Vector3 v)> faces =
        [
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        ];
        Span<int> cols = stackalloc int[6];
        Span<int> rows = stackalloc int[6];
        int vertexCount = 0, indexCount = 0;
        for (var f = 0; f < 6; f++)
        {
            var (_, u, v) = faces[f];
            // The axis is a signed unit vector, so the dot product of its absolute value with size
            // picks the box's length along it.
            cols[f] = Cells(Vector3.Dot(Vector3.Abs(u), size), cell);
            rows[f] = Cells(Vector3.Dot(Vector3.Abs(v), size), cell);
            vertexCount += (cols[f] + 1) * (rows[f] + 1);
            indexCount += cols[f] * rows[f] * 6;
        }
        if (vertexCount > ushort.MaxValue) throw new ArgumentException("Too many cells for one mesh.", nameof(cell));
        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uvs = new Vector2[vertexCount];
        var indices = new ushort[indexCount];
        int vi = 0, ii = 0;
        for (var f = 0; f < 6; f++)
        {
            var (n, u, v) = faces[f];
            int nc = cols[f], nr = rows[f];
            // Grid indices below count from this face's first vertex.
            var b = vi;
            for (var r = 0; r <= nr; r++)
                for (var c = 0; c <= nc; c++)
                {
                    var su = 2f * c / nc - 1f;
                    var sv = 2f * r / nr - 1f;
                    // The bracket is a point on the cube from -1 to 1; multiplying by h per
                    // component stretches it to the box.
                    positions[vi] = (n + u * su + v * sv) * h;
                    normals[vi] = n;
                    // v is flipped: the bottom row (sv = -1) gets 1 and the top row gets 0.
                    uvs[vi] = new Vector2((su + 1f) * 0.5f, (1f - sv) * 0.5f);
                    vi++;
                }
            for (var r = 0; r < nr; r++)
                for (var c = 0; c < nc; c++)
                {
                    var a = b + r * (nc + 1) + c;
                    var up = a + nc + 1;
                    indices[ii++] = (ushort)a;
                    indices[ii++] = (ushort)(a + 1);
                    indices[ii++] = (ushort)(up + 1);
                    indices[ii++] = (ushort)a;
                    indices[ii++] = (ushort)(up + 1);
                    indices[ii++] = (ushort)up;
                }
        }
        return new Mesh(positions, normals, uvs, indices, "Box");
    }

    /// <summary>How many cells of at most <paramref name="cell"/> cover <paramref name="length"/>.</summary>
    internal static int Cells(float length, float cell) =>
        float.IsFinite(cell) && cell > 0f ? Math.Clamp((int)MathF.Ceiling(length / cell - 1e-4f), 1, 1000) : 1;

    public static Mesh Plane(float width, float depth)
    {
        var w = width * 0.5f;
        var d = depth * 0.5f;
        var positions = new[] { new Vector3(-w, 0, d), new Vector3(w, 0, d), new Vector3(w, 0, -d), new Vector3(-w, 0, -d) };
        var normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        var uvs = new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0) };
        return new Mesh(positions, normals, uvs, [0, 1, 2, 0, 2, 3], "Plane");
    }

    public static Mesh Sphere(float radius, int rings, int slices)
    {
        rings = Math.Max(3, rings);
        var profile = new Vector2[rings + 1];
        for (var i = 0; i <= rings; i++)
        {
            var phi = MathF.PI * i / rings;
            // Runs from the bottom pole to the top, the direction Lathe needs for outward normals.
            profile[i] = new Vector2(MathF.Sin(phi) * radius, -MathF.Cos(phi) * radius);
        }
        // The sine of a float pi is not exactly 0, so both poles are put on the axis by hand.
        profile[0].X = 0f;
        profile[rings].X = 0f;
        var m = Lathe(profile, slices);
        m.name = "Sphere";
        return m;
    }

    public static Mesh Cylinder(float radius, float height, int slices)
    {
        var h = height * 0.5f;
        // Each rim point appears twice, so Lathe gives one copy the cap's normal and the other the
        // wall's, keeping the rim sharp.
        var m = Lathe([new(0, -h), new(radius, -h), new(radius, -h), new(radius, h), new(radius, h), new(0, h)], slices);
        m.name = "Cylinder";
        return m;
    }

    public static Mesh Disc(float radius, int slices)
    {
        slices = Math.Max(3, slices);
        var positions = new Vector3[slices + 1];
        var normals = new Vector3[slices + 1];
        var uvs = new Vector2[slices + 1];
        positions[0] = Vector3.Zero;
        uvs[0] = new Vector2(0.5f, 0.5f);
        for (var j = 0; j < slices; j++)
        {
            var (s, c) = MathF.SinCos(2f * MathF.PI * j / slices);
            positions[j + 1] = new Vector3(radius * c, 0f, radius * s);
            uvs[j + 1] = new Vector2(0.5f + 0.5f * c, 0.5f - 0.5f * s);
        }
        Array.Fill(normals, Vector3.UnitY);
        var indices = new ushort[slices * 3];
        for (var j = 0; j < slices; j++)
        {
            // Seen from above, increasing angle turns clockwise: each fan triangle runs centre, next, this.
            indices[j * 3] = 0;
            // The modulo closes the fan: with 8 slices, j = 7 joins vertex 8 back to vertex 1,
            // skipping the centre at 0.
            indices[j * 3 + 1] = (ushort)((j + 1) % slices + 1);
            indices[j * 3 + 2] = (ushort)(j + 1);
        }
        return new Mesh(positions, normals, uvs, indices, "Disc");
    }

    /// <summary>
    /// Points are (radius, height), and the outside must lie to the right of the profile's
    /// direction, as on a wall running upwards; reversing the order turns normals and triangles
    /// inwards.
    /// </summary>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, int slices)
    {
        if (profile.Count < 2) throw new ArgumentException("A lathe profile needs at least two points.", nameof(profile));
        slices = Math.Max(3, slices);
        var rows = profile.Count;
        var cols = slices + 1; // the seam is duplicated so u can run from 0 to 1
        if (rows * cols > ushort.MaxValue) throw new ArgumentException("Too many vertices for one mesh.", nameof(profile));

        // Profile normals: (radius, height) tangent turned outwards; a repeated point splits the edge.
        var n2 = new Vector2[rows];
        var along = new float[rows];
        for (var i = 0; i < rows; i++)
        {
            var p = profile[i];
            // Between two distinct neighbours the tangent spans both, which smooths the shading.
            // At an end or beside a repeated copy, that side falls back to p and the tangent comes
            // from the other side alone.
            var prev = i > 0 && profile[i - 1] != p ? profile[i - 1] : p;
            var next = i < rows - 1 && profile[i + 1] != p ? profile[i + 1] : p;
            if (i > 0 && profile[i - 1] == p) prev = p;
            if (i < rows - 1 && profile[i + 1] == p) next = p;
            var t = next - prev;
            // A wall going up, t = (0, 2), gives (1, 0), straight outwards. A zero tangent cannot
            // be normalised, so it takes that same direction.
            var n = t.LengthSquared() < 1e-12f ? new Vector2(1, 0) : Vector2.Normalize(new Vector2(t.Y, -t.X));
            n2[i] = n;
            // Distance along the profile spaces v by length; a repeated point adds 0, so both
            // copies share one v.
            if (i > 0) along[i] = along[i - 1] + Vector2.Distance(profile[i - 1], p);
        }
        // A profile whose points all coincide would otherwise divide by zero below.
        var total = along[rows - 1] > 0 ? along[rows - 1] : 1f;

        var positions = new Vector3[rows * cols];
        var normals = new Vector3[rows * cols];
        var uvs = new Vector2[rows * cols];
        for (var i = 0; i < rows; i++)
        {
            for (var j = 0; j < cols; j++)
            {
                var theta = 2f * MathF.PI * j / slices;
                var (s, c) = MathF.SinCos(theta);
                var k = i * cols + j;
                positions[k] = new Vector3(profile[i].X * c, profile[i].Y, profile[i].X * s);
                normals[k] = Vector3.Normalize(new Vector3(n2[i].X * c, n2[i].Y, n2[i].X * s));
                uvs[k] = new Vector2((float)j / slices, 1f - along[i] / total);
            }
        }

        var indices = new List<ushort>((rows - 1) * slices * 6);
        for (var i = 0; i < rows - 1; i++)
        {
            if (profile[i] == profile[i + 1]) continue; // a crease: no area between the copies
            for (var j = 0; j < slices; j++)
            {
                // Increasing angle turns from +x towards +z, which is leftwards seen from outside.
                var a = (ushort)(i * cols + j);
                var b = (ushort)(i * cols + j + 1);
                var c = (ushort)((i + 1) * cols + j + 1);
                var d = (ushort)((i + 1) * cols + j);
                // In a row on the axis (radius 0) the vertices coincide, so one of these two
                // triangles has no area there.
                indices.Add(a); indices.Add(d); indices.Add(c);
                indices.Add(a); indices.Add(c); indices.Add(b);
            }
        }
        return new Mesh(positions, normals, uvs, indices.ToArray(), "Lathe");
    }
}

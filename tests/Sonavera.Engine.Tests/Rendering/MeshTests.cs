/*
 * Tests mesh data: the vertex layout, winding and normals of the built-in shapes, the checks on
 * triangle lists, the version counter, and combining. Meshes are used on their own here, without
 * an engine fixture. Vertices have to be set before triangles, since a triangle list is checked
 * against the current vertex count and refused as a whole if it does not fit. Arrays passed in and
 * handed out are copies, so a change takes effect only when it is assigned back, and assigning
 * raises the version.
 */
using System.Numerics;

namespace Sonavera.Engine.Tests.Rendering;

public class MeshTests
{
    const float Eps = 1e-4f;

    static void Near(Vector3 expected, Vector3 actual, float eps = Eps)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>Vertex of the sphere at latitude row i and longitude column j.</summary>
    static int Index(int lat, int lon, int i, int j) => i * (lon + 1) + j;

    /// <summary>
    /// Rows run from the south pole up, latitude = 180° · i / 8 − 90°, and columns eastwards,
    /// longitude = 360° · j / 16 − 180°. Row 4, column 12 is thus 0°, 90° E, with u = 12/16 = 0.75.
    /// A pole has one vertex per column, each with its own u: column 3 gives 3/16 = 0.1875.
    /// </summary>
    [Theory]
    // latitude row, longitude column (of 8 × 16), expected direction, expected uv
    [InlineData(4, 8, 0f, 0f, -1f, 0.5f, 0.5f)]      // 0°, 0°: on −z, centre of the map
    [InlineData(4, 12, 1f, 0f, 0f, 0.75f, 0.5f)]     // 0°, 90° E: on +x
    [InlineData(4, 4, -1f, 0f, 0f, 0.25f, 0.5f)]     // 0°, 90° W: on −x
    [InlineData(4, 0, 0f, 0f, 1f, 0f, 0.5f)]         // 0°, 180°: on +z, west edge of the map
    [InlineData(4, 16, 0f, 0f, 1f, 1f, 0.5f)]        // the doubled seam column, east edge
    [InlineData(8, 3, 0f, 1f, 0f, 0.1875f, 1f)]      // north pole on +y, top row of the map
    [InlineData(0, 5, 0f, -1f, 0f, 0.3125f, 0f)]     // south pole on −y, bottom row
    public void Sphere_places_latitude_and_longitude_where_an_equirectangular_map_expects(int i, int j, float x, float y, float z, float u, float v)
    {
        var m = Mesh.CreateSphere(8, 16, radius: 2f);
        int k = Index(8, 16, i, j);
        // The radius scales positions only; normals stay at unit length.
        Near(new Vector3(x, y, z) * 2f, m.vertices[k]);
        Near(new Vector3(x, y, z), m.normals[k]);
        Assert.Equal(u, m.uv[k].X, 4);
        Assert.Equal(v, m.uv[k].Y, 4);
    }

    [Fact]
    public void Sphere_at_45_degrees_north_30_east()
    {
        var m = Mesh.CreateSphere(4, 12, 1f);   // rows every 45°, columns every 30°
        var p = m.vertices[Index(4, 12, 3, 7)];  // φ = 45°, λ = 30°
        // For latitude φ and longitude λ the direction is (cos φ · sin λ, sin φ, −cos φ · cos λ).
        // Row 3 gives 3 · 45° − 90° = 45°, column 7 gives 7 · 30° − 180° = 30°.
        float c = MathF.Cos(MathF.PI / 4);
        Near(new Vector3(c * MathF.Sin(MathF.PI / 6), MathF.Sin(MathF.PI / 4), -c * MathF.Cos(MathF.PI / 6)), p);
    }

    public static TheoryData<string, Mesh> Shapes => new()
    {
        { "sphere", Mesh.CreateSphere(12, 24) },
        { "coarse sphere", Mesh.CreateSphere(4, 6) },
        { "cube", Mesh.CreateCube(2f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Closed_shapes_face_outwards_and_their_normals_agree_with_recalculation(string shape, Mesh m)
    {
        var v = m.vertices;
        var t = m.triangles;
        Assert.True(t.Length > 0, shape);
        for (int i = 0; i < t.Length; i += 3)
        {
            // The winding decides the direction of this cross product, and its length is twice the
            // triangle's area, so near zero means a collapsed triangle. Comparing it with the
            // centroid works only because these shapes are convex and centred on the origin, where
            // the centroid itself points outwards.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(face.Length() > 1e-8f, $"{shape}: degenerate triangle at {i}");
            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, centroid) > 0, $"{shape}: triangle {i / 3} faces inwards");
        }
        // Must be read before recalculating, which overwrites the normals in the mesh; the array
        // read here is a copy and keeps the supplied ones.
        var given = m.normals;
        m.RecalculateNormals();
        var computed = m.normals;
        var used = new HashSet<int>(t);   // the doubled pole vertices at the seam carry no triangle
        // A dot product above 0.7 allows about 45° between the two unit normals. That leaves room
        // for the coarse sphere, whose flat faces tilt noticeably from the smooth surface.
        for (int i = 0; i < given.Length; i++)
            if (used.Contains(i))
                Assert.True(Vector3.Dot(given[i], computed[i]) > 0.7f, $"{shape}: vertex {i} normal {given[i]} vs recalculated {computed[i]}");
    }

    [Fact]
    public void Sphere_has_no_degenerate_pole_triangles()
    {
        var m = Mesh.CreateSphere(6, 10);
        // Six rows and ten columns need 7 · 11 vertices, because the seam column is doubled. Of
        // the 6 · 10 · 2 = 120 triangles, each of the 20 cells touching a pole loses one, which
        // leaves 100, or 300 indices.
        Assert.Equal(7 * 11, m.vertexCount);
        Assert.Equal((6 * 10 * 2 - 2 * 10) * 3, m.triangles.Length);
    }

    [Fact]
    public void Quad_faces_a_camera_looking_along_plus_z()
    {
        var m = Mesh.CreateQuad(2, 1);
        var v = m.vertices; var t = m.triangles;
        for (int i = 0; i < t.Length; i += 3)
            Assert.True(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Z < 0);
        Assert.Equal(new Vector3(2, 1, 0), m.bounds.size);
    }

    [Theory]
    [InlineData(new[] { 0, 1 }, "multiple of 3")]
    [InlineData(new[] { 0, 1, 3 }, "index 3")]
    [InlineData(new[] { 0, -1, 2 }, "index -1")]
    public void Bad_triangle_lists_are_refused_with_the_reason(int[] tris, string reason)
    {
        // Three vertices allow indices 0 to 2, so 3 is the first one too high. The list is checked
        // before it is stored, which is why triangles is still empty after the refusal.
        var m = new Mesh("m") { vertices = new Vector3[3] };
        var ex = Assert.Throws<ArgumentException>(() => m.triangles = tris);
        Assert.Contains(reason, ex.Message);
        Assert.Empty(m.triangles);
    }

    [Fact]
    public void Every_change_bumps_the_version_and_handed_out_arrays_are_copies()
    {
        var m = new Mesh();
        int v0 = m.Version;
        m.vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        int v1 = m.Version;
        m.triangles = new[] { 0, 1, 2 };
        int v2 = m.Version;
        m.RecalculateNormals();
        int v3 = m.Version;
        Assert.True(v0 < v1 && v1 < v2 && v2 < v3);

        var copy = m.vertices;
        copy[0] = new Vector3(9, 9, 9);
        Assert.Equal(Vector3.Zero, m.vertices[0]);
        Assert.Equal(v3, m.Version);
        // Setting vertices keeps the bounds up to date without a call.
        Assert.Equal(new Vector3(1, 1, 0), m.bounds.size);
    }

    [Fact]
    public void Refilling_at_the_same_size_replaces_the_geometry_and_keeps_it_apart_from_the_caller()
    {
        var m = new Mesh("m");
        var verts = new List<Vector3> { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        var cols = new List<Color> { Color.white, Color.white, Color.white };
        var tris = new List<int> { 0, 1, 2 };
        m.SetVertices(verts); m.SetColors(cols); m.SetTriangles(tris, 0);

        verts[2] = new Vector3(0, 4, 0); cols[1] = Color.black; tris.Reverse();
        Assert.Equal(Vector3.UnitY, m.vertices[2]);      // the mesh holds its own copy
        int before = m.Version;
        // The sizes are the same as before, so neither the version nor the bounds may depend on a
        // change of length. The moved vertex stretches the bounds from 1 to 4 in y.
        m.SetVertices(verts); m.SetColors(cols); m.SetTriangles(tris, 0);

        Assert.True(m.Version > before);
        Assert.Equal(new Vector3(0, 4, 0), m.vertices[2]);
        Assert.Equal(Color.black, m.colors[1]);
        Assert.Equal(new[] { 2, 1, 0 }, m.triangles);
        Assert.Equal(new Vector3(1, 4, 0), m.bounds.size);
        verts[0] = new Vector3(7, 7, 7); tris[0] = 1;
        Assert.Equal(Vector3.Zero, m.vertices[0]);
        Assert.Equal(new[] { 2, 1, 0 }, m.triangles);

        // A refused list leaves the triangles as they were.
        Assert.Throws<ArgumentException>(() => m.SetTriangles(new List<int> { 0, 1, 5 }, 0));
        Assert.Equal(new[] { 2, 1, 0 }, m.triangles);
    }

    [Fact]
    public void Combining_places_each_part_by_its_matrix()
    {
        var a = Mesh.CreateQuad();
        var b = Mesh.CreateQuad();
        b.colors = new[] { Color.red, Color.red, Color.red, Color.red };
        // System.Numerics multiplies row vectors from the left, so the left factor acts first:
        // turn, then move. Swapped, the offset would be turned as well and the part would end up
        // at (0, 0, −10).
        var turn = Matrix4x4.CreateFromQuaternion(Rotation.Euler(0, 90, 0)) * Matrix4x4.CreateTranslation(10, 0, 0);
        var merged = new Mesh("merged");
        merged.CombineMeshes(new[]
        {
            new CombineInstance { mesh = a, transform = Matrix4x4.CreateTranslation(0, 5, 0) },
            new CombineInstance { mesh = b, transform = turn },
        });
        Assert.Equal(8, merged.vertexCount);
        // The second part's indices are raised by 4, the vertex count of the first, so its vertex
        // 2 is found at 6 below.
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7 }, merged.triangles);
        Near(a.vertices[0] + new Vector3(0, 5, 0), merged.vertices[0]);
        Near(Vector3.Transform(b.vertices[2], turn), merged.vertices[6]);
        // The quad faced −z; turned 90° about y it faces −x.
        Near(-Vector3.UnitX, merged.normals[5]);
        // Only the second part has colours; the first is filled with white so that the merged
        // colours still match the vertices one to one.
        Assert.Equal(Color.white, merged.colors[0]);
        Assert.Equal(Color.red, merged.colors[7]);
        // The lifted quad gives the top, 5 + 0.5, and the turned one the other two: all of it lies
        // at x = 10, and its width now runs along z from −0.5 to 0.5.
        Near(new Vector3(10, 5.5f, 0.5f), merged.bounds.max);
    }

    [Fact]
    public void Tangents_follow_the_u_direction()
    {
        var m = Mesh.CreateQuad();
        m.RecalculateTangents();
        foreach (var t in m.tangents)
        {
            Near(Vector3.UnitX, new Vector3(t.X, t.Y, t.Z));
            // The sign of w may be either; only its size is fixed.
            Assert.Equal(1f, MathF.Abs(t.W));
        }
    }
}

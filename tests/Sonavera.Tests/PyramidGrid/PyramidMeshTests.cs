/*
 * Checks the geometry of the two pyramid meshes and of the line sets drawn along their edges. Both
 * meshes fill a box 2π wide, 2π deep and 4 high, one with its apex at the top and one with its
 * apex at the bottom. The mesh tests read vertices in groups of three, which holds only because
 * the first test pins the index list to 0 to 17 in order. The line test builds a template and a
 * generator component first, then compares the resulting lines with the mesh edges.
 */
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Tests.PyramidGrid;

/// <summary>The two pyramid meshes and the two outline sets.</summary>
public sealed class PyramidMeshTests : IDisposable
{
    const float Pi = MathF.PI;
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so each case gets its own
    /// fixture and disposes it afterwards.
    /// </summary>
    readonly FlowFixture _f = new();

    public void Dispose() => _f.Dispose();

    public static TheoryData<string, Vector3> Meshes => new()
    {
        { PyramidGeneration.BottomMeshName, new Vector3(0, 4, 0) },
        { PyramidGeneration.TopMeshName, new Vector3(0, 0, 0) },
    };

    static Mesh Build(string name) => name == PyramidGeneration.BottomMeshName ? PyramidGeneration.ConstructBottomPyramid() : PyramidGeneration.ConstructTopPyramid();

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Six_flat_triangles_of_their_own_vertices_facing_out_of_the_box(string name, Vector3 apex)
    {
        var m = Build(name);
        Assert.Equal(name, m.name);
        // With indices in plain order, triangle t owns vertices 3t to 3t+2. The loops below index
        // the vertex array directly on that basis.
        Assert.Equal(Enumerable.Range(0, 18), m.triangles);
        Assert.Equal(18, m.vertices.Length);
        Assert.Equal(18, m.uv.Length);
        var v = m.vertices;
        // Four sides: base corner, apex, base corner; the apex is the one point off the base plane.
        for (int t = 0; t < 4; t++) Assert.Equal(apex, v[t * 3 + 1]);
        Assert.All(v, p => Assert.True(MathF.Abs(MathF.Abs(p.X) - Pi) < 1e-6f || p.X == 0));
        // Only the sizes are compared here. The position in height follows from the apex and base
        // checks.
        Assert.Equal(new Bounds(new Vector3(0, 2, 0), new Vector3(2 * Pi, 4, 2 * Pi)).size, m.bounds.size);
        // The box centre is inside: every face's front (clockwise as seen) points away from it.
        var centre = new Vector3(0, 2, 0);
        for (int t = 0; t < 6; t++)
        {
            Vector3 a = v[t * 3], b = v[t * 3 + 1], c = v[t * 3 + 2];
            // Example: corners (-π, 0, -π), (0, 4, 0), (π, 0, -π) give the cross product (0, 2π²,
            // -8π), which points up and towards -Z, out of the box. Swapping two corners would
            // reverse it and fail the check.
            var front = Vector3.Cross(b - a, c - a); // the side the engine draws and hits
            Assert.True(Vector3.Dot(front, (a + b + c) / 3 - centre) > 0, $"{name} triangle {t} faces inward");
        }
        // The two base triangles cover the whole base square.
        var baseY = apex.Y == 0 ? 4f : 0f;
        // Vertices 12 to 17 are the two base triangles, at the end of the box opposite the apex.
        // Their six vertices hold four distinct points because the triangles share a diagonal.
        Assert.All(v.Skip(12), p => Assert.Equal(baseY, p.Y));
        Assert.Equal(4, v.Skip(12).Distinct().Count());
    }

    [Fact]
    public void Sides_and_bases_carry_the_fixed_texture_coordinates_and_every_call_makes_a_new_mesh()
    {
        var m = PyramidGeneration.ConstructBottomPyramid();
        var side = new[] { new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(1, 0) };
        // Four sides of three coordinates and two base triangles of three make the 18 entries, in
        // the same order as the vertices.
        Assert.Equal(Enumerable.Repeat(side, 4).SelectMany(x => x).Concat([new(0, 0), new(1, 0), new(0, 1), new(1, 0), new(1, 1), new(0, 1)]), m.uv);
        Assert.Equal(m.uv, PyramidGeneration.ConstructTopPyramid().uv);
        Assert.NotSame(m, PyramidGeneration.ConstructBottomPyramid());
        Assert.Same(PyramidGeneration.SharedBottomPyramid, PyramidGeneration.SharedBottomPyramid);
        Assert.Empty(m.normals);
    }

    [Fact]
    public void The_front_side_is_on_minus_z_and_the_top_pyramid_mirrors_the_bottom_one_in_height()
    {
        var bottom = PyramidGeneration.ConstructBottomPyramid().vertices;
        var top = PyramidGeneration.ConstructTopPyramid().vertices;
        Assert.All(bottom.Take(3).Where(p => p.Y == 0), p => Assert.Equal(-Pi, p.Z));
        Assert.All(top.Take(3).Where(p => p.Y == 4), p => Assert.Equal(-Pi, p.Z));
        // Heights map as 0 to 4 and 4 to 0. Sets are compared because a mirror image needs the
        // opposite winding to keep facing outward, so the vertex order may differ.
        var mirrored = bottom.Select(p => new Vector3(p.X, 4 - p.Y, p.Z)).ToHashSet();
        Assert.True(mirrored.SetEquals(top));
    }

    public static TheoryData<bool> Sets => new() { true, false };

    [Theory]
    [MemberData(nameof(Sets))]
    public void A_line_set_adds_eight_named_lines_at_local_zero_along_the_mirrored_edges(bool topSet)
    {
        var template = new SceneObject("Line Template");
        var line = template.AddComponent<LineRenderer>(l => l.useWorldSpace = false);
        template.SetActive(false);
        // The line methods are static and receive only a parent, so the template has to be
        // supplied through this component before they are called.
        new SceneObject("PyramidGeneration").AddComponent<PyramidGeneration>(g => g._lineRenderer = line);
        var parent = new SceneObject("Half");
        new SceneObject("Already there", parent.transform);
        // The existing child shows that lines are added without clearing the parent, and the
        // offset tells local zero apart from world zero.
        parent.transform.localPosition = new Vector3(5, 6, 7);

        if (topSet) PyramidGeneration.ConstructTopPyramidLines(parent.transform);
        else PyramidGeneration.ConstructBottomPyramidLines(parent.transform);

        Assert.Equal(9, parent.transform.childCount);
        var lines = parent.transform.Children.Skip(1).ToList();
        Assert.Equal(["bflfr", "bfrbr", "bbrbl", "bblfl", "flA", "blA", "frA", "brA"], lines.Select(l => l.name));
        Assert.All(lines, l => Assert.Equal(Vector3.Zero, l.localPosition));
        Assert.All(lines, l => Assert.True(l.sceneObject.activeSelf));
        // Each line, negated in height, is an edge of the mesh of the same name.
        var mesh = (topSet ? PyramidGeneration.ConstructTopPyramid() : PyramidGeneration.ConstructBottomPyramid()).vertices;
        // Each edge is stored in both directions, so a line may run either way along it.
        var edges = new HashSet<(Vector3, Vector3)>();
        for (int t = 0; t < 6; t++)
            for (int k = 0; k < 3; k++) { var a = mesh[t * 3 + k]; var b = mesh[t * 3 + (k + 1) % 3]; edges.Add((a, b)); edges.Add((b, a)); }
        // Lines run in negated height: a line point at y = -4 matches a mesh vertex at y = 4.
        static Vector3 Flip(Vector3 p) => new(p.X, -p.Y, p.Z);
        foreach (var l in lines)
        {
            var lr = l.GetComponent<LineRenderer>()!;
            Assert.Equal(2, lr.positionCount);
            var from = Flip(lr.GetPosition(0));
            var to = Flip(lr.GetPosition(1));
            Assert.Contains((from, to), edges);
        }
        Assert.False(template.activeSelf);
    }
}

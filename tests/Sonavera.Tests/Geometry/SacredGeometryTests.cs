/*
 * Checks the shapes built by the medicine wheel, sky sphere, tetrahedron, circle generator and
 * Catmull-Rom curve against positions, counts and index orders worked out by hand. The wheel,
 * sphere and curve are read after a frame on the fixture's headless host, while the tetrahedron is
 * read as soon as it is added and the circle comes straight from a static call. Wheel and Angle
 * serve the medicine wheel tests, where places on a band are given as fractions of a turn.
 */
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Tests.Geometry;

public class SacredGeometryTests
{
    static MedicineWheel Wheel(FlowFixture f, Action<MedicineWheel>? set = null)
    {
        // set runs after the radii are assigned, so a test can replace them as well as the
        // resolutions.
        var w = new SceneObject("Wheel").AddComponent<MedicineWheel>(w => { w._innerRadius = 10; w._outerRadius = 20; set?.Invoke(w); });
        f.Host.RunFrame();
        return w;
    }

    /// <summary>
    /// Gives the angle in the XZ plane as a fraction of a turn, 0 on +X and 0.25 on +Z. Atan2 is
    /// negative for the lower half, so one turn is added: (0, 0, -1) gives -0.25 and then 0.75.
    /// </summary>
    static float Angle(Vector3 p) { float a = MathF.Atan2(p.Z, p.X) / MathF.Tau; return a < 0 ? a + 1 : a; }

    [Fact]
    public void The_west_band_wraps_through_zero_and_the_four_bands_close_the_circle()
    {
        using var f = new FlowFixture();
        var w = Wheel(f, w => w._doubleMeshResolution = 8);
        Assert.Equal(1, f.CountExact(MedicineWheel.GeneratingLog));
        Assert.False(w._generateMedicineWheel);

        // Outer points are the even vertices; their angles, as fractions of a turn, from start to end.
        float[] Outer(MeshFilter m) => m.sharedMesh!.vertices.Where((_, i) => i % 2 == 0).Select(Angle).ToArray();
        // The west band runs from 0.875 up through 1, which is 0, to 0.125. Its angles therefore
        // do not simply rise, and the range check below has to accept either end of the scale.
        var west = Outer(w._wQuadrantMesh!);
        Assert.Equal(0.875f, west[0], 1e-2f);
        Assert.Equal(0.125f, west[^1], 1e-2f);
        Assert.Contains(west, a => a < 0.01f || a > 0.99f);          // passes 0 on its way, no gap
        Assert.All(west, a => Assert.True(a >= 0.874f || a <= 0.126f, $"{a}"));
        // Each band starts where the one before ends.
        var bands = new[] { w._nQuadrantMesh!, w._eQuadrantMesh!, w._sQuadrantMesh!, w._wQuadrantMesh! };
        // The second vertex from the end is a band's last outer point, because outer and inner
        // points alternate. The remainder by 4 compares the west band's end with the north band's
        // start, which closes the circle.
        for (int q = 0; q < 4; q++)
        {
            var end = bands[q].sharedMesh!.vertices[^2];
            var nextStart = bands[(q + 1) % 4].sharedMesh!.vertices[0];
            Assert.True(Vector3.Distance(end, nextStart) < 1e-3f, $"band {q}");
        }
        // Outer points on the outer circle, inner on the inner.
        var v = w._nQuadrantMesh!.sharedMesh!.vertices;
        Assert.Equal(20f, v[0].Length(), 0.1f);
        Assert.Equal(10f, v[1].Length(), 0.1f);
    }

    /// <summary>
    /// D steps give 2D + 1 pairs of outer and inner points, so 4D + 2 vertices, and 2D quads of six
    /// indices, so 12D. D = 3 gives 14 and 36; D = 0 leaves a single pair and no triangles.
    /// </summary>
    [Theory]
    [InlineData(1, 6, 12)]
    [InlineData(3, 14, 36)]
    [InlineData(0, 2, 0)]
    public void A_band_of_D_steps_has_2D_quads(int d, int vertices, int indices)
    {
        using var f = new FlowFixture();
        var w = Wheel(f, w => w._doubleMeshResolution = d);
        var m = w._eQuadrantMesh!.sharedMesh!;
        Assert.Equal(vertices, m.vertexCount);
        Assert.Equal(indices, m.triangles.Length);
        // The first quad (vertices 0 to 3) is cut along 1-2 and the second (2 to 5) along 2-5, so
        // the diagonals mirror each other while the winding stays the same.
        if (d == 1) Assert.Equal(new[] { 2, 0, 1, 1, 3, 2, 2, 3, 5, 2, 5, 4 }, m.triangles);
        Assert.True(m.IsConsistent(out var problem), problem);
    }

    [Fact]
    public void An_outline_runs_out_along_the_inner_arc_and_back_along_the_outer()
    {
        using var f = new FlowFixture();
        var w = Wheel(f, w => { w._innerResolution = 5; w._outerResolution = 7; });
        var line = w._sQuadrant!;
        // The 5 inner points come first, at indices 0 to 4, then the 7 outer ones at 5 to 11.
        // Points 4 and 5 share the angle 0.875, which makes the step between the arcs radial.
        Assert.Equal(12, line.positionCount);
        Assert.Equal(0.625f, Angle(line.GetPosition(0)), 1e-2f);
        Assert.Equal(0.875f, Angle(line.GetPosition(4)), 1e-2f);
        Assert.Equal(10f, line.GetPosition(4).Length(), 0.1f);
        Assert.Equal(0.875f, Angle(line.GetPosition(5)), 1e-2f);
        Assert.Equal(20f, line.GetPosition(5).Length(), 0.1f);
        Assert.Equal(0.625f, Angle(line.GetPosition(11)), 1e-2f);
        // Full circles: n points at i / n, so the last stops one step short of the first.
        Assert.Equal(7, w._outerCircle!.positionCount);
        Assert.Equal(6f / 7f, Angle(w._outerCircle.GetPosition(6)), 1e-2f);
        // A single point per arc stands at the band's start and end instead of dividing by zero.
        var one = Wheel(f, w => { w._innerResolution = 1; w._outerResolution = 1; });
        Assert.Equal(0.625f, Angle(one._sQuadrant!.GetPosition(0)), 1e-2f);
        Assert.Equal(0.875f, Angle(one._sQuadrant.GetPosition(1)), 1e-2f);
    }

    [Fact]
    public void The_wheel_is_built_again_only_when_asked()
    {
        using var f = new FlowFixture();
        var w = Wheel(f);
        f.Host.RunFrames(3);
        Assert.Equal(1, f.CountExact(MedicineWheel.GeneratingLog));
        // Only the path changes here and _outerRadius stays 20, so a first vertex at 30 shows that
        // the rebuild samples the path's current points. The flag has to be set again because a
        // build clears it.
        w._outerCircleSpline!.points = SplinePath.CirclePoints(30f, 16);
        w._generateMedicineWheel = true;
        f.Host.RunFrame();
        Assert.Equal(2, f.CountExact(MedicineWheel.GeneratingLog));
        // The paths' lengths were refreshed before sampling.
        Assert.Equal(30f, w._nQuadrantMesh!.sharedMesh!.vertices[0].Length(), 0.1f);
    }

    [Fact]
    public void The_default_sky_sphere_has_402_vertices_2304_indices_and_a_seam()
    {
        using var f = new FlowFixture();
        var gradient = new ColorRamp(Color.white, Color.black);
        var so = new SceneObject("Sky");
        var sky = so.AddComponent<DynaSphere>(s => { s._radius = 5; s._skyGradient = gradient; });
        Assert.Equal(24, sky.nbLong);
        Assert.Equal(16, sky.nbLat);
        f.Host.RunFrame();
        var m = so.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal("SphereRadius_5", m.name);
        // Each of the 16 parallels has 24 + 1 vertices, the extra one for the seam, and the poles
        // add two: 16 * 25 + 2 = 402.
        Assert.Equal(402, m.vertexCount);
        // Two caps of 24 triangles take 144 indices, and the 15 strips between parallels take 15 *
        // 24 * 6 = 2160.
        Assert.Equal(2304, m.triangles.Length);
        Assert.True(m.IsConsistent(out var problem), problem);
        var v = m.vertices; var uv = m.uv; var n = m.normals; var c = m.colors;
        Assert.Equal(new Vector3(0, 5, 0), v[0]);
        Assert.Equal(new Vector3(0, -5, 0), v[^1]);
        // First and last meridian of a parallel: one place, two texture columns.
        for (int i = 0; i < 16; i++)
        {
            int first = 1 + i * 25, last = first + 24;
            Assert.True(Vector3.Distance(v[first], v[last]) < 1e-4f);
            Assert.Equal(0f, uv[first].X);
            Assert.Equal(1f, uv[last].X);
        }
        // Normals point in; colours run from the gradient's top to its bottom.
        Assert.All(Enumerable.Range(0, 402), k => Assert.True(Vector3.Dot(n[k], v[k]) < 0));
        Assert.Equal(Color.white, c[0]);
        Assert.Equal(Color.black, c[^1]);
        // Sixteen parallels leave 17 steps from pole to pole, so the first is 1/17 of the way from
        // white to black. Vertices 1 and 25 are the two ends of that parallel and must match in
        // colour.
        Assert.Equal(1f - 1f / 17f, c[1].r, 1e-4f);
        Assert.Equal(c[1], c[25]);
        // The caps close on the poles: the first triangle at the top, the last at the bottom.
        var t = m.triangles;
        Assert.Equal(new[] { 1, 2, 0 }, t[..3]);
        // The top cap fills indices 0 to 71, so the first strip starts at 72, where vertex 27 lies
        // one parallel (25 vertices) below vertex 2.
        Assert.Equal(new[] { 1, 27, 2 }, t[72..75]);
        Assert.Equal(new[] { 401, 377, 376 }, t[^3..]);
    }

    [Fact]
    public void Tetrahedron_corners_lie_on_the_unit_sphere_at_equal_distances()
    {
        using var f = new FlowFixture();
        var t = new SceneObject("Tetra").AddComponent<TetrahedronLR>();
        var c = t.Corners;
        Assert.Equal(new Vector3(0, 0, 1), t.v3);
        Assert.All(c, p => Assert.Equal(1f, p.Length(), 1e-5f));
        float edge = Vector3.Distance(c[0], c[1]);
        for (int i = 0; i < 4; i++)
            for (int j = i + 1; j < 4; j++)
                Assert.Equal(edge, Vector3.Distance(c[i], c[j]), 1e-5f);
        // With a line on its object, the line goes over every edge.
        var lined = new SceneObject("Lined");
        // The renderer has to be there before the tetrahedron is added: no frame runs before its
        // positions are read.
        var line = lined.AddComponent<LineRenderer>();
        lined.AddComponent<TetrahedronLR>();
        // Each pair is stored smaller index first, so an edge drawn in both directions counts
        // once. Three edges meet at every corner, so no single stroke can cover all six without
        // going over one again.
        var edges = new HashSet<(int, int)>();
        for (int i = 1; i < line.positionCount; i++)
        {
            int a = Array.IndexOf(c, line.GetPosition(i - 1)), b = Array.IndexOf(c, line.GetPosition(i));
            edges.Add((Math.Min(a, b), Math.Max(a, b)));
        }
        Assert.Equal(6, edges.Count);
    }

    [Theory]
    [InlineData(4, 2f)]
    [InlineData(0, 2f)]
    [InlineData(-3, 2f)]
    public void Circle_points_start_on_x_and_go_evenly_round_the_XZ_plane(int resolution, float radius)
    {
        var p = GeometryGenerator.GenerateCircle(resolution, radius);
        // A zero or negative resolution gives an empty array, not an exception.
        Assert.Equal(Math.Max(0, resolution), p.Length);
        if (resolution != 4) return;
        var expected = new[] { new Vector3(2, 0, 0), new Vector3(0, 0, 2), new Vector3(-2, 0, 0), new Vector3(0, 0, -2) };
        for (int i = 0; i < 4; i++) Assert.True(Vector3.Distance(expected[i], p[i]) < 1e-5f, $"{i}: {p[i]}");
    }

    [Fact]
    public void Catmull_Rom_neighbours_wrap_and_wrapped_segments_need_looping()
    {
        using var f = new FlowFixture();
        var points = Enumerable.Range(0, 5).Select(i => { var o = new SceneObject("P" + i); o.transform.position = new Vector3(i, i % 2, 0); return o.transform; }).ToArray();
        var lineObject = new SceneObject("Preview");
        var line = lineObject.AddComponent<LineRenderer>();
        var curve = new SceneObject("Curve").AddComponent<CatmullRom>(c => { c.controlPointsList = points; c._previewLine = line; });
        Assert.True(curve.isLooping);
        // Indices wrap at both ends of the five points: -1 becomes 4, 5 becomes 0 and 6 becomes 1.
        Assert.Equal(4, curve.ClampListPos(-1));
        Assert.Equal(0, curve.ClampListPos(5));
        Assert.Equal(1, curve.ClampListPos(6));
        Assert.Equal(2, curve.ClampListPos(2));

        f.Host.RunFrame();
        // Neighbouring segments share their joint, so each of the five adds only its pieces, plus
        // one point for the start.
        Assert.Equal(1 + 5 * CatmullRom.PiecesPerSegment, line.positionCount);
        Assert.True(Vector3.Distance(points[0].position, line.GetPosition(line.positionCount - 1)) < 1e-5f);   // round to the start
        Assert.Equal(Color.white, line.startColor);

        // Segment i needs points i - 1 to i + 2. Without looping, segment 0 lacks point -1, and
        // segments 3 and 4 lack point 5, so the line runs only from point 1 to point 3.
        curve.isLooping = false;
        f.Host.RunFrame();
        // Only segments 1 and 2 (of 0 … 4) have all their neighbours without wrapping.
        Assert.Equal(new[] { false, true, true, false, false }, Enumerable.Range(0, 5).Select(curve.DrawsSegment));
        Assert.Equal(1 + 2 * CatmullRom.PiecesPerSegment, line.positionCount);
        Assert.Equal(points[1].position, line.GetPosition(0));
        Assert.True(Vector3.Distance(points[3].position, line.GetPosition(line.positionCount - 1)) < 1e-5f);
    }
}

/*
 * Builds ring figures with RadialCreator and checks the resulting scene objects and meshes against
 * angles and counts worked out by hand. A test describes its rings with Slices or a
 * RadialObjectSO, gathers them with Creator, sets any further options and only then calls
 * CreateSlices, which makes one child per ring. Vertices are read from the mesh filters or from
 * the ring's LastMeshes, and Corner, AngleOf and Wrap turn them into comparable angles. Only the
 * colour and turning test needs to advance the host's frames; the others look at the figure
 * straight after the build.
 */
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Tests.Scanners;

/// <summary>Ring figures built from ring descriptions: angles, counts, winding, merging and the colour cycles.</summary>
public sealed class RadialCreatorTests : IDisposable
{
    readonly Runtime _rt = new();
    readonly HeadlessHost _host;
    /// <summary>
    /// Filled by the logger's handler, under a lock, so that the slice test can look for the line
    /// with the computed angles.
    /// </summary>
    readonly List<string> _logs = new();

    public RadialCreatorTests()
    {
        _rt.Logger.SetHandlers(e => { lock (_logs) _logs.Add(e.Message); });
        _host = new HeadlessHost(_rt);
    }

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Defaults for a ring between radii 1 and 2 with a quarter of each section left as gap. Four
    /// slices give sections of 90°, each a 67.5° slice and a 22.5° space.
    /// </summary>
    static RadialSliceSO Slices(int n, int resolution = 2, float pctSpace = 0.25f) => new()
    {
        name = "Ring A", _numSlices = n, _resolution = resolution, _pctSpace = pctSpace,
        _radiusType = RadialSliceSO.RadiusType.MIN_MAX, _radiusMin = 1f, _radiusMax = 2f,
    };

    /// <summary>
    /// Only adds the rings and builds nothing, so a test can still change the creator or its rings
    /// before calling CreateSlices.
    /// </summary>
    RadialCreator Creator(params RadialComponentSO[] rings)
    {
        var c = new SceneObject("Figure").AddComponent<RadialCreator>();
        c._radialComponents.AddRange(rings);
        return c;
    }

    static Mesh MeshOf(SceneObject o) => o.GetComponent<MeshFilter>()!.sharedMesh!;

    /// <summary>
    /// Angle in the figure's XY plane, from -π to π; it jumps at the negative x axis, so angles
    /// that may cross it go through Wrap before being compared.
    /// </summary>
    static float AngleOf(Vector3 p) => MathF.Atan2(p.Y, p.X);

    /// <summary>
    /// The C# remainder keeps the sign of its left operand, so a turn is added and the remainder
    /// taken again: -0.5 becomes 5.783, and 7 becomes 0.717.
    /// </summary>
    static float Wrap(float a) => (a % MathF.Tau + MathF.Tau) % MathF.Tau;

    /// <summary>
    /// Where a slice's corner lies in its grid of <paramref name="columns"/> (a soft edge's strip
    /// is centred on the edge): the middle of the four points around it, inner or outer edge, at
    /// the start or the end of the slice.
    /// </summary>
    static Vector3 Corner(Vector3[] v, int columns, bool outer, bool end)
    {
        // With four columns the inner start averages vertices 0, 1, 4 and 5, and the outer end 10,
        // 11, 14 and 15. The columns argument must match the mesh, two more than the ring's
        // resolution, or the points come from the wrong rows.
        int row = outer ? 2 : 0, col = end ? columns - 2 : 0;
        int a = row * columns + col, b = a + columns;
        return (v[a] + v[a + 1] + v[b] + v[b + 1]) / 4f;
    }

    /// <summary>
    /// The cases cover no offset, the creator's offset in radians, and the ring's own offset, which
    /// is a fraction of a section: 0.5 turns four slices by 45°.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0f)]
    [InlineData(0f, 0.5f)]
    public void Flare_width_slices_span_their_share_of_a_section_centred_on_their_angle(float baseRads, float rotationOffset)
    {
        var ring = Slices(4);
        ring._rotationOffset = rotationOffset;
        var c = Creator(ring);
        c._baseRadsOffset = baseRads;
        c.CreateSlices();

        var ringObject = c.transform.Find("Ring A")!.sceneObject;
        Assert.Equal(4, ringObject.transform.childCount);
        float section = MathF.PI / 2f;
        for (int k = 0; k < 4; k++)
        {
            var slice = ringObject.transform.GetChild(k).sceneObject;
            Assert.Equal(k.ToString("000"), slice.name);
            var m = MeshOf(slice);
            Assert.Equal("Ring A_" + slice.name, m.name);
            // A grid of four rows by two arc points and two lines for each straight end: 3 x 3 quads.
            Assert.Equal(16, m.vertexCount);
            Assert.Equal(54, m.triangles.Length);
            var v = m.vertices;
            float start = AngleOf(Corner(v, 4, false, false)), end = AngleOf(Corner(v, 4, false, true));
            // Three quarters of the 90° section, 67.5°. Wrap keeps the difference positive for the
            // slice that crosses the negative x axis.
            Assert.Equal(3f * MathF.PI / 8f, Wrap(end - start), 4);
            // Slice k is centred on its multiple of the section, not started there. For k = 1 with
            // a ring offset of 0.5 the centre is 135°, and half a slice, 3π/16, leads from the
            // start to it.
            float centre = section * (k + rotationOffset) + baseRads;
            Assert.Equal(Wrap(centre), Wrap(start + 3f * MathF.PI / 16f), 4);
            // Inner points at the inner radius, outer ones at the outer radius, all at z = −d/2.
            var (i0, o0) = (Corner(v, 4, false, false), Corner(v, 4, true, false));
            Assert.Equal(1f, new Vector2(i0.X, i0.Y).Length(), 4);
            Assert.Equal(2f, new Vector2(o0.X, o0.Y).Length(), 4);
        }
        // The gap from the end of one slice to the start of the next is an eighth of a half turn.
        var first = MeshOf(ringObject.transform.GetChild(0).sceneObject).vertices;
        var second = MeshOf(ringObject.transform.GetChild(1).sceneObject).vertices;
        Assert.Equal(MathF.PI / 8f, Wrap(AngleOf(Corner(second, 4, false, false)) - AngleOf(Corner(first, 4, false, true))), 4);
        // The same split as logged by the build: section π/2, space π/8 and slice 3π/8. The
        // printed digits are compared too, so a change in the log's number format fails here.
        Assert.Contains(_logs, l => l.StartsWith("radsPerSection:1.5707964  radsPerSpace:0.3926991  radsPerSlice:1.1780972"));
    }

    [Fact]
    public void Set_width_slices_have_the_same_arc_length_on_both_edges()
    {
        var ring = Slices(3, resolution: 5);
        ring.sliceType = RadialSliceSO.SliceType.SET_WIDTH;
        ring._width = 1f;
        var (section, inner, outer) = ring.SliceAngles(1f, 2f);
        // The expected angle is the width over 2π times the radius: 0.159 rad at radius 1 and
        // 0.080 at radius 2. Angle times radius is then 0.159 on both edges, so the sides run
        // parallel instead of flaring.
        Assert.Equal(1f / (2f * MathF.PI), inner, 6);
        Assert.Equal(1f / (4f * MathF.PI), outer, 6);
        Assert.Equal(inner * 1f, outer * 2f, 6);
        Assert.Equal(2f * MathF.PI / 3f, section, 6);

        var c = Creator(ring);
        c.CreateSlices();
        var v = MeshOf(c.transform.Find("Ring A")!.GetChild(0).sceneObject).vertices;
        // Four rows by seven columns: five arc points and two lines for each straight end.
        Assert.Equal(4 * 7, v.Length);
        // The plain difference needs no Wrap as long as the first slice stays clear of the
        // negative x axis.
        Assert.Equal(inner, AngleOf(Corner(v, 7, false, true)) - AngleOf(Corner(v, 7, false, false)), 5);
        Assert.Equal(outer, AngleOf(Corner(v, 7, true, true)) - AngleOf(Corner(v, 7, true, false)), 5);
    }

    [Fact]
    public void From_center_radii_are_worked_out_and_written_back()
    {
        var ring = Slices(6);
        ring._radiusType = RadialSliceSO.RadiusType.FROM_CENTER;
        ring._radius = 5f;
        ring._thickness = 1f;
        Creator(ring).CreateSlices();
        // Half the thickness on each side of the radius: 5 - 0.5 and 5 + 0.5. The results
        // overwrite the 1 and 2 set by Slices, so the ring description itself is changed by a
        // build.
        Assert.Equal(4.5f, ring._radiusMin);
        Assert.Equal(5.5f, ring._radiusMax);
        var v = ring.LastMeshes[0].vertices;
        var (i0, o0) = (Corner(v, 4, false, false), Corner(v, 4, true, false));
        Assert.Equal(4.5f, new Vector2(i0.X, i0.Y).Length(), 4);
        Assert.Equal(5.5f, new Vector2(o0.X, o0.Y).Length(), 4);
    }

    /// <summary>
    /// Vertex 6 lies diagonally opposite vertex 0 in the first quad, with 5 and 1 as the other
    /// corners. Flipping swaps the last two indices of each triangle. A double-sided mesh holds
    /// both windings, writing each quad once per side, with the second side's indices raised by 20
    /// to its own vertices; the flip then makes no difference.
    /// </summary>
    public static TheoryData<bool, bool, int, int, int[]> Windings => new()
    {
        // double-sided, flipped, vertices, indices, the first twelve indices (a grid of 4 rows by
        // 5 columns: three arc points and two lines for each straight end, 3 x 4 quads a face)
        { false, false, 20, 72, [0, 6, 5, 6, 0, 1, 1, 7, 6, 7, 1, 2] },
        { false, true, 20, 72, [0, 5, 6, 6, 1, 0, 1, 6, 7, 7, 2, 1] },
        { true, false, 40, 144, [0, 5, 6, 6, 1, 0, 20, 26, 25, 26, 20, 21] },
        { true, true, 40, 144, [0, 5, 6, 6, 1, 0, 20, 26, 25, 26, 20, 21] },
    };

    [Theory]
    [MemberData(nameof(Windings))]
    public void Slices_are_wound_to_face_the_viewer_or_both_ways(bool doubleSided, bool flipped, int vertices, int indices, int[] first)
    {
        var ring = Slices(2, resolution: 3);
        ring._doubleSided = doubleSided;
        // Slices lie at minus half this depth, hence the -0.25 expected below.
        ring._zDepth = 0.5f;
        var c = Creator(ring);
        c._flipNormal = flipped;
        c.CreateSlices();
        var m = ring.LastMeshes[0];
        Assert.Equal(vertices, m.vertexCount);
        Assert.Equal(indices, m.triangles.Length);
        Assert.Equal(first, m.triangles[..12]);
        var v = m.vertices;
        Assert.All(v, p => Assert.Equal(-0.25f, p.Z));
        // The second side repeats the positions of the first in the same order, 20 places on.
        if (doubleSided)
            for (int i = 0; i < 20; i++) Assert.Equal(v[i], v[i + 20]);

        // Seen from the camera side (−z, looking along +z) the front winding runs clockwise.
        if (!doubleSided)
        {
            var t = m.triangles;
            var a = v[t[0]]; var b = v[t[1]]; var d = v[t[2]];
            // Taking outward as x and along the arc as y, the first triangle's edges are about (1,
            // 1) and (1, 0), whose cross product is -1. Flipping exchanges them and gives +1.
            float cross = (b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X);
            // A viewer on the −z side sees +x to the right and +y up: clockwise is a negative cross product.
            Assert.Equal(!flipped, cross < 0);
        }
    }

    [Fact]
    public void Merged_rings_end_with_one_mesh_child_where_the_slices_were()
    {
        var plain = Slices(5, resolution: 4);
        var merged = Slices(5, resolution: 4);
        merged.name = "Ring B";
        var pulse = new ColorPulseSO { _duration = 2f, _gradient = Gradient.Even(Color.red, Color.blue) };
        merged._colorPulseSO = pulse;
        var figure = new SceneObject("Figure");
        // The figure is moved and turned so that a merge mixing up local and world space would
        // shift the vertices; at the origin such a mix would go unnoticed.
        figure.transform.localPosition = new Vector3(3, -2, 7);
        figure.transform.localRotation = Rotation.Euler(0, 0, 30);
        var c = figure.AddComponent<RadialCreator>();
        c._radialComponents.Add(plain);
        c.CreateSlices();
        var expected = new List<Vector3>();
        // World positions from the unmerged build are kept as the reference, slice by slice,
        // before the next build replaces those slices.
        foreach (var m in plain.LastMeshes)
            foreach (var p in m.vertices) expected.Add(figure.transform.TransformPoint(p));

        c._radialComponents[0] = merged;
        c._combineChildrenInRings = true;
        c.CreateSlices();

        Assert.Equal(1, c.transform.childCount);
        var ring = c.transform.GetChild(0);
        Assert.Equal("Ring B", ring.name);
        Assert.Equal(1, ring.childCount);
        var child = ring.GetChild(0).sceneObject;
        Assert.Equal("Combined Mesh -Ring B", child.name);
        var mesh = MeshOf(child);
        Assert.Equal("Combined Mesh -Ring B", mesh.name);
        // The ring's mesh list must hold just the merged mesh, and the very object that the child
        // shows, not the slices it was made from.
        Assert.Same(mesh, Assert.Single(merged.LastMeshes));
        // Five slices of 3 x 5 quads (four arc points and two lines for each straight end).
        Assert.Equal(5 * 3 * 5 * 6, mesh.triangles.Length);
        var world = mesh.vertices.Select(p => child.transform.TransformPoint(p)).ToList();
        Assert.Equal(expected.Count, world.Count);
        // Compares index by index, so merging has to keep the order of slices and vertices as well
        // as their places.
        for (int i = 0; i < world.Count; i++) Assert.True(Vector3.Distance(expected[i], world[i]) < 1e-4f, $"vertex {i} moved");
        // The colour cycle must sit on the merged child, since the slices that would each carry
        // one are gone.
        Assert.NotNull(child.GetComponent<ColorPulse>());
    }

    [Fact]
    public void A_second_build_replaces_the_first_and_copies_turn_into_place()
    {
        var template = new SceneObject("Dot");
        template.transform.localScale = new Vector3(2, 2, 2);
        var copies = new RadialObjectSO { name = "Dots", _numObjects = 4, _radius = 3f, _zDepth = 1f, _scale = 0.5f, _rotationOffset = 0.5f, _objectTemplate = template };
        var c = Creator(Slices(3), copies);
        c.CreateSlices();
        // No frame runs between the two builds or before the count, so the first build's children
        // must already be gone when the second returns.
        c.CreateSlices();
        Assert.Equal(2, c.transform.childCount);
        var dots = c.transform.Find("Dots")!;
        Assert.Equal(4, dots.childCount);
        for (int i = 0; i < 4; i++)
        {
            var d = dots.GetChild(i);
            Assert.Equal("Dot_" + i.ToString("000"), d.name);
            // Half a section of offset puts the four copies at 45°, 135°, 225° and 315°.
            float phi = MathF.PI / 2f * (0.5f + i);
            // Copies take the depth as it stands, z = 1, whereas slices lie at minus half of
            // theirs.
            Assert.True(Vector3.Distance(new Vector3(3 * MathF.Cos(phi), 3 * MathF.Sin(phi), 1f), d.localPosition) < 1e-4f);
            // The template's scale of 2 is multiplied by the ring's 0.5, not replaced by it.
            Assert.Equal(1f, d.localScale.X, 5);
            Assert.Equal(Wrap(phi), Wrap(Rotation.ToEuler(d.rotation).Z * MathF.PI / 180f), 3);
        }
    }

    [Fact]
    public void Colour_cycles_run_through_the_gradient_after_their_delay_and_the_turn_repeats()
    {
        var ring = Slices(2);
        var gradient = Gradient.Even(new Color(0, 0, 0, 1), new Color(1, 1, 1, 1));
        ring._colorPulseSO = new ColorPulseSO { _duration = 2f, _gradient = gradient };
        ring._movePulse = true;
        ring._radialRotatePulse = new RadialRotatePulseSO { _duration = 4f, _rotateV3 = new Vector3(0, 0, 90) };
        var c = Creator(ring);
        c._flipNormal = true;
        c.CreateSlices();
        var slice = c.transform.GetChild(0).GetChild(0).sceneObject;
        var pulse = slice.GetComponent<ColorPulse>()!;
        Assert.Equal(2f, pulse._duration);
        // The flipped normal reverses the turn: 90 about z becomes -90.
        Assert.Equal(Vector3.UnitZ * -90f, c.transform.GetChild(0).GetComponent<RotateAround>()!._axis);

        _host.RunSeconds(1f);
        var mat = slice.GetComponent<MeshRenderer>()!.sharedMaterial!;
        // The slice must have a material of its own, or its cycle would also recolour the ring's
        // material and whatever else uses it.
        Assert.NotSame(ring._material, mat);
        // On a gradient from black to white, red equals the share of the cycle done: 1 s of 2 s
        // gives about 0.5. After 2.5 s the second pass is a quarter through, so about 0.25.
        Assert.InRange(mat.color.r, 0.4f, 0.6f);
        _host.RunSeconds(1.5f);
        Assert.InRange(mat.color.r, 0.15f, 0.35f);
        // A quarter turn the other way every four seconds, from the same start each pass.
        _host.RunSeconds(2.5f);
        // At 5 s the second 4 s pass is a quarter through: 22.5° backwards, read as 337.5°. A turn
        // that went on without restarting would stand at 112.5° backwards, or 247.5°.
        Assert.InRange(Rotation.ToEuler(c.transform.GetChild(0).localRotation).Z, 360f - 24f, 360f - 21f);
    }

    [Fact]
    public void The_creator_hands_its_colour_cycle_to_every_ring()
    {
        var a = Slices(2); var b = Slices(3);
        var c = Creator(a, b);
        c._colorPurlseSO = new ColorPulseSO();
        // Works on the ring descriptions and needs no build first. Both rings end up holding the
        // same object, so a later change to it reaches both.
        c.AttachGradientPulseToAllSlices();
        Assert.Same(c._colorPurlseSO, a._colorPulseSO);
        Assert.Same(c._colorPurlseSO, b._colorPulseSO);
    }
}

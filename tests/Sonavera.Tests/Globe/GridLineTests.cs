/*
 * Checks the ways lines get drawn on the globe: a latitude and longitude graticule, great circle
 * segments read from a grid document, and the edges of a mesh projected onto the sphere. Each test
 * builds scene objects, calls a generator or runs a frame, then reads the child line renderers
 * back and compares their points with the locator's conversion. For grid files the order is to
 * write the KML, convert it to XML, then generate lines from the XML. The fixture supplies the
 * data folder, the host and the log, and is disposed after each test.
 */
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Tests.Globe;

/// <summary>The three line generators on the globe, with real grid files in a temporary app data folder.</summary>
public sealed class GridLineTests : IDisposable
{
    readonly FlowFixture _f = new();
    readonly GeoLocator _geo = new();
    /// <summary>
    /// Holds the template outside the objects under test, so the template is not counted among
    /// their lines.
    /// </summary>
    readonly SceneObject _templates;
    readonly LineRenderer _template;

    public GridLineTests()
    {
        _templates = new SceneObject("Templates");
        _template = new SceneObject("Template Line", _templates.transform).AddComponent<LineRenderer>(l =>
        {
            l.useWorldSpace = false;
            l.startWidth = 0.3f;
            l.endWidth = 0.2f;
            l.startColor = Color.Hex("#A877F0");
            l.sharedMaterial = new Material(ShaderKind.Additive) { name = "Template" };
        });
        // Deactivated only after the template is fully set up; the copies made from it must still
        // turn up as active lines under their owner.
        _templates.SetActive(false);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Finds only lines on active objects, which is why an inactive template under the grid does
    /// not add to the counts.
    /// </summary>
    static LineRenderer[] Lines(Behaviour owner) => owner.GetComponentsInChildren<LineRenderer>();

    /// <summary>
    /// The array is sized from positionCount first, because GetPositions fills an array that the
    /// caller provides.
    /// </summary>
    static Vector3[] Points(LineRenderer lr)
    {
        var p = new Vector3[lr.positionCount];
        lr.GetPositions(p);
        return p;
    }

    // ---- graticule ----------------------------------------------------------------------------

    [Fact]
    public void The_default_graticule_has_six_meridians_and_six_parallels_of_a_hundred_points()
    {
        var grid = new SceneObject("Grid").AddComponent<EarthGrid>();
        grid.GenerateLines();
        var lines = Lines(grid);
        Assert.Equal(12, lines.Length);
        Assert.All(lines, l => { Assert.Equal("Line ", l.sceneObject.name); Assert.Equal(100, l.positionCount); });
        // Meridians first (0°, 30° … 150°), then parallels (0°, 30° … 150°), each starting at its start coordinates.
        for (int k = 0; k < 6; k++)
        {
            // The tiny start value 1e-9 stands next to zero; the difference it makes is far below
            // the tolerance of AssertNear.
            AssertNear(_geo.getVectorFromLatLong(1f, 1e-9, 30.0 * k), Points(lines[k])[0]);
            AssertNear(_geo.getVectorFromLatLong(1f, 30.0 * k, 1e-9), Points(lines[6 + k])[0]);
        }
    }

    [Fact]
    public void A_meridian_from_pole_to_pole_stops_one_step_short_at_88_point_2()
    {
        var grid = new SceneObject("Grid").AddComponent<EarthGrid>(g => g.earthRadius = 40f);
        var line = grid.GenerateLatLongLine(40f, -90, 90, 10, 10, 100);
        var pts = Points(line);
        AssertNear(_geo.getVectorFromLatLong(40f, -90, 10), pts[0]);
        // The step is 180 / 100 = 1.8 degrees, so point 99 lies at -90 + 99 × 1.8 = 88.2 and point
        // 50 at exactly 0. The end latitude itself is not reached.
        AssertNear(_geo.getVectorFromLatLong(40f, 88.2, 10), pts[99]);
        // Interpolated in latitude: the middle point is on the equator.
        AssertNear(_geo.getVectorFromLatLong(40f, 0, 10), pts[50]);
    }

    // ---- lines from a grid KML ----------------------------------------------------------------

    UVGGrid Grid(string? kml, string name = "/Grid.kml", TextAsset? builtIn = null)
    {
        // The name begins with a slash, so it is appended to the data folder as it is. With a null
        // kml no file is written, and the grid has to find its document elsewhere.
        if (kml != null) File.WriteAllText(_f.DataDir + name, kml);
        return new SceneObject("UVG").AddComponent<UVGGrid>(u =>
        {
            u.kmlFileName = name;
            u.xmlFileName = name.Replace(".kml", ".xml");
            u.earthRadius = 40f;
            u.LineRendererReference = _template.sceneObject;
            u.textXml = builtIn;
        });
    }

    /// <summary>
    /// The kml root tags sit on lines of their own because the conversion drops whole lines. The gx
    /// prefix is there to show the colon being replaced.
    /// </summary>
    static string Kml(params string[] coordinates) =>
        "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<kml xmlns=\"http://www.opengis.net/kml/2.2\" xmlns:gx=\"http://www.google.com/kml/ext/2.2\">\n<Document>\n" +
        string.Concat(coordinates.Select(c => $"  <Placemark><gx:balloonVisibility>1</gx:balloonVisibility><LineString><coordinates>{c}</coordinates></LineString></Placemark>\n")) +
        "</Document>\n</kml>\n";

    [Fact]
    public void Consecutive_tuples_become_great_circle_segments_of_fifty_points_with_both_ends()
    {
        // Tuples are longitude, latitude, altitude, the reverse of the locator's argument order.
        // The altitude of 100 in the last one must not move the point off the 40 unit sphere.
        var grid = Grid(Kml("10,20,0", "0,0,0 90,0,0 90,45,100"));
        grid.ConvertKMLToXMLDoc();
        Assert.Equal("/Grid.xml", grid.xmlFileName);
        // The rewrite drops the kml root lines and turns ':' into '_'.
        var xml = File.ReadAllText(_f.DataDir + "/Grid.xml");
        Assert.DoesNotContain("<kml", xml);
        Assert.Contains("<gx_balloonVisibility>", xml);
        // The declaration is followed directly by Document, with the platform's line break,
        // because the kml line between them is gone.
        Assert.StartsWith("<?xml version=\"1.0\" encoding=\"UTF-8\"?>" + Environment.NewLine + "<Document>", xml);

        grid.GenerateLinesFromXML();
        var lines = Lines(grid);
        // The single tuple draws nothing; three tuples draw two lines, the last not joined back.
        Assert.Equal(2, lines.Length);
        var first = Points(lines[0]);
        Assert.Equal(50, first.Length);
        AssertNear(_geo.getVectorFromLatLong(40f, 0, 0), first[0]);
        // Unlike the graticule, a segment includes its end: 50 points make 49 steps, so point 49
        // is the second tuple itself.
        AssertNear(_geo.getVectorFromLatLong(40f, 0, 90), first[49]);
        AssertNear(_geo.getVectorFromLatLong(40f, 45, 90), Points(lines[1])[49]);
        // Along the great circle on the sphere, not a chord.
        Assert.All(Points(lines[1]), p => Assert.Equal(40f, p.Length(), 3));
        // The template's settings and material are copied; the template's own points are untouched.
        Assert.All(lines, l =>
        {
            Assert.Equal(0.3f, l.startWidth);
            Assert.Equal(0.2f, l.endWidth);
            Assert.False(l.useWorldSpace);
            Assert.Same(_template.sharedMaterial, l.sharedMaterial);
        });
        Assert.Equal(0, _template.positionCount);
    }

    [Fact]
    public void A_template_with_points_of_its_own_keeps_them()
    {
        // The template gets 50 points, the same number as a segment, so a line that shared its
        // point array would overwrite these values without any change in the count.
        _template.SetPositions(Enumerable.Range(0, 50).Select(i => new Vector3(i, 0, 0)).ToArray());
        var grid = Grid(Kml("0,0,0 30,0,0"));
        grid.ConvertKMLToXMLDoc();
        grid.GenerateLinesFromXML();
        Assert.Single(Lines(grid));
        Assert.Equal(new Vector3(49, 0, 0), _template.GetPosition(49));
        Assert.Equal(new Vector3(7, 0, 0), _template.GetPosition(7));
    }

    /// <summary>
    /// In the first case the two tuples are joined by a line break with no space, so they count as
    /// one and there is no pair to join. The second case shows that white space around the whole
    /// text does no harm. In the failing cases the first element has already drawn its line when
    /// the second one stops the run, which leaves a count of 1.
    /// </summary>
    [Theory]
    // Tuples on separate lines are one tuple to the splitter: nothing is drawn.
    [InlineData("<coordinates>0,0,0\n10,0,0</coordinates>", 0, null)]
    [InlineData("<coordinates>  0,0,0 10,0,0\n  </coordinates>", 1, null)]
    [InlineData("<coordinates>0,0,0 10,0,0</coordinates><coordinates>0,0 10,0,0</coordinates>", 1, "are not longitude,latitude,altitude")]
    [InlineData("<coordinates>0,0,0 10,0,0</coordinates><coordinates>0,0,0 ten,0,0</coordinates>", 1, "not a number")]
    [InlineData("<coordinates>0,0,0 10,0,0</coordinates><coordinates>0,0,0 10,0,high</coordinates>", 1, "not a number")]
    [InlineData("<Outer><Inner><coordinates>0,0,0 10,0,0 10,10,0</coordinates></Inner></Outer>", 2, null)]
    public void Coordinates_are_split_at_single_spaces_and_a_bad_tuple_stops_with_the_earlier_lines_kept(string body, int lines, string? error)
    {
        // No file exists here, so the built-in document is used directly and the KML conversion is
        // skipped.
        var grid = Grid(null, builtIn: new TextAsset("/Grid.xml", $"<Document>{body}</Document>"));
        grid.GenerateLinesFromXML();
        Assert.Equal(lines, Lines(grid).Length);
        if (error != null) Assert.True(_f.Logged(error), string.Join("\n", _f.Messages()));
    }

    [Fact]
    public void Kml_root_tags_sharing_a_line_with_content_lose_the_whole_line()
    {
        // Line two holds the opening kml tag and line four the closing one, so both go with
        // everything else on them, including the first Placemark. What remains is the declaration
        // and one Placemark element, which is still well-formed XML.
        var kml = "<?xml version=\"1.0\"?>\n<kml xmlns=\"k\"><Document><Placemark><coordinates>0,0,0 10,0,0</coordinates></Placemark>\n" +
                  "<Placemark><coordinates>0,10,0 10,10,0 20,10,0</coordinates></Placemark>\n</Document></kml>\n";
        var grid = Grid(kml);
        grid.ConvertKMLToXMLDoc();
        grid.GenerateLinesFromXML();
        // Only the middle line survives: it becomes the whole document, with its two segments.
        var lines = Lines(grid);
        Assert.Equal(2, lines.Length);
        AssertNear(_geo.getVectorFromLatLong(40f, 10, 0), Points(lines[0])[0]);
    }

    [Fact]
    public void Without_a_kml_file_nothing_is_written_and_without_any_document_nothing_is_drawn()
    {
        // Neither a KML file, an XML file nor a built-in document is present, so both steps have
        // to end quietly with at most a log line.
        var grid = Grid(null);
        grid.ConvertKMLToXMLDoc();
        Assert.False(File.Exists(_f.DataDir + "/Grid.xml"));
        grid.GenerateLinesFromXML();
        Assert.Empty(Lines(grid));
        Assert.True(_f.Logged("Grid document \"/Grid.xml\" not found, and no built-in one"));

        // The XML twin wins over the built-in document.
        File.WriteAllText(_f.DataDir + "/Grid.xml", "<Document><coordinates>0,0,0 5,5,0</coordinates></Document>");
        // The built-in text has three tuples and would give two lines; a single line therefore
        // proves that the file was read.
        grid.textXml = new TextAsset("/Grid.xml", "<Document><coordinates>0,0,0 5,5,0 9,9,0</coordinates></Document>");
        grid.GenerateLinesFromXML();
        Assert.Single(Lines(grid));
    }

    [Theory]
    [InlineData("<!DOCTYPE Document [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><Document><coordinates>&x;</coordinates></Document>", "DTD")]
    [InlineData("<Document><coordinates>0,0,0 1,1,0</coordinates>", "")]
    [InlineData("not xml at all", "")]
    [InlineData("<?xml version=\"1.0=\"?><Document><coordinates>0,0,0 1,1,0</coordinates></Document>", "version")]
    public void A_document_with_a_dtd_or_that_does_not_parse_is_refused_with_a_log_line(string xml, string reason)
    {
        // The cases are a document type with an external entity, a missing end tag, plain text,
        // and a malformed version in the declaration. Each must end in the same log line, with no
        // lines drawn.
        File.WriteAllText(_f.DataDir + "/Grid.xml", xml);
        var grid = Grid(null);
        grid.GenerateLinesFromXML();
        Assert.Empty(Lines(grid));
        Assert.True(_f.Logged("Grid document \"/Grid.xml\" is not readable XML"), string.Join("\n", _f.Messages()));
        // An empty reason is contained in any message, so this check only tells something for the
        // cases that name a reason.
        Assert.Contains(_f.Messages(), m => m.Contains(reason, StringComparison.Ordinal));
        // A refused document must not remain as a half-loaded one.
        Assert.Null(grid.xmlDoc);
    }

    [Fact]
    public void A_grid_file_above_the_size_cap_is_not_read()
    {
        // SetLength makes a file one byte over the limit without writing its content.
        using (var fs = File.Create(_f.DataDir + "/Grid.xml")) fs.SetLength(UVGGrid.MaxFileBytes + 1);
        // The built-in document is valid and would draw a line, so an empty result shows that an
        // oversized file is not replaced by it.
        var grid = Grid(null, builtIn: new TextAsset("/Grid.xml", "<Document><coordinates>0,0,0 5,5,0</coordinates></Document>"));
        grid.GenerateLinesFromXML();
        Assert.Empty(Lines(grid));
        Assert.True(_f.Logged("above the 8388608 byte limit"));
    }

    [Fact]
    public void Drawing_again_clears_the_old_lines_but_not_an_inactive_template()
    {
        var grid = Grid(Kml("0,0,0 10,0,0 20,0,0"));
        // Stands for a template kept under the grid itself, where clearing the old lines could
        // sweep it away too.
        var inactive = new SceneObject("Inactive Line", grid.transform);
        inactive.AddComponent<LineRenderer>();
        inactive.SetActive(false);
        grid.ConvertKMLToXMLDoc();
        grid.GenerateLinesFromXML();
        // Three tuples give two lines per run; without clearing first, the second run would leave
        // four.
        grid.GenerateLinesFromXML();
        Assert.Equal(2, Lines(grid).Length);
        Assert.False(inactive.IsDestroyed);
        grid.ClearLineRenderers();
        Assert.Empty(Lines(grid));
        // The one child left is the inactive line, so cleared line objects have already left the
        // hierarchy when the call returns.
        Assert.Equal(1, grid.transform.childCount);
    }

    // ---- a mesh's edges on the globe ----------------------------------------------------------

    [Theory]
    [InlineData(40f, 30)]   // neighbours only: other pairs are far more than 5 units longer
    [InlineData(1f, 66)]    // a small sphere: every pair lies within 5 units, every pair is joined
    public void An_icosahedron_maps_to_its_edges_on_a_large_globe_and_to_every_pair_on_a_small_one(float radius, int lines)
    {
        // The figure is moved off the origin so that the check on local positions below can tell a
        // reset placement from a kept world position.
        var holder = new SceneObject("Figure");
        holder.transform.localPosition = new Vector3(3, 0, 0);
        var map = holder.AddComponent<MeshToGlobalMap>(m =>
        {
            m._geometryMesh = GlobeGrid.Icosahedron(Quaternion.Identity);
            m._earthRadius = radius;
            m.LineRendererReference = _template;
        });
        // Setting the component up draws nothing yet; the lines appear with the first frame.
        Assert.Empty(Lines(map));
        _f.Host.RunFrame();
        Assert.True(_f.Logged("MeshToGlobalMap vertices: 12"));
        Assert.Equal(12, map._points.Count);
        // On radius 40 neighbouring vertices are about 42.1 apart and the next nearest pairs about
        // 68.1, far beyond the 5 unit margin, which leaves the 30 edges. On radius 1 the distances
        // run from about 1.05 to 2, so all 12 × 11 / 2 = 66 pairs pass.
        Assert.Equal(lines, map._lineIndices.Count);
        var all = Lines(map);
        Assert.Equal(lines, all.Length);
        // Local placement reset: the line objects sit at the figure's own origin.
        Assert.All(all, l => Assert.Equal(Vector3.Zero, l.transform.localPosition));
        // Each entry of _lineIndices holds two indices into _points, and the lines are created in
        // the same order as the entries.
        var p0 = map._points[map._lineIndices[0][0]];
        var p1 = map._points[map._lineIndices[0][1]];
        AssertNear(p0, Points(all[0])[0]);
        AssertNear(p1, Points(all[0])[49]);
        Assert.All(Points(all[0]), p => Assert.Equal(radius, p.Length(), 3));
    }

    [Fact]
    public void Shared_vertices_count_once_and_points_the_scene_gave_come_first()
    {
        // A quad of two triangles with its corners repeated, as meshes with split normals have them.
        var mesh = new Mesh("Quad") { vertices = new[] { new Vector3(1, 1, 9), new Vector3(-1, 1, 9), new Vector3(1, -1, 9), new Vector3(-1, 1, 9), new Vector3(1, -1, 9), new Vector3(-1, -1, 9) } };
        var map = new SceneObject("Figure").AddComponent<MeshToGlobalMap>(m =>
        {
            m._geometryMesh = mesh;
            m._earthRadius = 40f;
            m.LineRendererReference = _template;
            m._points = new List<Vector3> { new(0, 0, 9) };
        });
        _f.Host.RunFrame();
        // One given point plus the four distinct corners makes five; the two repeated corners add
        // nothing.
        Assert.Equal(5, map._points.Count);
        // The given point (0, 0, 9) is pushed out along its own direction to the radius of 40.
        Assert.Equal(new Vector3(0, 0, 40), map._points[0]);
        // The log counts the mesh's raw vertices, before duplicates are merged and without the
        // given point.
        Assert.True(_f.Logged("MeshToGlobalMap vertices: 6"));
    }

    static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
}

/*
 * Exercises the three stages that turn a KML text into site records: RewriteKml makes plain XML
 * lines of it, ParseXml gives a document or null with an error, and ReadPlacemarks gives the
 * records. Read chains the stages for tests about records, while tests about refusals call a stage
 * directly to see its null and error. A faulty placemark does not fail the whole read; it is
 * reported in the log, which the tests search through the fixture. Kml and Placemark build the
 * small input documents.
 */
using System.Xml;

namespace Sonavera.Tests.PyramidGrid;

/// <summary>The pyramid file: the KML-to-XML rewrite, the safe parse and the placemark records.</summary>
public sealed class PyramidFileParseTests : IDisposable
{
    /// <summary>
    /// Made anew for each test case by xUnit; the checks that no message was logged rely on not
    /// seeing another case's messages.
    /// </summary>
    readonly FlowFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The kml tags stand on lines of their own because the rewrite drops the whole line that holds
    /// one; Document on the same line would be lost too.
    /// </summary>
    static string Kml(params string[] placemarks) =>
        "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<kml xmlns=\"http://www.opengis.net/kml/2.2\">\n<Document>\n" +
        string.Join("\n", placemarks) + "\n</Document>\n</kml>\n";

    /// <summary>
    /// A null description or coordinates leaves the element out altogether. Values go in unescaped,
    /// so a name with "&amp;" or "&lt;" would make the document malformed.
    /// </summary>
    static string Placemark(string name, string? description, string? coordinates) =>
        "<Placemark>\n" +
        $"  <name>{name}</name>\n" +
        (description is null ? "" : $"  <description>{description}</description>\n") +
        (coordinates is null ? "" : $"  <Point>\n    <coordinates>{coordinates}</coordinates>\n  </Point>\n") +
        "</Placemark>";

    /// <summary>
    /// Asserts that the parse succeeded, with the parser's error as the failure text. The limit of
    /// 1 &lt;&lt; 20 is 1,048,576, far above these inputs. The error from ReadPlacemarks is
    /// dropped, as placemark faults are looked up in the log.
    /// </summary>
    List<PyramidData> Read(string kml)
    {
        var doc = PyramidFile.ParseXml(PyramidFile.RewriteKml(kml), 1 << 20, out var error);
        Assert.True(doc != null, error);
        return PyramidFile.ReadPlacemarks(doc!, PyramidFile.PlacemarkQuery, out _)!;
    }

    [Fact]
    public void The_rewrite_drops_the_kml_tag_lines_turns_colons_into_underscores_and_ends_every_line()
    {
        // Mixes both line endings, which must all come out as Environment.NewLine, the last line
        // included. Colons change in text as well as in tags, so "a:b" becomes "a_b". The
        // kml:Placemark and kmlExtra line survives because neither is the root tag.
        var text = "<?xml version=\"1.0\"?>\r\n<kml xmlns=\"x\" xmlns:gx=\"y\">\r\n<Document><gx:Tour/>\n<name>a:b</name>\n<kml:Placemark/><kmlExtra/>\n</Document>\n</kml>";
        Assert.Equal(string.Join("", new[] { "<?xml version=\"1.0\"?>", "<Document><gx_Tour/>", "<name>a_b</name>", "<kml_Placemark/><kmlExtra/>", "</Document>" }.Select(l => l + Environment.NewLine)),
            PyramidFile.RewriteKml(text));
        // The root's tags are dropped in every form, prefixed, split over lines or sharing a line.
        Assert.Equal("", PyramidFile.RewriteKml("<kml:kml xmlns:kml=\"x\">\n</kml:kml>\n<kml\n</kml >\n<Document></kml>"));
    }

    /// <summary>
    /// The fields are split at commas. The group keeps its spaces, as in " Asia ", while tier and
    /// tag are trimmed. Tier 0 becomes MasterLevel and a negative tier passes through. The tag
    /// ignores case, an unknown one such as "starsinger" gives None, and a fourth field is ignored.
    /// </summary>
    public static TheoryData<string, string?, int, PyramidData.MetaTag> Descriptions => new()
    {
        { "Africa, 0, server", "Africa", PyramidData.MasterLevel, PyramidData.MetaTag.Server },
        { "Europe, 1 ", "Europe", 1, PyramidData.MetaTag.None },
        { " Asia ,\n 2\t, ZERAZIREVA", " Asia ", 2, PyramidData.MetaTag.Zerazireva },
        { "Americas, 3, starsinger", "Americas", 3, PyramidData.MetaTag.None },
        { "Oceania,-4,SeRvEr,extra", "Oceania", -4, PyramidData.MetaTag.Server },
    };

    [Theory]
    [MemberData(nameof(Descriptions))]
    public void A_description_gives_the_untrimmed_group_the_tier_with_zero_as_master_and_the_tag(string description, string? group, int level, PyramidData.MetaTag tag)
    {
        var d = Assert.Single(Read(Kml(Placemark("Site", description, "10,20,0"))));
        Assert.Equal(group, d.group);
        Assert.Equal(level, d.level);
        Assert.Equal(tag, d._metaTag);
        // The log line is tied to the tag both ways: present for Server, absent for the others.
        Assert.Equal(tag == PyramidData.MetaTag.Server, _f.Logged("Site is the Server"));
    }

    /// <summary>
    /// The cases cover three fields, two fields amid line breaks and spaces, and exponent form:
    /// "1e1,-5" is longitude 10 and latitude -5.
    /// </summary>
    [Theory]
    [InlineData("31.1342,29.9792,0", 29.9792f, 31.1342f)]
    [InlineData("\n      -98.8438 , 19.6925\n    ", 19.6925f, -98.8438f)]
    [InlineData("1e1,-5", -5f, 10f)]
    public void Coordinates_are_longitude_then_latitude_with_the_altitude_ignored(string coordinates, float latitude, float longitude)
    {
        var d = Assert.Single(Read(Kml(Placemark("Site", "G, 1", coordinates))));
        Assert.Equal(latitude, d.latitude, 4);
        Assert.Equal(longitude, d.longitude, 4);
        // Expected text is built with the invariant culture, so ToString must print a decimal
        // point even where the system uses a comma.
        Assert.Equal("Site " + latitude.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + longitude.ToString(System.Globalization.CultureInfo.InvariantCulture), d.ToString());
    }

    /// <summary>
    /// 99999999999 is a whole number but exceeds the int maximum of 2,147,483,647, so it gets the
    /// same fault as a word. NaN is refused although float parsing can accept it.
    /// </summary>
    [Theory]
    [InlineData("Africa", "10,20", "fewer than two fields (group, tier)")]
    [InlineData("Africa, one", "10,20", "tier \"one\" is not a whole number")]
    [InlineData("Africa, 99999999999", "10,20", "is not a whole number")]
    [InlineData("Africa, 1", "10", "fewer than two fields (longitude, latitude)")]
    [InlineData("Africa, 1", "east,20", "are not numbers")]
    [InlineData("Africa, 1", "10,NaN", "are not numbers")]
    public void A_broken_placemark_is_left_out_with_its_name_and_fault_and_the_others_are_kept(string description, string coordinates, string fault)
    {
        // The broken placemark sits between two good ones, so a read that stopped at the first
        // fault would lose Good B.
        var sites = Read(Kml(Placemark("Good A", "G, 1", "1,2"), Placemark("Broken One", description, coordinates), Placemark("Good B", "G, 2", "3,4")));
        Assert.Equal(["Good A", "Good B"], sites.Select(s => s.label));
        var line = Assert.Single(_f.Messages(), m => m.StartsWith("Pyramid file: placemark", StringComparison.Ordinal));
        Assert.Contains("\"Broken One\"", line);
        Assert.Contains(fault, line);
    }

    [Fact]
    public void A_nameless_broken_placemark_is_named_by_its_position()
    {
        // Positions count from 1 and include the good placemarks, so the broken one after "A" is
        // number 2.
        Read(Kml(Placemark("A", "G, 1", "1,2"), "<Placemark><description>x</description></Placemark>"));
        Assert.True(_f.Logged("Pyramid file: placemark number 2 left out"));
    }

    [Fact]
    public void Namespaced_kml_and_real_world_placemarks_with_extra_elements_load()
    {
        // Mixes prefixed and plain placemarks. The line declaring the prefixes is dropped, yet no
        // undeclared prefix is left, because kml:Placemark has become kml_Placemark; the query has
        // to find both forms.
        var kml = "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n" +
                  "<kml xmlns:kml=\"http://www.opengis.net/kml/2.2\" xmlns:gx=\"http://www.google.com/kml/ext/2.2\">\n" +
                  "<kml:Document>\n<kml:name>Export</kml:name>\n<kml:Style id=\"s\"><kml:IconStyle><kml:scale>1.1</kml:scale></kml:IconStyle></kml:Style>\n" +
                  "<kml:Folder><kml:name>Sites</kml:name>\n" +
                  "<kml:Placemark><kml:name>Prefixed</kml:name><kml:description>Europe, 2</kml:description><kml:Point><kml:coordinates>-1.83,51.18,0</kml:coordinates></kml:Point></kml:Placemark>\n" +
                  "</kml:Folder>\n" +
                  "<Placemark id=\"p2\">\n  <name>No Description</name>\n  <styleUrl>#s</styleUrl>\n  <ExtendedData><Data name=\"tier\"><value>3</value></Data></ExtendedData>\n" +
                  "  <gx:balloonVisibility>1</gx:balloonVisibility>\n  <Point><extrude>1</extrude><altitudeMode>absolute</altitudeMode><coordinates>131.04,-25.34,863</coordinates></Point>\n</Placemark>\n" +
                  "</kml:Document>\n</kml>\n";
        var sites = Read(kml);
        Assert.Equal(2, sites.Count);
        Assert.Equal(("Prefixed", "Europe", 2, 51.18f), (sites[0].label, sites[0].group, sites[0].level, sites[0].latitude));
        // A missing description is no fault: the group is null, the level 0, and nothing is
        // logged, unlike a description with too few fields.
        Assert.Equal(("No Description", (string?)null, 0, -25.34f, 131.04f), (sites[1].label, sites[1].group, sites[1].level, sites[1].latitude, sites[1].longitude));
        Assert.DoesNotContain(_f.Messages(), m => m.StartsWith("Pyramid file", StringComparison.Ordinal));
    }

    [Fact]
    public void A_kml_tag_sharing_a_line_with_content_takes_that_content_with_it()
    {
        // The first and last lines hold the Document tags too, so both vanish with the kml tags.
        // Two placemarks are left side by side without a common root, which is not well-formed
        // XML.
        var kml = "<kml xmlns=\"http://www.opengis.net/kml/2.2\"><Document>\n" + Placemark("A", "G, 1", "1,2") + "\n" + Placemark("B", "G, 1", "1,2") + "\n</Document></kml>\n";
        Assert.Null(PyramidFile.ParseXml(PyramidFile.RewriteKml(kml), 1 << 20, out var error));
        Assert.NotNull(error);
        // With a single placemark left it is still a document, rooted at the placemark itself.
        var one = "<kml><Document>\n" + Placemark("Only", "G, 1", "1,2") + "\n</Document></kml>";
        var doc = PyramidFile.ParseXml(PyramidFile.RewriteKml(one), 1 << 20, out _)!;
        Assert.Equal("Placemark", doc.DocumentElement!.Name);
        Assert.Equal("Only", Assert.Single(PyramidFile.ReadPlacemarks(doc, PyramidFile.PlacemarkQuery, out _)!).label);
    }

    [Fact]
    public void A_document_type_declaration_and_outside_entities_are_refused_and_nothing_is_read_from_outside()
    {
        // The entity points at a file that really exists, so a refusal cannot be put down to a
        // missing file.
        var secret = Path.Combine(_f.DataDir, "secret.txt");
        File.WriteAllText(secret, "top secret");
        var xxe = $"<?xml version=\"1.0\"?>\n<!DOCTYPE d [ <!ENTITY x SYSTEM \"file://{secret}\"> ]>\n<Document><Placemark><name>&x;</name></Placemark></Document>";
        Assert.Null(PyramidFile.ParseXml(xxe, 1 << 20, out var error));
        Assert.Contains("DTD", error);
        // Fully expanded this is just 10 × 10 = 100 characters, far below the limit, so the size
        // check cannot be what refuses it.
        var bomb = "<!DOCTYPE d [ <!ENTITY a \"aaaaaaaaaa\"> <!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\"> ]><Document>&b;</Document>";
        Assert.Null(PyramidFile.ParseXml(bomb, 1 << 20, out _));
    }

    [Fact]
    public void A_document_over_the_size_limit_or_text_that_is_not_xml_gives_no_document()
    {
        var big = Kml(Enumerable.Range(0, 200).Select(i => Placemark("P" + i, "G, 1", "1,2")).ToArray());
        // Twice the source length leaves room for the rewrite, which can lengthen the text where a
        // line ending takes two characters.
        Assert.NotNull(PyramidFile.ParseXml(PyramidFile.RewriteKml(big), big.Length * 2, out _));
        Assert.Null(PyramidFile.ParseXml(PyramidFile.RewriteKml(big), 1000, out var error));
        Assert.NotNull(error);
        Assert.Null(PyramidFile.ParseXml("name,description\nGiza,\"Africa, 1\"\n", 1 << 20, out _));
        Assert.Null(PyramidFile.ParseXml("", 1 << 20, out _));
        // A broken XML declaration is refused like any other fault, not thrown.
        Assert.Null(PyramidFile.ParseXml("<?xml version=\"1.0=\"?>\n<Document><Placemark/></Document>", 1 << 20, out error));
        Assert.Contains("version", error);
    }

    [Fact]
    public void A_query_that_is_not_valid_is_reported_instead_of_thrown()
    {
        // The document is valid and has no placemarks, so the error can come from the query alone.
        // "//[" is malformed XPath, and the result is null rather than an empty list.
        var doc = new XmlDocument();
        doc.LoadXml("<Document/>");
        Assert.Null(PyramidFile.ReadPlacemarks(doc, "//[", out var error));
        Assert.Contains("not valid", error);
    }

    [Fact]
    public void The_published_file_reads_without_a_fault()
    {
        var sites = Read(File.ReadAllText(Path.Combine(Sonavera.Tests.Content.ContentFiles.Uploads, "VRN.kml")));
        // A range, not an exact count, so the file may gain or lose some sites. The log check
        // below catches placemarks left out, which the range alone could miss.
        Assert.InRange(sites.Count, 25, 80);
        Assert.DoesNotContain(_f.Messages(), m => m.StartsWith("Pyramid file", StringComparison.Ordinal));
    }
}

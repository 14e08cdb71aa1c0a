/*
 * Reads the placemarks of VRN.kml once into a static list and checks that list: how many sites
 * there are, their names, groups, tiers and tags, and where well-known places stand. The reading
 * asserts the shape of the file as it goes. A malformed placemark therefore fails in the static
 * initialiser, and the tests that use the list then report a type initialisation error instead of
 * a failure of their own.
 */
using System.Globalization;
using System.Xml;

namespace Sonavera.Tests.Content;

/// <summary>The shipped pyramid file, rewritten and queried as the app does.</summary>
public class PyramidFileTests
{
    sealed record Site(string Name, string Group, int Level, string Tag, double Latitude, double Longitude);

    static readonly List<Site> Sites = ReadSites();

    static List<Site> ReadSites()
    {
        // The queries below use unprefixed names, which in XPath match only elements without a
        // namespace, so the document must arrive here with no default namespace.
        var doc = ContentFiles.ReadPyramidXml(Path.Combine(ContentFiles.Uploads, "VRN.kml"));
        Assert.Equal("Document", doc.DocumentElement!.Name);
        var sites = new List<Site>();
        foreach (XmlElement placemark in doc.SelectNodes("//Placemark")!)
        {
            var name = placemark.SelectSingleNode("name")!.InnerText;
            // The description holds group, tier and an optional tag between commas: "Andes, 2,
            // server" gives the group "Andes", level 2 and the tag "server".
            var fields = placemark.SelectSingleNode("description")!.InnerText.Split(',');
            Assert.True(fields.Length >= 2, name);
            // White space is dropped inside the field as well as around it, so a line break before
            // the number does no harm; anything else that is not a number throws.
            var level = int.Parse(string.Concat(fields[1].Where(c => !char.IsWhiteSpace(c))), CultureInfo.InvariantCulture);
            var tag = fields.Length > 2 ? string.Concat(fields[2].Where(c => !char.IsWhiteSpace(c))) : "";
            var coords = placemark.SelectSingleNode("Point/coordinates")!.InnerText.Split(',');
            Assert.True(coords.Length >= 2, name);
            double D(string s) => double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
            // The record takes latitude first, so the two parts change places here.
            sites.Add(new Site(name, fields[0], level, tag, D(coords[1]), D(coords[0])));
        }
        return sites;
    }

    [Fact]
    public void About_thirty_sites_in_several_groups_over_all_tiers()
    {
        Assert.InRange(Sites.Count, 25, 40);
        // The lookup by name further down also needs this, as it expects a single match.
        Assert.Equal(Sites.Count, Sites.Select(s => s.Name).Distinct().Count());
        Assert.All(Sites, s =>
        {
            Assert.InRange(s.Latitude, -90, 90);
            Assert.InRange(s.Longitude, -180, 180);
            // ReadSites keeps the group as written, so a stray space around it shows up here.
            Assert.Equal(s.Group.Trim(), s.Group);
        });
        Assert.True(Sites.Select(s => s.Group).Distinct().Count() >= 5);
        // tiers 1 to 4, and 0 which the app reads as the Master tier
        Assert.Equal([0, 1, 2, 3, 4], Sites.Select(s => s.Level).Distinct().Order());
    }

    [Fact]
    public void The_master_pyramid_is_left_to_the_app_and_tags_are_known()
    {
        // the app adds the Master pyramid itself; a "Master" group would hide other sites in its list
        Assert.DoesNotContain(Sites, s => s.Name == "Master" || s.Group == "Master");
        Assert.All(Sites, s => Assert.Contains(s.Tag.ToLowerInvariant(), new[] { "", "server", "zerazireva" }));
        Assert.Single(Sites, s => s.Tag.Equals("server", StringComparison.OrdinalIgnoreCase));
        Assert.Single(Sites, s => s.Tag.Equals("zerazireva", StringComparison.OrdinalIgnoreCase));
    }

    [Theory]
    [InlineData("Great Pyramid of Giza", 29.98, 31.13)]
    [InlineData("Teotihuacan", 19.69, -98.84)]
    [InlineData("Uluru", -25.34, 131.04)]
    [InlineData("Stonehenge", 51.18, -1.83)]
    [InlineData("Machu Picchu", -13.16, -72.55)]
    [InlineData("Mount Shasta", 41.41, -122.19)]
    [InlineData("Lake Titicaca", -16.02, -69.18)]
    [InlineData("Sedona", 34.87, -111.76)]
    [InlineData("Glastonbury Tor", 51.14, -2.70)]
    [InlineData("Mount Kailash", 31.07, 81.31)]
    [InlineData("Angkor Wat", 13.41, 103.87)]
    [InlineData("Borobudur", -7.61, 110.20)]
    [InlineData("Chichen Itza", 20.68, -88.57)]
    [InlineData("Newgrange", 53.69, -6.48)]
    public void A_known_site_stands_where_it_is_on_Earth(string name, double latitude, double longitude)
    {
        // coordinates are longitude first: a swap would put Giza in the Indian Ocean
        var site = Assert.Single(Sites, s => s.Name == name);
        // The last argument is a tolerance in degrees: for 29.98 a latitude from 29.93 to 30.03
        // passes.
        Assert.Equal(latitude, site.Latitude, 0.05);
        Assert.Equal(longitude, site.Longitude, 0.05);
    }
}

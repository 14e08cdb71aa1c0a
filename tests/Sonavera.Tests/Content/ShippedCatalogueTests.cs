/*
 * Tests the data of the packaged Activations.csv, not the behaviour of the app. The file is parsed
 * once, through the shared lazy value in ContentFiles, and the tests only read it, so their order
 * does not matter; a file the reader rejects fails each test that touches the catalogue. Rows
 * holds the cells by header name with double quotes removed, while RawCells holds the same rows as
 * they were split, quotes included. Tests about what the browser shows start from Listed, the
 * others from all rows.
 */
using System.Globalization;

namespace Sonavera.Tests.Content;

/// <summary>The shipped activation catalogue, read the way the app reads it.</summary>
public class ShippedCatalogueTests
{
    static ContentFiles.Catalogue Catalogue => ContentFiles.Activations.Value;

    static readonly string[] MainGroupOrder = ActivationManager.MainGroupOrder;
    /// <summary>
    /// The group orders come from ActivationManager itself, so a change to its lists is checked
    /// against the catalogue without editing these tests.
    /// </summary>
    static readonly HashSet<string> BuiltInSubGroups = new(ActivationManager.SubGroupOrder, StringComparer.Ordinal);

    /// <summary>
    /// Only a lower-case "x" counts as finished; "X" leaves the row out of Listed, although the
    /// scanner columns accept either case.
    /// </summary>
    static bool Finished(Dictionary<string, string> r) => r["frequencyDone"] == "x";
    static bool IsLightPacket(Dictionary<string, string> r) => r["Type"].Equals("lightpacket", StringComparison.OrdinalIgnoreCase);
    static bool IsFrequency(Dictionary<string, string> r) => r["Type"].Equals("frequency", StringComparison.OrdinalIgnoreCase);

    /// <summary>The entries the browser lists in the standard edition: finished, not edition-only.</summary>
    static IEnumerable<Dictionary<string, string>> Listed =>
        Catalogue.Rows.Where(r => Finished(r) && (IsFrequency(r) || IsLightPacket(r)) && r["zerazirevaBuildOnly"] != "x");

    [Fact]
    public void Header_names_every_field_once_in_declared_order()
    {
        // The comparison is by position, so a moved column fails too. A repeated name would be
        // worse than untidy: rows are keyed by header name, and the later cell would overwrite the
        // earlier one.
        Assert.Equal(
            ["Name", "Subtext", "MainGroup", "SubGroup", "Tags", "Type", "Audio", "Voice", "Scene", "Text",
             "Description", "frequencyDone", "zerazirevaBuildOnly", "Volume", "QuantumScanner", "LocationScanner"],
            Catalogue.Header);
    }

    [Fact]
    public void Every_row_splits_into_exactly_the_header_cells_and_has_a_unique_file_safe_name()
    {
        // The reader drops rows whose first cell is empty, so those do not count towards this
        // range.
        Assert.InRange(Catalogue.Rows.Count, 35, 60);
        // The reader accepts surplus cells and ignores them. With 16 columns, an unquoted comma in
        // a text gives 17 cells, which passes there, shifts the later values and fails only here.
        Assert.All(Catalogue.RawCells, cells => Assert.Equal(Catalogue.Header.Length, cells.Length));
        // The invalid characters reported by .NET depend on the platform, so the ones Windows
        // forbids are added by hand to get the same result everywhere.
        var forbidden = Path.GetInvalidFileNameChars().Concat(['/', '\\', ':', '*', '?', '"', '<', '>', '|']).ToHashSet();
        Assert.All(Catalogue.Rows, r =>
        {
            Assert.False(string.IsNullOrWhiteSpace(r["Name"]));
            Assert.Equal(r["Name"].Trim(), r["Name"]);
            Assert.DoesNotContain(r["Name"], c => forbidden.Contains(c));
        });
        var names = Catalogue.Rows.Select(r => r["Name"]).ToList();
        Assert.Equal(names.Count, names.Distinct(StringComparer.Ordinal).Count());
    }

    [Fact]
    public void A_quoted_cell_keeps_its_commas_as_one_cell()
    {
        // Take the line "a,b",c as an example: one quote follows the first comma, an odd number,
        // so it does not split; none follows the second, so it does. The raw cell keeps its quotes
        // and the stored one becomes a,b.
        var quoted = Catalogue.RawCells.SelectMany(c => c).Where(c => c.StartsWith('"') && c.EndsWith('"') && c.Contains(',')).ToList();
        Assert.NotEmpty(quoted);
        // a stored cell has no quotes left, and a comma survives only inside quotes
        Assert.All(Catalogue.Rows.SelectMany(r => r.Values), v => Assert.DoesNotContain('"', v));
        Assert.Contains(Catalogue.Rows, r => r["Subtext"].Contains(','));
        Assert.Contains(Catalogue.Rows, r => r["Text"].Contains(','));
    }

    [Theory]
    [InlineData("WaitToPlayFrequency", "SkySphere")]
    [InlineData("ShowPopup", null)]
    [InlineData("Scanner", null)]
    public void Each_tag_is_used_by_a_listed_entry_with_the_scene_that_carries_its_control(string tag, string? scene)
    {
        var tagged = Listed.Where(r => r["Tags"] == tag).ToList();
        // Assert.All passes on an empty list, so this check must come first. The tag is compared
        // as a whole cell; a null scene asks nothing of the Scene column.
        Assert.NotEmpty(tagged);
        if (scene != null) Assert.All(tagged, r => Assert.Equal(scene, r["Scene"]));
    }

    [Fact]
    public void Tags_and_types_hold_only_the_values_the_app_knows()
    {
        Assert.All(Catalogue.Rows, r => Assert.Contains(r["Tags"], new[] { "", "WaitToPlayFrequency", "ShowPopup", "Scanner" }));
        Assert.All(Catalogue.Rows, r => Assert.True(IsFrequency(r) || IsLightPacket(r), $"{r["Name"]}: type {r["Type"]}"));
        // Both the exact spelling and one differing in case must stay in the data, so that
        // matching the type without regard to case is put to use.
        Assert.Contains(Catalogue.Rows, r => r["Type"] == "LightPacket");
        Assert.Contains(Catalogue.Rows, r => IsLightPacket(r) && r["Type"] != "LightPacket");
    }

    [Fact]
    public void Every_built_in_main_group_has_a_listed_entry()
    {
        var groups = Listed.Select(r => r["MainGroup"]).ToHashSet();
        // An unfinished or edition-only entry does not satisfy this, because the groups are
        // gathered from Listed.
        Assert.All(MainGroupOrder, g => Assert.Contains(g, groups));
    }

    [Fact]
    public void Sub_groups_cover_the_special_ones_and_one_outside_the_built_in_order()
    {
        var listed = Listed.ToList();
        Assert.Contains(listed, r => r["SubGroup"] == "Starseed Harmonization" && r["Tags"] == "");
        Assert.All(listed.Where(IsLightPacket), r => Assert.Equal("Light Packets", r["SubGroup"]));
        // Guards the line above, which would also pass with no light packets listed.
        Assert.True(listed.Count(IsLightPacket) >= 3);
        // Keeps one sub group that SubGroupOrder does not name, so the catalogue still exercises
        // that case.
        Assert.Contains(listed, r => !BuiltInSubGroups.Contains(r["SubGroup"]));
        Assert.True(listed.Select(r => r["SubGroup"]).Distinct().Count() >= 8);
        Assert.Contains(listed, r => r["SubGroup"] == "None");
    }

    [Fact]
    public void Unfinished_edition_only_subtext_and_volume_entries_are_present()
    {
        Assert.Contains(Catalogue.Rows, r => !Finished(r) && IsFrequency(r));
        Assert.Contains(Catalogue.Rows, r => !Finished(r) && IsLightPacket(r));
        // Such a row meets all the other conditions of Listed, so the edition flag alone keeps it
        // out.
        Assert.Contains(Catalogue.Rows, r => r["zerazirevaBuildOnly"] == "x" && IsFrequency(r) && Finished(r));
        Assert.Contains(Catalogue.Rows, r => r["Subtext"].Length > 0);
        Assert.Contains(Catalogue.Rows, r => r["Voice"] == "Null");
        var volumes = Catalogue.Rows.Where(r => r["Volume"].Length > 0).Select(r => r["Volume"]).ToList();
        Assert.NotEmpty(volumes);
        // Parsing is culture-invariant, so "0.5" reads the same on any machine; text that is not a
        // number throws and fails the test.
        Assert.All(volumes, v => Assert.InRange(float.Parse(v, NumberStyles.Float, CultureInfo.InvariantCulture), 0.1f, 1f));
    }

    [Theory]
    [InlineData("QuantumScanner")]
    [InlineData("LocationScanner")]
    public void Each_scanner_has_at_least_four_distinct_candidates(string column)
    {
        // the scanners redraw until the three slots differ, which needs more than three candidates
        var candidates = Catalogue.Rows.Where(r => r[column].Equals("x", StringComparison.OrdinalIgnoreCase)).ToList();
        // Candidates are taken from all rows, finished or not, and counted by distinct name.
        Assert.True(candidates.Select(r => r["Name"]).Distinct().Count() >= 4, $"{column}: {candidates.Count} candidates");
        Assert.All(candidates, r => Assert.Equal("", r["Tags"]));
    }

    [Fact]
    public void Scenes_include_the_basic_visualisation_and_four_others()
    {
        var scenes = Catalogue.Rows.Select(r => r["Scene"]).ToHashSet();
        Assert.DoesNotContain("", scenes);
        Assert.Contains("BasicFrequencyVisualization", scenes);
        Assert.True(scenes.Count >= 5, string.Join(", ", scenes));
    }

    [Fact]
    public void Voice_text_export_is_in_step_with_the_catalogue()
    {
        var exported = File.ReadAllText(Path.Combine(ContentFiles.Tools, "audio", "ActivationVoiceText.txt"));
        // The match is exact, including row order, "\n" line ends and the final newline. After a
        // change to a Name or Voice cell, the export file must be brought up to date as well.
        Assert.Equal(ContentFiles.VoiceExport(Catalogue), exported);
    }
}

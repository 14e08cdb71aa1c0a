/*
 * Writes small catalogue files, has the loader read them and checks how rows become entries and
 * which lists those entries join. `Cases` pairs each file with a check, and one theory runs them
 * all through the same steps: fixture, loader, file, read, check. The remaining tests need more
 * than one read or another output: a missing file, the scanner indexes and the exported voice
 * texts. `MakeLoader` also serves other test classes of the catalogue.
 */
using Sonavera.Engine;

namespace Sonavera.Tests.Catalogue;

/// <summary>
/// Reading "Activations.csv" from the app data folder: one table of small catalogue files, each
/// with what the catalogue lists must hold afterwards.
/// </summary>
public sealed class CatalogueFileTests
{
    /// <summary>
    /// Sixteen columns; `Row` must give its cells in this same order and number, or the loader
    /// skips its rows.
    /// </summary>
    const string Header = "Name,Subtext,MainGroup,SubGroup,Tags,Type,Audio,Voice,Scene,Text,Description,frequencyDone,zerazirevaBuildOnly,Volume,QuantumScanner,LocationScanner";

    /// <summary>A row in the header's column order.</summary>
    static string Row(string name, string type = "Frequency", string done = "x", string zOnly = "", string volume = "",
        string quantum = "", string location = "", string main = "Ruby", string sub = "None", string tags = "", string scene = "PlexusWeb", string text = "About")
        => string.Join(",", name, "", main, sub, tags, type, "Frequencies/" + name, "Null", scene, text, "Desc", done, zOnly, volume, quantum, location);

    /// <summary>
    /// Hides `System.IO.File` inside this class, which is why the real one is written with its
    /// namespace below. An empty argument becomes a blank line.
    /// </summary>
    static string File(params string[] lines) => string.Join("\n", lines) + "\n";

    public sealed record Case(string Name, string Csv, bool Zerazireva, Action<ActivationDataLoader, FlowFixture> Check)
    {
        /// <summary>
        /// Gives the case its short name in the test results instead of the record's generated text
        /// with the whole file in it.
        /// </summary>
        public override string ToString() => Name;
    }

    static string[] Names(List<ActivationData> list) => list.Select(a => a.Name ?? "<null>").ToArray();

    public static TheoryData<Case> Cases() => new()
    {
        new("columns in another order, with a column that names no field",
            File("Scene,Extra,Type,Name,frequencyDone,Volume,MainGroup,SubGroup", "PlexusWeb,ignored,Frequency,Alpha,x,0.5,Ruby,None"),
            false, (l, _) =>
            {
                // Cells are matched to fields by the header's names, not by position. Tags has no
                // column here and stays null, whereas an empty cell under a known column gives an
                // empty string.
                var a = Assert.Single(l._activationData);
                Assert.Equal(("Alpha", "PlexusWeb", "Frequency", "Ruby", "None"), (a.Name, a.Scene, a.Type, a.MainGroup, a.SubGroup));
                Assert.Equal(0.5f, a.VolumeAdjustment);
                Assert.Null(a.Tags);
                Assert.Equal(new[] { "Alpha" }, Names(l._frequencyActivations));
            }),

        new("a quoted cell keeps its comma; every double quote is removed, doubled ones too",
            File(Header,
                Row("\"Calm, Deep\"", text: "\"He said \"\"hi\"\" softly\""),
                Row("Wa\"ve\"s")),
            false, (l, _) =>
            {
                // `Row` also puts the name into the Audio cell, giving Frequencies/"Calm, Deep",
                // so a quote that opens in the middle of a cell must protect the comma too. Scene
                // comes after that cell: had either comma split its cell, the value checked below
                // would have shifted.
                Assert.Equal(new[] { "Calm, Deep", "Waves" }, Names(l._activationData));
                Assert.Equal("He said hi softly", l._activationData[0].Text);
                Assert.Equal("PlexusWeb", l._activationData[0].Scene);
            }),

        new("volume: empty is 1, a number is itself, a broken number is 1 with a log line",
            File(Header, Row("Empty"), Row("Half", volume: "0.5"), Row("Broken", volume: "loud")),
            false, (l, f) =>
            {
                // The fallback to 1 belongs to files that have a Volume column. Without the
                // column, as in the next case, the factor stays 0.
                Assert.Equal(new[] { 1f, 0.5f, 1f }, l._activationData.Select(a => a.VolumeAdjustment));
                Assert.True(f.Logged("Volume \"loud\" of \"Broken\""));
            }),

        new("no volume column gives a volume factor of 0",
            File("Name,Type,frequencyDone", "Quiet,Frequency,x"),
            false, (l, _) => Assert.Equal(0f, Assert.Single(l._activationData).VolumeAdjustment)),

        new("a finished light packet is filed under \"Light Packets\"; an upper-case X is not finished",
            File(Header,
                Row("Dawn", type: "LightPacket", sub: "Morning"),
                Row("Dusk", type: "lightpacket", sub: "Evening"),
                Row("Noon", type: "LightPacket", done: "X", sub: "Midday"),
                Row("Tone", type: "FREQUENCY")),
            false, (l, _) =>
            {
                // The type ignores case, so "lightpacket" counts, but the finished mark does not:
                // Noon has "X" and is not listed. It also keeps its own subgroup "Midday", while
                // the two finished packets lose theirs. All four rows still enter the catalogue.
                Assert.Equal(new[] { "Dawn", "Dusk" }, Names(l._lightPacketActivations));
                Assert.Equal(new[] { "Light Packets", "Light Packets", "Midday" }, l._activationData.Take(3).Select(a => a.SubGroup));
                Assert.Equal(new[] { "Tone" }, Names(l._frequencyActivations));
                Assert.Equal(4, l._activationData.Count);
            }),

        new("edition-only entries are in the catalogue but not listed without the edition",
            File(Header, Row("Plain"), Row("Special", zOnly: "x"), Row("Packet", type: "LightPacket", zOnly: "x", sub: "Morning")),
            false, (l, _) =>
            {
                // The edition mark only affects the two browsing lists. The entry can still be
                // looked up by name, and the finished packet still gets the subgroup "Light
                // Packets" although it is not listed.
                Assert.Equal(new[] { "Plain" }, Names(l._frequencyActivations));
                Assert.Empty(l._lightPacketActivations);
                Assert.Same(l._activationData[1], ActivationDataLoader.GetActivationDataFromName("Special"));
                Assert.Equal("Light Packets", l._activationData[2].SubGroup);
            }),

        new("edition-only entries are listed with the edition",
            File(Header, Row("Plain"), Row("Special", zOnly: "x"), Row("Packet", type: "LightPacket", zOnly: "x")),
            true, (l, _) =>
            {
                // Same marks as in the case before; only the loader's `zerazirevaVersion` flag,
                // set from the `true` above, changes the result.
                Assert.Equal(new[] { "Plain", "Special" }, Names(l._frequencyActivations));
                Assert.Equal(new[] { "Packet" }, Names(l._lightPacketActivations));
            }),

        new("scanner marks ignore case and finishing; only \"x\" counts",
            File(Header,
                Row("Unfinished", done: "", quantum: "X"),
                Row("Packet", type: "LightPacket", location: "x"),
                Row("Both", quantum: "x", location: "X"),
                Row("Other", quantum: "y", location: "xx")),
            false, (l, _) =>
            {
                // Unlike the finished mark, "X" counts here. Neither an empty finished cell nor
                // the type LightPacket keeps an entry out, and "xx" shows that the whole cell is
                // compared.
                Assert.Equal(new[] { "Unfinished", "Both" }, Names(l._quantumScannerActivations));
                Assert.Equal(new[] { "Packet", "Both" }, Names(l._earthScannerActivations));
                Assert.DoesNotContain("Unfinished", Names(l._frequencyActivations));
            }),

        new("two rows with one name are both kept; the lookup finds the first",
            File(Header, Row("Twin", scene: "First"), Row("Twin", scene: "Second")),
            false, (l, _) =>
            {
                // The lookup is case-sensitive and gives null for an unknown name, so callers must
                // expect null.
                Assert.Equal(2, l._activationData.Count);
                Assert.Equal("First", ActivationDataLoader.GetActivationDataFromName("Twin")!.Scene);
                Assert.Null(ActivationDataLoader.GetActivationDataFromName("twin"));
                Assert.Null(ActivationDataLoader.GetActivationDataFromName("Nobody"));
            }),

        new("a row with an empty first cell and blank lines are skipped",
            File(Header, Row(""), "", Row("Kept"), ""),
            false, (l, _) =>
            {
                // The row with the empty name has all its sixteen cells, and the others are mostly
                // filled; the empty first cell alone makes it skipped.
                Assert.Equal(new[] { "Kept" }, Names(l._activationData));
                Assert.Equal(new[] { "Kept" }, Names(l._frequencyActivations));
            }),

        new("an entry without a name is filed but not in the catalogue",
            File("Type,Name,frequencyDone", "Frequency,,x"),
            false, (l, _) =>
            {
                // Here Type is the first column and is filled, so the row is not skipped. The rule
                // looks at the first cell, whichever column that is, and an empty name then keeps
                // the entry out of `_activationData` only.
                Assert.Empty(l._activationData);
                Assert.Single(l._frequencyActivations);
            }),

        new("a row with fewer cells than the header is skipped with a log line",
            File(Header, "Short,,Ruby,None", Row("After")),
            false, (l, f) =>
            {
                Assert.Equal(new[] { "After" }, Names(l._activationData));
                Assert.True(f.Logged("line 2 has 4 cells where the header has 16; row skipped"));
            }),

        new("lines ending in CRLF read the same",
            File(Header, Row("Windows", volume: "0.25")).Replace("\n", "\r\n"),
            false, (l, _) =>
            {
                // LocationScanner is the last column, the one where a carriage return left on the
                // line would show up as part of the value.
                var a = Assert.Single(l._activationData);
                Assert.Equal("", a.LocationScanner);
                Assert.Equal(0.25f, a.VolumeAdjustment);
            }),

        new("one log line per stored cell, naming the field and the value",
            File("Name,Unknown,Scene,Type", "One,u,SkySphere,Frequency", "Two,u,PlexusWeb,lightpacket"),
            false, (_, f) =>
            {
                // Two rows with three known columns each give six lines, in file order. The filter
                // also lets through anything that starts with "Unknown", so a line logged for that
                // column would fail the comparison.
                var cells = f.Messages().Where(m => m.StartsWith("Name: ") || m.StartsWith("Scene: ") || m.StartsWith("Type: ") || m.StartsWith("Unknown")).ToArray();
                Assert.Equal(new[] { "Name: One", "Scene: SkySphere", "Type: Frequency", "Name: Two", "Scene: PlexusWeb", "Type: lightpacket" }, cells);
            }),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Reading_the_catalogue_file(Case c)
    {
        using var f = new FlowFixture();
        var loader = MakeLoader(c.Zerazireva);
        f.WriteSavedCatalogue(c.Csv);
        loader.UpdateActivationsFromSavedData();
        c.Check(loader, f);
    }

    internal static ActivationDataLoader MakeLoader(bool zerazireva = false, Transform? content = null)
        => new SceneObject("ActivationDataLoader").AddComponent<ActivationDataLoader>(l =>
        {
            // Keeps the loader from reading a catalogue when it is created, so the lists stay
            // empty until a test asks for a read.
            l.loadCatalogueOnCreation = false;
            l.priotizeLocalAssetBundle = false;
            l.zerazirevaVersion = zerazireva;
            l._frequenciesContent = content;
        });

    [Fact]
    public void A_missing_file_leaves_the_lists_as_they_were_and_a_later_file_replaces_them()
    {
        using var f = new FlowFixture();
        var loader = MakeLoader();
        f.WriteSavedCatalogue(File(Header, Row("Old", quantum: "x")));
        loader.UpdateActivationsFromSavedData();
        var before = loader._activationData;

        System.IO.File.Delete(Path.Combine(f.DataDir, "Activations.csv"));
        loader.UpdateActivationsFromSavedData();
        // The same object, not merely equal content: a missing file must not even swap in a fresh
        // list.
        Assert.Same(before, loader._activationData);
        Assert.Equal(new[] { "Old" }, Names(loader._quantumScannerActivations));

        f.WriteSavedCatalogue(File(Header, Row("New")));
        loader.UpdateActivationsFromSavedData();
        Assert.Equal(new[] { "New" }, Names(loader._activationData));
        Assert.Empty(loader._quantumScannerActivations);
        // A read puts new lists in place and leaves the old one untouched, so code that still
        // holds the earlier list goes on seeing its entries.
        Assert.Equal("Old", before[0].Name);
    }

    [Fact]
    public void Scanner_indexes_stay_inside_their_lists()
    {
        using var f = new FlowFixture();
        var loader = MakeLoader();
        f.WriteSavedCatalogue(File(Header, Row("Plain")));
        loader.UpdateActivationsFromSavedData();
        // With no entry marked for a scanner the index is 0 and nothing is thrown.
        Assert.Equal(0, ActivationDataLoader.QuantumAIFrequencyIndex());
        Assert.Equal(0, ActivationDataLoader.RandomLocationAIFrequencyIndex());

        // Three quantum marks allow the indexes 0 to 2; the single location mark allows only 0.
        // The quantum index can differ from call to call, so the loop asks 200 times to make a
        // value outside the list likely to show.
        f.WriteSavedCatalogue(File(Header, Row("A", quantum: "x", location: "x"), Row("B", quantum: "x"), Row("C", quantum: "x")));
        loader.UpdateActivationsFromSavedData();
        for (int i = 0; i < 200; i++)
        {
            Assert.InRange(ActivationDataLoader.QuantumAIFrequencyIndex(), 0, 2);
            Assert.Equal(0, ActivationDataLoader.RandomLocationAIFrequencyIndex());
        }
        Assert.Equal("C", ActivationDataLoader.QuantumFrequencyByIndex(2).Name);
        Assert.Equal("A", ActivationDataLoader.LocationFrequencyByIndex(0).Name);
    }

    [Fact]
    public void Voice_texts_are_exported_for_entries_that_have_them()
    {
        using var f = new FlowFixture();
        var loader = MakeLoader();
        f.WriteSavedCatalogue(File("Name,Voice", "Spoken,Breathe slowly", "Silent,Null", "Empty,", "Also,\"Rest, then listen\""));
        loader.UpdateActivationsFromSavedData();
        loader.WriteVoiceFile();
        // The export goes to a folder beside the data folder, not inside it, so this test deletes
        // that folder itself in the `finally` block.
        var path = Path.GetFullPath(Path.Combine(f.DataDir, "..", "VRNAssetSync", "Data", "ActivationVoiceText.txt"));
        try
        {
            Assert.Equal("Spoken_voiceText:Breathe slowly\nAlso_voiceText:Rest, then listen\n", System.IO.File.ReadAllText(path));
            // Entries without a voice text log that text and their zero-based place: "Silent" is
            // entry 1 with "Null", and "Empty" is entry 2 with an empty text, which leaves " 2".
            Assert.True(f.Logged("Null 1"));
            Assert.Equal(1, f.CountExact(" 2"));
        }
        finally { Directory.Delete(Path.GetFullPath(Path.Combine(f.DataDir, "..", "VRNAssetSync")), true); }
    }
}

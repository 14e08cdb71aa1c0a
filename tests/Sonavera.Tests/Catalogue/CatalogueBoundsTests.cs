/*
 * Feeds the catalogue loader files that break its limits on row length, file size and warnings,
 * and one that is merely large. Most tests take a FlowFixture for the data folder and log, write a
 * saved catalogue there, let the loader read it, then check lists, log and file on disk together.
 * One sends the overlong row through a download instead. The helpers `Rows` and `LongRow` build
 * the content, and the limits come mostly from the constants of `CatalogueFile`, so the cases move
 * with them.
 */
using System.Diagnostics;
using System.Text;
using Sonavera.Engine;
using Sonavera.Tests.Remote;

namespace Sonavera.Tests.Catalogue;

/// <summary>
/// What a catalogue may cost: a row or a file far beyond any real catalogue is refused with a log
/// line and the lists read before stay; a large file is read on a worker thread while frames go on,
/// and its lists replace the old ones in one step.
/// </summary>
public sealed class CatalogueBoundsTests
{
    const string Header = "Name,MainGroup,SubGroup,Type,frequencyDone";

    /// <summary>
    /// The six-digit padding gives each row its own name and the same length: `Rows(2)` yields
    /// "Tone 000000" and "Tone 000001", 34 characters a line with the newline.
    /// </summary>
    static string Rows(int count) => string.Concat(Enumerable.Range(0, count).Select(i => $"Tone {i:D6},Ruby,None,Frequency,x\n"));

    /// <summary>A row of commas and quotes in turn, one character longer than a row may be.</summary>
    static string LongRow() => new StringBuilder().Insert(0, ",\"", CatalogueFile.MaxRowChars / 2 + 1).ToString();

    public sealed record Oversized(string Label, Action<string> Write, string Reason)
    {
        /// <summary>
        /// Without this the record's generated text, with its delegate and its long reason, would
        /// stand for the case in the test results.
        /// </summary>
        public override string ToString() => Label;
    }

    public static TheoryData<Oversized> OversizedFiles() => new()
    {
        new("a row longer than a row may be", p => File.WriteAllText(p, Header + "\n" + Rows(2) + "Long" + LongRow() + "\n"),
            $"line 4 is {CatalogueFile.MaxRowChars + 6} characters long, more than the {CatalogueFile.MaxRowChars} a row may have"),
        new("a header longer than a row may be", p => File.WriteAllText(p, Header + LongRow() + "\n" + Rows(1)),
            $"its header is longer than {CatalogueFile.MaxRowChars} characters"),
        new("a file larger than a catalogue may be", p => { using var s = File.Create(p); s.SetLength(CatalogueFile.MaxFileBytes + 1); },
            $"it is {CatalogueFile.MaxFileBytes + 1} bytes, more than the {CatalogueFile.MaxFileBytes} a catalogue may have"),
    };

    [Theory]
    [MemberData(nameof(OversizedFiles))]
    public void A_catalogue_far_beyond_any_real_one_is_refused_and_the_lists_stay(Oversized c)
    {
        using var f = new FlowFixture();
        var loader = CatalogueFileTests.MakeLoader();
        f.WriteSavedCatalogue(Header + "\n" + Rows(3));
        loader.UpdateActivationsFromSavedData();
        // Kept as a reference, because `Assert.Same` below must prove that the list object itself
        // was left in place, not rebuilt with equal entries.
        var before = loader._activationData;
        var path = Path.Combine(f.DataDir, ActivationDataLoader.SavedFileName);
        c.Write(path);
        // Measured after the oversized write and before the read, so the last assertion shows that
        // refusing a file neither deletes nor shortens it.
        var written = new FileInfo(path).Length;

        loader.UpdateActivationsFromSavedData();

        Assert.Same(before, loader._activationData);
        Assert.Equal(3, loader._frequencyActivations.Count);
        Assert.True(f.Logged($"Activations.csv at {path} was refused: {c.Reason}. The catalogue keeps its lists."), string.Join("\n", f.Messages()));
        Assert.Equal(written, new FileInfo(path).Length);
    }

    [Fact]
    public void At_start_a_refused_saved_copy_gives_way_to_the_packaged_catalogue_and_stays_on_disk()
    {
        using var f = new FlowFixture();
        var crafted = Header + "\n" + "Long" + LongRow() + "\n";
        f.WriteSavedCatalogue(crafted);

        var loader = CatalogueLayout.Build(null, new SceneObject("Content").transform);

        Assert.NotNull(ActivationDataLoader.GetActivationDataFromName("Grounding 174 Hz"));
        Assert.NotEmpty(loader._frequencyActivations);
        Assert.True(f.Logged("Reading the Activations.csv packaged with the program instead"));
        Assert.Equal(crafted, File.ReadAllText(Path.Combine(f.DataDir, "Activations.csv")));
    }

    [Fact]
    public void Thousands_of_skipped_rows_log_a_hundred_warnings_and_a_count_of_the_rest()
    {
        using var f = new FlowFixture();
        var loader = CatalogueFileTests.MakeLoader();
        // Each short row has 2 cells against the header's 5. The good row at the very end proves
        // that reading goes on after the warnings stop being listed.
        f.WriteSavedCatalogue(Header + "\n" + string.Concat(Enumerable.Repeat("Short,Ruby\n", 5000)) + Rows(1));

        loader.UpdateActivationsFromSavedData();

        Assert.Equal(new[] { "Tone 000000" }, loader._activationData.Select(a => a.Name));
        var warnings = f.Logs.Where(l => l.Type == LogType.Warning).Select(l => l.Message).ToArray();
        // The extra one is the closing count: 5000 skipped rows less the 100 listed leaves the
        // 4900 named in the last message.
        Assert.Equal(CatalogueFile.MaxWarnings + 1, warnings.Length);
        Assert.Equal("Activations.csv: line 2 has 2 cells where the header has 5; row skipped", warnings[0]);
        Assert.Equal("Activations.csv: 4900 more warnings of this file are not listed", warnings[^1]);
    }

    [Fact]
    public void A_download_with_a_row_beyond_the_bound_is_refused_and_the_saved_copy_stays()
    {
        var good = Samples.Good["Activations.csv"];
        var body = good + "Long" + LongRow() + "\n";
        using var server = new RawServer(_ => RawServer.Answer("200 OK", body, "Content-Type: text/csv; charset=utf-8"));
        using var rig = new RemoteRig(server.BaseUrl);
        rig.Save("Activations.csv", good);

        var fetch = DownloadCheckTests.Run(rig, DownloadCheckTests.Owners[0]);

        Assert.False(fetch.succeeded);
        // The limit is written out here, so a change to `CatalogueFile.MaxRowChars` needs a change
        // in this text too.
        Assert.Contains("more than the 65536 a row may have", fetch.error);
        Assert.Equal(good, rig.Saved("Activations.csv"));
    }

    [Fact]
    public void A_large_catalogue_is_read_while_frames_go_on_and_replaces_the_lists_in_one_step()
    {
        using var f = new FlowFixture();
        const int count = 12_000;
        f.WriteSavedCatalogue(Header + "\n" + Rows(count));
        // Guards the premise: 12,000 rows of 34 characters come to about 408,000 bytes. If the
        // threshold were raised above that, the file would no longer count as large and the checks
        // on `isReading` would lose their meaning.
        Assert.True(new FileInfo(Path.Combine(f.DataDir, "Activations.csv")).Length > ActivationDataLoader.BackgroundReadBytes);
        var content = new SceneObject("Content").transform;

        var loader = CatalogueLayout.Build(null, content);

        Assert.True(loader.isReading);
        Assert.Empty(loader._activationData);
        // Real time, not a frame count, limits the wait, since the worker thread does not advance
        // with the frames.
        var watch = Stopwatch.StartNew();
        int frames = 0;
        while (loader.isReading)
        {
            Assert.True(watch.Elapsed.TotalSeconds < 30, "the read did not end");
            f.Host.RunFrame();
            frames++;
            // Never half a catalogue: the old lists or the whole new ones.
            Assert.Contains(loader._activationData.Count, new[] { 0, count });
        }
        Assert.Equal(count, loader._activationData.Count);
        Assert.Equal(count, loader._frequencyActivations.Count);
        Assert.Equal("Tone 011999", ActivationDataLoader.GetActivationDataFromName("Tone 011999")!.Name);
        Assert.Equal(new[] { "Ruby" }, content.Children.Select(c => c.sceneObject.name));
        Assert.True(frames > 0);
        Assert.Equal(0, f.Rt.UnhandledExceptions);
    }
}

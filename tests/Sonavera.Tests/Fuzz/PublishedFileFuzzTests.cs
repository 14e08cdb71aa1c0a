using System.Text;
using System.Text.RegularExpressions;
using CsCheck;
using Sonavera.Engine;
using Sonavera.Testing;
using Sonavera.Tests.Remote;
using Xunit.Abstractions;

namespace Sonavera.Tests.Fuzz;

/// <summary>
/// Random and mutated inputs for every reader of published data (the catalogue, the message and
/// wisdom feeds, the versions file, the pyramid file) and for the playlists file: no exception
/// escapes, no input takes long (long lines included), and what is on disk changes only when the
/// input was good. A short run by default; see <see cref="FuzzRun"/> for the long one.
/// </summary>
public sealed class PublishedFileFuzzTests(ITestOutputHelper output)
{
    static string Packaged(string name) => RemoteRig.Packaged(name);

    static readonly string[] CatalogueSeeds =
    {
        Packaged("Activations.csv"),
        Samples.Good["Activations.csv"],
        "Name,MainGroup,SubGroup,Type,frequencyDone,Volume\n\"Calm, Deep\",Ruby,None,Frequency,x,0.5\r\nPacket,Ruby,Morning,LightPacket,x,\n",
    };

    /// <summary>Adversarial long rows: commas and quotes in turn, as a crafted catalogue would send them.</summary>
    static readonly string[] RowPieces = { ",\"", "\",", ",", "\"", "a,\"b\",", ",,\"\"\"" };

    static Gen<string> CatalogueTexts => Gen.Frequency(
        (8, FuzzRun.Mutated(CatalogueSeeds)),
        (1, FuzzRun.LongLine(RowPieces).Select(l => Samples.Good["Activations.csv"] + l + "\n")));

    /// <summary>The rule as first written: a comma followed by an even number of quotes to the end of the line.</summary>
    static readonly Regex EvenQuotesAhead = new(",(?=(?:[^\"]*\"[^\"]*\")*[^\"]*$)", RegexOptions.CultureInvariant);

    [Fact]
    public void The_catalogue_row_split_cuts_at_the_commas_followed_by_an_even_number_of_quotes()
    {
        var lines = Gen.Char["ab,\" "].Array[0, 40].Select(c => new string(c));
        FuzzRun.Check("catalogue row split against the rule", lines,
            line => Assert.Equal(EvenQuotesAhead.Split(line), CatalogueFile.Split(line)),
            inputs: 3000, FuzzRun.Describe, output);
    }

    [Fact]
    public void Any_catalogue_text_is_read_or_refused_without_an_exception()
    {
        using var f = new FlowFixture();
        FuzzRun.Check("catalogue text", CatalogueTexts, text =>
        {
            f.Rt.MakeCurrent();
            f.ClearLogs();
            var refused = CatalogueFile.Check(text);
            var lenient = CatalogueFile.Parse(new StringReader(text), zerazirevaVersion: false, _ => { });
            if (refused is null)
            {
                // A body the download takes is one the reader takes whole.
                Assert.Null(lenient.refusal);
                Assert.DoesNotContain(lenient.warnings, w => w.Contains("cells where the header has"));
            }
            foreach (var line in text.Split('\n').Take(50)) Assert.NotEmpty(CatalogueFile.Split(line));
        }, inputs: 400, FuzzRun.Describe, output);
    }

    [Fact]
    public void A_saved_catalogue_replaces_the_lists_only_when_it_is_taken()
    {
        using var f = new FlowFixture();
        var loader = Catalogue.CatalogueFileTests.MakeLoader();
        var path = Path.Combine(f.DataDir, ActivationDataLoader.SavedFileName);
        FuzzRun.Check("saved catalogue", CatalogueTexts, text =>
        {
            f.Rt.MakeCurrent();
            f.ClearLogs();
            var before = loader._activationData = new List<ActivationData> { new() { Name = "Kept" } };
            var bytes = Encoding.UTF8.GetBytes(text);
            File.WriteAllBytes(path, bytes);
            loader.UpdateActivationsFromSavedData();
            var result = CatalogueFile.Parse(new StreamReader(new MemoryStream(bytes), Encoding.UTF8), false);
            if (result.refusal != null)
            {
                Assert.Same(before, loader._activationData);
                Assert.True(f.Logged("was refused: " + result.refusal));
            }
            else Assert.Equal(result.all.Select(a => a.Name), loader._activationData.Select(a => a.Name));
            Assert.Equal(bytes, File.ReadAllBytes(path));
            Assert.Equal(0, f.Rt.UnhandledExceptions);
        }, inputs: 150, FuzzRun.Describe, output);
    }

    public static TheoryData<string> FeedFiles() => new() { "Messages.tsv", "Wisdom.tsv", "Versions.csv" };

    static Func<string, string?> CheckOf(string file) => PublishedFiles.CheckOf(file);

    /// <summary>
    /// Each feed as its owner reads its saved copy (the table, then the records), and the
    /// versions file as the version check reads it. The copy on disk is never changed by a read.
    /// </summary>
    [Theory]
    [MemberData(nameof(FeedFiles))]
    public void Any_feed_or_versions_text_is_checked_and_read_without_an_exception(string file)
    {
        using var rig = new RemoteRig("http://127.0.0.1:9/");
        var check = CheckOf(file);
        var name = Path.GetFileNameWithoutExtension(file);
        PublishedTextFeed? feed = file switch
        {
            "Messages.tsv" => new SceneObject("Messages").AddComponent<NotificationManager>(),
            "Wisdom.tsv" => new SceneObject("Wisdom").AddComponent<WisdomKeepersDatabase>(),
            _ => null,
        };
        void Read()
        {
            if (feed != null) feed.UpdateMessagesFromSavedData(name);
            else VersionManager.Parse(File.ReadAllText(rig.SavedPath(file)));
        }
        var texts = Gen.Frequency(
            (8, FuzzRun.Mutated(Packaged(file), Samples.Good[file])),
            (1, FuzzRun.LongLine("\t", ",", "a\t", "\"\t", "\n")));
        FuzzRun.Check(file, texts, text =>
        {
            rig.F.Rt.MakeCurrent();
            rig.F.ClearLogs();
            var bytes = Encoding.UTF8.GetBytes(text);
            File.WriteAllBytes(rig.SavedPath(file), bytes);
            check(text);
            Read();
            Assert.Equal(bytes, File.ReadAllBytes(rig.SavedPath(file)));
            Assert.Equal(0, rig.F.Rt.UnhandledExceptions);
        }, inputs: 300, FuzzRun.Describe, output);
    }

    [Fact]
    public void Any_pyramid_text_is_checked_and_read_without_an_exception()
    {
        using var f = new FlowFixture();
        var texts = Gen.Frequency(
            (8, FuzzRun.Mutated(Packaged("VRN.kml"), Samples.Good["VRN.kml"])),
            (1, FuzzRun.LongLine("<a>", "<Placemark>", "</x>", "<a b='", "&#x41;")));
        FuzzRun.Check("VRN.kml", texts, text =>
        {
            f.Rt.MakeCurrent();
            f.ClearLogs();
            var refused = PyramidFile.Check(text);
            var doc = PyramidFile.ParseXml(PyramidFile.RewriteKml(text), RemoteFile.MaxBytes, out var error);
            if (doc != null) PyramidFile.ReadPlacemarks(doc, PyramidFile.PlacemarkQuery, out _);
            else Assert.False(string.IsNullOrEmpty(error));
            if (refused is null) Assert.Contains("Placemark", text);
        }, inputs: 400, FuzzRun.Describe, output);
    }

    /// <summary>
    /// The whole download: a mutated body from a real server on 127.0.0.1. The saved copy is
    /// replaced by the body exactly when the body passes its file's check, and stays as it was
    /// otherwise.
    /// </summary>
    [Fact]
    public void A_downloaded_body_replaces_the_saved_copy_only_when_it_is_what_the_file_should_be()
    {
        foreach (var owner in DownloadCheckTests.Owners)
        {
            var good = Samples.Good[owner.Requested];
            var check = CheckOf(owner.Requested);
            var bodies = FuzzRun.Mutated(good, Packaged(owner.Requested));
            FuzzRun.Check("download of " + owner.Requested, bodies, body =>
            {
                using var server = new RawServer(_ => RawServer.Answer("200 OK", body, "Content-Type: text/plain; charset=utf-8"));
                using var rig = new RemoteRig(server.BaseUrl);
                rig.Save(owner.Requested, good);

                var fetch = DownloadCheckTests.Run(rig, owner);

                // What arrives: the body as UTF-8 (a lone surrogate becomes U+FFFD), without a byte-order mark.
                var sent = Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(body)).TrimStart('\uFEFF');
                bool takes = sent.Length > 0 && check(sent) is null;
                Assert.Equal(takes, fetch.succeeded);
                Assert.Equal(takes ? sent : good, rig.Saved(owner.Requested));
                Assert.Equal(0, rig.F.Rt.UnhandledExceptions);
            }, inputs: 6, FuzzRun.Describe, output, maxSeconds: 10);
        }
    }

    [Fact]
    public void A_playlists_file_is_read_or_set_aside_whole_and_never_changed()
    {
        var seeds = new[]
        {
            PlaylistStore.PlaylistDamageTests.FileOf(new()
            {
                PlaylistStore.PlaylistDamageTests.Playlist("First", "First activation", "Shared"),
                PlaylistStore.PlaylistDamageTests.Playlist("Second", "Second activation"),
            }),
            PlaylistStore.PlaylistDamageTests.FileOf(new() { PlaylistStore.PlaylistDamageTests.Playlist("Only") }),
        };
        FuzzRun.Check("playlists file", FuzzRun.MutatedBytes(seeds), bytes =>
        {
            using var f = new PlaylistStore.StoreFixture();
            File.WriteAllBytes(f.UserFile, bytes);

            f.Start();

            var aside = Directory.GetFiles(f.Folder, Playlists.UserPlaylistFile + ".corrupt-*");
            if (aside.Length == 0) Assert.Equal(bytes, File.ReadAllBytes(f.UserFile));
            else
            {
                Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(aside)));
                Assert.False(File.Exists(f.UserFile));
            }
            Assert.Equal(0, f.Rt.UnhandledExceptions);
        }, inputs: 150, FuzzRun.Describe, output);
    }
}

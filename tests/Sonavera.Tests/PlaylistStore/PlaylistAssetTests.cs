/*
 * Checks how playlist assets turn into the playlists that the store hands out.
 * PlaylistSO.GetPlaylist pairs activations with times by position and builds new records on each
 * call. IncludedPlaylists.CreateAssets finds each activation by name through a lookup passed to
 * it, and the store then serves the resulting assets as included playlists. The last test compares
 * the names in the built-in definitions with the catalogue file of the checkout.
 */
using halvek.Activations;
using Sonavera.Engine;

namespace Sonavera.Tests.PlaylistStore;

public class PlaylistAssetTests
{
    [Fact]
    public void A_playlist_asset_gives_fresh_records_with_its_times_in_order()
    {
        using var f = new StoreFixture();
        // Each call builds a new record, so the expected copy can be changed further down without
        // touching the one the asset was made from.
        static ActivationData Full() => new()
        {
            Name = "N", Subtext = "st", MainGroup = "mg", SubGroup = "sg", Tags = "t", Type = "ty", Audio = "au",
            Voice = "vo", Scene = "sc", Text = "tx", Description = "de", frequencyDone = "x", zerazirevaBuildOnly = "z",
            Volume = "0.5", VolumeAdjustment = 0.5f, QuantumScanner = "x", LocationScanner = "x",
        };
        var data = new ActivationDataSO();
        data.GenerateDataFromActivationData(Full());
        var other = new ActivationDataSO();
        other.GenerateDataFromActivationData(PlaylistGraphs.Activation("Other"));
        // The lists differ in length on purpose: three activations against four times, with the
        // same activation object first and last. The fourth time, 40, has no partner and must be
        // dropped.
        var asset = new PlaylistSO
        {
            _playlistName = "Evening", _playVoice = true,
            _activationData = new() { data, other, data },
            _time = new() { 10f, 20f, 30f, 40f },
        };

        var playlist = asset.GetPlaylist();
        var again = asset.GetPlaylist();

        Assert.Equal("Evening", playlist._name);
        Assert.True(playlist._useOrlaVoice);
        Assert.Equal(new[] { 10f, 20f, 30f }, playlist._activationPlaylistDatas.Select(e => e._time));
        Assert.Equal(new[] { "N", "Other", "N" }, playlist._activationPlaylistDatas.Select(e => e._activationData.Name));
        // The asset holds 15 of the 17 fields: no description, no quantum scanner mark.
        var expected = Full();
        expected.Description = null;
        expected.QuantumScanner = null;
        PlaylistGraphs.AssertSameFields(expected, playlist._activationPlaylistDatas[0]._activationData);
        // Entries 0 and 2 come from the same activation object, and the two playlists from the
        // same asset, yet no record may be shared: otherwise a change to one entry would show up
        // in another.
        Assert.NotSame(playlist._activationPlaylistDatas[0]._activationData, playlist._activationPlaylistDatas[2]._activationData);
        Assert.NotSame(playlist._activationPlaylistDatas[0]._activationData, again._activationPlaylistDatas[0]._activationData);
    }

    [Fact]
    public void An_asset_without_activations_or_with_missing_times_gives_what_it_can()
    {
        using var f = new StoreFixture();
        // A newly created asset with nothing set must give an empty name and an empty entry list,
        // not nulls.
        var created = PlaylistSO.CreatePlaylist();
        var fromCreated = created.GetPlaylist();
        Assert.Equal("", fromCreated._name);
        Assert.False(fromCreated._useOrlaVoice);
        Assert.Empty(fromCreated._activationPlaylistDatas);

        var data = new ActivationDataSO { Name = "A" };
        // Three activations share a single time: the first gets 5 seconds, and the other two are
        // left out with a warning each. The warnings go by entry, so the same activation listed
        // twice is reported twice.
        var shortOfTimes = new PlaylistSO { _playlistName = "p", _activationData = new() { data, data, data }, _time = new() { 5f } };
        Assert.Equal(new[] { 5f }, shortOfTimes.GetPlaylist()._activationPlaylistDatas.Select(e => e._time));
        Assert.Equal(2, f.Messages(LogType.Warning).Count(m => m.Contains("has no time")));
    }

    [Fact]
    public void Included_playlists_take_their_activations_from_the_loaded_catalogue()
    {
        using var f = new StoreFixture();
        // The catalogue knows every activation named except the first distinct one, which is the
        // name that "missing" picks out below.
        var catalogue = IncludedPlaylists.All.SelectMany(d => d.Entries).Select(e => e.Activation)
            .Distinct().Skip(1).ToDictionary(n => n, n => PlaylistGraphs.Activation(n));
        string missing = IncludedPlaylists.All.SelectMany(d => d.Entries).First().Activation;

        // The lookup returns null for the missing name, and CreateAssets has to go on without that
        // entry.
        var assets = IncludedPlaylists.CreateAssets(name => catalogue.GetValueOrDefault(name));
        f.Start(p => p._playlistSOs = assets);

        var included = Playlists.GetIncludedPlaylists();
        Assert.Equal(IncludedPlaylists.All.Select(d => d.Name), included.Select(p => p._name));
        for (int i = 0; i < included.Count; i++)
        {
            // The missing activation may be named in several playlists, so it is filtered out of
            // each.
            var expected = IncludedPlaylists.All[i].Entries.Where(e => e.Activation != missing).ToArray();
            Assert.Equal(expected.Select(e => e.Activation), included[i]._activationPlaylistDatas.Select(e => e._activationData.Name));
            // Dropping an entry must drop its time as well; if only the activation went, each
            // later time would move to the wrong activation.
            Assert.Equal(expected.Select(e => e.Seconds), included[i]._activationPlaylistDatas.Select(e => e._time));
            Assert.Equal(IncludedPlaylists.All[i].PlayVoice, included[i]._useOrlaVoice);
        }
        // Assert.All passes on an empty collection, so this first makes sure that there was a
        // warning at all.
        Assert.NotEmpty(f.Messages(LogType.Warning));
        Assert.All(f.Messages(LogType.Warning), m => Assert.Contains($"no activation named \"{missing}\"", m));
    }
}

/// <summary>
/// Compares the activation names in the built-in playlist definitions with the rows marked as
/// finished in the catalogue file, so a misspelt or unfinished name shows up here.
/// </summary>
public class IncludedPlaylistContentTests
{
    /// <summary>
    /// Every activation named by the included playlists is a finished entry of the published
    /// catalogue, so none of them is dropped at start-up. Checked against the repository's
    /// "content/QRV/uploads/Activations.csv" when the checkout has it.
    /// </summary>
    [Fact]
    public void Included_playlists_name_finished_entries_of_the_published_catalogue()
    {
        // The search climbs from the folder of the test binaries to the one that holds the
        // solution file, and ends with null if it reaches the root without finding it.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Sonavera.slnx"))) dir = dir.Parent;
        var csv = dir is null ? null : Path.Combine(dir.FullName, "content", "QRV", "uploads", "Activations.csv");
        // Without the file the test ends as passed, so a pass alone does not prove that the names
        // were compared.
        if (csv is null || !File.Exists(csv)) return;

        var lines = File.ReadAllLines(csv);
        var header = lines[0].Split(',');
        // The columns are found by their header names, so their order in the file may change.
        int name = Array.IndexOf(header, "Name"), done = Array.IndexOf(header, "frequencyDone");
        // A comma splits only when an even number of quotes follows it on the line, which means it
        // stands outside quotes. In a,"b,c",d the inner comma has one quote after it and stays,
        // giving three cells.
        var split = new System.Text.RegularExpressions.Regex(",(?=(?:[^\"]*\"[^\"]*\")*[^\"]*$)");
        // Quotes are removed after the split, so that cells compare equal to plain names. Rows
        // with fewer cells than the header are passed over, and the comparison is exact, including
        // case.
        var finished = lines.Skip(1).Select(l => split.Split(l).Select(c => c.Replace("\"", "")).ToArray())
            .Where(c => c.Length >= header.Length && c[done] == "x").Select(c => c[name]).ToHashSet(StringComparer.Ordinal);

        var unknown = IncludedPlaylists.All.SelectMany(d => d.Entries).Select(e => e.Activation)
            .Where(n => !finished.Contains(n)).Distinct().ToArray();
        // The names are gathered first, so one failure lists all the unknown ones and not just the
        // first.
        Assert.True(unknown.Length == 0, "not finished entries of the catalogue: " + string.Join(", ", unknown));
    }
}

/*
 * Runs each owner of a published file through fetch, save and load against a local content server,
 * then checks the saved copy, the loaded text, its source path and the log. Theories take an
 * OwnerCase, whose Create delegate adds the component and hands back a Watch that reads its
 * fields, and Run drives frames until the fetch is done. Rig clears the shared site, so a test
 * must call it before it publishes anything. The site is shared by the class, while xunit makes a
 * new instance, with its own list of rigs to dispose, for each test.
 */
using Sonavera.Engine;
using Sonavera.Tests.Support;

namespace Sonavera.Tests.Remote;

/// <summary>
/// The fetch, save and load routine of every owner of a published file, against the real content
/// server on 127.0.0.1: what is requested, what is saved under which name, what the owner loads,
/// the log lines, and the one-second wait before the load.
/// </summary>
public sealed class RemoteFileTests(ContentSite site) : IClassFixture<ContentSite>, IDisposable
{
    /// <summary>
    /// Holds getters instead of values because the owner's fields change while frames run; a value
    /// taken at creation would miss the later load.
    /// </summary>
    public sealed record Watch(Func<RemoteFileFetch?> Fetch, Func<string?> Loaded, Func<string?> From);

    /// <summary>
    /// Requested serves as the name asked of the server, the name of the saved copy and the key
    /// into Samples.Good, so the three must agree. Null log lines mark an owner that writes none.
    /// </summary>
    public sealed record OwnerCase(string Label, string Requested, string? StartLog, string? SuccessLog, Func<SceneObject, Watch> Create)
    {
        /// <summary>
        /// Derived from StartLog: an owner without a start line is expected to write no failure
        /// line either, so the pyramid case expects a count of 0 and the others 1.
        /// </summary>
        public bool LogsFailure => StartLog != null;
        /// <summary>
        /// Gives xunit a short label to show for the case in place of the record's full member
        /// list.
        /// </summary>
        public override string ToString() => Label;
    }

    /// <summary>
    /// The beta flag is set in the AddComponent callback because the fetch starts on creation;
    /// setting it on the returned component would come too late to choose the file.
    /// </summary>
    static Watch Messages(SceneObject o, bool beta)
    {
        var m = o.AddComponent<NotificationManager>(x => x._useBetaMessages = beta);
        return new(() => m._lastFetch, () => m._loadedText, () => m._loadedFrom);
    }

    static Watch Wisdom(SceneObject o, bool beta)
    {
        var w = o.AddComponent<WisdomKeepersDatabase>(x => x._useBetaMessages = beta);
        return new(() => w._lastFetch, () => w._loadedText, () => w._loadedFrom);
    }

    /// <summary>
    /// This owner starts its fetch on the first frame, so _lastFetch may still be null here and is
    /// read through the getter later.
    /// </summary>
    static Watch Versions(SceneObject o)
    {
        var v = o.AddComponent<VersionManager>();
        return new(() => v._lastFetch, () => v._loadedText, () => v._loadedFrom);
    }

    static Watch Pyramids(SceneObject o)
    {
        var p = o.AddComponent<PyramidDataLoader>();
        return new(() => p._lastFetch, () => p._loadedText, () => p._loadedFrom);
    }

    public static TheoryData<OwnerCase> Owners() => new()
    {
        new("messages", "Messages.tsv", "attempting to download and update data", "Download Successful, Updating Messages Messages", o => Messages(o, false)),
        new("beta messages", "MessagesBeta.tsv", "attempting to download and update data", "Download Successful, Updating Messages MessagesBeta", o => Messages(o, true)),
        new("wisdom posts", "Wisdom.tsv", "attempting to download and update Wisdom Keeper data", "Download Successful, Updating Wisdom Keeper Messages Wisdom", o => Wisdom(o, false)),
        new("beta wisdom posts", "WisdomBeta.tsv", "attempting to download and update Wisdom Keeper data", "Download Successful, Updating Wisdom Keeper Messages WisdomBeta", o => Wisdom(o, true)),
        new("versions (on the first frame)", "Versions.csv", "attempting to download and update version data", "Download Successful, Updating Messages Versions", Versions),
        new("pyramid sites (no log lines)", "VRN.kml", null, null, Pyramids),
    };

    /// <summary>
    /// Pairs each owner with both ways of failing, so the six owners give twelve cases.
    /// </summary>
    public static TheoryData<OwnerCase, bool> OwnersWhenDown()
    {
        var data = new TheoryData<OwnerCase, bool>();
        foreach (OwnerCase c in Owners())
        {
            data.Add(c, false);   // the server answers 404
            data.Add(c, true);    // nothing listens
        }
        return data;
    }

    readonly List<RemoteRig> _rigs = new();

    /// <summary>
    /// A null baseUrl selects the shared content site. The reset drops what an earlier test
    /// published, so with nothing published afterwards a request gets a 404.
    /// </summary>
    RemoteRig Rig(string? baseUrl = null, params string[] settings)
    {
        site.Reset();
        var rig = new RemoteRig(baseUrl ?? site.BaseUrl, settings);
        _rigs.Add(rig);
        return rig;
    }

    public void Dispose()
    {
        foreach (var r in _rigs) r.Dispose();
    }

    /// <summary>Creates the owner (its fetch starts on creation, or on the first frame) and runs it to the end.</summary>
    static Watch Run(RemoteRig rig, OwnerCase c)
    {
        var watch = c.Create(new SceneObject(c.Label));
        // One frame must pass before Fetch() is read: the versions owner has no fetch until then,
        // and RunUntilDone asserts that it is given one.
        rig.F.Host.RunFrame();
        rig.RunUntilDone(watch.Fetch());
        return watch;
    }

    [Theory]
    [MemberData(nameof(Owners))]
    public void A_download_replaces_the_saved_copy_and_the_owner_loads_it(OwnerCase c)
    {
        var rig = Rig();
        rig.Save(c.Requested, "old copy\n");
        // Published with CRLF line ends, so "a\nb\n" goes out as "a\r\nb\r\n". Saving or loading
        // that normalised line ends would fail the exact comparisons below.
        var published = Samples.Good[c.Requested].Replace("\n", "\r\n");
        site.Publish(c.Requested, published);

        var watch = Run(rig, c);

        Assert.Equal(published, rig.Saved(c.Requested));
        Assert.Equal(published, watch.Loaded());
        Assert.Equal(rig.SavedPath(c.Requested), watch.From());
        Assert.Contains(site.RequestLines(), l => l.StartsWith($"GET /site/QRV/uploads/{c.Requested} -> 200", StringComparison.Ordinal));
        // The new copy is written under a ".tmp" name first; none may remain once the download has
        // succeeded.
        Assert.False(File.Exists(rig.SavedPath(c.Requested) + ".tmp"));

        var lines = rig.Messages();
        if (c.StartLog != null)
        {
            // IndexOf gives -1 for a missing line, so the one condition covers both presence and
            // order: start 2 with success -1 fails, as does start -1 with success 4.
            int start = Array.IndexOf(lines, c.StartLog), success = Array.IndexOf(lines, c.SuccessLog);
            Assert.True(start >= 0 && success > start, $"start line at {start}, success line at {success}");
        }
        Assert.DoesNotContain(RemoteFile.FailureLog, lines);
    }

    [Theory]
    [MemberData(nameof(OwnersWhenDown))]
    public void When_the_download_fails_the_earlier_copy_is_loaded(OwnerCase c, bool refused)
    {
        // Without a refusing address the rig uses the site that was just reset, which has no such
        // file to serve.
        var rig = Rig(refused ? FaultServer.RefusingBaseUrl() : null);
        rig.Save(c.Requested, "saved by an earlier run\n");

        var watch = Run(rig, c);

        Assert.Equal("saved by an earlier run\n", rig.Saved(c.Requested));
        Assert.Equal("saved by an earlier run\n", watch.Loaded());
        Assert.False(watch.Fetch()!.succeeded);
        var lines = rig.Messages();
        // Counts the line instead of only looking for it, so a failure reported twice fails too.
        Assert.Equal(c.LogsFailure ? 1 : 0, lines.Count(l => l == RemoteFile.FailureLog));
        if (c.SuccessLog != null) Assert.DoesNotContain(c.SuccessLog, lines);
    }

    [Theory]
    [MemberData(nameof(Owners))]
    public void On_a_first_start_offline_the_packaged_copy_is_read_and_nothing_is_saved(OwnerCase c)
    {
        // Nothing is saved beforehand, which leaves the packaged copy as the only source. It is
        // read from its own path, and the data folder must stay without a copy.
        var rig = Rig(FaultServer.RefusingBaseUrl());
        var packaged = Path.Combine(FlowFixture.PackagedAssets, "offline", c.Requested);

        var watch = Run(rig, c);

        if (File.Exists(packaged))
        {
            Assert.Equal(File.ReadAllText(packaged), watch.Loaded());
            Assert.Equal(packaged, watch.From());
        }
        else Assert.Null(watch.Loaded());   // the beta files are not packaged
        Assert.Null(rig.Saved(c.Requested));
    }

    /// <summary>
    /// Covers success and failure, because the wait counts from the response time in both: with
    /// answered false nothing is published and the earlier copy is loaded.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_load_follows_the_answer_by_one_second(bool answered)
    {
        var rig = Rig();
        if (answered) site.Publish("Messages.tsv", Samples.Good["Messages.tsv"]);
        else rig.Save("Messages.tsv", "earlier\n");
        var owner = new SceneObject("Messages").AddComponent<NotificationManager>();
        // NaN stays in place if the callback never runs, so a load that was not announced cannot
        // pass as one at time 0.
        double loadedAt = double.NaN;
        owner._messagesLoadedCallback.AddListener(() => loadedAt = Time.timeAsDouble);

        rig.RunUntilDone(owner._lastFetch);

        var fetch = owner._lastFetch!;
        Assert.Equal(answered, fetch.succeeded);
        Assert.Equal(fetch.loadTime, loadedAt);
        double wait = loadedAt - fetch.responseTime;
        // Engine time moves in whole steps, so the load comes on the first frame at or after one
        // second. With a step of 1/60 s the wait may reach about 1.0167 s; the last term absorbs
        // rounding.
        Assert.InRange(wait, 1.0, 1.0 + rig.F.Host.Step + 1e-6);
    }

    [Fact]
    public void With_the_beta_setting_a_missing_beta_file_loads_the_saved_beta_copy_not_the_normal_one()
    {
        var rig = Rig();
        rig.Save("Messages.tsv", "normal\n");
        rig.Save("MessagesBeta.tsv", "beta\n");
        // Only the normal file is published, so the beta request fails while a newer normal file
        // is there to be picked up by mistake.
        site.Publish("Messages.tsv", "normal, newer\n");

        var watch = Run(rig, new OwnerCase("beta messages", "MessagesBeta.tsv", null, null, o => Messages(o, true)));

        Assert.Equal("beta\n", watch.Loaded());
        // The normal copy keeps its old text although the server has a newer one: the beta owner
        // does not fetch under the normal name.
        Assert.Equal("normal\n", rig.Saved("Messages.tsv"));
    }

    [Fact]
    public void A_pyramid_loader_set_to_test_offline_keeps_and_reads_its_saved_copy()
    {
        var rig = Rig();
        rig.Save("VRN.kml", "<kml>saved</kml>\n");
        // The server is up and offers different text, so finding the saved text afterwards shows
        // that the published file was not taken.
        site.Publish("VRN.kml", "<kml>published</kml>\n");
        var loader = new SceneObject("Pyramids").AddComponent<PyramidDataLoader>(p => p.testOffline = true);

        rig.RunUntilDone(loader._lastFetch);

        Assert.Equal("<kml>saved</kml>\n", rig.Saved("VRN.kml"));
        Assert.Equal("<kml>saved</kml>\n", loader._loadedText);
        Assert.DoesNotContain(RemoteFile.FailureLog, rig.Messages());
    }

    [Fact]
    public void A_copy_that_cannot_be_written_counts_as_a_failed_download()
    {
        var rig = Rig();
        rig.Save("Wisdom.tsv", "earlier\n");
        site.Publish("Wisdom.tsv", Samples.Good["Wisdom.tsv"]);
        // Something in the way of the temporary file: the new copy cannot be written.
        Directory.CreateDirectory(rig.SavedPath("Wisdom.tsv.tmp"));
        var owner = new SceneObject("Wisdom").AddComponent<WisdomKeepersDatabase>();

        rig.RunUntilDone(owner._lastFetch);

        // The write fails at the temporary file, before the saved copy is touched, so the earlier
        // text is still there to load.
        Assert.Equal("earlier\n", rig.Saved("Wisdom.tsv"));
        Assert.Equal("earlier\n", owner._loadedText);
        // Two lines are expected: this one names the file, and the general failure line follows
        // from treating the case as a failed download.
        Assert.Contains(rig.Messages(), l => l.StartsWith("Wisdom.tsv could not be saved", StringComparison.Ordinal));
        Assert.Contains(RemoteFile.FailureLog, rig.Messages());
    }
}

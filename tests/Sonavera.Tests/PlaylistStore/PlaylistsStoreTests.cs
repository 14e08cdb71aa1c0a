/*
 * Exercises the Playlists store end to end: loading at start-up, saving, setting bad files aside,
 * and surviving failed or interrupted saves. Each test uses a StoreFixture with its own temporary
 * folder; Start creates the store and runs its first frame, and Restart repeats this on the same
 * folder, as a new run of the app would. Checks go through the static Playlists methods for what
 * is in memory, through DeserializeSimple for what is on disk, and through the captured log.
 * Changes made by a test must be on disk before Restart, since the new store starts from the files
 * alone.
 */
using halvek.Activations;
using Sonavera.Engine;

namespace Sonavera.Tests.PlaylistStore;

public class PlaylistsStoreTests
{
    static PlaylistSO Asset(string name, bool voice, params (string activation, float seconds)[] entries)
        => PlaylistScreens.ScreensFixture.Included(name, voice, entries);

    static PlaylistSO Named(string name)
    {
        var asset = PlaylistSO.CreatePlaylist();
        asset._playlistName = name;
        return asset;
    }

    /// <summary>
    /// Passes if the expected messages occur in this order, with others allowed between them: "a",
    /// "x", "b" satisfies "a", "b". Each must match a whole message exactly.
    /// </summary>
    static void AssertInOrder(string[] messages, params string[] expected)
    {
        int at = 0;
        foreach (var m in messages)
            if (at < expected.Length && m == expected[at]) at++;
        // The failure text is built even when the check passes, so the index is guarded for the
        // case where at has reached the end of expected.
        Assert.True(at == expected.Length, $"missing \"{(at < expected.Length ? expected[at] : "")}\" in order among:\n{string.Join("\n", messages)}");
    }

    static string[] Corrupt(StoreFixture f) =>
        Directory.GetFiles(f.Folder, Playlists.UserPlaylistFile + ".corrupt-*").Select(Path.GetFileName).ToArray()!;

    [Fact]
    public void First_start_without_a_file_logs_the_path_and_starts_with_the_included_playlists_only()
    {
        using var f = new StoreFixture();
        f.Start(p => p._playlistSOs = new[] { Asset("Evening", true, ("Calm", 300)), Asset("Morning", false) });

        // The texts are compared letter by letter, including their spelling, so rewording a log
        // message in the store breaks this test.
        AssertInOrder(f.Messages(LogType.Log),
            "loading user playlists",
            "Attempting to Desierialize Playlists:" + f.UserFile,
            f.UserFile + " doesn't exist");
        Assert.Empty(Playlists.GetUserPlaylists());
        // An absent file must still leave an empty list rather than null, and the checks below
        // make sure that merely starting creates no file.
        Assert.NotNull(f.Store._userPlaylists);
        Assert.Equal(new[] { "Evening", "Morning" }, Playlists.GetIncludedPlaylists().Select(p => p._name));
        Assert.True(Playlists.GetIncludedPlaylists()[0]._useOrlaVoice);
        Assert.False(File.Exists(f.UserFile));
        Assert.Empty(f.Messages(LogType.Error));
    }

    [Fact]
    public void User_playlists_are_saved_at_once_and_come_back_on_the_next_start()
    {
        using var f = new StoreFixture();
        f.Start();
        Playlists.AddUserPlaylist(Named(""));
        Playlists.AddUserPlaylist(Named("Calm"));
        Playlists.AddUserPlaylist(Named("Calm"));
        Assert.True(File.Exists(f.UserFile));

        // An activation added from the playlist popup: appended with its time, then saved.
        var catalogueRecord = PlaylistGraphs.Activation("Heart Coherence", 0.5f);
        Playlists.GetUserPlaylists()[1].AddActivation(catalogueRecord, 333);
        f.Store.SaveUserPlaylists();
        // Changes the record after the save. The file must hold the values from the time of
        // saving, so the old name is expected after the restart.
        catalogueRecord.Name = "renamed in a later catalogue";

        f.Restart();

        // Restart clears the captured log, so these messages come from the second run.
        AssertInOrder(f.Messages(LogType.Log), "loading file at " + f.UserFile, " we have 3 playlists");
        var user = Playlists.GetUserPlaylists();
        Assert.Equal(new[] { "", "Calm", "Calm" }, user.Select(p => p._name));
        Assert.All(user, p => Assert.False(p._useOrlaVoice));
        Assert.Empty(user[0]._activationPlaylistDatas);
        var entry = Assert.Single(user[1]._activationPlaylistDatas);
        Assert.Equal(333f, entry._time);
        Assert.Equal("Heart Coherence", entry._activationData.Name);
        Assert.Equal(0.5f, entry._activationData.VolumeAdjustment);
        // A successful save must leave no temporary file behind.
        Assert.Empty(Directory.GetFiles(f.Folder, "*.tmp"));
    }

    [Fact]
    public void Adding_a_user_playlist_before_start_up_keeps_the_playlists_in_the_file()
    {
        using var f = new StoreFixture();
        f.Start();
        Playlists.AddUserPlaylist(Named("first"));
        Playlists.AddUserPlaylist(Named("second"));
        f.Rt.Dispose();

        using var g = new StoreFixture();
        File.Copy(f.UserFile, g.UserFile);
        // Built by hand because StoreFixture.Start would also run the first frame. The playlists
        // are still null at this point, which the next line confirms.
        var store = new SceneObject("Playlists").AddComponent<Playlists>(p => p._dataFolder = g.Folder);
        Assert.Null(store._userPlaylists);
        // The add has to load the existing file first; saving a list with just "third" would wipe
        // out the other two. The frame that follows must then neither drop the new playlist nor
        // load the old ones twice.
        Playlists.AddUserPlaylist(Named("third"));
        g.Host.RunFrame();

        Assert.Equal(new[] { "first", "second", "third" }, Playlists.GetUserPlaylists().Select(p => p._name));
        Assert.Equal(new[] { "first", "second", "third" }, store.DeserializeSimple(Playlists.UserPlaylistFile).Select(p => p._name));
    }

    /// <summary>
    /// Covers both content that was never in the format and a valid file cut short, down to a
    /// single missing byte.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFiles()
    {
        var valid = new MemoryStream();
        PlaylistFileWriter.Write(valid, PlaylistGraphs.Many(5, 5));
        var bytes = valid.ToArray();
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "not a playlist file", "these are not playlists\n"u8.ToArray() },
            { "half written", bytes[..(bytes.Length / 2)] },
            { "last byte missing", bytes[..^1] },
        };
    }

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_moved_aside_and_never_overwritten(string what, byte[] content)
    {
        using var f = new StoreFixture();
        File.WriteAllBytes(f.UserFile, content);
        // Set before the start because the set-aside file's name takes its stamp from this clock:
        // date, hyphen, then hours, minutes and seconds, so 11:57:00 ends as 115700.
        f.Rt.Clock.Set(new DateTimeOffset(2024, 1, 11, 11, 57, 0, TimeSpan.Zero));
        f.Start();

        Assert.Empty(Playlists.GetUserPlaylists());
        Assert.False(File.Exists(f.UserFile), what);
        Assert.Equal(new[] { "userPlaylistData.bin.corrupt-20240111-115700" }, Corrupt(f));
        var error = Assert.Single(f.Messages(LogType.Error));
        Assert.Contains(f.UserFile, error);
        Assert.Contains("corrupt-20240111-115700", error);

        // The next save writes a new file and leaves the set-aside one alone.
        Playlists.AddUserPlaylist(Named("new"));
        // The new file holds just the new playlist, as nothing was recovered from the bad one,
        // whose bytes must remain exactly as they were.
        Assert.Equal(new[] { "new" }, f.Store.DeserializeSimple(Playlists.UserPlaylistFile).Select(p => p._name));
        Assert.Equal(content, File.ReadAllBytes(Path.Combine(f.Folder, Corrupt(f)[0])));

        // A second bad file in the same second gets a name of its own.
        File.WriteAllBytes(f.UserFile, content);
        // Loads again on the same store while the clock still gives the same stamp. The name is
        // already taken, so the second file gets "-2" instead of replacing the first.
        f.Store.LoadUserPlaylists();
        // Directory.GetFiles promises no order, so the names are sorted before the comparison.
        Assert.Equal(new[] { "userPlaylistData.bin.corrupt-20240111-115700", "userPlaylistData.bin.corrupt-20240111-115700-2" },
            Corrupt(f).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_crash_during_a_save_leaves_the_previous_file()
    {
        using var f = new StoreFixture();
        f.Start();
        Playlists.AddUserPlaylist(Named("kept"));
        // A save that died half-way: only the temporary file beside the real one is damaged.
        File.WriteAllBytes(f.UserFile + ".tmp", File.ReadAllBytes(f.UserFile)[..40]);

        // The restart must read the real file and pay no attention to the damaged temporary one,
        // without logging an error. The next save then has to get past that leftover and clear it
        // away.
        f.Restart();
        Assert.Equal(new[] { "kept" }, Playlists.GetUserPlaylists().Select(p => p._name));
        Assert.Empty(f.Messages(LogType.Error));

        Playlists.AddUserPlaylist(Named("next"));
        Assert.False(File.Exists(f.UserFile + ".tmp"));
        Assert.Equal(new[] { "kept", "next" }, f.Store.DeserializeSimple(Playlists.UserPlaylistFile).Select(p => p._name));
    }

    [Fact]
    public void A_failed_save_is_logged_and_the_old_file_stays_intact()
    {
        using var f = new StoreFixture();
        f.Start();
        Playlists.AddUserPlaylist(Named("saved"));
        var before = File.ReadAllBytes(f.UserFile);
        // Something in the way of the temporary file makes the write fail.
        Directory.CreateDirectory(f.UserFile + ".tmp");
        // The file inside keeps the directory from being removed by a plain, non-recursive delete,
        // so the obstacle holds for the whole save.
        File.WriteAllText(f.UserFile + ".tmp/blocker", "x");

        Playlists.AddUserPlaylist(Named("unsaved"));

        Assert.Contains(f.Messages(LogType.Error), m => m.StartsWith("Could not save playlists to " + f.UserFile));
        Assert.Equal(before, File.ReadAllBytes(f.UserFile));
        // A failed save does not undo the change in memory, which is why the later save, once the
        // way is clear, writes both playlists.
        Assert.Equal(new[] { "saved", "unsaved" }, Playlists.GetUserPlaylists().Select(p => p._name));

        Directory.Delete(f.UserFile + ".tmp", recursive: true);
        f.Store.SaveUserPlaylists();
        Assert.Equal(new[] { "saved", "unsaved" }, f.Store.DeserializeSimple(Playlists.UserPlaylistFile).Select(p => p._name));
    }

    [Fact]
    public void Key_S_writes_the_included_playlists_to_the_developer_file()
    {
        using var f = new StoreFixture();
        f.Start(p => p._playlistSOs = new[] { Asset("Evening", true, ("Calm", 300), ("Sleep", 600)), Asset("Morning", false) });
        // Changes "Morning" after the start, so the file must reflect the playlists as they are in
        // memory and not the assets they were made from.
        Playlists.AddActivationToPlaylist(PlaylistGraphs.Activation("Added"), 1);

        f.Host.Key(KeyCode.S);

        var saved = f.Store.DeserializeSimple(Playlists.DeveloperPlaylistFile);
        // The comparison includes list capacities and shared activations as well as the field
        // values.
        PlaylistGraphs.AssertSame(Playlists.GetIncludedPlaylists(), saved);
        Assert.False(File.Exists(f.UserFile));
    }

    [Fact]
    public void Activations_added_through_the_store_get_300_seconds_and_are_not_saved()
    {
        using var f = new StoreFixture();
        f.Start(p => p._playlistSOs = new[] { Asset("Evening", true, ("Calm", 120)) });
        Playlists.AddUserPlaylist(Named("mine"));
        // Taken after "mine" was added, which saved the file; the two adds below must leave these
        // bytes unchanged.
        var fileBefore = File.ReadAllBytes(f.UserFile);
        var a = PlaylistGraphs.Activation("A");

        Playlists.AddActivationToPlaylist(a, 0);
        Playlists.AddActivationToPlaylist(a, Playlists.GetUserPlaylists()[0]);
        // Index 1 is past the single included playlist. The call must log a warning and change
        // nothing, without throwing.
        Playlists.AddActivationToPlaylist(a, 1);   // no such included playlist

        // The entry from the asset keeps its own 120 seconds, and the one added through the store
        // gets 300.
        Assert.Equal(new[] { 120f, 300f }, Playlists.GetIncludedPlaylists()[0]._activationPlaylistDatas.Select(e => e._time));
        Assert.Same(a, Playlists.GetUserPlaylists()[0]._activationPlaylistDatas.Single()._activationData);
        Assert.Equal(300f, Playlists.GetUserPlaylists()[0]._activationPlaylistDatas.Single()._time);
        Assert.Single(f.Messages(LogType.Warning), m => m.Contains("no included playlist 1"));
        Assert.Equal(fileBefore, File.ReadAllBytes(f.UserFile));
        Assert.False(File.Exists(Path.Combine(f.Folder, Playlists.DeveloperPlaylistFile)));
    }
}

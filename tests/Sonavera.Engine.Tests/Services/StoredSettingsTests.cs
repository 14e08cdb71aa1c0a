/*
 * Checks the settings that outlive a run, both through StoredSettings, which works on the current
 * runtime, and through SettingsStore on a given file. A restart is played by ending one fixture
 * and starting another on the same folder, or by opening a second store on the same path. The rest
 * deals with trouble: a failed save, a broken file, a file that can't be read and single bad
 * entries. The rule behind these is that good data on disk is never lost, and that a problem is
 * logged.
 */
using Sonavera.Engine;

namespace Sonavera.Engine.Tests.Services;

public class StoredSettingsTests
{
    /// <summary>A runtime whose app data folder is <paramref name="dataDir"/>.</summary>
    static EngineFixture RunIn(string dataDir)
    {
        // The folders are replaced before the fixture is handed back, so the caller's first
        // settings call already uses dataDir.
        var f = new EngineFixture();
        f.Rt.SetService(new AppFolders(dataDir, dataDir, f.Rt.Logger));
        return f;
    }

    [Fact]
    public void Values_survive_a_restart_with_their_kinds()
    {
        using var tmp = new TempDir();
        using (var first = RunIn(tmp.Path))
        {
            StoredSettings.SetInt("LoginCount", 41);
            // A second set under the same key replaces the first, so 42 is expected after the
            // restart.
            StoredSettings.SetInt("LoginCount", 42);
            // A number too long for an int or a float, kept as text so that no digit is lost.
            StoredSettings.SetString("LastLoginTime", "-8585471234567890123");
            StoredSettings.SetString("quote \"key\" ü", "línea\nzwei\t\"x\"");
            // Compared for equality later, with no tolerance, so the written form must read back
            // to the very same float.
            StoredSettings.SetFloat("volume", 0.1f);
            StoredSettings.SetFloat("tiny", 1e-7f);
            // JSON has no number for NaN, so it must be stored in some other form and still come
            // back as a float.
            StoredSettings.SetFloat("nan", float.NaN);
            StoredSettings.SetInt("gone", 7);
            StoredSettings.DeleteKey("gone");
            Assert.True(StoredSettings.Save());
        }

        using var second = RunIn(tmp.Path);
        Assert.Equal(42, StoredSettings.GetInt("LoginCount"));
        Assert.Equal("-8585471234567890123", StoredSettings.GetString("LastLoginTime", "0"));
        Assert.Equal("línea\nzwei\t\"x\"", StoredSettings.GetString("quote \"key\" ü"));
        Assert.Equal(0.1f, StoredSettings.GetFloat("volume"));
        Assert.Equal(1e-7f, StoredSettings.GetFloat("tiny"));
        Assert.True(float.IsNaN(StoredSettings.GetFloat("nan")));
        Assert.False(StoredSettings.HasKey("gone"));
        // absent keys and keys of another kind give the default
        Assert.Equal("0", StoredSettings.GetString("NylaCounts", "0"));
        // A kind is not converted: the text gives the default for GetInt, and the int 42 gives 5
        // for GetFloat instead of 42.
        Assert.Equal(-1, StoredSettings.GetInt("LastLoginTime", -1));
        Assert.Equal(5f, StoredSettings.GetFloat("LoginCount", 5f));
        // Asking for an absent key or the wrong kind is normal use and must not log a warning.
        Assert.DoesNotContain(second.Logs, l => l.Type != LogType.Log);
    }

    [Fact]
    public void Unsaved_changes_are_saved_when_the_runtime_ends()
    {
        using var tmp = new TempDir();
        // There is no call to Save here; disposing the fixture at the end of the statement has to
        // write the value.
        using (RunIn(tmp.Path)) StoredSettings.SetInt("askToShowIntro", 1);
        using (RunIn(tmp.Path))
        {
            Assert.Equal(1, StoredSettings.GetInt("askToShowIntro"));
            // Emptying the store counts as a change too, and the next run shows that it reached
            // the disk.
            StoredSettings.DeleteAll();
        }
        using (RunIn(tmp.Path)) Assert.False(StoredSettings.HasKey("askToShowIntro"));
    }

    [Fact]
    public void A_save_that_fails_half_way_leaves_the_old_file_whole()
    {
        using var tmp = new TempDir();
        using var f = RunIn(tmp.Path);
        var store = SettingsStore.Current;
        store.SetInt("LoginCount", 1);
        Assert.True(store.Save());
        var before = File.ReadAllBytes(store.FilePath);

        // The temporary file cannot be written: a folder sits where it would go.
        store.SetInt("LoginCount", 2);
        store.SetString("extra", "new");
        Directory.CreateDirectory(store.TempPath);
        Assert.False(store.Save());

        Assert.Equal(before, File.ReadAllBytes(store.FilePath));
        // The store stays dirty after a failed save, which is what lets the later Save write the
        // change.
        Assert.True(store.IsDirty);
        Assert.Contains(f.Logs, l => l.Type == LogType.Error && l.Message.Contains("could not be saved") && l.Message.Contains(store.FilePath));
        Assert.Equal(2, store.GetInt("LoginCount"));   // memory keeps the change

        // Once the way is clear the pending change is written.
        Directory.Delete(store.TempPath);
        Assert.True(store.Save());
        // A new store on the same path reads from disk, so this can't be answered from the first
        // one's memory.
        Assert.Equal(2, new SettingsStore(store.FilePath).GetInt("LoginCount"));
        Assert.False(File.Exists(store.TempPath));
    }

    static byte[] Utf8(string s) => System.Text.Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Each row fails in its own way: no content, JSON cut short, valid JSON that is not an object,
    /// or bytes that are not valid UTF-8. "cut off" lacks just its last brace.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFiles() => new()
    {
        { "cut off", Utf8("{\"LoginCount\": {\"int\": 3}") },
        { "empty", Array.Empty<byte>() },
        { "an array", Utf8("[1, 2]") },
        { "null", Utf8("null") },
        { "not json", Utf8("\u0001\u0002 not json") },
        // Bytes that are not UTF-8 inside a text value and inside a key: the parser only finds them when the text is read.
        { "bad byte in a value", [.. Utf8("{\"name\": {\"text\": \"ab"), 0xC3, 0x28, .. Utf8("\"}}")] },
        { "bad byte in a key", [.. Utf8("{\"na"), 0xFF, .. Utf8("me\": {\"int\": 1}}")] },
        { "Latin-1 text", [.. Utf8("{\"city\": {\"text\": \"M"), 0xFC, .. Utf8("nchen\"}}")] },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_moved_aside_and_the_store_starts_empty(string what, byte[] content)
    {
        using var tmp = new TempDir();
        var path = tmp[SettingsStore.FileName];
        File.WriteAllBytes(path, content);
        // The plain .corrupt name is already taken, so the broken file must go to .1.corrupt and
        // the earlier one must keep its content.
        File.WriteAllText(path + ".corrupt", "an earlier broken file");
        using var f = new EngineFixture();

        var store = new SettingsStore(path, f.Rt.Logger);

        Assert.Empty(store.Keys);
        Assert.False(File.Exists(path), what);
        // Moved byte for byte, so whatever the user had can still be recovered by hand.
        Assert.Equal(content, File.ReadAllBytes(path + ".1.corrupt"));
        Assert.Equal("an earlier broken file", File.ReadAllText(path + ".corrupt"));
        Assert.Contains(f.Logs, l => l.Type == LogType.Error && l.Message.Contains("is broken") && l.Message.Contains(".1.corrupt"));

        // The path is free again after the move, so the empty store saves normally.
        store.SetInt("LoginCount", 1);
        Assert.True(store.Save());
        Assert.Equal(1, new SettingsStore(path).GetInt("LoginCount"));
    }

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_keeps_its_values()
    {
        using var tmp = new TempDir();
        var path = tmp[SettingsStore.FileName];
        // The first three bytes are the UTF-8 byte order mark, as some editors write it. It has to
        // be skipped and must not make the file count as broken.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Utf8("{\"LoginCount\": {\"int\": 7}, \"city\": {\"text\": \"München\"}}")]);
        using var f = new EngineFixture();

        var store = new SettingsStore(path, f.Rt.Logger);

        Assert.Equal(7, store.GetInt("LoginCount"));
        Assert.Equal("München", store.GetString("city"));
        Assert.True(File.Exists(path));
        Assert.DoesNotContain(f.Logs, l => l.Type != LogType.Log);
    }

    [Fact]
    public void A_file_that_cannot_be_read_for_a_while_is_kept_and_never_overwritten_in_that_run()
    {
        using var tmp = new TempDir();
        var path = tmp[SettingsStore.FileName];
        using (var before = new SettingsStore(path)) { before.SetInt("LoginCount", 9); Assert.True(before.Save()); }
        var good = File.ReadAllBytes(path);
        using var f = new EngineFixture();

        SettingsStore store;
        // Another process holds the file exclusively while the store starts.
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            store = new SettingsStore(path, f.Rt.Logger);

        Assert.Empty(store.Keys);
        Assert.Contains(f.Logs, l => l.Type == LogType.Error && l.Message.Contains("could not be read") && l.Message.Contains(path));
        store.SetInt("LoginCount", 1);
        // The store is empty because reading failed, so saving it would replace the good
        // LoginCount of 9. It refuses for the whole run, even though the file is free again by
        // now.
        Assert.False(store.Save());
        Assert.Equal(good, File.ReadAllBytes(path));
        // Unreadable is not the same as broken, so the file isn't moved aside.
        Assert.Empty(Directory.GetFiles(tmp.Path, "*.corrupt"));
        // Disposing with a change still pending must not write it either.
        store.Dispose();
        Assert.Equal(good, File.ReadAllBytes(path));

        // The next run reads it as it was.
        Assert.Equal(9, new SettingsStore(path).GetInt("LoginCount"));
    }

    [Fact]
    public void Entries_of_an_unknown_form_are_skipped_and_the_rest_kept()
    {
        using var tmp = new TempDir();
        var path = tmp[SettingsStore.FileName];
        // Three of the seven entries are good. The four skipped are a text under "int",
        // 9999999999, which is above the int limit of 2147483647, a bare number without a kind,
        // and an entry with two kinds.
        File.WriteAllText(path, """
            { "good": { "int": 1 },
              "text": { "text": "t" },
              "notInt": { "int": "x" },
              "tooBig": { "int": 9999999999 },
              "bare": 5,
              "twoKinds": { "int": 1, "text": "a" },
              "inf": { "float": "Infinity" } }
            """);
        using var f = new EngineFixture();

        var store = new SettingsStore(path, f.Rt.Logger);

        // The keys come back sorted and not in file order: "inf" is last in the file but stands
        // before "text" here.
        Assert.Equal(new[] { "good", "inf", "text" }, store.Keys);
        Assert.Equal(float.PositiveInfinity, store.GetFloat("inf"));
        Assert.Equal(4, f.Logs.Count(l => l.Type == LogType.Warning && l.Message.Contains("unknown form")));
        // Bad entries alone don't make the file broken, so it stays in place.
        Assert.True(File.Exists(path));
    }
}

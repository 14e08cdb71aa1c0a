using System.Text;
using halvek.Activations;
using Sonavera.Engine;

namespace Sonavera.Tests.PlaylistStore;

/// <summary>
/// A playlist file that cannot be read for a while, and one with a damaged byte: the first is
/// kept untouched, the second is set aside with what can be recovered from before the damage.
/// </summary>
public sealed class PlaylistDamageTests
{
    internal static Playlist Playlist(string name, params string[] activations)
    {
        var p = new Playlist(name);
        foreach (var a in activations) p.AddActivation(PlaylistGraphs.Activation(a), 120f);
        return p;
    }

    internal static byte[] FileOf(List<Playlist> playlists)
    {
        var ms = new MemoryStream();
        PlaylistFileWriter.Write(ms, playlists);
        return ms.ToArray();
    }

    static string[] SetAside(StoreFixture f) => Directory.GetFiles(f.Folder, Playlists.UserPlaylistFile + ".corrupt-*");

    [Fact]
    public void A_file_that_cannot_be_read_for_a_while_stays_where_it_is_and_is_not_overwritten_during_the_run()
    {
        using var f = new StoreFixture();
        var good = FileOf(new() { Playlist("Evening", "Calm"), Playlist("Morning", "Rise") });
        File.WriteAllBytes(f.UserFile, good);

        // Another process holds the file exclusively while the store starts.
        using (new FileStream(f.UserFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            f.Start();
        }

        Assert.Empty(Playlists.GetUserPlaylists());
        Assert.Empty(SetAside(f));
        Assert.Contains(f.Messages(LogType.Error), m => m.Contains(f.UserFile) && m.Contains("kept as it is"));

        Playlists.AddUserPlaylist(PlaylistSO.CreatePlaylist());
        Assert.Equal(good, File.ReadAllBytes(f.UserFile));
        Assert.Contains(f.Messages(LogType.Error), m => m.StartsWith("Playlists not saved: " + f.UserFile));

        // The next run reads it as it was.
        f.Restart();
        Assert.Equal(new[] { "Evening", "Morning" }, Playlists.GetUserPlaylists().Select(p => p._name));
    }

    [Theory]
    [InlineData("Third activation", new[] { "First", "Second" })]    // in the last playlist's record: the two before are whole
    [InlineData("Second activation", new[] { "First" })]
    [InlineData("First activation", new string[0])]                  // the first playlist's first activation: nothing before it is whole
    [InlineData("Second", new string[0])]                            // a playlist's name, stored before every entry
    public void One_bad_byte_in_a_string_sets_the_file_aside_and_keeps_the_playlists_stored_whole_before_it(string damagedText, string[] recovered)
    {
        using var f = new StoreFixture();
        var bytes = FileOf(new()
        {
            Playlist("First", "First activation", "Shared"),
            Playlist("Second", "Second activation"),
            Playlist("Third", "Third activation"),
        });
        int at = bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(damagedText));
        Assert.True(at > 0);
        bytes[at + 1] = 0xFF;   // not valid UTF-8; the string's length still holds
        File.WriteAllBytes(f.UserFile, bytes);

        f.Start();

        Assert.Equal(recovered, Playlists.GetUserPlaylists().Select(p => p._name));
        Assert.Single(SetAside(f));
        Assert.Equal(bytes, File.ReadAllBytes(SetAside(f)[0]));
        foreach (var p in Playlists.GetUserPlaylists())
            Assert.All(p._activationPlaylistDatas, e => Assert.Equal(120f, e._time));
        if (recovered.Length > 0)
        {
            // The recovered playlists are what the next save writes.
            Playlists.AddUserPlaylist(PlaylistSO.CreatePlaylist());
            Assert.Equal([.. recovered, ""], f.Store.DeserializeSimple(Playlists.UserPlaylistFile).Select(p => p._name));
        }
    }

    [Fact]
    public void Damage_that_cannot_be_located_recovers_nothing()
    {
        using var f = new StoreFixture();
        var bytes = FileOf(new() { Playlist("First", "A"), Playlist("Second", "B") });
        bytes[^8] = 0x63;   // an unknown record kind near the end
        File.WriteAllBytes(f.UserFile, bytes);

        f.Start();

        Assert.Empty(Playlists.GetUserPlaylists());
        Assert.Single(SetAside(f));
    }

    [Fact]
    public void An_error_line_names_the_object_by_its_number_in_the_file()
    {
        using var f = new StoreFixture();
        // A valid object graph of the wrong kind: a list of texts.
#pragma warning disable SYSLIB0011
        var ms = new MemoryStream();
        new System.Runtime.Serialization.Formatters.Binary.BinaryFormatter().Serialize(ms, new List<string> { "a", "b" });
#pragma warning restore SYSLIB0011
        File.WriteAllBytes(f.UserFile, ms.ToArray());

        f.Start();

        var error = Assert.Single(f.Messages(LogType.Error));
        Assert.Contains("object 1 is a System.Collections.Generic.List", error);
        Assert.DoesNotContain("SerializationRecordId", error);
    }
}

/*
 * Checks that PlaylistFileReader gives the same two playlists however the bytes of the file are
 * laid out, and that it refuses input it must not accept. NrbfFixtures.Build turns an Arrangement
 * into file bytes, and the theory feeds each one to the reader and compares the result with one
 * fixed expectation. The remaining tests cover a root of another class, null items inside a list's
 * size, and a tiny file that claims a huge array. Null items are dropped and reported through the
 * skipped count, while the bad root and the huge claim must throw.
 */
using halvek.Activations;
using static Sonavera.Tests.PlaylistStore.NrbfFixtures;

namespace Sonavera.Tests.PlaylistStore;

public class PlaylistFileArrangementTests
{
    public static TheoryData<Arrangement> Arrangements()
    {
        var data = new TheoryData<Arrangement>();
        foreach (bool typed in new[] { true, false })
        foreach (bool inline in new[] { false, true })
        foreach (bool objectArray in new[] { false, true })
            data.Add(new Arrangement(typed, inline, objectArray));
        // The run lengths sit around the one-byte limit: 255 is the largest count a single byte
        // can hold and 300 needs a wider field. Zero leaves no spare slots at all.
        foreach (int run in new[] { 0, 1, 2, 255, 300 })
        {
            data.Add(new Arrangement(NullRun: run));
            data.Add(new Arrangement(Typed: false, Inline: true, NullRun: run));
        }
        data.Add(new Arrangement(NullRun: 2, NullStyle: Nulls.AlwaysObjectNullMultiple));
        data.Add(new Arrangement(NullRun: 3, NullStyle: Nulls.OneObjectNullEach));
        data.Add(new Arrangement(Typed: false, NullRun: 256, NullStyle: Nulls.OneObjectNullEach));
        return data;
    }

    [Theory]
    [MemberData(nameof(Arrangements))]
    public void Reads_the_same_playlists_from_every_arrangement(Arrangement arrangement)
    {
        var playlists = PlaylistFileReader.Read(Build(arrangement), out int skipped);

        Assert.Equal(0, skipped);
        Assert.Equal(2, playlists.Count);
        // The null run belongs to the item array but not to the list's size, so a run of 300 must
        // give Count 2 and Capacity 302.
        Assert.Equal(2 + arrangement.NullRun, playlists.Capacity);

        var calm = playlists[0];
        Assert.Equal("Calm", calm._name);
        Assert.True(calm._useOrlaVoice);
        Assert.Equal(new[] { 300f, 120f }, calm._activationPlaylistDatas.Select(e => e._time));
        var activation = calm._activationPlaylistDatas[0]._activationData;
        // Both entries must point at one object; a reader that built a copy for each reference
        // would pass the field checks below and fail here.
        Assert.Same(activation, calm._activationPlaylistDatas[1]._activationData);
        PlaylistGraphs.AssertSameFields(new ActivationData
        {
            Name = "Heart Coherence", MainGroup = "Ruby", SubGroup = "None", Type = "Frequency",
            Audio = "Heart Coherence", Scene = "BasicFrequencyVisualization", Text = "A slow breath.",
            frequencyDone = "x", Volume = "0.5", VolumeAdjustment = 0.5f,
        }, activation);

        var empty = playlists[1];
        Assert.Equal("", empty._name);
        Assert.False(empty._useOrlaVoice);
        Assert.Empty(empty._activationPlaylistDatas);
    }

    [Fact]
    public void A_file_whose_root_is_not_a_list_of_playlists_is_rejected()
    {
        // A valid graph of the format, but the root is a list of another class.
        var bytes = Build(new Arrangement());
        var text = System.Text.Encoding.Latin1.GetString(bytes);
        // Both class names have eight letters, so the length stored before the string still holds
        // and only the class differs. Latin-1 maps each byte to one character and back, which
        // leaves the other bytes untouched.
        var swapped = text.Replace("List`1[[halvek.Activations.Playlist,", "List`1[[halvek.Activations.Songlist,");
        var ex = Assert.ThrowsAny<Exception>(() => PlaylistFileReader.Read(System.Text.Encoding.Latin1.GetBytes(swapped), out _));
        Assert.Contains("not a list of playlists", ex.Message);
    }

    [Fact]
    public void Null_playlists_and_entries_inside_the_size_are_left_out_and_counted()
    {
        var list = new List<Playlist> { new("a"), null!, new("b") };
        list[0]._activationPlaylistDatas.Add(null!);
        list[0].AddActivation(PlaylistGraphs.Activation("x"), 30);
        list[2]._activationPlaylistDatas.Add(new ActivationPlaylistData(null!, 5));
        var ms = new MemoryStream();
        PlaylistFileWriter.Write(ms, list);

        var read = PlaylistFileReader.Read(ms.ToArray(), out int skipped);

        // One null playlist, one null entry in "a" and one entry without an activation in "b" make
        // three.
        Assert.Equal(3, skipped);
        Assert.Equal(new[] { "a", "b" }, read.Select(p => p._name));
        Assert.Equal("x", Assert.Single(read[0]._activationPlaylistDatas)._activationData.Name);
        Assert.Empty(read[1]._activationPlaylistDatas);
    }

    [Fact]
    public void A_few_bytes_claiming_a_huge_item_array_are_rejected_without_allocating_it()
    {
        // Two playlists followed by a run of a billion nulls: 5 bytes that claim 8 GB of items.
        var bytes = Build(new Arrangement(NullRun: 1_000_000_000, NullStyle: Nulls.AlwaysObjectNullMultiple));
        Assert.True(bytes.Length < 2000);
        var ex = Assert.ThrowsAny<Exception>(() => PlaylistFileReader.Read(bytes, out _));
        // ThrowsAny accepts any exception type, so the message is what tells a refusal by size
        // from a failed allocation.
        Assert.Contains("too large", ex.Message);
    }
}

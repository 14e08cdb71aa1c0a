/*
 * Holds the playlist writer and reader to the format of the standard BinaryFormatter, which serves
 * as the reference in both directions. Ours and Standard serialize a graph from PlaylistGraphs,
 * and the theories run once for each named graph, comparing bytes and then reading them back with
 * both readers. Further tests pin the class and library names in the file and feed the reader cut
 * and damaged bytes. Those must end in an exception or, for damage, possibly in a decoded list.
 */
#pragma warning disable SYSLIB0011 // the standard serializer, used here only as a reference
using System.Runtime.Serialization.Formatters.Binary;
using halvek.Activations;

namespace Sonavera.Tests.PlaylistStore;

public class PlaylistFileFormatTests
{
    static byte[] Ours(List<Playlist> graph)
    {
        var ms = new MemoryStream();
        PlaylistFileWriter.Write(ms, graph);
        return ms.ToArray();
    }

    static byte[] Standard(List<Playlist> graph)
    {
        var ms = new MemoryStream();
        new BinaryFormatter().Serialize(ms, graph);
        return ms.ToArray();
    }

    public static TheoryData<string> Graphs => PlaylistGraphs.Names;

    [Theory]
    [MemberData(nameof(Graphs))]
    public void Writes_the_bytes_the_standard_serializer_writes(string graph)
    {
        // Get builds a new graph on each call, so the two writers share no objects, yet both
        // graphs have the same contents and the same internal sharing.
        var ours = Ours(PlaylistGraphs.Get(graph));
        var standard = Standard(PlaylistGraphs.Get(graph));
        // The search covers the common length, so -1 means the shorter output is a prefix of the
        // longer one, or that they are equal: 10 and 12 bytes with the same first 10 give -1.
        int diff = Enumerable.Range(0, Math.Min(ours.Length, standard.Length)).FirstOrDefault(i => ours[i] != standard[i], -1);
        Assert.True(ours.AsSpan().SequenceEqual(standard),
            $"ours {ours.Length} bytes, standard {standard.Length} bytes, first difference at {diff}");
    }

    [Theory]
    [MemberData(nameof(Graphs))]
    public void Round_trips_through_our_reader_and_the_standard_reader(string graph)
    {
        var original = PlaylistGraphs.Get(graph);
        var bytes = Ours(original);

        var read = PlaylistFileReader.Read(bytes, out int skipped);
        Assert.Equal(0, skipped);
        PlaylistGraphs.AssertSame(original, read);
        // Reading keeps the recorded capacity and modification counter, so a file read and written
        // again without changes comes out the same.
        Assert.Equal(bytes, Ours(read));

        var standard = (List<Playlist>)new BinaryFormatter().Deserialize(new MemoryStream(bytes));
        PlaylistGraphs.AssertSame(original, standard);
    }

    /// <summary>
    /// The graph refers to the shared activation from three entries. Its Audio text has an
    /// underscore in place of the space, so a search for "Heart Coherence" can match only the Name.
    /// </summary>
    [Fact]
    public void Records_the_class_names_and_library_of_the_file_layout()
    {
        var text = System.Text.Encoding.UTF8.GetString(Ours(PlaylistGraphs.Get("an activation shared by two entries")));
        string library = typeof(Playlist).Assembly.FullName!;
        // The assembly's full name goes into the file as text, so changing the assembly's name or
        // version changes what is written; this line makes such a change visible.
        Assert.Equal("Sonavera, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null", library);
        Assert.Contains("System.Collections.Generic.List`1[[halvek.Activations.Playlist, " + library + "]]", text);
        Assert.Contains("System.Collections.Generic.List`1[[halvek.Activations.ActivationPlaylistData, " + library + "]]", text);
        Assert.Contains("halvek.Activations.Playlist[]", text);
        // The prefix 0x0E is 14, the length of "ActivationData". A name with a namespace would be
        // longer and would not have this byte directly before the class name.
        Assert.Contains("\u000EActivationData", text);  // the bare class name, length-prefixed
        // The shared activation is stored once.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(text, "Heart Coherence"));
    }

    [Fact]
    public void Every_truncation_of_a_file_is_rejected()
    {
        var bytes = Ours(PlaylistGraphs.Get("an activation shared by two entries"));
        // Runs from the empty file up to one byte short of the whole, so the complete file is not
        // among the cuts.
        for (int length = 0; length < bytes.Length; length++)
        {
            var cut = bytes.AsSpan(0, length).ToArray();
            Assert.ThrowsAny<Exception>(() => PlaylistFileReader.Read(cut, out _));
        }
    }

    [Fact]
    public void Damaged_files_are_rejected_or_read_but_never_hang_or_crash()
    {
        // Flip bytes of valid files (typed and untyped arrangements) and check that each one
        // either decodes to playlists or throws an ordinary exception.
        var sources = new[] { Ours(PlaylistGraphs.Get("an activation shared by two entries")), NrbfFixtures.Build(new NrbfFixtures.Arrangement(Typed: false, Inline: true)) };
        // The fixed seed repeats the same damage on each run, so a failure can be reproduced.
        var random = new Random(1234);
        int read = 0, rejected = 0;
        foreach (var source in sources)
        {
            for (int i = 0; i < 1500; i++)
            {
                var bytes = (byte[])source.Clone();
                // Replaces one to three bytes, since the upper bound of Next is exclusive. A
                // position can come up twice or receive the value it already had, so some inputs
                // stay valid.
                for (int k = random.Next(1, 4); k > 0; k--) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                // The two excluded exceptions pass through the filter and fail the test, because
                // they would mean that damaged input drove the reader into exhausting memory or
                // stack.
                try { PlaylistFileReader.Read(bytes, out _); read++; }
                catch (Exception ex) when (ex is not (OutOfMemoryException or InsufficientExecutionStackException)) { rejected++; }
            }
        }
        // Both outcomes must occur among the 3000 inputs; otherwise the loop would be testing just
        // one of the two paths.
        Assert.True(read > 0 && rejected > 0, $"read {read}, rejected {rejected}");
    }
}

/*
 * Supplies named playlist graphs to the format tests and compares graphs after a round trip. Cases
 * maps each name to a delegate that builds its graph with Activation, Make, WithCapacity or Many;
 * Names feeds the keys to theories and Get runs one delegate. A case added to the table is
 * therefore picked up by each theory that uses Names. AssertSame walks two graphs in step and
 * hands each pair of activations to AssertSameFields.
 */
using halvek.Activations;

namespace Sonavera.Tests.PlaylistStore;

/// <summary>Playlist graphs that exercise the file layout, and a deep comparison of two graphs.</summary>
public static class PlaylistGraphs
{
    /// <summary>
    /// Volume is the text form of VolumeAdjustment: 1 gives an empty string and 0.5 gives "0.5".
    /// The invariant culture keeps the decimal point the same on machines that use a comma.
    /// </summary>
    public static ActivationData Activation(string name, float volume = 1f) => new()
    {
        Name = name,
        MainGroup = "Ruby",
        SubGroup = "None",
        Type = "Frequency",
        Audio = name.Replace(' ', '_'),
        Scene = "BasicFrequencyVisualization",
        frequencyDone = "x",
        Volume = volume == 1f ? "" : volume.ToString(System.Globalization.CultureInfo.InvariantCulture),
        VolumeAdjustment = volume,
    };

    /// <summary>
    /// AddRange does not grow a list that has room, so the capacity stays exactly as given as long
    /// as it is at least the number of playlists. Capacity 258 with three playlists leaves 255
    /// empty slots.
    /// </summary>
    static List<Playlist> WithCapacity(int capacity, params Playlist[] playlists)
    {
        var list = new List<Playlist>(capacity);
        list.AddRange(playlists);
        return list;
    }

    static Playlist Make(string name, params (ActivationData a, float t)[] entries)
    {
        var p = new Playlist(name);
        foreach (var (a, t) in entries) p.AddActivation(a, t);
        return p;
    }

    /// <summary>
    /// Values are delegates, so each Get returns a new graph that a test may change without
    /// affecting others. Some tests ask for a case by its literal key, and renaming that key makes
    /// their lookup throw.
    /// </summary>
    static readonly Dictionary<string, Func<List<Playlist>>> Cases = new()
    {
        ["no playlists"] = () => new List<Playlist>(),
        ["empty and repeated names"] = () =>
        {
            // The first two share one string object (written once), the third is an equal copy.
            string calm = "Calm";
            // A second literal "Calm" would be the same interned object, so the equal but separate
            // string is built from a span.
            var list = new List<Playlist> { new(""), new(calm), new(calm), new(new string("Calm".AsSpan())) };
            return list;
        },
        ["a playlist with no entries"] = () => new List<Playlist> { new("Empty") },
        ["capacity four with three playlists"] = () =>
        {
            var list = new List<Playlist> { Make("One", (Activation("Alpha"), 300)), Make("Two"), Make("Three") };
            // The one spare slot depends on how List grows: the first Add to an empty list raises
            // its capacity to 4. If that changed, the case would no longer test what its name
            // says.
            Assert.Equal(4, list.Capacity);
            return list;
        },
        ["an activation shared by two entries"] = () =>
        {
            // Used twice in "Evening" with another activation between, and once in "Morning", so
            // sharing is covered within a playlist and across playlists.
            var shared = Activation("Heart Coherence", 0.5f);
            return new List<Playlist>
            {
                Make("Evening", (shared, 300), (Activation("Sleep"), 600), (shared, 120)),
                Make("Morning", (shared, 333)),
            };
        },
        ["a null run of 1"] = () => WithCapacity(4, Make("a"), Make("b"), Make("c")),
        ["a null run of 2"] = () => WithCapacity(5, Make("a"), Make("b"), Make("c")),
        ["a null run of 255"] = () => WithCapacity(258, Make("a"), Make("b"), Make("c")),
        ["a null run of 300"] = () => WithCapacity(303, Make("a"), Make("b"), Make("c")),
        ["entries with null runs"] = () =>
        {
            var p = Make("p", (Activation("A"), 1), (Activation("B"), 2), (Activation("C"), 3));
            // Three entries in 260 slots leave a run of 257 nulls, more than a one-byte count can
            // hold.
            p._activationPlaylistDatas.Capacity = 260;
            return new List<Playlist> { p };
        },
        ["every field of an activation"] = () =>
        {
            // Null and empty strings appear side by side (Voice and Description) because they must
            // stay distinct in the file. The name mixes characters that take one, two and four
            // bytes in UTF-8.
            var a = new ActivationData
            {
                Name = "Ωmega Calm 🌙", Subtext = "second line", MainGroup = "Quantum Aeon", SubGroup = "Light Packets",
                Tags = "ShowPopup", Type = "LightPacket", Audio = "omega", Voice = null, Scene = "Tesseract",
                Text = new string('t', 300) + " — long enough for a two-byte length", Description = "",
                frequencyDone = "x", zerazirevaBuildOnly = null, Volume = "0.75", VolumeAdjustment = 0.75f,
                QuantumScanner = "X", LocationScanner = null,
            };
            var p = Make("Full", (a, 12.5f));
            p._useOrlaVoice = true;
            return new List<Playlist> { p };
        },
        ["a list that was changed after filling"] = () =>
        {
            var list = new List<Playlist> { Make("a"), Make("b"), Make("c"), Make("d"), Make("e") };
            // RemoveAt lowers the count to 4 but keeps the capacity of 8 reached at the fifth Add,
            // and it advances the list's modification counter, which the file records too.
            list.RemoveAt(1);
            list[0]._activationPlaylistDatas.Add(new ActivationPlaylistData(Activation("X"), 5));
            list[0]._activationPlaylistDatas.RemoveAt(0);
            return list;
        },
        ["many playlists"] = () => Many(12, 7),
    };

    /// <summary><paramref name="playlists"/> playlists of <paramref name="entries"/> entries drawn from a small catalogue.</summary>
    public static List<Playlist> Many(int playlists, int entries)
    {
        var catalogue = Enumerable.Range(0, 16).Select(i => Activation("Activation " + i, 1f - i / 32f)).ToArray();
        var list = new List<Playlist>();
        for (int p = 0; p < playlists; p++)
        {
            var playlist = new Playlist("Playlist " + (p % 5)) { _useOrlaVoice = p % 3 == 0 };
            // Steps through the 16 activations with wrap-around, so playlists share records: p =
            // 1, e = 3 gives (7 + 9) % 16 = 0 and a time of 60 * 4 = 240 seconds.
            for (int e = 0; e < entries; e++)
                playlist.AddActivation(catalogue[(p * 7 + e * 3) % catalogue.Length], 60f * (1 + e % 5));
            list.Add(playlist);
        }
        return list;
    }

    public static TheoryData<string> Names => new(Cases.Keys);

    public static List<Playlist> Get(string name) => Cases[name]();

    /// <summary>
    /// Asserts that two graphs hold the same playlists, entries and activation fields, with the same
    /// list capacities and the same sharing of activation records between entries.
    /// </summary>
    public static void AssertSame(List<Playlist> expected, List<Playlist> actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        Assert.Equal(expected.Capacity, actual.Capacity);
        // Keys are compared by reference, so two activations with equal fields still count as
        // separate objects.
        var expectedShares = new Dictionary<ActivationData, int>(ReferenceEqualityComparer.Instance);
        var actualShares = new Dictionary<ActivationData, int>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < expected.Count; i++)
        {
            var e = expected[i];
            var a = actual[i];
            Assert.Equal(e._name, a._name);
            Assert.Equal(e._useOrlaVoice, a._useOrlaVoice);
            Assert.Equal(e._activationPlaylistDatas.Count, a._activationPlaylistDatas.Count);
            Assert.Equal(e._activationPlaylistDatas.Capacity, a._activationPlaylistDatas.Capacity);
            for (int j = 0; j < e._activationPlaylistDatas.Count; j++)
            {
                var ee = e._activationPlaylistDatas[j];
                var ae = a._activationPlaylistDatas[j];
                Assert.Equal(ee._time, ae._time);
                AssertSameFields(ee._activationData, ae._activationData);
                // Yields -1 the first time an activation is met and its order of first appearance
                // afterwards. Entries X, Y, X give -1, -1, 0 in both graphs if the sharing
                // matches; a copied X would give -1 in the last place. Null entries or activations
                // are not supported, as a null key throws.
                int eIndex = expectedShares.TryAdd(ee._activationData, expectedShares.Count) ? -1 : expectedShares[ee._activationData];
                int aIndex = actualShares.TryAdd(ae._activationData, actualShares.Count) ? -1 : actualShares[ae._activationData];
                Assert.Equal(eIndex, aIndex);
            }
        }
    }

    public static void AssertSameFields(ActivationData e, ActivationData a)
    {
        // Reflection covers the public fields, so a field added to ActivationData is compared
        // without a change here. Equals compares by value and treats null and "" as different.
        foreach (var f in typeof(ActivationData).GetFields())
            Assert.True(Equals(f.GetValue(e), f.GetValue(a)), $"{f.Name}: expected {f.GetValue(e)}, got {f.GetValue(a)}");
    }
}

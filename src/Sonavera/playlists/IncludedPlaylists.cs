using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The included playlists that ship with the app: a few calm sequences of catalogue activations,
/// named by the activation's <c>Name</c>. <see cref="CreateAssets"/> turns them into the store's
/// data assets, copying each activation from whatever catalogue is loaded.
/// </summary>
public static class IncludedPlaylists
{
    public sealed class Entry
    {
        public readonly string Activation;
        public readonly float Seconds;
        public Entry(string activation, float seconds) { Activation = activation; Seconds = seconds; }
    }

    public sealed class Definition
    {
        public readonly string Name;
        public readonly bool PlayVoice;
        public readonly Entry[] Entries;
        public Definition(string name, bool playVoice, params Entry[] entries) { Name = name; PlayVoice = playVoice; Entries = entries; }
    }

    /// <summary>The included playlists, in display order.</summary>
    public static readonly Definition[] All =
    {
        new("Evening Wind-Down", true,
            new Entry("Alpha Calm 10 Hz", 420f),
            new Entry("Theta Drift 6 Hz", 480f),
            new Entry("Delta Rest 2.5 Hz", 600f)),
        new("Morning Grounding", true,
            new Entry("Grounding 174 Hz", 300f),
            new Entry("Root Chakra Balance", 300f),
            new Entry("Heart Coherence 528 Hz", 360f),
            new Entry("Light Packet of Dawn", 300f)),
        new("Gentle Release", false,
            new Entry("Release 396 Hz", 360f),
            new Entry("Gentle Renewal 285 Hz", 360f),
            new Entry("Primordial Waters 432 Hz", 420f)),
        new("Quiet Mind", false,
            new Entry("Schumann Resonance 7.83 Hz", 300f),
            new Entry("Crown Stillness 963 Hz", 300f),
            new Entry("Alpha Calm 10 Hz", 300f),
            new Entry("Delta Rest 2.5 Hz", 420f)),
    };

    /// <summary>
    /// One data asset per included playlist, each activation copied from the record that
    /// <paramref name="findActivation"/> returns for its name. An activation the catalogue does not
    /// have is logged and left out of its playlist.
    /// </summary>
    public static PlaylistSO[] CreateAssets(Func<string, ActivationData?> findActivation)
        => CreateAssets(All, findActivation);

    public static PlaylistSO[] CreateAssets(IReadOnlyList<Definition> definitions, Func<string, ActivationData?> findActivation)
    {
        ArgumentNullException.ThrowIfNull(findActivation);
        var assets = new PlaylistSO[definitions.Count];
        for (int i = 0; i < assets.Length; i++)
        {
            var d = definitions[i];
            var asset = PlaylistSO.CreatePlaylist();
            asset._playlistName = d.Name;
            asset._playVoice = d.PlayVoice;
            asset._activationData = new List<ActivationDataSO>(d.Entries.Length);
            asset._time = new List<float>(d.Entries.Length);
            foreach (var e in d.Entries)
            {
                var record = findActivation(e.Activation);
                if (record is null)
                {
                    Log.Warning($"Included playlist \"{d.Name}\": the catalogue has no activation named \"{e.Activation}\"; left out.");
                    continue;
                }
                var data = new ActivationDataSO();
                data.GenerateDataFromActivationData(record);
                asset._activationData.Add(data);
                asset._time.Add(e.Seconds);
            }
            assets[i] = asset;
        }
        return assets;
    }
}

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
            new Entry("Deep Relaxation", 420f),
            new Entry("Heart Coherence", 360f),
            new Entry("Restful Sleep", 600f)),
        new("Morning Grounding", true,
            new Entry("Grounding", 300f),
            new Entry("Chakra Alignment", 420f),
            new Entry("Clarity", 300f)),
        new("Gentle Release", false,
            new Entry("Stress Release", 360f),
            new Entry("Emotional Balance", 360f),
            new Entry("Inner Peace", 480f)),
        new("Quiet Mind", false,
            new Entry("Inner Peace", 300f),
            new Entry("Deep Relaxation", 300f),
            new Entry("Heart Coherence", 300f),
            new Entry("Restful Sleep", 300f)),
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

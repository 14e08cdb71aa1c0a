using halvek.Activations;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// A data asset describing one included playlist: its name, whether the voice-overs are spoken,
/// and its activations with the seconds each plays (<see cref="_time"/>[i] belongs to
/// <see cref="_activationData"/>[i]).
/// </summary>
public sealed class PlaylistSO
{
    public string? _playlistName;
    public bool _playVoice;
    public List<ActivationDataSO>? _activationData;
    public List<float>? _time;

    /// <summary>A new, empty asset: no name, voice flag off, no activations.</summary>
    public static PlaylistSO CreatePlaylist() => new();

    /// <summary>
    /// A new playlist named <see cref="_playlistName"/> with the voice flag of the asset and one
    /// entry per activation, in order, each a fresh record made from its asset. An activation
    /// without a time, or a missing activation asset, is left out with a warning.
    /// </summary>
    public Playlist GetPlaylist()
    {
        var playlist = new Playlist(_playlistName ?? "") { _useOrlaVoice = _playVoice };
        if (_activationData is null) return playlist;
        for (int i = 0; i < _activationData.Count; i++)
        {
            var asset = _activationData[i];
            if (asset is null)
            {
                Log.Warning($"Playlist \"{_playlistName}\": activation {i} is missing; left out.");
                continue;
            }
            if (_time is null || i >= _time.Count)
            {
                Log.Warning($"Playlist \"{_playlistName}\": activation {i} ({asset.Name}) has no time; left out.");
                continue;
            }
            playlist.AddActivation(asset.GetActivationData(), _time[i]);
        }
        return playlist;
    }
}

/*
 * Follows one catalogue entry from the play call through the intention prompt and the guide clip
 * to its looping frequency, and on to the close. The steps depend on their order: the catalogue
 * must be loaded before the lookup by name, and nothing sounds until the prompt is answered. Waits
 * are taken from the lengths of the loaded clips, so other recordings do not upset the timing.
 */
using Sonavera.Engine;
using static Sonavera.Tests.Playback.PlaybackFixture;

namespace Sonavera.Tests.Playback;

/// <summary>
/// One shipped activation on a fresh install, from the packaged catalogue and the packaged audio
/// files as they are: the whole road from the browser's call to the Earth view again.
/// </summary>
public sealed class ShippedActivationTests : IDisposable
{
    const float Step = 1f / 30f;
    readonly PlaybackFixture _f = new(packaged: true, step: Step);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_first_start_plays_the_guide_clip_then_loops_the_frequency_until_the_player_closes()
    {
        _f.Main._activationDataLoader!.LoadStartingCatalogue();
        var entry = ActivationDataLoader.GetActivationDataFromName("Grounding 174 Hz")!;
        Assert.Equal(("BasicFrequencyVisualization", "Frequencies/Solfeggio174"), (entry.Scene, entry.Audio));

        MainLogic.PlayActivation(entry, ClearPlaylist: true);
        Assert.Equal(1, _f.Count("Show Intention Box "));
        Assert.False(_f.Player.sceneObject.activeSelf);
        Assert.Null(Playing(_f.FrequencySource));
        _f.Host.RunSeconds(1);
        // Taken at the press, not at the play call, so the second spent at the prompt does not
        // count towards the guide clip's length.
        double t0 = _f.Now;
        // The intention prompt's "Set Intention".
        _f.Popup.Button0Press();

        Assert.Equal("MeetNyla", Playing(_f.VoiceSource));
        Assert.Equal(1, _f.Count("Meet Nyla ..."));
        float guide = _f.VoiceSource.clip!.length;
        Assert.InRange(guide, 10f, 30f);

        double start = _f.RunUntil(() => Playing(_f.FrequencySource) == "Solfeggio174", guide + 2);
        Assert.InRange(start - t0, guide, guide + 3 * Step);
        Assert.Null(Playing(_f.VoiceSource));

        // Running one second past the clip's full length means that a clip played only once would
        // have ended by now.
        _f.Host.RunSeconds(_f.FrequencySource.clip!.length + 1);
        Assert.Equal("Solfeggio174", Playing(_f.FrequencySource));

        MediaPlayerManager.sClose();
        Assert.True(_f.Main._atEarth);
        Assert.StartsWith("StarSong", Playing(_f.StarSource));
        _f.Host.RunSeconds(0.5f);
        Assert.Null(Playing(_f.FrequencySource));
        Assert.Equal(0, AudioMixer.Current.OpenStreamCount);
    }
}

/*
 * Runs voice-overs through AppFixture and checks that expanding a list group, a fade left from the
 * last close and an empty clip name leave them playing. Each test first calls PlayUntilVoice, then
 * disturbs playback, lets the host run on and looks at what the audio sources play. xunit creates
 * a new instance for every test case, so each case gets its own fixture, which Dispose releases.
 */
using Sonavera.Engine;
using Sonavera.Tests.App;

namespace Sonavera.Tests.Playback;

/// <summary>Voice-overs on the real main scene: what must not cut them short.</summary>
public sealed class VoiceOverFaultTests : IDisposable
{
    const string Content = "Frequencies Panel/Sheet/Body/List/Viewport/Content";
    readonly AppFixture _f = new();

    public void Dispose() => _f.Dispose();

    static ActivationData Entry(string name) => ActivationDataLoader.GetActivationDataFromName(name)
        ?? throw new Xunit.Sdk.XunitException($"no catalogue entry {name}");

    /// <summary>Plays an activation that starts without an intention prompt and waits for its voice-over.</summary>
    void PlayUntilVoice(string name)
    {
        MainLogic.PlayActivation(Entry(name), true);
        // The voice-over is recognised by its clip name, the activation's name plus "_voiceText",
        // and the wait is bounded so a missing voice fails with the clip that was playing instead.
        Assert.True(_f.Host.RunUntil(() => AppFixture.Playing(_f.VoiceSource) == name + "_voiceText", 3), $"no voice-over for {name}: {AppFixture.Playing(_f.VoiceSource)}");
    }

    [Theory]
    [InlineData("Ruby")]
    [InlineData("Turquoise")]
    public void Expanding_a_list_group_leaves_the_voice_over_playing_and_the_frequency_waiting(string group)
    {
        PlayUntilVoice("Pleiades Harmonization");
        _f.ClickEntry("Frequencies");
        _f.Settle();

        _f.Click($"{Content}/{group}/Header");
        _f.Settle();

        Assert.Equal(MovementState.EXPANDED, _f.Find($"{Content}/{group}").GetComponent<ActivationGroup>()!._movementState);
        Assert.Equal("Pleiades Harmonization_voiceText", AppFixture.Playing(_f.VoiceSource));
        Assert.Null(AppFixture.Playing(_f.FrequencySource));
    }

    [Theory]
    [InlineData(0.05f)]   // the close's slide still running: its clean-up never comes
    [InlineData(0.35f)]   // the voice's fade-out of the close running
    [InlineData(0.55f)]
    public void A_voice_fade_left_from_the_last_close_does_not_cut_the_next_voice_over(float after)
    {
        PlayUntilVoice("Pleiades Harmonization");
        _f.Settle();
        _f.Click("Player/Media Player/Controls/Stop Button");
        Assert.False(MediaPlayerManager.IsOpen());
        // The delay decides which part of the close is still under way when the next activation
        // starts.
        _f.Host.RunSeconds(after);

        MainLogic.PlayActivation(Entry("Sirius Harmonization"), true);
        _f.Host.RunSeconds(1.2f);

        Assert.Equal("Sirius Harmonization_voiceText", AppFixture.Playing(_f.VoiceSource));
        // A leftover fade could lower the volume while the right clip still plays, so the name
        // check alone would miss it.
        Assert.Equal(VoiceAudioManager._instance!._volumeLevel, _f.VoiceSource!.volume, 3);
        Assert.Null(AppFixture.Playing(_f.FrequencySource));
    }

    [Fact]
    public void An_empty_clip_name_plays_nothing_and_stops_nothing()
    {
        PlayUntilVoice("Pleiades Harmonization");
        VoiceAudioManager.PlayAudio("", 0);
        VoiceAudioManager.PlayAudio(null, 0);
        // Time must pass here, or a stop or fade set off by the two calls would not show yet.
        _f.Host.RunSeconds(0.5f);
        Assert.Equal("Pleiades Harmonization_voiceText", AppFixture.Playing(_f.VoiceSource));
    }
}

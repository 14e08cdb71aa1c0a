using halvek.Activations;
using Sonavera.Engine;
using static Sonavera.Tests.Playback.PlaybackFixture;

namespace Sonavera.Tests.Playback;

/// <summary>
/// The session timer chosen from the player bar: its time shown and counted while playing (not
/// while paused), the last 30 seconds fading every session sound through one mixer group, then
/// the close of the stop control; "End of playlist" counts what is left of the playlist.
/// </summary>
public sealed class SessionTimerTests : IDisposable
{
    readonly PlaybackFixture _f = new();

    public void Dispose() => _f.Dispose();

    MediaPlayerManager P => _f.Player;
    static float Fade => SessionTimer._instance!._fadeGroup!.volume;

    /// <summary>A source's loudness through its mixer groups, as the mixer works it out (the master left out).</summary>
    static float Loudness(AudioSource s)
    {
        float g = s.volume;
        for (var group = s.outputAudioMixerGroup; group != null; group = group.parent) g *= group.volume;
        return g;
    }

    void ChooseFromTheBar(string caption)
    {
        _f.Click(P._timerButton!);
        Assert.True(P.TimerMenuShown);
        var choice = P._timerMenu!.transform.Find(caption)!.sceneObject;
        _f.Click(choice);
        Assert.False(P.TimerMenuShown);
    }

    [Fact]
    public void Ten_minutes_fade_out_over_the_last_30_seconds_and_then_the_player_closes_as_its_stop_does()
    {
        MediaPlayerManager.PlayActivation(Entry("A"), 0);
        _f.RunUntil(() => Playing(_f.FrequencySource) == "Tone", 2);
        ChooseFromTheBar("10 min");
        Assert.EndsWith("· stops in 10:00", P._timeText!.text);
        // The voice and the pyramid tones fade with the frequency: all play through the fade group.
        var fadeGroup = SessionTimer._instance!._fadeGroup!;
        Assert.All(new[] { _f.FrequencySource.outputAudioMixerGroup, _f.VoiceSource.outputAudioMixerGroup, _f.Parts.PyramidTones._pyramidMixerGroup },
            g => Assert.Same(fadeGroup, g!.parent));

        _f.Host.Step = 0.25f;
        _f.Host.RunSeconds(569.5f);
        Assert.True(Fade > 0.999f);
        Assert.Contains("· stops in 0:3", P._timeText.text);
        float full = Loudness(_f.FrequencySource);

        // Down a smooth curve, one reading a second, to silence.
        var readings = new List<float>();
        for (int s = 0; s < 29; s++)
        {
            _f.Host.RunSeconds(1f);
            readings.Add(Loudness(_f.FrequencySource) / full);
        }
        Assert.True(readings[0] > 0.95f, $"the fade began too early or too steeply: {readings[0]:0.000}");
        Assert.InRange(readings[14], 0.35f, 0.65f);   // 15 s before the end
        Assert.True(readings[^1] < 0.02f, $"still {readings[^1]:0.000} 1.5 s before the end");
        for (int i = 1; i < readings.Count; i++) Assert.True(readings[i] <= readings[i - 1], $"the fade rose at second {i}");
        Assert.True(MediaPlayerManager.IsOpen());

        _f.Host.RunSeconds(2f);
        Assert.False(MediaPlayerManager.IsOpen());
        Assert.True(_f.Logged("session timer: time is up"));
        Assert.False(SessionTimer.IsSet);
        // The frequency stops and, once the close's fades are over, the fade group is full again.
        _f.Host.RunSeconds(1.5f);
        Assert.Null(Playing(_f.FrequencySource));
        Assert.Equal(1f, Fade);
        Assert.True(_f.Host.RunUntil(() => _f.Main._atEarth, 10), "the Earth view did not come back");
    }

    [Fact]
    public void The_timer_stands_still_while_paused()
    {
        MediaPlayerManager.PlayActivation(Entry("A"), 0);
        _f.Host.RunSeconds(0.5f);
        ChooseFromTheBar("20 min");
        _f.Host.Step = 0.25f;
        _f.Host.RunSeconds(60f);
        float left = SessionTimer.SecondsLeft()!.Value;
        Assert.InRange(left, 1139f, 1141f);

        P.Pause();
        _f.Host.RunSeconds(600f);
        Assert.Equal(left, SessionTimer.SecondsLeft()!.Value, 2);
        P.Resume();
        _f.Host.RunSeconds(10f);
        Assert.InRange(SessionTimer.SecondsLeft()!.Value, left - 10.5f, left - 9.5f);
    }

    [Fact]
    public void End_of_playlist_counts_what_is_left_of_the_playlist_and_fades_into_its_end()
    {
        // Not offered for a single activation.
        MediaPlayerManager.PlayActivation(Entry("A"), 0);
        _f.Host.RunSeconds(0.5f);
        _f.Click(P._timerButton!);
        Assert.False(P._endOfPlaylistChoice!.activeSelf);
        _f.Click(P._timerButton!);
        Assert.False(P.TimerMenuShown);

        var playlist = new Playlist("Evening");
        playlist.AddActivation(Entry("A"), 40);
        playlist.AddActivation(Entry("B"), 40);
        MediaPlayerManager.PlayPlaylist(playlist);
        ChooseFromTheBar("End of playlist");
        Assert.InRange(SessionTimer.SecondsLeft()!.Value, 79.9f, 80f);
        Assert.EndsWith("1 of 2 · stops in 1:20", P._timeText!.text);

        _f.Host.RunSeconds(45f);
        Assert.Equal("B", P.StopButtonText!.text);
        Assert.Equal(1f, Fade);
        _f.Host.RunSeconds(20f);
        Assert.InRange(Fade, 0.1f, 0.6f);
        _f.Host.RunSeconds(16f);
        Assert.False(MediaPlayerManager.IsOpen());
        _f.Host.RunSeconds(1.5f);
        Assert.Equal(1f, Fade);
    }

    [Theory]
    [InlineData("stop control")]
    [InlineData("off")]
    public void Stopping_or_choosing_off_ends_the_timer_and_leaves_the_sound_full(string how)
    {
        MediaPlayerManager.PlayActivation(Entry("A"), 0);
        _f.RunUntil(() => Playing(_f.FrequencySource) == "Tone", 2);
        ChooseFromTheBar("10 min");
        _f.Host.Step = 0.25f;
        _f.Host.RunSeconds(585f);
        Assert.True(Fade < 0.9f);

        if (how == "off") ChooseFromTheBar("Off");
        else _f.Click(P._stopButton!);
        _f.Host.RunSeconds(2f);

        Assert.False(SessionTimer.IsSet);
        Assert.Equal(1f, Fade);
        Assert.DoesNotContain("stops in", P._timeText!.text);
        Assert.Equal(how == "off", MediaPlayerManager.IsOpen());
        _f.Host.RunSeconds(60f);
        Assert.Equal(how == "off", MediaPlayerManager.IsOpen());
    }
}

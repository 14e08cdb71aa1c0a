/*
 * Drives the streaming players through their static calls and checks the result on the audio
 * sources that the fixture exposes. A request goes in, the headless host steps frames, and the
 * tests then read clip name, volume, load state and the mixer's count of open streams. Time moves
 * only when the host runs frames, so a check placed right after a call sees what that call did at
 * once. Stopping is a fade of about 0.3 s, which is why waits of 0.1 s land inside a fade and
 * waits of 0.35 s or more land after it.
 */
using Sonavera.Engine;
using static Sonavera.Tests.Playback.PlaybackFixture;

namespace Sonavera.Tests.Playback;

/// <summary>
/// The streaming loader and the players on it, with real Ogg files: delays, fades that a new clip
/// must not inherit, the last request to finish winning a shared source, files that cannot be
/// played, audio data released when clips stop, and the pyramid tone pool's counts.
/// </summary>
public sealed class AudioPlayerTests : IDisposable
{
    /// <summary>
    /// One host step at the fixture's default rate. Time tolerances are given in frames because a
    /// start can only be seen on a frame boundary.
    /// </summary>
    const float Frame = 1f / 60f;
    /// <summary>
    /// Two pool sources are enough to let a third request overflow the pool.
    /// </summary>
    readonly PlaybackFixture _f = new(pyramidPoolSize: 2);

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void A_clip_that_opens_at_once_starts_when_its_delay_is_over(float delay)
    {
        double t0 = _f.Now;
        VoiceAudioManager.PlayAudio("Short_voiceText", delay);
        if (delay > 0)
        {
            // Stops two frames short of the due time, so a 0.5 s delay is checked at about 0.467 s
            // and must still be silent. A zero delay skips this, as the run time would be
            // negative.
            _f.Host.RunSeconds(delay - 2 * Frame);
            Assert.Null(Playing(_f.VoiceSource));
        }
        double start = _f.RunUntil(() => Playing(_f.VoiceSource) != null, delay + 1);
        // The start may not be early but may be up to one and a half frames late: for 0.5 s the
        // accepted range is 0.5 to 0.525 s.
        Assert.InRange(start - t0, delay, delay + 1.5 * Frame);
        Assert.Equal(0.3f, _f.VoiceSource.volume);
    }

    [Fact]
    public void A_new_frequency_is_not_cut_by_the_fade_of_the_one_stopped_just_before()
    {
        MainMediaPlayer.PlayAudio("Frequencies/Tone.ogg", true, 0, 1f);
        // Kept now, because the source holds another clip by the time the release of this one is
        // checked.
        var tone = _f.FrequencySource.clip!;
        _f.Host.RunSeconds(0.5f);
        MainMediaPlayer.StopPlaying();
        // Only 0.1 s into the fade-out, so the fade is still running when the next request
        // arrives.
        _f.Host.RunSeconds(0.1f);

        MainMediaPlayer.PlayAudio("Frequencies/Other.ogg", true, 0, 0.8f);
        // No frame has run since the request, so the old clip must be released and the fade ended
        // within the call itself.
        Assert.Equal(AudioDataLoadState.Unloaded, tone.loadState);
        Assert.False(_f.Parts.Frequency.volumeTween.IsRunning);
        // Longer than the 0.2 s the old fade had left; a surviving fade would have pulled the
        // volume below 0.8 by now.
        _f.Host.RunSeconds(0.5f);
        Assert.Equal("Other", Playing(_f.FrequencySource));
        Assert.Equal(0.8f, _f.FrequencySource.volume);
    }

    [Fact]
    public void On_a_shared_source_the_request_that_finishes_last_wins()
    {
        // Due at 0.5 s. The request made at 0.1 s has no delay and starts first, so the older
        // request finishes last and takes the source about 0.4 s later.
        VoiceAudioManager.PlayAudio("MeetNyla", 0.5f);
        _f.Host.RunSeconds(0.1f);
        VoiceAudioManager.PlayAudio("Short_voiceText", 0);
        Assert.Equal("Short_voiceText", Playing(_f.VoiceSource));
        var second = _f.VoiceSource.clip!;

        _f.RunUntil(() => Playing(_f.VoiceSource) == "MeetNyla", 1);
        Assert.Equal(AudioDataLoadState.Unloaded, second.loadState);
        Assert.Equal(1, AudioMixer.Current.OpenStreamCount);
    }

    /// <summary>
    /// The cases are a missing file, an empty one, text with an Ogg extension, a path that climbs
    /// out of the assets folder, and no name.
    /// </summary>
    [Theory]
    [InlineData("No Such File.ogg")]
    [InlineData("Frequencies/Empty.ogg")]
    [InlineData("Broken_voiceText.ogg")]
    [InlineData("../Frequencies/Tone.ogg")]
    [InlineData("")]
    public void A_file_that_cannot_be_played_is_logged_and_the_earlier_frequency_is_already_stopped(string fileName)
    {
        MainMediaPlayer.PlayAudio("Frequencies/Tone.ogg", true, 0, 1f);
        _f.Host.RunSeconds(0.2f);
        // Drops the line logged when the first tone started, so that the check for a playing clip
        // below sees only the failed request.
        _f.ClearLogs();

        MainMediaPlayer.PlayAudio(fileName, true, 0, 1f);
        _f.Host.RunSeconds(0.2f);
        Assert.Null(Playing(_f.FrequencySource));
        // Each bad file logs exactly one failure, while the empty name logs none. The earlier tone
        // is stopped in both cases.
        Assert.Equal(fileName == "" ? 0 : 1, _f.Count(AudioStreamingUtil.DownloadFailed));
        Assert.False(_f.Logged(AudioStreamingUtil.PlayingClip));
        Assert.Equal(0, AudioMixer.Current.OpenStreamCount);
    }

    [Fact]
    public void Every_stopped_clip_gives_its_file_back()
    {
        // Neither player is stopped between rounds. If replaced clips kept their files, the count
        // would climb to ten; it must stay at two, one for each source.
        for (int i = 0; i < 5; i++)
        {
            MainMediaPlayer.PlayAudio(i % 2 == 0 ? "Frequencies/Tone.ogg" : "Frequencies/Other.ogg", true, 0, 1f);
            VoiceAudioManager.PlayAudio("Short_voiceText", 0);
            _f.Host.RunSeconds(0.1f);
            Assert.Equal(2, AudioMixer.Current.OpenStreamCount);
        }
        MainMediaPlayer.StopPlaying();
        VoiceAudioManager.StopPlaying();
        // The files are given back once the fade has ended, so the wait has to outlast its 0.3 s.
        _f.Host.RunSeconds(0.4f);
        Assert.Equal(0, AudioMixer.Current.OpenStreamCount);

        // A voice clip that plays to its end is released as well.
        VoiceAudioManager.PlayAudio("Short_voiceText", 0);
        _f.Host.RunSeconds(ShortVoiceSeconds + 0.1f);
        Assert.Null(Playing(_f.VoiceSource));
        Assert.Equal(0, AudioMixer.Current.OpenStreamCount);
    }

    [Fact]
    public void A_voice_over_requested_without_stopping_first_replaces_the_clip_when_it_starts()
    {
        VoiceAudioManager.PlayAudio("MeetNyla", 0);
        var guide = _f.VoiceSource.clip!;
        // This overload is given the file name with its extension. The delay keeps the first clip
        // playing, untouched, until the new one is ready to start.
        VoiceAudioManager.PlayAudio("Short_voiceText.ogg", false, 0.5f);
        Assert.Equal("MeetNyla", Playing(_f.VoiceSource));
        Assert.Equal(0.3f, _f.VoiceSource.volume);

        _f.RunUntil(() => Playing(_f.VoiceSource) == "Short_voiceText", 1);
        Assert.False(_f.VoiceSource.loop);
        Assert.Equal(AudioDataLoadState.Unloaded, guide.loadState);
    }

    [Fact]
    public void The_pyramid_pool_counts_every_request_but_plays_only_as_many_as_it_holds()
    {
        var tones = _f.Parts.PyramidTones;
        var pool = tones._pyramids;
        Assert.Equal(["pyramid_0", "pyramid_1"], pool.Select(s => s.name));
        Assert.All(pool, s => Assert.True(s.loop));
        Assert.All(pool, s => Assert.Same(tones.transform, s.transform.parent));
        Assert.All(pool, s => Assert.Equal("Pyramids", s.outputAudioMixerGroup!.name));

        // The counter goes to 3 while only two sources exist, so the third request changes the
        // count and opens no stream.
        for (int i = 0; i < 3; i++) PyramidAudioPlayer.PlayPyramidSound();
        Assert.Equal(3, tones._numPyramidsPlaying);
        Assert.All(pool, s => Assert.Equal("PyramidTone", Playing(s)));
        Assert.Equal(2, AudioMixer.Current.OpenStreamCount);

        // The third request was never heard, so taking it back fades nothing.
        PyramidAudioPlayer.StopPlaying();
        _f.Host.RunSeconds(0.4f);
        // The count drops from 3 to 2, and the wait is long enough to show that neither source was
        // fading.
        Assert.Equal(2, tones._numPyramidsPlaying);
        Assert.All(pool, s => Assert.Equal((1f, "PyramidTone"), (s.volume, Playing(s))));

        PyramidAudioPlayer.StopPlaying();
        _f.Host.RunSeconds(0.15f);
        // Going from 2 to 1 stops the source at index 1, the last one started. Half way through
        // the fade its volume is near 0.5.
        Assert.InRange(pool[1].volume, 0.3f, 0.7f);
        _f.Host.RunSeconds(0.2f);
        Assert.Equal((1, "PyramidTone", (string?)null), (tones._numPyramidsPlaying, Playing(pool[0]), Playing(pool[1])));

        PyramidAudioPlayer.StopAllPlaying();
        _f.Host.RunSeconds(0.4f);
        Assert.Equal(0, tones._numPyramidsPlaying);
        Assert.Null(Playing(pool[0]));
        Assert.Equal(0, AudioMixer.Current.OpenStreamCount);
    }

    /// <summary>
    /// Start, stop and start again bring the count back to one, so both requests fall on the first
    /// source. The second must cancel the fade and restore full volume; otherwise the tone would be
    /// silent 0.2 s later.
    /// </summary>
    [Fact]
    public void A_tone_started_during_a_fade_out_on_its_source_keeps_playing()
    {
        var pool = _f.Parts.PyramidTones._pyramids;
        PyramidAudioPlayer.PlayPyramidSound();
        PyramidAudioPlayer.StopPlaying();
        _f.Host.RunSeconds(0.1f);
        PyramidAudioPlayer.PlayPyramidSound();
        _f.Host.RunSeconds(0.5f);
        Assert.Equal((1f, "PyramidTone"), (pool[0].volume, Playing(pool[0])));
    }

    [Fact]
    public void The_pyramid_sounds_switch_fades_the_first_pool_source()
    {
        var pool0 = _f.Parts.PyramidTones._pyramids[0];
        PyramidAudioPlayer.PlayPyramidSound();
        Pyramids.DisablePyramidSounds();
        _f.Host.RunSeconds(0.15f);
        Assert.InRange(pool0.volume, 0.3f, 0.7f);
        _f.Host.RunSeconds(0.2f);
        // The switch brings the volume to zero, and the last assertion finds the tone still
        // playing on the source.
        Assert.Equal(0f, pool0.volume);
        Pyramids.EnablePyramidSounds();
        _f.Host.RunSeconds(0.35f);
        // Enabling returns the source to 0.333, not to the full volume it had when the tone was
        // started.
        Assert.Equal(0.333f, pool0.volume, 3);
        Assert.Equal("PyramidTone", Playing(pool0));
    }
}

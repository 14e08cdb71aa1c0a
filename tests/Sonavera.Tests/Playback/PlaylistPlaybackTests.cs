/*
 * Plays short made-up playlists on a stepped clock and checks when each entry gives way to the
 * next, what sounds meanwhile and what state is left at the end. Make builds a playlist; a static
 * MediaPlayerManager call starts it; NextChange then runs the host until the entry changes or the
 * player opens or closes. Times are compared with a start taken just before the playing call,
 * within windows a few frames wide. Closing takes effect at once in the player's state, but
 * sounds, panel and camera need more simulated time to settle.
 */
using halvek.Activations;
using Sonavera.Engine;
using static Sonavera.Tests.Playback.PlaybackFixture;

namespace Sonavera.Tests.Playback;

/// <summary>
/// Playlists through the media player and the main flow: the timer, items of no time, the
/// previous and next controls, the end of an activation playlist, and frequency playlists with
/// the pyramid sounds switched off and back on.
/// </summary>
public sealed class PlaylistPlaybackTests : IDisposable
{
    /// <summary>
    /// The time windows are widened by multiples of this, so they hold only while the fixture's
    /// host steps at the same 60 frames a second.
    /// </summary>
    const float Frame = 1f / 60f;
    readonly PlaybackFixture _f = new();

    public void Dispose() => _f.Dispose();

    static Playlist Make(bool voice, params (string name, string audio, float time)[] items)
    {
        var p = new Playlist("Test") { _useOrlaVoice = voice };
        foreach (var (name, audio, time) in items) p.AddActivation(Entry(name, audio), time);
        return p;
    }

    /// <summary>Runs until the playing entry changes; returns the new entry's name and when it came.</summary>
    (string? name, double at) NextChange(float maxSeconds)
    {
        // Both values are taken before the host runs, because the wait looks for a difference from
        // them. Watching the open state as well lets the wait end when the last item closes the
        // player.
        var before = _f.Player.activationDataRef;
        bool open = MediaPlayerManager.IsOpen();
        double at = _f.RunUntil(() => _f.Player.activationDataRef != before || MediaPlayerManager.IsOpen() != open, maxSeconds);
        // A closed player gives a null name whatever entry it still refers to, so null means the
        // playlist has ended.
        return (MediaPlayerManager.IsOpen() ? _f.Player.activationDataRef?.Name : null, at);
    }

    [Fact]
    public void An_activation_playlist_runs_on_its_timer_to_the_end_and_closes_like_the_stop_control()
    {
        var playlist = Make(false, ("A", "Frequencies/Tone", 1f), ("B", "Frequencies/Other", 0f), ("C", "Frequencies/Tone", 1f));
        MainLogic.IntroOver();
        double t0 = _f.Now;
        MediaPlayerManager.PlayPlaylist(playlist);

        Assert.Equal("A", _f.Player.activationDataRef!.Name);
        // In an activation playlist the index already points at the item after the playing one: 1
        // while A plays, 2 while B plays. A frequency playlist counts differently and has 0 for
        // its first item.
        Assert.Equal(1, _f.Player._playlistIndex);
        Assert.True(MediaPlayerManager.HasPlaylist());
        Assert.False(_f.Main._atEarth);
        Assert.True(_f.Player._previousTrack!.activeSelf && _f.Player._nextTrack!.activeSelf && _f.Player._stopButton!.activeSelf);
        Assert.False(_f.Player._timer!.activeSelf);
        Assert.False(_f.Player._previousTrackButton!.interactable);
        // No intention prompt with a playlist: the activation plays at once, without a voice-over.
        Assert.Equal(0, _f.Count("Show Intention Box "));
        Assert.Null(Playing(_f.VoiceSource));
        double aStart = _f.RunUntil(() => Playing(_f.FrequencySource) == "Tone", 1);
        // The frequency starts 0.2 seconds after the call, not at once; the upper bound leaves two
        // frames for stepping.
        Assert.InRange(aStart - t0, 0.2, 0.2 + 2 * Frame);

        var (b, bAt) = NextChange(2);
        Assert.Equal("B", b);
        // A's second is counted from the call, not from the start of its tone, so the tone itself
        // is heard for only about 0.8 seconds.
        Assert.InRange(bAt - t0, 1.0, 1.0 + 2.5 * Frame);
        // B has no time: C replaces it on the next frame, and B's frequency never starts.
        var (c, cAt) = NextChange(1);
        Assert.Equal("C", c);
        Assert.InRange(cAt - bAt, Frame * 0.5, Frame * 1.5);
        Assert.True(_f.Player._previousTrackButton.interactable);
        // Waiting for C's tone at full volume puts the log check well past the moment when B's
        // clip would have been started.
        _f.RunUntil(() => Playing(_f.FrequencySource) == "Tone" && _f.FrequencySource.volume == 1f, 1);
        Assert.False(_f.Logged(AudioStreamingUtil.PlayingClip + Path.Combine(_f.AssetsDir, "Frequencies/Other.ogg")));

        var (end, endAt) = NextChange(2);
        Assert.Null(end);
        Assert.InRange(endAt - cAt, 1.0, 1.0 + 2.5 * Frame);
        Assert.Null(_f.Player._playlist);
        Assert.True(_f.Main._atEarth);
        Assert.NotNull(Playing(_f.StarSource));
        // The state above changes with the close itself; the frequency's end, the panel's slide
        // and the camera's way back to 155 need this time.
        _f.Host.RunSeconds(2.5f);
        Assert.False(MediaPlayerManager.HasPlaylist());
        Assert.False(_f.Player.sceneObject.activeSelf);
        Assert.Null(Playing(_f.FrequencySource));
        Assert.Equal(155f, _f.Camera._cameraDistancer!.localPosition.Z, 2);
    }

    [Fact]
    public void The_countdown_includes_the_voice_over_when_the_playlist_speaks()
    {
        // The item lasts 1 second while its voice-over runs longer, so the change to C within 2
        // seconds shows that the countdown does not wait for the voice.
        var playlist = Make(true, ("Short", "Frequencies/Tone", 1f), ("C", "Frequencies/Other", 100f));
        MediaPlayerManager.PlayPlaylist(playlist);
        Assert.Equal("Short_voiceText", Playing(_f.VoiceSource));

        var (next, _) = NextChange(2);
        Assert.Equal("C", next);
        // The first item's frequency was still waiting for the voice-over when its time ran out.
        Assert.False(_f.Logged(AudioStreamingUtil.PlayingClip + Path.Combine(_f.AssetsDir, "Frequencies/Tone.ogg")));
    }

    [Fact]
    public void Previous_and_next_step_through_the_playlist_and_next_past_the_last_item_closes()
    {
        // With 100 seconds an item, the timer cannot run out during the test, so each change of
        // entry comes from a press.
        var playlist = Make(false, ("A", "Frequencies/Tone", 100f), ("B", "Frequencies/Other", 100f), ("C", "Frequencies/Tone", 100f));
        MediaPlayerManager.PlayPlaylist(playlist);
        _f.Host.RunSeconds(0.5f);
        var previous = _f.Player._previousTrackButton!;
        var next = _f.Player._nextTrackButton!;

        // Previous is disabled on the first item, and pressing it does nothing.
        _f.Click(_f.Player._previousTrack!);
        Assert.Equal("A", _f.Player.activationDataRef!.Name);

        _f.Click(_f.Player._nextTrack!);
        Assert.Equal(("B", 2, true), (_f.Player.activationDataRef!.Name, _f.Player._playlistIndex, previous.interactable));
        // Changing the item restarts the countdown at the new item's full time; comparing to one
        // decimal leaves room for a frame already counted.
        Assert.Equal(100f, _f.Player._timeUntilNextPlaylistActivation, 1);

        _f.Host.RunSeconds(0.5f);
        _f.Click(_f.Player._previousTrack!);
        Assert.Equal(("A", 1, false), (_f.Player.activationDataRef!.Name, _f.Player._playlistIndex, previous.interactable));
        Assert.Equal(100f, _f.Player._maxTimeUntilNextPlaylistActivation);

        // Pressed directly on the button with no frames run between, so each press must move the
        // index by itself: A to B, B to C, and the third finds nothing after C and closes.
        next.Press();
        next.Press();
        Assert.Equal("C", _f.Player.activationDataRef!.Name);
        Assert.True(MediaPlayerManager.IsOpen());
        next.Press();
        Assert.False(MediaPlayerManager.IsOpen());
        Assert.True(_f.Main._atEarth);
    }

    [Fact]
    public void A_frequency_playlist_plays_its_items_on_the_timer_with_the_pyramid_sounds_off()
    {
        // The first pyramid source stands for the pool: its volume goes to 0 while frequencies
        // play and back to 0.333 after the close.
        var pool0 = _f.Parts.PyramidTones._pyramids[0];
        MainLogic.IntroOver();
        double t0 = _f.Now;
        MediaPlayerManager.PlayFrequencyPlaylist(Make(false, ("A", "Frequencies/Tone", 1f), ("B", "Frequencies/Other", 1f)));

        Assert.True(MediaPlayerManager.PlayingFrequencies());
        Assert.Equal(MediaPlayerMode.Frequency, _f.Player._mediaPlayerMode);
        Assert.Equal(("A", 0), (_f.Player.StopButtonText!.text, _f.Player._playlistIndex));
        Assert.True(_f.Player.sceneObject.activeSelf);
        Assert.True(_f.Player._informationButton!.activeSelf);
        Assert.False(_f.Player._previousTrackButton!.interactable);
        double aStart = _f.RunUntil(() => Playing(_f.FrequencySource) == "Tone", 1);
        Assert.InRange(aStart - t0, 0.2, 0.2 + 2 * Frame);

        var (b, bAt) = NextChange(2);
        Assert.Equal("B", b);
        Assert.InRange(bAt - t0, 1.0, 1.0 + 2.5 * Frame);
        Assert.Equal(1, _f.Player._playlistIndex);
        Assert.True(_f.Player._previousTrackButton.interactable);
        Assert.Equal(0f, pool0.volume);
        _f.RunUntil(() => Playing(_f.FrequencySource) == "Other", 1);

        var (end, endAt) = NextChange(2);
        Assert.Null(end);
        // B's second is measured from its own start, so a late change from A does not eat into it.
        Assert.InRange(endAt - bAt, 1.0, 1.0 + 2.5 * Frame);
        Assert.False(MediaPlayerManager.PlayingFrequencies());
        Assert.True(_f.Logged("Scaling Out Pyramid Scanner"));
        _f.Host.RunSeconds(0.4f);
        Assert.Equal(0.333f, pool0.volume, 3);
        Assert.False(_f.Player.sceneObject.activeSelf);
        Assert.False(MediaPlayerManager.HasPlaylist());
        Assert.Null(Playing(_f.FrequencySource));
        // A frequency playlist leaves the view as it is: no star song, the Earth was never left.
        Assert.Null(Playing(_f.StarSource));
        Assert.True(_f.Main._atEarth);
    }

    [Fact]
    public void Next_on_a_frequency_playlist_of_one_ends_it_and_turns_the_pyramid_sounds_back_on()
    {
        var pool0 = _f.Parts.PyramidTones._pyramids[0];
        // Next stays usable with nothing to follow; pressing it here takes the same way out as
        // running past the last item.
        MediaPlayerManager.PlayFrequencyPlaylist(Make(false, ("A", "Frequencies/Tone", 100f)));
        _f.Host.RunSeconds(0.5f);
        Assert.Equal(0f, pool0.volume);
        Assert.Equal("Tone", Playing(_f.FrequencySource));

        _f.Player._nextTrackButton!.Press();
        Assert.False(MediaPlayerManager.IsOpen());
        Assert.Null(_f.Player._playlist);
        // The player is closed and its playlist dropped within the press, but the pyramid volume,
        // the tone and the panel reach their end state only after some frames.
        _f.Host.RunSeconds(0.4f);
        Assert.Equal(0.333f, pool0.volume, 3);
        Assert.Null(Playing(_f.FrequencySource));
        Assert.False(_f.Player.sceneObject.activeSelf);
    }
}

/*
 * Pauses through the bar's control, the Space key or a direct call, then runs the host far past
 * the point where something would normally have happened. A paused source keeps its clip and
 * position but does not count as playing, so the tests read its pause flag and time as well as the
 * clip name. The same pause holds the wait for the voice-over and the playlist's countdown, and
 * resuming lets both go on from where they stood. Moving to the next item or closing ends the
 * pause.
 */
using System.Numerics;
using halvek.Activations;
using Sonavera.Engine;
using static Sonavera.Tests.Playback.PlaybackFixture;

namespace Sonavera.Tests.Playback;

/// <summary>
/// Pausing and resuming what plays from the player bar's control and the Space key: the voice and
/// the frequency hold where they are, the frequency does not start behind a paused voice-over, and
/// a playlist's clock stands still with them.
/// </summary>
public sealed class PauseTests : IDisposable
{
    readonly PlaybackFixture _f = new();

    public void Dispose() => _f.Dispose();

    MediaPlayerManager P => _f.Player;

    /// <summary>
    /// Compared by reference with the two shared icons: the pause picture while sound plays, the
    /// play picture while it is held.
    /// </summary>
    Texture2D? PausePicture => P._pauseIcon!.texture;

    [Fact]
    public void A_paused_voice_over_holds_its_place_and_the_frequency_waits_until_it_is_resumed_and_over()
    {
        MediaPlayerManager.PlayActivation(Entry("Short"), 0);
        Assert.True(P._pauseButton!.activeSelf);
        Assert.Same(PlayerIcons.Pause, PausePicture);
        _f.Host.RunSeconds(1f);

        _f.Click(P._pauseButton);
        // The position at the pause is the base for the checks below: it must not move, and it
        // tells how much of the voice is left.
        float heard = _f.VoiceSource.time;
        Assert.InRange(heard, 0.9f, 1.2f);
        Assert.True(MediaPlayerManager.IsPaused());
        Assert.True(_f.VoiceSource.isPaused);
        Assert.Same(PlayerIcons.Play, PausePicture);
        Assert.EndsWith("· paused", P._timeText!.text);
        var shownTime = P._timeText.text;

        // Long past the voice-over's length: nothing moves, and the frequency has not started.
        _f.Host.RunSeconds(6f);
        Assert.Equal(heard, _f.VoiceSource.time, 2);
        Assert.Null(Playing(_f.FrequencySource));
        Assert.Equal(shownTime, P._timeText.text);

        double resumed = _f.Now;
        _f.Click(P._pauseButton);
        Assert.False(MediaPlayerManager.IsPaused());
        Assert.Equal("Short_voiceText", Playing(_f.VoiceSource));
        Assert.Same(PlayerIcons.Pause, PausePicture);
        double start = _f.RunUntil(() => Playing(_f.FrequencySource) == "Tone", 3);
        // Only the unheard part remains. With a voice of 2.5 s paused at 1.0 s, the tone is due
        // about 1.5 s after resuming, however long the pause lasted.
        Assert.InRange(start - resumed, ShortVoiceSeconds - heard - 0.1, ShortVoiceSeconds - heard + 0.2);
    }

    [Fact]
    public void Space_pauses_a_playlist_with_its_clock_and_its_frequency_and_Space_again_goes_on()
    {
        var playlist = new Playlist("Evening");
        playlist.AddActivation(Entry("A"), 20);
        playlist.AddActivation(Entry("B"), 20);
        MediaPlayerManager.PlayPlaylist(playlist);
        // The fixture has no voice file under this name, so the frequency follows quickly and not
        // after a voice-over.
        _f.RunUntil(() => Playing(_f.FrequencySource) == "Tone", 2);
        _f.Host.RunSeconds(5f);
        // Roughly 15 s of the item's 20 are left, and this figure must survive the pause
        // unchanged.
        float left = P._timeUntilNextPlaylistActivation;

        _f.Host.Key(KeyCode.Space);
        Assert.True(_f.FrequencySource.isPaused);
        // Longer than both 20 s items together, so a clock that kept running would have left the
        // first item.
        _f.Host.RunSeconds(60f);
        Assert.Equal(left, P._timeUntilNextPlaylistActivation, 2);
        Assert.Equal("A", P.StopButtonText!.text);
        Assert.True(_f.FrequencySource.isPaused);
        Assert.Contains("left · 1 of 2 · paused", P._timeText!.text);

        _f.Host.Key(KeyCode.Space);
        Assert.Equal("Tone", Playing(_f.FrequencySource));
        // Stops half a second before the change is due; the next run goes half a second beyond it,
        // which pins the moment down.
        _f.Host.RunSeconds(left - 0.5f);
        Assert.Equal("A", P.StopButtonText.text);
        _f.Host.RunSeconds(1f);
        Assert.Equal("B", P.StopButtonText.text);
        Assert.DoesNotContain("paused", P._timeText.text);
    }

    /// <summary>
    /// The two entries use different frequencies, so the clip name shows which item is really
    /// heard.
    /// </summary>
    [Fact]
    public void The_next_control_while_paused_plays_the_next_item_and_stop_closes_as_ever()
    {
        var playlist = new Playlist("Evening");
        playlist.AddActivation(Entry("A"), 100);
        playlist.AddActivation(Entry("B", audio: "Frequencies/Other"), 100);
        MediaPlayerManager.PlayPlaylist(playlist);
        _f.RunUntil(() => Playing(_f.FrequencySource) == "Tone", 2);
        P.Pause();

        _f.Click(P._nextTrack!);
        // Skipping also resumes: the new item must play without a second press of the pause
        // control.
        Assert.False(MediaPlayerManager.IsPaused());
        Assert.Equal("B", P.StopButtonText!.text);
        _f.RunUntil(() => Playing(_f.FrequencySource) == "Other", 2);

        P.Pause();
        _f.Click(P._stopButton!);
        Assert.False(MediaPlayerManager.IsPaused());
        Assert.False(MediaPlayerManager.IsOpen());
        _f.Host.RunSeconds(1f);
        Assert.Null(Playing(_f.FrequencySource));
        // After closing, the source must not be left in a paused state that the next clip could
        // meet.
        Assert.False(_f.FrequencySource.isPaused);
    }

    [Fact]
    public void Space_typed_into_a_text_field_does_not_pause()
    {
        MediaPlayerManager.PlayActivation(Entry("A"), 0);
        _f.RunUntil(() => Playing(_f.FrequencySource) == "Tone", 2);
        var canvas = UIFactory.Canvas("Test Field Canvas", 200);
        var field = UIFactory.InputField("Field", canvas.transform, "type here");
        ((RectTransform)field.transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 60));
        // Gives the new field a frame in the interface before the click is aimed at its centre.
        _f.Host.RunFrame();
        _f.Click(field.sceneObject);
        Assert.True(field.isFocused);

        // The host sends typed text and key presses separately, so both are needed to stand for
        // one real press of the bar.
        _f.Host.Type(" ");
        _f.Host.Key(KeyCode.Space);
        Assert.False(MediaPlayerManager.IsPaused());
        Assert.Equal("Tone", Playing(_f.FrequencySource));
    }
}

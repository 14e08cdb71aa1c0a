/*
 * Posts commands to the media session as the desktop would and checks both directions: what the
 * player does, and what the session then reports. The component under test sits in the scene and
 * works as frames run, so each check of the reported state follows at least one frame. The session
 * belongs to the fixture's runtime, which keeps the tests apart from each other.
 */
using halvek.Activations;
using Sonavera.Engine;
using static Sonavera.Tests.Playback.PlaybackFixture;

namespace Sonavera.Tests.Playback;

/// <summary>The desktop's media keys as the player gets them: commands from the media session, and what plays told back.</summary>
public sealed class MediaKeysTests : IDisposable
{
    readonly PlaybackFixture _f = new();
    readonly MediaSession _session;

    public MediaKeysTests()
    {
        new SceneObject("Media Keys").AddComponent<MediaKeys>();
        _session = MediaSession.Of(_f.Rt);
    }

    public void Dispose() => _f.Dispose();

    MediaPlayerManager P => _f.Player;

    /// <summary>
    /// Posting alone is not enough: the frames that follow give the component time to take up the
    /// command and to report the new state before a test looks at it.
    /// </summary>
    void Send(MediaCommand c)
    {
        _session.Post(c);
        _f.Host.RunFrames(2);
    }

    [Fact]
    public void Keys_pause_resume_skip_and_stop_a_playlist_and_the_state_follows()
    {
        // The first frame lets the component report its idle state before anything plays.
        _f.Host.RunFrame();
        Assert.Equal(MediaState.Idle, _session.Current.State);
        var playlist = new Playlist("Evening");
        // At 100 s each, the items cannot change by themselves during the test, so a change of
        // title comes from a key.
        playlist.AddActivation(Entry("A"), 100);
        playlist.AddActivation(Entry("B", audio: "Frequencies/Other"), 100);
        MediaPlayerManager.PlayPlaylist(playlist);
        _f.RunUntil(() => Playing(_f.FrequencySource) == "Tone", 2);
        // One more frame, so that the reported state can catch up with the tone that has just
        // started.
        _f.Host.RunFrame();
        var state = _session.Current.State;
        Assert.Equal((MediaStatus.Playing, "A", true), (state.Status, state.Title, state.CanGoNext));
        Assert.NotNull(state.ArtPath);

        Send(MediaCommand.PlayPause);
        Assert.True(MediaPlayerManager.IsPaused());
        Assert.Equal(MediaStatus.Paused, _session.Current.State.Status);
        Send(MediaCommand.Pause);   // already paused: stays so
        Assert.True(MediaPlayerManager.IsPaused());
        Send(MediaCommand.Play);
        Assert.False(MediaPlayerManager.IsPaused());

        Send(MediaCommand.Next);
        Assert.Equal("B", P.StopButtonText!.text);
        Assert.Equal("B", _session.Current.State.Title);
        Send(MediaCommand.Previous);
        Assert.Equal("A", P.StopButtonText.text);

        Send(MediaCommand.Stop);
        // Closing fades the sound first; the wait lets that finish before the idle state is
        // expected.
        _f.Host.RunSeconds(1.5f);
        Assert.False(MediaPlayerManager.IsOpen());
        Assert.Equal(MediaState.Idle, _session.Current.State);
    }

    [Fact]
    public void Keys_with_nothing_playing_or_next_without_a_playlist_change_nothing()
    {
        Send(MediaCommand.PlayPause);
        Send(MediaCommand.Next);
        Assert.False(MediaPlayerManager.IsOpen());

        MediaPlayerManager.PlayActivation(Entry("Short"), 0);
        _f.Host.RunFrames(2);
        Assert.False(_session.Current.State.CanGoNext);
        // With a single activation there is nothing to skip to, so the player must stay open on
        // the same entry.
        Send(MediaCommand.Next);
        Assert.True(MediaPlayerManager.IsOpen());
        Assert.Equal("Short", P.StopButtonText!.text);
    }
}

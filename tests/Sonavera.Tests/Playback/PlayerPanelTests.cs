using halvek.Activations;
using Sonavera.Engine;
using static Sonavera.Tests.Playback.PlaybackFixture;

namespace Sonavera.Tests.Playback;

/// <summary>The player panel as built for the main scene: where it sits, what it shows, and its controls pressed with the pointer.</summary>
public sealed class PlayerPanelTests : IDisposable
{
    readonly PlaybackFixture _f = new();

    public void Dispose() => _f.Dispose();

    MediaPlayerManager P => _f.Player;

    static Rect ScreenRect(SceneObject o) => ((RectTransform)o.transform).GetScreenRect();

    [Fact]
    public void The_panel_starts_hidden_and_slides_up_to_a_bar_at_the_bottom_centre()
    {
        Assert.False(P.sceneObject.activeSelf);
        Assert.False(MediaPlayerManager.IsOpen());

        MediaPlayerManager.PlayActivation(Entry("Heart Coherence 528 Hz"), 0);
        _f.Host.RunFrame();
        Assert.True(ScreenRect(P.sceneObject).yMax < 172);
        _f.Host.RunSeconds(0.4f);

        var bar = ScreenRect(P.sceneObject);
        Assert.Equal((480f, 32f, 960f, 140f), (bar.x, bar.y, bar.width, bar.height));
        Assert.Equal("Heart Coherence 528 Hz", P.StopButtonText!.text);
        Assert.True(P.StopButtonText.isActiveAndEnabled);

        // Without a playlist only the stop control shows, centred in the bar.
        Assert.False(P._previousTrack!.activeSelf || P._nextTrack!.activeSelf || P._stopTrack!.activeSelf || P._timer!.activeSelf);
        Assert.Equal(bar.center.X, ScreenRect(P._stopButton!).center.X, 0);

        P.Close();
        _f.Host.RunSeconds(0.4f);
        Assert.False(P.sceneObject.activeSelf);
        Assert.True(ScreenRect(P.sceneObject).yMax <= 0);
    }

    [Fact]
    public void With_a_playlist_the_controls_run_previous_stop_name_information_next()
    {
        var playlist = new Playlist("Morning");
        playlist.AddActivation(Entry("A"), 100);
        playlist.AddActivation(Entry("B"), 100);
        MediaPlayerManager.PlayPlaylist(playlist);
        Show(P._informationButton!);
        _f.Host.RunSeconds(0.4f);

        var order = new[] { P._previousTrack!, P._stopTrack!, P._stopButton!, P._informationButton!, P._nextTrack! }
            .Select(o => ScreenRect(o)).ToArray();
        for (int i = 1; i < order.Length; i++) Assert.True(order[i].x >= order[i - 1].xMax, $"control {i} overlaps the one before it");
        var bar = ScreenRect(P.sceneObject);
        Assert.All(order, r => Assert.True(r.x >= bar.x && r.xMax <= bar.xMax && r.y >= bar.y && r.yMax <= bar.yMax));

        _f.Click(P._nextTrack!);
        Assert.Equal("B", P.StopButtonText!.text);
        _f.Click(P._stopTrack!);
        Assert.False(MediaPlayerManager.IsOpen());
    }

    static void Show(SceneObject o) => o.SetActive(true);

    [Fact]
    public void Hiding_for_the_intention_prompt_slides_out_but_keeps_the_panel_object()
    {
        MediaPlayerManager.PlayActivation(Entry(), 0);
        _f.Host.RunSeconds(0.4f);
        _f.ClearLogs();

        MediaPlayerManager.HideMediaPlayerClearPlaylist();
        _f.Host.RunSeconds(0.4f);
        Assert.Equal(1, _f.Count("hiding media player"));
        Assert.True(P.sceneObject.activeSelf);
        Assert.True(ScreenRect(P.sceneObject).yMax <= 0);
        Assert.True(MediaPlayerManager.IsOpen());
    }
}

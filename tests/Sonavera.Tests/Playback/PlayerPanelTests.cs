/*
 * Plays activations and playlists through the player panel on a stepped clock, then reads screen
 * rectangles, active flags and label texts to check what a listener would see. xUnit builds a new
 * instance of the class for each test, so every test has its own fixture, which Dispose tears
 * down. Static calls on MediaPlayerManager start or hide playback, while P reaches the panel's own
 * fields. Slides take simulated time, so the host has to run before the resting layout is measured
 * or a control is pressed.
 */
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

    /// <summary>The bar itself (the panel is the strip along the bottom that holds it).</summary>
    SceneObject Bar => P._stopButton!.transform.parent!.sceneObject;

    /// <summary>
    /// Yields null when the control has no Icon child or that child has no Image, so a missing
    /// picture fails the not-null check instead of throwing.
    /// </summary>
    static Texture2D? Picture(SceneObject control) => control.transform.Find("Icon")?.GetComponent<Image>()?.texture;

    [Fact]
    public void The_panel_starts_hidden_and_slides_up_to_a_bar_at_the_bottom_centre_with_the_time_played()
    {
        Assert.False(P.sceneObject.activeSelf);
        Assert.False(MediaPlayerManager.IsOpen());

        MediaPlayerManager.PlayActivation(Entry("Heart Coherence 528 Hz"), 0);
        _f.Host.RunFrame();
        // At rest the bar's top edge is at 32 + 120 = 152, so a lower top after one frame shows
        // the slide is still under way.
        Assert.True(ScreenRect(Bar).yMax < 152);
        _f.Host.RunSeconds(0.4f);

        var bar = ScreenRect(Bar);
        Assert.Equal((480f, 32f, 960f, 120f), (bar.x, bar.y, bar.width, bar.height));
        Assert.Equal("Heart Coherence 528 Hz", P.StopButtonText!.text);
        Assert.True(P.StopButtonText.isActiveAndEnabled);

        // One activation: pause, the name over the time played, stop, information and add-to-playlist; no
        // previous, next or progress line, and the hidden timer stays hidden.
        Assert.False(P._previousTrack!.activeSelf || P._nextTrack!.activeSelf || P._progress!.activeSelf || P._timer!.activeSelf);
        Assert.True(P._pauseButton!.activeSelf && P._stopButton!.activeSelf && P._informationButton!.activeSelf && P._addToPlaylistButton!.activeSelf);
        Assert.Equal("0:00", P._timeText!.text);
        _f.Host.RunSeconds(2.1f);
        // About 2.5 seconds have run by now (one frame, 0.4 and 2.1), and the label shows whole
        // seconds cut down, not rounded; 60 more make about 62.5, shown as 1:02.
        Assert.Equal("0:02", P._timeText.text);
        _f.Host.RunSeconds(60f);
        Assert.Equal("1:02", P._timeText.text);
        Assert.All(new[] { P._pauseButton, P._stopButton, P._informationButton, P._addToPlaylistButton }, c => Assert.True(Inside(ScreenRect(c), bar)));

        P.Close();
        _f.Host.RunSeconds(0.4f);
        Assert.False(P.sceneObject.activeSelf);
        // Screen y grows upwards from the bottom edge, so a top at or below 0 puts the whole bar
        // out of sight.
        Assert.True(ScreenRect(Bar).yMax <= 0);
    }

    static bool Inside(Rect r, Rect outer) => r.x >= outer.x && r.xMax <= outer.xMax && r.y >= outer.y && r.yMax <= outer.yMax;

    [Fact]
    public void With_a_playlist_the_bar_runs_previous_pause_next_name_stop_timer_information_add_with_what_is_left_and_the_place()
    {
        var playlist = new Playlist("Morning");
        playlist.AddActivation(Entry("A"), 100);
        playlist.AddActivation(Entry("B"), 75);
        MediaPlayerManager.PlayPlaylist(playlist);
        _f.Host.RunSeconds(0.4f);

        var controls = new[] { P._previousTrack!, P._pauseButton!, P._nextTrack!, P._timeText!.sceneObject, P._stopButton!, P._timerButton!, P._informationButton!, P._addToPlaylistButton! };
        Assert.All(controls, c => Assert.True(c.activeInHierarchy));
        var order = controls.Select(o => ScreenRect(o)).ToArray();
        // Equal edges pass: neighbours may touch but not overlap.
        for (int i = 1; i < order.Length; i++) Assert.True(order[i].x >= order[i - 1].xMax, $"control {i} overlaps the one before it");
        var bar = ScreenRect(Bar);
        Assert.All(order, r => Assert.True(Inside(r, bar)));
        // One stop control, and previous and next each with a picture of its own.
        Assert.Null(P._stopTrack);
        var pictures = new[] { P._previousTrack!, P._pauseButton!, P._nextTrack!, P._stopButton!, P._timerButton! }.Select(Picture).ToArray();
        Assert.All(pictures, Assert.NotNull);
        Assert.Equal(5, pictures.Distinct().Count());

        Assert.True(P._progress!.activeSelf);
        _f.Host.RunSeconds(10f);
        // The time left is that of the current item, not of the whole playlist: 100 - 10.4 = 89.6
        // seconds shows as 1:29, and the fill covers about 10.4 / 100 of its line.
        Assert.Equal("0:10 · 1:29 left · 1 of 2", P._timeText.text);
        Assert.InRange(P._progressFill!.rect.width / ((RectTransform)P._progress.transform).rect.width, 0.09, 0.12);

        _f.Click(P._nextTrack!);
        Assert.Equal("B", P.StopButtonText!.text);
        Assert.Equal("0:00 · 1:15 left · 2 of 2", P._timeText.text);
        _f.Click(P._stopButton!);
        Assert.False(MediaPlayerManager.IsOpen());
    }

    [Fact]
    public void The_information_control_shows_the_activation_s_description_and_its_text()
    {
        var a = Entry("Heart Coherence 528 Hz");
        a.Description = "Opens the heart and steadies its rhythm.";
        MediaPlayerManager.PlayActivation(a, 0);
        _f.Host.RunSeconds(0.5f);

        _f.Click(P._informationButton!);
        _f.Host.RunSeconds(0.5f);
        Assert.True(_f.Popup.IsShown);
        Assert.Equal("HEART COHERENCE 528 HZ", _f.Popup._title!.text.ToUpperInvariant());
        // The body joins the description set above and the entry's own text, with a blank line
        // between them.
        Assert.Equal("Opens the heart and steadies its rhythm.\n\nAbout Heart Coherence 528 Hz", _f.Popup._bodyTexts[0].text);
    }

    [Fact]
    public void Hiding_for_the_intention_prompt_slides_out_but_keeps_the_panel_object()
    {
        MediaPlayerManager.PlayActivation(Entry(), 0);
        _f.Host.RunSeconds(0.4f);
        // Emptied here so that the count below sees only what the hide itself logs.
        _f.ClearLogs();

        MediaPlayerManager.HideMediaPlayerClearPlaylist();
        _f.Host.RunSeconds(0.4f);
        Assert.Equal(1, _f.Count("hiding media player"));
        // Unlike Close, which leaves the panel object inactive, this hide only moves it off the
        // screen, and the player still counts as open.
        Assert.True(P.sceneObject.activeSelf);
        Assert.True(ScreenRect(P.sceneObject).yMax <= 0);
        Assert.True(MediaPlayerManager.IsOpen());
    }
}

/*
 * Presses the add-to-playlist control and the rows of its popup as a user would, then compares the
 * playlists in memory, the user playlist file read back from disk and the outline of the playlist
 * panel. A test first starts the app through the fixture, mostly with two user playlists already
 * in the file, then builds the control, presses it and picks a row. Settle comes after a press
 * wherever the popup has to finish its slide before it is read or pressed again. Entries added
 * from a popup row last 333 seconds, those added by the direct manager call 300.
 */
using Sonavera.Engine;
using Sonavera.Tests.PlaylistStore;

namespace Sonavera.Tests.PlaylistScreens;

public sealed class ScreensAddTests : IDisposable
{
    readonly ScreensFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The file is written before Start, so the app comes up with both playlists. "Mine" already
    /// holds Gamma and "Other" is empty, which lets a test tell from the contents which row took
    /// the activation.
    /// </summary>
    void StartWithTwoUserPlaylists()
    {
        _f.WriteUserFile(ScreensFixture.User("Mine", "Gamma"), ScreensFixture.User("Other"));
        _f.Start(p => p._playlistSOs = [ScreensFixture.Included("Evening", ("Alpha", 420))]);
    }

    /// <summary>
    /// Sets the activation on the control directly, for tests that need nothing playing. The name
    /// carries the activation, so two controls on one canvas stay distinct.
    /// </summary>
    AddToPlaylistControl Control(string activation)
    {
        var c = PlaylistScreensLayout.BuildAddToPlaylistControl(_f.Canvas.transform, name: "Add " + activation);
        c._activation = PlaylistGraphs.Activation(activation);
        return c;
    }

    [Fact]
    public void A_row_of_the_popup_adds_the_activation_for_333_seconds_saves_the_file_and_rebuilds_the_panel()
    {
        StartWithTwoUserPlaylists();
        var control = Control("Beta");
        Assert.False(_f.Popup.IsShown);

        _f.Click(control);
        _f.Settle();
        Assert.True(_f.Popup.IsShown);
        // At rest the shown popup must have reached the transition's "in" position and colour
        // exactly; the same object is kept to check the "out" position at the end.
        var slide = _f.Popup._transition!;
        Assert.Equal(slide._inV2, slide._animationRectTransform!.anchoredPosition);
        Assert.Equal(slide._imageColorIn, slide._imageColor!.color);
        Assert.Equal(new[] { "Mine", "Other" }, _f.PopupRows.Select(r => r._text!.text));
        Assert.True(_f.Draws("ADD TO PLAYLIST"));

        // Row 1 is "Other", which starts empty, so the Assert.Single further down fails if the
        // second press also adds an entry.
        var other = _f.PopupRows[1];
        _f.Click(other);
        // A second press while the popup slides out adds nothing more.
        _f.Click(other);
        _f.Settle();

        var entry = Assert.Single(Playlists.GetUserPlaylists()[1]._activationPlaylistDatas);
        Assert.Equal(("Beta", 333f), (entry._activationData.Name, entry._time));
        // Read back from disk: "Mine" must still hold only Gamma, which shows that the row pressed
        // decides the playlist.
        var saved = _f.ReadUserFile();
        Assert.Equal(new[] { "Gamma" }, saved[0]._activationPlaylistDatas.Select(e => e._activationData.Name));
        Assert.Equal(new[] { ("Beta", 333f) }, saved[1]._activationPlaylistDatas.Select(e => (e._activationData.Name!, e._time)));
        // The test never opens or refreshes the panel itself, yet "Other" must have gone from 0 to
        // 1 in its outline.
        Assert.Equal(["Your Playlists:", "Mine (1)", "Other (1)", "[create]", "Included Playlists:", "Evening (1)"], _f.Outline());
        Assert.False(_f.Popup.IsShown);
        // Hidden means more than the flag: the canvas is off and the sliding part is back at its
        // "out" position.
        Assert.False(_f.Popup._canvas!.enabled);
        Assert.Equal(slide._outV2, slide._animationRectTransform.anchoredPosition);
    }

    [Fact]
    public void ShowAddToPlaylistPopup_adds_for_300_seconds_to_the_first_included_playlist_and_saves_nothing()
    {
        StartWithTwoUserPlaylists();
        var before = File.ReadAllBytes(_f.UserFile);

        // Despite its name this call shows no popup: the activation goes straight to the end of
        // the first included playlist, after Alpha. As that playlist is not the user's, the user
        // file must stay the same byte for byte.
        PlaylistsManager.ShowAddToPlaylistPopup(PlaylistGraphs.Activation("Beta"));
        _f.Settle();

        Assert.Equal(new[] { ("Alpha", 420f), ("Beta", 300f) },
            Playlists.GetIncludedPlaylists()[0]._activationPlaylistDatas.Select(e => (e._activationData.Name!, e._time)));
        Assert.False(_f.Popup.IsShown);
        Assert.False(_f.Shell.Popup.IsShown);
        Assert.Equal(before, File.ReadAllBytes(_f.UserFile));
    }

    [Fact]
    public void The_popup_adds_the_activation_of_the_control_that_opened_it_last()
    {
        StartWithTwoUserPlaylists();
        // Both controls exist before either is pressed, so the popup has to take its activation
        // from the press and not from the control built last.
        var alpha = Control("Alpha");
        var beta = Control("Beta");
        ((RectTransform)beta.transform).anchoredPosition = new System.Numerics.Vector2(200, 0);
        var before = File.ReadAllBytes(_f.UserFile);

        // Opened from the first control and closed with its close control: nothing is added or saved.
        _f.Click(alpha);
        _f.Settle();
        // The popup names the activation a row would add.
        Assert.Equal("Alpha", _f.Popup._transition!._animationRectTransform!.Find("Activation")!.sceneObject.GetComponent<TextLabel>()!.text);
        Assert.True(_f.Draws("Alpha"));
        _f.Click(_f.Popup._transition!._animationRectTransform!.Find("Close Button")!);
        _f.Settle();
        Assert.False(_f.Popup.IsShown);
        Assert.Equal(before, File.ReadAllBytes(_f.UserFile));

        _f.Click(beta);
        _f.Settle();
        Assert.True(_f.Draws("Beta"));
        // Row 0 is "Mine", so the expected result is Gamma followed by Beta. An Alpha in the list
        // would mean that the opening closed earlier had left something behind.
        _f.Click(_f.PopupRows[0]);
        _f.Settle();

        Assert.Equal(new[] { "Gamma", "Beta" }, Playlists.GetUserPlaylists()[0]._activationPlaylistDatas.Select(e => e._activationData.Name));
    }

    [Fact]
    public void On_the_player_the_control_adds_the_activation_that_is_playing()
    {
        StartWithTwoUserPlaylists();
        var control = PlaylistScreensLayout.BuildAddToPlaylistControl(_f.Player.transform);
        ((RectTransform)control.transform).anchoredPosition = new System.Numerics.Vector2(0, 110);
        var player = _f.Player;
        // A function instead of a fixed activation: nothing plays yet when it is assigned, and
        // Alpha becomes the player's activation only once "Evening" is started below.
        control._activationSource = () => player.activationDataRef;
        _f.OpenPanel();
        _f.Click(_f.Group("Evening")._playButton!);
        _f.Settle();
        Assert.Equal("Alpha", player.StopButtonText!.text);

        _f.Click(control);
        _f.Settle();
        _f.Click(_f.PopupRows[1]);
        _f.Settle();

        // Only the activation is taken over from what plays, not its length: Alpha lasts 420
        // seconds in "Evening" but is stored with the popup's 333.
        Assert.Equal(new[] { ("Alpha", 333f) }, _f.ReadUserFile()[1]._activationPlaylistDatas.Select(e => (e._activationData.Name!, e._time)));
    }

    [Fact]
    public void Without_user_playlists_the_popup_says_so_and_lists_no_rows()
    {
        // Started without a user file, so the last check can show that opening and hiding the
        // popup does not create one.
        _f.Start();
        _f.Click(Control("Beta"));
        _f.Settle();

        Assert.True(_f.Popup.IsShown);
        Assert.Empty(_f.PopupRows);
        Assert.True(_f.Draws("There are no playlists yet"));

        PlaylistPopupManager.sHidePopup();
        _f.Settle();
        Assert.False(_f.Popup.IsShown);
        Assert.False(File.Exists(_f.UserFile));
    }

    [Fact]
    public void The_popup_is_hidden_on_its_first_frame_and_its_rows_follow_the_user_playlists_each_time_it_is_shown()
    {
        StartWithTwoUserPlaylists();
        Assert.False(_f.Popup.IsShown);
        Assert.False(_f.Popup._canvas!.enabled);

        var control = Control("Beta");
        _f.Click(control);
        _f.Settle();
        PlaylistPopupManager.sHidePopup();
        _f.Settle();

        // The third playlist is added through the store after the popup has already been shown
        // with two rows. It can appear only if the rows are made again on the next showing.
        var asset = PlaylistSO.CreatePlaylist();
        asset._playlistName = "Third";
        Playlists.AddUserPlaylist(asset);
        _f.Click(control);
        // One frame instead of Settle: the rows must be right as soon as the popup opens, not only
        // after its slide.
        _f.Host.RunFrame();

        Assert.Equal(new[] { "Mine", "Other", "Third" }, _f.PopupRows.Select(r => r._text!.text));
    }
}

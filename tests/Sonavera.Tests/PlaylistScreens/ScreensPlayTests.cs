namespace Sonavera.Tests.PlaylistScreens;

public sealed class ScreensPlayTests : IDisposable
{
    readonly ScreensFixture _f = new();

    public void Dispose() => _f.Dispose();

    void StartWithMineAndEvening()
    {
        _f.WriteUserFile(ScreensFixture.User("Mine", "Gamma", "Delta"));
        _f.Start(p => p._playlistSOs = [ScreensFixture.Included("Evening", ("Alpha", 420), ("Theta", 480))]);
    }

    [Theory]
    [InlineData("Mine", "Gamma")]
    [InlineData("Evening", "Alpha")]
    public void The_play_control_closes_the_panel_and_hands_the_playlist_to_the_media_player(string playlist, string first)
    {
        StartWithMineAndEvening();
        _f.OpenPanel();
        Assert.Equal(Menus.PLAYLISTS, _f.Menu._currentMenu);
        var group = _f.Group(playlist);

        _f.Click(group._playButton!);

        // Closed through the menu controller, which is back at the main menu.
        Assert.Equal(Menus.MAIN_MENU, _f.Menu._currentMenu);
        Assert.Same(group._playlist, MediaPlayerManager._instance!._playlist);
        Assert.True(MediaPlayerManager.HasPlaylist());
        // Pressing play does not also fold the group open: the play control takes the press.
        Assert.Equal(MovementState.COLLAPSED, group._movementState);
        _f.Settle();
        Assert.False(_f.Panel.sceneObject.activeSelf);
        Assert.True(_f.Player.sceneObject.activeSelf);
        Assert.Equal(first, _f.Player.StopButtonText!.text);
    }

    [Fact]
    public void Activations_added_from_the_popup_play_for_333_seconds_each()
    {
        StartWithMineAndEvening();
        var control = PlaylistScreensLayout.BuildAddToPlaylistControl(_f.Canvas.transform);
        // Two activations added to the user playlist through the popup.
        foreach (var name in new[] { "Alpha", "Beta" })
        {
            control._activation = Sonavera.Tests.PlaylistStore.PlaylistGraphs.Activation(name);
            _f.Click(control);
            _f.Settle();
            _f.Click(_f.PopupRows.Single(r => r._playlistData!._name == "Mine"));
            _f.Settle();
        }
        Assert.Equal(new[] { ("Gamma", 333f), ("Delta", 333f), ("Alpha", 333f), ("Beta", 333f) },
            Playlists.GetUserPlaylists()[0]._activationPlaylistDatas.Select(e => (e._activationData.Name!, e._time)));

        _f.OpenPanel();
        _f.Click(_f.Group("Mine")._playButton!);
        _f.Settle();
        // On to the third item with the player's next control, then watch its 333 seconds run out.
        _f.Click(_f.Player._nextTrack!);
        _f.Click(_f.Player._nextTrack!);
        Assert.Equal("Alpha", _f.Player.StopButtonText!.text);
        _f.Host.Step = 0.25f;
        _f.Host.RunSeconds(332.5f);
        Assert.Equal("Alpha", _f.Player.StopButtonText.text);
        _f.Host.RunSeconds(1f);
        Assert.Equal("Beta", _f.Player.StopButtonText.text);
    }
}

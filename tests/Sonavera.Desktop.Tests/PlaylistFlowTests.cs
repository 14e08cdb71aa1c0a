namespace Sonavera.Desktop.Tests;

/// <summary>
/// A playlist filled from the browser in the window: listed with its times, played, and kept across a restart.
/// </summary>
public sealed class PlaylistFlowTests : AppFlowRig
{
    [Fact]
    public void A_playlist_filled_from_the_browser_is_listed_with_its_times_plays_and_is_there_after_a_restart()
    {
        const string list = "Frequencies Panel/Sheet/Body/List/Viewport/Content";
        const string playlists = "Playlists Panel/Sheet/Body/List/Viewport/Content";
        const string row = "Playlist Popup/Popup/Popup Holder/List/Viewport/Content/AddToPlaylistButton";
        // Each group is closed again after its row is added, so that the next group's rows are on screen.
        string Add(string group, string activation) => $"""
            tap {list}/{group}/Header
            wait 0.8
            tap {list}/{group}/Body Mask/Body/{activation}/Row Controls/Add To Playlist
            wait 0.6
            tap {row}
            wait 0.6
            tap {list}/{group}/Header
            wait 0.8
            """;
        var r = RunScript($"""
            wait 1.5
            tap Main Menu/Rail/Entries/Playlists/Badge
            wait 1
            tap {playlists}/CreatePlaylistButton
            wait 0.8
            type Morning
            click-text Create
            wait 0.8
            key Escape
            wait 0.8
            tap Main Menu/Rail/Entries/Frequencies/Badge
            wait 1
            {Add("Ruby", "Grounding 174 Hz")}
            {Add("Turquoise", "Change 417 Hz")}
            {Add("Amethyst", "Connection 639 Hz")}
            key Escape
            wait 0.8
            tap Main Menu/Rail/Entries/Playlists/Badge
            wait 1
            tap {playlists}/Morning/Header
            wait 1
            expect-text Connection 639 Hz
            expect-text 5:33
            shot {Shot("filled")}
            tap {playlists}/Morning/Header/Play Button
            wait-until log Playing Clip -
            expect-text 1 of 3
            shot {Shot("playing")}
            quit
            """);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}\n{Tail(r.Stdout)}");

        // The playlist panel's rows: three entries under the playlist's header, each with its time
        // at the right, and the bar at the bottom while it plays.
        var filled = Picture.Load(Shot("filled"));
        int sheetLeft = W - Px(560);
        // The rows stand between 245 and 385 reference pixels from the top, under the playlist's header.
        double times = filled.Mean(W - Px(90), Px(245), Px(60), Px(140)), gap = filled.Mean(W - Px(270), Px(245), Px(140), Px(140));
        Assert.True(times > gap + 3, $"the entries' times are not drawn at the right of their rows: {times:0.0} against {gap:0.0}");
        Assert.True(filled.Mean(sheetLeft + Px(40), Px(245), Px(200), Px(140)) > gap + 3, "the entries' names are not drawn");
        var playing = Picture.Load(Shot("playing"));
        Assert.True(playing.Mean(W / 2 - Px(400), H - Px(32) - Px(110), Px(800), Px(100)) > playing.Mean(Px(150), Px(300), Px(200), Px(100)) + 4,
            "the player bar is not drawn");

        // A new start on the same app data folder finds the playlist with its three entries.
        var again = RunScript($"""
            wait 1.5
            tap Main Menu/Rail/Entries/Playlists/Badge
            wait 1
            tap {playlists}/Morning/Header
            wait 1
            expect-text Grounding 174 Hz
            expect-text Change 417 Hz
            expect-text Connection 639 Hz
            quit
            """);
        Assert.True(again.ExitCode == 0, $"exit {again.ExitCode}\n{again.Stderr}\n{Tail(again.Stdout)}");
    }
}

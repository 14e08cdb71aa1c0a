using halvek.Activations;
using Sonavera.Engine;

namespace Sonavera.Tests.App;

/// <summary>
/// A user playlist filled the way a user fills it, on the real main scene: created on the playlist
/// panel, three activations added with the add-to-playlist controls of the browser's rows and of
/// the player, listed with their times, played, and found again after the app starts anew on the
/// same app data folder.
/// </summary>
public sealed class UserPlaylistFlowTests : IDisposable
{
    const string Frequencies = "Frequencies Panel/Sheet/Body/List/Viewport/Content";
    const string Playlists = "Playlists Panel/Sheet/Body/List/Viewport/Content";
    const string PopupRow = "Playlist Popup/Popup/Popup Holder/List/Viewport/Content/AddToPlaylistButton";
    static readonly string[] Added = ["Grounding 174 Hz", "Change 417 Hz", "Connection 639 Hz"];

    readonly string _dir = Directory.CreateTempSubdirectory("sonavera-user-playlist-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    static void AddFromRow(AppFixture f, string group, string activation)
    {
        f.Click($"{Frequencies}/{group}/Header");
        f.Settle();
        f.Click($"{Frequencies}/{group}/Body Mask/Body/{activation}/Row Controls/Add To Playlist");
        f.Settle();
        Assert.True(PlaylistPopupManager.Instance!.IsShown);
        f.Click(PopupRow);
        f.Settle();
        Assert.False(PlaylistPopupManager.Instance.IsShown);
        // The browser stays open for the next one.
        Assert.True(ActivationManager.instance!.sceneObject.activeSelf);
    }

    [Fact]
    public void A_user_creates_a_playlist_fills_it_from_the_rows_and_the_player_plays_it_and_finds_it_after_a_restart()
    {
        using (var f = new AppFixture(dataDir: _dir))
        {
            // Created from the playlist panel's control and its dialog.
            f.ClickEntry("Playlists");
            f.Settle();
            f.Click($"{Playlists}/CreatePlaylistButton");
            f.Settle();
            f.Host.Type("Morning");
            f.Click(PopupManager.instance!._buttons[0].sceneObject);
            f.Settle();
            f.ClosePanel("Playlists Panel");
            f.Settle();

            // Two from the browser's rows.
            f.ClickEntry("Frequencies");
            f.Settle();
            AddFromRow(f, "Ruby", Added[0]);
            AddFromRow(f, "Turquoise", Added[1]);

            // The third from the player while it plays (the two open groups closed first, so that its row is on screen).
            f.Click($"{Frequencies}/Ruby/Header");
            f.Click($"{Frequencies}/Turquoise/Header");
            f.Settle();
            f.Click($"{Frequencies}/Amethyst/Header");
            f.Settle();
            f.Click($"{Frequencies}/Amethyst/Body Mask/Body/{Added[2]}");
            f.Settle();
            f.Host.Type("calm");
            f.Click(PopupManager.instance._buttons[0].sceneObject);
            f.Settle();
            Assert.Equal(Added[2], MediaPlayerManager._instance!.StopButtonText!.text);
            f.Click("Player/Media Player/Controls/Add To Playlist");
            f.Settle();
            f.Click(PopupRow);
            f.Settle();
            f.Click("Player/Media Player/Controls/Stop Button");
            Assert.True(f.Host.RunUntil(() => MainLogic._instance!._atEarth, 10));
            f.Settle();

            var stored = PlaylistFileReader.Read(File.ReadAllBytes(Path.Combine(_dir, Sonavera.Playlists.UserPlaylistFile)), out _);
            Assert.Equal("Morning", stored.Single()._name);
            Assert.Equal(Added.Select(n => (n, 333f)), stored[0]._activationPlaylistDatas.Select(e => (e._activationData.Name!, e._time)));

            // Listed with their times, and played from the group's play control with its close sound.
            f.ClickEntry("Playlists");
            f.Settle();
            f.Click($"{Playlists}/Morning/Header");
            f.Settle();
            var shown = f.DrawnTexts();
            foreach (var name in Added) Assert.Contains(name.Replace(" ", ""), shown);
            Assert.Equal(3, shown.Count(t => t == "5:33"));

            f.Click($"{Playlists}/Morning/Header/Play Button");
            Assert.Contains(UIAudioManager._instance!._audio!.clip!, VireVodizod._instance!._buttonBack);
            f.Settle();
            Assert.Equal(Added[0], MediaPlayerManager._instance.StopButtonText.text);
            Assert.EndsWith("1 of 3", MediaPlayerManager._instance._timeText!.text);
            f.Click("Player/Media Player/Controls/Next Track");
            Assert.Equal(Added[1], MediaPlayerManager._instance.StopButtonText.text);
        }

        // A new start on the same folder lists the playlist with its three entries.
        using (var again = new AppFixture(dataDir: _dir))
        {
            again.ClickEntry("Playlists");
            again.Settle();
            again.Click($"{Playlists}/Morning/Header");
            again.Settle();
            var body = again.Find($"{Playlists}/Morning/Body Mask/Body").transform;
            var rows = Enumerable.Range(0, body.childCount)
                .Select(i => body.GetChild(i).sceneObject.GetComponent<GenericUIElement>()?._text?.text).ToArray();
            Assert.Equal(Added, rows);
            Assert.Equal(3, again.DrawnTexts().Count(t => t == "5:33"));
        }
    }
}

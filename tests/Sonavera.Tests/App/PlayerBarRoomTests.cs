using Sonavera.Engine;

namespace Sonavera.Tests.App;

/// <summary>
/// The player bar on the real main scene while a playlist plays: whatever right-hand panel is
/// open, at small and large windows, the sheet leaves the bar whole and every control of the bar
/// stays on top and takes its press.
/// </summary>
public sealed class PlayerBarRoomTests : IDisposable
{
    readonly AppFixture _f = new();

    public void Dispose() => _f.Dispose();

    static readonly string[] Controls = ["Previous Track", "Pause Button", "Next Track", "Stop Button", "Timer Button", "Volume Button", "Information Button", "Add To Playlist"];

    public static TheoryData<int, int, string, string> Cases()
    {
        var data = new TheoryData<int, int, string, string>();
        foreach (var (w, h) in new[] { (1024, 600), (1600, 900), (1920, 1080) })
            foreach (var (entry, panel) in new[]
            {
                ("Frequencies", "Frequencies Panel"), ("Playlists", "Playlists Panel"), ("Moon", "Moon Panel"),
                ("Information", "Information Panel"), ("Settings", "Settings Panel"),
            })
                data.Add(w, h, entry, panel);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_open_panel_leaves_the_whole_bar_usable(int width, int height, string entry, string panel)
    {
        _f.Rt.Screen.Width = width;
        _f.Rt.Screen.Height = height;
        MediaPlayerManager.PlayPlaylist(Playlists.GetIncludedPlaylists()[0]);
        _f.Settle();
        _f.ClickEntry(entry);
        _f.Settle();

        var sheet = ((RectTransform)_f.Find(panel + "/Sheet").transform).GetScreenRect();
        Assert.True(sheet.xMax > width - 2, $"the {panel} sheet is not at the right edge: {sheet}");
        var bar = ((RectTransform)_f.Find("Player/Media Player/Controls").transform).GetScreenRect();
        Assert.True(bar.x >= 0 && bar.xMax <= sheet.x, $"the bar {bar} reaches under the sheet {sheet}");
        foreach (var control in Controls)
        {
            Assert.True(_f.IsOnTop("Player/Media Player/Controls/" + control), $"{control} is covered at {width}×{height} with the {panel} open");
            var r = ((RectTransform)_f.Find("Player/Media Player/Controls/" + control).transform).GetScreenRect();
            Assert.True(r.x >= bar.x && r.xMax <= bar.xMax + 0.5f, $"{control} {r} stands out of the bar {bar} at {width}×{height}");
        }
        var name = ((RectTransform)_f.Find("Player/Media Player/Controls/Now Playing").transform).GetScreenRect();
        Assert.True(name.width >= 100, $"the name has {name.width:0} pixels at {width}×{height}");

        // The last control still answers a press: the next item comes on.
        var first = MediaPlayerManager._instance!.StopButtonText!.text;
        _f.Click("Player/Media Player/Controls/Next Track");
        Assert.NotEqual(first, MediaPlayerManager._instance.StopButtonText.text);
    }
}

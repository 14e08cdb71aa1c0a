namespace Sonavera.Desktop.Tests;

/// <summary>
/// The app in a real window, driven by a script as a user would drive it:
/// the Earth view, the browser, the intention prompt, the player, and back to the Earth; each
/// stage is photographed and the pictures are checked where each part of the interface stands.
/// </summary>
public sealed class AppFlowTests : AppFlowRig
{
    [Fact]
    public void Earth_browser_intention_player_and_back_each_show_what_they_should()
    {
        var r = RunScript($"""
            wait 1.5
            shot {Shot("earth")}
            tap Main Menu/Rail/Entries/Frequencies/Badge
            wait 1
            tap Frequencies Panel/Sheet/Body/List/Viewport/Content/Ruby/Header
            wait 1
            shot {Shot("browser")}
            expect-text Grounding 174 Hz
            click-text Grounding 174 Hz
            wait-until text Please Set an Intention
            wait 0.5
            shot {Shot("intention")}
            type peace
            click-text Set Intention
            wait-until log Playing Clip -
            wait 1
            shot {Shot("player")}
            tap Player/Media Player/Controls/Stop Button
            wait 3
            shot {Shot("back")}
            quit
            """);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}\n{Tail(r.Stdout)}");

        var earth = Picture.Load(Shot("earth"));
        Assert.Equal((W, H), (earth.Width, earth.Height));
        // The lit globe in the middle (lit from one side, which may face the ocean or the night at its
        // centre: the brighter half of its disc), the compact menu rail at the left edge, dark space elsewhere.
        double globe = Math.Max(earth.Mean(W / 2 - 150, H / 2 - 60, 120, 120), earth.Mean(W / 2 + 30, H / 2 - 60, 120, 120));
        double space = earth.Mean(W / 2 + 330, 40, 80, 80);
        Assert.True(globe > space + 8, $"globe {globe:0.0} against space {space:0.0}");
        double rail = earth.Mean(Px(20), Px(120), Px(56), Px(640)), beside = earth.Mean(Px(200), Px(120), Px(56), Px(640));
        Assert.True(rail > beside + 6, $"the menu's badges should stand out at the left edge: {rail:0.0} against {beside:0.0}");

        // The browser: a panel sheet over the right 560 reference pixels with its rows of text.
        var browser = Picture.Load(Shot("browser"));
        int sheetLeft = W - Px(560);
        Assert.True(browser.Mean(sheetLeft + Px(40), Px(400), Px(400), Px(400)) > 8, "the browser's rows are not drawn");
        Assert.True(Differs(earth, browser, sheetLeft + 10, 0, W - sheetLeft - 20, H), "the browser did not change the right of the window");
        Assert.False(Differs(earth, browser, Px(130), Px(200), Px(150), Px(600), tolerance: 12), "the left of the window should still show space");

        // The prompt: the dim over everything and a bright card in the middle.
        var intention = Picture.Load(Shot("intention"));
        double card = intention.Mean(W / 2 - Px(300), H / 2 - Px(40), Px(600), Px(80));
        double dimmed = intention.Mean(Px(150), Px(100), Px(200), Px(200));
        Assert.True(card > dimmed + 5, $"card {card:0.0} against the dimmed window {dimmed:0.0}");

        // The player: a bar at the bottom centre, 960 × 140, and the intention pill at the top centre.
        var player = Picture.Load(Shot("player"));
        double bar = player.Mean(W / 2 - Px(400), H - Px(32) - Px(120), Px(800), Px(100));
        double besideBar = player.Mean(Px(150), H - Px(150), Px(200), Px(100));
        Assert.True(bar > besideBar + 4, $"player bar {bar:0.0} against the space beside it {besideBar:0.0}");
        Assert.True(player.Mean(W / 2 - Px(300), Px(50), Px(600), Px(40)) > player.Mean(W / 2 - Px(300), Px(200), Px(600), Px(10)) - 40,
            "the intention pill is missing");

        // Back at the Earth: the globe again and no bar.
        var back = Picture.Load(Shot("back"));
        Assert.True(back.Mean(W / 2 - 80, H / 2 - 80, 160, 160) > back.Mean(W / 2 + 330, 40, 80, 80) + 8, "the globe did not come back");
        Assert.True(back.Mean(W / 2 - Px(400), H - Px(150), Px(800), Px(100)) < bar, "the player bar is still there");

        // The run's log is in the app data folder.
        var log = File.ReadAllText(Path.Combine(_dir, "data", "MyLogs.txt"));
        Assert.Contains("halvekLogger: halvekLogger initialized.", log);
        Assert.Contains("Show Intention Box", log);
    }

    [Fact]
    public void Escape_twice_closes_the_window()
    {
        var r = RunScript($"""
            wait 1
            key Escape
            wait-until text Display mode
            wait 0.5
            shot {Shot("settings")}
            key Escape
            wait 3
            expect-log the second Escape should have closed the window
            """);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}\n{Tail(r.Stdout)}");
        var settings = Picture.Load(Shot("settings"));
        int sheetLeft = W - Px(560);
        Assert.True(settings.Mean(sheetLeft + Px(30), Px(100), Px(500), Px(400)) > settings.Mean(Px(400), Px(100), Px(200), Px(400)),
            "the settings sheet is not drawn");
        Assert.DoesNotContain("Script flow.txt line", r.Stdout.Split('\n').LastOrDefault(l => l.StartsWith("Script")) ?? "");
    }
}

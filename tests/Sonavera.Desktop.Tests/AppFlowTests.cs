namespace Sonavera.Desktop.Tests;

/// <summary>
/// The app in a real window on the test display, driven by a script as a user would drive it:
/// the Earth view, the browser, the intention prompt, the player, and back to the Earth; each
/// stage is photographed and the pictures are checked where each part of the interface stands.
/// </summary>
[Collection("window")]
public sealed class AppFlowTests : IDisposable
{
    const int W = 1280, H = 720;
    readonly string _dir = Directory.CreateTempSubdirectory("sonavera-appflow-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    string Shot(string name) => Path.Combine(_dir, name + ".png");

    AppProcess.Result RunScript(string script, params string[] extra)
    {
        var file = Path.Combine(_dir, "flow.txt");
        File.WriteAllText(file, script);
        var args = new List<string> { "--skip-intro", "--size", $"{W}x{H}", "--data-dir", Path.Combine(_dir, "data"), "--script", file };
        args.AddRange(extra);
        var env = new Dictionary<string, string?>(AppProcess.WithDisplay()) { ["SONAVERA_ContentBaseUrl"] = "http://127.0.0.1:9/" };
        return AppProcess.Run(args, env, TimeSpan.FromSeconds(120));
    }

    /// <summary>Reference pixels (1920 × 1080) to this window's pixels.</summary>
    static int Px(float reference) => (int)MathF.Round(reference * H / 1080f);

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

    [Fact]
    public void The_quantum_scanner_from_the_rail_pulses_completes_and_plays_its_recommendation()
    {
        var r = RunScript($"""
            wait 1.5
            tap Main Menu/Rail/Entries/Quantum Scanner/Badge
            wait 2.6
            shot {Shot("grown")}
            wait 3.4
            expect-log starting scanner pulse
            shot {Shot("pulse")}
            wait 20
            expect-text SCANNING COMPLETE
            shot {Shot("complete")}
            dump {Path.Combine(_dir, "complete.txt")}
            click-text Proceed
            wait 3
            expect-log Scanner Out UI
            shot {Shot("playing")}
            dump {Path.Combine(_dir, "playing.txt")}
            quit
            """);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}\n{Tail(r.Stdout)}");

        // The grown figure has nothing outside its rim yet; while pulsing, a ring is crossing the
        // dark space beyond the rim on both sides of the centre at the same radius.
        Assert.False(RingBeyondTheRim(Picture.Load(Shot("grown"))), "a ring outside the rim before the pulse started");
        Assert.True(RingBeyondTheRim(Picture.Load(Shot("pulse"))), "no pulse ring beyond the rim");

        // Complete: the title, three different names and the proceed control at the bottom centre.
        var complete = Picture.Load(Shot("complete"));
        var pulse = Picture.Load(Shot("pulse"));
        double proceed = complete.Mean(W / 2 - Px(120), H - Px(120) - Px(30), Px(240), Px(60));
        Assert.True(proceed > pulse.Mean(W / 2 - Px(120), H - Px(120) - Px(30), Px(240), Px(60)) + 4, "the proceed control is not drawn");
        var names = DumpText(Path.Combine(_dir, "complete.txt"), "UI/ScannerManager/Recommendations").Split("\\n", StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, names.Length);
        Assert.Equal(3, names.Distinct().Count());

        // Proceeding plays the first of them in the player, with the playlist's controls.
        var playing = DumpText(Path.Combine(_dir, "playing.txt"), "UI/Player/Media Player/Controls/Now Playing/Name");
        Assert.Equal(names[0], playing.ToUpperInvariant());
        Assert.Equal("active", DumpField(Path.Combine(_dir, "playing.txt"), "UI/Player/Media Player/Controls/Next Track", 1));
        Assert.Equal("inactive", DumpField(Path.Combine(_dir, "playing.txt"), "UI/ScannerManager", 1));
    }

    /// <summary>Whether a thin ring crosses the horizontal line through the centre, beyond the figure's rim, at one radius on both sides.</summary>
    static bool RingBeyondTheRim(Picture p)
    {
        int cx = p.Width / 2, cy = p.Height / 2;
        int space = (int)p.Mean(cx + (int)(0.45f * H), Px(60), Px(40), Px(40));
        bool Lit(int x)
        {
            for (int y = cy - 1; y <= cy + 1; y++)
                if (p[x, y].g > space + 25) return true;
            return false;
        }
        for (int d = (int)(0.40f * H); d < (int)(0.60f * H); d++)
            if (Lit(cx + d) && (Lit(cx - d) || Lit(cx - d - 1) || Lit(cx - d + 1))) return true;
        return false;
    }

    /// <summary>A tab-separated field of the dump's line for <paramref name="path"/>.</summary>
    static string DumpField(string dump, string path, int field)
    {
        var line = File.ReadLines(dump).FirstOrDefault(l => l.StartsWith(path + "\t"));
        Assert.True(line != null, $"{path} is not in the dump");
        return line!.Split('\t')[field];
    }

    static string DumpText(string dump, string path) => DumpField(dump, path, 2);

    /// <summary>Whether two pictures differ noticeably in a block.</summary>
    static bool Differs(Picture a, Picture b, int x0, int y0, int w, int h, int tolerance = 20)
    {
        int changed = 0;
        for (int y = y0; y < y0 + h; y += 4)
            for (int x = x0; x < x0 + w; x += 4)
                if (!Picture.Near(a[x, y], b[x, y], tolerance)) changed++;
        return changed > w * h / 16 / 20;
    }

    static string Tail(string s) => string.Join('\n', s.Split('\n').TakeLast(30));
}

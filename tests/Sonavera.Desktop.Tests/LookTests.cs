namespace Sonavera.Desktop.Tests;

/// <summary>
/// How the app's window looks, read from its pictures: the lit land with Glow on, the grain of
/// the space gradient with and without the post effects and under a popup's dim, and a panel
/// standing over the scanner widget.
/// </summary>
public sealed class LookTests : IDisposable
{
    const int W = 1280, H = 720;
    readonly string _dir = Directory.CreateTempSubdirectory("sonavera-look-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    string Shot(string name) => Path.Combine(_dir, name + ".png");

    /// <summary>Reference pixels (1920 × 1080) to this window's pixels.</summary>
    static int Px(float reference) => (int)MathF.Round(reference * H / 1080f);

    AppProcess.Result RunScript(string script)
    {
        var file = Path.Combine(_dir, "look.txt");
        File.WriteAllText(file, script);
        var args = new[] { "--skip-intro", "--size", $"{W}x{H}", "--data-dir", Path.Combine(_dir, "data"), "--script", file };
        var env = new Dictionary<string, string?>(AppProcess.WithDisplay()) { ["SONAVERA_ContentBaseUrl"] = "http://127.0.0.1:9/" };
        return AppProcess.Run(args, env, TimeSpan.FromSeconds(120));
    }

    /// <summary>
    /// Share of a block's pixels burnt out to white: white or nearly (every channel at 249 or more)
    /// together with the pixels 3 away on each side, so an area of lost detail counts and the thin
    /// bright lines drawn over the globe (the pyramids' grid, the graticule) do not.
    /// </summary>
    static double ClippedShare(Picture p, int x0, int y0, int w, int h)
    {
        bool White(int x, int y) { var (r, g, b) = p[x, y]; return Math.Min(r, Math.Min(g, b)) >= 249; }
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                if (White(x, y) && White(x - 3, y) && White(x + 3, y) && White(x, y - 3) && White(x, y + 3)) n++;
        return n / (double)(w * h);
    }

    /// <summary>
    /// Share of horizontally neighbouring pixels of a block that are exactly alike. A smooth
    /// gradient quantised to 8 bits is nearly all alike (wide flat bands); a dithered one is grain.
    /// </summary>
    static double AlikeShare(Picture p, int x0, int y0, int w, int h)
    {
        int alike = 0, pairs = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x + 1 < x0 + w; x++)
            {
                pairs++;
                if (p[x, y] == p[x + 1, y]) alike++;
            }
        return alike / (double)pairs;
    }

    /// <summary>Brightest pixel of a block (mean of the channels).</summary>
    static double Brightest(Picture p, int x0, int y0, int w, int h)
    {
        double max = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++) { var (r, g, b) = p[x, y]; max = Math.Max(max, (r + g + b) / 3.0); }
        return max;
    }

    [Fact]
    public void Lit_land_keeps_its_detail_with_glow_the_space_is_dithered_and_a_panel_covers_the_widget()
    {
        var r = RunScript($"""
            wait 1.5
            shot {Shot("glow")}
            key Escape
            wait 0.8
            shot {Shot("settings")}
            tap Settings Panel/Sheet/Body/List/Viewport/Rows/Glow/Background
            wait 0.2
            shot {Shot("settings-plain")}
            tap Settings Panel/Sheet/Body/List/Viewport/Rows/Smooth Edges/Background
            tap Settings Panel/Sheet/Close Button
            wait 1
            shot {Shot("plain")}
            tap Main Menu/Rail/Entries/More/Badge
            wait 0.5
            tap Main Menu/Rail/Sub Menu/Entries/Diraza Rizozer
            wait 1
            shot {Shot("dim")}
            quit
            """);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}\n{string.Join('\n', r.Stdout.Split('\n').TakeLast(20))}");
        var glow = Picture.Load(Shot("glow"));
        var plain = Picture.Load(Shot("plain"));

        // The view opens on lit land: a patch over the Sahara and Arabia, a little above and left of
        // the globe's middle, is bright, yet hardly any of it burns out to white.
        int gx = W / 2 - (int)(0.22f * H), gy = H / 2 - (int)(0.10f * H), gw = (int)(0.36f * H), gh = (int)(0.15f * H);
        double land = glow.Mean(gx, gy, gw, gh);
        Assert.True(land > 110, $"the land in the middle of the opening view is dark ({land:0.0}): it faces the ocean or the night");
        double clipped = ClippedShare(glow, gx, gy, gw, gh);
        Assert.True(clipped < 0.01, $"{clipped:P1} of the lit land is white with Glow on");
        Assert.True(ClippedShare(plain, gx, gy, gw, gh) < 0.01, "the lit land is white without the glow");
        // And the glow still adds light round the globe and its figures: two pictures a moment apart
        // (the globe turns and the figures move), with the glow and without, beside the settings sheet.
        int bx = W / 2 - (int)(0.3f * H), by = H / 2 - (int)(0.3f * H), bs = (int)(0.6f * H);
        double lightOn = Picture.Load(Shot("settings")).Mean(bx, by, bs, bs), lightOff = Picture.Load(Shot("settings-plain")).Mean(bx, by, bs, bs);
        Assert.True(lightOn > lightOff + 1, $"the glow adds nothing ({lightOn:0.0} with it, {lightOff:0.0} without)");

        // The space gradient is grain, not bands: through the post effects, drawn directly, and under the dim.
        var dim = Picture.Load(Shot("dim"));
        int sx = W - Px(760), sy = Px(30), sw = Px(300), sh = Px(120);
        foreach (var (name, pic) in new[] { ("with the post effects", glow), ("drawn directly", plain), ("under the popup's dim", dim) })
        {
            double alike = AlikeShare(pic, sx, sy, sw, sh);
            Assert.True(alike < 0.75, $"the space {name} shows flat bands: {alike:P0} of neighbouring pixels are alike");
        }

        // The settings sheet stands over the scanner widget: nothing of the widget shows through
        // its empty lower part (the widget sits 32 from the bottom right, 340 × 92).
        var settings = Picture.Load(Shot("settings"));
        int wx = W - Px(32 + 340), wy = H - Px(32 + 92), ww = Px(340), wh = Px(92);
        double overWidget = Brightest(settings, wx, wy, ww, wh), emptySheet = Brightest(settings, wx, wy - Px(200), ww, wh);
        Assert.True(overWidget <= emptySheet + 3, $"the scanner widget shows through the sheet ({overWidget:0.0} over it, {emptySheet:0.0} elsewhere)");
    }

    /// <summary>The window rectangle (top-left origin) of the object at <paramref name="path"/> in a scene tree dump.</summary>
    static (int x, int y, int w, int h) RectIn(string dumpFile, string path)
    {
        foreach (var line in File.ReadLines(dumpFile))
        {
            var cols = line.Split('\t');
            if (cols.Length < 4 || cols[1] != "active" || !(cols[0] == path || cols[0].EndsWith("/" + path, StringComparison.Ordinal))) continue;
            var n = cols[^1].Split(',').Select(int.Parse).ToArray();
            return (n[0], n[1], n[2], n[3]);
        }
        throw new Xunit.Sdk.XunitException($"{path} is not in the scene tree");
    }

    /// <summary>Pixels of a block within <paramref name="tolerance"/> of a colour.</summary>
    static int CountNear(Picture p, (int x, int y, int w, int h) r, (int, int, int) colour, int tolerance)
    {
        int n = 0;
        for (int y = r.y; y < r.y + r.h; y++)
            for (int x = r.x; x < r.x + r.w; x++)
                if (Picture.Near(p[x, y], colour, tolerance)) n++;
        return n;
    }

    [Fact]
    public void The_selected_information_tab_and_the_notice_of_an_activated_light_packet_can_be_seen()
    {
        string tree = Path.Combine(_dir, "tree.txt"), treeToast = Path.Combine(_dir, "tree-toast.txt");
        var r = RunScript($"""
            wait 1
            tap Main Menu/Rail/Entries/Information/Badge
            wait 1
            shot {Shot("overview")}
            dump {tree}
            tap Information Panel/Sheet/Body/Tabs/Tutorial
            wait 0.5
            shot {Shot("tutorial")}
            tap Information Panel/Sheet/Close Button
            wait 0.6
            tap Main Menu/Rail/Entries/Light Packets/Badge
            wait 1
            click-text Activate
            wait 0.8
            shot {Shot("toast")}
            dump {treeToast}
            wait 4.5
            shot {Shot("after")}
            quit
            """);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}\n{string.Join('\n', r.Stdout.Split('\n').TakeLast(20))}");

        // The tab of the page shown is plainly brighter than the other, and the mark moves with the page.
        var overviewTab = RectIn(tree, "Information Panel/Sheet/Body/Tabs/Overview");
        var tutorialTab = RectIn(tree, "Information Panel/Sheet/Body/Tabs/Tutorial");
        var onOverview = Picture.Load(Shot("overview"));
        var onTutorial = Picture.Load(Shot("tutorial"));
        double a = onOverview.Mean(overviewTab.x, overviewTab.y, overviewTab.w, overviewTab.h);
        double b = onOverview.Mean(tutorialTab.x, tutorialTab.y, tutorialTab.w, tutorialTab.h);
        Assert.True(a > b + 8, $"on the overview its tab ({a:0.0}) does not stand out from the tutorial's ({b:0.0})");
        a = onTutorial.Mean(overviewTab.x, overviewTab.y, overviewTab.w, overviewTab.h);
        b = onTutorial.Mean(tutorialTab.x, tutorialTab.y, tutorialTab.w, tutorialTab.h);
        Assert.True(b > a + 8, $"on the tutorial its tab ({b:0.0}) does not stand out from the overview's ({a:0.0})");

        // The notice stands over the Earth in the ruby of light packets, and is gone a few seconds later.
        var card = RectIn(treeToast, "Toast/Card");
        var ruby = (0xE8, 0x47, 0x6A);
        int shown = CountNear(Picture.Load(Shot("toast")), card, ruby, 60);
        int after = CountNear(Picture.Load(Shot("after")), card, ruby, 60);
        Assert.True(shown > 150, $"the notice is not to be seen ({shown} ruby pixels where it stands)");
        Assert.True(after < shown / 10, $"the notice is still there after its time ({after} ruby pixels)");
    }
}

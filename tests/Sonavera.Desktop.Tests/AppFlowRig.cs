namespace Sonavera.Desktop.Tests;

/// <summary>
/// The app in a real window on a display of its own, driven by a script as a user would drive it;
/// each test class on it runs beside the others.
/// </summary>
public abstract class AppFlowRig : IDisposable
{
    protected const int W = 1280, H = 720;
    protected readonly string _dir = Directory.CreateTempSubdirectory("sonavera-appflow-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    protected string Shot(string name) => Path.Combine(_dir, name + ".png");

    protected AppProcess.Result RunScript(string script, params string[] extra)
    {
        var file = Path.Combine(_dir, "flow.txt");
        File.WriteAllText(file, script);
        var args = new List<string> { "--skip-intro", "--size", $"{W}x{H}", "--data-dir", Path.Combine(_dir, "data"), "--script", file };
        args.AddRange(extra);
        var env = new Dictionary<string, string?>(AppProcess.WithDisplay()) { ["SONAVERA_ContentBaseUrl"] = "http://127.0.0.1:9/" };
        return AppProcess.Run(args, env, TimeSpan.FromSeconds(120));
    }

    /// <summary>Reference pixels (1920 × 1080) to this window's pixels.</summary>
    protected static int Px(float reference) => (int)MathF.Round(reference * H / 1080f);

    protected static bool RingBeyondTheRim(Picture p)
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
    protected static string DumpField(string dump, string path, int field)
    {
        var line = File.ReadLines(dump).FirstOrDefault(l => l.StartsWith(path + "\t"));
        Assert.True(line != null, $"{path} is not in the dump");
        return line!.Split('\t')[field];
    }

    protected static string DumpText(string dump, string path) => DumpField(dump, path, 2);

    /// <summary>Whether two pictures differ noticeably in a block.</summary>
    protected static bool Differs(Picture a, Picture b, int x0, int y0, int w, int h, int tolerance = 20)
    {
        int changed = 0;
        for (int y = y0; y < y0 + h; y += 4)
            for (int x = x0; x < x0 + w; x += 4)
                if (!Picture.Near(a[x, y], b[x, y], tolerance)) changed++;
        return changed > w * h / 16 / 20;
    }

    protected static string Tail(string s) => string.Join('\n', s.Split('\n').TakeLast(30));
}

using System.Diagnostics;
using System.Globalization;
using Sonavera.Desktop;
using Sonavera.Engine;

namespace Sonavera.Bench;

/// <summary>
/// Long runs of the whole app that print the live managed heap at regular steps, to see that it
/// stays flat (not a BenchmarkDotNet benchmark):
/// <code>
/// dotnet run -c Release --project bench/Sonavera.Bench -- heap window   [MINUTES] [STEP_SECONDS]
/// dotnet run -c Release --project bench/Sonavera.Bench -- heap playlist [MINUTES] [STEP_SECONDS]
/// </code>
/// <c>window</c> keeps the real window (1600 × 900, vertical sync, under a private Xvfb unless
/// DISPLAY is set) at the Earth view for MINUTES of wall time; <c>playlist</c> plays the included
/// "Morning Grounding" playlist on the headless host (fixed 60 Hz steps, as fast as it goes) for
/// MINUTES of app time. At each step (30 s unless given) a line gives the live heap after a full
/// collection, the heap the last collection left and the committed memory, the resident set, the
/// bytes allocated per second since the last step (on the main thread, and on all threads), the collections the app
/// made itself (the step's own collection not counted) and, for the window, the median and 90th
/// percentile of the frame intervals.
/// </summary>
public static class HeapWatch
{
    public static int Run(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "playlist";
        double minutes = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 10;
        double step = args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 30;
        var data = Directory.CreateTempSubdirectory("sonavera-heap-").FullName;
        string[] appArgs =
        [
            "--skip-intro", "--data-dir", data, "--ContentBaseUrl=http://127.0.0.1:9/", "--OfferTutorial=false",
            "--FormResponseUrl=http://127.0.0.1:9/formResponse", "--MailingListSubscribeUrl=http://127.0.0.1:9/subscribe/post",
            "--TextFeedUrl=http://127.0.0.1:9/whatsnew.txt", "--SchumannChartUrl=http://127.0.0.1:9/schumann.png",
        ];
        try
        {
            return mode switch
            {
                "window" => Window(appArgs, minutes, step),
                "playlist" => Playlist(appArgs, minutes, step),
                _ => Usage(),
            };
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    static int Usage()
    {
        Console.Error.WriteLine("usage: heap window|playlist [MINUTES] [STEP_SECONDS]");
        return 2;
    }

    static int Window(string[] appArgs, double minutes, double step)
    {
        BenchDisplay.Ensure();
        try
        {
            var rt = new Runtime();
            rt.Logger.SetHandlers(_ => { });
            rt.Screen.Width = 1600;
            rt.Screen.Height = 900;
            using var host = new DesktopHost(rt, new DesktopOptions { Width = 1600, Height = 900, VSync = true });
            Sonavera.App.Build(rt, appArgs);
            var clock = Stopwatch.StartNew();
            while (MainLogic._instance is not { _atEarth: true } && clock.Elapsed.TotalSeconds < 60) host.RunFrames(1);
            if (MainLogic._instance is not { _atEarth: true }) throw new InvalidOperationException("the Earth view did not come");
            var sampler = new Sampler("window at the Earth view");
            var intervals = new List<double>(4096);
            var end = TimeSpan.FromMinutes(minutes);
            var next = clock.Elapsed + TimeSpan.FromSeconds(step);
            var last = clock.Elapsed;
            sampler.Line(0, intervals);
            while (clock.Elapsed < end)
            {
                host.RunFrames(1);
                var now = clock.Elapsed;
                intervals.Add((now - last).TotalMilliseconds);
                last = now;
                if (now >= next)
                {
                    sampler.Line(now.TotalSeconds, intervals);
                    intervals.Clear();
                    next += TimeSpan.FromSeconds(step);
                    last = clock.Elapsed;
                }
            }
            rt.Dispose();
            return 0;
        }
        finally { BenchDisplay.Stop(); }
    }

    static int Playlist(string[] appArgs, double minutes, double step)
    {
        var rt = new Runtime();
        rt.Logger.SetHandlers(_ => { });
        rt.Screen.Width = 1600;
        rt.Screen.Height = 900;
        var host = new HeadlessHost(rt, 1f / 60f);
        Sonavera.App.Build(rt, appArgs);
        if (!host.RunUntil(() => MainLogic._instance is { _atEarth: true }, 10)) throw new InvalidOperationException("the Earth view did not come");
        host.RunSeconds(1);
        var playlist = Playlists.GetIncludedPlaylists().First(p => p._name == "Morning Grounding");
        MediaPlayerManager.PlayPlaylist(playlist);
        if (!host.RunUntil(MainMediaPlayer.IsPlaying, 20)) throw new InvalidOperationException("the playlist is not playing");
        var sampler = new Sampler("headless playlist \"Morning Grounding\"");
        sampler.Line(0, null);
        int steps = (int)Math.Round(minutes * 60 / step);
        for (int i = 1; i <= steps; i++)
        {
            host.RunSeconds((float)step);
            sampler.Line(i * step, null, MainMediaPlayer.IsPlaying() ? "playing " + (MainLogic._instance?._currentActivationData?.Name ?? "?") : "not playing");
        }
        rt.Dispose();
        return 0;
    }

    sealed class Sampler
    {
        long _allocated = GC.GetAllocatedBytesForCurrentThread(), _allocatedAll = GC.GetTotalAllocatedBytes(true);
        int _g0 = GC.CollectionCount(0), _g1 = GC.CollectionCount(1), _g2 = GC.CollectionCount(2);
        double _at;
        readonly Stopwatch _wall = Stopwatch.StartNew();

        public Sampler(string what) => Console.WriteLine($"// heap watch: {what}");

        static double Mb(long b) => b / 1048576.0;

        static long ResidentBytes()
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
            return 0;
        }

        public void Line(double at, List<double>? intervals, string? note = null)
        {
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            double span = at - _at;
            double perSecond = span > 0 ? (allocated - _allocated) / span : 0;
            double allPerSecond = span > 0 ? (GC.GetTotalAllocatedBytes(true) - _allocatedAll) / span : 0;
            int g0 = GC.CollectionCount(0) - _g0, g1 = GC.CollectionCount(1) - _g1, g2 = GC.CollectionCount(2) - _g2;
            var lastGc = GC.GetGCMemoryInfo();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            long live = GC.GetTotalMemory(false);
            var info = GC.GetGCMemoryInfo();
            string frames = "";
            if (intervals is { Count: > 0 })
            {
                var sorted = intervals.OrderBy(x => x).ToArray();
                frames = FormattableString.Invariant($", frame interval median {sorted[sorted.Length / 2]:0.0} ms p90 {sorted[(int)(sorted.Length * 0.9)]:0.0} ms over {sorted.Length}");
            }
            Console.WriteLine(FormattableString.Invariant(
                $"t={at,6:0} s (wall {_wall.Elapsed.TotalSeconds,5:0} s): live {Mb(live),6:0.00} MB, last GC left {Mb(lastGc.HeapSizeBytes),6:0.00} MB, committed {Mb(info.TotalCommittedBytes),6:0.0} MB, RSS {Mb(ResidentBytes()),6:0.0} MB, allocated {perSecond,9:0} B/s ({allPerSecond:0} B/s all threads), collections gen0 {g0} gen1 {g1} gen2 {g2}{frames}{(note != null ? ", " + note : "")}"));
            _allocated = GC.GetAllocatedBytesForCurrentThread();
            _allocatedAll = GC.GetTotalAllocatedBytes(true);
            _g0 = GC.CollectionCount(0);
            _g1 = GC.CollectionCount(1);
            _g2 = GC.CollectionCount(2);
            _at = at;
        }
    }
}

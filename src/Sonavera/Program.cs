using Sonavera.Desktop;
using Sonavera.Engine;

namespace Sonavera;

public static class Program
{
    /// <summary>Exit codes: 0 done, 1 an unhandled exception or a failed expectation, 2 the run could not start.</summary>
    public static int Main(string[] args)
    {
        CommandLine cl;
        try { cl = CommandLine.Parse(args); }
        catch (UsageException ex)
        {
            Console.Error.WriteLine($"Sonavera: {ex.Message}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        // Reached only when the whole line parsed, so a bad option next to --help still ends with
        // exit code 2.
        if (cl.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (cl.DataDir != null && CommandLine.DataDirProblem(cl.DataDir) is { } why)
        {
            Console.Error.WriteLine($"Sonavera: the data folder {cl.DataDir} cannot be used: {why}.");
            return 2;
        }
        // Only a missing display is handled here, as a run that could not start; Run has already
        // disposed the runtime by then.
        try { return Run(cl, args); }
        catch (DisplayUnavailableException ex)
        {
            Console.Error.WriteLine($"Sonavera: {ex.Message}");
            return 2;
        }
    }

    static int Run(CommandLine cl, string[] args)
    {
        using var rt = new Runtime();
        rt.SetService(cl);
        EarlyLogLines.Start(rt);
        if (!cl.Verbose)
        {
            // The log file keeps every line; the terminal shows what needs attention.
            rt.Logger.RemoveConsole();
            rt.Logger.AddHandler(static e => { if (e.Type != LogType.Log) Logger.ConsoleHandler(e); });
        }
        if (cl.Now is { } now) rt.Clock.Set(now);
        if (cl.Size is { } size) { rt.Screen.Width = size.width; rt.Screen.Height = size.height; }

        if (cl.Script != null && !File.Exists(cl.Script))
        {
            Console.Error.WriteLine($"Sonavera: the script file {cl.Script} does not exist.");
            return 2;
        }

        // The window comes first: without a display nothing else is worth building.
        App.WarmUp();
        NativeHeap.ReturnLargeBlocks();
        DesktopHost? desktop = null;
        if (!cl.Headless)
            desktop = new DesktopHost(rt, new DesktopOptions
            {
                Width = cl.Size?.width ?? DesktopOptions.DefaultWidth,
                Height = cl.Size?.height ?? DesktopOptions.DefaultHeight,
                VSync = cl.BenchFrames == null,
                RecordFrameTimes = cl.BenchFrames != null,
                HoldFullRate = cl.BenchPacingSeconds != null && cl.BenchPacingActive,
            });
        try
        {
            try
            {
                App.Build(rt, args);
            }
            catch (Exception ex)
            {
                Log.Error($"The scene could not be built: {ex}");
                return 1;
            }

            // The script is read once the scene exists, so steps the app registers are known.
            ScriptRunner? script = null;
            if (cl.Script != null)
            {
                script = ScriptRunner.FromFile(rt, cl.Script);
                if (script.IsFinished && script.ExitCode != 0)
                {
                    Console.Error.WriteLine($"Sonavera: {script.FailureMessage}");
                    return script.ExitCode;
                }
            }

            if (desktop != null)
            {
                if (script != null) desktop.InputFilter = script.ApplyInput;
                RunDesktop(desktop, cl);
            }
            else RunHeadless(rt, cl, script);

            if (script is { ExitCode: not 0 })
            {
                Console.Error.WriteLine($"Sonavera: {script.FailureMessage}");
                return script.ExitCode;
            }
        }
        finally { desktop?.Dispose(); }

        if (rt.UnhandledExceptions > 0)
        {
            Console.Error.WriteLine($"Sonavera: {rt.UnhandledExceptions} unhandled exception(s) during the run.");
            return 1;
        }
        return 0;
    }

    static void RunDesktop(DesktopHost host, CommandLine cl)
    {
        if (cl.BenchFrames is { } bench)
        {
            var cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
            host.Run(bench);
            cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpu;
            PrintFrameTimes(host, bench, cpu.TotalMilliseconds / bench);
        }
        else if (cl.BenchPacingSeconds is { } seconds) BenchPacing(host, seconds, cl.BenchPacingActive);
        else host.Run(cl.Frames ?? 0);
        if (cl.Screenshot != null && !host.SaveScreenshot(cl.Screenshot))
            Log.Error($"The screenshot {cl.Screenshot} could not be saved.");
    }

    static void RunHeadless(Runtime rt, CommandLine cl, ScriptRunner? script)
    {
        var host = new HeadlessHost(rt) { Script = script };
        if (cl.Screenshot != null) Log.Warning("Screenshots need a window: --screenshot is ignored with --headless.");
        // With a frame limit the frames run back to back, without the pacing used below.
        if (cl.Frames is { } n) host.RunFrames(n);
        else
        {
            // No frame limit: run at the engine's pace until the app quits.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!rt.QuitRequested)
            {
                host.RunFrame();
                // Engine time minus real time: at 2.00 s of engine time after 1.98 s the loop
                // sleeps 0.02 s. When it has fallen behind it does not sleep until it has caught
                // up.
                var ahead = rt.Time.UnscaledTime - clock.Elapsed.TotalSeconds;
                if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }
        host.Quit();
        Report(rt, $"Ran {rt.Time.FrameCount} frames.");
    }

    /// <summary>A line of the run's outcome: in the log, and on the terminal even when it shows only warnings.</summary>
    public static void Report(Runtime rt, string line)
    {
        rt.Logger.Write(LogType.Log, line);
        // Without --verbose the terminal handler drops plain log lines, so the line is printed
        // directly. With it the logger has already shown the line, and printing would repeat it.
        if (rt.GetService<CommandLine>() is not { Verbose: true }) Console.WriteLine(line);
    }

    /// <summary>
    /// Runs the window <paramref name="seconds"/> at its display's pace and prints the spacing of
    /// the drawn frames: the intervals between frames handed to the display one after the other while
    /// the rate asked for held (the full rate, or the ambient one), after a warm-up that uploads the
    /// scene and lets the start's motion end.
    /// </summary>
    static void BenchPacing(DesktopHost host, double seconds, bool active)
    {
        double warm = Math.Min(3, seconds / 4), first = double.NaN, from = double.NaN, last = double.NaN;
        var intervals = new List<double>();
        var work = new List<double>();
        int framesFrom = 0, drawnFrom = 0;
        var process = System.Diagnostics.Process.GetCurrentProcess();
        var cpuFrom = TimeSpan.Zero;
        long wallFrom = 0;
        int gcFrom = 0;
        var pauseFrom = TimeSpan.Zero;
        host.FrameShown = (t, full, took) =>
        {
            if (double.IsNaN(first)) first = t;
            if (t - first < warm) return;
            if (full != active) { last = double.NaN; return; }
            if (!double.IsNaN(last)) { intervals.Add((t - last) * 1000); work.Add(took * 1000); }
            else if (double.IsNaN(from))
            {
                // The first frame in the state asked for: the counts start here.
                from = t; framesFrom = host.FramesRun; drawnFrom = host.FramesDrawn;
                wallFrom = System.Diagnostics.Stopwatch.GetTimestamp();
                process.Refresh(); cpuFrom = process.TotalProcessorTime;
                gcFrom = GC.CollectionCount(0); pauseFrom = GC.GetTotalPauseDuration();
            }
            last = t;
        };
        host.Run(0, seconds);
        string rate = active ? "full rate" : "ambient";
        if (intervals.Count < 2)
        {
            Console.WriteLine(FormattableString.Invariant($"Frame pacing: fewer than three drawn frames at the {rate} after {warm:0.#} s of warm-up; nothing to measure."));
            return;
        }
        process.Refresh();
        double span = Math.Max(1e-3, System.Diagnostics.Stopwatch.GetElapsedTime(wallFrom).TotalSeconds);   // from the first counted frame to the end
        var sorted = intervals.OrderBy(t => t).ToArray();
        double median = sorted[sorted.Length / 2], p90 = sorted[(int)(sorted.Length * 0.9)], longest = sorted[^1];
        double cores = (process.TotalProcessorTime - cpuFrom).TotalSeconds / span;
        // How long the frames' work took to their pictures: past the display's refresh, the full rate cannot keep its spacing.
        work.Sort();
        double workMedian = work[work.Count / 2], workP90 = work[(int)(work.Count * 0.9)];
        Console.WriteLine(FormattableString.Invariant(
            $"Frame pacing over {sorted.Length} intervals between drawn frames at {host.Runtime.Screen.Width}x{host.Runtime.Screen.Height} ({rate}, display {host.DisplayHz} Hz): median {median:0.00} ms, 90th percentile {p90:0.00} ms ({p90 / median:0.00} of the median), longest {longest:0.00} ms; work to the picture median {workMedian:0.0} ms, 90th percentile {workP90:0.0} ms; {(host.FramesDrawn - drawnFrom) / span:0.0} drawn and {(host.FramesRun - framesFrom) / span:0.0} run a second; processor {cores:0.00} cores (all threads); {GC.CollectionCount(0) - gcFrom} collections pausing {(GC.GetTotalPauseDuration() - pauseFrom).TotalMilliseconds:0.0} ms"));
    }

    static void PrintFrameTimes(DesktopHost host, int frames, double cpuPerFrame)
    {
        // The first frames upload meshes, textures and glyphs; the steady state is what counts.
        var times = host.FrameTimes.Skip(Math.Min(10, host.FrameTimes.Count / 4)).OrderBy(t => t).ToArray();
        // Empty when no frame was timed; the indexing and Average below need at least one entry.
        if (times.Length == 0) return;
        // The times are sorted ascending, so both figures are plain look-ups: of 100 recorded
        // frames 10 are skipped, and the remaining 90 give the median at index 45 and the 90th
        // percentile at 81. An even count takes the upper middle value.
        double median = times[times.Length / 2], p90 = times[(int)(times.Length * 0.9)], mean = times.Average();
        // Invariant formatting keeps the decimal point whatever the system's language, so scripts
        // can parse the line.
        Console.WriteLine(FormattableString.Invariant(
            $"Frame time over {times.Length} of {frames} frames at {host.Runtime.Screen.Width}x{host.Runtime.Screen.Height}: median {median:0.00} ms, 90th percentile {p90:0.00} ms, mean {mean:0.00} ms; processor time {cpuPerFrame:0.00} ms a frame (all threads)"));
    }
}

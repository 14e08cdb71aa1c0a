/*
 * Checks what reaches the log file, the on-screen log and the fixture's own list of messages, and
 * when. Plain lines wait in memory until a frame ends, while a warning writes them out at once, so
 * the tests run a frame or log a warning before they read the file. The tests share a folder field
 * but not its contents, since xUnit makes a new instance for each test. Several app runs in one
 * test use that folder to check how older files are kept.
 */
using Sonavera.Engine;

namespace Sonavera.Tests.App;

/// <summary>The log sink of the real main scene: "MyLogs.txt" in the app data folder and the on-screen log.</summary>
public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// Passed to AppFixture as its data folder, which the fixture then does not delete, so the
    /// files outlive a run and can be read by the next.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("sonavera-log-").FullName;

    public void Dispose()
    {
        // A file still in use must not turn a passed test into a failed one.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    string LogPath => Path.Combine(_dir, LogHandler.FileName);
    string PreviousPath => Path.Combine(_dir, LogHandler.PreviousFileName);

    static string Read(string path)
    {
        // The running app still holds the file open for writing, so the reader has to allow
        // writing and deletion by others, or opening could fail.
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd();
    }

    [Fact]
    public void The_file_holds_every_line_from_the_logger_s_first_frame_on()
    {
        using var f = new AppFixture(dataDir: _dir, extraArgs: "--OfferTutorial=true");
        f.Host.RunSeconds(0.5f);
        // The warning also writes out plain lines still waiting, so the file is complete when it
        // is compared.
        Log.Warning("a warning reaches the file too");
        var messages = f.Messages();
        // The fixture collects from the start of the build, but the file begins with this line, so
        // earlier messages are skipped.
        int first = Array.IndexOf(messages, "halvekLogger: halvekLogger initialized.");
        Assert.True(first >= 0);
        Assert.Equal($"halvekLogger: saving log to {_dir}/MyLogs.txt", messages[first + 1]);
        // An exact match: each message with one line end, and no time or level added.
        var expected = string.Concat(messages.Skip(first).Select(m => m + Environment.NewLine));
        Assert.Equal(expected, Read(LogPath));
        Assert.Contains("Tutorial_firstStartUp", Read(LogPath));
    }

    [Fact]
    public void Lines_before_the_logger_s_first_frame_and_exceptions_reach_only_the_other_handlers()
    {
        // Without the wait no frame has run when the fixture returns, so the next line is logged
        // before the logger's first frame.
        using var f = new AppFixture(dataDir: _dir, waitForEarth: false);
        Log.Info("said while the scene is built");
        f.Host.RunFrames(2);
        Log.Info("said after the first frame");
        f.Rt.Logger.Write(LogType.Exception, "NullReferenceException in Somewhere");
        f.Host.RunFrame();
        var file = Read(LogPath);
        Assert.DoesNotContain("said while the scene is built", file);
        Assert.Contains("said after the first frame" + Environment.NewLine, file);
        Assert.DoesNotContain("NullReferenceException", file);
        Assert.True(f.Logged("said while the scene is built"));
        Assert.True(f.Logged("NullReferenceException in Somewhere"));
        Assert.DoesNotContain("NullReferenceException", halvekLogger_Text(f));
    }

    /// <summary>
    /// Runs one frame before reading, because the label is brought up to date by the frame. That
    /// frame also writes waiting plain lines to the file.
    /// </summary>
    static string halvekLogger_Text(AppFixture f)
    {
        f.Host.RunFrame();
        return SceneObject.FindObjectOfType<halvekLogger>()!._text!.text;
    }

    [Fact]
    public void Each_run_starts_a_new_file_and_keeps_the_one_before_beside_it()
    {
        using (var first = new AppFixture(dataDir: _dir))
        {
            // Enough text for a lost tail to show when the whole file is compared with its kept
            // copy.
            for (int i = 0; i < 200; i++) Log.Info($"first run line {i} with some length to it");
        }
        // Read after the first run is disposed, when its last lines have been written.
        var firstText = File.ReadAllText(LogPath);

        using (var second = new AppFixture(dataDir: _dir))
        {
            Log.Info("second run");
            var now = Read(LogPath);
            Assert.StartsWith("halvekLogger: halvekLogger initialized.", now);
            Assert.DoesNotContain("first run line", now);
            Assert.Equal(firstText, File.ReadAllText(PreviousPath));
        }

        // Only one earlier run is kept in this file: the third start replaces the first run's text
        // with the second's.
        using (new AppFixture(dataDir: _dir))
        {
            Assert.Contains("second run", File.ReadAllText(PreviousPath));
            Assert.DoesNotContain("first run line", File.ReadAllText(PreviousPath));
        }
    }

    [Fact]
    public void A_restart_goes_on_writing_the_same_file()
    {
        // Stands for an earlier run. The app's start moves it aside; the restart must not do so
        // again, or the previous file would hold this run's lines instead.
        File.WriteAllText(LogPath, "the run before\n");
        using var f = new AppFixture(dataDir: _dir);
        Log.Info("before the restart");
        SettingsManager._instance!.Restart();
        f.Host.RunFrames(3);
        Log.Info("after the restart");
        f.Host.RunFrame();
        var file = Read(LogPath);
        Assert.Contains("before the restart", file);
        Assert.Contains("after the restart", file);
        // Once for the start and once for the restart, both in the same file.
        Assert.Equal(2, file.Split('\n').Count(l => l == "halvekLogger: halvekLogger initialized."));
        Assert.Equal("the run before\n", File.ReadAllText(PreviousPath));
    }

    [Fact]
    public void The_on_screen_log_keeps_only_the_latest_whole_lines()
    {
        using var f = new AppFixture(dataDir: _dir);
        // 26 characters a line with its line end, 52,000 in all, so the oldest lines must leave
        // the label.
        for (int i = 0; i < 2000; i++) Log.Info($"line {i:D4} of the long run");
        var text = halvekLogger_Text(f);
        Assert.True(text.Length <= LogHandler.MaxLabelChars, $"{text.Length} characters shown");
        Assert.Contains("line 1999 of the long run\n", text);
        Assert.DoesNotContain("line 0000 of the long run", text);
        // Whole lines only: every line shown is a line that was logged.
        var logged = f.Messages().SelectMany(m => m.Split('\n')).ToHashSet();
        Assert.All(text.TrimEnd('\n').Split('\n'), l => Assert.Contains(l, logged));
        // The file keeps everything.
        Assert.Contains("line 0000 of the long run", Read(LogPath));
    }

    [Fact]
    public void Lines_from_another_thread_reach_the_file_and_the_label_by_the_end_of_the_next_frame()
    {
        using var f = new AppFixture(dataDir: _dir);
        var rt = f.Rt;
        var t = new Thread(() => rt.Logger.Write(LogType.Log, "from a download thread"));
        t.Start();
        // The line is surely written before the frame runs, so that one frame must be enough to
        // show it.
        t.Join();
        Assert.Contains("from a download thread\n", halvekLogger_Text(f));
        Assert.Contains("from a download thread", Read(LogPath));
    }

    [Fact]
    public void Plain_lines_wait_for_the_frame_while_a_warning_reaches_the_file_at_once()
    {
        using var f = new AppFixture(dataDir: _dir);
        Log.Info("a plain line");
        Assert.DoesNotContain("a plain line", Read(LogPath));
        Log.Warning("a warning");
        // The waiting line goes out ahead of the warning, so the order of logging is kept.
        Assert.Contains("a plain line" + Environment.NewLine + "a warning", Read(LogPath));
        Log.Info("another plain line");
        f.Host.RunFrame();
        Assert.Contains("another plain line", Read(LogPath));
    }

    [Fact]
    public void A_full_log_file_is_rotated_so_a_flood_of_lines_stays_within_twice_the_cap()
    {
        using var f = new AppFixture(dataDir: _dir);
        var handler = SceneObject.FindObjectOfType<halvekLogger>()!.myFileLogHandler!;
        // A small cap, so that the flood fills the file many times: 20,000 lines of at least 56
        // bytes are over 1.1 MB against 65,536 bytes.
        handler.maxFileBytes = 64 * 1024;
        for (int i = 0; i < 20_000; i++) Log.Info($"flood line {i:D5} of a catalogue with far too many cells");
        f.Host.RunFrame();
        var rotated = Path.Combine(_dir, LogHandler.RotatedFileName);
        // The 200 bytes leave room for a few whole lines beyond the cap.
        Assert.True(new FileInfo(LogPath).Length <= 64 * 1024 + 200, $"MyLogs.txt is {new FileInfo(LogPath).Length} bytes");
        Assert.True(new FileInfo(rotated).Length <= 64 * 1024 + 200, $"MyLogs.1.txt is {new FileInfo(rotated).Length} bytes");
        var now = Read(LogPath);
        Assert.StartsWith("The log reached ", now);
        Assert.Contains("flood line 19999 ", now);
        // The lines just before the rotation are in the rotated file, in order, none lost between them.
        var lastRotated = File.ReadAllLines(rotated)[^1];
        var firstNew = now.Split(Environment.NewLine)[1];
        int Number(string l) => int.Parse(l.Split(' ')[2]);
        Assert.Equal(Number(lastRotated) + 1, Number(firstNew));
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_is_reported_and_the_app_runs_on()
    {
        // A folder at the file's path makes opening fail. The file inside it shows that the app
        // neither empties the folder nor moves it away.
        Directory.CreateDirectory(LogPath);   // a folder where the file should be
        File.WriteAllText(Path.Combine(LogPath, "keep.txt"), "mine");
        using var f = new AppFixture(dataDir: _dir);
        Assert.True(f.Logged("could not be opened"));
        Assert.True(f.Logged("halvekLogger: halvekLogger initialized."));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(LogPath, "keep.txt")));
        Assert.Equal(0, f.Rt.UnhandledExceptions);
    }
}

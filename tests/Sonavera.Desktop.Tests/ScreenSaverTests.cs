/*
 * Checks that the screensaver inhibit follows the wish to stay awake, first on
 * ScreenSaverInhibitor alone and then on the whole app in a child process. Both use a private
 * SessionBus that records the calls it receives, and the tests compare that record with what the
 * inhibitor or the app reported. Bus answers and log entries may arrive on other threads, so the
 * tests wait with a time limit before they assert and lock the lists they share with handlers. On
 * systems other than Linux the tests return at once and pass without checking anything.
 */
using System.Diagnostics;
using Sonavera.Engine;

namespace Sonavera.Desktop.Tests;

/// <summary>The screen is kept awake through a real session bus (a private one per test).</summary>
public sealed class ScreenSaverTests
{
    /// <summary>
    /// An upper limit for waiting, not a pause: the waits that take it can end as soon as their
    /// condition holds.
    /// </summary>
    static readonly TimeSpan Settle = TimeSpan.FromSeconds(10);

    static (Logger log, List<LogEntry> lines) Logs()
    {
        var log = new Logger();
        var lines = new List<LogEntry>();
        // The handler may run on another thread than the test, so it locks the list; the tests
        // take the same lock when they read it.
        log.SetHandlers(e => { lock (lines) lines.Add(e); });
        return (log, lines);
    }

    /// <summary>
    /// Waits after setting the wish, so that Held can be asserted on the next line and each change
    /// reaches the bus before the next one is made.
    /// </summary>
    static void Want(ScreenSaverInhibitor inhibitor, bool wanted)
    {
        inhibitor.Wanted = wanted;
        Assert.True(inhibitor.WaitSettled(Settle), "the bus never answered");
    }

    [Fact]
    public void An_inhibit_is_held_while_wanted_and_released_with_its_cookie()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var bus = SessionBus.Start().WithScreenSaver();
        var (log, lines) = Logs();
        var inhibitor = new ScreenSaverInhibitor(log, bus.Address);

        Want(inhibitor, true);
        Want(inhibitor, true);   // a wish repeated every frame is one inhibit
        Assert.True(inhibitor.Held);
        Want(inhibitor, false);
        Assert.False(inhibitor.Held);
        Want(inhibitor, true);
        // The wish is still true here, so the last UnInhibit has to come from Dispose itself.
        inhibitor.Dispose();     // closing the window while a frequency plays releases it too

        Assert.True(bus.WaitForCalls(4, Settle));
        // Each Inhibit detail ends with the cookie handed out, and the UnInhibit after it must
        // carry the same one: 41 for the first hold, 42 for the second. Had the repeated wish sent
        // a call of its own, the list would have an extra entry.
        Assert.Equal(new[]
        {
            ("Inhibit", $"Sonavera|{ScreenSaverInhibitor.Reason}|41"),
            ("UnInhibit", "41"),
            ("Inhibit", $"Sonavera|{ScreenSaverInhibitor.Reason}|42"),
            ("UnInhibit", "42"),
        }, bus.Snapshot().Select(c => (c.Member, c.Detail)));
        lock (lines)
        {
            Assert.Equal(2, lines.Count(l => l.Message == ScreenSaverInhibitor.HeldMessage));
            Assert.DoesNotContain(lines, l => l.Type != LogType.Log);
        }
    }

    [Theory]
    [InlineData("none", ScreenSaverInhibitor.NoBusMessage)]
    [InlineData("dead socket", "could not be reached")]
    [InlineData("no service", "no screensaver service")]
    public void Without_a_way_to_inhibit_the_app_says_so_once_and_goes_on(string situation, string said)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var bus = SessionBus.Start();
        // The three rows are no address at all, a socket path with a fresh random name that
        // nothing listens on, and a live bus started without the screensaver service.
        string? address = situation switch
        {
            "none" => null,
            "dead socket" => "unix:path=" + Path.Combine(Path.GetTempPath(), $"sonavera-no-bus-{Guid.NewGuid():N}"),
            _ => bus.Address,
        };
        var (log, lines) = Logs();
        using var inhibitor = new ScreenSaverInhibitor(log, address);
        // Three rounds of wishing and withdrawing give the warning six chances to repeat; the log
        // must still hold one entry at the end.
        for (int i = 0; i < 3; i++)
        {
            Want(inhibitor, true);
            Assert.False(inhibitor.Held);
            Want(inhibitor, false);
        }
        lock (lines)
        {
            var line = Assert.Single(lines);
            Assert.Equal(LogType.Warning, line.Type);
            Assert.Contains(said, line.Message);
        }
    }
}

/// <summary>The running app holds the screensaver off while its frequency plays, and only then.</summary>
public sealed class AppScreenSaverTests
{
    [Fact]
    public void The_app_inhibits_the_screensaver_while_the_frequency_plays()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var bus = SessionBus.Start().WithScreenSaver();
        var dir = Directory.CreateTempSubdirectory("sonavera-awake-").FullName;
        try
        {
            var script = Path.Combine(dir, "awake.txt");
            File.WriteAllText(script, """
                wait 2
                play Expression 741 Hz
                wait 1
                type calm
                click-text Set Intention
                wait 19
                tap Player/Media Player/Controls/Stop Button
                wait 5
                quit
                """);
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { AppProcess.AppDll, "--skip-intro", "--verbose", "--size", "1024x600", "--data-dir", Path.Combine(dir, "data"), "--script", script })
                psi.ArgumentList.Add(a);
            using var display = XServer.Lease();
            AppProcess.SetEnvironment(psi, AppProcess.WithDisplay(), display);
            psi.Environment["SONAVERA_ContentBaseUrl"] = "http://127.0.0.1:9/";
            psi.Environment["SONAVERA_OfferTutorial"] = "false";
            psi.Environment["DBUS_SESSION_BUS_ADDRESS"] = bus.Address;

            // Moments the app reports, on the same clock as the service's calls.
            var seen = new List<(string What, DateTime At)>();
            // Reading starts with the Begin calls below, after the handlers are attached, so no
            // output line is lost between start and subscription.
            using var app = Process.Start(psi)!;
            app.OutputDataReceived += (_, e) =>
            {
                if (e.Data is not { } l) return;
                // A clip whose path contains "Frequencies/" counts as the frequency, any other as
                // the voice. The time is when the line is read here, slightly after the app wrote
                // it.
                if (l.StartsWith("Playing Clip - ", StringComparison.Ordinal))
                    lock (seen) seen.Add((l.Contains("Frequencies/") ? "frequency" : "voice", DateTime.UtcNow));
            };
            var stderrText = new System.Text.StringBuilder();
            app.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderrText) stderrText.AppendLine(e.Data); };
            app.BeginErrorReadLine();
            app.BeginOutputReadLine();
            Assert.True(app.WaitForExit(TimeSpan.FromSeconds(120)), "the app did not finish");
            // The overload with a time limit can return before the redirected output has been
            // handled to its end; this one waits for that too, so seen and stderrText are
            // complete.
            app.WaitForExit();
            var exited = DateTime.UtcNow;
            Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}\n{stderrText}");

            var calls = bus.Snapshot();
            Assert.Equal(new[] { "Inhibit", "UnInhibit" }, calls.Select(c => c.Member));
            Assert.StartsWith("Sonavera|", calls[0].Detail);
            Assert.EndsWith("|" + calls[1].Detail, calls[0].Detail);   // released with the cookie it was given
            DateTime voice, frequency;
            lock (seen)
            {
                // First throws when no such clip was reported, so a run that stays silent fails
                // here.
                voice = seen.First(s => s.What == "voice").At;
                frequency = seen.First(s => s.What == "frequency").At;
            }
            // Not while the guide speaks before the frequency, but once the frequency plays;
            // released when it is stopped, seconds before the app ends.
            Assert.True(calls[0].At > voice.AddSeconds(1), "the screensaver was held before the frequency played");
            // The lower bound is below zero because the log line comes through a pipe and may be
            // stamped after the bus call that followed it.
            Assert.InRange((calls[0].At - frequency).TotalSeconds, -0.5, 2);
            // The script waits 5 s between the stop and quit, so a release at the stop lies well
            // over 2.5 s before the exit, and one made on closing does not.
            Assert.True((exited - calls[1].At).TotalSeconds > 2.5, "the inhibit lasted until the app ended, not until the stop");
        }
        finally
        {
            // A file still in use must not turn a finished test into a failure, nor hide the
            // assertion that failed.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}

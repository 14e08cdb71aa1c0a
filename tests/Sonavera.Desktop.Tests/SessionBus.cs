/*
 * Runs dbus-daemon as a child process on a socket in a temporary folder and can join that bus as a
 * fake screensaver service. A test calls Start, then WithScreenSaver if it wants the service, and
 * gives Address to the code under test. The nested handler answers each call and adds it to Calls,
 * which the test thread reads through WaitForCalls and Snapshot; all of them lock Calls. Dispose
 * closes the service connection before it stops the daemon it is connected to.
 */
using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace Sonavera.Desktop.Tests;

/// <summary>
/// A private D-Bus session bus for one test (its own socket in a temporary folder), optionally
/// with a screensaver service on it that answers Inhibit and UnInhibit as a desktop's does and
/// records each call. Disposing stops the bus and removes the folder.
/// </summary>
public sealed class SessionBus : IDisposable
{
    readonly string _dir;
    readonly Process _daemon;
    /// <summary>
    /// Stays null when a test wants a bus without a screensaver.
    /// </summary>
    DBusConnection? _service;

    public string Address { get; }

    /// <summary>The calls the screensaver service received, in order.</summary>
    public List<(string Member, string Detail, DateTime At)> Calls { get; } = new();

    SessionBus(string dir, Process daemon, string address)
    {
        _dir = dir;
        _daemon = daemon;
        Address = address;
    }

    public static SessionBus Start()
    {
        var dir = Directory.CreateTempSubdirectory("sonavera-bus-").FullName;
        var socket = Path.Combine(dir, "bus");
        var psi = new ProcessStartInfo("dbus-daemon")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // --nofork keeps the daemon as this child, so Dispose can kill it; --print-address=1
        // writes the address to standard output, where it is read below.
        foreach (var a in new[] { "--session", "--nofork", "--nopidfile", "--print-address=1", $"--address=unix:path={socket}" })
            psi.ArgumentList.Add(a);
        Process p;
        try { p = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception ex)
        {
            throw new InvalidOperationException($"dbus-daemon is not installed (apt-get install dbus-daemon; bash .ci/run does it): {ex.Message}");
        }
        // Drained and dropped, so a full error pipe cannot block the daemon.
        p.StandardError.ReadToEndAsync();
        var line = p.StandardOutput.ReadLineAsync();
        // The address line is the sign that the daemon is up. If it exits first, the line is null
        // and ends in the same exception as a timeout.
        if (!line.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrWhiteSpace(line.Result))
        {
            try { p.Kill(); } catch (InvalidOperationException) { }
            throw new TimeoutException("dbus-daemon printed no address within 10 s.");
        }
        return new SessionBus(dir, p, line.Result.Trim());
    }

    /// <summary>Puts a screensaver service on the bus; its cookies count up from 41.</summary>
    public SessionBus WithScreenSaver()
    {
        var c = new DBusConnection(Address);
        c.ConnectAsync().AsTask().Wait(TimeSpan.FromSeconds(10));
        // The handler is added before the name is requested, so a client that finds the name also
        // finds an object that answers.
        c.AddMethodHandler(new ScreenSaver(this));
        c.RequestNameAsync(ScreenSaverInhibitor.Service, RequestNameOptions.Default).Wait(TimeSpan.FromSeconds(10));
        _service = c;
        return this;
    }

    /// <summary>Waits until the service has received <paramref name="count"/> calls.</summary>
    public bool WaitForCalls(int count, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        // Looks every 20 ms and returns as soon as the count is reached or passed. A zero timeout
        // returns false without looking.
        while (DateTime.UtcNow < until)
        {
            lock (Calls) if (Calls.Count >= count) return true;
            Thread.Sleep(20);
        }
        return false;
    }

    public (string Member, string Detail, DateTime At)[] Snapshot()
    {
        // A copy, so the caller can go through it while the service still adds calls.
        lock (Calls) return Calls.ToArray();
    }

    sealed class ScreenSaver(SessionBus bus) : IPathMethodHandler
    {
        /// <summary>
        /// The tests expect the cookies 41 and 42 literally, so a new start value must be changed
        /// there too.
        /// </summary>
        uint _next = 41;

        public string Path => ScreenSaverInhibitor.ObjectPath;
        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var m = context.Request;
            if (m.InterfaceAsString != ScreenSaverInhibitor.Service)
            {
                // An error reply rather than silence, so the caller is not left waiting.
                context.ReplyUnknownMethodError();
                return default;
            }
            var reader = m.GetBodyReader();
            switch (m.MemberAsString)
            {
                // The argument types must match as well; an Inhibit with another signature falls
                // to the default case and gets the error.
                case "Inhibit" when m.SignatureAsString == "ss":
                {
                    string app = reader.ReadString(), reason = reader.ReadString();
                    uint cookie = _next++;
                    // Recorded before the reply is sent, so a client that has its answer can count
                    // on the call being in the list.
                    lock (bus.Calls) bus.Calls.Add(("Inhibit", $"{app}|{reason}|{cookie}", DateTime.UtcNow));
                    using var w = context.CreateReplyWriter("u");
                    w.WriteUInt32(cookie);
                    context.Reply(w.CreateMessage());
                    break;
                }
                case "UnInhibit" when m.SignatureAsString == "u":
                {
                    uint cookie = reader.ReadUInt32();
                    lock (bus.Calls) bus.Calls.Add(("UnInhibit", cookie.ToString(), DateTime.UtcNow));
                    // UnInhibit returns no value, but an empty reply still tells the caller that
                    // the call is done.
                    using var w = context.CreateReplyWriter(null);
                    context.Reply(w.CreateMessage());
                    break;
                }
                default:
                    context.ReplyUnknownMethodError();
                    break;
            }
            return default;
        }
    }

    public void Dispose()
    {
        _service?.Dispose();
        try
        {
            // Killed only if still running; the short wait lets it go before its folder is
            // deleted.
            if (!_daemon.HasExited) _daemon.Kill();
            _daemon.WaitForExit(3000);
        }
        catch (InvalidOperationException) { }
        _daemon.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}

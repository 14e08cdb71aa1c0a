/*
 * Runs MprisService against a session bus started for the test and talks to it as a desktop would.
 * State goes outward: the test sets it on the MediaSession, Publish announces it, and a client or
 * dbus-monitor reads it. Commands come inward: a client calls a player method and the test takes
 * the matching MediaCommand from the same session. The service must report ready before a client
 * calls it. The bus, the Runtime and the collected log messages are fields, and Dispose releases
 * the Runtime before the bus.
 */
using Sonavera.Engine;
using Tmds.DBus.Protocol;

namespace Sonavera.Desktop.Tests;

/// <summary>The media controls on a private session bus, driven by a real D-Bus client as a desktop's media keys would.</summary>
public sealed class MprisTests : IDisposable
{
    readonly SessionBus _bus = SessionBus.Start();
    readonly Runtime _rt = new();
    readonly List<string> _logs = new();

    /// <summary>
    /// Messages may be logged from the service's own threads, so the list is locked here and where
    /// it is counted.
    /// </summary>
    public MprisTests() => _rt.Logger.SetHandlers(e => { lock (_logs) _logs.Add(e.Message); });

    public void Dispose()
    {
        _rt.Dispose();
        _bus.Dispose();
    }

    /// <summary>
    /// Builds the message in a plain method because the writer is a ref struct, which is awkward to
    /// hold in async code. No signature is given, as these calls carry no arguments.
    /// </summary>
    static MessageBuffer PlayerCall(DBusConnection client, string member)
    {
        using var w = client.GetMessageWriter();
        w.WriteMethodCallHeader(destination: MprisService.BusName, path: MprisService.MprisPath, @interface: MprisService.PlayerInterface, member: member);
        return w.CreateMessage();
    }

    /// <summary>
    /// The task ends when the reply arrives and throws if the reply is an error, which the unknown
    /// call in the test relies on.
    /// </summary>
    static Task Call(DBusConnection client, string member) => client.CallMethodAsync(PlayerCall(client, member));

    static MessageBuffer GetAllCall(DBusConnection client, string iface)
    {
        using var w = client.GetMessageWriter();
        // The signature "s" announces one string, so exactly one WriteString must follow.
        w.WriteMethodCallHeader(destination: MprisService.BusName, path: MprisService.MprisPath, @interface: "org.freedesktop.DBus.Properties", member: "GetAll", signature: "s");
        w.WriteString(iface);
        return w.CreateMessage();
    }

    static Task<Dictionary<string, VariantValue>> GetAll(DBusConnection client, string iface)
    {
        return client.CallMethodAsync(GetAllCall(client, iface), static (Message m, object? _) =>
        {
            var r = m.GetBodyReader();
            var d = new Dictionary<string, VariantValue>();
            // The reply is a dictionary of string to variant. In the loop C# evaluates the index
            // before the right-hand side, so the key is read before its value, in the order they
            // were sent.
            var end = r.ReadDictionaryStart();
            while (r.HasNext(end)) d[r.ReadString()] = r.ReadVariantValue();
            return d;
        });
    }

    [Fact]
    public async Task Media_keys_reach_the_player_and_the_desktop_sees_what_plays()
    {
        // The service below gets this same session, so the test can play the part of the player on
        // one side and of the app's frame loop on the other.
        var session = MediaSession.Of(_rt);
        using var mpris = new MprisService(_rt.Logger, session, _bus.Address);
        Assert.True(mpris.WaitReady(TimeSpan.FromSeconds(10)), string.Join("\n", _logs));
        using var client = new DBusConnection(_bus.Address);
        await client.ConnectAsync();

        var root = await GetAll(client, MprisService.RootInterface);
        Assert.Equal("Sonavera", root["Identity"].GetString());
        var idle = await GetAll(client, MprisService.PlayerInterface);
        Assert.Equal("Stopped", idle["PlaybackStatus"].GetString());

        // The player announces a playlist item; the desktop hears of it as a property change
        // (watched by the bus's own monitor, which prints each signal with its body).
        var monitor = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("dbus-monitor",
            new[] { "--address", _bus.Address, $"type='signal',path='{MprisService.MprisPath}',member='PropertiesChanged'" })
            { RedirectStandardOutput = true, UseShellExecute = false })!;
        var seen = new System.Text.StringBuilder();
        // Lines arrive on another thread, so each access to the text takes the lock.
        monitor.OutputDataReceived += (_, e) => { lock (seen) seen.AppendLine(e.Data); };
        monitor.BeginOutputReadLine();
        try
        {
            // dbus-monitor gives up its bus name when it starts monitoring, and the NameLost it
            // prints shows that it is listening. Publishing earlier could lose the signal.
            Assert.True(SpinWait.SpinUntil(() => { lock (seen) return seen.ToString().Contains("NameLost"); }, TimeSpan.FromSeconds(5)), "the monitor did not start");
            session.Set(new MediaState(MediaStatus.Playing, "Heart Coherence 528 Hz", true, true, null));
            // Setting the state only stores it for the service; this call compares and announces
            // it.
            mpris.Publish();
            Assert.True(SpinWait.SpinUntil(() => { lock (seen) return seen.ToString().Contains("Heart Coherence 528 Hz"); }, TimeSpan.FromSeconds(5)),
                "no property change signal: " + seen);
            lock (seen)
            {
                var text = seen.ToString();
                Assert.Contains("string \"org.mpris.MediaPlayer2.Player\"", text);
                Assert.Contains("string \"PlaybackStatus\"", text);
                Assert.Contains("string \"Playing\"", text);
            }
            // Nothing changed: nothing more is sent.
            int length;
            // The length is noted before the same state is published again; 300 ms gives a
            // repeated signal time to show up as extra text.
            lock (seen) length = seen.Length;
            mpris.Publish();
            Thread.Sleep(300);
            lock (seen) Assert.Equal(length, seen.Length);
        }
        finally
        {
            // Runs when an assertion fails too, so no monitor process outlives the test.
            try { monitor.Kill(); } catch (InvalidOperationException) { }
            monitor.Dispose();
        }
        // Asks again over the client: a desktop that connects late and missed the signal must read
        // the same state.
        var playing = await GetAll(client, MprisService.PlayerInterface);
        Assert.Equal("Playing", playing["PlaybackStatus"].GetString());
        Assert.True(playing["CanGoNext"].GetBool());
        // Metadata is itself a dictionary of variants inside a variant, so it is unpacked once
        // more before the title can be read.
        var meta = playing["Metadata"].GetDictionary<string, VariantValue>();
        Assert.Equal("Heart Coherence 528 Hz", meta["xesam:title"].GetString());

        // The keys arrive as commands for the app's next frame, in order.
        foreach (var member in new[] { "PlayPause", "Next", "Previous", "Stop", "Play", "Pause" }) await Call(client, member);
        // Each call was awaited before the next was sent, so draining the queue until TryTake
        // returns false should give all six in sending order.
        var got = new List<MediaCommand>();
        while (session.TryTake(out var c)) got.Add(c);
        Assert.Equal([MediaCommand.PlayPause, MediaCommand.Next, MediaCommand.Previous, MediaCommand.Stop, MediaCommand.Play, MediaCommand.Pause], got);

        // An unknown call is refused, not crashed on.
        await Assert.ThrowsAsync<DBusErrorReplyException>(() => Call(client, "Explode"));
    }

    [Fact]
    public void Without_a_session_bus_there_is_one_line_and_nothing_else()
    {
        // A null address stands for a machine without a session bus. WaitReady must then return
        // false, Publish must not throw, and the log must hold the message exactly once, even
        // after that Publish.
        using var mpris = new MprisService(_rt.Logger, MediaSession.Of(_rt), null);
        Assert.False(mpris.WaitReady(TimeSpan.FromSeconds(5)));
        mpris.Publish();
        lock (_logs) Assert.Equal(1, _logs.Count(l => l == MprisService.NoBusMessage));
    }
}

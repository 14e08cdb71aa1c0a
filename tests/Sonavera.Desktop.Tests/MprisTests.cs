using Sonavera.Engine;
using Tmds.DBus.Protocol;

namespace Sonavera.Desktop.Tests;

/// <summary>The media controls on a private session bus, driven by a real D-Bus client as a desktop's media keys would.</summary>
public sealed class MprisTests : IDisposable
{
    readonly SessionBus _bus = SessionBus.Start();
    readonly Runtime _rt = new();
    readonly List<string> _logs = new();

    public MprisTests() => _rt.Logger.SetHandlers(e => { lock (_logs) _logs.Add(e.Message); });

    public void Dispose()
    {
        _rt.Dispose();
        _bus.Dispose();
    }

    static async Task Call(DBusConnection client, string member)
    {
        using var w = client.GetMessageWriter();
        w.WriteMethodCallHeader(destination: MprisService.BusName, path: MprisService.MprisPath, @interface: MprisService.PlayerInterface, member: member);
        await client.CallMethodAsync(w.CreateMessage());
    }

    static async Task<Dictionary<string, VariantValue>> GetAll(DBusConnection client, string iface)
    {
        using var w = client.GetMessageWriter();
        w.WriteMethodCallHeader(destination: MprisService.BusName, path: MprisService.MprisPath, @interface: "org.freedesktop.DBus.Properties", member: "GetAll", signature: "s");
        w.WriteString(iface);
        return await client.CallMethodAsync(w.CreateMessage(), static (Message m, object? _) =>
        {
            var r = m.GetBodyReader();
            var d = new Dictionary<string, VariantValue>();
            var end = r.ReadDictionaryStart();
            while (r.HasNext(end)) d[r.ReadString()] = r.ReadVariantValue();
            return d;
        });
    }

    [Fact]
    public async Task Media_keys_reach_the_player_and_the_desktop_sees_what_plays()
    {
        var session = MediaSession.Of(_rt);
        using var mpris = new MprisService(_rt.Logger, session, _bus.Address);
        Assert.True(mpris.WaitReady(TimeSpan.FromSeconds(10)), string.Join("\n", _logs));
        using var client = new DBusConnection(_bus.Address);
        await client.ConnectAsync();

        var root = await GetAll(client, MprisService.RootInterface);
        Assert.Equal("Sonavera", root["Identity"].GetString());
        var idle = await GetAll(client, MprisService.PlayerInterface);
        Assert.Equal("Stopped", idle["PlaybackStatus"].GetString());

        // The player announces a playlist item; the desktop hears of it as a property change.
        var changes = new List<string>();
        await client.AddMatchAsync(
            new MatchRule { Type = MessageType.Signal, Interface = "org.freedesktop.DBus.Properties", Member = "PropertiesChanged", Path = MprisService.MprisPath },
            static (Message m, object? _) =>
            {
                var r = m.GetBodyReader();
                r.ReadString();
                var keys = new List<string>();
                var end = r.ReadDictionaryStart();
                while (r.HasNext(end)) { keys.Add(r.ReadString()); r.ReadVariantValue(); }
                return string.Join(",", keys);
            },
            (Exception? ex, string keys, object? _, object? _) => { if (ex == null) lock (changes) changes.Add(keys); },
            null, null, false, ObserverFlags.None);
        session.Set(new MediaState(MediaStatus.Playing, "Heart Coherence 528 Hz", true, true, null));
        mpris.Publish();
        Assert.True(SpinWait.SpinUntil(() => { lock (changes) return changes.Count > 0; }, TimeSpan.FromSeconds(5)), "no property change signal");
        lock (changes) Assert.Contains("PlaybackStatus", changes[0]);
        var playing = await GetAll(client, MprisService.PlayerInterface);
        Assert.Equal("Playing", playing["PlaybackStatus"].GetString());
        Assert.True(playing["CanGoNext"].GetBool());
        var meta = playing["Metadata"].GetDictionary<string, VariantValue>();
        Assert.Equal("Heart Coherence 528 Hz", meta["xesam:title"].GetString());

        // The keys arrive as commands for the app's next frame, in order.
        foreach (var member in new[] { "PlayPause", "Next", "Previous", "Stop", "Play", "Pause" }) await Call(client, member);
        var got = new List<MediaCommand>();
        while (session.TryTake(out var c)) got.Add(c);
        Assert.Equal([MediaCommand.PlayPause, MediaCommand.Next, MediaCommand.Previous, MediaCommand.Stop, MediaCommand.Play, MediaCommand.Pause], got);

        // An unknown call is refused, not crashed on.
        await Assert.ThrowsAsync<DBusErrorReplyException>(() => Call(client, "Explode"));
    }

    [Fact]
    public void Without_a_session_bus_there_is_one_line_and_nothing_else()
    {
        using var mpris = new MprisService(_rt.Logger, MediaSession.Of(_rt), null);
        Assert.False(mpris.WaitReady(TimeSpan.FromSeconds(5)));
        mpris.Publish();
        lock (_logs) Assert.Equal(1, _logs.Count(l => l == MprisService.NoBusMessage));
    }
}

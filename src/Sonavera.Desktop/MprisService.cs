/*
 * Joins the session bus in a background task and then works in two directions. Outward, Publish
 * compares the session's state with the one it last handled and signals the differences. Inward,
 * HandleMethodAsync routes each bus call by interface and member, either posting a command to the
 * session or answering from its current state. The _bus field links the two sides: it stays null
 * until the name has been requested successfully, and Publish does nothing while it is null.
 * Dispose waits briefly for the join before it closes the connection.
 */
using Sonavera.Engine;
using Tmds.DBus.Protocol;

namespace Sonavera.Desktop;

/// <summary>
/// The app's media controls on the session bus (the MPRIS interfaces), so the desktop's media keys,
/// lock screen and panel widgets see what plays and can play, pause, stop and move through a
/// playlist. Commands go to the <see cref="MediaSession"/>, which the app reads each frame; the
/// host calls <see cref="Publish"/> each frame and changes are sent as property-change signals.
/// The bus is spoken to off the main thread; without a bus there is one log line and nothing else.
/// </summary>
public sealed class MprisService : IPathMethodHandler, IDisposable
{
    /// <summary>
    /// MPRIS clients find players by the org.mpris.MediaPlayer2. prefix, so only the last part may
    /// be chosen freely.
    /// </summary>
    public const string BusName = "org.mpris.MediaPlayer2.sonavera";
    public const string MprisPath = "/org/mpris/MediaPlayer2";
    public const string RootInterface = "org.mpris.MediaPlayer2";
    public const string PlayerInterface = "org.mpris.MediaPlayer2.Player";
    const string PropertiesInterface = "org.freedesktop.DBus.Properties";
    const string TrackPath = "/org/sonavera/track/current";
    /// <summary>
    /// The path MPRIS reserves for "no current track"; Metadata gives it when there is nothing to
    /// describe.
    /// </summary>
    const string NoTrackPath = "/org/mpris/MediaPlayer2/TrackList/NoTrack";

    public const string NoBusMessage = "No session bus (DBUS_SESSION_BUS_ADDRESS is not set): media keys and the desktop's player controls are not connected";
    public const string ReadyMessage = "Media controls are on the session bus as " + BusName;

    readonly Logger _log;
    readonly MediaSession _session;
    readonly string? _address;
    readonly Task? _start;
    /// <summary>
    /// Written by the start task and read by the thread that calls Publish, hence volatile.
    /// </summary>
    volatile DBusConnection? _bus;
    /// <summary>
    /// The state and version Publish last handled. Only Publish touches them and it takes no lock,
    /// so it must be called from one thread at a time.
    /// </summary>
    MediaState _sent = MediaState.Idle;
    int _sentVersion;

    public MprisService(Logger log, MediaSession session) : this(log, session, DBusAddress.Session) { }

    /// <summary>
    /// Returns at once, as joining runs on the thread pool. On systems other than Linux and FreeBSD
    /// no task is started, so _start stays null and Ready stays false.
    /// </summary>
    public MprisService(Logger log, MediaSession session, string? busAddress)
    {
        _log = log;
        _session = session;
        _address = busAddress;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) _start = Task.Run(StartAsync);
    }

    /// <summary>Whether the service is on the bus (for tests and the log).</summary>
    public bool Ready => _bus != null;

    /// <summary>
    /// Blocks the caller for up to the timeout. The result is false when no task was started, when
    /// time ran out, or when the task ended without joining the bus.
    /// </summary>
    public bool WaitReady(TimeSpan timeout) => _start != null && _start.Wait(timeout) && Ready;

    async Task StartAsync()
    {
        if (string.IsNullOrWhiteSpace(_address))
        {
            _log.Write(LogType.Log, NoBusMessage);
            return;
        }
        var bus = new DBusConnection(_address);
        try
        {
            await bus.ConnectAsync().ConfigureAwait(false);
            // The handler goes in before the name is requested, so a client that reacts to the
            // name appearing already finds the object answering.
            bus.AddMethodHandler(this);
            await bus.RequestNameAsync(BusName, RequestNameOptions.Default).ConfigureAwait(false);
            // Set last, so Publish cannot signal before the name request has succeeded.
            _bus = bus;
            _log.Write(LogType.Log, ReadyMessage);
        }
        catch (Exception ex) when (ex is DBusExceptionBase or IOException or System.Net.Sockets.SocketException or ArgumentException or NotSupportedException)
        {
            // _bus was not assigned on this path, so the service stays silent from here on; there
            // is no second attempt.
            bus.Dispose();
            _log.Write(LogType.Warning, $"Media controls could not join the session bus ({ex.Message}); media keys are not connected");
        }
    }

    /// <summary>Sends what changed since the last call as a property-change signal. Cheap when nothing changed.</summary>
    public void Publish()
    {
        // Works on a local copy, because Dispose may set the field to null between the check and
        // the send.
        var bus = _bus;
        if (bus == null) return;
        var (state, version) = _session.Current;
        // The version is remembered only once a bus exists. Changes made before joining are
        // therefore not lost: the first call that passes this test compares with Idle and reports
        // what differs.
        if (version == _sentVersion) return;
        _sentVersion = version;
        var before = _sent;
        _sent = state;
        var changed = new Dictionary<string, VariantValue>();
        if (before.Status != state.Status) changed["PlaybackStatus"] = VariantValue.String(StatusText(state.Status));
        // Status counts here too, because stopping removes the title and switches the track id
        // even when title and art stay the same.
        if (before.Title != state.Title || before.ArtPath != state.ArtPath || before.Status != state.Status) changed["Metadata"] = Metadata(state);
        if (before.CanGoNext != state.CanGoNext) changed["CanGoNext"] = VariantValue.Bool(state.CanGoNext);
        if (before.CanGoPrevious != state.CanGoPrevious) changed["CanGoPrevious"] = VariantValue.Bool(state.CanGoPrevious);
        // Both flags depend only on whether playback is stopped. Going from Paused to Playing
        // resends them as true; going from Playing to Stopped sends false.
        if (before.Status != state.Status)
        {
            changed["CanPlay"] = VariantValue.Bool(state.Status != MediaStatus.Stopped);
            changed["CanPause"] = VariantValue.Bool(state.Status != MediaStatus.Stopped);
        }
        // The version can move on while the compared fields are equal; no signal is sent then.
        if (changed.Count == 0) return;
        using var w = bus.GetMessageWriter();
        // The body must be written in the order of the signature: interface name, changed
        // properties with their values, then names of invalidated properties. The last list is
        // empty because each change carries its new value.
        w.WriteSignalHeader(path: MprisPath, @interface: PropertiesInterface, member: "PropertiesChanged", signature: "sa{sv}as");
        w.WriteString(PlayerInterface);
        w.WriteDictionary(changed);
        w.WriteArray(Array.Empty<string>());
        bus.TrySendMessage(w.CreateMessage());
    }

    /// <summary>
    /// MPRIS knows just these three words, so a status other than Playing or Paused is reported as
    /// Stopped.
    /// </summary>
    public static string StatusText(MediaStatus s) => s switch { MediaStatus.Playing => "Playing", MediaStatus.Paused => "Paused", _ => "Stopped" };

    static VariantValue Metadata(MediaState state)
    {
        var meta = new Dict<string, VariantValue>();
        // Paused with the title "Rain" gives the track path, title and artist; Stopped with the
        // same title gives only the NoTrack id. Title must not be null.
        bool track = state.Status != MediaStatus.Stopped && state.Title.Length > 0;
        meta.Add("mpris:trackid", VariantValue.ObjectPath(track ? TrackPath : NoTrackPath));
        if (track)
        {
            meta.Add("xesam:title", VariantValue.String(state.Title));
            // The artist is a list of strings in this metadata vocabulary, so even one name goes
            // in an array.
            meta.Add("xesam:artist", VariantValue.Array(new[] { "Sonavera" }));
            if (state.ArtPath is { Length: > 0 } art) meta.Add("mpris:artUrl", VariantValue.String(new Uri(System.IO.Path.GetFullPath(art)).AbsoluteUri));
        }
        return meta.AsVariantValue();
    }

    // ---- the calls from the bus ---------------------------------------------------------------

    public string Path => MprisPath;
    public bool HandlesChildPaths => false;

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        // A missing interface or member becomes an empty string, which matches no case and ends in
        // the unknown-method error.
        string iface = request.InterfaceAsString ?? "", member = request.MemberAsString ?? "";
        switch (iface, member)
        {
            // Acknowledged without effect, in line with CanRaise and CanQuit being false.
            case (RootInterface, "Raise"): case (RootInterface, "Quit"): ReplyEmpty(context); break;
            case (PlayerInterface, "Play"): Command(context, MediaCommand.Play); break;
            case (PlayerInterface, "Pause"): Command(context, MediaCommand.Pause); break;
            case (PlayerInterface, "PlayPause"): Command(context, MediaCommand.PlayPause); break;
            case (PlayerInterface, "Stop"): Command(context, MediaCommand.Stop); break;
            case (PlayerInterface, "Next"): Command(context, MediaCommand.Next); break;
            case (PlayerInterface, "Previous"): Command(context, MediaCommand.Previous); break;
            // The loops have no position to seek to, and nothing is opened from outside.
            case (PlayerInterface, "Seek"): case (PlayerInterface, "SetPosition"): case (PlayerInterface, "OpenUri"): ReplyEmpty(context); break;
            case (PropertiesInterface, "Get"): Get(context); break;
            case (PropertiesInterface, "GetAll"): GetAll(context); break;
            case (PropertiesInterface, "Set"): context.ReplyError("org.freedesktop.DBus.Error.PropertyReadOnly", "The properties of this player are read-only"); break;
            case ("org.freedesktop.DBus.Introspectable", "Introspect"): Introspect(context); break;
            default: context.ReplyUnknownMethodError(); break;
        }
        // Each case has replied by now, so the completed default ValueTask is enough.
        return default;
    }

    /// <summary>
    /// The reply confirms that the command was posted, not that playback has changed; clients learn
    /// that from the later signal.
    /// </summary>
    void Command(MethodContext context, MediaCommand command)
    {
        _session.Post(command);
        ReplyEmpty(context);
    }

    static void ReplyEmpty(MethodContext context)
    {
        // A caller can flag that it wants no answer, and then none is written.
        if (context.NoReplyExpected) return;
        using var w = context.CreateReplyWriter(null);
        context.Reply(w.CreateMessage());
    }

    void Get(MethodContext context)
    {
        var r = context.Request.GetBodyReader();
        // The arguments must be read in the order they were sent: interface, then property name.
        string iface = r.ReadString(), name = r.ReadString();
        var props = Properties(iface);
        if (props == null || !props.TryGetValue(name, out var value))
        {
            context.ReplyError("org.freedesktop.DBus.Error.UnknownProperty", $"No property {iface}.{name}");
            return;
        }
        using var w = context.CreateReplyWriter("v");
        w.WriteVariant(value);
        context.Reply(w.CreateMessage());
    }

    void GetAll(MethodContext context)
    {
        var iface = context.Request.GetBodyReader().ReadString();
        // An unknown interface yields an empty dictionary here, whereas Get answers it with an
        // error.
        var props = Properties(iface) ?? new Dictionary<string, VariantValue>();
        using var w = context.CreateReplyWriter("a{sv}");
        w.WriteDictionary(props);
        context.Reply(w.CreateMessage());
    }

    /// <summary>
    /// Builds a fresh dictionary from the session's current state, not from _sent, so a client that
    /// asks may see a change before Publish has signalled it. Null means the interface is unknown.
    /// </summary>
    Dictionary<string, VariantValue>? Properties(string iface)
    {
        var state = _session.Current.State;
        if (iface == RootInterface)
            return new()
            {
                ["Identity"] = VariantValue.String("Sonavera"),
                ["DesktopEntry"] = VariantValue.String("sonavera"),
                ["CanQuit"] = VariantValue.Bool(false),
                ["CanRaise"] = VariantValue.Bool(false),
                ["HasTrackList"] = VariantValue.Bool(false),
                ["SupportedUriSchemes"] = VariantValue.Array(Array.Empty<string>()),
                ["SupportedMimeTypes"] = VariantValue.Array(Array.Empty<string>()),
            };
        if (iface == PlayerInterface)
        {
            // CanPlay and CanPause follow the same rule as in Publish, and the two must change
            // together or signals and queries will disagree. Equal rate limits of 1 tell clients
            // that speed is fixed.
            return new()
            {
                ["PlaybackStatus"] = VariantValue.String(StatusText(state.Status)),
                ["Metadata"] = Metadata(state),
                ["Rate"] = VariantValue.Double(1),
                ["MinimumRate"] = VariantValue.Double(1),
                ["MaximumRate"] = VariantValue.Double(1),
                ["Volume"] = VariantValue.Double(1),
                ["Position"] = VariantValue.Int64(0),
                ["CanGoNext"] = VariantValue.Bool(state.CanGoNext),
                ["CanGoPrevious"] = VariantValue.Bool(state.CanGoPrevious),
                ["CanPlay"] = VariantValue.Bool(state.Status != MediaStatus.Stopped),
                ["CanPause"] = VariantValue.Bool(state.Status != MediaStatus.Stopped),
                ["CanSeek"] = VariantValue.Bool(false),
                ["CanControl"] = VariantValue.Bool(true),
            };
        }
        return null;
    }

    /// <summary>
    /// Describes by hand what HandleMethodAsync and Properties offer, so a new member or a changed
    /// type has to be entered here too. Types are D-Bus codes: Position is "x" because it is sent
    /// as Int64, Rate "d" because it is a Double.
    /// </summary>
    static readonly ReadOnlyMemory<byte> IntrospectXml = System.Text.Encoding.UTF8.GetBytes("""
        <interface name="org.mpris.MediaPlayer2">
          <method name="Raise"/><method name="Quit"/>
          <property name="Identity" type="s" access="read"/><property name="DesktopEntry" type="s" access="read"/>
          <property name="CanQuit" type="b" access="read"/><property name="CanRaise" type="b" access="read"/>
          <property name="HasTrackList" type="b" access="read"/>
          <property name="SupportedUriSchemes" type="as" access="read"/><property name="SupportedMimeTypes" type="as" access="read"/>
        </interface>
        <interface name="org.mpris.MediaPlayer2.Player">
          <method name="Next"/><method name="Previous"/><method name="Pause"/><method name="PlayPause"/><method name="Stop"/><method name="Play"/>
          <method name="Seek"><arg direction="in" name="Offset" type="x"/></method>
          <method name="SetPosition"><arg direction="in" name="TrackId" type="o"/><arg direction="in" name="Position" type="x"/></method>
          <method name="OpenUri"><arg direction="in" name="Uri" type="s"/></method>
          <signal name="Seeked"><arg name="Position" type="x"/></signal>
          <property name="PlaybackStatus" type="s" access="read"/><property name="Metadata" type="a{sv}" access="read"/>
          <property name="Rate" type="d" access="read"/><property name="MinimumRate" type="d" access="read"/><property name="MaximumRate" type="d" access="read"/>
          <property name="Volume" type="d" access="read"/><property name="Position" type="x" access="read"/>
          <property name="CanGoNext" type="b" access="read"/><property name="CanGoPrevious" type="b" access="read"/>
          <property name="CanPlay" type="b" access="read"/><property name="CanPause" type="b" access="read"/>
          <property name="CanSeek" type="b" access="read"/><property name="CanControl" type="b" access="read"/>
        </interface>
        """);

    void Introspect(MethodContext context) => context.ReplyIntrospectXml([IntrospectXml], Array.Empty<string>());

    public void Dispose()
    {
        // Gives a join still under way up to two seconds to finish, so that _bus is set and can be
        // disposed below. A failed start task must not break shutdown, so its exception is
        // dropped.
        try { _start?.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        _bus?.Dispose();
        _bus = null;
    }
}

using System.Runtime.InteropServices;
using Sonavera.Engine;
using Tmds.DBus.Protocol;

namespace Sonavera.Desktop;

/// <summary>
/// Keeps the screen from dimming or sleeping while <see cref="Wanted"/> is true. On Linux it holds
/// an inhibit of the session bus's screensaver service (org.freedesktop.ScreenSaver Inhibit, and
/// UnInhibit with the cookie it gave); on Windows it asks for the display to stay on. Elsewhere it
/// says once that this is not available.
///
/// The bus is spoken to on a worker of its own, so a slow or missing bus never holds up a frame:
/// setting <see cref="Wanted"/> only records the wish and wakes the worker, which brings the bus in
/// line with the latest wish. Each kind of failure is logged once a run, not at every play.
/// </summary>
public sealed class ScreenSaverInhibitor : IDisposable
{
    public const string Service = "org.freedesktop.ScreenSaver";
    public const string ObjectPath = "/org/freedesktop/ScreenSaver";
    public const string ApplicationName = "Sonavera";
    public const string Reason = "A frequency is playing";

    public const string NoBusMessage = "No session bus (DBUS_SESSION_BUS_ADDRESS is not set): the screen may dim or sleep while a frequency plays";
    public const string HeldMessage = "Screensaver inhibited while the frequency plays";
    public const string ReleasedMessage = "Screensaver inhibit released";
    public const string NotAvailableMessage = "Keeping the screen awake is not available on this system: the screen may dim or sleep while a frequency plays";

    readonly Logger _log;
    readonly string? _address;
    readonly SemaphoreSlim _wake = new(0);
    readonly CancellationTokenSource _stop = new();
    readonly Task? _worker;
    readonly HashSet<string> _said = new();
    volatile bool _wanted, _held;
    int _asked, _settled;
    DBusConnection? _bus;
    uint? _cookie;

    /// <summary>Uses the session bus the session names (DBUS_SESSION_BUS_ADDRESS).</summary>
    public ScreenSaverInhibitor(Logger log) : this(log, DBusAddress.Session) { }

    /// <param name="busAddress">The session bus to use; null or empty when there is none.</param>
    public ScreenSaverInhibitor(Logger log, string? busAddress)
    {
        _log = log;
        _address = busAddress;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            _worker = Task.Run(WorkAsync);
    }

    /// <summary>Whether the screen should be kept awake. Cheap; called every frame.</summary>
    public bool Wanted
    {
        get => _wanted;
        set
        {
            if (_wanted == value) return;
            _wanted = value;
            if (_worker != null)
            {
                Interlocked.Increment(ref _asked);
                _wake.Release();
            }
            else if (OperatingSystem.IsWindows()) HoldOnWindows(value);
            else if (value) Once(LogType.Warning, NotAvailableMessage);
        }
    }

    /// <summary>Whether an inhibit is held right now.</summary>
    public bool Held => _held;

    /// <summary>Waits until the worker has acted on the latest <see cref="Wanted"/>, or <paramref name="timeout"/> passes.</summary>
    public bool WaitSettled(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (Volatile.Read(ref _settled) != Volatile.Read(ref _asked))
        {
            if (DateTime.UtcNow >= until) return false;
            Thread.Sleep(5);
        }
        return true;
    }

    async Task WorkAsync()
    {
        try
        {
            while (true)
            {
                await _wake.WaitAsync(_stop.Token).ConfigureAwait(false);
                int asked = Volatile.Read(ref _asked);
                try { await SettleAsync().ConfigureAwait(false); }
                catch (Exception ex)
                {
                    Once(LogType.Warning, $"The screensaver could not be inhibited ({ex.GetType().Name}: {ex.Message})");
                    DropBus();
                }
                Volatile.Write(ref _settled, asked);
            }
        }
        catch (OperationCanceledException) { }
    }

    async Task SettleAsync()
    {
        if (_wanted && _cookie == null)
        {
            var bus = await ConnectAsync().ConfigureAwait(false);
            if (bus == null) return;
            try
            {
                _cookie = await bus.CallMethodAsync(InhibitCall(bus), static (Message m, object? _) => m.GetBodyReader().ReadUInt32()).ConfigureAwait(false);
                _held = true;
                _log.Write(LogType.Log, HeldMessage);
            }
            catch (DBusErrorReplyException ex)
            {
                Once(LogType.Warning, $"The session bus has no screensaver service to keep the screen awake ({ex.ErrorName}): the screen may dim or sleep while a frequency plays");
            }
            catch (Exception ex) when (ex is DBusExceptionBase or IOException or ObjectDisposedException)
            {
                Once(LogType.Warning, $"The screensaver could not be inhibited ({ex.Message})");
                DropBus();
            }
        }
        else if (!_wanted && _cookie is { } cookie)
        {
            _cookie = null;
            _held = false;
            try
            {
                await _bus!.CallMethodAsync(UnInhibitCall(_bus, cookie)).ConfigureAwait(false);
                _log.Write(LogType.Log, ReleasedMessage);
            }
            catch (Exception ex) when (ex is DBusExceptionBase or IOException or ObjectDisposedException)
            {
                // The service drops an inhibit whose connection closes: closing ours releases it too.
                Once(LogType.Warning, $"The screensaver inhibit could not be released on the bus ({ex.Message}); the connection is closed instead");
                DropBus();
            }
        }
    }

    async Task<DBusConnection?> ConnectAsync()
    {
        if (_bus != null) return _bus;
        if (string.IsNullOrWhiteSpace(_address))
        {
            Once(LogType.Warning, NoBusMessage);
            return null;
        }
        var bus = new DBusConnection(_address);
        try
        {
            await bus.ConnectAsync().ConfigureAwait(false);
            return _bus = bus;
        }
        catch (Exception ex) when (ex is DBusExceptionBase or IOException or System.Net.Sockets.SocketException or ArgumentException or NotSupportedException)
        {
            bus.Dispose();
            Once(LogType.Warning, $"The session bus at {_address} could not be reached ({ex.Message}): the screen may dim or sleep while a frequency plays");
            return null;
        }
    }

    static MessageBuffer InhibitCall(DBusConnection bus)
    {
        using var w = bus.GetMessageWriter();
        w.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, member: "Inhibit", signature: "ss");
        w.WriteString(ApplicationName);
        w.WriteString(Reason);
        return w.CreateMessage();
    }

    static MessageBuffer UnInhibitCall(DBusConnection bus, uint cookie)
    {
        using var w = bus.GetMessageWriter();
        w.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, member: "UnInhibit", signature: "u");
        w.WriteUInt32(cookie);
        return w.CreateMessage();
    }

    void DropBus()
    {
        _cookie = null;
        _held = false;
        _bus?.Dispose();
        _bus = null;
    }

    void Once(LogType type, string message)
    {
        lock (_said)
            if (!_said.Add(message)) return;
        _log.Write(type, message);
    }

    // ---- Windows: the display stays on while the thread that asked holds the request ---------

    const uint EsContinuous = 0x80000000, EsDisplayRequired = 0x00000002, EsSystemRequired = 0x00000001;

    [DllImport("kernel32.dll")]
    static extern uint SetThreadExecutionState(uint flags);

    void HoldOnWindows(bool hold)
    {
        try
        {
            SetThreadExecutionState(hold ? EsContinuous | EsDisplayRequired | EsSystemRequired : EsContinuous);
            _held = hold;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Once(LogType.Warning, NotAvailableMessage);
        }
    }

    /// <summary>Releases what is held (waiting up to a second for the bus) and closes the connection.</summary>
    public void Dispose()
    {
        Wanted = false;
        if (_worker != null)
        {
            WaitSettled(TimeSpan.FromSeconds(1));
            _stop.Cancel();
            try { _worker.Wait(TimeSpan.FromSeconds(1)); } catch (AggregateException) { }
            DropBus();
        }
        _stop.Dispose();
    }
}

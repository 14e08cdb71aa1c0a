namespace Sonavera.Engine;

/// <summary>Kind of a log line.</summary>
public enum LogType { Log, Warning, Error, Exception }

/// <summary>One logged line as handed to the handler chain.</summary>
public readonly record struct LogEntry(LogType Type, string Message, DateTime UtcTime);

/// <summary>
/// A logger with a replaceable chain of handlers. Every runtime has one; lines logged while no
/// runtime is current on the thread go to <see cref="Logger.Global"/>.
/// </summary>
public sealed class Logger
{
    static readonly Action<LogEntry> StandardOutput = e =>
    {
        var w = e.Type == LogType.Log ? Console.Out : Console.Error;
        w.WriteLine(e.Type == LogType.Log ? e.Message : $"{e.Type}: {e.Message}");
    };

    /// <summary>The logger used when no runtime is current.</summary>
    public static Logger Global { get; } = new();

    // Copy on write: writing a line reads the current array without locking or copying.
    volatile Action<LogEntry>[] _handlers = { StandardOutput };
    readonly object _gate = new();

    /// <summary>The default handler: standard output (warnings and errors to standard error).</summary>
    public static Action<LogEntry> ConsoleHandler => StandardOutput;

    /// <summary>Adds a handler at the end of the chain.</summary>
    public void AddHandler(Action<LogEntry> handler) { lock (_gate) _handlers = [.. _handlers, handler]; }

    /// <summary>Removes a handler from the chain.</summary>
    public void RemoveHandler(Action<LogEntry> handler)
    {
        lock (_gate)
        {
            int i = Array.IndexOf(_handlers, handler);
            if (i >= 0) _handlers = [.. _handlers[..i], .. _handlers[(i + 1)..]];
        }
    }

    /// <summary>Replaces the whole chain.</summary>
    public void SetHandlers(params Action<LogEntry>[] handlers)
    {
        lock (_gate) _handlers = [.. handlers];
    }

    /// <summary>Removes the standard-output handler (tests and windowed runs that log elsewhere).</summary>
    public void RemoveConsole() => RemoveHandler(StandardOutput);

    public void Write(LogType type, string message)
    {
        var entry = new LogEntry(type, message, DateTime.UtcNow);
        foreach (var h in _handlers)
        {
            try { h(entry); }
            catch (Exception ex) when (h != StandardOutput)
            {
                // A broken handler must never take the logger down with it.
                StandardOutput(new LogEntry(LogType.Error, "Log handler failed: " + ex.Message, entry.UtcTime));
            }
        }
    }
}

/// <summary>Class-level logging through the current runtime's logger.</summary>
public static class Log
{
    public static Logger Current => Runtime.CurrentOrNull?.Logger ?? Logger.Global;
    public static void Info(string message) => Current.Write(LogType.Log, message);
    public static void Warning(string message) => Current.Write(LogType.Warning, message);
    public static void Error(string message) => Current.Write(LogType.Error, message);
    public static void Exception(Exception ex) => Current.Write(LogType.Exception, ex.ToString());
}

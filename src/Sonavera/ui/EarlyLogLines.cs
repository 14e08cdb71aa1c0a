using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Keeps the lines logged before the log file opens (the catalogue and the saved copies are read
/// while the app is built, before its first frame), so the file still begins with them. The
/// file's handler takes them once, when it opens; from then on nothing is kept here.
/// </summary>
public sealed class EarlyLogLines
{
    /// <summary>At most this many lines are kept; a run that logs more before its first frame loses the rest from the file.</summary>
    public const int MaxLines = 50_000;

    readonly object _gate = new();
    readonly Logger _logger;
    readonly Action<LogEntry> _handler;
    List<LogEntry>? _lines = new();

    EarlyLogLines(Logger logger)
    {
        _logger = logger;
        _handler = Keep;
    }

    /// <summary>Starts keeping the runtime's lines until <see cref="Take"/> is called.</summary>
    public static void Start(Runtime rt)
    {
        var early = new EarlyLogLines(rt.Logger);
        rt.SetService(early);
        rt.Logger.AddHandler(early._handler);
    }

    void Keep(LogEntry e)
    {
        lock (_gate)
            if (_lines != null && _lines.Count < MaxLines) _lines.Add(e);
    }

    /// <summary>Stops keeping lines and hands over those kept (empty after the first call).</summary>
    public IReadOnlyList<LogEntry> Take()
    {
        _logger.RemoveHandler(_handler);
        lock (_gate)
        {
            var lines = _lines ?? new List<LogEntry>();
            _lines = null;
            return lines;
        }
    }
}

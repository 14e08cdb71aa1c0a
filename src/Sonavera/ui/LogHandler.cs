using System.Text;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Copies every log line (any level but exceptions) into "MyLogs.txt" in the app data folder, one
/// line each, and onto an optional on-screen label; the rest of the logger's handlers still get
/// every line. Each run starts a fresh file: the file of the run before is kept beside it as
/// "MyLogs.previous.txt". A restart within a run goes on writing the same file.
/// <para>
/// Lines are buffered: the file is flushed after every warning or error, once a frame
/// (<see cref="Flush"/>) and when the handler closes, so a burst of thousands of lines costs no
/// flush each. The file is capped: when it passes <see cref="maxFileBytes"/> it is renamed to
/// "MyLogs.1.txt" (replacing an older one) and a new "MyLogs.txt" is started, so a run's log
/// never takes more than about twice the cap on disk.
/// </para>
/// </summary>
public sealed class LogHandler : IDisposable
{
    public const string FileName = "MyLogs.txt";
    public const string PreviousFileName = "MyLogs.previous.txt";
    /// <summary>The on-screen text keeps at most this many characters, dropping whole lines from the top.</summary>
    public const int MaxLabelChars = 12000;
    /// <summary>The size at which the file is rotated, unless <see cref="maxFileBytes"/> says otherwise.</summary>
    public const long MaxFileBytes = 4L * 1024 * 1024;
    public const string RotatedFileName = "MyLogs.1.txt";

    /// <summary>The file is rotated once it holds this many bytes.</summary>
    public long maxFileBytes = MaxFileBytes;
    long _written;

    public FileStream? m_FileStream;
    public StreamWriter? m_StreamWriter;
    /// <summary>The logger whose handlers (the platform log) go on receiving every line.</summary>
    public Logger m_DefaultLogHandler;
    public TextLabel? _text;

    readonly object _gate = new();
    readonly Action<LogEntry> _handler;
    readonly StringBuilder _label = new();
    readonly int _mainThread = Environment.CurrentManagedThreadId;
    bool _labelDirty;
    bool _disposed;

    /// <summary>The file being written, or null when it could not be opened.</summary>
    public string? FilePath { get; }

    public LogHandler(TextLabel? text) : this(text, Runtime.Current) { }

    public LogHandler(TextLabel? text, Runtime rt)
    {
        _text = text;
        m_DefaultLogHandler = rt.Logger;
        var path = Path.Combine(AppFolders.For(rt).DataDir, FileName);
        var state = rt.GetOrAddService(_ => new RunState());
        try
        {
            if (!state.Started)
            {
                state.Started = true;
                SetPreviousRunAside(path);
                m_FileStream = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            }
            else
            {
                m_FileStream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
                m_FileStream.Seek(0, SeekOrigin.End);
                _written = m_FileStream.Length;
            }
            m_StreamWriter = new StreamWriter(m_FileStream, new UTF8Encoding(false)) { AutoFlush = false };
            FilePath = path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            m_FileStream?.Dispose();
            m_FileStream = null;
            m_StreamWriter = null;
            rt.Logger.Write(LogType.Warning, $"The log file {path} could not be opened ({ex.Message}); lines go to the console only");
        }
        _handler = Handle;
        if (rt.GetService<EarlyLogLines>() is { } early)
            foreach (var e in early.Take()) Handle(e);
        rt.Logger.AddHandler(_handler);
    }

    static void SetPreviousRunAside(string path)
    {
        if (!File.Exists(path)) return;
        var previous = Path.Combine(Path.GetDirectoryName(path)!, PreviousFileName);
        File.Move(path, previous, overwrite: true);
    }

    void Handle(LogEntry e)
    {
        if (e.Type == LogType.Exception) return;
        lock (_gate)
        {
            if (_disposed) return;
            if (m_StreamWriter != null)
            {
                try
                {
                    m_StreamWriter.WriteLine(e.Message);
                    _written += Encoding.UTF8.GetByteCount(e.Message) + 1;
                    if (e.Type != LogType.Log) m_StreamWriter.Flush();
                    if (_written >= maxFileBytes) Rotate();
                }
                catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException)
                {
                    // The disk is full or the file went away: stop writing rather than fail every line.
                    Console.Error.WriteLine($"The log file stopped taking lines: {ex.Message}");
                    CloseFile();
                }
            }
            if (_text != null)
            {
                _label.Append(e.Message).Append('\n');
                // Trimmed in batches: dropping a line from the top moves the whole text, which a
                // burst of thousands of lines must not pay once per line.
                if (_label.Length > 2 * MaxLabelChars) Trim(_label);
                _labelDirty = true;
            }
        }
        if (Environment.CurrentManagedThreadId == _mainThread) ApplyLabel();
    }

    /// <summary>Writes buffered lines to the file now.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            if (_disposed || m_StreamWriter is null) return;
            try { m_StreamWriter.Flush(); }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException)
            {
                Console.Error.WriteLine($"The log file stopped taking lines: {ex.Message}");
                CloseFile();
            }
        }
    }

    /// <summary>Moves the full file aside as "MyLogs.1.txt" and starts a new one (under the lock).</summary>
    void Rotate()
    {
        if (FilePath is null || m_StreamWriter is null) return;
        m_StreamWriter.Flush();
        CloseFile();
        var rotated = Path.Combine(Path.GetDirectoryName(FilePath)!, RotatedFileName);
        File.Move(FilePath, rotated, overwrite: true);
        m_FileStream = new FileStream(FilePath, FileMode.Create, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        m_StreamWriter = new StreamWriter(m_FileStream, new UTF8Encoding(false)) { AutoFlush = false };
        var note = $"The log reached {_written} bytes; the lines before are in {RotatedFileName}.";
        m_StreamWriter.WriteLine(note);
        _written = Encoding.UTF8.GetByteCount(note) + 1;
    }

    static void Trim(StringBuilder sb)
    {
        if (sb.Length <= MaxLabelChars) return;
        int cut = sb.Length - MaxLabelChars;
        // Drop whole lines: cut just after the first line break past the excess.
        for (int i = cut; i < sb.Length; i++)
            if (sb[i] == '\n') { cut = i + 1; break; }
        sb.Remove(0, Math.Min(cut, sb.Length));
    }

    /// <summary>Shows the lines logged so far on the label (lines from other threads wait for the main thread).</summary>
    public void ApplyLabel()
    {
        if (_text == null || _text.IsDestroyed) return;
        string text;
        lock (_gate)
        {
            if (!_labelDirty) return;
            _labelDirty = false;
            Trim(_label);
            text = _label.ToString();
        }
        _text.text = text;
    }

    void CloseFile()
    {
        try { m_StreamWriter?.Dispose(); } catch (Exception ex) when (ex is IOException or ObjectDisposedException) { }
        m_FileStream?.Dispose();
        m_StreamWriter = null;
        m_FileStream = null;
    }

    /// <summary>Stops taking lines and closes the file.</summary>
    public void Dispose()
    {
        m_DefaultLogHandler.RemoveHandler(_handler);
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            CloseFile();
        }
    }

    /// <summary>Whether this runtime has already started its log file (a restart appends to it).</summary>
    sealed class RunState
    {
        public bool Started;
    }
}

using System.Text;

namespace Sonavera.Engine;

/// <summary>
/// The one way a file the user keeps (or a tool reads) is replaced: the new content goes to a
/// temporary file in the same folder, which is flushed to disk and then renamed over the old file
/// in one step. A write cut short leaves the old file whole; on a failure the temporary file is
/// deleted again.
/// <para>
/// <see cref="Write(string, Action{Stream}, string?)"/> and its siblings raise an
/// <see cref="AtomicWriteException"/> (an <see cref="IOException"/>) when the write fails;
/// <see cref="TryWrite(string, Action{Stream}, Logger, Func{AtomicWriteException, string}, LogType, string?)"/>
/// logs the caller's line instead and returns false.
/// </para>
/// </summary>
public static class AtomicFile
{
    static readonly UTF8Encoding Utf8NoMark = new(false);

    /// <summary>The temporary file a write of <paramref name="path"/> uses unless told another: the path plus ".tmp".</summary>
    public static string TempPathFor(string path) => path + ".tmp";

    /// <summary>Replaces <paramref name="path"/> with <paramref name="content"/>.</summary>
    public static void Write(string path, byte[] content, string? tempPath = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        Write(path, s => s.Write(content), tempPath);
    }

    /// <summary>Replaces <paramref name="path"/> with <paramref name="text"/> as UTF-8 without a byte-order mark.</summary>
    public static void WriteText(string path, string text, string? tempPath = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        Write(path, Utf8NoMark.GetBytes(text), tempPath);
    }

    /// <summary>Replaces <paramref name="path"/> with what <paramref name="writeContent"/> writes to the stream it is given.</summary>
    public static void Write(string path, Action<Stream> writeContent, string? tempPath = null)
    {
        ArgumentNullException.ThrowIfNull(writeContent);
        Replace(path, tempPath, temp =>
        {
            using var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None);
            writeContent(fs);
            fs.Flush(flushToDisk: true);
        });
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with the file <paramref name="writeFile"/> makes at the
    /// temporary path it is given (for writers that only take a path, such as an image exporter
    /// that picks the format by the name's extension). The file is flushed to disk before the rename.
    /// </summary>
    public static void WriteFile(string path, Action<string> writeFile, string? tempPath = null)
    {
        ArgumentNullException.ThrowIfNull(writeFile);
        Replace(path, tempPath, temp =>
        {
            writeFile(temp);
            using var fs = new FileStream(temp, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            fs.Flush(flushToDisk: true);
        });
    }

    /// <summary>
    /// <see cref="Write(string, Action{Stream}, string?)"/> that reports a failure instead of raising
    /// it: the line <paramref name="failureLine"/> makes is written to <paramref name="logger"/>
    /// (safe from any thread) and the answer is false.
    /// </summary>
    public static bool TryWrite(string path, Action<Stream> writeContent, Logger logger,
        Func<AtomicWriteException, string> failureLine, LogType level = LogType.Error, string? tempPath = null)
        => Try(() => Write(path, writeContent, tempPath), logger, failureLine, level);

    /// <summary><see cref="TryWrite(string, Action{Stream}, Logger, Func{AtomicWriteException, string}, LogType, string?)"/> of bytes.</summary>
    public static bool TryWrite(string path, byte[] content, Logger logger,
        Func<AtomicWriteException, string> failureLine, LogType level = LogType.Error, string? tempPath = null)
        => Try(() => Write(path, content, tempPath), logger, failureLine, level);

    /// <summary><see cref="TryWrite(string, Action{Stream}, Logger, Func{AtomicWriteException, string}, LogType, string?)"/> of a UTF-8 text.</summary>
    public static bool TryWriteText(string path, string text, Logger logger,
        Func<AtomicWriteException, string> failureLine, LogType level = LogType.Error, string? tempPath = null)
        => Try(() => WriteText(path, text, tempPath), logger, failureLine, level);

    /// <summary><see cref="WriteFile"/> that reports a failure as <see cref="TryWrite"/> does.</summary>
    public static bool TryWriteFile(string path, Action<string> writeFile, Logger logger,
        Func<AtomicWriteException, string> failureLine, LogType level = LogType.Error, string? tempPath = null)
        => Try(() => WriteFile(path, writeFile, tempPath), logger, failureLine, level);

    static bool Try(Action write, Logger logger, Func<AtomicWriteException, string> failureLine, LogType level)
    {
        ArgumentNullException.ThrowIfNull(logger);
        ArgumentNullException.ThrowIfNull(failureLine);
        try
        {
            write();
            return true;
        }
        catch (AtomicWriteException ex)
        {
            logger.Write(level, failureLine(ex));
            return false;
        }
    }

    static void Replace(string path, string? tempPath, Action<string> writeTemp)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var temp = tempPath ?? TempPathFor(path);
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            writeTemp(temp);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex)
        {
            // Only a file of our own is removed: a folder or anything else in the way stays as found.
            try { if (File.Exists(temp)) File.Delete(temp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            if (ex is IOException or UnauthorizedAccessException or NotSupportedException) throw new AtomicWriteException(path, ex);
            throw;
        }
    }
}

/// <summary>
/// A file could not be replaced: <see cref="Path"/> still holds what it held before (or is still
/// missing). The message is the cause's own.
/// </summary>
public sealed class AtomicWriteException(string path, Exception cause) : IOException(cause.Message, cause)
{
    /// <summary>The file that was to be written.</summary>
    public string Path { get; } = path;
}

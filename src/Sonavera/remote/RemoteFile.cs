using System.Collections;
using System.Text;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The files the makers publish in one folder of the content server (catalogue, messages, wisdom
/// posts, versions, pyramid sites) and the copies of them kept in the app data folder.
/// <para>
/// Every owner of such a file fetches it with one routine (<see cref="RemoteFile{TOwner}"/>): an
/// HTTP GET of content base + "QRV/uploads/" + name + extension, the body saved whole as the saved
/// copy, then the owner's load operation, which reads the saved copy. When the download fails the
/// load still runs and reads the copy an earlier run saved, so the app works offline with the last
/// content it saw. Before any download has ever succeeded the owners read the copies packaged with
/// the program (<c>assets/offline/</c>), so the very first start offline is complete too.
/// </para>
/// Settings read here (appsettings.json, <c>SONAVERA_Key</c>, <c>--Key=Value</c>):
/// <list type="bullet">
/// <item><c>ContentBaseUrl</c>: the server's base address (default http://127.0.0.1:8080/);</item>
/// <item><c>ContentTimeoutSeconds</c>: how long one download may take in all (default 20);</item>
/// <item><c>ContentMaxBytes</c>: the largest file accepted (default 16 MiB).</item>
/// </list>
/// A download that times out or passes the size cap counts as failed, like an unreachable server.
/// </summary>
public static class RemoteFile
{
    /// <summary>The folder of the content server that holds the published files.</summary>
    public const string UploadsFolder = "QRV/uploads/";
    /// <summary>Where the packaged copies lie in the packaged assets folder.</summary>
    public const string PackagedFolder = "offline/";

    public const string TimeoutSecondsKey = "ContentTimeoutSeconds";
    public const float DefaultTimeoutSeconds = 20f;
    public const string MaxBytesKey = "ContentMaxBytes";
    public const int DefaultMaxBytes = 16 * 1024 * 1024;

    /// <summary>The fixed failure text of the instances that log one.</summary>
    public const string FailureLog = "Download Failed, invalid URL";

    /// <summary>Content base: the server's base URL (ending with "/") and the uploads folder, keeping the base's query.</summary>
    public static string ContentBase => Address("");

    /// <summary>
    /// The address of a published file: content base + file name + extension. The names go into
    /// the path of the base URL; a query of the base (an access token, say) is kept and a fragment
    /// dropped.
    /// </summary>
    public static string RequestUrl(string fileName, string extension) => Address(fileName + extension);

    static string Address(string file)
    {
        var b = new UriBuilder(AppConfig.Current.ContentBaseUrl) { Fragment = "" };
        var folder = b.Path.EndsWith('/') ? b.Path : b.Path + "/";
        b.Path = folder + UploadsFolder + file;
        return b.Uri.AbsoluteUri;
    }

    /// <summary>Seconds one download may take, connection and body included.</summary>
    public static float TimeoutSeconds
    {
        get
        {
            var s = AppConfig.Current.GetFloat(TimeoutSecondsKey, DefaultTimeoutSeconds);
            return s > 0 ? s : DefaultTimeoutSeconds;
        }
    }

    /// <summary>The largest body accepted, in bytes.</summary>
    public static int MaxBytes
    {
        get
        {
            var n = AppConfig.Current.GetInt(MaxBytesKey, DefaultMaxBytes);
            return n > 0 ? n : DefaultMaxBytes;
        }
    }

    /// <summary>The saved copy <paramref name="savedFile"/> ("Messages.tsv") in the app data folder, or null for a name that would leave it.</summary>
    public static string? SavedCopyPath(string savedFile) => AppFolders.Current.ResolveData(savedFile);

    /// <summary>The packaged copy of <paramref name="savedFile"/> (<c>assets/offline/</c>), or null for a refused name.</summary>
    public static string? PackagedCopyPath(string savedFile) => AppFolders.Current.ResolveAsset(PackagedFolder + savedFile);

    /// <summary>
    /// The copy an owner's load reads: the saved copy when there is one, otherwise the packaged copy
    /// of the same name; null when neither exists.
    /// </summary>
    public static string? FindCopy(string savedFile) => FindCopy(savedFile, out _);

    static string? FindCopy(string savedFile, out bool packaged)
    {
        packaged = false;
        var saved = SavedCopyPath(savedFile);
        if (saved != null && File.Exists(saved)) return saved;
        var shipped = PackagedCopyPath(savedFile);
        if (shipped is null || !File.Exists(shipped)) return null;
        packaged = true;
        return shipped;
    }

    /// <summary>
    /// Reads the copy <see cref="FindCopy(string)"/> names, as UTF-8 text (a byte-order mark is
    /// dropped). Null when there is no copy, or it cannot be read (logged).
    /// </summary>
    public static string? ReadCopy(string savedFile, out string? readFrom)
    {
        readFrom = FindCopy(savedFile, out bool packaged);
        if (readFrom is null) return null;
        if (packaged) Log.Info($"No saved {savedFile} yet; reading the copy packaged with the program");
        try
        {
            return File.ReadAllText(readFrom, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{savedFile} could not be read from {readFrom}: {ex.Message}");
            readFrom = null;
            return null;
        }
    }

    /// <summary>
    /// Replaces the file at <paramref name="path"/> with <paramref name="text"/> (UTF-8, no byte-order
    /// mark) in one step: the text goes to a temporary file beside it, which is flushed to disk and
    /// then renamed over the old copy. A failure (logged) leaves the old copy as it was.
    /// </summary>
    public static bool WriteCopy(string path, string text) => WriteCopy(path, text, Log.Current);

    /// <summary><see cref="WriteCopy(string, string)"/>, logging to <paramref name="logger"/> (from any thread).</summary>
    public static bool WriteCopy(string path, string text, Logger logger)
        => AtomicFile.TryWriteText(path, text, logger,
            ex => $"{Path.GetFileName(path)} could not be saved: {ex.Message} The earlier copy is kept.");
}

/// <summary>
/// One fetch of a published file: what a settings control or a test can watch while the routine
/// runs. Times are engine seconds (scaled, as the routine's waits count them).
/// </summary>
public sealed class RemoteFileFetch
{
    public string fileName = "";
    public string extension = "";
    public string url = "";
    /// <summary>Engine time at which the answer (or the failure) was seen; NaN before.</summary>
    public double responseTime = double.NaN;
    /// <summary>Engine time at which the owner's load operation was called; NaN before.</summary>
    public double loadTime = double.NaN;
    /// <summary>The body was saved as the new copy.</summary>
    public bool succeeded;
    /// <summary>Why the download failed (null while running and on success).</summary>
    public string? error;
    /// <summary>The routine has ended (load and after-success steps included).</summary>
    public bool isDone;
    /// <summary>The owner's routine; stopped with the owner.</summary>
    public RoutineHandle? routine;
}

/// <summary>
/// The fetch, save and load routine for the files of one owner type: its log texts, the name its
/// copy is saved under, its load operation and what it does after a successful download.
/// <para>
/// Steps, for one (file name, extension):
/// 1. the start log line;
/// 2. HTTP GET of <see cref="RemoteFile.RequestUrl"/>, awaited over frames;
/// 3. on a network error, an HTTP error status, a timeout, a body over the cap, an empty body or a
///    copy that cannot be written (or when the owner asks to act offline): wait 1 second, the
///    failure log line, the load; the copy saved earlier is what gets read;
/// 4. otherwise: the body replaces the saved copy, wait 1 second, the success log line, the load,
///    then the after-success steps.
/// The request is released as soon as its body has been saved.
/// </para>
/// </summary>
public sealed class RemoteFile<TOwner> where TOwner : Behaviour
{
    /// <summary>The start line for (file name, extension), or null for none.</summary>
    public Func<string, string, string>? startLog;
    /// <summary>Whether a failure writes <see cref="RemoteFile.FailureLog"/>.</summary>
    public bool logsFailure = true;
    /// <summary>The success line for the file name, or null for none.</summary>
    public Func<string, string>? successLog;
    /// <summary>The saved copy's file name for (file name, extension).</summary>
    public Func<string, string, string> savedFile = (name, ext) => name + ext;
    /// <summary>The owner's load operation, given the requested file name.</summary>
    public Action<TOwner, string> load = (_, _) => { };
    /// <summary>Steps after the load that follows a successful download, or null.</summary>
    public Action<TOwner, string>? afterSuccess;
    /// <summary>When true for the owner, the routine acts as if the download had failed.</summary>
    public Func<TOwner, bool>? forceOffline;
    /// <summary>
    /// Why a downloaded body is not what the file should be, or null when it is. Runs on a worker
    /// thread; a body it refuses is a failed download and the saved copy stays.
    /// </summary>
    public Func<string, string?>? check;
    /// <summary>A load that spans frames (used instead of <see cref="load"/> when set).</summary>
    public Func<TOwner, string, IEnumerator>? loadRoutine;

    /// <summary>Starts the routine on <paramref name="owner"/> (it stops if the owner's object is deactivated).</summary>
    public RemoteFileFetch Fetch(TOwner owner, string fileName, string extension)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var fetch = new RemoteFileFetch { fileName = fileName, extension = extension };
        fetch.routine = owner.StartRoutine(cFetch(owner, fileName, extension, fetch));
        return fetch;
    }

    IEnumerator cFetch(TOwner owner, string fileName, string extension, RemoteFileFetch fetch)
    {
        if (startLog != null) Log.Info(startLog(fileName, extension));
        fetch.url = RemoteFile.RequestUrl(fileName, extension);
        var request = WebRequest.Get(fetch.url);
        Task<string?>? checking = null;
        try
        {
            request.timeout = RemoteFile.TimeoutSeconds;
            request.maxResponseBytes = RemoteFile.MaxBytes;
            request.redirectsToOtherHosts = false;
            yield return request;
            fetch.responseTime = Runtime.Current.Time.Time;
            fetch.error = Refusal(owner, request, fileName + extension);
            if (fetch.error is null)
            {
                // Decoding and checking a large body is work for a worker thread.
                var rule = check;
                var logger = Log.Current;
                var path = RemoteFile.SavedCopyPath(savedFile(fileName, extension));
                checking = Task.Run(() => Body(request, rule, out var body)
                    ?? (path != null && RemoteFile.WriteCopy(path, body!, logger) ? null : "the copy could not be saved"));
            }
            if (checking != null)
                while (!checking.IsCompleted) yield return null;
        }
        finally { request.Dispose(); }
        if (checking != null)
            fetch.error = checking.IsCompletedSuccessfully ? checking.Result : "checking the body failed: " + checking.Exception?.GetBaseException().Message;
        fetch.succeeded = fetch.error is null;
        if (!fetch.succeeded && checking != null)
            Log.Warning($"{fileName + extension} from {UrlText.Redact(request.url)} was not used: {fetch.error}; the saved copy is kept");

        // The load follows the answer by one second, however many frames the check took.
        var left = 1.0 - (Runtime.Current.Time.Time - fetch.responseTime);
        if (left > 0) yield return Wait.Seconds((float)left);
        if (fetch.succeeded)
        {
            if (successLog != null) Log.Info(successLog(fileName));
        }
        else if (logsFailure) Log.Info(RemoteFile.FailureLog);

        fetch.loadTime = Runtime.Current.Time.Time;
        if (loadRoutine != null)
        {
            IEnumerator? steps = null;
            try { steps = loadRoutine(owner, fileName); }
            catch (Exception ex) { Failed(owner, fileName, "loading", ex); }
            while (steps != null)
            {
                bool more;
                try { more = steps.MoveNext(); }
                catch (Exception ex) { Failed(owner, fileName, "loading", ex); break; }
                if (!more) break;
                yield return steps.Current;
            }
        }
        else Step(owner, fileName, load, "loading");
        if (fetch.succeeded && afterSuccess != null) Step(owner, fileName, afterSuccess, "after loading");
        fetch.isDone = true;
    }

    /// <summary>Why the answer cannot be the file (no answer, an error or a status other than 2xx), or null.</summary>
    string? Refusal(TOwner owner, WebRequest request, string requested)
    {
        if (forceOffline?.Invoke(owner) == true) return "offline by setting";
        string? why = null;
        if (request.isNetworkError || request.isHttpError) why = request.error ?? "no answer";
        else if (request.responseCode is < 200 or > 299) why = $"the answer was HTTP {request.responseCode}, not a file";
        if (why != null) Log.Warning($"{requested} could not be downloaded from {UrlText.Redact(request.url)}: {why}");
        return why;
    }

    /// <summary>The body as valid text that passes <paramref name="rule"/>; else the reason it is refused.</summary>
    static string? Body(WebRequest request, Func<string, string?>? rule, out string? body)
    {
        if (!request.TryGetValidText(out var text, out var problem)) { body = null; return problem; }
        body = text;
        if (text.Length == 0) return "the body is empty";
        return rule?.Invoke(text);
    }

    static void Failed(TOwner owner, string fileName, string what, Exception ex)
    {
        Log.Error($"{owner.GetType().Name} failed {what} {fileName}: {ex.Message}");
        Log.Exception(ex);
    }

    static void Step(TOwner owner, string fileName, Action<TOwner, string> step, string what)
    {
        try { step(owner, fileName); }
        catch (Exception ex)
        {
            Log.Error($"{owner.GetType().Name} failed {what} {fileName}: {ex.Message}");
            Log.Exception(ex);
        }
    }
}

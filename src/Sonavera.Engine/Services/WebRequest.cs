using System.Buffers;
using System.Net;
using System.Text;

namespace Sonavera.Engine;

/// <summary>The fields of a URL-encoded form posting, in the order they are added.</summary>
public sealed class WebForm
{
    readonly List<KeyValuePair<string, string>> _fields = new();

    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    /// <summary>Adds a field; names may repeat, and an empty value is sent as "name=".</summary>
    public WebForm AddField(string name, string? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _fields.Add(new(name, value ?? ""));
        return this;
    }
}

/// <summary>
/// One HTTP request (GET, or POST of a URL-encoded form) that runs in the background and is awaited
/// by a timed routine:
/// <code>
/// using var req = WebRequest.Get(url);
/// yield return req;                       // sends it, then waits over frames
/// if (req.isNetworkError || req.isHttpError) Log.Info(req.error); else Use(req.text);
/// </code>
/// <para>
/// Yielding the request sends it if <see cref="Send"/> was not called. The work runs on the thread
/// pool with one shared <see cref="HttpClient"/>; every result field is written before
/// <see cref="isDone"/> turns true, so a routine that sees it done also sees the whole result.
/// </para>
/// <para>
/// Failures never throw: a refused connection, a timeout (<see cref="timeout"/> seconds for the
/// whole exchange, body included), an abort, an invalid address, or a body larger than
/// <see cref="maxResponseBytes"/> all end as <see cref="isNetworkError"/> with a text in
/// <see cref="error"/>. A body over the cap is refused from its Content-Length when the server
/// gives one, and otherwise reading stops as soon as the cap is passed. A status of 400 or more is
/// <see cref="isHttpError"/>; its body is still read and readable.
/// </para>
/// </summary>
public sealed class WebRequest : AsyncOperation, IDisposable
{
    public const float DefaultTimeoutSeconds = 20f;
    public const long DefaultMaxResponseBytes = 32L * 1024 * 1024;

    const int NotSent = 0, Running = 1, Completing = 2, Done = 3;

    static readonly Lazy<HttpClient> SharedClient = new(MakeClient, LazyThreadSafetyMode.ExecutionAndPublication);

    readonly WebForm? _form;
    readonly List<KeyValuePair<string, string>> _headers = new();
    int _state;
    volatile bool _aborted;
    CancellationTokenSource? _cts;
    long _received, _expected = -1;

    // results, written by the completer before _state becomes Done
    bool _networkError, _httpError;
    long _responseCode;
    string? _error;
    byte[] _body = Array.Empty<byte>();
    Dictionary<string, string>? _responseHeaders;
    string? _charset;
    string? _text;
    string? _finalUrl;
    bool _charsetWarned;
    /// <summary>The log of the runtime that made the request: the body may be decoded on a worker thread.</summary>
    readonly Logger _log = Log.Current;
    bool _disposed;

    WebRequest(string url, string method, WebForm? form)
    {
        this.url = url ?? "";
        this.method = method;
        _form = form;
    }

    /// <summary>A GET of <paramref name="url"/>; the body is read as <see cref="bytes"/> and <see cref="text"/>.</summary>
    public static WebRequest Get(string url) => new(url, "GET", null);

    /// <summary>A POST of <paramref name="form"/> as application/x-www-form-urlencoded.</summary>
    public static WebRequest Post(string url, WebForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        return new(url, "POST", form);
    }

    /// <summary>A POST of the fields, in order, as application/x-www-form-urlencoded.</summary>
    public static WebRequest Post(string url, IEnumerable<KeyValuePair<string, string>> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        var form = new WebForm();
        foreach (var (k, v) in fields) form.AddField(k, v);
        return new(url, "POST", form);
    }

    public string url { get; }
    public string method { get; }

    /// <summary>Seconds the whole exchange may take (connect, headers and body); 20 unless set before sending.</summary>
    public float timeout { get; set; } = DefaultTimeoutSeconds;

    /// <summary>The largest response body accepted, in bytes; 32 MiB unless set before sending.</summary>
    public long maxResponseBytes { get; set; } = DefaultMaxResponseBytes;

    /// <summary>
    /// Whether a redirect may lead to another host (or port). When false, such a redirect ends the
    /// request as a network error. Redirects from https to http are never followed. Set before sending.
    /// </summary>
    public bool redirectsToOtherHosts { get; set; } = true;

    /// <summary>Redirects followed at most; one more ends the request as a network error.</summary>
    public const int MaxRedirects = 5;

    /// <summary>Adds a request header (before sending).</summary>
    public void SetRequestHeader(string name, string value)
    {
        if (Volatile.Read(ref _state) != NotSent) throw new InvalidOperationException("The request has already been sent.");
        _headers.Add(new(name, value));
    }

    // ---- results --------------------------------------------------------------------------

    public override bool isDone => Volatile.Read(ref _state) == Done;

    /// <summary>Transferred share of a body of known length (0 while unknown), 1 when done.</summary>
    public override float progress
    {
        get
        {
            if (isDone) return 1f;
            long exp = Interlocked.Read(ref _expected);
            return exp > 0 ? Math.Min(0.99f, Interlocked.Read(ref _received) / (float)exp) : 0f;
        }
    }

    /// <summary>The exchange did not complete: no connection, timeout, abort, bad address, body over the cap.</summary>
    public bool isNetworkError => isDone && _networkError;

    /// <summary>The server answered with a status of 400 or more.</summary>
    public bool isHttpError => isDone && _httpError;

    /// <summary>The HTTP status, or 0 when no answer came.</summary>
    public long responseCode => isDone ? _responseCode : 0;

    /// <summary>What went wrong, or null on success.</summary>
    public string? error => isDone ? _error : null;

    /// <summary>The body (empty until done, on a network error, and after <see cref="Dispose"/>).</summary>
    public byte[] bytes => isDone ? _body : Array.Empty<byte>();

    /// <summary>
    /// The body as text, decoded by the response's charset (UTF-8 when none, or when the label is
    /// unknown or not supported, with a warning in the log), without a byte-order mark. Bytes that
    /// are not valid in the charset become U+FFFD.
    /// </summary>
    public string text
    {
        get
        {
            if (!isDone) return "";
            return _text ??= Decode(_body, ResponseEncoding(strict: false));
        }
    }

    /// <summary>The address that gave the final answer (after redirects), or null before one came.</summary>
    public string? finalUrl => isDone ? _finalUrl : null;

    /// <summary>
    /// The body decoded strictly by the response's charset (as <see cref="text"/> picks it): false,
    /// with the reason, when some bytes are not valid in it.
    /// </summary>
    public bool TryGetValidText(out string body, out string? problem)
    {
        body = "";
        problem = null;
        if (!isDone) { problem = "the request has not finished"; return false; }
        var enc = ResponseEncoding(strict: true);
        try
        {
            body = Decode(_body, enc);
            return true;
        }
        catch (DecoderFallbackException ex)
        {
            problem = $"the body is not valid {enc.WebName} text (at byte {ex.Index})";
            return false;
        }
    }

    /// <summary>The encoding named by the response's charset; UTF-8 when none, unknown or unsupported (logged once).</summary>
    Encoding ResponseEncoding(bool strict)
    {
        Encoding enc = Encoding.UTF8;
        var label = _charset?.Trim('"', '\'', ' ');
        if (!string.IsNullOrWhiteSpace(label))
        {
            try { enc = Encoding.GetEncoding(label); }
            catch (Exception ex) when (ex is ArgumentException or NotSupportedException)
            {
                if (!_charsetWarned)
                {
                    _charsetWarned = true;
                    _log.Write(LogType.Warning, $"The charset \"{label}\" of {UrlText.Redact(url)} is unknown or not supported; the body is read as UTF-8");
                }
                enc = Encoding.UTF8;
            }
            // UTF-7 can spell any text in plain ASCII bytes; content is never sent in it.
            if (enc.CodePage == 65000)
            {
                if (!_charsetWarned)
                {
                    _charsetWarned = true;
                    _log.Write(LogType.Warning, $"The charset \"{label}\" of {UrlText.Redact(url)} is not supported; the body is read as UTF-8");
                }
                enc = Encoding.UTF8;
            }
        }
        if (!strict) return enc;
        var exact = (Encoding)enc.Clone();
        exact.DecoderFallback = DecoderFallback.ExceptionFallback;
        return exact;
    }

    /// <summary>A response header (content headers included), or null.</summary>
    public string? GetResponseHeader(string name)
        => isDone && _responseHeaders != null && _responseHeaders.TryGetValue(name, out var v) ? v : null;

    // ---- running --------------------------------------------------------------------------

    /// <summary>Starts the request in the background (once); returns this request so it can be yielded.</summary>
    public WebRequest Send()
    {
        if (Interlocked.CompareExchange(ref _state, Running, NotSent) != NotSent) return this;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Finish(network: true, code: 0, err: $"Invalid URL: \"{UrlText.Redact(url)}\"", body: null, headers: null, charset: null);
            return this;
        }
        var seconds = float.IsFinite(timeout) && timeout > 0 ? timeout : DefaultTimeoutSeconds;
        var cap = maxResponseBytes > 0 ? maxResponseBytes : DefaultMaxResponseBytes;
        var cts = new CancellationTokenSource();
        _cts = cts;
        Runtime.CurrentOrNull?.GetOrAddService(WebRequestPump.Make).Track(this);
        cts.CancelAfter(TimeSpan.FromSeconds(seconds));
        _ = Task.Run(() => RunAsync(uri, seconds, cap, cts));
        return this;
    }

    /// <summary>Stops a running request at once: it is done, with a network error "Request aborted".</summary>
    public void Abort()
    {
        int s = Volatile.Read(ref _state);
        if (s is Completing or Done) return;
        _aborted = true;
        if (s == NotSent && Interlocked.CompareExchange(ref _state, Running, NotSent) != NotSent) { Abort(); return; }
        Finish(network: true, code: 0, err: "Request aborted", body: null, headers: null, charset: null);
        try { _cts?.Cancel(); } catch (ObjectDisposedException) { }
    }

    /// <summary>Aborts the request if it still runs and lets go of the body.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Abort();
        if (isDone) { _body = Array.Empty<byte>(); _text = null; }
    }

    protected internal override void Begin(Runtime rt) => Send();

    protected internal override bool KeepWaiting(Runtime rt)
    {
        if (!isDone) return true;
        RaiseCompletedOnce();
        return false;
    }

    async Task RunAsync(Uri uri, float seconds, long cap, CancellationTokenSource cts)
    {
        var token = cts.Token;
        try
        {
            var current = uri;
            var method = this.method == "POST" ? HttpMethod.Post : HttpMethod.Get;
            bool withForm = _form != null;
            HttpResponseMessage resp;
            for (int hops = 0; ; hops++)
            {
                using var msg = new HttpRequestMessage(method, current);
                if (withForm) msg.Content = new FormUrlEncodedContent(_form!.Fields);
                foreach (var (k, v) in _headers)
                    if (!msg.Headers.TryAddWithoutValidation(k, v)) msg.Content?.Headers.TryAddWithoutValidation(k, v);
                resp = await SharedClient.Value.SendAsync(msg, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                int status = (int)resp.StatusCode;
                if (status is not (301 or 302 or 303 or 307 or 308) || resp.Headers.Location is not { } location) break;
                var next = location.IsAbsoluteUri ? location : new Uri(current, location);
                string? refused = null;
                if (hops >= MaxRedirects) refused = $"Too many redirects (more than {MaxRedirects})";
                else if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps) refused = $"Redirect to a {next.Scheme} address refused";
                else if (current.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp) refused = $"Redirect from https to http refused: {UrlText.Redact(next.AbsoluteUri)}";
                else if (!redirectsToOtherHosts && !SameHost(current, next)) refused = $"Redirect to another host refused: {UrlText.Redact(next.AbsoluteUri)}";
                if (refused != null)
                {
                    resp.Dispose();
                    Finish(true, status, refused, null, null, null);
                    return;
                }
                resp.Dispose();
                if (status == 303 || (status is 301 or 302 && method == HttpMethod.Post)) { method = HttpMethod.Get; withForm = false; }
                current = next;
            }
            using var _ = resp;
            _finalUrl = current.AbsoluteUri;
            int code = (int)resp.StatusCode;
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var h in resp.Headers) headers[h.Key] = string.Join(", ", h.Value);
            foreach (var h in resp.Content.Headers) headers[h.Key] = string.Join(", ", h.Value);
            var charset = resp.Content.Headers.ContentType?.CharSet;

            var length = resp.Content.Headers.ContentLength;
            if (length > cap)
            {
                Finish(true, code, TooLarge(cap, length), null, headers, charset);
                return;
            }
            if (length.HasValue) Interlocked.Exchange(ref _expected, length.Value);

            var body = await ReadCapped(resp, cap, token).ConfigureAwait(false);
            if (body is null)
            {
                Finish(true, code, TooLarge(cap, null), null, headers, charset);
                return;
            }
            if (length is { } promised && body.Length < promised)
            {
                Finish(true, code, $"The body ended after {body.Length} of the {promised} bytes its Content-Length promised", null, headers, charset);
                return;
            }
            bool httpError = code >= 400;
            var err = httpError ? $"HTTP/{resp.Version} {code} {resp.ReasonPhrase}".TrimEnd() : null;
            Finish(false, code, err, body, headers, charset, httpError);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            if (!_aborted) Finish(true, 0, $"Request timeout: no complete answer from {uri.Authority} within {seconds:0.###} s", null, null, null);
        }
        catch (HttpRequestException ex)
        {
            var what = ex.HttpRequestError switch
            {
                HttpRequestError.ConnectionError => "Cannot connect to destination host",
                HttpRequestError.NameResolutionError => "Cannot resolve destination host",
                HttpRequestError.SecureConnectionError => "Secure connection failed",
                HttpRequestError.ProxyTunnelError => "Proxy connection failed",
                _ => "Request failed",
            };
            Finish(true, 0, $"{what}: {ex.Message}", null, null, null);
        }
        catch (Exception ex)
        {
            // A connection reset while reading the body, a protocol violation, a decoding failure…
            Finish(true, 0, $"Request failed: {ex.Message}", null, null, null);
        }
        finally
        {
            cts.Dispose();
        }
    }

    async Task<byte[]?> ReadCapped(HttpResponseMessage resp, long cap, CancellationToken token)
    {
        await using var stream = await resp.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var length = resp.Content.Headers.ContentLength;
        using var into = new MemoryStream(length is > 0 ? (int)Math.Min(length.Value, cap) : 0);
        var buffer = ArrayPool<byte>.Shared.Rent(81920);
        try
        {
            long total = 0;
            while (true)
            {
                int n = await stream.ReadAsync(buffer.AsMemory(), token).ConfigureAwait(false);
                if (n == 0) break;
                total += n;
                if (total > cap) return null;
                into.Write(buffer, 0, n);
                Interlocked.Exchange(ref _received, total);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        return into.ToArray();
    }

    static string TooLarge(long cap, long? length)
        => length.HasValue
            ? $"Response body of {length.Value} bytes exceeds the limit of {cap} bytes"
            : $"Response body exceeds the limit of {cap} bytes";

    /// <summary>Publishes a result once: the first caller wins, the others are dropped.</summary>
    void Finish(bool network, long code, string? err, byte[]? body, Dictionary<string, string>? headers, string? charset, bool httpError = false)
    {
        if (Interlocked.CompareExchange(ref _state, Completing, Running) != Running) return;
        _networkError = network;
        _httpError = !network && httpError;
        _responseCode = code;
        _error = err;
        _body = body ?? Array.Empty<byte>();
        _responseHeaders = headers;
        _charset = charset;
        Volatile.Write(ref _state, Done);
    }

    static bool SameHost(Uri a, Uri b)
        => string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase) && a.Port == b.Port;

    static string Decode(byte[] body, Encoding enc)
    {
        using var reader = new StreamReader(new MemoryStream(body, writable: false), enc, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    static HttpClient MakeClient()
    {
        var handler = new SocketsHttpHandler
        {
            // Redirects are followed by the request itself, which knows where it may go.
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.All,
            UseCookies = false,
            ConnectTimeout = TimeSpan.FromSeconds(15),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            PooledConnectionIdleTimeout = TimeSpan.FromMinutes(1),
            MaxResponseHeadersLength = 64,   // KiB
        };
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd($"Sonavera/{Application.version}");
        return client;
    }

    public override string ToString() => $"{method} {UrlText.Redact(url)}";
}

/// <summary>
/// The requests in flight of one runtime: raises their <see cref="AsyncOperation.completed"/> event
/// on the main thread the frame they are seen done, and aborts them when the runtime is disposed.
/// </summary>
internal sealed class WebRequestPump : IFrameSystem, IDisposable
{
    readonly List<WebRequest> _inFlight = new();
    readonly object _gate = new();

    public static WebRequestPump Make(Runtime rt)
    {
        var pump = new WebRequestPump();
        rt.AddSystem(FrameSystemSlot.WebResponses, pump);
        return pump;
    }

    public int Count { get { lock (_gate) return _inFlight.Count; } }

    public void Track(WebRequest r) { lock (_gate) _inFlight.Add(r); }

    public void Tick(Runtime rt)
    {
        WebRequest[] done;
        lock (_gate)
        {
            if (_inFlight.Count == 0) return;
            done = _inFlight.Where(static r => r.isDone).ToArray();
            if (done.Length == 0) return;
            _inFlight.RemoveAll(static r => r.isDone);
        }
        foreach (var r in done)
        {
            try { r.RaiseCompletedOnce(); }
            catch (Exception ex) { rt.ReportException(ex, $"completed callback of {r}"); }
        }
    }

    public void Dispose()
    {
        WebRequest[] all;
        lock (_gate) { all = _inFlight.ToArray(); _inFlight.Clear(); }
        foreach (var r in all) r.Abort();
    }
}

using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Sonavera.Testing;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 and a free port, for tests that need answers the content
/// server never gives (cut-off bodies, hangs, raw bytes, chosen statuses). Each connection carries
/// one request; the handler writes the whole answer (status line, headers, body) to the stream, or
/// never answers, or never stops answering. The connection is closed when the handler returns.
/// </summary>
public sealed class TestHttpServer : IDisposable
{
    public sealed record Request(string Method, string Target, IReadOnlyDictionary<string, string> Headers, byte[] Body)
    {
        public string BodyText => Encoding.UTF8.GetString(Body);
    }

    public delegate Task Handler(Request request, Stream response, CancellationToken stop);

    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    readonly Handler _handler;

    public TestHttpServer(Handler handler)
    {
        _handler = handler;
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        // On the thread pool: a test thread's context is busy running frames (and other tests').
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    public ConcurrentQueue<Request> Received { get; } = new();

    public string Url(string pathAndQuery) => $"http://127.0.0.1:{Port}{pathAndQuery}";

    /// <summary>The server's address with a trailing "/".</summary>
    public string BaseUrl => Url("/");

    /// <summary>A port on 127.0.0.1 that nothing listens on (connections are refused).</summary>
    public static int ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>A base address on 127.0.0.1 where nothing listens: connections are refused.</summary>
    public static string RefusingBaseUrl() => $"http://127.0.0.1:{ClosedPort()}/";

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Serve(client);
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequest(stream, _stop.Token);
                if (request is null) return;
                Received.Enqueue(request);
                await _handler(request, stream, _stop.Token);
                await stream.FlushAsync(_stop.Token);
                client.Client.Shutdown(SocketShutdown.Send);
            }
            catch (Exception) { /* the client went away, or the server stops */ }
        }
    }

    static async Task<Request?> ReadRequest(NetworkStream s, CancellationToken ct)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(head))
        {
            if (await s.ReadAsync(one, ct) == 0 || head.Count > 65536) return null;
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        var body = Array.Empty<byte>();
        if (headers.TryGetValue("Content-Length", out var len) && int.TryParse(len, out var n) && n > 0)
        {
            body = new byte[n];
            await s.ReadExactlyAsync(body, ct);
        }
        return new Request(first[0], first[1], headers, body);
    }

    static bool EndsWithBlankLine(List<byte> b)
        => b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    /// <summary>A complete answer; without a length the body ends when the connection closes.</summary>
    public static async Task Respond(Stream s, int code, string reason, byte[] body, string contentType = "text/plain; charset=utf-8", bool withLength = true)
    {
        var head = new StringBuilder($"HTTP/1.1 {code} {reason}\r\nContent-Type: {contentType}\r\nConnection: close\r\n");
        if (withLength) head.Append($"Content-Length: {body.Length}\r\n");
        head.Append("\r\n");
        await s.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
        await s.WriteAsync(body);
    }

    public static Task Respond(Stream s, int code, string reason, string text) => Respond(s, code, reason, Encoding.UTF8.GetBytes(text));

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}

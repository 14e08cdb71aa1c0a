using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Sonavera.ContentServer;
using Sonavera.Engine;

namespace Sonavera.Tests.Remote;

/// <summary>
/// The content server on a free port of 127.0.0.1, serving a temporary folder that each test
/// fills. Its base address has no trailing "/" and a folder of its own ("site"), so the app must
/// add the "/" and keep the folder.
/// </summary>
public sealed class ContentSite : IAsyncLifetime
{
    readonly string _dir = Directory.CreateTempSubdirectory("sonavera-site-").FullName;
    WebApplication? _app;

    public string Uploads => Path.Combine(_dir, "site", "QRV", "uploads");
    public string BaseUrl { get; private set; } = "";
    public ConcurrentQueue<string> Requests { get; } = new();

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Uploads);
        _app = ContentServerHost.Build(["--root", _dir, "--urls", "http://127.0.0.1:0"], Requests.Enqueue);
        await _app.StartAsync();
        BaseUrl = _app.Urls.Single().TrimEnd('/') + "/site";
    }

    public async Task DisposeAsync()
    {
        if (_app != null) await _app.DisposeAsync();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>Empties the published folder and the request log.</summary>
    public void Reset()
    {
        foreach (var f in Directory.GetFiles(Uploads)) File.Delete(f);
        Requests.Clear();
    }

    public void Publish(string name, string text) => File.WriteAllText(Path.Combine(Uploads, name), text);

    /// <summary>The request lines the server has finished, waiting a moment for the last one.</summary>
    public string[] RequestLines()
    {
        Thread.Sleep(50);
        return Requests.ToArray();
    }
}

/// <summary>A server on 127.0.0.1 that misbehaves in one chosen way for every request.</summary>
public sealed class FaultServer : IDisposable
{
    public enum Fault
    {
        /// <summary>Promises 1000 bytes, sends 300, closes the connection.</summary>
        CutOff,
        /// <summary>Accepts the request and never answers.</summary>
        Hang,
        /// <summary>A complete answer of 4096 bytes.</summary>
        Large,
        /// <summary>200 with an empty body.</summary>
        Empty,
    }

    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    readonly Fault _fault;

    public FaultServer(Fault fault)
    {
        _fault = fault;
        _listener.Start();
        // On the thread pool: the test thread's context is busy running frames (and other tests').
        _ = Task.Run(AcceptLoop);
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    /// <summary>A base address on 127.0.0.1 where nothing listens: connections are refused.</summary>
    public static string RefusingBaseUrl()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}/";
    }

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
                await ReadHead(stream);
                switch (_fault)
                {
                    case Fault.CutOff:
                        await Write(stream, "HTTP/1.1 200 OK\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: 1000\r\n\r\n" + new string('x', 300));
                        break;
                    case Fault.Hang:
                        await Task.Delay(Timeout.Infinite, _stop.Token);
                        break;
                    case Fault.Large:
                        await Write(stream, "HTTP/1.1 200 OK\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: 4096\r\nConnection: close\r\n\r\n" + new string('x', 4096));
                        break;
                    case Fault.Empty:
                        await Write(stream, "HTTP/1.1 200 OK\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
                        break;
                }
            }
            catch (Exception) { /* the client went away, or the server stops */ }
        }
    }

    async Task ReadHead(NetworkStream s)
    {
        var seen = new StringBuilder();
        var one = new byte[1];
        while (!seen.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await s.ReadAsync(one, _stop.Token) == 0) return;
            seen.Append((char)one[0]);
        }
    }

    async Task Write(NetworkStream s, string text)
    {
        await s.WriteAsync(Encoding.UTF8.GetBytes(text), _stop.Token);
        await s.FlushAsync(_stop.Token);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}

/// <summary>The smallest bodies each published file may have and still be what it should be.</summary>
public static class Samples
{
    public static readonly IReadOnlyDictionary<string, string> Good = new Dictionary<string, string>
    {
        ["Activations.csv"] = "Name,MainGroup,SubGroup,Type,frequencyDone\nSample Tone,Ruby,None,Frequency,x\n",
        ["Messages.tsv"] = "Title\tDate\tMessage\nHello\t2026-1-1\tA first message ü\n",
        ["MessagesBeta.tsv"] = "Title\tDate\tMessage\nHello testers\t2026-1-1\tA beta message\n",
        ["Wisdom.tsv"] = "WisdomKeeper\tTitle\tMessage\nSela\tWater\tSit by moving water.\n",
        ["WisdomBeta.tsv"] = "WisdomKeeper\tTitle\tMessage\nSela\tBeta\tA beta post.\n",
        ["Versions.csv"] = "iosVersion,androidVersion,desktopVersion,Required\n1,1,1,no\n",
        ["VRN.kml"] = "<?xml version=\"1.0\"?>\n<kml xmlns=\"http://www.opengis.net/kml/2.2\">\n<Document><Placemark><name>A</name></Placemark></Document>\n</kml>\n",
    };
}

/// <summary>
/// A server on 127.0.0.1 that answers every request with raw bytes chosen by the test from the
/// request's path: status line, headers and body exactly as given, then it closes the connection.
/// </summary>
public sealed class RawServer : IDisposable
{
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    readonly Func<string, byte[]> _answer;

    public RawServer(Func<string, byte[]> answer)
    {
        _answer = answer;
        _listener.Start();
        // On the thread pool: the test thread's context is busy running frames (and other tests').
        _ = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    public string BaseUrl => $"http://127.0.0.1:{Port}/";
    public ConcurrentQueue<string> Paths { get; } = new();

    /// <summary>An answer of <paramref name="status"/> with <paramref name="headers"/> ("Name: value" lines) and <paramref name="body"/>; Content-Length is added unless given.</summary>
    public static byte[] Answer(string status, byte[] body, params string[] headers)
    {
        var head = new StringBuilder("HTTP/1.1 " + status + "\r\n");
        foreach (var h in headers) head.Append(h).Append("\r\n");
        if (!headers.Any(h => h.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))) head.Append("Content-Length: ").Append(body.Length).Append("\r\n");
        head.Append("Connection: close\r\n\r\n");
        return [.. Encoding.ASCII.GetBytes(head.ToString()), .. body];
    }

    public static byte[] Answer(string status, string body, params string[] headers) => Answer(status, Encoding.UTF8.GetBytes(body), headers);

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
                var seen = new StringBuilder();
                var one = new byte[1];
                while (!seen.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
                {
                    if (await stream.ReadAsync(one, _stop.Token) == 0) return;
                    seen.Append((char)one[0]);
                }
                var path = seen.ToString().Split(' ')[1];
                Paths.Enqueue(path);
                await stream.WriteAsync(_answer(path), _stop.Token);
                await stream.FlushAsync(_stop.Token);
                client.Client.Shutdown(SocketShutdown.Send);
            }
            catch (Exception) { /* the client went away, or the server stops */ }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}

/// <summary>
/// A fresh runtime on the headless host (temporary app data folder, the program's packaged assets)
/// whose configuration points at a given content server.
/// </summary>
public sealed class RemoteRig : IDisposable
{
    public readonly FlowFixture F;

    public RemoteRig(string baseUrl, params string[] settings)
    {
        F = new FlowFixture();
        F.Rt.SetService(new AppConfig(null, null, ["--ContentBaseUrl=" + baseUrl, .. settings]));
    }

    public string DataDir => F.DataDir;

    public string SavedPath(string name) => Path.Combine(F.DataDir, name);

    public void Save(string name, string text) => File.WriteAllText(SavedPath(name), text);

    public string? Saved(string name) => File.Exists(SavedPath(name)) ? File.ReadAllText(SavedPath(name)) : null;

    /// <summary>The packaged copy of a published file.</summary>
    public static string Packaged(string name) => File.ReadAllText(Path.Combine(FlowFixture.PackagedAssets, "offline", name));

    /// <summary>
    /// Runs frames until the fetch has ended. The answer comes on the wall clock while frames run
    /// on the engine clock, so each frame also gives the network a millisecond.
    /// </summary>
    public void RunUntilDone(RemoteFileFetch? fetch, double wallSeconds = 15)
    {
        Assert.NotNull(fetch);
        var watch = Stopwatch.StartNew();
        while (!fetch.isDone)
        {
            Assert.True(watch.Elapsed.TotalSeconds < wallSeconds, $"the fetch of {fetch.fileName}{fetch.extension} did not end");
            F.Host.RunFrame();
            Thread.Sleep(1);
        }
    }

    public string[] Messages() => F.Messages();

    public void Dispose() => F.Dispose();
}

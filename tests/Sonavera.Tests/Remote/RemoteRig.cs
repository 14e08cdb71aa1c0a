using System.Collections.Concurrent;
using System.Text;
using Sonavera.Engine;
using Sonavera.Testing;

namespace Sonavera.Tests.Remote;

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

    readonly TestHttpServer _server;

    public FaultServer(Fault fault) => _server = new TestHttpServer((_, s, stop) => Answer(fault, s, stop));

    public string BaseUrl => _server.BaseUrl;

    /// <summary>A base address on 127.0.0.1 where nothing listens: connections are refused.</summary>
    public static string RefusingBaseUrl() => TestHttpServer.RefusingBaseUrl();

    static Task Answer(Fault fault, Stream s, CancellationToken stop) => fault switch
    {
        Fault.CutOff => Write(s, "HTTP/1.1 200 OK\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: 1000\r\n\r\n" + new string('x', 300), stop),
        Fault.Hang => Task.Delay(Timeout.Infinite, stop),
        Fault.Large => Write(s, "HTTP/1.1 200 OK\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: 4096\r\nConnection: close\r\n\r\n" + new string('x', 4096), stop),
        _ => Write(s, "HTTP/1.1 200 OK\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: 0\r\nConnection: close\r\n\r\n", stop),
    };

    static async Task Write(Stream s, string text, CancellationToken stop)
    {
        await s.WriteAsync(Encoding.UTF8.GetBytes(text), stop);
        await s.FlushAsync(stop);
    }

    public void Dispose() => _server.Dispose();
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
    readonly TestHttpServer _server;

    public RawServer(Func<string, byte[]> answer) =>
        _server = new TestHttpServer(async (request, s, stop) =>
        {
            Paths.Enqueue(request.Target);
            await s.WriteAsync(answer(request.Target), stop);
        });

    public int Port => _server.Port;
    public string BaseUrl => _server.BaseUrl;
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

    public void Dispose() => _server.Dispose();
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
        Assert.True(RealTime.RunFramesUntil(F.Host.RunFrame, () => fetch.isDone, wallSeconds), $"the fetch of {fetch.fileName}{fetch.extension} did not end");
    }

    public string[] Messages() => F.Messages();

    public void Dispose() => F.Dispose();
}

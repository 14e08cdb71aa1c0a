using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Sonavera.ContentServer;
using Sonavera.Testing;

namespace Sonavera.Tests.Support;

/// <summary>
/// The content server (tools/ContentServer) on a free port of 127.0.0.1, serving a temporary folder
/// that each test fills. As a class fixture its base address has no trailing "/" and a folder of its
/// own ("site"), so the app must add the "/" and keep the folder. Its request log is read once no
/// request is still being answered (the server writes a request's line after its answer).
/// </summary>
public class ContentSite : IAsyncLifetime, IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("sonavera-site-").FullName;
    readonly WebApplication _app;
    readonly IDisposable _requestWatch;
    int _answering, _taken;
    bool _disposed;

    public ContentSite() : this("site", forms: false) { }

    /// <param name="folder">The folder of the server's root that the base address names ("" for the root itself).</param>
    /// <param name="forms">Whether the form postings are recorded (in <see cref="FormsDir"/>).</param>
    protected ContentSite(string folder, bool forms)
    {
        var served = Path.Combine(_dir, "root");
        Root = folder.Length == 0 ? served : Path.Combine(served, folder);
        Directory.CreateDirectory(Uploads);
        string[] args = ["--root", served, "--urls", "http://127.0.0.1:0"];
        if (forms) args = [.. args, "--forms", FormsDir];
        _app = ContentServerHost.Build(args, Requests.Enqueue);
        // The host reports each request's start and end; the end comes after the request's log line.
        _requestWatch = _app.Services.GetRequiredService<DiagnosticListener>().Subscribe(new RequestWatch(this), IsWatched);
        _app.StartAsync().GetAwaiter().GetResult();
        BaseUrl = _app.Urls.Single().TrimEnd('/') + (folder.Length == 0 ? "" : "/" + folder);
    }

    /// <summary>The folder <see cref="BaseUrl"/> serves.</summary>
    public string Root { get; }
    public string Uploads => Path.Combine(Root, "QRV", "uploads");
    public string FormsDir => Path.Combine(_dir, "forms");
    public string BaseUrl { get; }
    /// <summary>The server's request lines, as it finishes them.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    public Task InitializeAsync() => Task.CompletedTask;
    public Task DisposeAsync() { Dispose(); return Task.CompletedTask; }

    /// <summary>Empties the published folder and the request log.</summary>
    public void Reset()
    {
        foreach (var f in Directory.GetFiles(Uploads)) File.Delete(f);
        RequestLines();
        Requests.Clear();
        Interlocked.Exchange(ref _taken, 0);
    }

    /// <summary>Publishes a file in the uploads folder.</summary>
    public void Publish(string name, string text) => File.WriteAllText(Path.Combine(Uploads, name), text);

    /// <summary>Puts a file at a path under <see cref="Root"/>.</summary>
    public void Put(string path, byte[] bytes)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    public void Put(string path, string text) => Put(path, Encoding.UTF8.GetBytes(text));

    public void Remove(string path) => File.Delete(Path.Combine(Root, path));

    /// <summary>The request lines of every request the server has taken, once none is still being answered.</summary>
    public string[] RequestLines()
    {
        Assert.True(RealTime.WaitUntil(() => Volatile.Read(ref _answering) == 0), "the content server is still answering a request");
        var lines = Requests.ToArray();
        Assert.True(lines.Length <= Volatile.Read(ref _taken), "the server logged requests it was not seen to take");
        return lines;
    }

    /// <summary>How many of the requests taken (see <see cref="RequestLines"/>) named this path.</summary>
    public int Count(string path) =>
        RequestLines().Count(l => l.Contains(" " + path + " ", StringComparison.Ordinal) || l.Contains(" " + path + "?", StringComparison.Ordinal));

    /// <summary>One recorded posting: which endpoint, its query identifiers and its fields in order.</summary>
    public sealed record Posting(string Endpoint, string? U, string? Id, (string Name, string Value)[] Fields);

    public List<Posting> Postings()
    {
        var file = Path.Combine(FormsDir, FormPostings.FileName);
        if (!File.Exists(file)) return new();
        return File.ReadAllLines(file).Where(l => l.Length > 0).Select(l =>
        {
            using var doc = JsonDocument.Parse(l);
            var r = doc.RootElement;
            var fields = r.GetProperty("fields").EnumerateArray().Select(p => (p[0].GetString()!, p[1].GetString()!)).ToArray();
            return new Posting(r.GetProperty("endpoint").GetString()!, r.GetProperty("u").GetString(), r.GetProperty("id").GetString(), fields);
        }).ToList();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _requestWatch.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    const string BeginRequest = "Microsoft.AspNetCore.Hosting.BeginRequest", EndRequest = "Microsoft.AspNetCore.Hosting.EndRequest";

    static bool IsWatched(string name) => name is BeginRequest or EndRequest;

    sealed class RequestWatch(ContentSite site) : IObserver<KeyValuePair<string, object?>>
    {
        public void OnNext(KeyValuePair<string, object?> e)
        {
            if (e.Key == BeginRequest) { Interlocked.Increment(ref site._taken); Interlocked.Increment(ref site._answering); }
            else if (e.Key == EndRequest) Interlocked.Decrement(ref site._answering);
        }

        public void OnCompleted() { }
        public void OnError(Exception error) { }
    }
}

/// <summary>
/// The content site for the feeds: the server's root at the base address, with its form postings
/// recorded. <see cref="Args"/> points every outside address of the app at it.
/// </summary>
public sealed class FeedSite() : ContentSite("", forms: true)
{
    public const string Account = "acc123";
    public const string List = "list456";

    /// <summary>The app's settings for this server: the form endpoints, the text feed and the chart.</summary>
    public string[] Args =>
    [
        $"--FormResponseUrl={BaseUrl}/forms/d/e/test/formResponse",
        $"--MailingListSubscribeUrl={BaseUrl}/lists/subscribe/post",
        $"--MailingListAccountId={Account}", $"--MailingListListId={List}",
        $"--TextFeedUrl={BaseUrl}/web/whatsnew.txt",
        $"--SchumannChartUrl={BaseUrl}/charts/chart.png",
    ];
}

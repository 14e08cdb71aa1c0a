/*
 * Runs the real content server on a loopback port and checks over HTTP what it serves, refuses and
 * logs. xUnit creates one fixture for the whole test class, awaits InitializeAsync before the
 * first test and DisposeAsync after the last, so the tests share one server, one served folder and
 * one growing request log. Ordinary requests go through the shared HttpClient; paths that the
 * client would tidy up before sending go through RawGet on a plain socket. Two planted files
 * holding the secret text let a test recognise a leak by searching the response.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Sonavera.ContentServer;

namespace Sonavera.Tests.Content;

/// <summary>
/// A content server on a free port of 127.0.0.1, serving a temporary copy of the published
/// folder, with a secret file next to (outside) its root.
/// </summary>
public sealed class ContentServerFixture : IAsyncLifetime
{
    public const string Secret = "this file lies outside the served folder";
    /// <summary>
    /// The random part keeps parallel or aborted runs from meeting in the same folder.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "sonavera-content-" + Guid.NewGuid().ToString("N"));
    WebApplication? _app;

    public string Root => Path.Combine(_dir, "root");
    public Uri BaseAddress { get; private set; } = null!;
    /// <summary>
    /// Filled by the server's request threads while a test reads it, hence a concurrent queue.
    /// </summary>
    public ConcurrentQueue<string> RequestLog { get; } = new();
    public HttpClient Client { get; } = new();

    public async Task InitializeAsync()
    {
        var uploads = Path.Combine(Root, "QRV", "uploads");
        // Also creates _dir itself, which the secret file below needs.
        Directory.CreateDirectory(uploads);
        foreach (var name in ContentFiles.PublishedNames)
            File.Copy(Path.Combine(ContentFiles.Uploads, name), Path.Combine(uploads, name));
        File.WriteAllText(Path.Combine(_dir, "secret.txt"), Secret);
        // Lies inside the served root, so only its unknown extension can keep it from being
        // served.
        File.WriteAllText(Path.Combine(uploads, "notes.secret"), Secret);

        // Port 0 lets the system pick a free port; the real number is known only once the server
        // has started.
        _app = ContentServerHost.Build(["--root", Root, "--urls", "http://127.0.0.1:0"], RequestLog.Enqueue);
        await _app.StartAsync();
        BaseAddress = new Uri(_app.Urls.Single());
        // Must be set before the first request, because HttpClient refuses to change it
        // afterwards.
        Client.BaseAddress = BaseAddress;
    }

    public async Task DisposeAsync()
    {
        Client.Dispose();
        // The server stops before its folder is deleted, since Windows refuses to delete files
        // that are still open. _app is null if start-up failed before it was built.
        if (_app != null) await _app.DisposeAsync();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>Waits (briefly) for a request line with this start: the server writes it as the
    /// response completes, so it may follow the client's read by a moment.</summary>
    public async Task<bool> Logged(string prefix)
    {
        // At most 100 waits of 20 ms, about two seconds. The log is never cleared, so a matching
        // line from an earlier request also counts.
        for (var i = 0; i < 100; i++)
        {
            if (RequestLog.Any(l => l.StartsWith(prefix, StringComparison.Ordinal))) return true;
            await Task.Delay(20);
        }
        return false;
    }

    /// <summary>Sends a request line as written, without the client normalising its path.</summary>
    public async Task<(int Status, string Response)> RawGet(string target)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, BaseAddress.Port);
        await using var stream = tcp.GetStream();
        // "Connection: close" makes the server end the stream after its answer; without it
        // ReadToEndAsync would wait on a connection kept alive.
        var request = $"GET {target} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var response = await reader.ReadToEndAsync();
        // "HTTP/1.1 404 Not Found" splits into three parts, the second being 404.
        var status = int.Parse(response.Split(' ', 3)[1]);
        return (status, response);
    }
}

public class ContentServerTests(ContentServerFixture server) : IClassFixture<ContentServerFixture>
{
    [Theory]
    [InlineData("Activations.csv", "text/csv")]
    [InlineData("Messages.tsv", "text/tab-separated-values")]
    [InlineData("Wisdom.tsv", "text/tab-separated-values")]
    [InlineData("Versions.csv", "text/csv")]
    [InlineData("VRN.kml", "application/vnd.google-earth.kml+xml")]
    public async Task A_published_file_is_served_whole_with_its_type(string name, string mediaType)
    {
        using var response = await server.Client.GetAsync("QRV/uploads/" + name);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(mediaType, response.Content.Headers.ContentType?.MediaType);
        Assert.Equal("utf-8", response.Content.Headers.ContentType?.CharSet);
        // Compared with the source file rather than the served copy, so a damaged copy would show
        // as well.
        Assert.Equal(File.ReadAllBytes(Path.Combine(ContentFiles.Uploads, name)), await response.Content.ReadAsByteArrayAsync());
        Assert.True(await server.Logged($"GET /QRV/uploads/{name} -> 200"), string.Join("\n", server.RequestLog));
    }

    /// <summary>
    /// In turn: a file that does not exist, one that exists with an unknown type, and a folder,
    /// which must not be listed.
    /// </summary>
    [Theory]
    [InlineData("QRV/uploads/ActivationsBeta.csv", HttpStatusCode.NotFound)]
    [InlineData("QRV/uploads/notes.secret", HttpStatusCode.NotFound)]
    [InlineData("QRV/uploads/", HttpStatusCode.NotFound)]
    public async Task Missing_files_and_unknown_types_are_not_found(string path, HttpStatusCode status)
    {
        using var response = await server.Client.GetAsync(path);
        Assert.Equal(status, response.StatusCode);
        Assert.DoesNotContain(ContentServerFixture.Secret, await response.Content.ReadAsStringAsync());
        Assert.True(await server.Logged($"GET /{path} -> {(int)status}"), string.Join("\n", server.RequestLog));
    }

    [Fact]
    public async Task Only_reading_is_allowed()
    {
        using var response = await server.Client.PostAsync("QRV/uploads/Activations.csv", new StringContent("Name\nx"));
        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
        // The refused posting must also leave the served copy unchanged.
        Assert.Equal(File.ReadAllBytes(Path.Combine(ContentFiles.Uploads, "Activations.csv")),
            File.ReadAllBytes(Path.Combine(server.Root, "QRV", "uploads", "Activations.csv")));
    }

    /// <summary>
    /// The subscribe path needs both u and id, otherwise 400; a body that is not a form gives 415;
    /// one extra path segment no longer matches an endpoint and gives 405, as posting to a file
    /// does.
    /// </summary>
    [Theory]
    [InlineData("forms/d/e/x/formResponse", "application/x-www-form-urlencoded", "a=1", HttpStatusCode.OK)]
    [InlineData("lists/subscribe/post?u=acc&id=list", "application/x-www-form-urlencoded", "EMAIL=a%40b.org", HttpStatusCode.OK)]
    [InlineData("lists/subscribe/post?u=acc", "application/x-www-form-urlencoded", "EMAIL=a%40b.org", HttpStatusCode.BadRequest)]
    [InlineData("forms/d/e/x/formResponse", "application/json", "{}", HttpStatusCode.UnsupportedMediaType)]
    [InlineData("forms/d/e/x/formResponse/more", "application/x-www-form-urlencoded", "a=1", HttpStatusCode.MethodNotAllowed)]
    public async Task Only_the_two_posting_endpoints_take_a_form_posting(string path, string type, string body, HttpStatusCode status)
    {
        using var response = await server.Client.PostAsync(path, new StringContent(body, System.Text.Encoding.UTF8, type));
        Assert.Equal(status, response.StatusCode);
    }

    [Fact]
    public async Task A_posting_larger_than_64_KiB_is_refused()
    {
        // The prefix "MESSAGE=" puts the body exactly eight bytes over the limit.
        var body = "MESSAGE=" + new string('x', FormPostings.MaxBodyBytes);
        using var response = await server.Client.PostAsync("forms/d/e/x/formResponse", new StringContent(body, System.Text.Encoding.UTF8, "application/x-www-form-urlencoded"));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
    }

    /// <summary>
    /// %2e is a dot, %2f a slash and %5c a backslash, which separates folders on Windows. From
    /// /QRV/uploads/ three steps up reach the folder holding secret.txt; from /QRV/ it takes two.
    /// </summary>
    [Theory]
    [InlineData("/../secret.txt")]
    [InlineData("/QRV/../../secret.txt")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/QRV/uploads/%2e%2e%2f%2e%2e%2f%2e%2e%2fsecret.txt")]
    [InlineData("/QRV/uploads/..%5c..%5c..%5csecret.txt")]
    [InlineData("/%2e%2e%5csecret.txt")]
    public async Task A_path_that_climbs_out_of_the_root_gets_nothing_outside_it(string target)
    {
        var (status, response) = await server.RawGet(target);
        // Any refusal will do, so the exact status is left open.
        Assert.NotEqual(200, status);
        Assert.DoesNotContain(ContentServerFixture.Secret, response);
    }
}

using System.Collections;
using System.Diagnostics;
using System.Text;
using Sonavera.Engine;
using Sonavera.Testing;

namespace Sonavera.Engine.Tests.Services;

public class WebRequestTests
{
    /// <summary>A behaviour that makes a request on its first frame and waits for it in a routine.</summary>
    sealed class Fetcher : Behaviour
    {
        public Func<WebRequest> Make = null!;
        public WebRequest? Request;
        public bool Resumed;
        public int SentFrame, ResumedFrame;

        protected override void Start() => StartRoutine(cFetch());

        IEnumerator cFetch()
        {
            Request = Make();
            SentFrame = Time.frameCount;
            yield return Request;
            Resumed = true;
            ResumedFrame = Time.frameCount;
        }
    }

    /// <summary>Runs frames (with a short real pause between them) until the routine has resumed.</summary>
    static Fetcher Fetch(EngineFixture f, Func<WebRequest> make, double realSeconds = 15)
    {
        var fetcher = new SceneObject("fetcher").AddComponent<Fetcher>(x => x.Make = make);
        RunUntilReal(f, () => fetcher.Resumed, realSeconds);
        Assert.True(fetcher.Resumed, $"the routine did not resume within {realSeconds} s of real time");
        return fetcher;
    }

    static void RunUntilReal(EngineFixture f, Func<bool> condition, double realSeconds) =>
        RealTime.RunFramesUntil(f.Host.RunFrame, condition, realSeconds);

    [Fact]
    public void Get_reads_text_and_bytes_while_frames_run()
    {
        var binary = Enumerable.Range(0, 3000).Select(i => (byte)(i * 7)).ToArray();
        using var server = new TestHttpServer((req, s, _) => req.Target switch
        {
            "/QRV/uploads/Messages.tsv" => TestHttpServer.Respond(s, 200, "OK", "\uFEFFtítulo\tcuerpo\n"),
            _ => TestHttpServer.Respond(s, 200, "OK", binary, "image/png"),
        });
        using var f = new EngineFixture();

        var text = Fetch(f, () => WebRequest.Get(server.Url("/QRV/uploads/Messages.tsv")));
        var r = text.Request!;
        Assert.True(r.isDone);
        Assert.False(r.isNetworkError);
        Assert.False(r.isHttpError);
        Assert.Equal(200, r.responseCode);
        Assert.Null(r.error);
        Assert.Equal("título\tcuerpo\n", r.text);
        Assert.Equal(Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("título\tcuerpo\n")), r.bytes);
        Assert.True(text.ResumedFrame > text.SentFrame);
        Assert.Equal("GET", Assert.Single(server.Received).Method);

        var image = Fetch(f, () => WebRequest.Get(server.Url("/chart.png"))).Request!;
        Assert.Equal(binary, image.bytes);
        Assert.Equal("image/png", image.GetResponseHeader("content-type"));
        Assert.Equal(1f, image.progress);
    }

    [Fact]
    public void Completion_is_announced_on_the_main_thread_without_a_routine()
    {
        using var server = new TestHttpServer((_, s, _) => TestHttpServer.Respond(s, 200, "OK", "x"));
        using var f = new EngineFixture();
        int mainThread = Environment.CurrentManagedThreadId, calls = 0, thread = -1;
        var r = WebRequest.Get(server.Url("/x"));
        r.completed += _ => { calls++; thread = Environment.CurrentManagedThreadId; };
        r.Send();

        RunUntilReal(f, () => calls > 0, 15);
        f.Host.RunFrames(3);

        Assert.Equal(1, calls);
        Assert.Equal(mainThread, thread);
        Assert.Equal("x", r.text);
    }

    [Fact]
    public void Not_found_is_an_http_error_with_a_readable_body()
    {
        using var server = new TestHttpServer((_, s, _) => TestHttpServer.Respond(s, 404, "Not Found", "no such file"));
        using var f = new EngineFixture();

        var r = Fetch(f, () => WebRequest.Get(server.Url("/QRV/uploads/MessagesBeta.tsv"))).Request!;

        Assert.True(r.isHttpError);
        Assert.False(r.isNetworkError);
        Assert.Equal(404, r.responseCode);
        Assert.Equal("no such file", r.text);
        Assert.Contains("404", r.error);
    }

    [Fact]
    public void A_refused_connection_is_a_network_error()
    {
        using var f = new EngineFixture();

        var r = Fetch(f, () => WebRequest.Get($"http://127.0.0.1:{TestHttpServer.ClosedPort()}/x")).Request!;

        Assert.True(r.isNetworkError);
        Assert.False(r.isHttpError);
        Assert.Equal(0, r.responseCode);
        Assert.Contains("connect", r.error, StringComparison.OrdinalIgnoreCase);
        Assert.Empty(r.bytes);
        Assert.Equal("", r.text);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("file:///etc/passwd")]
    [InlineData("not a url")]
    [InlineData("")]
    public void An_invalid_address_fails_at_once(string url)
    {
        using var f = new EngineFixture();
        var r = WebRequest.Get(url).Send();
        Assert.True(r.isDone);
        Assert.True(r.isNetworkError);
        Assert.StartsWith("Invalid URL", r.error);
    }

    [Fact]
    public void A_server_that_never_answers_times_out_as_a_network_error()
    {
        using var server = new TestHttpServer((_, _, stop) => Task.Delay(Timeout.Infinite, stop));
        using var f = new EngineFixture();
        var clock = Stopwatch.StartNew();

        var fetcher = Fetch(f, () =>
        {
            var r = WebRequest.Get(server.Url("/slow"));
            r.timeout = 0.5f;
            return r;
        });

        var req = fetcher.Request!;
        Assert.True(req.isNetworkError);
        Assert.Contains("timeout", req.error, StringComparison.OrdinalIgnoreCase);
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.4, 10);
        Assert.True(fetcher.ResumedFrame - fetcher.SentFrame > 10, "frames went on while the request waited");
    }

    public static IEnumerable<object[]> Oversize => new[]
    {
        new object[] { "length", 1 << 20 },     // refused from its Content-Length
        new object[] { "close", 1 << 20 },      // no length: reading stops at the cap
        new object[] { "endless", -1 },         // a body that never ends must not be read to its end
    };

    [Theory]
    [MemberData(nameof(Oversize))]
    public void A_body_over_the_cap_is_a_network_error(string mode, int size)
    {
        using var server = new TestHttpServer(async (_, s, stop) =>
        {
            if (mode != "endless")
            {
                await TestHttpServer.Respond(s, 200, "OK", new byte[size], "application/octet-stream", withLength: mode == "length");
                return;
            }
            await TestHttpServer.Respond(s, 200, "OK", Array.Empty<byte>(), "application/octet-stream", withLength: false);
            var chunk = new byte[16384];
            while (!stop.IsCancellationRequested) await s.WriteAsync(chunk, stop);
        });
        using var f = new EngineFixture();

        var r = Fetch(f, () =>
        {
            var req = WebRequest.Get(server.Url("/huge"));
            req.maxResponseBytes = 1024;
            req.timeout = 10;
            return req;
        }).Request!;

        Assert.True(r.isNetworkError);
        Assert.Contains("exceeds the limit of 1024 bytes", r.error);
        Assert.Empty(r.bytes);
        Assert.Equal(200, r.responseCode);
    }

    [Fact]
    public void Post_sends_the_fields_url_encoded_in_order()
    {
        using var server = new TestHttpServer((_, s, _) => TestHttpServer.Respond(s, 200, "OK", "thanks"));
        using var f = new EngineFixture();
        var form = new WebForm()
            .AddField("EMAIL", "ann+lee@example.org")
            .AddField("FNAME", "Ann Marie")
            .AddField("MESSAGE", "a&b=c / ü\n2")
            .AddField("b_123_456", "");

        var r = Fetch(f, () => WebRequest.Post(server.Url("/subscribe/post?u=123&id=456"), form)).Request!;

        Assert.Equal("thanks", r.text);
        var got = Assert.Single(server.Received);
        Assert.Equal("POST", got.Method);
        Assert.Equal("/subscribe/post?u=123&id=456", got.Target);
        Assert.StartsWith("application/x-www-form-urlencoded", got.Headers["Content-Type"]);
        Assert.Equal("EMAIL=ann%2Blee%40example.org&FNAME=Ann+Marie&MESSAGE=a%26b%3Dc+%2F+%C3%BC%0A2&b_123_456=", got.BodyText);
    }

    [Fact]
    public void Abort_ends_a_request_at_once_and_the_routine_resumes()
    {
        using var server = new TestHttpServer((_, _, stop) => Task.Delay(Timeout.Infinite, stop));
        using var f = new EngineFixture();
        var fetcher = new SceneObject("fetcher").AddComponent<Fetcher>(x => x.Make = () => WebRequest.Get(server.Url("/slow")));
        RunUntilReal(f, () => !server.Received.IsEmpty, 15);
        f.Host.RunFrames(3);
        Assert.False(fetcher.Resumed);

        fetcher.Request!.Abort();
        Assert.True(fetcher.Request.isDone);
        Assert.True(fetcher.Request.isNetworkError);
        Assert.Equal("Request aborted", fetcher.Request.error);
        f.Host.RunFrame();
        Assert.True(fetcher.Resumed);
    }

    [Fact]
    public void Ending_the_runtime_aborts_requests_in_flight()
    {
        using var server = new TestHttpServer((_, _, stop) => Task.Delay(Timeout.Infinite, stop));
        var f = new EngineFixture();
        var r = WebRequest.Get(server.Url("/slow")).Send();
        RunUntilReal(f, () => !server.Received.IsEmpty, 15);

        f.Dispose();

        Assert.True(r.isDone);
        Assert.Equal("Request aborted", r.error);
    }
}

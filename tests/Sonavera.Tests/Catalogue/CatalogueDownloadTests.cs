/*
 * Runs ActivationDataLoader's download against an HTTP server inside the test process and checks
 * the saved file, the loaded entries, the browser content and the popup. The constructor points
 * the app at the server and puts an old catalogue in the data folder, so each test starts with a
 * saved copy. A test sets the server's status and body, starts the download, then runs frames
 * until the log tells how it ended; the results are looked at only after that.
 */
using System.Text;
using Sonavera.Engine;
using Sonavera.Testing;

namespace Sonavera.Tests.Catalogue;

/// <summary>Fetching the catalogue from a content server on 127.0.0.1, and falling back to the saved copy.</summary>
public sealed class CatalogueDownloadTests : IDisposable
{
    /// <summary>Answers every request with one status and body, and remembers the paths asked for.</summary>
    sealed class ContentServer : IDisposable
    {
        readonly TestHttpServer _server;
        public readonly List<string> Paths = new();
        /// <summary>
        /// Status and Body are read anew for each request, so a test sets them before it starts the
        /// download.
        /// </summary>
        public int Status = 200;
        public string Body = "";

        public ContentServer() => _server = new TestHttpServer((request, s, _) =>
        {
            // The lock keeps the list whole if requests are answered at the same time.
            lock (Paths) Paths.Add(request.Target);
            return TestHttpServer.Respond(s, Status, "X", Encoding.UTF8.GetBytes(Body), "text/csv");
        });

        public string BaseUrl => _server.BaseUrl;

        public void Dispose() => _server.Dispose();
    }

    /// <summary>
    /// The two catalogues differ in name and group, so a loaded entry tells which text it came
    /// from.
    /// </summary>
    const string NewCatalogue = "Name,MainGroup,SubGroup,Type,frequencyDone\nFresh Tone,Quantum AI,None,Frequency,x\n";
    const string OldCatalogue = "Name,MainGroup,SubGroup,Type,frequencyDone\nOld Tone,Ruby,None,Frequency,x\n";

    readonly ContentServer _server = new();
    readonly FlowFixture _f = new();
    readonly Transform _content;
    readonly ActivationDataLoader _loader;
    readonly PopupManager _popup;

    public CatalogueDownloadTests()
    {
        // The address comes from the running server, so the server has to exist before this
        // setting is made.
        _f.Rt.SetService(new AppConfig(null, null, new[] { "--ContentBaseUrl=" + _server.BaseUrl }, _f.Rt.Logger));
        _popup = PopupLayout.Build();
        CatalogueLayout.RegisterTemplates();
        _content = new SceneObject("Content").transform;
        _loader = CatalogueFileTests.MakeLoader(content: _content);
        // This is the copy the failed download falls back to, and the one a successful download
        // has to overwrite.
        _f.WriteSavedCatalogue(OldCatalogue);
        _f.Host.RunFrame();
    }

    public void Dispose()
    {
        _f.Dispose();
        _server.Dispose();
    }

    /// <summary>Runs frames at about the real pace (the request runs in the background in real time).</summary>
    bool RunRealtime(Func<bool> done, float seconds)
    {
        // One frame runs before the condition is first asked. On a timeout the result is false,
        // which fails the caller's Assert.
        _f.Host.RunFrame();
        return done() || RealTime.RunFramesUntil(_f.Host.RunFrame, done, seconds, pauseMs: 5);
    }

    string Saved => File.ReadAllText(Path.Combine(_f.DataDir, "Activations.csv"));

    [Fact]
    public void A_download_is_saved_read_and_shown_in_the_browser_with_the_updated_message()
    {
        _server.Body = NewCatalogue;
        _loader.DownloadUpdateData();
        // No frame has run yet, so this line comes from the call itself.
        Assert.True(_f.Logged("attempting to download and update data Activations.csv"));
        Assert.True(RunRealtime(() => _f.Logged("Download Successful, Updating Activations Data"), 10f));
        Assert.Equal(NewCatalogue, Saved);
        // Comparing the whole list also proves that a single request was made.
        Assert.Equal(new[] { "/QRV/uploads/Activations.csv" }, _server.Paths);
        Assert.Equal(new[] { "Fresh Tone" }, _loader._activationData.Select(a => a.Name));
        Assert.True(_f.Logged("Populating Frequencies and Light Packets - UI"));
        // The group object takes its name from the MainGroup column.
        Assert.Equal(new[] { "Quantum AI" }, _content.Children.Select(c => c.sceneObject.name));
        Assert.True(_popup.IsShown);
        Assert.Equal("UPDATED", _popup._title!.text);
    }

    [Fact]
    public void A_failed_download_reads_the_saved_copy_and_leaves_the_browser_alone()
    {
        _server.Status = 404;
        // The body is a good catalogue on purpose: the 404 alone must keep it from being saved or
        // read.
        _server.Body = NewCatalogue;
        _loader.DownloadUpdateData();
        Assert.True(RunRealtime(() => _f.Logged("Download Failed, invalid URL"), 10f));
        Assert.Equal(OldCatalogue, Saved);
        Assert.Equal(new[] { "Old Tone" }, _loader._activationData.Select(a => a.Name));
        // The saved entries are loaded as data, but no groups are built from them on this path.
        Assert.Equal(0, _content.childCount);
        Assert.False(_popup.IsShown);
    }

    [Fact]
    public void The_beta_catalogue_is_saved_under_the_normal_name()
    {
        _server.Body = NewCatalogue;
        _loader.DownloadUpdateBetaData();
        Assert.True(RunRealtime(() => _f.Logged("Download Successful"), 10f));
        // Only the requested path differs from the normal download; the text lands in
        // Activations.csv, over the old copy.
        Assert.Equal(new[] { "/QRV/uploads/ActivationsBeta.csv" }, _server.Paths);
        Assert.Equal(NewCatalogue, Saved);
        Assert.False(File.Exists(Path.Combine(_f.DataDir, "ActivationsBeta.csv")));
    }
}

using Sonavera.Engine;
using Sonavera.Tests.App;
using Sonavera.Tests.Feeds;
using Sonavera.Tests.Support;
using Sonavera.Testing;

namespace Sonavera.Tests.Sky;

/// <summary>The resonance chart panel in the app, downloading its picture from a real server on each showing.</summary>
public sealed class SchumannTests : IDisposable
{
    const string ChartPath = "charts/chart.png";
    /// <summary>A 64 × 32 JPEG (a red-to-blue gradient).</summary>
    const string Jpeg64x32 = "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAMCAgICAgMCAgIDAwMDBAYEBAQEBAgGBgUGCQgKCgkICQkKDA8MCgsOCwkJDRENDg8QEBEQCgwSExIQEw8QEBD/2wBDAQMDAwQDBAgEBAgQCwkLEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBD/wAARCAAgAEADAREAAhEBAxEB/8QAFgABAQEAAAAAAAAAAAAAAAAAAAYI/8QAFxAAAwEAAAAAAAAAAAAAAAAAABRhYv/EABcBAQEBAQAAAAAAAAAAAAAAAAAHBgn/xAAYEQADAQEAAAAAAAAAAAAAAAAAFWEWYv/aAAwDAQACEQMRAD8AzO9TAZ3k6TvaHqM7yHtD1Gd5D2h6jO8h7Q9RneQ9oeozvIe0PUZ3kPaHqM7yHtJ5+l1zsIy9ofozsD2h+jOwPaH6M7A9ofozsD2h+jOwPaH6M7A9ofozsD2k+9ouuehGXtD2hnoHtD2hnoHtD2hnoHtD2hnoHtD2hnoHtD2hnoHtD2hnoHtJ97Rds9CMvaHtDPQPaHtDPQPaHtDPQPaHtDPQPaHtDPQPaHtDPQPaHtDPQPaf/9k=";

    readonly FeedSite _site = new();
    readonly AppFixture _f;

    public SchumannTests()
    {
        // A square window 1080 pixels wide.
        _f = new AppFixture(rt => rt.Screen.Width = 1080, extraArgs: _site.Args);
    }

    public void Dispose()
    {
        // The app goes first, so that the server is there for as long as the app may ask it.
        _f.Dispose();
        _site.Dispose();
    }

    static SchumannResonanceManager Panel => SchumannResonanceManager.instance!;
    /// <summary>
    /// The argument true includes inactive objects, so the chart is found while the panel is
    /// hidden.
    /// </summary>
    static SchumanResonance Chart => Panel.sceneObject.GetComponentInChildren<SchumanResonance>(true)!;

    /// <summary>Opens the panel from the rail and waits for its download to end.</summary>
    void Show()
    {
        _f.ClickEntry("Schumann");
        _f.Host.RunFrame();   // the click's frame: the download starts
        Assert.True(RealTime.RunFramesUntil(_f.Host.RunFrame, () => Chart._lastDone), "the chart's download did not end");
        _f.Settle();
    }

    void Hide()
    {
        _f.Click("Schumann Panel/Sheet/Frame/Close Button");
        _f.Settle();
        Assert.False(Panel.sceneObject.activeSelf);
    }

    [Fact]
    public void A_chart_1020_wide_on_a_window_1080_wide_is_shown_at_scale_1_in_a_frame_20_larger_and_each_showing_downloads_it()
    {
        _site.Put(ChartPath, TestPng.Make(1020, 300));
        Show();

        var chart = Chart;
        // The picture is fitted to the window width less 60: (1080 − 60) / 1020 = 1.
        Assert.Equal(1f, chart._scale);
        Assert.Equal((1020, 300), (chart._texture!.width, chart._texture.height));
        Assert.Equal(new System.Numerics.Vector2(1040, 320), chart._bg!.rectTransform.sizeDelta);
        Assert.Equal(Color.white, chart._image!.color);
        Assert.Contains("1080 1", _f.Messages());
        Assert.False(chart._note!.sceneObject.activeSelf);
        // The scanner widget gives way while the chart is up.
        Assert.Equal(WidgetToggler.CurrentState.Hidden, _f.Master._scannerWidgetToggle!.currentState);

        Hide();
        Assert.Equal(WidgetToggler.CurrentState.Shown, _f.Master._scannerWidgetToggle!.currentState);
        Show();
        // Two showings, two requests: the picture held from the first does not spare the second
        // download.
        Assert.Equal(2, _site.Count("/" + ChartPath));
        Assert.Equal(2, chart._loads);
    }

    [Fact]
    public void A_JPEG_is_decoded_too()
    {
        // The bytes decide the format, since the path still ends in png.
        _site.Put(ChartPath, Convert.FromBase64String(Jpeg64x32));
        Show();
        Assert.Equal((64, 32), (Chart._texture!.width, Chart._texture.height));
        Assert.Equal((1080f - 60f) / 64f, Chart._scale, 3);
    }

    /// <summary>
    /// Null means that nothing is served at the path. The last picture has only 18,000 pixels, far
    /// fewer than the 1020 × 300 chart that is accepted, so its side of 9000 is what is refused.
    /// </summary>
    public static TheoryData<string, byte[]?, string> Failures() => new()
    {
        // what the server has → the log line
        { "missing", null, "The resonance chart could not be downloaded" },
        { "not a picture", "<html>maintenance</html>"u8.ToArray(), "is not a PNG or JPEG picture" },
        { "too many pixels", TestPng.Make(9000, 2), "larger than this panel takes" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_chart_keeps_the_picture_before_it_or_shows_a_short_note(string what, byte[]? served, string logged)
    {
        // With no picture yet: the note says so.
        if (served != null) _site.Put(ChartPath, served);
        Show();
        Assert.True(_f.Logged(logged), what);
        Assert.Null(Chart._texture);
        Assert.True(Chart._note!.sceneObject.activeSelf);
        Assert.Equal(SchumanResonance.FailedNote, Chart._note.text);
        Hide();

        // A good picture, then the same failure: the good picture stays.
        _site.Put(ChartPath, TestPng.Make(200, 100));
        Show();
        var good = Chart._texture;
        Assert.NotNull(good);
        Hide();
        if (served != null) _site.Put(ChartPath, served);
        else _site.Remove(ChartPath);
        Show();
        // The very same object must remain: a failure neither clears nor rebuilds the texture.
        Assert.Same(good, Chart._texture);
        Assert.False(Chart._note.sceneObject.activeSelf);
    }
}

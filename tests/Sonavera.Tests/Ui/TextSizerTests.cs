/*
 * Checks how a TextSizer fits a box to the text of the label inside it. The constructor builds a
 * canvas, a 300 by 50 box and a label stretched over that box, and each test then attaches a sizer
 * through Add, changes the text and runs frames on the headless host. Results are read after a
 * frame, because the resizing happens there and not when the text is set. Expected sizes come from
 * the label's own GetPreferredValues, so they hold for whatever font metrics are in use.
 */
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Tests.Ui;

public sealed class TextSizerTests : IDisposable
{
    readonly UiFixture _f = new();
    readonly RectTransform _box;
    readonly TextLabel _label;

    public TextSizerTests()
    {
        var canvas = UIFactory.Canvas("Sizer Canvas", 5);
        ((RectTransform)canvas.transform).Stretch();
        _box = UIFactory.Rect("Box", canvas.transform);
        _box.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 50));
        _label = UIFactory.Label("Text", _box, "", 24);
        _label.rectTransform.Stretch();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A limit left null is not assigned, so the sizer keeps its own default; the tests for
    /// unlimited height and for the 1000 width stop depend on that.
    /// </summary>
    TextSizer Add(TextSizer.Mode mode, Vector2 padding, Vector2? min = null, Vector2? max = null) =>
        _box.sceneObject.AddComponent<TextSizer>(s =>
        {
            s.text = _label;
            s.controlAxes = mode;
            s.padding = padding;
            if (min is { } mn) s.minSize = mn;
            if (max is { } mx) s.maxSize = mx;
        });

    /// <summary>
    /// Numbered words joined by single spaces, so Words(3) gives "word0 word1 word2" and the text
    /// can wrap between words.
    /// </summary>
    static string Words(int n) => string.Join(' ', Enumerable.Range(0, n).Select(i => "word" + i));

    [Fact]
    public void Vertical_keeps_the_width_and_grows_the_height_without_limit()
    {
        Add(TextSizer.Mode.Vertical, new Vector2(20, 10));
        _label.text = Words(400);
        _f.Host.RunFrame();

        Assert.Equal(300, _box.rect.width);
        // The text gets the box width less the horizontal padding, 300 - 20 = 280, and the
        // vertical padding of 10 is added to the height it needs there.
        float expected = _label.GetPreferredValues(280).Y + 10;
        Assert.Equal(expected, _box.rect.height, 0.01f);
        Assert.True(_box.rect.height > 1500);
    }

    [Theory]
    [InlineData("long", 20f, 0f, 1020f)]     // a long line stops at 1000 plus the padding
    [InlineData("short", 20f, 0f, -1f)]      // a short line: its own width plus the padding
    [InlineData("short", 0f, 400f, 400f)]    // ...but not below the minimum
    public void Horizontal_width_follows_the_text_within_the_limits(string text, float padX, float minX, float expected)
    {
        Add(TextSizer.Mode.Horizontal, new Vector2(padX, 0), new Vector2(minX, 0));
        _label.wrapping = false;
        _label.text = text == "long" ? Words(200) : "Short";
        _f.Host.RunFrame();

        // A negative expectation marks a width known only at run time: the unwrapped text width
        // plus the padding.
        if (expected < 0) expected = _label.GetPreferredValues(float.PositiveInfinity).X + padX;
        Assert.Equal(expected, _box.rect.width, 0.01f);
        Assert.Equal(50, _box.rect.height);
    }

    [Fact]
    public void Both_axes_clamp_to_min_and_max()
    {
        Add(TextSizer.Mode.Both, Vector2.Zero, new Vector2(100, 80), new Vector2(200, 120));
        _label.text = Words(60);
        _f.Host.RunFrame();
        // Wrapped at the largest width allowed; the many lines are cut to the largest height.
        Assert.Equal(_label.GetPreferredValues(200).X, _box.rect.width, 0.01f);
        Assert.InRange(_box.rect.width, 150, 200);
        Assert.Equal(120, _box.rect.height);

        // Text smaller than the minimum on both axes makes the same box shrink again, down to
        // exactly 100 by 80.
        _label.text = "a";
        _f.Host.RunFrame();
        Assert.Equal(new Vector2(100, 80), _box.rect.size);
    }

    [Fact]
    public void It_works_only_on_a_change_or_after_Refresh()
    {
        var sizer = Add(TextSizer.Mode.Horizontal, Vector2.Zero);
        _label.text = "Sample";
        _f.Host.RunFrame();
        float small = _box.rect.width;

        _label.fontSize = 48;   // neither the text nor the rectangle changed
        _f.Host.RunFrames(3);
        Assert.Equal(small, _box.rect.width);

        sizer.Refresh();
        _f.Host.RunFrame();
        Assert.Equal(_label.GetPreferredValues(float.PositiveInfinity).X, _box.rect.width, 0.01f);
        // Doubling the font from 24 to 48 should roughly double the width; 1.8 leaves room for
        // rounding in the metrics.
        Assert.True(_box.rect.width > small * 1.8f);
        // The request is used up by the frame that serves it, so one Refresh does not cause
        // refitting on every later frame.
        Assert.False(sizer.forceRefresh);

        _box.sizeDelta = new Vector2(5, 50);   // someone else resized it: it fits the text again
        _f.Host.RunFrame();
        Assert.True(_box.rect.width > small * 1.8f);
    }

    [Fact]
    public void Without_a_label_it_does_nothing()
    {
        Add(TextSizer.Mode.Both, Vector2.Zero).text = null;
        _label.text = Words(50);
        _f.Host.RunFrames(2);
        Assert.Equal(new Vector2(300, 50), _box.rect.size);
        // An unchanged size alone would also result from a sizer that threw on the missing label,
        // so the exception count is checked too.
        Assert.Equal(0, _f.Rt.UnhandledExceptions);
    }
}

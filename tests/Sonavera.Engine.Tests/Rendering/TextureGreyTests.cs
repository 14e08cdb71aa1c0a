namespace Sonavera.Engine.Tests.Rendering;

/// <summary>A picture's one-channel copy: the grey values and the hue that together give it back.</summary>
public sealed class TextureGreyTests
{
    public static TheoryData<string, byte[], (float r, float g, float b), byte[]> Cases => new()
    {
        // One hue at three strengths: the hue scaled to its largest channel, the grey its multiple.
        { "one hue", [200, 100, 50, 255, 100, 50, 25, 255, 0, 0, 0, 255], (1f, 0.5f, 0.25f), [200, 100, 0] },
        // Two hues: the mean hue, each pixel its nearest multiple of it.
        { "red and green", [255, 0, 0, 255, 0, 255, 0, 255], (1f, 1f, 0f), [128, 128] },
        // A pixel far off the hue and brighter along it than a byte holds is clamped.
        { "clamped", [255, 0, 0, 0, 255, 0, 0, 0, 255, 0, 0, 0, 255, 255, 255, 0], (1f, 0.25f, 0.25f), [227, 227, 227, 255] },
        // All black: a white hue and black grey.
        { "black", [0, 0, 0, 255, 0, 0, 0, 0], (1f, 1f, 1f), [0, 0] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_grey_copy_is_the_pixels_as_multiples_of_their_mean_hue(string what, byte[] rgba, (float r, float g, float b) hue, byte[] grey)
    {
        var source = new Texture2D(rgba.Length / 4, 1, rgba) { name = "lights" };
        var copy = source.ToGrey(out var h);
        Assert.True(Math.Abs(h.r - hue.r) < 1e-4f && Math.Abs(h.g - hue.g) < 1e-4f && Math.Abs(h.b - hue.b) < 1e-4f && h.a == 1f, $"{what}: hue {h}");
        Assert.Equal((1, source.width, source.height, "lights"), (copy.channels, copy.width, copy.height, copy.name));
        Assert.Equal(grey, copy.Pixels);
        Assert.Equal(4, source.channels);
    }

    [Fact]
    public void Only_a_readable_colour_picture_has_a_grey_copy()
    {
        var grey = new Texture2D(2, 1, new byte[8]).ToGrey(out _);
        Assert.Throws<InvalidOperationException>(() => grey.ToGrey(out _));
        var uploaded = new Texture2D(2, 1, new byte[8]);
        uploaded.Apply(makeNoLongerReadable: true);
        Assert.True(uploaded.Uploaded());
        Assert.Throws<InvalidOperationException>(() => uploaded.ToGrey(out _));
    }
}

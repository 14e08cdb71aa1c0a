/*
 * Checks color conversions between RGB, HSV, bytes and hex text, mostly with values worked out by
 * hand. Conversions are also run backwards, so the two directions must agree with each other.
 */
using Sonavera.Engine;
using static Sonavera.Engine.Tests.Maths.MathAssert;

namespace Sonavera.Engine.Tests.Maths;

public class ColorTests
{
    /// <summary>
    /// Hue runs from 0 to 1. For (1, 0.5, 0) it is (0.5 − 0) / 1 / 6 = 1/12; for (1, 0, 1) it comes
    /// to −1/6 and wraps to 5/6. Greys and black have no hue and give 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 1f, 0f, 1f / 3f, 1f, 1f)]
    [InlineData(0f, 0f, 1f, 2f / 3f, 1f, 1f)]
    [InlineData(1f, 0.5f, 0f, 1f / 12f, 1f, 1f)]
    [InlineData(1f, 0f, 1f, 5f / 6f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f, 0f, 0.5f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0.2f, 0.4f, 0.8f, 0.6111111f, 0.75f, 0.8f)]   // (4 + (0.2 − 0.4) / 0.6) / 6
    public void RGBToHSV_and_back(float r, float g, float b, float h, float s, float v)
    {
        Color.RGBToHSV(new Color(r, g, b), out var hh, out var ss, out var vv);
        Assert.Equal(h, hh, 1e-5f);
        Assert.Equal(s, ss, 1e-5f);
        Assert.Equal(v, vv, 1e-5f);
        Near(new Color(r, g, b), Color.HSVToRGB(h, s, v));
    }

    [Fact]
    public void HSVToRGB_wraps_hue_and_clamps_unless_hdr()
    {
        Near(Color.red, Color.HSVToRGB(1f, 1f, 1f));
        Near(Color.red, Color.HSVToRGB(-1f, 1f, 1f));
        // Hue 0.5 is cyan. A value of 2 passes through by default and is cut to 1 only with hdr:
        // false.
        Near(new Color(0, 2, 2), Color.HSVToRGB(0.5f, 1f, 2f));
        Near(new Color(0, 1, 1), Color.HSVToRGB(0.5f, 1f, 2f, hdr: false));
    }

    [Fact]
    public void Color32_rounds_and_clamps_each_channel()
    {
        // 0.5 · 255 = 127.5 rounds up to 128, and the alpha of 1.5 is clamped to 255.
        Color32 c = new Color(1f, 0.5f, 0f, 1.5f);
        Assert.Equal(new Color32(255, 128, 0, 255), c);
        Near(Color.red, (Color)new Color32(255, 0, 0, 255));
        Assert.Equal(new Color32(128, 0, 64, 255), Color32.Lerp(new Color32(0, 0, 0, 255), new Color32(255, 0, 128, 255), 0.5f));
    }

    [Theory]
    [InlineData("#ff8000", true, 1f, 128f / 255f, 0f, 1f)]
    [InlineData("ff800080", true, 1f, 128f / 255f, 0f, 128f / 255f)]
    [InlineData("#ff80", false, 1f, 1f, 1f, 1f)]
    [InlineData("#gg8000", false, 1f, 1f, 1f, 1f)]
    [InlineData(null, false, 1f, 1f, 1f, 1f)]
    public void TryParseHex_reads_six_or_eight_digits(string? text, bool ok, float r, float g, float b, float a)
    {
        Assert.Equal(ok, Color.TryParseHex(text, out var c));
        // Text that cannot be read leaves opaque white in the out value. Six digits give an alpha
        // of 1.
        Near(new Color(r, g, b, a), c);
        if (ok) Assert.Equal(c, Color.Hex(c.ToHex()));
    }
}

namespace Sonavera.Desktop.Tests;

/// <summary>The mipmap levels made on the processor: how many, and each the box average of the one above.</summary>
public sealed class MipChainTests
{
    [Theory]
    [InlineData(2048, 1024, 12)]
    [InlineData(64, 64, 7)]
    [InlineData(5, 3, 3)]
    [InlineData(1, 4, 3)]
    [InlineData(1, 1, 1)]
    public void Levels_go_down_to_one_pixel(int width, int height, int levels)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
        long bytes = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            bytes += w * h * 4L;
            if (i == levels - 1) Assert.Equal((1, 1), (w, h));
        }
        Assert.Equal(bytes, MipChain.Bytes(width, height));
    }

    /// <summary>A 4×2 picture: the 2×1 level averages its 2×2 blocks (rounded), the 1×1 the pair, every channel alike.</summary>
    [Fact]
    public void Each_level_averages_the_pixels_it_covers()
    {
        byte[] top = { 0, 10, 255, 7, 100, 20, 0, 200, 40, 30, 9, 60, 80, 40, 1, 61 };
        byte[] bottom = { 1, 10, 255, 7, 2, 20, 0, 200, 40, 30, 9, 60, 80, 40, 1, 61 };
        var chain = new byte[MipChain.Bytes(4, 2)];
        top.CopyTo(chain, 0);
        bottom.CopyTo(chain, 16);
        MipChain.Fill(chain, 4, 2);
        static byte Avg(params int[] v) => (byte)((v.Sum() + v.Length / 2) / v.Length);
        var level1 = new byte[8];
        for (int x = 0; x < 2; x++)
            for (int c = 0; c < 4; c++)
                level1[x * 4 + c] = Avg(top[x * 8 + c], top[x * 8 + 4 + c], bottom[x * 8 + c], bottom[x * 8 + 4 + c]);
        Assert.Equal(level1, chain[32..40]);
        var level2 = new byte[4];
        for (int c = 0; c < 4; c++) level2[c] = Avg(level1[c], level1[4 + c]);
        Assert.Equal(level2, chain[40..44]);
        Assert.Equal(top, chain[..16]);
    }

    /// <summary>A grey 4×2 picture: one byte a pixel, each level the rounded average all the same.</summary>
    [Fact]
    public void Grey_levels_average_one_byte_a_pixel()
    {
        Assert.Equal(MipChain.Bytes(4, 2) / 4, MipChain.Bytes(4, 2, channels: 1));
        var chain = new byte[MipChain.Bytes(4, 2, channels: 1)];
        new byte[] { 0, 10, 255, 7, 1, 11, 255, 8 }.CopyTo(chain, 0);
        MipChain.Fill(chain, 4, 2, channels: 1);
        Assert.Equal(new byte[] { 6, 131 }, chain[8..10]);   // (0+10+1+11+2)/4, (255+7+255+8+2)/4
        Assert.Equal(69, chain[10]);                          // (6+131+1)/2
        Assert.Throws<ArgumentOutOfRangeException>(() => MipChain.Fill(chain, 4, 2, channels: 3));
    }

    [Fact]
    public void Odd_sides_drop_the_last_row_and_column_and_one_wide_pictures_average_down()
    {
        // 3×1 red ramp: the 1×1 level is the first two pixels' average (the third has no partner).
        var chain = new byte[MipChain.Bytes(3, 1)];
        new byte[] { 10, 0, 0, 255, 21, 0, 0, 255, 250, 0, 0, 255 }.CopyTo(chain, 0);
        MipChain.Fill(chain, 3, 1);
        Assert.Equal(new byte[] { 16, 0, 0, 255 }, chain[12..16]);
        // 1×2: the rows average.
        chain = new byte[MipChain.Bytes(1, 2)];
        new byte[] { 0, 100, 200, 0, 255, 101, 200, 255 }.CopyTo(chain, 0);
        MipChain.Fill(chain, 1, 2);
        Assert.Equal(new byte[] { 128, 101, 200, 128 }, chain[8..12]);
    }

    [Fact]
    public void A_chain_too_short_for_the_levels_is_refused()
        => Assert.Throws<ArgumentException>(() => MipChain.Fill(new byte[4 * 4 * 4], 4, 4));
}

namespace Sonavera.Desktop.Tests;

/// <summary>
/// Where the glow is laid: tiles holding a texel bright enough to change the window, or next to
/// one (the filtered read spreads it), joined into runs along a row; nothing where all is dark.
/// </summary>
public class GlowTilesTests
{
    const int Tile = 4;

    static List<(int, int, int, int)> Find(int w, int h, float intensity, params (int x, int y, byte v)[] lit) =>
        FindIn(w, 0, 0, w, h, intensity, lit);

    /// <summary>The runs of the block (x0, y0, w, h) of a picture <paramref name="stride"/> wide with the given texels lit (all channels, or red alone when v is odd).</summary>
    static List<(int, int, int, int)> FindIn(int stride, int x0, int y0, int w, int h, float intensity, params (int x, int y, byte v)[] lit)
    {
        var rgba = new byte[stride * (y0 + h) * 4];
        foreach (var (x, y, v) in lit)
        {
            int i = (y * stride + x) * 4;
            rgba[i] = v;
            if (v % 2 == 0) rgba[i + 1] = rgba[i + 2] = v;
            rgba[i + 3] = 255;
        }
        var runs = new List<(int, int, int, int)>();
        GlowTiles.Find(rgba, stride, x0, y0, w, h, intensity, Tile, runs);
        return runs;
    }

    public static TheoryData<string, int, int, float, (int, int, byte)[], (int, int, int, int)[]> Cases => new()
    {
        { "all dark", 16, 8, 1f, [], [] },
        { "alpha alone does not glow", 16, 8, 1f, [(5, 5, 0)], [] },
        { "one texel inside a tile", 16, 8, 1f, [(5, 5, 200)], [(4, 4, 8, 8)] },
        { "a red texel counts", 16, 8, 1f, [(5, 5, 201)], [(4, 4, 8, 8)] },
        { "a texel at a tile's edge lights its neighbour", 16, 8, 1f, [(7, 1, 200)], [(4, 0, 12, 4)] },
        { "and the tile below", 16, 8, 1f, [(9, 3, 200)], [(8, 0, 12, 4), (8, 4, 12, 8)] },
        { "a corner lights four tiles", 16, 8, 1f, [(4, 4, 200)], [(0, 0, 8, 4), (0, 4, 8, 8)] },
        { "a faint texel under half a step of the window", 16, 8, 0.4f, [(5, 5, 1)], [] },
        { "the same stronger", 16, 8, 0.6f, [(5, 5, 1)], [(4, 4, 8, 8)] },
        { "tiles in a row join, a gap splits them", 24, 4, 1f, [(1, 1, 9), (5, 1, 9), (21, 1, 9)], [(0, 0, 8, 4), (20, 0, 24, 4)] },
        { "a short last tile ends at the picture's edge", 10, 6, 1f, [(9, 5, 50)], [(8, 4, 10, 6)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Glow_is_laid_where_a_texel_shines_and_beside_it(string name, int w, int h, float intensity, (int, int, byte)[] lit, (int, int, int, int)[] expected)
    {
        var lits = lit.Select(t => (t.Item1, t.Item2, t.Item3)).ToArray();
        Assert.True(expected.SequenceEqual(Find(w, h, intensity, lits)), $"{name}: {string.Join(" ", Find(w, h, intensity, lits))}");
    }

    [Fact]
    public void A_block_of_a_wider_picture_is_read_from_its_corner()
    {
        // Lit texels outside the block count for nothing; inside, runs are from the block's corner.
        var runs = FindIn(32, 8, 4, 8, 8, 1f, (2, 2, 200), (30, 10, 200), (13, 9, 200));
        Assert.Equal(new[] { (4, 4, 8, 8) }, runs);
    }
}

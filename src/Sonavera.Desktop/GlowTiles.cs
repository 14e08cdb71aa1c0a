namespace Sonavera.Desktop;

/// <summary>Where a glow picture has anything to lay over the window, as rows of tiles.</summary>
internal static class GlowTiles
{
    /// <summary>
    /// Adds to <paramref name="runs"/> the rectangles (x0, y0, x1, y1, texels from the block's corner;
    /// x1 and y1 past the end, within the block) of runs of <paramref name="tile"/>-texel tiles in a
    /// row that hold a texel bright enough to change the window (its brightest channel times
    /// <paramref name="intensity"/> at least half a step), or lie next to one: a filtered read spreads
    /// a texel half a texel into its neighbours. The block is w × h texels from (x0, y0) of a picture
    /// <paramref name="stride"/> texels wide, 4 bytes (RGBA) a texel.
    /// </summary>
    public static void Find(ReadOnlySpan<byte> rgba, int stride, int x0, int y0, int w, int h, float intensity, int tile, List<(int x0, int y0, int x1, int y1)> runs)
    {
        if (w <= 0 || h <= 0 || intensity <= 0 || tile <= 0) return;
        int least = Math.Max(1, (int)MathF.Ceiling(0.5f / intensity - 1e-4f));
        int cols = (w + tile - 1) / tile, rows = (h + tile - 1) / tile;
        Span<bool> lit = cols * rows <= 4096 ? stackalloc bool[cols * rows] : new bool[cols * rows];
        lit.Clear();
        for (int y = 0; y < h; y++)
        {
            var row = rgba.Slice(((y0 + y) * stride + x0) * 4, w * 4);
            for (int x = 0; x < w; x++)
            {
                int i = x * 4;
                if (row[i] < least && row[i + 1] < least && row[i + 2] < least) continue;
                // This texel's tile and any tile within one texel of it.
                int cx0 = Math.Max(0, x - 1) / tile, cx1 = Math.Min(w - 1, x + 1) / tile;
                int cy0 = Math.Max(0, y - 1) / tile, cy1 = Math.Min(h - 1, y + 1) / tile;
                for (int ty = cy0; ty <= cy1; ty++)
                    for (int tx = cx0; tx <= cx1; tx++) lit[ty * cols + tx] = true;
            }
        }
        for (int ty = 0; ty < rows; ty++)
            for (int tx = 0; tx < cols; tx++)
            {
                if (!lit[ty * cols + tx]) continue;
                int start = tx;
                while (tx + 1 < cols && lit[ty * cols + tx + 1]) tx++;
                runs.Add((start * tile, ty * tile, Math.Min(w, (tx + 1) * tile), Math.Min(h, (ty + 1) * tile)));
            }
    }
}

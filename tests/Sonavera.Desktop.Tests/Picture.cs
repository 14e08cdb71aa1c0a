/*
 * Loads a PNG through the engine's Texture2D and gives tests its size, single pixels and
 * brightness figures. Load is the way in, and it fails the test when the file is missing or cannot
 * be decoded.
 */
using Sonavera.Engine;

namespace Sonavera.Desktop.Tests;

/// <summary>A decoded PNG with pixel reads (origin top left, 0..255 channels).</summary>
public sealed class Picture
{
    readonly Texture2D _tex;

    Picture(Texture2D tex) { _tex = tex; }

    public static Picture Load(string path)
    {
        Assert.True(File.Exists(path), $"no picture at {path}");
        var tex = Texture2D.Load(path);
        Assert.NotNull(tex);
        return new Picture(tex!);
    }

    public int Width => _tex.width;
    public int Height => _tex.height;

    public (int r, int g, int b) this[int x, int y]
    {
        get
        {
            // Four bytes a pixel, row by row from the top: in a 640-wide picture, pixel (2, 1)
            // starts at (640 + 2) * 4 = 2568. The fourth byte is not returned.
            int i = (y * _tex.width + x) * 4;
            var p = _tex.Pixels;
            return (p[i], p[i + 1], p[i + 2]);
        }
    }

    /// <summary>Mean brightness (0..255) of a block.</summary>
    public double Mean(int x0, int y0, int w, int h)
    {
        double sum = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++) { var (r, g, b) = this[x, y]; sum += (r + g + b) / 3.0; }
        return sum / (w * h);
    }

    /// <summary>Variance of brightness over the whole picture.</summary>
    public double Variance()
    {
        double sum = 0, sq = 0; long n = (long)Width * Height;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) { var (r, g, b) = this[x, y]; double v = (r + g + b) / 3.0; sum += v; sq += v * v; }
        double mean = sum / n;
        // Mean of the squares less the square of the mean, so one pass is enough; a flat picture
        // gives about 0.
        return sq / n - mean * mean;
    }

    /// <summary>
    /// Each channel is compared by itself, and a difference equal to the tolerance still passes.
    /// </summary>
    public static bool Near((int r, int g, int b) a, (int r, int g, int b) b, int tolerance = 12)
        => Math.Abs(a.r - b.r) <= tolerance && Math.Abs(a.g - b.g) <= tolerance && Math.Abs(a.b - b.b) <= tolerance;
}

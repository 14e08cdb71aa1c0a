using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Small control pictures drawn in code: signed distances (pixels, negative inside, y up, origin
/// at the centre of the square) rasterised into white shapes with soft edges on a clear square,
/// tinted by the images that show them.
/// </summary>
public static class IconShapes
{
    public static float Box(Vector2 p, Vector2 half)
    {
        var d = Vector2.Abs(p) - half;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
    }

    public static float RoundedSquare(Vector2 p, float half, float radius) => Box(p, new Vector2(half - radius)) - radius;

    public static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d = MathF.Min(Segment(p, a, b), MathF.Min(Segment(p, b, c), Segment(p, c, a)));
        bool inside = Side(p, a, b) == Side(p, b, c) && Side(p, b, c) == Side(p, c, a);
        return inside ? -d : d;
    }

    static bool Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X) >= 0;

    public static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    static readonly Lazy<Texture2D> _magnifier = new(() => Rasterise("Magnifier", 48, p =>
        MathF.Min(MathF.Abs(Vector2.Distance(p, new Vector2(-4, 4)) - 12f) - 2.5f, Segment(p, new Vector2(5, -5), new Vector2(17, -17)) - 3.2f)));

    /// <summary>A magnifying glass: a ring and its handle to the lower right.</summary>
    public static Texture2D Magnifier => _magnifier.Value;

    /// <summary>Rasterises a signed distance into a square picture of <paramref name="size"/> pixels.</summary>
    public static Texture2D Rasterise(string name, int size, Func<Vector2, float> distance)
    {
        var pixels = new byte[size * size * 4];
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                var p = new Vector2(px + 0.5f - size / 2f, size / 2f - (py + 0.5f));
                float a = Math.Clamp(0.5f - distance(p), 0f, 1f);
                int o = (py * size + px) * 4;
                pixels[o] = pixels[o + 1] = pixels[o + 2] = 255;
                pixels[o + 3] = (byte)MathF.Round(a * 255);
            }
        return new Texture2D(size, size, pixels) { name = name };
    }
}

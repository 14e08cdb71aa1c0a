using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The player's control pictures, drawn once: white shapes with soft edges on a clear square,
/// tinted by the images that show them.
/// </summary>
public static class PlayerIcons
{
    const int Size = 64;

    static readonly Lazy<Texture2D> _previous = new(() => Make("Previous", p => Transport(new Vector2(-p.X, p.Y))));
    static readonly Lazy<Texture2D> _next = new(() => Make("Next", Transport));
    static readonly Lazy<Texture2D> _stop = new(() => Make("Stop", p => RoundedSquare(p, 15f, 5f)));

    /// <summary>A bar and a triangle pointing left.</summary>
    public static Texture2D Previous => _previous.Value;

    /// <summary>A triangle pointing right and a bar.</summary>
    public static Texture2D Next => _next.Value;

    /// <summary>A rounded square.</summary>
    public static Texture2D Stop => _stop.Value;

    /// <summary>Signed distance (pixels, negative inside) to "▶|" centred on the square, for a point in y-up coordinates.</summary>
    static float Transport(Vector2 p)
    {
        // Triangle with its tip at the right, then a bar beyond the tip.
        Vector2 a = new(-16, 18), b = new(-16, -18), tip = new(10, 0);
        float tri = Triangle(p, a, b, tip);
        float bar = Box(p - new Vector2(15, 0), new Vector2(3.5f, 18));
        return MathF.Min(tri, bar);
    }

    static float RoundedSquare(Vector2 p, float half, float radius) => Box(p, new Vector2(half - radius)) - radius;

    static float Box(Vector2 p, Vector2 half)
    {
        var d = Vector2.Abs(p) - half;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
    }

    static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d = MathF.Min(Segment(p, a, b), MathF.Min(Segment(p, b, c), Segment(p, c, a)));
        bool inside = Side(p, a, b) == Side(p, b, c) && Side(p, b, c) == Side(p, c, a);
        return inside ? -d : d;
    }

    static bool Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X) >= 0;

    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    static Texture2D Make(string name, Func<Vector2, float> distance)
    {
        var pixels = new byte[Size * Size * 4];
        for (int py = 0; py < Size; py++)
            for (int px = 0; px < Size; px++)
            {
                var p = new Vector2(px + 0.5f - Size / 2f, Size / 2f - (py + 0.5f));
                float a = Math.Clamp(0.5f - distance(p), 0f, 1f);
                int o = (py * Size + px) * 4;
                pixels[o] = pixels[o + 1] = pixels[o + 2] = 255;
                pixels[o + 3] = (byte)MathF.Round(a * 255);
            }
        return new Texture2D(Size, Size, pixels) { name = "Player " + name };
    }
}

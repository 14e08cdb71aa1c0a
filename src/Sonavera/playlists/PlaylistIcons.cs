using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>The pictures of the playlist controls: white shapes with soft edges, tinted by the images that show them.</summary>
public static class PlaylistIcons
{
    const int Size = 48;

    static readonly Lazy<Texture2D> _play = new(() => Make("Play", p => Triangle(p, new(-9, 13), new(-9, -13), new(13, 0))));
    static readonly Lazy<Texture2D> _plus = new(() => Make("Plus", p => MathF.Min(Box(p, new(13, 2.5f)), Box(p, new(2.5f, 13)))));

    /// <summary>A triangle pointing right.</summary>
    public static Texture2D Play => _play.Value;

    /// <summary>A plus sign.</summary>
    public static Texture2D Plus => _plus.Value;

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

    /// <summary>Rasterises a signed distance (pixels, negative inside; y up, origin at the centre).</summary>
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
        return new Texture2D(Size, Size, pixels) { name = "Playlist " + name };
    }
}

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
    static readonly Lazy<Texture2D> _stop = new(() => Make("Stop", p => IconShapes.RoundedSquare(p, 15f, 5f)));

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
        float tri = IconShapes.Triangle(p, a, b, tip);
        float bar = IconShapes.Box(p - new Vector2(15, 0), new Vector2(3.5f, 18));
        return MathF.Min(tri, bar);
    }

    static Texture2D Make(string name, Func<Vector2, float> distance) => IconShapes.Rasterise("Player " + name, Size, distance);
}

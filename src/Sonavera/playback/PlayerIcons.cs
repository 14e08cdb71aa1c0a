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
    static readonly Lazy<Texture2D> _pause = new(() => Make("Pause", p => MathF.Min(IconShapes.Box(p - new Vector2(-9, 0), new Vector2(5, 18)), IconShapes.Box(p - new Vector2(9, 0), new Vector2(5, 18)))));
    static readonly Lazy<Texture2D> _play = new(() => Make("Play", p => IconShapes.Triangle(p, new Vector2(-12, 19), new Vector2(-12, -19), new Vector2(20, 0))));
    static readonly Lazy<Texture2D> _timer = new(() => Make("Timer", Timer_));
    static readonly Lazy<Texture2D> _information = new(() => Make("Information", Information_));
    static readonly Lazy<Texture2D> _addToPlaylist = new(() => Make("Add To Playlist", AddToPlaylist_));

    /// <summary>A bar and a triangle pointing left.</summary>
    public static Texture2D Previous => _previous.Value;

    /// <summary>A triangle pointing right and a bar.</summary>
    public static Texture2D Next => _next.Value;

    /// <summary>A rounded square.</summary>
    public static Texture2D Stop => _stop.Value;

    /// <summary>Two upright bars.</summary>
    public static Texture2D Pause => _pause.Value;

    /// <summary>A triangle pointing right.</summary>
    public static Texture2D Play => _play.Value;

    /// <summary>A clock face with its two hands: the session timer.</summary>
    public static Texture2D Timer => _timer.Value;

    /// <summary>A ring with an "i" inside.</summary>
    public static Texture2D Information => _information.Value;

    /// <summary>Three list lines and a plus.</summary>
    public static Texture2D AddToPlaylist => _addToPlaylist.Value;

    static float Information_(Vector2 p)
    {
        float ring = MathF.Abs(p.Length() - 26f) - 3f;
        float dot = Vector2.Distance(p, new Vector2(0, 12)) - 4f;
        float stem = IconShapes.Box(p - new Vector2(0, -5), new Vector2(3.2f, 10));
        return MathF.Min(ring, MathF.Min(dot, stem));
    }

    static float Timer_(Vector2 p)
    {
        float ring = MathF.Abs(p.Length() - 24f) - 3f;
        float hands = MathF.Min(IconShapes.Segment(p, Vector2.Zero, new Vector2(0, 15)), IconShapes.Segment(p, Vector2.Zero, new Vector2(11, -6))) - 3f;
        return MathF.Min(ring, hands);
    }

    static float AddToPlaylist_(Vector2 p)
    {
        float lines = float.MaxValue;
        for (int i = 0; i < 3; i++)
            lines = MathF.Min(lines, IconShapes.Box(p - new Vector2(-8 - (i == 2 ? 5 : 0), 16 - i * 13), new Vector2(i == 2 ? 13 : 18, 3)));
        var q = p - new Vector2(16, -14);
        float plus = MathF.Min(IconShapes.Box(q, new Vector2(11, 3)), IconShapes.Box(q, new Vector2(3, 11)));
        return MathF.Min(lines, plus);
    }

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

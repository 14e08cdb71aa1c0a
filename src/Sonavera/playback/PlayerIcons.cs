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
    static readonly Lazy<Texture2D> _volume = new(() => Make("Volume", p => MathF.Min(Speaker(p), Waves(p))));
    static readonly Lazy<Texture2D> _muted = new(() => Make("Muted", p => MathF.Min(Speaker(p), Cross(p))));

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

    /// <summary>A speaker with two sound waves: the volume control.</summary>
    public static Texture2D Volume => _volume.Value;

    /// <summary>A speaker with a cross beside it: the sound is muted.</summary>
    public static Texture2D Muted => _muted.Value;

    /// <summary>The speaker: a small box and the cone opening to the right, on the left half.</summary>
    static float Speaker(Vector2 p)
    {
        float box = IconShapes.Box(p - new Vector2(-19, 0), new Vector2(6, 8));
        float cone = IconShapes.Triangle(p, new Vector2(-16, 0), new Vector2(-1, 19), new Vector2(-1, -19));
        float body = IconShapes.Box(p - new Vector2(-8, 0), new Vector2(7, 8));
        return MathF.Min(box, MathF.Min(cone, body));
    }

    /// <summary>Two arcs opening to the right of the speaker.</summary>
    static float Waves(Vector2 p)
    {
        var q = p - new Vector2(-2, 0);
        float angle = MathF.Atan2(q.Y, q.X);
        if (MathF.Abs(angle) > 0.9f) return float.MaxValue / 4;
        float r = q.Length();
        return MathF.Min(MathF.Abs(r - 12f), MathF.Abs(r - 23f)) - 2.6f;
    }

    static float Cross(Vector2 p)
    {
        var c = new Vector2(16, 0);
        return MathF.Min(IconShapes.Segment(p, c + new Vector2(-9, 9), c + new Vector2(9, -9)), IconShapes.Segment(p, c + new Vector2(-9, -9), c + new Vector2(9, 9))) - 3f;
    }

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

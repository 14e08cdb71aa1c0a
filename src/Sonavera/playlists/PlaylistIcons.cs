using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>The pictures of the playlist controls: white shapes with soft edges, tinted by the images that show them.</summary>
public static class PlaylistIcons
{
    const int Size = 48;

    static readonly Lazy<Texture2D> _play = new(() => Make("Play", p => IconShapes.Triangle(p, new(-9, 13), new(-9, -13), new(13, 0))));
    static readonly Lazy<Texture2D> _plus = new(() => Make("Plus", p => MathF.Min(IconShapes.Box(p, new(13, 2.5f)), IconShapes.Box(p, new(2.5f, 13)))));

    static readonly Lazy<Texture2D> _edit = new(() => Make("Edit", Pencil));
    static readonly Lazy<Texture2D> _up = new(() => Make("Up", p => Chevron(p)));
    static readonly Lazy<Texture2D> _down = new(() => Make("Down", p => Chevron(new Vector2(p.X, -p.Y))));

    /// <summary>A pencil, for the edit control of a user playlist.</summary>
    public static Texture2D Edit => _edit.Value;

    /// <summary>A chevron pointing up: move an entry earlier.</summary>
    public static Texture2D Up => _up.Value;

    /// <summary>A chevron pointing down: move an entry later.</summary>
    public static Texture2D Down => _down.Value;

    static float Chevron(Vector2 p)
        => MathF.Min(IconShapes.Segment(p, new(-12, -6), new(0, 6)), IconShapes.Segment(p, new(0, 6), new(12, -6))) - 3f;

    static float Pencil(Vector2 p)
    {
        // A stroke along the diagonal with a pointed tip at the lower left.
        var d = Vector2.Normalize(new Vector2(1, 1));
        float body = IconShapes.Segment(p, new(-6, -6), new(11, 11)) - 4.5f;
        float tip = IconShapes.Triangle(p, new Vector2(-6, -6) + new Vector2(-d.Y, d.X) * 4.5f, new Vector2(-6, -6) - new Vector2(-d.Y, d.X) * 4.5f, new(-14, -14));
        return MathF.Min(body, tip);
    }

    /// <summary>A triangle pointing right.</summary>
    public static Texture2D Play => _play.Value;

    /// <summary>A plus sign.</summary>
    public static Texture2D Plus => _plus.Value;

    static Texture2D Make(string name, Func<Vector2, float> distance) => IconShapes.Rasterise("Playlist " + name, Size, distance);
}

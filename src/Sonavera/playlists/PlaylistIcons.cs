using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>The pictures of the playlist controls: white shapes with soft edges, tinted by the images that show them.</summary>
public static class PlaylistIcons
{
    const int Size = 48;

    static readonly Lazy<Texture2D> _play = new(() => Make("Play", p => IconShapes.Triangle(p, new(-9, 13), new(-9, -13), new(13, 0))));
    static readonly Lazy<Texture2D> _plus = new(() => Make("Plus", p => MathF.Min(IconShapes.Box(p, new(13, 2.5f)), IconShapes.Box(p, new(2.5f, 13)))));

    /// <summary>A triangle pointing right.</summary>
    public static Texture2D Play => _play.Value;

    /// <summary>A plus sign.</summary>
    public static Texture2D Plus => _plus.Value;

    static Texture2D Make(string name, Func<Vector2, float> distance) => IconShapes.Rasterise("Playlist " + name, Size, distance);
}

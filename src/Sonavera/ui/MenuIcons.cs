using System.Collections.Concurrent;
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The pictures of the main menu's entries, drawn once as white line shapes with soft edges on a
/// clear square (tinted by the entry's colour), chosen by the entry's label.
/// </summary>
public static class MenuIcons
{
    public const int Size = 64;

    /// <summary>Width of the drawn lines, in pixels of the 64-pixel square.</summary>
    const float Line = 3.4f;

    static readonly Dictionary<string, Func<Vector2, float>> Shapes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Frequencies"] = Frequencies,
        ["Light Packets"] = LightPackets,
        ["Playlists"] = Playlists,
        ["Locations"] = Locations,
        ["Quantum Scanner"] = QuantumScanner,
        ["Messages"] = Messages,
        ["Moon"] = Moon,
        ["Schumann"] = Schumann,
        ["Information"] = Information,
        ["Settings"] = Settings,
        ["More"] = More,
    };

    // Pictures made from a fixed shape and never changed: shared by every runtime, safe across threads.
    static readonly ConcurrentDictionary<string, Texture2D> _made = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The labels that have a picture of their own.</summary>
    public static IEnumerable<string> Labels => Shapes.Keys;

    /// <summary>The picture for an entry's label, or null for a label without one.</summary>
    public static Texture2D? For(string label)
    {
        if (_made.TryGetValue(label, out var t)) return t;
        if (!Shapes.TryGetValue(label, out var shape)) return null;
        return _made.GetOrAdd(label, static (l, s) => IconShapes.Rasterise("Menu " + l, Size, s), shape);
    }

    // ---- shapes: signed distances in pixels, y up, origin at the centre, the square spans ±32 ----

    static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;
    static float Ring(Vector2 p, Vector2 c, float r, float width = Line) => MathF.Abs(Circle(p, c, r)) - width / 2;
    static float Stroke(Vector2 p, Vector2 a, Vector2 b, float width = Line) => IconShapes.Segment(p, a, b) - width / 2;
    static float Cut(float shape, float hole) => MathF.Max(shape, -hole);

    static float Polyline(Vector2 p, ReadOnlySpan<Vector2> pts, float width = Line)
    {
        float d = float.MaxValue;
        for (int i = 0; i + 1 < pts.Length; i++) d = MathF.Min(d, IconShapes.Segment(p, pts[i], pts[i + 1]));
        return d - width / 2;
    }

    /// <summary>A curve y = f(x) for x in [x0, x1], as a fine polyline.</summary>
    static float Curve(Vector2 p, float x0, float x1, Func<float, float> f, float width = Line)
    {
        const int n = 40;
        Span<Vector2> pts = stackalloc Vector2[n + 1];
        for (int i = 0; i <= n; i++) { float x = x0 + (x1 - x0) * i / n; pts[i] = new Vector2(x, f(x)); }
        return Polyline(p, pts, width);
    }

    /// <summary>A sine wave that swells in the middle: a tone.</summary>
    static float Frequencies(Vector2 p)
        => Curve(p, -25, 25, x => MathF.Sin(x * 0.33f) * 16f * MathF.Cos(x / 25f * MathF.PI / 2f), 4f);

    /// <summary>A four-pointed spark with a small one beside it.</summary>
    static float LightPackets(Vector2 p)
    {
        static float Spark(Vector2 q, float r, float waist)
        {
            // Four concave points: the distance to a star made of two thin diamonds.
            var a = Vector2.Abs(q);
            float d1 = IconShapes.Triangle(a, new Vector2(0, r), new Vector2(waist, waist), new Vector2(0, 0));
            float d2 = IconShapes.Triangle(a, new Vector2(r, 0), new Vector2(waist, waist), new Vector2(0, 0));
            float core = IconShapes.Box(a, new Vector2(waist * 0.7f));
            return MathF.Min(MathF.Min(d1, d2), core);
        }
        float big = Spark(p - new Vector2(-4, -3), 20f, 5f);
        float small = Spark(p - new Vector2(15, 15), 8f, 2.2f);
        return MathF.Min(big, small);
    }

    /// <summary>Three lines of a list with a play mark before the first.</summary>
    static float Playlists(Vector2 p)
    {
        float d = Stroke(p, new Vector2(-6, 12), new Vector2(22, 12), 3f);
        d = MathF.Min(d, Stroke(p, new Vector2(-6, 0), new Vector2(22, 0), 3f));
        d = MathF.Min(d, Stroke(p, new Vector2(-20, -12), new Vector2(22, -12), 3f));
        d = MathF.Min(d, IconShapes.Triangle(p, new Vector2(-21, 18), new Vector2(-21, -6), new Vector2(-10, 6)));
        return d;
    }

    /// <summary>A map pin with a hole, over a small ellipse of ground.</summary>
    static float Locations(Vector2 p)
    {
        var c = new Vector2(0, 8);
        float head = Circle(p, c, 14f);
        float tail = IconShapes.Triangle(p, new Vector2(-12.2f, 1f), new Vector2(12.2f, 1f), new Vector2(0, -22));
        float pin = Cut(MathF.Min(head, tail), Circle(p, c, 5.5f));
        var e = new Vector2(p.X / 2.4f, p.Y + 24);
        float ground = MathF.Abs(e.Length() - 5f) - 1.1f;
        return MathF.Min(pin, ground);
    }

    /// <summary>A radar: two rings, a sweep line and a found point.</summary>
    static float QuantumScanner(Vector2 p)
    {
        float d = Ring(p, Vector2.Zero, 22f);
        d = MathF.Min(d, Ring(p, Vector2.Zero, 12f, 2f));
        d = MathF.Min(d, Stroke(p, Vector2.Zero, new Vector2(15.5f, 15.5f)));
        d = MathF.Min(d, Circle(p, Vector2.Zero, 3f));
        d = MathF.Min(d, Circle(p, new Vector2(-9, 14), 3.2f));
        return d;
    }

    /// <summary>A speech bubble with three dots of text.</summary>
    static float Messages(Vector2 p)
    {
        float body = IconShapes.Box(p - new Vector2(0, 4), new Vector2(18, 12)) - 6f;
        float tail = IconShapes.Triangle(p, new Vector2(-12, -10), new Vector2(0, -10), new Vector2(-14, -23));
        float outline = MathF.Abs(MathF.Min(body, tail)) - Line / 2;
        float dots = MathF.Min(Circle(p, new Vector2(-10, 4), 2.6f), MathF.Min(Circle(p, new Vector2(0, 4), 2.6f), Circle(p, new Vector2(10, 4), 2.6f)));
        return MathF.Min(outline, dots);
    }

    /// <summary>A crescent and a small star.</summary>
    static float Moon(Vector2 p)
    {
        float crescent = Cut(Circle(p, new Vector2(-3, 0), 20f), Circle(p, new Vector2(7, 6), 17f));
        var s = p - new Vector2(15, -13);
        float star = MathF.Min(IconShapes.Box(s, new Vector2(0.9f, 4.5f)), IconShapes.Box(s, new Vector2(4.5f, 0.9f))) - 0.4f;
        return MathF.Min(crescent, star);
    }

    /// <summary>The Earth sending out waves on both sides.</summary>
    static float Schumann(Vector2 p)
    {
        float d = Circle(p, Vector2.Zero, 7.5f);
        // Arcs of 80 degrees round the horizontal, on the left and the right.
        var q = new Vector2(MathF.Abs(p.X), p.Y);
        float a = MathF.Abs(MathF.Atan2(q.Y, q.X));
        foreach (float r in stackalloc float[] { 15f, 24f })
        {
            float arc = a < 0.7f
                ? Ring(q, Vector2.Zero, r)
                : MathF.Min(Vector2.Distance(q, new Vector2(MathF.Cos(0.7f), MathF.Sin(0.7f)) * r), Vector2.Distance(q, new Vector2(MathF.Cos(0.7f), -MathF.Sin(0.7f)) * r)) - Line / 2;
            d = MathF.Min(d, arc);
        }
        return d;
    }

    /// <summary>An "i" in a ring.</summary>
    static float Information(Vector2 p)
    {
        float d = Ring(p, Vector2.Zero, 22f);
        d = MathF.Min(d, Circle(p, new Vector2(0, 10), 3.2f));
        d = MathF.Min(d, IconShapes.Box(p - new Vector2(0, -5), new Vector2(2.2f, 8.5f)) - 0.5f);
        return d;
    }

    /// <summary>A gear with eight teeth and a hole.</summary>
    static float Settings(Vector2 p)
    {
        float r = p.Length();
        float a = MathF.Atan2(p.Y, p.X);
        // Teeth: the outline swells to 21 at eight places, with soft flanks.
        float t = MathF.Cos(a * 8f);
        float outer = 15.5f + 5.5f * Math.Clamp(t * 1.8f + 0.2f, 0f, 1f);
        float gear = (r - outer) * 0.85f;
        return Cut(gear, Circle(p, Vector2.Zero, 6.5f));
    }

    /// <summary>Three dots.</summary>
    static float More(Vector2 p)
        => MathF.Min(Circle(p, new Vector2(-14, 0), 3.6f), MathF.Min(Circle(p, Vector2.Zero, 3.6f), Circle(p, new Vector2(14, 0), 3.6f)));
}

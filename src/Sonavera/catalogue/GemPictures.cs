using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The group header pictures: four cut stones in the group colours, each of its own cut so they
/// tell apart by shape as well as colour, lit from the upper left, on a soft halo of their colour
/// with a small spark of luminescence.
/// <code>
/// blue       a round brilliant seen from above: an octagonal table, star and kite facets
/// red        a heart, cut the same way
/// amethyst   a cluster of three crystal points, each with three faces and a pointed tip
/// green      an emerald cut: an octagon with stepped rings round a long table
/// </code>
/// Facets are flat polygons in a square of ±1 (y up); pixels are supersampled for smooth edges.
/// </summary>
public static class GemPictures
{
    public const int Size = 72;
    const int Samples = 4;

    /// <summary>A flat face of a stone: a convex polygon and its brightness (0 dark … 1 its colour … 1.6 near white).</summary>
    public readonly record struct Facet(Vector2[] Points, float Light);

    /// <summary>Where the light comes from, on the picture's plane.</summary>
    static readonly Vector2 LightFrom = Vector2.Normalize(new Vector2(-0.6f, 0.8f));

    public static Texture2D Blue() => Draw("Blue stone", UIPalette.GroupBlue, Brilliant(Circle), new Vector2(0.58f, 0.6f));
    // The heart's top dip falls between two points of the table (an odd point of the outline).
    public static Texture2D Red() => Draw("Red stone", UIPalette.GroupRed, Brilliant(t => Heart(t + 2 * MathF.PI / 16)), new Vector2(0.6f, 0.62f));
    public static Texture2D Amethyst() => Draw("Amethyst stone", UIPalette.GroupAmethyst, Cluster(), new Vector2(0.62f, 0.62f));
    public static Texture2D Green() => Draw("Green stone", UIPalette.GroupGreen, EmeraldCut(), new Vector2(0.6f, 0.52f));

    // ---- outlines ---------------------------------------------------------------------------------------

    static Vector2 Circle(float t) => new(MathF.Cos(t) * 0.8f, MathF.Sin(t) * 0.8f);

    /// <summary>A heart's outline, sampled evenly in its parameter (the top dip at ½π, the tip at -½π).</summary>
    static Vector2 Heart(float t)
    {
        // The classic heart curve, its parameter turned so that 0 lies at the right and the cusp on top.
        float u = MathF.PI / 2 - t;
        float x = 16 * MathF.Pow(MathF.Sin(u), 3);
        float y = 13 * MathF.Cos(u) - 5 * MathF.Cos(2 * u) - 2 * MathF.Cos(3 * u) - MathF.Cos(4 * u);
        return new Vector2(x, y + 2.5f) / 19.5f;
    }

    // ---- cuts -------------------------------------------------------------------------------------------

    /// <summary>
    /// A brilliant seen from above: 16 points of the outline, an octagonal table half its size, a star
    /// facet on each side of the table and two kite halves between neighbouring stars.
    /// </summary>
    static List<Facet> Brilliant(Func<float, Vector2> outline)
    {
        const int n = 16;
        var outer = new Vector2[n];
        for (int j = 0; j < n; j++) outer[j] = outline(j * 2 * MathF.PI / n);
        var centre = Vector2.Zero;
        foreach (var p in outer) centre += p;
        centre /= n;
        var table = new Vector2[n / 2];
        for (int i = 0; i < n / 2; i++) table[i] = centre + (outer[2 * i] - centre) * 0.5f;

        var facets = new List<Facet>();
        for (int i = 0; i < n / 2; i++)
        {
            var t0 = table[i];
            var t1 = table[(i + 1) % (n / 2)];
            var oMid = outer[2 * i + 1];
            var oPrev = outer[(2 * i - 1 + n) % n];
            var oHere = outer[2 * i];
            // Neighbouring facets alternate a little, as the facets of a cut stone catch the light unevenly.
            float flicker = i % 2 == 0 ? 0.1f : -0.06f;
            facets.Add(Crown([t0, oMid, t1], centre, 0.08f + flicker));
            facets.Add(Crown([t0, oPrev, oHere], centre, -0.14f - flicker));
            facets.Add(Crown([t0, oHere, oMid], centre, 0.12f + flicker));
        }
        facets.Add(new Facet(table, 1.12f));
        return facets;
    }

    /// <summary>An emerald cut: an octagon, two stepped rings of eight facets, and a long table.</summary>
    static List<Facet> EmeraldCut()
    {
        static Vector2[] Octagon(float w, float h, float corner) =>
        [
            new(w - corner, h), new(-w + corner, h), new(-w, h - corner), new(-w, -h + corner),
            new(-w + corner, -h), new(w - corner, -h), new(w, -h + corner), new(w, h - corner),
        ];
        var rings = new[] { Octagon(0.62f, 0.8f, 0.24f), Octagon(0.46f, 0.62f, 0.17f), Octagon(0.3f, 0.45f, 0.1f) };
        var facets = new List<Facet>();
        for (int r = 0; r + 1 < rings.Length; r++)
        {
            var a = rings[r];
            var b = rings[r + 1];
            for (int i = 0; i < 8; i++)
            {
                int k = (i + 1) % 8;
                // The outer step slopes more steeply than the inner one: its light swings further.
                facets.Add(Crown([a[i], a[k], b[k], b[i]], Vector2.Zero, r == 0 ? -0.05f : 0.12f, r == 0 ? 0.55f : 0.35f));
            }
        }
        facets.Add(new Facet(rings[^1], 1.05f));
        return facets;
    }

    /// <summary>Three crystal points rising from one foot: a tall one in the middle and a smaller one on each side.</summary>
    static List<Facet> Cluster()
    {
        var facets = new List<Facet>();
        // Drawn back to front: the side points first, the middle one over them.
        Crystal(facets, new Vector2(-0.38f, -0.78f), 0.2f, 0.95f, 0.42f);
        Crystal(facets, new Vector2(0.4f, -0.78f), 0.19f, 0.85f, -0.38f);
        Crystal(facets, new Vector2(0.0f, -0.84f), 0.27f, 1.55f, 0.0f);
        return facets;
    }

    /// <summary>
    /// A six-sided crystal point seen from the side: three faces of its column (lit, middle, shaded)
    /// and the three faces of its tip. <paramref name="lean"/> tips it (radians, positive to the left).
    /// </summary>
    static void Crystal(List<Facet> facets, Vector2 foot, float halfWidth, float height, float lean)
    {
        var up = new Vector2(-MathF.Sin(lean), MathF.Cos(lean));
        var side = new Vector2(up.Y, -up.X);
        Vector2 At(float across, float along) => foot + side * (across * halfWidth) + up * along;
        float column = height * 0.68f;
        float shoulder = column + height * 0.08f;
        var bl = At(-1, 0); var bml = At(-0.45f, 0); var bmr = At(0.45f, 0); var br = At(1, 0);
        var tl = At(-1, column); var tml = At(-0.45f, shoulder); var tmr = At(0.45f, shoulder); var tr = At(1, column);
        var tip = At(0, height);
        // The lit face is the one turned towards the light; which side that is follows the lean.
        float leftLight = 1.05f + 0.25f * Vector2.Dot(-side, LightFrom);
        float rightLight = 0.55f + 0.25f * Vector2.Dot(side, LightFrom);
        facets.Add(new Facet([bl, bml, tml, tl], leftLight));
        facets.Add(new Facet([bmr, br, tr, tmr], rightLight));
        facets.Add(new Facet([bml, bmr, tmr, tml], 0.85f));
        facets.Add(new Facet([tl, tml, tip], leftLight + 0.3f));
        facets.Add(new Facet([tml, tmr, tip], 1.15f));
        facets.Add(new Facet([tmr, tr, tip], rightLight + 0.2f));
    }

    /// <summary>A sloping face round a centre: brighter the more it faces the light, with a little of its own.</summary>
    static Facet Crown(Vector2[] points, Vector2 centre, float own, float swing = 0.45f)
    {
        var mid = Vector2.Zero;
        foreach (var p in points) mid += p;
        mid /= points.Length;
        var outward = mid - centre;
        float facing = outward.LengthSquared() < 1e-6f ? 0 : Vector2.Dot(Vector2.Normalize(outward), LightFrom);
        return new Facet(points, 0.8f + swing * facing + own);
    }

    // ---- drawing ----------------------------------------------------------------------------------------

    /// <summary>Whether <paramref name="p"/> is inside a simple polygon of either winding (the even-odd rule).</summary>
    static bool Inside(Vector2 p, Vector2[] poly)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    static float EdgeDistance(Vector2 p, Vector2[] poly)
    {
        float d = float.MaxValue;
        for (int i = 0; i < poly.Length; i++) d = MathF.Min(d, IconShapes.Segment(p, poly[i], poly[(i + 1) % poly.Length]));
        return d;
    }

    static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    /// <summary>The colour of a face of brightness <paramref name="light"/>: from deep shade through the colour to luminescence.</summary>
    static Vector3 Shade(Vector3 colour, float light)
    {
        var deep = colour * 0.28f;
        if (light <= 1) return Vector3.Lerp(deep, colour, Math.Clamp(light, 0, 1));
        return Vector3.Lerp(colour, Rgb(UIPalette.Luminescence), Math.Clamp((light - 1) / 0.75f, 0, 1));
    }

    /// <summary>Paints the facets (later ones over earlier ones) over a halo of the colour, with a spark at <paramref name="spark"/>.</summary>
    public static Texture2D Draw(string name, Color colour, IReadOnlyList<Facet> facets, Vector2 spark)
    {
        var c = Rgb(colour);
        var lum = Rgb(UIPalette.Luminescence);
        var px = new byte[Size * Size * 4];
        for (int row = 0; row < Size; row++)
            for (int col = 0; col < Size; col++)
            {
                var sum = Vector3.Zero;
                float alpha = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2(
                            (col + (sx + 0.5f) / Samples) / Size * 2 - 1,
                            1 - (row + (sy + 0.5f) / Samples) / Size * 2);
                        var (rgb, a) = Sample(p, facets, c, lum, spark);
                        sum += rgb * a;
                        alpha += a;
                    }
                int o = (row * Size + col) * 4;
                var mean = alpha > 0 ? sum / alpha : Vector3.Zero;
                px[o] = (byte)(255 * Math.Clamp(mean.X, 0, 1));
                px[o + 1] = (byte)(255 * Math.Clamp(mean.Y, 0, 1));
                px[o + 2] = (byte)(255 * Math.Clamp(mean.Z, 0, 1));
                px[o + 3] = (byte)(255 * Math.Clamp(alpha / (Samples * Samples), 0, 1));
            }
        return new Texture2D(Size, Size, px) { name = name };
    }

    static (Vector3 rgb, float alpha) Sample(Vector2 p, IReadOnlyList<Facet> facets, Vector3 colour, Vector3 lum, Vector2 spark)
    {
        // The spark: a thin four-pointed star of luminescence over everything.
        var s = p - spark;
        float arms = MathF.Min(MathF.Abs(s.X) * 9 + MathF.Abs(s.Y), MathF.Abs(s.Y) * 9 + MathF.Abs(s.X));
        float sparkA = Math.Clamp(1 - arms / 0.3f, 0, 1);
        sparkA = MathF.Max(sparkA, Math.Clamp(1 - s.Length() / 0.07f, 0, 1));

        for (int i = facets.Count - 1; i >= 0; i--)
        {
            var f = facets[i];
            if (!Inside(p, f.Points)) continue;
            var face = Shade(colour, f.Light);
            // A gentle sheen across each face, brighter towards the light, and bright edges where faces meet.
            face *= 0.84f + 0.32f * Math.Clamp(0.5f + 0.5f * Vector2.Dot(p, LightFrom), 0, 1);
            float edge = Math.Clamp(1 - EdgeDistance(p, f.Points) / 0.035f, 0, 1);
            face = Vector3.Lerp(face, Vector3.Lerp(colour, lum, 0.55f), edge * 0.55f);
            return (Vector3.Lerp(face, lum, sparkA), 1f);
        }
        // Round the stone: a soft halo of its colour, fading out before the square's edge.
        float r = p.Length();
        float halo = MathF.Pow(Math.Clamp(1 - r / 0.98f, 0, 1), 1.6f) * 0.55f;
        float a = MathF.Max(halo, sparkA);
        var rgb = Vector3.Lerp(colour, lum, a > 0 ? sparkA / a : 0);
        return (rgb, a);
    }
}

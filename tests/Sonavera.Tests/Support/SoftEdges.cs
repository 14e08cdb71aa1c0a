using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Tests.Support;

/// <summary>Checks of flat meshes of added light whose edges are smoothed where they are drawn.</summary>
public static class SoftEdges
{
    static float Light(Color c) => MathF.Max(c.r, MathF.Max(c.g, c.b)) * c.a;

    /// <summary>How far <paramref name="p"/> lies from the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    static float ToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>
    /// Every point on the outline of <paramref name="part"/>'s mesh (edges of one triangle only,
    /// points that lie on each other in the window counted as one, each facing on its own) adds no
    /// light, and the nearest point that does lies about a pixel from it in the window seen by
    /// <paramref name="cam"/>: a pixel across an edge, the diagonal of one at a corner. With
    /// <paramref name="mitred"/>, for an outline with corners sharper than a right angle: the
    /// pixel-wide strips along the two edges of a corner θ cross 1 / sin(θ/2) pixels in, so near
    /// the sharpest corner the nearest lit point may lie as far (with a quarter to spare); and as
    /// such a grid may lie slanted, the nearest lit point is looked for on the edges between lit
    /// points too.
    /// </summary>
    public static void AssertFadeOverAboutAPixel(MeshFilter part, Camera cam, bool mitred = false)
    {
        var mesh = part.sharedMesh!;
        var tris = mesh.IndexData.ToArray();
        var colors = mesh.ColorData.ToArray();
        var model = part.transform.localToWorldMatrix;
        var screen = mesh.VertexData.ToArray().Select(v => { var p = cam.WorldToScreenPoint(Vector3.Transform(v, model)); return new Vector2(p.X, p.Y); }).ToArray();
        // Each point as the first one lying on it (a full ring's two ends lie on each other).
        var same = new int[screen.Length];
        for (int i = 0; i < screen.Length; i++)
        {
            same[i] = i;
            for (int j = 0; j < i; j++)
                if (Vector2.DistanceSquared(screen[i], screen[j]) < 1e-6f) { same[i] = same[j]; break; }
        }
        var uses = new Dictionary<(int, int, bool), int>();
        var edgeOf = new Dictionary<(int, int, bool), (int, int)>();
        for (int t = 0; t < tris.Length; t += 3)
        {
            var (p0, p1, p2) = (screen[tris[t]], screen[tris[t + 1]], screen[tris[t + 2]]);
            bool facing = (p1.X - p0.X) * (p2.Y - p0.Y) - (p1.Y - p0.Y) * (p2.X - p0.X) > 0f;
            for (int e = 0; e < 3; e++)
            {
                int a = tris[t + e], b = tris[t + (e + 1) % 3];
                var key = (Math.Min(same[a], same[b]), Math.Max(same[a], same[b]), facing);
                uses[key] = uses.GetValueOrDefault(key) + 1;
                edgeOf[key] = (a, b);
            }
        }
        var outlineEdges = uses.Where(u => u.Value == 1).Select(u => edgeOf[u.Key]).ToArray();
        var outline = outlineEdges.SelectMany(e => new[] { e.Item1, e.Item2 }).Distinct().ToArray();
        Assert.Equal(mesh.vertexCount, colors.Length);
        var lit = Enumerable.Range(0, colors.Length).Where(i => Light(colors[i]) > 0f).ToArray();
        Assert.NotEmpty(lit);
        Assert.NotEmpty(outline);
        var litEdges = edgeOf.Values.Where(e => Light(colors[e.Item1]) > 0f && Light(colors[e.Item2]) > 0f).ToArray();
        float most = 1.5f;
        if (mitred)
        {
            // The sharpest corner of the outline: between two outline edges that meet at a point.
            float sharpest = MathF.PI;
            foreach (int v in outline)
            {
                var along = outlineEdges.Where(e => same[e.Item1] == same[v] || same[e.Item2] == same[v])
                    .Select(e => Vector2.Normalize(screen[same[e.Item1] == same[v] ? e.Item2 : e.Item1] - screen[v])).ToArray();
                for (int i = 0; i < along.Length; i++)
                    for (int j = i + 1; j < along.Length; j++)
                        sharpest = MathF.Min(sharpest, MathF.Acos(Math.Clamp(Vector2.Dot(along[i], along[j]), -1f, 1f)));
            }
            most = MathF.Max(most, 1.25f / MathF.Sin(sharpest / 2f));
        }
        foreach (int v in outline)
        {
            Assert.Equal(0f, Light(colors[v]));
            float nearest = lit.Min(i => Vector2.Distance(screen[i], screen[v]));
            // A grid placed out of square lies slanted: the nearest lit point may be on an edge between lit points.
            if (mitred) nearest = MathF.Min(nearest, litEdges.Min(e => ToSegment(screen[v], screen[e.Item1], screen[e.Item2])));
            Assert.InRange(nearest, 0.9f, most);
        }
    }
}

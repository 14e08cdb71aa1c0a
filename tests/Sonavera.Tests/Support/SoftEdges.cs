using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Tests.Support;

/// <summary>Checks of flat meshes of added light whose edges are smoothed where they are drawn.</summary>
public static class SoftEdges
{
    static float Light(Color c) => MathF.Max(c.r, MathF.Max(c.g, c.b)) * c.a;

    /// <summary>
    /// Every point on the outline of <paramref name="part"/>'s mesh (edges of one triangle only)
    /// adds no light, and the nearest point that does lies about a pixel from it in the window seen
    /// by <paramref name="cam"/>: a pixel across an edge, the diagonal of one at a corner.
    /// </summary>
    public static void AssertFadeOverAboutAPixel(MeshFilter part, Camera cam)
    {
        var mesh = part.sharedMesh!;
        var tris = mesh.IndexData.ToArray();
        var colors = mesh.ColorData.ToArray();
        var model = part.transform.localToWorldMatrix;
        var screen = mesh.VertexData.ToArray().Select(v => { var p = cam.WorldToScreenPoint(Vector3.Transform(v, model)); return new Vector2(p.X, p.Y); }).ToArray();
        var uses = new Dictionary<(int, int), int>();
        for (int t = 0; t < tris.Length; t += 3)
            for (int e = 0; e < 3; e++)
            {
                int a = tris[t + e], b = tris[t + (e + 1) % 3];
                var key = (Math.Min(a, b), Math.Max(a, b));
                uses[key] = uses.GetValueOrDefault(key) + 1;
            }
        var outline = uses.Where(u => u.Value == 1).SelectMany(u => new[] { u.Key.Item1, u.Key.Item2 }).Distinct().ToArray();
        Assert.Equal(mesh.vertexCount, colors.Length);
        var lit = Enumerable.Range(0, colors.Length).Where(i => Light(colors[i]) > 0f).ToArray();
        Assert.NotEmpty(lit);
        Assert.NotEmpty(outline);
        foreach (int v in outline)
        {
            Assert.Equal(0f, Light(colors[v]));
            float nearest = lit.Min(i => Vector2.Distance(screen[i], screen[v]));
            Assert.InRange(nearest, 0.9f, 1.5f);
        }
    }
}

using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// A latitude/longitude sphere made by hand, so that the texture's columns run with longitude and
/// its rows with latitude (an equirectangular map lies on it the right way round). The point of
/// latitude φ and longitude λ lies at r·(cos φ sin λ, sin φ, −cos φ cos λ): north up, longitude 0
/// towards −z, 90° east towards +x, so a camera over (φ, λ) sees east on its right.
/// </summary>
public static class GlobeMesh
{
    /// <summary>The globe's surface point at latitude and longitude in degrees.</summary>
    public static Vector3 Point(float radius, float latitude, float longitude)
    {
        float phi = latitude * MathF.PI / 180f, lam = longitude * MathF.PI / 180f;
        return new Vector3(MathF.Cos(phi) * MathF.Sin(lam), MathF.Sin(phi), -MathF.Cos(phi) * MathF.Cos(lam)) * radius;
    }

    /// <summary>
    /// A sphere of <paramref name="radius"/> with <paramref name="rings"/> bands of latitude and
    /// <paramref name="segments"/> of longitude. Texture u runs 0..1 from longitude −180 to 180,
    /// v 0..1 from the south pole to the north pole. Triangles face outwards.
    /// </summary>
    public static Mesh Build(float radius, int rings = 64, int segments = 128, string name = "Globe")
    {
        rings = Math.Max(2, rings);
        segments = Math.Max(3, segments);
        var verts = new Vector3[(rings + 1) * (segments + 1)];
        var normals = new Vector3[verts.Length];
        var uv = new Vector2[verts.Length];
        for (int i = 0; i <= rings; i++)
        {
            float lat = -90f + 180f * i / rings;
            for (int j = 0; j <= segments; j++)
            {
                float lon = -180f + 360f * j / segments;
                int k = i * (segments + 1) + j;
                var n = Point(1f, lat, lon);
                normals[k] = n;
                verts[k] = n * radius;
                uv[k] = new Vector2((float)j / segments, (float)i / rings);
            }
        }
        var tris = new List<int>(rings * segments * 6);
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < segments; j++)
            {
                int a = i * (segments + 1) + j, b = a + 1, c = a + segments + 1, d = c + 1;
                AddFacingOut(tris, verts, a, c, d);
                AddFacingOut(tris, verts, a, d, b);
            }
        var mesh = new Mesh(name) { vertices = verts };
        mesh.normals = normals;
        mesh.uv = uv;
        mesh.triangles = tris.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Adds the triangle so that its front (clockwise as seen) faces away from the centre; drops slivers at the poles.</summary>
    static void AddFacingOut(List<int> tris, Vector3[] v, int a, int b, int c)
    {
        var n = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        if (n.LengthSquared() < 1e-12f) return;
        var centre = (v[a] + v[b] + v[c]) / 3f;
        if (Vector3.Dot(n, centre) >= 0) { tris.Add(a); tris.Add(b); tris.Add(c); }
        else { tris.Add(a); tris.Add(c); tris.Add(b); }
    }
}

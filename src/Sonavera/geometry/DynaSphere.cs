using System.Globalization;
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// A sky sphere: a UV sphere of <see cref="_radius"/> seen from inside (normals inwards), its
/// vertices coloured from top to bottom by <see cref="_skyGradient"/> (0 at the top pole). It is
/// built on the object's own mesh holder, on its first frame and again on
/// <see cref="GenerateSkySphere"/>; an object without a renderer gets one that draws the vertex
/// colours unlit.
/// </summary>
public class DynaSphere : Behaviour
{
    public float _radius = 400f;
    public ColorRamp _skyGradient = new(UIPalette.SpaceCentre, UIPalette.SpaceEdge);
    public int nbLong = 24;
    public int nbLat = 16;

    protected override void Start() => GenerateSkySphere();

    public void GenerateSkySphere()
    {
        var filter = GetComponent<MeshFilter>() ?? sceneObject.AddComponent<MeshFilter>();
        if (GetComponent<MeshRenderer>() is null)
        {
            // Seen from inside and coloured by its vertices alone.
            var r = sceneObject.AddComponent<MeshRenderer>();
            r.sharedMaterial = new Material(ShaderKind.UnlitVertexColor) { name = "Sky Sphere", doubleSided = true };
            r.receiveLighting = false;
        }
        filter.sharedMesh = null;
        var mesh = Build(_radius, nbLong, nbLat, _skyGradient);
        filter.sharedMesh = mesh;
    }

    /// <summary>The sphere mesh for radius <paramref name="r"/>, L meridians and P parallels.</summary>
    public static Mesh Build(float r, int L, int P, ColorRamp? gradient)
    {
        L = Math.Max(3, L);
        P = Math.Max(1, P);
        var mesh = new Mesh("SphereRadius_" + r.ToString(CultureInfo.InvariantCulture));
        int V = P * (L + 1) + 2;
        var v = new Vector3[V];
        var uv = new Vector2[V];
        var colors = new Color[V];
        v[0] = new Vector3(0, r, 0);
        uv[0] = new Vector2(0, 1);
        colors[0] = gradient?.Evaluate(0f) ?? Color.white;
        for (int i = 0; i < P; i++)
        {
            float theta = MathF.PI * (i + 1) / (P + 1);
            float sin = MathF.Sin(theta), cos = MathF.Cos(theta);
            float along = (float)(i + 1) / (P + 1);
            var c = gradient?.Evaluate(along) ?? Color.white;
            for (int j = 0; j <= L; j++)
            {
                float phi = j == L ? 0f : MathF.Tau * j / L;
                int k = 1 + i * (L + 1) + j;
                v[k] = new Vector3(r * sin * MathF.Cos(phi), r * cos, r * sin * MathF.Sin(phi));
                uv[k] = new Vector2((float)j / L, 1f - along);
                colors[k] = c;
            }
        }
        v[V - 1] = new Vector3(0, -r, 0);
        uv[V - 1] = new Vector2(0, 0);
        colors[V - 1] = gradient?.Evaluate(1f) ?? Color.white;

        var normals = new Vector3[V];
        for (int k = 0; k < V; k++) normals[k] = v[k].LengthSquared() > 0 ? -Vector3.Normalize(v[k]) : Vector3.Zero;

        var tris = new int[L * 6 * P];
        int t = 0;
        for (int j = 0; j < L; j++) { tris[t++] = j + 1; tris[t++] = j + 2; tris[t++] = 0; }
        for (int band = 0; band < P - 1; band++)
            for (int j = 0; j < L; j++)
            {
                int cur = j + band * (L + 1) + 1, next = cur + L + 1;
                tris[t++] = cur; tris[t++] = next + 1; tris[t++] = cur + 1;
                tris[t++] = cur; tris[t++] = next; tris[t++] = next + 1;
            }
        for (int j = 0; j < L; j++) { tris[t++] = V - 1; tris[t++] = V - 2 - j; tris[t++] = V - 3 - j; }

        mesh.vertices = v;
        mesh.normals = normals;
        mesh.uv = uv;
        mesh.triangles = tris;
        mesh.colors = colors;
        mesh.RecalculateBounds();
        mesh.RecalculateTangents();
        return mesh;
    }
}

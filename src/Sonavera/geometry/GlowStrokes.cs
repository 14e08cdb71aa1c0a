using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Soft glowing strokes and dots written into one mesh: each stroke is a band that faces the eye,
/// bright along its middle and fading to nothing at both edges; each dot is a small disc, bright
/// at its centre. Drawn with an additive material, overlapping strokes add up like light.
/// Positions and the eye are in the mesh's own space. Rebuilt whenever the figure or the eye moves.
/// </summary>
internal sealed class GlowStrokes
{
    readonly List<Vector3> _vertices = new();
    readonly List<Color> _colors = new();
    readonly List<int> _triangles = new();
    readonly List<Vector3> _sides = new();
    static readonly Color Transparent = new(0, 0, 0, 0);

    public int VertexCount => _vertices.Count;

    public void Clear()
    {
        _vertices.Clear();
        _colors.Clear();
        _triangles.Clear();
    }

    /// <summary>A straight stroke from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public void AddSegment(Vector3 a, Vector3 b, float width, Color ca, Color cb, Vector3 eye)
    {
        Span<Vector3> pts = stackalloc Vector3[2] { a, b };
        Span<Color> cols = stackalloc Color[2] { ca, cb };
        AddPolyline(pts, cols, closed: false, width, eye);
    }

    /// <summary>A polyline of one colour.</summary>
    public void AddPolyline(ReadOnlySpan<Vector3> points, Color color, bool closed, float width, Vector3 eye)
    {
        Span<Color> cols = points.Length <= 512 ? stackalloc Color[points.Length] : new Color[points.Length];
        cols.Fill(color);
        AddPolyline(points, cols, closed, width, eye);
    }

    /// <summary>
    /// A continuous stroke through <paramref name="points"/> with a colour per point; with
    /// <paramref name="closed"/> the last point joins the first. Joints are shared, so a curve made of
    /// many short pieces is evenly bright.
    /// </summary>
    public void AddPolyline(ReadOnlySpan<Vector3> points, ReadOnlySpan<Color> colors, bool closed, float width, Vector3 eye)
    {
        int n = points.Length;
        if (n < 2) return;
        float half = width * 0.5f;
        int first = _vertices.Count;
        for (int i = 0; i < n; i++)
        {
            var p = points[i];
            Vector3 prev = i > 0 ? points[i - 1] : closed ? points[n - 1] : p;
            Vector3 next = i < n - 1 ? points[i + 1] : closed ? points[0] : p;
            var tangent = next - prev;
            var side = Vector3.Cross(tangent, eye - p);
            float len = side.Length();
            side = len > 1e-6f ? side / len * half : Perpendicular(tangent) * half;
            var c = colors[i];
            _vertices.Add(p - side);
            _vertices.Add(p);
            _vertices.Add(p + side);
            _colors.Add(Transparent);
            _colors.Add(c);
            _colors.Add(Transparent);
        }
        int segments = closed ? n : n - 1;
        for (int i = 0; i < segments; i++)
        {
            int a = first + i * 3;
            int b = first + ((i + 1) % n) * 3;
            // Two quads: left edge to middle, middle to right edge.
            Quad(a, a + 1, b + 1, b);
            Quad(a + 1, a + 2, b + 2, b + 1);
        }
    }

    /// <summary>A round dot of <paramref name="radius"/> facing the eye.</summary>
    public void AddDot(Vector3 centre, float radius, Color color, Vector3 eye, int corners = 10)
    {
        var view = eye - centre;
        if (view.LengthSquared() < 1e-12f) view = Vector3.UnitZ;
        var u = Vector3.Normalize(Perpendicular(view));
        var v = Vector3.Normalize(Vector3.Cross(view, u));
        int c0 = _vertices.Count;
        _vertices.Add(centre);
        _colors.Add(color);
        for (int i = 0; i < corners; i++)
        {
            float a = MathF.Tau * i / corners;
            _vertices.Add(centre + (u * MathF.Cos(a) + v * MathF.Sin(a)) * radius);
            _colors.Add(Transparent);
        }
        for (int i = 0; i < corners; i++)
        {
            _triangles.Add(c0);
            _triangles.Add(c0 + 1 + i);
            _triangles.Add(c0 + 1 + (i + 1) % corners);
        }
    }

    void Quad(int a, int b, int c, int d)
    {
        _triangles.Add(a); _triangles.Add(b); _triangles.Add(c);
        _triangles.Add(a); _triangles.Add(c); _triangles.Add(d);
    }

    static Vector3 Perpendicular(Vector3 v)
    {
        var p = MathF.Abs(v.Y) < 0.9f * v.Length() ? Vector3.Cross(v, Vector3.UnitY) : Vector3.Cross(v, Vector3.UnitX);
        float len = p.Length();
        return len > 1e-9f ? p / len : Vector3.UnitX;
    }

    /// <summary>
    /// Replaces the mesh's geometry with the strokes written since the last <see cref="Clear"/>.
    /// At a steady size the mesh's own arrays are refilled in place.
    /// </summary>
    public void Apply(Mesh mesh)
    {
        if (mesh.vertexCount != _vertices.Count) mesh.Clear();
        mesh.SetVertices(_vertices);
        mesh.SetColors(_colors);
        mesh.SetTriangles(_triangles, 0);
    }
}

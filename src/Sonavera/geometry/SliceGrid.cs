using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The mesh of one ring of a <see cref="SliceRings"/> figure: its slices one after another, each a
/// grid of four rows (inside out: the inner edge's outer and inner line, the outer edge's inner and
/// outer line) by the arc's points plus two (each straight end's outer and inner line). Every edge
/// of a slice is a strip as wide as a pixel, centred on where the edge lies: its inner line carries
/// the slice's light and its outer line none, so the edge fades out over that pixel instead of
/// stepping from one pixel to the next, as drawn lines do.
/// </summary>
internal sealed class SliceGrid
{
    public const int Rows = 4;
    readonly SliceRing _ring;
    readonly int _arc;
    readonly float _inner, _outer, _section, _span;

    public int Columns => _arc + 2;
    public int PerSlice => Rows * Columns;
    /// <summary>Per place in a slice: the share of the slice's colour (the inner edge at 0.55 of the outer one).</summary>
    public float[] Shade { get; }
    /// <summary>Per place in a slice: whether it carries light (false on the soft edge's outer lines).</summary>
    public bool[] Lit { get; }

    public SliceGrid(SliceRing ring)
    {
        _ring = ring;
        int n = Math.Max(1, ring._slices);
        _arc = Math.Max(2, 96 / n + 1);
        _inner = MathF.Max(0f, MathF.Min(ring._innerRadius, ring._outerRadius));
        _outer = MathF.Max(ring._innerRadius, ring._outerRadius);
        _section = RadialSliceSO.TwoPi / n;
        _span = _section - _section * Math.Clamp(ring._gap, 0f, 0.95f);
        Shade = new float[PerSlice];
        Lit = new bool[PerSlice];
    }

    /// <summary>Before a camera is known: a pixel as at the figure's own view (its rings about 250 pixels across per 35 units).</summary>
    public static float DefaultPixel(SliceRing ring) => 0.14f / 35f * MathF.Max(1f, MathF.Max(ring._innerRadius, ring._outerRadius));

    /// <summary>
    /// Half the edge's width actually used for <paramref name="halfEdge"/>: at most a quarter of the
    /// band's thickness and of an arc step on the inner edge, so the strips never cross the slice.
    /// </summary>
    public float HalfEdgeFor(float halfEdge)
    {
        float step = _span / (_arc - 1);
        float limit = 0.25f * MathF.Min(_outer - _inner, MathF.Max(_inner, 0.5f * (_outer - _inner)) * step);
        return Math.Clamp(float.IsFinite(halfEdge) ? halfEdge : 0f, 0f, limit);
    }

    /// <summary>Writes the ring's slices into <paramref name="mesh"/> with a soft edge <paramref name="halfEdge"/> each side of every edge.</summary>
    public void Build(Mesh mesh, float halfEdge, List<Vector3> verts)
    {
        float h = HalfEdgeFor(halfEdge);
        int n = _ring._slices, cols = Columns;
        float z = _ring._z;
        float thick = _outer - _inner;
        Span<float> radii = stackalloc float[Rows] { MathF.Max(0f, _inner - h), _inner + h, _outer - h, _outer + h };
        for (int row = 0; row < Rows; row++)
        {
            float t = thick > 0f ? Math.Clamp((radii[row] - _inner) / thick, 0f, 1f) : 1f;
            for (int col = 0; col < cols; col++)
            {
                int v = row * cols + col;
                Shade[v] = 0.55f + 0.45f * t;
                Lit[v] = row is 1 or 2 && col > 0 && col < cols - 1;
            }
        }

        verts.Clear();
        float step = _span / (_arc - 1);
        for (int s = 0; s < n; s++)
        {
            // Slice s is centred half a section past s sections (as the slices of a RadialSliceSO).
            float a0 = _section * (s + 0.5f) - _span / 2f, a1 = a0 + _span;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            // Into the slice across each straight end.
            var in0 = new Vector2(-d0.Y, d0.X);
            var in1 = new Vector2(d1.Y, -d1.X);
            for (int row = 0; row < Rows; row++)
            {
                float r = radii[row];
                Add(verts, d0 * r - in0 * h, z);
                Add(verts, d0 * r + in0 * h, z);
                for (int j = 1; j < _arc - 1; j++)
                {
                    float a = a0 + step * j;
                    Add(verts, new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, z);
                }
                Add(verts, d1 * r + in1 * h, z);
                Add(verts, d1 * r - in1 * h, z);
            }
        }

        if (mesh.vertexCount != verts.Count)
        {
            var tris = new List<int>(n * (Rows - 1) * (cols - 1) * 6);
            for (int s = 0; s < n; s++)
            {
                int first = s * PerSlice;
                for (int row = 0; row < Rows - 1; row++)
                    for (int col = 0; col < cols - 1; col++)
                    {
                        int a = first + row * cols + col, b = a + cols, c = b + 1, d = a + 1;
                        tris.Add(a); tris.Add(b); tris.Add(c);
                        tris.Add(c); tris.Add(d); tris.Add(a);
                    }
            }
            mesh.Clear();
            mesh.SetVertices(verts);
            mesh.SetTriangles(tris, 0);
        }
        else mesh.SetVertices(verts);

        static void Add(List<Vector3> into, Vector2 p, float z) => into.Add(new Vector3(p.X, p.Y, z));
    }
}

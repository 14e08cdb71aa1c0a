using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The mesh of a ring of arc-shaped slices (a <see cref="SliceRings"/> ring, or the slices of a
/// <see cref="RadialSliceSO"/>): its slices one after another, each a grid of four rows (inside
/// out: the inner edge's outer and inner line, the outer edge's inner and outer line) by the arc's
/// points plus two (each straight end's outer and inner line). Every edge of a slice is a strip as
/// wide as a pixel, centred on where the edge lies: its inner line carries the slice's light and
/// its outer line none, so the edge fades out over that pixel instead of stepping from one pixel
/// to the next, as drawn lines do. Inside the strips the slice is where it was without them. A
/// slice that spans the whole turn meets itself where it starts: its two ends' strips lie on each
/// other fading opposite ways, which in added light adds up to the slice's own light, so a full
/// ring shows no seam.
/// </summary>
internal sealed class SliceGrid
{
    public const int Rows = 4;

    /// <summary>Which way the slices' triangles face.</summary>
    public enum Faces
    {
        /// <summary>Wound clockwise as seen from +z.</summary>
        Back,
        /// <summary>Wound clockwise as seen from −z (the camera side of a figure facing it).</summary>
        Front,
        /// <summary>Both: each slice's grid twice, the second copy facing the other way.</summary>
        Both,
    }

    readonly int _slices, _arc;
    readonly float _inner, _outer, _section, _spanIn, _spanOut, _turn, _baseRads, _z, _innerShade;
    readonly Faces _faces;

    public int Columns => _arc + 2;
    /// <summary>The vertices of one face of a slice.</summary>
    public int PerFace => Rows * Columns;
    public int PerSlice => _faces == Faces.Both ? 2 * PerFace : PerFace;
    public int Slices => _slices;
    /// <summary>Per place in a slice: the share of the slice's colour (the inner edge at the inner shade, the outer one at 1).</summary>
    public float[] Shade { get; }
    /// <summary>Per place in a slice: whether it carries light (false on the soft edge's outer lines).</summary>
    public bool[] Lit { get; }

    /// <param name="slices">slices in the ring</param>
    /// <param name="arcPoints">points along each arc edge (at least 2)</param>
    /// <param name="section">the angle from one slice's centre to the next</param>
    /// <param name="spanIn">the angle a slice spans on its inner edge</param>
    /// <param name="spanOut">the angle it spans on its outer edge (straight ends join the two)</param>
    /// <param name="turn">slice k is centred at (k + turn) sections plus <paramref name="baseRads"/></param>
    /// <param name="innerShade">the share of the slice's colour at the inner edge</param>
    public SliceGrid(int slices, int arcPoints, float innerRadius, float outerRadius, float section, float spanIn, float spanOut,
        float turn, float baseRads, float z, float innerShade, Faces faces)
    {
        _slices = Math.Max(0, slices);
        _arc = Math.Max(2, arcPoints);
        _inner = MathF.Max(0f, MathF.Min(innerRadius, outerRadius));
        _outer = MathF.Max(innerRadius, outerRadius);
        _section = section;
        _spanIn = spanIn;
        _spanOut = spanOut;
        _turn = turn;
        _baseRads = baseRads;
        _z = z;
        _innerShade = innerShade;
        _faces = faces;
        Shade = new float[PerSlice];
        Lit = new bool[PerSlice];
        for (int v = 0; v < PerSlice; v++)
        {
            int row = v % PerFace / Columns, col = v % Columns;
            Lit[v] = row is 1 or 2 && col > 0 && col < Columns - 1;
        }
    }

    /// <summary>The grid of a <see cref="SliceRings"/> ring: enough arc points that it looks round, the inner edge at 0.55 of the colour.</summary>
    public static SliceGrid For(SliceRing ring)
    {
        int n = Math.Max(1, ring._slices);
        float section = RadialSliceSO.TwoPi / n;
        float span = section - section * Math.Clamp(ring._gap, 0f, 0.95f);
        // Slice s is centred half a section past s sections.
        return new SliceGrid(ring._slices, Math.Max(2, 96 / n + 1), ring._innerRadius, ring._outerRadius, section, span, span,
            0.5f, 0f, ring._z, 0.55f, Faces.Back);
    }

    /// <summary>Before a camera is known: a pixel as at the figure's own view (its rings about 250 pixels across per 35 units).</summary>
    public static float DefaultPixel(SliceRing ring) => 0.14f / 35f * MathF.Max(1f, MathF.Max(ring._innerRadius, ring._outerRadius));

    /// <summary>
    /// The length in the units of a space placed by <paramref name="toWorld"/> that covers one
    /// window pixel in its plane at depth <paramref name="z"/>: across lines whose normal in that
    /// plane is <paramref name="across"/> when given, else the geometric mean over directions in
    /// the plane (so it stays put while the plane turns in itself); none without a camera or when
    /// the plane is behind it or seen edge-on.
    /// </summary>
    public static float? PixelInPlane(in Matrix4x4 toWorld, float z, Vector2? across = null)
    {
        var cam = Camera.main;
        if (cam is null) return null;
        const float step = 0.5f;
        var c = cam.WorldToScreenPoint(Vector3.Transform(new Vector3(0, 0, z), toWorld));
        var x = cam.WorldToScreenPoint(Vector3.Transform(new Vector3(step, 0, z), toWorld));
        var y = cam.WorldToScreenPoint(Vector3.Transform(new Vector3(0, step, z), toWorld));
        if (c.Z <= cam.nearClipPlane || x.Z <= cam.nearClipPlane || y.Z <= cam.nearClipPlane) return null;
        // Window pixels per unit along the plane's x and y.
        float a = (x.X - c.X) / step, b = (y.X - c.X) / step, cc = (x.Y - c.Y) / step, d = (y.Y - c.Y) / step;
        float area = MathF.Abs(a * d - b * cc);
        if (!(area > 1e-12f) || float.IsInfinity(area)) return null;
        if (across is not { } n) return 1f / MathF.Sqrt(area);
        // Lines with normal n lie 1 / |J⁻ᵀ n| pixels apart per unit between them (J the pixels per unit).
        n = Vector2.Normalize(n);
        return new Vector2(d * n.X - cc * n.Y, a * n.Y - b * n.X).Length() / area;
    }

    /// <summary>
    /// Half the edge's width actually used for <paramref name="halfEdge"/>: at most a quarter of the
    /// band's thickness and of an arc step on either edge, so the strips never cross the slice.
    /// </summary>
    public float HalfEdgeFor(float halfEdge)
    {
        float thick = _outer - _inner;
        float step = MathF.Min(MathF.Abs(_spanIn) * MathF.Max(_inner, 0.5f * thick), MathF.Abs(_spanOut) * _outer) / (_arc - 1);
        float limit = 0.25f * MathF.Min(thick, step);
        return Math.Clamp(float.IsFinite(halfEdge) ? halfEdge : 0f, 0f, limit);
    }

    /// <summary>
    /// Writes <paramref name="count"/> slices from <paramref name="first"/> (all of them by default)
    /// into <paramref name="mesh"/> with a soft edge <paramref name="halfEdge"/> each side of every
    /// edge, their points placed by <paramref name="place"/> when given. The triangles are set
    /// again only when the number of vertices changes.
    /// </summary>
    public void Build(Mesh mesh, float halfEdge, List<Vector3> verts, int first = 0, int count = -1, Matrix4x4? place = null)
    {
        if (count < 0) count = _slices - first;
        float h = HalfEdgeFor(halfEdge);
        int cols = Columns, face = PerFace;
        float thick = _outer - _inner;
        Span<float> along = stackalloc float[Rows];
        Span<float> radii = stackalloc float[Rows] { MathF.Max(0f, _inner - h), _inner + h, _outer - h, _outer + h };
        for (int row = 0; row < Rows; row++)
        {
            // How far along the slice's spokes (inner point to outer point) each row lies.
            along[row] = thick > 0f ? (radii[row] - _inner) / thick : 0f;
            float t = Math.Clamp(along[row], 0f, 1f);
            for (int col = 0; col < cols; col++)
            {
                int v = row * cols + col;
                Shade[v] = _innerShade + (1f - _innerShade) * t;
            }
        }
        if (_faces == Faces.Both) Array.Copy(Shade, 0, Shade, face, face);

        verts.Clear();
        float stepIn = _spanIn / (_arc - 1), stepOut = _spanOut / (_arc - 1);
        for (int s = first; s < first + count; s++)
        {
            float centre = _section * (s + _turn) + _baseRads;
            float aIn = centre - _spanIn / 2f, aOut = centre - _spanOut / 2f;
            // Each straight end runs from the inner edge's end to the outer edge's; into the slice across it.
            var (i0, o0) = (Dir(aIn) * _inner, Dir(aOut) * _outer);
            var (i1, o1) = (Dir(aIn + _spanIn) * _inner, Dir(aOut + _spanOut) * _outer);
            var e0 = Along(i0, o0, aIn); var e1 = Along(i1, o1, aIn + _spanIn);
            var in0 = new Vector2(-e0.Y, e0.X);
            var in1 = new Vector2(e1.Y, -e1.X);
            int start = verts.Count;
            for (int row = 0; row < Rows; row++)
            {
                float u = along[row];
                var p0 = i0 + (o0 - i0) * u;
                var p1 = i1 + (o1 - i1) * u;
                Add(verts, p0 - in0 * h);
                Add(verts, p0 + in0 * h);
                for (int j = 1; j < _arc - 1; j++)
                {
                    var pi = Dir(aIn + stepIn * j) * _inner;
                    var po = Dir(aOut + stepOut * j) * _outer;
                    Add(verts, pi + (po - pi) * u);
                }
                Add(verts, p1 + in1 * h);
                Add(verts, p1 - in1 * h);
            }
            if (_faces == Faces.Both)
                for (int i = 0; i < face; i++) verts.Add(verts[start + i]);
        }
        if (place is { } m)
            for (int i = 0; i < verts.Count; i++) verts[i] = Vector3.Transform(verts[i], m);

        if (mesh.vertexCount != verts.Count)
        {
            int per = (Rows - 1) * (cols - 1) * 6;
            var tris = new List<int>(count * per * (_faces == Faces.Both ? 2 : 1));
            for (int s = 0; s < count; s++)
            {
                int firstVertex = s * PerSlice;
                for (int row = 0; row < Rows - 1; row++)
                    for (int col = 0; col < cols - 1; col++)
                    {
                        // A quad: a and d on the inner line, b and c on the outer one.
                        int a = firstVertex + row * cols + col, b = a + cols, c = b + 1, d = a + 1;
                        if (_faces == Faces.Front) Front(tris, a, b, c, d);
                        else Back(tris, a, b, c, d);
                        if (_faces == Faces.Both) Front(tris, a + face, b + face, c + face, d + face);
                    }
            }
            mesh.Clear();
            mesh.SetVertices(verts);
            mesh.SetTriangles(tris, 0);
        }
        else mesh.SetVertices(verts);

        static Vector2 Dir(float a) => new(MathF.Cos(a), MathF.Sin(a));
        // The direction of a straight end, outwards; radial where the end has no length.
        static Vector2 Along(Vector2 from, Vector2 to, float angle)
        {
            var d = to - from;
            float l = d.Length();
            return l > 1e-12f ? d / l : Dir(angle);
        }
        void Add(List<Vector3> into, Vector2 p) => into.Add(new Vector3(p.X, p.Y, _z));
        static void Back(List<int> t, int a, int b, int c, int d) { t.Add(a); t.Add(b); t.Add(c); t.Add(c); t.Add(d); t.Add(a); }
        static void Front(List<int> t, int a, int b, int c, int d) { t.Add(a); t.Add(c); t.Add(b); t.Add(c); t.Add(a); t.Add(d); }
    }

    /// <summary>The colours of <paramref name="count"/> slices lit by their material alone: white inside, black at full alpha on the soft edge's outer lines.</summary>
    public Color[] LitByMaterial(int count = 1)
    {
        var colors = new Color[count * PerSlice];
        for (int i = 0; i < colors.Length; i++) colors[i] = Lit[i % PerSlice] ? Color.white : new Color(0f, 0f, 0f, 1f);
        return colors;
    }
}

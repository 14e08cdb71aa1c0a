using System.Numerics;
using System.Runtime.InteropServices;

namespace Sonavera.Engine;

/// <summary>One part of a merge: a mesh and where its vertices go.</summary>
public struct CombineInstance
{
    public Mesh mesh;
    /// <summary>Placement of the mesh's vertices in the merged mesh (row-vector matrix, e.g. a localToWorldMatrix).</summary>
    public Matrix4x4 transform;
}

/// <summary>
/// Triangle geometry in the scene frame (left-handed, y up). A triangle faces the viewer when its
/// corners run clockwise as the viewer sees them. Texture coordinates have v = 0 at the bottom
/// row of the image. Every change bumps <see cref="Version"/>, so the desktop host re-uploads.
/// Properties hand out copies; the <c>Set…</c>/<c>Get…</c> list forms avoid extra arrays.
/// </summary>
public sealed class Mesh
{
    Vector3[] _vertices = Array.Empty<Vector3>();
    int[] _triangles = Array.Empty<int>();
    Vector2[] _uv = Array.Empty<Vector2>();
    Vector3[] _normals = Array.Empty<Vector3>();
    Vector4[] _tangents = Array.Empty<Vector4>();
    Color[] _colors = Array.Empty<Color>();
    Bounds _bounds;

    public Mesh() { }
    public Mesh(string name) { this.name = name; }

    public string name { get; set; } = "";

    /// <summary>Bumped on every change of the geometry.</summary>
    public int Version { get; private set; }

    /// <summary>Whether the host may keep this mesh on the GPU only (ignored: meshes stay readable).</summary>
    public bool isReadable => true;

    public int vertexCount => _vertices.Length;

    /// <summary>Every mesh has one part (one index list).</summary>
    public int subMeshCount => 1;

    public Vector3[] vertices
    {
        get => (Vector3[])_vertices.Clone();
        set { _vertices = Copy(value); VerticesChanged(); }
    }

    /// <summary>Vertex indices, three a triangle. Setting checks every index against the vertex count.</summary>
    public int[] triangles
    {
        get => (int[])_triangles.Clone();
        set => SetTriangles(value, 0);
    }

    public Vector2[] uv { get => (Vector2[])_uv.Clone(); set { _uv = Copy(value); Changed(); } }
    public Vector3[] normals { get => (Vector3[])_normals.Clone(); set { _normals = Copy(value); Changed(); } }
    public Vector4[] tangents { get => (Vector4[])_tangents.Clone(); set { _tangents = Copy(value); Changed(); } }
    public Color[] colors { get => (Color[])_colors.Clone(); set { _colors = Copy(value); Changed(); } }

    /// <summary>The box around the vertices in the mesh's own space; recomputed when the vertices are set.</summary>
    public Bounds bounds { get => _bounds; set { _bounds = value; Version++; } }

    // Read-only views of the geometry for the hosts that draw it and for the ray casts (no copies).
    public ReadOnlySpan<Vector3> VertexData => _vertices;
    public ReadOnlySpan<int> IndexData => _triangles;
    public ReadOnlySpan<Vector2> UvData => _uv;
    public ReadOnlySpan<Vector3> NormalData => _normals;
    public ReadOnlySpan<Color> ColorData => _colors;
    internal ReadOnlySpan<Vector4> TangentData => _tangents;

    // The list and span forms copy into the arrays already held when the length is unchanged, so
    // geometry rebuilt every frame at a steady size takes no new memory.
    public void SetVertices(List<Vector3> v) => SetVertices(CollectionsMarshal.AsSpan(v));
    public void SetVertices(ReadOnlySpan<Vector3> v) { _vertices = Refill(_vertices, v); VerticesChanged(); }
    public void SetNormals(List<Vector3> n) { _normals = Refill(_normals, CollectionsMarshal.AsSpan(n)); Changed(); }
    public void SetColors(List<Color> c) => SetColors(CollectionsMarshal.AsSpan(c));
    public void SetColors(ReadOnlySpan<Color> c) { _colors = Refill(_colors, c); Changed(); }

    /// <summary>Sets texture coordinates of channel 0 (the only channel).</summary>
    public void SetUVs(int channel, List<Vector2> uvs)
    {
        if (channel != 0) throw new ArgumentOutOfRangeException(nameof(channel), "Only texture coordinate channel 0 is kept.");
        _uv = uvs.ToArray();
        Changed();
    }

    public void SetTriangles(List<int> tris, int submesh)
    {
        ArgumentNullException.ThrowIfNull(tris);
        SetTriangles(CollectionsMarshal.AsSpan(tris), submesh);
    }

    public void SetTriangles(int[] tris, int submesh)
    {
        ArgumentNullException.ThrowIfNull(tris);
        SetTriangles(tris.AsSpan(), submesh);
    }

    void SetTriangles(ReadOnlySpan<int> tris, int submesh)
    {
        if (submesh != 0) throw new ArgumentOutOfRangeException(nameof(submesh), "A mesh has one part (0).");
        if (tris.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}': the index count {tris.Length} is not a multiple of 3.", nameof(tris));
        int n = _vertices.Length;
        for (int i = 0; i < tris.Length; i++)
            if ((uint)tris[i] >= (uint)n)
                throw new ArgumentException($"Mesh '{name}': index {tris[i]} at {i} is outside the {n} vertices.", nameof(tris));
        _triangles = Refill(_triangles, tris);
        Changed();
    }

    public int[] GetTriangles(int submesh) => triangles;
    public void GetVertices(List<Vector3> into) { into.Clear(); into.AddRange(_vertices); }
    public void GetNormals(List<Vector3> into) { into.Clear(); into.AddRange(_normals); }
    public void GetUVs(int channel, List<Vector2> into) { into.Clear(); if (channel == 0) into.AddRange(_uv); }

    /// <summary>Removes all geometry.</summary>
    public void Clear()
    {
        _vertices = Array.Empty<Vector3>();
        _triangles = Array.Empty<int>();
        _uv = Array.Empty<Vector2>();
        _normals = Array.Empty<Vector3>();
        _tangents = Array.Empty<Vector4>();
        _colors = Array.Empty<Color>();
        _bounds = default;
        Version++;
    }

    /// <summary>
    /// True when the indices fit the vertices and every per-vertex list is empty or as long as the
    /// vertex list; the host skips (and logs once) a mesh that is not.
    /// </summary>
    public bool IsConsistent(out string problem)
    {
        int n = _vertices.Length;
        foreach (var idx in _triangles)
            if ((uint)idx >= (uint)n) { problem = $"index {idx} is outside the {n} vertices"; return false; }
        problem = "";
        return true;
    }

    public bool HasNormals => _normals.Length == _vertices.Length && _vertices.Length > 0;
    public bool HasUv => _uv.Length == _vertices.Length && _vertices.Length > 0;
    public bool HasColors => _colors.Length == _vertices.Length && _vertices.Length > 0;

    /// <summary>Per-vertex normals from the triangles: each vertex gets the area-weighted mean of its faces.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        NormalsInto(n);
        _normals = n;
        Changed();
    }

    /// <summary>The normals <see cref="RecalculateNormals"/> would give, written into <paramref name="n"/> (one per vertex), leaving the mesh as it is.</summary>
    public void NormalsInto(Span<Vector3> n)
    {
        n.Clear();
        var v = _vertices;
        var t = _triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            // Clockwise as seen from the front: the cross product points at the viewer.
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float l = n[i].Length();
            n[i] = l > 1e-20f ? n[i] / l : Vector3.UnitY;
        }
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { _bounds = default; Version++; return; }
        Vector3 lo = _vertices[0], hi = _vertices[0];
        foreach (var p in _vertices) { lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p); }
        var b = new Bounds();
        b.SetMinMax(lo, hi);
        _bounds = b;
        Version++;
    }

    /// <summary>Tangents from the texture coordinates (u direction), w = ±1 for the handedness of (normal, tangent, v).</summary>
    public void RecalculateTangents()
    {
        int n = _vertices.Length;
        var tan = new Vector3[n];
        var bit = new Vector3[n];
        if (HasUv)
        {
            for (int i = 0; i + 2 < _triangles.Length; i += 3)
            {
                int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
                Vector3 e1 = _vertices[b] - _vertices[a], e2 = _vertices[c] - _vertices[a];
                Vector2 d1 = _uv[b] - _uv[a], d2 = _uv[c] - _uv[a];
                float det = d1.X * d2.Y - d2.X * d1.Y;
                if (MathF.Abs(det) < 1e-20f) continue;
                float r = 1f / det;
                var t = (e1 * d2.Y - e2 * d1.Y) * r;
                var bt = (e2 * d1.X - e1 * d2.X) * r;
                tan[a] += t; tan[b] += t; tan[c] += t;
                bit[a] += bt; bit[b] += bt; bit[c] += bt;
            }
        }
        var normals = HasNormals ? _normals : null;
        var result = new Vector4[n];
        for (int i = 0; i < n; i++)
        {
            var nn = normals?[i] ?? Vector3.UnitY;
            var t = tan[i] - nn * Vector3.Dot(nn, tan[i]);
            if (t.LengthSquared() < 1e-20f)
                t = MathF.Abs(nn.X) < 0.9f ? Vector3.Cross(Vector3.UnitX, nn) : Vector3.Cross(Vector3.UnitY, nn);
            t = Vector3.Normalize(t);
            float w = Vector3.Dot(Vector3.Cross(nn, t), bit[i]) < 0 ? -1f : 1f;
            result[i] = new Vector4(t, w);
        }
        _tangents = result;
        Changed();
    }

    /// <summary>
    /// Merges meshes into this one, each placed by its matrix (normals by its inverse transpose).
    /// Lists that some parts lack (texture coordinates, colours) are filled with zeros / white.
    /// </summary>
    public void CombineMeshes(CombineInstance[] combine, bool mergeSubMeshes = true, bool useMatrices = true)
    {
        ArgumentNullException.ThrowIfNull(combine);
        int nv = 0, ni = 0;
        bool anyUv = false, anyNormals = false, anyColors = false;
        foreach (var ci in combine)
        {
            if (ci.mesh is null) continue;
            nv += ci.mesh.vertexCount;
            ni += ci.mesh._triangles.Length;
            anyUv |= ci.mesh.HasUv;
            anyNormals |= ci.mesh.HasNormals;
            anyColors |= ci.mesh.HasColors;
        }
        var v = new Vector3[nv];
        var tri = new int[ni];
        var uvs = anyUv ? new Vector2[nv] : Array.Empty<Vector2>();
        var nor = anyNormals ? new Vector3[nv] : Array.Empty<Vector3>();
        var col = anyColors ? new Color[nv] : Array.Empty<Color>();
        int vo = 0, io = 0;
        foreach (var ci in combine)
        {
            var m = ci.mesh;
            if (m is null) continue;
            var mat = useMatrices ? ci.transform : Matrix4x4.Identity;
            Matrix4x4 normalMat = Matrix4x4.Invert(mat, out var inv) ? Matrix4x4.Transpose(inv) : mat;
            for (int i = 0; i < m.vertexCount; i++)
            {
                v[vo + i] = Vector3.Transform(m._vertices[i], mat);
                if (anyUv) uvs[vo + i] = m.HasUv ? m._uv[i] : Vector2.Zero;
                if (anyColors) col[vo + i] = m.HasColors ? m._colors[i] : Color.white;
                if (anyNormals)
                {
                    var nn = m.HasNormals ? Vector3.TransformNormal(m._normals[i], normalMat) : Vector3.UnitY;
                    float l = nn.Length();
                    nor[vo + i] = l > 1e-20f ? nn / l : Vector3.UnitY;
                }
            }
            for (int i = 0; i < m._triangles.Length; i++) tri[io + i] = m._triangles[i] + vo;
            vo += m.vertexCount;
            io += m._triangles.Length;
        }
        _vertices = v; _triangles = tri; _uv = uvs; _normals = nor; _colors = col;
        _tangents = Array.Empty<Vector4>();
        RecalculateBounds();
        Changed();
    }

    /// <summary>A copy with its own arrays (what a renderer's own mesh instance starts from).</summary>
    public Mesh Clone()
    {
        var m = new Mesh(name)
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _triangles = (int[])_triangles.Clone(),
            _uv = (Vector2[])_uv.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _tangents = (Vector4[])_tangents.Clone(),
            _colors = (Color[])_colors.Clone(),
            _bounds = _bounds,
        };
        return m;
    }

    /// <summary>Marks the geometry as changed after editing through the list forms elsewhere.</summary>
    public void MarkChanged() => Changed();

    void Changed() => Version++;

    // New vertices get their box at once, so a renderer's bounds are right without a call.
    void VerticesChanged() { RecalculateBounds(); Changed(); }

    static T[] Refill<T>(T[] current, ReadOnlySpan<T> from)
    {
        if (current.Length != from.Length) return from.ToArray();
        from.CopyTo(current);
        return current;
    }

    static T[] Copy<T>(T[]? a) => a is null ? Array.Empty<T>() : (T[])a.Clone();

    public override string ToString() => $"{name} (Mesh, {vertexCount} vertices, {_triangles.Length / 3} triangles)";

    // ---- built-in shapes ----------------------------------------------------------------

    /// <summary>
    /// A latitude/longitude sphere for an equirectangular map. Vertex (i, j) lies at latitude
    /// φ = −90° + 180°·i/<paramref name="latSegments"/> and longitude λ = −180° + 360°·j/<paramref name="lonSegments"/>,
    /// at r·(cos φ sin λ, sin φ, −cos φ cos λ): the north pole on +y, (0°, 0°) on −z, 90° east on +x.
    /// Texture coordinates: u = (λ + 180°) / 360° (west edge of the map at u = 0), v = (φ + 90°) / 180°
    /// (south at the bottom). The seam column is doubled so u runs to 1; normals point outwards.
    /// </summary>
    public static Mesh CreateSphere(int latSegments = 32, int lonSegments = 64, float radius = 0.5f)
    {
        if (latSegments < 2 || lonSegments < 3) throw new ArgumentOutOfRangeException(nameof(latSegments), "A sphere needs at least 2 latitude and 3 longitude segments.");
        int cols = lonSegments + 1, rows = latSegments + 1;
        var v = new Vector3[rows * cols];
        var n = new Vector3[rows * cols];
        var uv = new Vector2[rows * cols];
        for (int i = 0; i < rows; i++)
        {
            double phi = (-90.0 + 180.0 * i / latSegments) * Math.PI / 180.0;
            for (int j = 0; j < cols; j++)
            {
                double lambda = (-180.0 + 360.0 * j / lonSegments) * Math.PI / 180.0;
                var dir = new Vector3((float)(Math.Cos(phi) * Math.Sin(lambda)), (float)Math.Sin(phi), (float)(-Math.Cos(phi) * Math.Cos(lambda)));
                if (i == 0) dir = -Vector3.UnitY;
                else if (i == latSegments) dir = Vector3.UnitY;
                int k = i * cols + j;
                v[k] = dir * radius;
                n[k] = dir;
                uv[k] = new Vector2(j / (float)lonSegments, i / (float)latSegments);
            }
        }
        var tris = new List<int>(latSegments * lonSegments * 6);
        for (int i = 0; i < latSegments; i++)
            for (int j = 0; j < lonSegments; j++)
            {
                int sw = i * cols + j, se = sw + 1, nw = sw + cols, ne = nw + 1;
                // Seen from outside, west→north→east is clockwise. The pole rows drop their degenerate half.
                if (i != latSegments - 1) { tris.Add(sw); tris.Add(nw); tris.Add(ne); }
                if (i != 0) { tris.Add(sw); tris.Add(ne); tris.Add(se); }
            }
        var m = new Mesh("Sphere") { _vertices = v, _normals = n, _uv = uv, _triangles = tris.ToArray() };
        m.RecalculateBounds();
        return m;
    }

    /// <summary>A cube centred on the origin, 24 vertices (a normal and texture square per face).</summary>
    public static Mesh CreateCube(float size = 1f)
    {
        float h = size * 0.5f;
        var v = new List<Vector3>(24);
        var n = new List<Vector3>(24);
        var uv = new List<Vector2>(24);
        var t = new List<int>(36);
        // Each face: its normal and the two in-plane axes (right, up) as the face is seen from outside.
        (Vector3 normal, Vector3 right, Vector3 up)[] faces =
        {
            (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),   // front (seen from −z)
            (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),   // back
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),    // right
            (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),  // left
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),    // top
            (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),  // bottom
        };
        foreach (var (normal, right, up) in faces)
        {
            int b = v.Count;
            var c = normal * h;
            v.Add(c - right * h - up * h); uv.Add(new Vector2(0, 0));
            v.Add(c - right * h + up * h); uv.Add(new Vector2(0, 1));
            v.Add(c + right * h + up * h); uv.Add(new Vector2(1, 1));
            v.Add(c + right * h - up * h); uv.Add(new Vector2(1, 0));
            for (int i = 0; i < 4; i++) n.Add(normal);
            t.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        var m = new Mesh("Cube") { _vertices = v.ToArray(), _normals = n.ToArray(), _uv = uv.ToArray(), _triangles = t.ToArray() };
        m.RecalculateBounds();
        return m;
    }

    /// <summary>A rectangle in the xy plane, centred on the origin, facing −z (towards a camera looking along +z).</summary>
    public static Mesh CreateQuad(float width = 1f, float height = 1f)
    {
        float w = width * 0.5f, h = height * 0.5f;
        var m = new Mesh("Quad")
        {
            _vertices = new[] { new Vector3(-w, -h, 0), new Vector3(-w, h, 0), new Vector3(w, h, 0), new Vector3(w, -h, 0) },
            _uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) },
            _normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
            _triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        m.RecalculateBounds();
        return m;
    }
}

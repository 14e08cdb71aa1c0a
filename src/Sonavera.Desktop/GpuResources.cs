using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Sonavera.Engine;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Sonavera.Desktop;

/// <summary>
/// GPU copies of engine objects, keyed weakly: an engine mesh or texture that the app drops is
/// freed on the GPU at the next sweep. Entries are made on first draw (so only once a window
/// exists) and rebuilt when the engine object's Version changes.
/// </summary>
internal sealed class GpuCache<TKey, TEntry> where TKey : class where TEntry : class
{
    readonly ConditionalWeakTable<TKey, TEntry> _table = new();
    readonly List<(WeakReference<TKey> key, TEntry entry)> _all = new();

    public bool TryGet(TKey key, out TEntry entry) => _table.TryGetValue(key, out entry!);

    public void Add(TKey key, TEntry entry)
    {
        _table.AddOrUpdate(key, entry);
        _all.Add((new WeakReference<TKey>(key), entry));
    }

    public int Count => _all.Count;

    /// <summary>Frees the entries whose engine object is gone.</summary>
    public void Sweep(Action<TEntry> release)
    {
        for (int i = _all.Count - 1; i >= 0; i--)
            if (!_all[i].key.TryGetTarget(out _))
            {
                release(_all[i].entry);
                _all.RemoveAt(i);
            }
    }

    public void Clear(Action<TEntry> release)
    {
        foreach (var (_, e) in _all) release(e);
        _all.Clear();
        _table.Clear();
    }
}

internal static class Rl
{
    public static RlColor ToRl(Color c) => new(B(c.r), B(c.g), B(c.b), B(c.a));
    static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>A raylib matrix (column vectors) from an engine matrix (row vectors).</summary>
    public static Matrix4x4 ToRl(Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);

    /// <summary>An OpenGL perspective projection in raylib's layout (right-handed, depth −1..1).</summary>
    public static Matrix4x4 Perspective(float fovYRadians, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYRadians * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), 2f * far * near / (near - far),
            0, 0, -1, 0);
    }

    /// <summary>An OpenGL orthographic projection in raylib's layout.</summary>
    public static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far)
        => new(
            1f / halfWidth, 0, 0, 0,
            0, 1f / halfHeight, 0, 0,
            0, 0, -2f / (far - near), -(far + near) / (far - near),
            0, 0, 0, 1);
}

/// <summary>Uploads engine textures and meshes and keeps them current.</summary>
internal sealed unsafe class GpuResources : IDisposable
{
    sealed class TextureEntry
    {
        public RlTexture Texture;
        public int Version;
    }

    sealed class MeshEntry
    {
        public readonly List<RlMesh> Chunks = new();
        public int Version;
        public bool Broken;
        /// <summary>Normals worked out for a mesh that has none (kept for the next refresh).</summary>
        public Vector3[] Normals = Array.Empty<Vector3>();
    }

    readonly GpuCache<Sonavera.Engine.Texture2D, TextureEntry> _textures = new();
    readonly GpuCache<Sonavera.Engine.Mesh, MeshEntry> _meshes = new();
    int _frame;

    /// <summary>How many engine textures and meshes have been uploaded (tests and measurements read it).</summary>
    public int TextureUploads { get; private set; }
    bool _released;   // a picture let its pixels go since the last collection
    long _releasedAt; // when the first of them did
    public int MeshUploads { get; private set; }

    public RlTexture Texture(Sonavera.Engine.Texture2D tex)
    {
        if (_textures.TryGet(tex, out var e))
        {
            if (e.Version != tex.Version && tex.isReadable)
            {
                fixed (byte* p = tex.Pixels) UpdateTexture(e.Texture, p);
                if (e.Texture.Mipmaps > 1) GenTextureMipmaps(ref e.Texture);
                e.Version = tex.Version;
                TextureUploads++;
            }
            return e.Texture;
        }
        var entry = new TextureEntry { Texture = Upload(tex), Version = tex.Version };
        _textures.Add(tex, entry);
        TextureUploads++;
        if (tex.Uploaded() && !_released)
        {
            _released = true;
            _releasedAt = Stopwatch.GetTimestamp();
        }
        return entry.Texture;
    }

    static RlTexture Upload(Sonavera.Engine.Texture2D tex)
    {
        // Large pictures (the Earth) are seen smaller than their size: give them mipmaps, read
        // from the nearest level (half the reads of blending two levels).
        bool mipmapped = tex.width >= 256 && tex.height >= 256;
        RlTexture t;
        fixed (byte* p = tex.Pixels)
            t = mipmapped ? MipChain.Load(p, tex.width, tex.height, tex.channels) : Load(p, tex.width, tex.height, tex.channels);
        SetTextureFilter(t, Raylib_cs.TextureFilter.Bilinear);
        SetTextureWrap(t, Raylib_cs.TextureWrap.Clamp);
        return t;
    }

    static RlTexture Load(byte* p, int width, int height, int channels)
        => LoadTextureFromImage(new RlImage { Data = p, Width = width, Height = height, Mipmaps = 1, Format = MipChain.Format(channels) });

    /// <summary>The uploaded parts of a mesh (more than one when it has over 65 535 vertices); empty when it cannot be drawn.</summary>
    public List<RlMesh>? Mesh(Sonavera.Engine.Mesh mesh)
    {
        if (_meshes.TryGet(mesh, out var e))
        {
            if (e.Version == mesh.Version) return e.Broken ? null : e.Chunks;
            if (!e.Broken && TryRefresh(mesh, e))
            {
                e.Version = mesh.Version;
                MeshUploads++;
                return e.Chunks;
            }
            Release(e);
            e.Chunks.Clear();
        }
        else
        {
            e = new MeshEntry();
            _meshes.Add(mesh, e);
        }
        e.Version = mesh.Version;
        e.Broken = false;
        if (!mesh.IsConsistent(out var problem))
        {
            e.Broken = true;
            Log.Warning($"Mesh '{mesh.name}' is not drawn: {problem}.");
            return null;
        }
        if (mesh.IndexData.Length == 0) { e.Broken = true; return null; }
        UploadChunks(mesh, e.Chunks, NormalsOf(mesh, e));
        MeshUploads++;
        return e.Chunks;
    }

    /// <summary>The mesh's normals, or (as light needs them) ones worked out from its triangles into the entry's own array.</summary>
    static ReadOnlySpan<Vector3> NormalsOf(Sonavera.Engine.Mesh mesh, MeshEntry e)
    {
        if (mesh.HasNormals) return mesh.NormalData;
        if (e.Normals.Length != mesh.vertexCount) e.Normals = new Vector3[mesh.vertexCount];
        mesh.NormalsInto(e.Normals);
        return e.Normals;
    }

    /// <summary>
    /// Rewrites the buffers already on the GPU when the mesh kept its size, its triangles and which
    /// vertex data it has (geometry rebuilt every frame, such as strokes that face the eye);
    /// false when it must be uploaded afresh.
    /// </summary>
    static bool TryRefresh(Sonavera.Engine.Mesh mesh, MeshEntry e)
    {
        if (e.Chunks.Count != 1) return false;
        var m = e.Chunks[0];
        var v = mesh.VertexData;
        var idx = mesh.IndexData;
        if (m.VertexCount != v.Length || m.TriangleCount * 3 != idx.Length || idx.Length == 0) return false;
        if ((m.Colors != null) != mesh.HasColors || m.Vertices == null || m.Indices == null) return false;
        var pi = m.IndicesAs<ushort>();
        for (int i = 0; i < idx.Length; i++)
            if (pi[i] != idx[i]) return false;
        var uv = mesh.HasUv ? mesh.UvData : default;
        var col = mesh.HasColors ? mesh.ColorData : default;
        var n = NormalsOf(mesh, e);
        var pv = m.VerticesAs<Vector3>();
        var pt = m.TexCoordsAs<Vector2>();
        var pn = m.NormalsAs<Vector3>();
        v.CopyTo(pv);
        if (!uv.IsEmpty) uv.CopyTo(pt); else pt.Clear();
        n.CopyTo(pn);
        UpdateMeshBuffer(m, 0, m.Vertices, v.Length * sizeof(Vector3), 0);
        UpdateMeshBuffer(m, 1, m.TexCoords, v.Length * sizeof(Vector2), 0);
        UpdateMeshBuffer(m, 2, m.Normals, v.Length * sizeof(Vector3), 0);
        if (!col.IsEmpty)
        {
            var pc = m.ColorsAs<RlColor>();
            for (int i = 0; i < col.Length; i++) pc[i] = Rl.ToRl(col[i]);
            UpdateMeshBuffer(m, 3, m.Colors, v.Length * 4, 0);
        }
        return true;
    }

    static void UploadChunks(Sonavera.Engine.Mesh mesh, List<RlMesh> into, ReadOnlySpan<Vector3> normals)
    {
        var v = mesh.VertexData;
        var idx = mesh.IndexData;
        var uv = mesh.HasUv ? mesh.UvData : default;
        var col = mesh.HasColors ? mesh.ColorData : default;
        const int limit = 65535;
        if (v.Length <= limit)
        {
            into.Add(UploadChunk(v.Length, idx.Length, i => i, v, uv, normals, col, idx));
            return;
        }
        // Too many vertices for 16-bit indices: split the triangles into parts with their own vertices.
        var map = new int[v.Length];
        var back = new List<int>(limit);
        var local = new List<int>();
        int stamp = 0;
        var stamps = new int[v.Length];
        void Flush(ReadOnlySpan<Vector3> v, ReadOnlySpan<Vector2> uv, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Color> col)
        {
            if (local.Count == 0) return;
            var loc = local.ToArray();
            var ids = back.ToArray();
            into.Add(UploadChunk(ids.Length, loc.Length, i => ids[i], v, uv, normals, col, loc));
            local.Clear(); back.Clear();
            stamp++;
        }
        stamp = 1;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++) if (stamps[idx[t + k]] != stamp) fresh++;
            if (back.Count + fresh > limit) Flush(v, uv, normals, col);
            for (int k = 0; k < 3; k++)
            {
                int o = idx[t + k];
                if (stamps[o] != stamp) { stamps[o] = stamp; map[o] = back.Count; back.Add(o); }
                local.Add(map[o]);
            }
        }
        Flush(v, uv, normals, col);
    }

    static RlMesh UploadChunk(int vertexCount, int indexCount, Func<int, int> source, ReadOnlySpan<Vector3> v, ReadOnlySpan<Vector2> uv, ReadOnlySpan<Vector3> n, ReadOnlySpan<Color> col, ReadOnlySpan<int> idx)
    {
        var m = new RlMesh(vertexCount, indexCount / 3);
        m.AllocVertices();
        m.AllocTexCoords();
        m.AllocNormals();
        m.AllocIndices();
        if (!col.IsEmpty) m.AllocColors();
        var pv = m.VerticesAs<Vector3>();
        var pt = m.TexCoordsAs<Vector2>();
        var pn = m.NormalsAs<Vector3>();
        var pi = m.IndicesAs<ushort>();
        var pc = !col.IsEmpty ? m.ColorsAs<RlColor>() : default;
        for (int i = 0; i < vertexCount; i++)
        {
            int s = source(i);
            pv[i] = v[s];
            pt[i] = !uv.IsEmpty ? uv[s] : Vector2.Zero;
            pn[i] = n[s];
            if (!col.IsEmpty) pc[i] = Rl.ToRl(col[s]);
        }
        for (int i = 0; i < indexCount; i++) pi[i] = (ushort)idx[i];
        UploadMesh(ref m, false);
        return m;
    }

    /// <summary>How long after a picture let its pixels go the memory is collected and given back.</summary>
    static readonly TimeSpan CollectAfterRelease = TimeSpan.FromSeconds(5);

    /// <summary>Frees what the app no longer holds (every few seconds of frames).</summary>
    public void EndFrame()
    {
        if (_released && Stopwatch.GetElapsedTime(_releasedAt) >= CollectAfterRelease)
        {
            // Pictures let their pixels go after upload (the Earth's maps, 8 MB each, soon after the
            // start). Nothing else allocates much once the app has settled, so without a collection
            // that memory, and the start's own garbage, would stay resident: collect once, a few
            // seconds on (by the clock, so that slow frames do not put it off), and give the freed
            // space back.
            _released = false;
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
        if (++_frame % 300 != 0) return;
        _textures.Sweep(e => UnloadTexture(e.Texture));
        _meshes.Sweep(Release);
    }

    static void Release(MeshEntry e)
    {
        foreach (var c in e.Chunks) UnloadMesh(c);
        e.Chunks.Clear();
    }

    public void Dispose()
    {
        _textures.Clear(e => UnloadTexture(e.Texture));
        _meshes.Clear(Release);
    }
}

/// <summary>
/// Mipmaps worked out on the processor: each level the box average of the one above (2×2 pixels,
/// or 2×1 once a side is down to one), down to 1×1, uploaded with the picture in one go. The same
/// levels the driver makes, without its first use of the GPU's own generator, which on a software
/// renderer costs tens of milliseconds of start-up. Pictures are RGBA (4 channels) or grey (1: a
/// one-channel texture the GPU reads as that grey in red, green and blue, and opaque).
/// </summary>
internal static unsafe class MipChain
{
    /// <summary>How many levels a picture of this size has, down to 1×1 (as the window library counts them).</summary>
    public static int Levels(int width, int height) => 1 + (int)Math.Floor(Math.Log2(Math.Max(width, height)));

    /// <summary>The window library's format of a picture with this many channels (4 or 1).</summary>
    public static Raylib_cs.PixelFormat Format(int channels) => channels switch
    {
        4 => Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
        1 => Raylib_cs.PixelFormat.UncompressedGrayscale,
        _ => throw new ArgumentOutOfRangeException(nameof(channels), channels, "Pictures are RGBA or grey."),
    };

    /// <summary>Bytes of all levels of a picture of <paramref name="channels"/> bytes a pixel.</summary>
    public static long Bytes(int width, int height, int channels = 4)
    {
        long total = 0;
        for (int i = 0, w = width, h = height; i < Levels(width, height); i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += (long)w * h * channels;
        return total;
    }

    /// <summary>Writes the levels below the first into <paramref name="chain"/>, which holds the first (width × height, <paramref name="channels"/> bytes a pixel) at its start.</summary>
    public static void Fill(Span<byte> chain, int width, int height, int channels = 4)
    {
        Format(channels);
        if (chain.Length < Bytes(width, height, channels)) throw new ArgumentException("The chain is shorter than the picture's levels.", nameof(chain));
        fixed (byte* p = chain) Fill(p, width, height, channels);
    }

    static void Fill(byte* chain, int width, int height, int channels)
    {
        byte* src = chain;
        int w = width, h = height;
        for (int i = 1; i < Levels(width, height); i++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            byte* dst = src + (long)w * h * channels;
            Halve(src, w, h, dst, nw, nh, channels);
            src = dst; w = nw; h = nh;
        }
    }

    static void Halve(byte* src, int w, int h, byte* dst, int nw, int nh, int n)
    {
        bool across = w > 1, down = h > 1;
        void Row(int y)
        {
            byte* s0 = src + (long)(down ? 2 * y : y) * w * n, s1 = s0 + w * n, d = dst + (long)y * nw * n;
            if (across && down)
                for (int x = 0; x < nw * n; x += n, s0 += 2 * n, s1 += 2 * n)
                    for (int c = 0; c < n; c++) d[x + c] = (byte)((s0[c] + s0[c + n] + s1[c] + s1[c + n] + 2) >> 2);
            else if (across)
                for (int x = 0; x < nw * n; x += n, s0 += 2 * n)
                    for (int c = 0; c < n; c++) d[x + c] = (byte)((s0[c] + s0[c + n] + 1) >> 1);
            else if (down)
                for (int c = 0; c < n; c++) d[c] = (byte)((s0[c] + s1[c] + 1) >> 1);
            else
                for (int c = 0; c < n; c++) d[c] = s0[c];
        }
        if ((long)nw * nh >= 1 << 16) Parallel.For(0, nh, Row);
        else for (int y = 0; y < nh; y++) Row(y);
    }

    /// <summary>Uploads a picture (RGBA or grey) with all its levels (the window library's texture reports them).</summary>
    public static RlTexture Load(byte* pixels, int width, int height, int channels = 4)
    {
        var format = Format(channels);
        long bytes = Bytes(width, height, channels);
        byte* chain = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)bytes);
        try
        {
            Buffer.MemoryCopy(pixels, chain, bytes, (long)width * height * channels);
            Fill(chain, width, height, channels);
            return LoadTextureFromImage(new RlImage { Data = chain, Width = width, Height = height, Mipmaps = Levels(width, height), Format = format });
        }
        finally { System.Runtime.InteropServices.NativeMemory.Free(chain); }
    }
}


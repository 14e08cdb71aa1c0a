/*
 * Boils a scene and its interface draw list down to one 64-bit number by feeding values, in a
 * fixed order, into a running hash. Of seeds the hash, then walks cameras, lights, ambient light,
 * renderers, particle systems, interface commands and glyphs, and returns the result. The Add
 * overloads break each value down until it reaches the one taking a long, which alone changes the
 * hash. As that state lives in fields, an instance serves one call at a time. Results hold only
 * within the running process, since objects enter by identity hash.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Sonavera.Engine;

namespace Sonavera.Desktop;

/// <summary>
/// A fingerprint of everything the window's picture is drawn from: the cameras, lights, renderers
/// with their materials, meshes and line points, live particles, the glow settings and the
/// interface draw list. Two equal fingerprints draw the same picture, so an ambient frame whose
/// fingerprint matches the one on screen need not be drawn. Live particles always move: with any,
/// no two fingerprints match.
/// </summary>
internal sealed class PictureSignature
{
    ulong _h;
    /// <summary>
    /// Raised before each use and not reset by Of, so a value mixed from it differs from those of
    /// earlier calls on this instance.
    /// </summary>
    long _unique;
    /// <summary>
    /// Scratch space kept between calls to spare an allocation per line; entries past the current
    /// line's count are left over from earlier ones.
    /// </summary>
    Vector3[] _points = new Vector3[256];

    /// <summary>The fingerprint of the picture of <paramref name="rt"/> with the interface <paramref name="ui"/> at w × h.</summary>
    public ulong Of(Runtime rt, UIRenderList ui, int w, int h)
    {
        // Restarts from the 64-bit FNV offset basis, so that an unchanged scene gives the same
        // number on the next call.
        _h = 14695981039346656037UL;
        Add(w); Add(h);
        var world = RenderWorld.Of(rt);
        foreach (var c in world.AllCameras)
        {
            // A disabled camera adds nothing, so edits to it leave the fingerprint alone until it
            // is enabled.
            if (!c.isActiveAndEnabled) continue;
            var t = c.transform;
            Add(t.position); Add(t.rotation);
            Add(c.fieldOfView); Add(c.orthographic ? 1 : 0); Add(c.orthographicSize); Add(c.nearClipPlane); Add(c.farClipPlane);
            Add(c.rect.x); Add(c.rect.y); Add(c.rect.width); Add(c.rect.height); Add(c.depth); Add(c.cullingMask); Add((int)c.clearFlags);
            Add(c.backgroundColor); Add(c.spaceCentreColor); Add(c.spaceEdgeColor); Add(c.starField ? 1 : 0); Add(c.starBrightness);
            if (c.GetComponent<PostProcessing>()?.Active is { } p)
            {
                Add(p.bloom.enabled ? 1 : 0); Add(p.bloom.intensity); Add(p.bloom.threshold); Add(p.bloom.softKnee); Add(p.bloom.radius);
                Add(p.antialiasing.enabled ? 1 : 0);
            }
            if (c.GetComponent<MobileBloom>() is { isActiveAndEnabled: true } m) { Add(m.intensity); Add(m.threshold); }
        }
        foreach (var l in world.AllLights)
        {
            if (!l.isActiveAndEnabled) continue;
            var t = l.transform;
            Add(t.position); Add(t.rotation); Add((int)l.type); Add(l.color); Add(l.intensity); Add(l.range);
            if (l.GetComponent<LensFlare>() is { isActiveAndEnabled: true } f) { Add(f.brightness); Add(f.visibility); Add(f.color); }
        }
        Add(rt.GetOrAddService(static _ => new RenderSettingsState()).AmbientLight);
        foreach (var r in world.AllRenderers)
        {
            if (!r.isActiveAndEnabled) continue;
            Add(r.sceneObject.layer); Add(r.sortingOrder);
            switch (r)
            {
                case MeshRenderer mr:
                    Add(mr.transform.localToWorldMatrix);
                    Add(mr.receiveLighting ? 1 : 0);
                    // Identity catches a swapped mesh, Version one edited in place; the vertices
                    // themselves are not read.
                    if (mr.DrawnMesh is { } mesh) { Add(RuntimeHelpers(mesh)); Add(mesh.Version); }
                    Add(mr.sharedMaterial);
                    break;
                case LineRenderer lr:
                    int n = lr.positionCount;
                    // Grows to at least double: 300 points take the array from 256 to 512, 600
                    // points take it to 600.
                    if (_points.Length < n) _points = new Vector3[Math.Max(n, _points.Length * 2)];
                    lr.GetWorldPoints(_points);
                    Add(n);
                    // Only the first n entries belong to this line; hashing the stale rest would
                    // make equal pictures differ.
                    foreach (var p in _points.AsSpan(0, n)) Add(p);
                    Add(lr.startWidth); Add(lr.endWidth); Add(lr.widthMultiplier); Add(RuntimeHelpers(lr.widthCurve));
                    Add(lr.startColor); Add(lr.endColor); Add(lr.loop ? 1 : 0); Add(lr.fadeNearCamera);
                    Add(lr.sharedMaterial);
                    break;
                default:
                    // A renderer this fingerprint does not know: never the same picture.
                    Add(++_unique);
                    break;
            }
        }
        foreach (var ps in world.AllParticleSystems)
            if (ps.isActiveAndEnabled && ps.renderingEnabled && ps.particleCount > 0) Add(++_unique);

        // The span views the list's own storage, so nothing may be added to or removed from the
        // list during the loop.
        var cmds = CollectionsMarshal.AsSpan(ui.Commands);
        Add(cmds.Length);
        foreach (ref readonly var c in cmds)
        {
            Add((int)c.Kind); Add(c.Rect.x); Add(c.Rect.y); Add(c.Rect.width); Add(c.Rect.height); Add(c.Color);
            Add(c.CornerRadius); Add(c.BorderWidth); Add(c.BorderColor);
            if (c.Texture is { } tex) { Add(RuntimeHelpers(tex)); Add(tex.Version); }
            Add(c.Uv.x); Add(c.Uv.y); Add(c.Uv.width); Add(c.Uv.height); Add(c.GlyphStart); Add(c.GlyphCount);
        }
        // Commands carry only a start and a count into this list, so text changing from 12:01 to
        // 12:02 in place shows up only here.
        var glyphs = CollectionsMarshal.AsSpan(ui.Glyphs);
        Add(glyphs.Length);
        foreach (ref readonly var g in glyphs)
        {
            Add(g.Codepoint); Add(g.X); Add(g.Y); Add(g.Size); Add((int)g.Face); Add(g.Color);
        }
        return _h;
    }

    static int RuntimeHelpers(object? o) => o is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(o);

    void Add(Material? m)
    {
        if (m is null) { Add(0); return; }
        // A material has its values hashed one by one besides its identity, so changing its colour
        // in place changes the result.
        Add(RuntimeHelpers(m)); Add((int)m.shader); Add(m.color); Add(m.BlendFactor); Add(m.doubleSided ? 1 : 0); Add(m.renderQueue);
        Add(m.GetColor(Material.EmissionId));
        var (rim, power) = m.Rim;
        Add(rim); Add(power);
        Add(m.mainTextureScale); Add(m.mainTextureOffset);
        if (m.mainTexture is { } t) { Add(RuntimeHelpers(t)); Add(t.Version); }
        if (m.GetTexture(Material.NightLightsId) is { } night) { Add(RuntimeHelpers(night)); Add(night.Version); Add(m.GetColor(Material.NightLightsColorId)); }
    }

    /// <summary>
    /// The FNV-1a step, XOR then multiply, taken on 64 bits at once instead of byte by byte. Order
    /// counts, and a zero still multiplies the hash. Int arguments land here too, widened with
    /// their sign.
    /// </summary>
    void Add(long v)
    {
        _h ^= (ulong)v;
        _h *= 1099511628211UL;
    }

    /// <summary>
    /// Hashes the exact bits, so the smallest change counts and 0 differs from -0; a cast to long
    /// would turn 0.2 and 0.7 both into 0.
    /// </summary>
    void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));
    void Add(Vector2 v) { Add(v.X); Add(v.Y); }
    void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
    void Add(Quaternion q) { Add(q.X); Add(q.Y); Add(q.Z); Add(q.W); }
    void Add(Color c) { Add(c.r); Add(c.g); Add(c.b); Add(c.a); }

    /// <summary>
    /// Leaves out the fourth column, which is 0, 0, 0, 1 in an affine row-vector matrix; the
    /// translation is in M41 to M43.
    /// </summary>
    void Add(in Matrix4x4 m)
    {
        Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M21); Add(m.M22); Add(m.M23);
        Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M41); Add(m.M42); Add(m.M43);
    }
}

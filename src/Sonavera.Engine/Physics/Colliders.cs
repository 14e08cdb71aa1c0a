using System.Numerics;

namespace Sonavera.Engine;

/// <summary>
/// A shape that ray casts can hit, placed by its object's transform (parents' scale and rotation
/// included). Only enabled colliders on active objects take part. A ray that starts inside a
/// collider does not hit it.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>Kept for scene data; ray casts hit triggers too.</summary>
    public bool isTrigger;

    /// <summary>The box around the shape in world space.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>Casts against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        if (Intersect(ray, out hit) && hit.distance <= maxDistance)
        {
            hit.collider = this;
            return true;
        }
        hit = default;
        return false;
    }

    /// <summary>The first entry of the ray into the shape (world space), without a distance limit.</summary>
    internal abstract bool Intersect(Ray ray, out RaycastHit hit);

    protected sealed override void OnEnable() => RenderWorld.Add(PhysicsWorld.Current.Colliders, this);
    protected sealed override void OnDisable() => PhysicsWorld.Current.Colliders.Remove(this);

    /// <summary>Casts a world ray in the object's own space and brings the hit back to the world.</summary>
    protected bool IntersectLocal(Ray worldRay, LocalCast cast, out RaycastHit hit)
    {
        hit = default;
        var toWorld = transform.localToWorldMatrix;
        if (!Matrix4x4.Invert(toWorld, out var toLocal)) return false;
        var o = Vector3.Transform(worldRay.origin, toLocal);
        var d = Vector3.TransformNormal(worldRay.direction, toLocal);
        if (d.LengthSquared() < 1e-24f) return false;
        if (!cast(o, d, out float t, out var localNormal)) return false;
        var worldPoint = Vector3.Transform(o + d * t, toWorld);
        // Normals go back through the inverse transpose, so non-uniform scale keeps them perpendicular.
        var n = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal));
        hit.point = worldPoint;
        hit.normal = n.LengthSquared() > 1e-24f ? Vector3.Normalize(n) : localNormal;
        hit.distance = Vector3.Distance(worldRay.origin, worldPoint);
        return true;
    }

    /// <summary>A cast in local space along an unnormalised direction: parameter t and the local normal.</summary>
    protected delegate bool LocalCast(Vector3 origin, Vector3 dir, out float t, out Vector3 normal);
}

/// <summary>A ball around <see cref="center"/>; its radius scales with the largest axis of the world scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    Vector3 WorldCenter => transform.TransformPoint(center);

    float WorldRadius
    {
        get { var s = transform.lossyScale; return radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))); }
    }

    public override Bounds bounds => new(WorldCenter, new Vector3(WorldRadius * 2f));

    internal override bool Intersect(Ray ray, out RaycastHit hit)
    {
        hit = default;
        var c = WorldCenter;
        float r = WorldRadius;
        var oc = ray.origin - c;
        float cc = Vector3.Dot(oc, oc) - r * r;
        if (cc <= 0) return false;                       // starts inside
        float b = Vector3.Dot(oc, ray.direction);
        if (b > 0) return false;                         // moving away
        float disc = b * b - cc;
        if (disc < 0) return false;
        float t = -b - MathF.Sqrt(disc);
        hit.point = ray.GetPoint(t);
        hit.normal = Vector3.Normalize(hit.point - c);
        hit.distance = t;
        return true;
    }
}

/// <summary>A box of <see cref="size"/> around <see cref="center"/> in the object's own space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    public override Bounds bounds => new Bounds(center, size).Transformed(transform.localToWorldMatrix);

    internal override bool Intersect(Ray ray, out RaycastHit hit) => IntersectLocal(ray, CastBox, out hit);

    bool CastBox(Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        var lo = center - size * 0.5f;
        var hi = center + size * 0.5f;
        t = 0; normal = default;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axisIn = -1; float signIn = 0;
        for (int a = 0; a < 3; a++)
        {
            float oa = o[a], da = d[a];
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < lo[a] || oa > hi[a]) return false;
                continue;
            }
            float t1 = (lo[a] - oa) / da, t2 = (hi[a] - oa) / da;
            float s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tMin) { tMin = t1; axisIn = a; signIn = s; }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        if (tMin <= 0 || axisIn < 0) return false;      // starts inside, or behind
        t = tMin;
        var n = Vector3.Zero;
        n[axisIn] = signIn;
        normal = n;
        return true;
    }
}

/// <summary>The triangles of a mesh (the object's mesh filter's, unless set), hit from their front side.</summary>
public sealed class MeshCollider : Collider
{
    Mesh? _mesh;
    bool _meshSet;

    /// <summary>Hit from both sides of each triangle (off: only the front, as drawn).</summary>
    public bool twoSided;

    public Mesh? sharedMesh
    {
        get => _meshSet ? _mesh : GetComponent<MeshFilter>()?.sharedMesh;
        set { _mesh = value; _meshSet = true; }
    }

    public override Bounds bounds
    {
        get
        {
            var m = sharedMesh;
            return m is null ? new Bounds(transform.position, Vector3.Zero) : m.bounds.Transformed(transform.localToWorldMatrix);
        }
    }

    internal override bool Intersect(Ray ray, out RaycastHit hit)
    {
        var m = sharedMesh;
        hit = default;
        if (m is null || m.IndexData.Length == 0) return false;
        if (!bounds.IntersectRay(ray)) return false;
        return IntersectLocal(ray, (Vector3 o, Vector3 d, out float t, out Vector3 n) => CastTriangles(m, o, d, out t, out n), out hit);
    }

    bool CastTriangles(Mesh m, Vector3 o, Vector3 d, out float best, out Vector3 normal)
    {
        var v = m.VertexData;
        var tri = m.IndexData;
        best = float.PositiveInfinity;
        normal = default;
        for (int i = 0; i + 2 < tri.Length; i += 3)
        {
            if ((uint)tri[i] >= (uint)v.Length || (uint)tri[i + 1] >= (uint)v.Length || (uint)tri[i + 2] >= (uint)v.Length) continue;
            Vector3 a = v[tri[i]], b = v[tri[i + 1]], c = v[tri[i + 2]];
            var e1 = b - a; var e2 = c - a;
            var face = Vector3.Cross(e1, e2);           // points at the front side
            float facing = Vector3.Dot(face, d);
            if (!twoSided && facing >= 0) continue;
            // Möller–Trumbore.
            var p = Vector3.Cross(d, e2);
            float det = Vector3.Dot(e1, p);
            if (MathF.Abs(det) < 1e-20f) continue;
            float inv = 1f / det;
            var s = o - a;
            float u = Vector3.Dot(s, p) * inv;
            if (u < 0 || u > 1) continue;
            var q = Vector3.Cross(s, e1);
            float w = Vector3.Dot(d, q) * inv;
            if (w < 0 || u + w > 1) continue;
            float t = Vector3.Dot(e2, q) * inv;
            if (t <= 1e-7f || t >= best) continue;
            best = t;
            normal = Vector3.Normalize(facing < 0 ? face : -face);
        }
        return best < float.PositiveInfinity;
    }
}

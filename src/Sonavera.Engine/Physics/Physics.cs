using System.Numerics;

namespace Sonavera.Engine;

/// <summary>
/// The physics of one runtime: the colliders that are enabled on active objects (for ray casts)
/// and the rigid bodies that the fixed steps move.
/// </summary>
public sealed class PhysicsWorld
{
    internal readonly List<Collider> Colliders = new();
    internal readonly List<Rigidbody> Bodies = new();
    public static PhysicsWorld Current => Runtime.Current.GetOrAddService(static _ => new PhysicsWorld());
    public IReadOnlyList<Collider> AllColliders => Colliders;
    public IReadOnlyList<Rigidbody> AllBodies => Bodies;

    /// <summary>The acceleration every body that uses gravity falls with.</summary>
    public Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>Moves every body by one step of <paramref name="dt"/> seconds.</summary>
    internal void Step(float dt)
    {
        for (int i = 0; i < Bodies.Count; i++) Bodies[i].Integrate(dt, Gravity);
    }
}

/// <summary>Ray casts against the colliders of the current runtime (picking).</summary>
public static class Physics
{
    /// <summary>The layer whose objects ray casts skip unless asked for.</summary>
    public const int IgnoreRaycastLayer = 2;
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);
    public const int AllLayers = -1;

    /// <summary>The current runtime's gravity (see <see cref="PhysicsWorld.Gravity"/>).</summary>
    public static Vector3 gravity
    {
        get => PhysicsWorld.Current.Gravity;
        set => PhysicsWorld.Current.Gravity = value;
    }

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>, on layers in <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hitInfo = default;
        bool any = false;
        foreach (var c in PhysicsWorld.Current.Colliders)
        {
            if (!Considered(c, layerMask)) continue;
            if (c.Raycast(ray, out var h, maxDistance) && (!any || h.distance < hitInfo.distance))
            {
                hitInfo = h;
                any = true;
            }
        }
        return any;
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) => Raycast(ray, out _, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => Raycast(new Ray(origin, direction), out hitInfo, maxDistance, layerMask);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var hits = new List<RaycastHit>();
        foreach (var c in PhysicsWorld.Current.Colliders)
            if (Considered(c, layerMask) && c.Raycast(ray, out var h, maxDistance)) hits.Add(h);
        hits.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        return hits.ToArray();
    }

    static bool Considered(Collider c, int mask)
        => c.isActiveAndEnabled && (mask & (1 << (c.sceneObject.layer & 31))) != 0;
}

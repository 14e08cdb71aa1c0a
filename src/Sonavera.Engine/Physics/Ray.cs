using System.Numerics;

namespace Sonavera.Engine;

/// <summary>A half-line: an origin and a unit direction.</summary>
public struct Ray
{
    Vector3 _direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        _direction = Normalized(direction);
    }

    public Vector3 origin;

    /// <summary>Always of unit length (a zero direction stays zero).</summary>
    public Vector3 direction { readonly get => _direction; set => _direction = Normalized(value); }

    public readonly Vector3 GetPoint(float distance) => origin + _direction * distance;

    static Vector3 Normalized(Vector3 v)
    {
        float l = v.Length();
        return l > 1e-20f ? v / l : Vector3.Zero;
    }

    public override readonly string ToString() => FormattableString.Invariant($"Origin: {origin}, Dir: {_direction}");
}

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;
    public readonly Transform transform => collider.transform;
    public readonly SceneObject sceneObject => collider.sceneObject;
}

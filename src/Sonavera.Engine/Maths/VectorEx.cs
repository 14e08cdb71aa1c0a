using System.Numerics;

namespace Sonavera.Engine;

/// <summary>
/// Helpers for <see cref="Vector3"/> that System.Numerics lacks. Angles are in degrees; blends
/// clamp their factor to 0..1 unless the name says otherwise.
/// </summary>
public static class Vector3Ex
{
    const float Tiny = 1e-15f;

    /// <summary>Steps from current towards target by at most maxDistance, never past it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        float sq = d.LengthSquared();
        if (sq == 0f || (maxDistance >= 0f && sq <= maxDistance * maxDistance)) return target;
        return current + d / MathF.Sqrt(sq) * maxDistance;
    }

    /// <summary>Straight blend with the factor clamped to 0..1.</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));

    /// <summary>Straight blend of two directions, made unit length (zero when the blend is zero).</summary>
    public static Vector3 NLerp(Vector3 a, Vector3 b, float t) => Normalized(Lerp(a, b, t));

    /// <summary>The vector scaled to length 1, or zero for a (nearly) zero vector.</summary>
    public static Vector3 Normalized(Vector3 v)
    {
        float sq = v.LengthSquared();
        return sq < Tiny ? Vector3.Zero : v / MathF.Sqrt(sq);
    }

    /// <summary>
    /// Turns a towards b along the great circle while blending the lengths: the direction turns by
    /// t of the angle between them, the length goes from |a| to |b|. Factor clamped to 0..1.
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Vector3 SlerpUnclamped(Vector3 a, Vector3 b, float t)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-7f || lb < 1e-7f) return Vector3.Lerp(a, b, t);
        var ua = a / la;
        var ub = b / lb;
        float length = la + (lb - la) * t;
        float dot = Math.Clamp(Vector3.Dot(ua, ub), -1f, 1f);
        if (dot > 0.9999995f) return Normalized(Vector3.Lerp(ua, ub, t)) * length;
        Vector3 axis;
        if (dot < -0.9999995f)
        {
            // Opposite directions: any perpendicular plane will do; pick one that is stable.
            axis = Normalized(Vector3.Cross(ua, MathF.Abs(ua.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY));
        }
        else axis = Normalized(Vector3.Cross(ua, ub));
        float angle = MathF.Acos(dot) * t;
        return Vector3.Transform(ua, Quaternion.CreateFromAxisAngle(axis, angle)) * length;
    }

    /// <summary>
    /// Turns current towards target by at most maxDegrees and changes its length by at most
    /// maxLengthDelta; never past the target.
    /// </summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxDegrees, float maxLengthDelta)
    {
        float lc = current.Length(), lt = target.Length();
        if (lc < 1e-7f || lt < 1e-7f) return MoveTowards(current, target, maxLengthDelta);
        float angle = Angle(current, target);
        float length = Mathf.MoveTowards(lc, lt, maxLengthDelta);
        if (angle < 1e-5f) return current / lc * length;
        float t = MathF.Min(1f, maxDegrees / angle);
        return SlerpUnclamped(current / lc, target / lt, t) * length;
    }

    /// <summary>The unsigned angle between two vectors, 0..180 degrees (0 when either is zero).</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        // atan2 of |a×b| and a·b is accurate at both ends, where acos of the dot is not.
        float cross = Vector3.Cross(from, to).Length();
        float dot = Vector3.Dot(from, to);
        if (cross == 0f && dot == 0f) return 0f;
        return MathF.Atan2(cross, dot) * Mathf.Rad2Deg;
    }

    /// <summary>
    /// The angle from one vector to another in -180..180 degrees, signed as the turn that
    /// <see cref="Rotation.AngleAxis"/> about <paramref name="axis"/> makes: from +z to +x about +y
    /// is +90 (left-handed frame).
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        float s = Vector3.Dot(axis, Vector3.Cross(from, to));
        return s < 0f ? -angle : angle;
    }

    /// <summary>The part of v along <paramref name="onNormal"/> (zero for a zero normal).</summary>
    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float sq = onNormal.LengthSquared();
        return sq < Tiny ? Vector3.Zero : onNormal * (Vector3.Dot(v, onNormal) / sq);
    }

    /// <summary>v with its part along the plane's normal removed.</summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal) => v - Project(v, planeNormal);

    /// <summary>v shortened to <paramref name="maxLength"/> when it is longer.</summary>
    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        float sq = v.LengthSquared();
        if (sq <= maxLength * maxLength) return v;
        return v / MathF.Sqrt(sq) * maxLength;
    }

    /// <summary>Per-axis <see cref="Mathf.SmoothDamp(float,float,ref float,float,float,float)"/>.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        if (deltaTime <= 0f) return current;
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float decay = Mathf.SmoothDampDecay(x);
        var goal = target;
        var change = ClampMagnitude(current - target, maxSpeed * smoothTime);
        target = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        var result = target + (change + temp) * decay;
        if (Vector3.Dot(goal - current, result - goal) > 0f)
        {
            result = goal;
            velocity = Vector3.Zero;
        }
        return result;
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed = Mathf.Infinity)
        => SmoothDamp(current, target, ref velocity, smoothTime, maxSpeed, Time.deltaTime);
}

/// <summary>Helpers for <see cref="Vector2"/>; angles in degrees, positive counter-clockwise (x towards y).</summary>
public static class Vector2Ex
{
    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistance)
    {
        var d = target - current;
        float sq = d.LengthSquared();
        if (sq == 0f || (maxDistance >= 0f && sq <= maxDistance * maxDistance)) return target;
        return current + d / MathF.Sqrt(sq) * maxDistance;
    }

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, Mathf.Clamp01(t));

    public static Vector2 NLerp(Vector2 a, Vector2 b, float t) => Normalized(Lerp(a, b, t));

    public static Vector2 Normalized(Vector2 v)
    {
        float sq = v.LengthSquared();
        return sq < 1e-15f ? Vector2.Zero : v / MathF.Sqrt(sq);
    }

    /// <summary>The unsigned angle between two vectors, 0..180 degrees.</summary>
    public static float Angle(Vector2 from, Vector2 to) => MathF.Abs(SignedAngle(from, to));

    /// <summary>The angle from one vector to another, -180..180 degrees, positive counter-clockwise.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        float cross = from.X * to.Y - from.Y * to.X;
        float dot = Vector2.Dot(from, to);
        if (cross == 0f && dot == 0f) return 0f;
        return MathF.Atan2(cross, dot) * Mathf.Rad2Deg;
    }

    public static Vector2 ClampMagnitude(Vector2 v, float maxLength)
    {
        float sq = v.LengthSquared();
        if (sq <= maxLength * maxLength) return v;
        return v / MathF.Sqrt(sq) * maxLength;
    }

    /// <summary>v turned a quarter counter-clockwise: (−y, x).</summary>
    public static Vector2 Perpendicular(Vector2 v) => new(-v.Y, v.X);

    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        var v3 = new Vector3(velocity, 0f);
        var r = Vector3Ex.SmoothDamp(new Vector3(current, 0f), new Vector3(target, 0f), ref v3, smoothTime, maxSpeed, deltaTime);
        velocity = new Vector2(v3.X, v3.Y);
        return new Vector2(r.X, r.Y);
    }
}

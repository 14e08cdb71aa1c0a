using System.Numerics;

namespace Sonavera.Engine;

/// <summary>
/// Rotations in the scene frame: left-handed, y up, degrees. Euler angles are applied about fixed
/// axes z first, then x, then y (q = qY · qX · qZ). A quaternion turns a vector by the ordinary
/// formula (<see cref="Vector3.Transform(Vector3, Quaternion)"/>), so Euler(0, 90, 0) turns +z
/// into +x, Euler(90, 0, 0) turns +z into −y and Euler(0, 0, 90) turns +x into +y.
/// </summary>
public static class Rotation
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion identity => Quaternion.Identity;

    /// <summary>The rotation of Euler angles (x, y, z) in degrees.</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);
        return Quaternion.Normalize(qy * qx * qz);
    }

    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>
    /// Euler angles of <paramref name="q"/>, each in 0..360, with x read in −90..90 (so 270..360
    /// for negative tilts). When x is ±90 (gimbal lock) only y − z or y + z is defined; the whole
    /// turn is then put into y and z is 0.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        float len = q.Length();
        if (len < 1e-12f || float.IsNaN(len)) return Vector3.Zero;
        q = Quaternion.Multiply(q, 1f / len);
        // Entries of the rotation matrix R of q (column vectors, v' = R v); R = Ry · Rx · Rz gives
        //   m12 = −sin x,  m10 = cos x · sin z,  m11 = cos x · cos z,
        //   m02 = sin y · cos x,  m22 = cos y · cos x.
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float m00 = 1f - 2f * (y * y + z * z), m01 = 2f * (x * y - w * z), m02 = 2f * (x * z + w * y);
        float m10 = 2f * (x * y + w * z), m11 = 1f - 2f * (x * x + z * z), m12 = 2f * (y * z - w * x);
        float m20 = 2f * (x * z - w * y), m21 = 2f * (y * z + w * x), m22 = 1f - 2f * (x * x + y * y);

        // x from atan2 of both its sine and cosine stays exact near ±90, where asin does not.
        float cosX = MathF.Sqrt(m10 * m10 + m11 * m11);
        float ex = MathF.Atan2(-m12, cosX);
        float ey, ez;
        if (cosX > 1e-6f)
        {
            ey = MathF.Atan2(m02, m22);
            // z from the entries that stay well defined once y is known:
            //   cos y · m00 − sin y · m20 = cos z,  sin y · m21 − cos y · m01 = sin z.
            float sy = MathF.Sin(ey), cy = MathF.Cos(ey);
            ez = MathF.Atan2(sy * m21 - cy * m01, cy * m00 - sy * m20);
        }
        else
        {
            // Gimbal lock: m00 = cos(y ∓ z), m20 = −sin(y ∓ z); with z = 0 that is y itself.
            ey = MathF.Atan2(-m20, m00);
            ez = 0f;
        }
        return new Vector3(Wrap360(ex * Rad2Deg), Wrap360(ey * Rad2Deg), Wrap360(ez * Rad2Deg));
    }

    /// <summary>An angle wrapped into 0..360; values a hair below 360 (rounding noise around 0) read as 0.</summary>
    static float Wrap360(float a)
    {
        a %= 360f;
        if (a < 0f) a += 360f;
        if (a >= 360f - 1e-4f) a = 0f;
        return a;
    }

    /// <summary>Rotates <paramref name="v"/> by <paramref name="q"/>.</summary>
    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    /// <summary>The turn of <paramref name="degrees"/> about <paramref name="axis"/> (identity for a zero axis).</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        float sq = axis.LengthSquared();
        if (sq < 1e-20f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(axis / MathF.Sqrt(sq), degrees * Deg2Rad);
    }

    /// <summary>The angle and unit axis of a rotation (angle 0..360, axis +x for the identity).</summary>
    public static void ToAngleAxis(Quaternion q, out float degrees, out Vector3 axis)
    {
        q = Quaternion.Normalize(q);
        var v = new Vector3(q.X, q.Y, q.Z);
        float s = v.Length();
        if (s < 1e-7f) { degrees = 0f; axis = Vector3.UnitX; return; }
        degrees = 2f * MathF.Atan2(s, q.W) * Rad2Deg;
        axis = v / s;
    }

    public static Quaternion Inverse(Quaternion q) => Quaternion.Inverse(q);

    public static float Dot(Quaternion a, Quaternion b) => Quaternion.Dot(a, b);

    /// <summary>The angle of the smallest turn from a to b, 0..180 degrees.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var d = Quaternion.Conjugate(Quaternion.Normalize(a)) * Quaternion.Normalize(b);
        float s = new Vector3(d.X, d.Y, d.Z).Length();
        return 2f * MathF.Atan2(s, MathF.Abs(d.W)) * Rad2Deg;
    }

    /// <summary>Spherical blend along the shorter arc, factor clamped to 0..1.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>Spherical blend along the shorter arc; factors outside 0..1 carry on along the arc.</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        a = Quaternion.Normalize(a);
        b = Quaternion.Normalize(b);
        float dot = Quaternion.Dot(a, b);
        if (dot < 0f) { b = -b; dot = -dot; }
        // Nearly the same rotation: the straight blend is as good and does not divide by ~0.
        if (dot > 0.9999f) return LerpUnclamped(a, b, t);
        float theta = MathF.Acos(Math.Clamp(dot, -1f, 1f));
        float sinTheta = MathF.Sin(theta);
        float wa = MathF.Sin((1f - t) * theta) / sinTheta;
        float wb = MathF.Sin(t * theta) / sinTheta;
        return Quaternion.Normalize(new Quaternion(wa * a.X + wb * b.X, wa * a.Y + wb * b.Y, wa * a.Z + wb * b.Z, wa * a.W + wb * b.W));
    }

    /// <summary>Straight blend of the components along the shorter arc, made unit length; factor clamped to 0..1.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Quaternion LerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        if (Quaternion.Dot(a, b) < 0f) b = -b;
        var r = new Quaternion(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t);
        return r.LengthSquared() < 1e-20f ? Quaternion.Identity : Quaternion.Normalize(r);
    }

    /// <summary>Turns from towards to by at most <paramref name="maxDegrees"/>, never past it.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle < 1e-4f) return Quaternion.Normalize(to);
        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>The smallest rotation that turns direction <paramref name="from"/> into <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        float lf = from.Length(), lt = to.Length();
        if (lf < 1e-7f || lt < 1e-7f) return Quaternion.Identity;
        var f = from / lf;
        var t = to / lt;
        float d = Vector3.Dot(f, t);
        if (d < -0.999999f)
        {
            // Half a turn about an axis at right angles to from: the one nearest to up, so a
            // horizontal direction turns about the vertical; for a vertical one, about +x.
            var axis = Vector3.UnitY - f * f.Y;
            if (axis.LengthSquared() < 1e-8f) axis = Vector3.UnitX - f * f.X;
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(f, t);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }

    /// <summary>See <see cref="Engine.LookRotation.From(Vector3, Vector3)"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward) => Engine.LookRotation.From(forward, Vector3.UnitY);

    public static Quaternion LookRotation(Vector3 forward, Vector3 up) => Engine.LookRotation.From(forward, up);
}

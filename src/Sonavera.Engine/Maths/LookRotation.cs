using System.Numerics;

namespace Sonavera.Engine;

/// <summary>
/// The rotation that points +z along a direction with +y as close to an up vector as it can
/// (left-handed, y up: From(+x) turns +z into +x and +x into −z).
/// </summary>
public static class LookRotation
{
    public static Quaternion From(Vector3 forward) => From(forward, Vector3.UnitY);

    /// <summary>
    /// Identity for a zero forward. When up is zero or parallel to forward, the result is the
    /// smallest turn of +z onto forward (so looking straight up keeps +x as the right side).
    /// </summary>
    public static Quaternion From(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f) return Rotation.FromToRotation(Vector3.UnitZ, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Row-vector matrix: its rows are where +x, +y and +z go.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}

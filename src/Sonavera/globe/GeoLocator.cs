using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The two globe conversions everything placed on the Earth goes through: a latitude and
/// longitude to a point on a sphere, and to the rotation that turns the camera rig over that place.
/// Pyramids, grid lines and camera flights all use these, so they agree to the last digit.
/// Stateless: create one wherever it is needed.
/// </summary>
public sealed class GeoLocator
{
    /// <summary>Radius of the globe in scene units; the camera rests at 155 and activation scenes are seen from 128.</summary>
    public const float GlobeRadius = 40f;

    /// <summary>π as a single-precision number, widened.</summary>
    const double P = 3.1415927410125732;
    /// <summary>A quarter turn as the globe content was authored with it (slightly below π/2).</summary>
    const double Q = 1.5707957744598389;

    /// <summary>
    /// The point of latitude <paramref name="mylatitude"/> and longitude <paramref name="mylongitude"/>
    /// (degrees, north and east positive) on a sphere of <paramref name="myradius"/>, in the frame of the
    /// globe content: the north pole on −y, (0, 0) on +z, 90° east on +x. Worked in 64 bits.
    /// </summary>
    public Vector3 getVectorFromLatLong(float myradius, double mylatitude, double mylongitude)
    {
        double theta = -Q - mylatitude * P / 180.0;
        double psi = -Q - mylongitude * P / 180.0;
        double r = myradius;
        double sinTheta = Math.Sin(theta);
        double x = sinTheta * Math.Cos(psi) * r;
        double y = Math.Cos(theta) * r;
        double z = sinTheta * Math.Sin(psi) * r;
        return new Vector3((float)x, (float)y, (float)z);
    }

    /// <summary>
    /// The rig rotation over (latitude, longitude) = (<paramref name="polar"/>.X, <paramref name="polar"/>.Y):
    /// a half turn about x after the Euler rotation (latitude, longitude, 0). It carries the rig's +z to
    /// (cos φ sin λ, sin φ, −cos φ cos λ).
    /// </summary>
    public Quaternion PolarToCartesianQuaternion(Vector2 polar) =>
        HalfTurnX * Rotation.Euler(polar.X, polar.Y, 0f);

    static readonly Quaternion HalfTurnX = Rotation.Euler(180f, 0f, 0f);
}

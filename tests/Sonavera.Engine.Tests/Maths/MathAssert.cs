using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Engine.Tests.Maths;

/// <summary>Comparisons of vectors and rotations within a tolerance, with readable failures.</summary>
static class MathAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tol) Assert.Fail($"expected {expected}, got {actual}");
    }

    public static void Near(Vector2 expected, Vector2 actual, float tol = 1e-4f)
    {
        if (Vector2.Distance(expected, actual) > tol) Assert.Fail($"expected {expected}, got {actual}");
    }

    /// <summary>The same rotation (q and −q are the same turn), within <paramref name="degrees"/>.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float degrees = 0.01f)
    {
        float a = Rotation.Angle(expected, actual);
        if (!(a <= degrees)) Assert.Fail($"expected {expected}, got {actual}: {a}° apart");
    }

    public static void Near(Color expected, Color actual, float tol = 1e-4f)
    {
        if (MathF.Abs(expected.r - actual.r) > tol || MathF.Abs(expected.g - actual.g) > tol
            || MathF.Abs(expected.b - actual.b) > tol || MathF.Abs(expected.a - actual.a) > tol)
            Assert.Fail($"expected {expected}, got {actual}");
    }
}

using System.Numerics;

namespace Sonavera;

/// <summary>Point sets for the figures.</summary>
public static class GeometryGenerator
{
    /// <summary><paramref name="resolution"/> points evenly round a circle in the XZ plane, the first on +x; none for a resolution of 0 or less.</summary>
    public static Vector3[] GenerateCircle(int resolution, float radius)
    {
        if (resolution <= 0) return Array.Empty<Vector3>();
        var points = new Vector3[resolution];
        for (int i = 0; i < resolution; i++)
        {
            float a = MathF.Tau * i / resolution;
            points[i] = new Vector3(radius * MathF.Cos(a), 0f, radius * MathF.Sin(a));
        }
        return points;
    }
}

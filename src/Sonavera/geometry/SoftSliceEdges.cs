using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Keeps the soft edges of a <see cref="RadialSliceSO"/> ring about a window pixel wide: each
/// frame, once the ring has been placed and scaled, its meshes are rebuilt when the pixel where
/// the ring lies has changed by over 5 % since they were built (the figure grows, the camera or
/// the window changes).
/// </summary>
public sealed class SoftSliceEdges : Behaviour
{
    /// <summary>One mesh of the ring: the slices it holds and how their points were placed into its space.</summary>
    internal readonly record struct Part(Mesh Mesh, Transform Space, int First, int Count, Matrix4x4? Place);

    internal SliceGrid Grid = null!;
    internal readonly List<Part> Parts = new();
    /// <summary>Depth of the slices' plane in the ring's own units.</summary>
    internal float Z;
    /// <summary>Half the soft edge's width the meshes were last built with, in the ring's own units.</summary>
    public float HalfEdge { get; private set; }
    readonly List<Vector3> _verts = new();

    /// <summary>How much the soft edge's width may drift from a pixel before the ring is rebuilt.</summary>
    const float EdgeTolerance = 0.05f;

    /// <summary>Before a camera is known: a pixel as the scanner figure is seen (its rim, at about 1, some 340 pixels from the centre).</summary>
    public const float DefaultPixel = 0.003f;

    /// <summary>The length in the ring's own units that covers a window pixel where <paramref name="part"/> lies.</summary>
    internal static float? PixelOf(in Part part, float z)
    {
        var toWorld = part.Space.localToWorldMatrix;
        if (part.Place is { } m) toWorld = m * toWorld;
        return SliceGrid.PixelInPlane(toWorld, z);
    }

    /// <summary>Builds every part with an edge a pixel wide as seen now (or <see cref="DefaultPixel"/>), colours and normals included.</summary>
    internal void BuildAll(float z)
    {
        Z = z;
        HalfEdge = 0.5f * (Parts.Count > 0 && PixelOf(Parts[0], z) is float p ? p : DefaultPixel);
        foreach (var part in Parts)
        {
            Grid.Build(part.Mesh, HalfEdge, _verts, part.First, part.Count, part.Place);
            part.Mesh.SetColors(Grid.LitByMaterial(part.Count));
            part.Mesh.RecalculateNormals();
        }
    }

    protected override void LateUpdate()
    {
        if (Parts.Count == 0 || PixelOf(Parts[0], Z) is not float pixel) return;
        float half = 0.5f * pixel;
        if (MathF.Abs(half - HalfEdge) <= EdgeTolerance * HalfEdge) return;
        HalfEdge = half;
        foreach (var part in Parts) Grid.Build(part.Mesh, half, _verts, part.First, part.Count, part.Place);
    }
}

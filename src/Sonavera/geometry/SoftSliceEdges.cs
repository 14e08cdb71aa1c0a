using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Keeps the soft edges of a <see cref="RadialSliceSO"/> ring about a window pixel wide: each
/// frame, once the ring has been placed and scaled, its meshes are rebuilt when the pixel where
/// the ring lies has changed by over 5 % since they were built (the figure grows, the camera or
/// the window changes). A copy of the ring (Instantiate) builds meshes of its own the first time
/// its pixel differs, since its edges follow where the copy lies.
/// </summary>
public sealed class SoftSliceEdges : Behaviour
{
    /// <summary>One mesh of the ring (its filter's own): the slices it holds and how their points were placed into the filter's space.</summary>
    internal readonly record struct Part(MeshFilter Filter, int First, int Count, Matrix4x4? Place)
    {
        public Transform Space => Filter.transform;
    }

    internal SliceGrid Grid = null!;
    internal readonly List<Part> Parts = new();
    /// <summary>Depth of the slices' plane in the ring's own units.</summary>
    internal float Z;
    /// <summary>
    /// The direction across the grid's edges, in its own plane, when its place stretches it unevenly
    /// (a square placed as a diamond): the pixel is measured across it instead of as the mean over
    /// directions.
    /// </summary>
    internal Vector2? Across;
    /// <summary>Half the soft edge's width the meshes were last built with, in the ring's own units.</summary>
    public float HalfEdge { get; private set; }
    readonly List<Vector3> _verts = new();

    /// <summary>How much the soft edge's width may drift from a pixel before the ring is rebuilt.</summary>
    const float EdgeTolerance = 0.05f;

    /// <summary>Before a camera is known: a pixel as the scanner figure is seen (its rim, at about 1, some 340 pixels from the centre).</summary>
    public const float DefaultPixel = 0.003f;

    /// <summary>The length in the ring's own units that covers a window pixel where <paramref name="part"/> lies.</summary>
    internal float? PixelOf(in Part part, float z)
    {
        var toWorld = part.Space.localToWorldMatrix;
        if (part.Place is { } m) toWorld = m * toWorld;
        return SliceGrid.PixelInPlane(toWorld, z, Across);
    }

    /// <summary>Builds every part with an edge a pixel wide as seen now (or <paramref name="defaultPixel"/>, in the grid's units), colours and normals included.</summary>
    internal void BuildAll(float z, float defaultPixel = DefaultPixel)
    {
        Z = z;
        HalfEdge = 0.5f * (Parts.Count > 0 && PixelOf(Parts[0], z) is float p ? p : defaultPixel);
        foreach (var part in Parts)
        {
            var mesh = part.Filter.mesh!;
            Grid.Build(mesh, HalfEdge, _verts, part.First, part.Count, part.Place);
            mesh.SetColors(Grid.LitByMaterial(part.Count));
            mesh.RecalculateNormals();
        }
    }

    protected override void LateUpdate()
    {
        if (Parts.Count == 0 || PixelOf(Parts[0], Z) is not float pixel) return;
        float half = 0.5f * pixel;
        if (MathF.Abs(half - HalfEdge) <= EdgeTolerance * HalfEdge) return;
        HalfEdge = half;
        foreach (var part in Parts) Grid.Build(part.Filter.mesh!, half, _verts, part.First, part.Count, part.Place);
    }
}

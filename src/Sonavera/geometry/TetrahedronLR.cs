using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The corners of a regular tetrahedron inscribed in the unit sphere, apex on +z. When its object
/// has a line, the line is given a path over all six edges (one edge is gone over twice), in the
/// object's own space.
/// </summary>
public class TetrahedronLR : Behaviour
{
    public Vector3 v0, v1, v2, v3;

    /// <summary>The corner order of the edge path: 0-1-2-0-3-1-2-3.</summary>
    public static readonly int[] EdgePath = { 0, 1, 2, 0, 3, 1, 2, 3 };

    protected override void Awake() => CreateTetrahedronLR();

    public void CreateTetrahedronLR()
    {
        v0 = new Vector3(0.94280905f, 0f, -0.33333334f);
        v1 = new Vector3(-0.47140452f, 0.8164966f, -0.33333334f);
        v2 = new Vector3(-0.47140452f, -0.8164966f, -0.33333334f);
        v3 = new Vector3(0f, 0f, 1f);
        var line = GetComponent<LineRenderer>();
        if (line is null) return;
        var corners = Corners;
        line.positionCount = EdgePath.Length;
        for (int i = 0; i < EdgePath.Length; i++) line.SetPosition(i, corners[EdgePath[i]]);
    }

    public Vector3[] Corners => new[] { v0, v1, v2, v3 };
}

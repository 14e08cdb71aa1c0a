using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Draws a mesh's edges on the globe: its distinct vertices are pushed out to the sphere, and every
/// pair closer than the closest pair plus 5 scene units is joined by a great-circle line. Runs on
/// its object's first frame.
/// </summary>
public class MeshToGlobalMap : Behaviour
{
    public Mesh? _geometryMesh;
    public float _earthRadius = 1f;
    public LineRenderer? LineRendererReference;
    /// <summary>The distinct points (the scene may provide some; the mesh's are appended).</summary>
    public List<Vector3> _points = new();
    /// <summary>Index pairs into <see cref="_points"/> that get a line.</summary>
    public List<int[]> _lineIndices = new();

    const float Margin = 5f;
    const int PointsPerLine = 50;
    readonly Vector3[] _line = new Vector3[PointsPerLine];

    protected override void Start() => GeneratePointsFromMesh();

    public void GeneratePointsFromMesh()
    {
        _lineIndices = new List<int[]>();
        if (_geometryMesh is null)
        {
            Log.Error("MeshToGlobalMap has no mesh to draw");
            return;
        }
        var vertices = _geometryMesh.vertices;
        Log.Info($"MeshToGlobalMap vertices: {vertices.Length}");
        foreach (var v in vertices)
            if (!_points.Contains(v)) _points.Add(v);
        for (int i = 0; i < _points.Count; i++) _points[i] = Vector3.Normalize(_points[i]) * _earthRadius;

        float closest = float.PositiveInfinity;
        for (int j = 0; j < _points.Count; j++)
            for (int k = j + 1; k < _points.Count; k++)
                closest = MathF.Min(closest, Vector3.Distance(_points[j], _points[k]));
        for (int j = 0; j < _points.Count; j++)
            for (int k = j + 1; k < _points.Count; k++)
                if (Vector3.Distance(_points[j], _points[k]) < closest + Margin) _lineIndices.Add(new[] { j, k });

        foreach (var pair in _lineIndices) GenerateEarthLine(_points[pair[0]], _points[pair[1]], PointsPerLine);
    }

    /// <summary>A great-circle line of <paramref name="numPoints"/> points from <paramref name="v1"/> to <paramref name="v2"/>.</summary>
    public LineRenderer GenerateEarthLine(Vector3 v1, Vector3 v2, int numPoints)
    {
        Span<Vector3> pts = numPoints <= _line.Length ? _line.AsSpan(0, numPoints) : new Vector3[numPoints];
        GlobeLines.GreatCircle(v1, v2, pts);
        return GlobeLines.NewLineFrom(transform, LineRendererReference, keepWorldPlacement: false, pts);
    }

    public void ClearLineRenderers() => GlobeLines.Clear(sceneObject);
}

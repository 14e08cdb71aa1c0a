/*
 * Awake computes the grid's points once, and Rebuild turns them into eye-facing bands on each
 * LateUpdate, because the bands' orientation depends on where the camera is.
 */
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Faint turquoise lines of latitude and longitude just above the globe's surface. Lines on the
/// far side are hidden by the globe itself.
/// </summary>
public class GlobeGraticule : Behaviour
{
    public float _radius = 40.15f;
    public float _spacing = 30f;
    public Color _color = Color.Hex("#3FE0D0");
    public float _intensity = 0.3f;
    public float _lineWidth = 0.32f;

    Mesh? _mesh;
    readonly GlowStrokes _strokes = new();
    readonly List<Vector3[]> _lines = new();

    protected override void Awake()
    {
        float step = Math.Clamp(_spacing, 5f, 90f);
        // The small margin stops rounding in the running sum from adding a second meridian near
        // 180, on top of the one at -180; a spacing of 30 gives 12 meridians.
        for (float lon = -180f; lon < 180f - 1e-3f; lon += step)
        {
            var line = new Vector3[91];
            for (int i = 0; i <= 90; i++) line[i] = GlobeMesh.Point(_radius, -90f + 2f * i, lon);
            _lines.Add(line);
        }
        for (float lat = -90f + step; lat < 90f - 1e-3f; lat += step)
        {
            var line = new Vector3[180];
            for (int i = 0; i < 180; i++) line[i] = GlobeMesh.Point(_radius, lat, -180f + 2f * i);
            _lines.Add(line);
        }
        FigureKit.MakePart(transform, "Graticule", ShaderKind.Additive, out var mesh);
        _mesh = mesh;
        Rebuild();
    }

    protected override void LateUpdate() => Rebuild();

    void Rebuild()
    {
        if (_mesh is null) return;
        var eye = FigureKit.EyeIn(transform);
        var c = FigureKit.Scale(_color, _intensity);
        _strokes.Clear();
        // A length of 180 marks a parallel, whose last point at 178 degrees must join its first;
        // 91-point meridians stay open, so the counts in Awake must keep matching this test.
        foreach (var line in _lines) _strokes.AddPolyline(line, c, closed: line.Length == 180, _lineWidth, eye);
        _strokes.Apply(_mesh);
    }
}

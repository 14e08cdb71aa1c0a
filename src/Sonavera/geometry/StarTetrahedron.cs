using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The krystal star: two interlocking tetrahedra, one pointing up and one down, drawn as glowing
/// edges and turning slowly in opposite directions.
/// </summary>
public class StarTetrahedron : Behaviour
{
    public float _size = 62f;
    public Color _upColor = Color.Hex("#F2C94C");
    public Color _downColor = Color.Hex("#3FE0D0");
    public float _lineWidth = 0.6f;
    public float _degreesPerSecond = 3f;
    /// <summary>Brightness of the edges, 0..1.</summary>
    public float _intensity = 0.38f;

    static readonly (int, int)[] Edges = { (0, 1), (0, 2), (0, 3), (1, 2), (2, 3), (3, 1) };
    readonly Vector3[] _up = new Vector3[4];
    readonly Vector3[] _down = new Vector3[4];
    float _angle;
    Mesh? _mesh;
    readonly GlowStrokes _strokes = new();

    protected override void Awake()
    {
        FigureKit.MakePart(transform, "Edges", ShaderKind.Additive, out var mesh);
        _mesh = mesh;
        Rebuild();
    }

    /// <summary>A tetrahedron with its apex on +y (or -y), corners on a sphere of <paramref name="r"/>.</summary>
    static void Tetra(Vector3[] into, float r, float sign, float turnDegrees)
    {
        into[0] = new Vector3(0, r * sign, 0);
        float y = -r / 3f * sign, ring = r * MathF.Sqrt(8f / 9f);
        for (int i = 0; i < 3; i++)
        {
            float a = (turnDegrees + 120f * i) * MathF.PI / 180f;
            into[1 + i] = new Vector3(MathF.Cos(a) * ring, y, MathF.Sin(a) * ring);
        }
    }

    protected override void Update() => _angle += _degreesPerSecond * Time.deltaTime;

    protected override void LateUpdate() => Rebuild();

    void Rebuild()
    {
        if (_mesh is null) return;
        Tetra(_up, _size * 0.5f, 1f, _angle);
        Tetra(_down, _size * 0.5f, -1f, 60f - _angle);
        var eye = FigureKit.EyeIn(transform);
        _strokes.Clear();
        var up = FigureKit.Scale(_upColor, _intensity);
        var down = FigureKit.Scale(_downColor, _intensity);
        foreach (var (a, b) in Edges)
        {
            _strokes.AddSegment(_up[a], _up[b], _lineWidth, up, up, eye);
            _strokes.AddSegment(_down[a], _down[b], _lineWidth, down, down, eye);
        }
        for (int i = 0; i < 4; i++)
        {
            _strokes.AddDot(_up[i], _lineWidth * 2.2f, up, eye);
            _strokes.AddDot(_down[i], _lineWidth * 2.2f, down, eye);
        }
        _strokes.Apply(_mesh);
    }
}

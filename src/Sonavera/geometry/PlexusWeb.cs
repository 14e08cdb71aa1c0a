using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// A plexus: glowing points drifting slowly inside a sphere, with a line between every two points
/// closer than the link distance, fading as they part.
/// </summary>
public class PlexusWeb : Behaviour
{
    public int _points = 70;
    public float _radius = 42f;
    public float _linkDistance = 15f;
    /// <summary>Drift speed of the points, units per second.</summary>
    public float _speed = 1.6f;
    public float _nodeSize = 0.9f;
    public float _lineWidth = 0.45f;
    /// <summary>Colour at the bottom of the sphere and at the top.</summary>
    public Color _lowColor = Color.Hex("#3FE0D0");
    public Color _highColor = Color.Hex("#A877F0");
    /// <summary>Brightness of the lines, 0..1.</summary>
    public float _lineIntensity = 0.7f;
    public float _degreesPerSecond = 2.5f;
    public int _seed = 7;

    Vector3[] _pos = Array.Empty<Vector3>();
    Vector3[] _vel = Array.Empty<Vector3>();
    Mesh? _mesh;
    readonly GlowStrokes _strokes = new();

    internal int LinkCount { get; private set; }

    protected override void Awake()
    {
        var rnd = FigureKit.Random(_seed);
        int n = Math.Clamp(_points, 0, 2000);
        _pos = new Vector3[n];
        _vel = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            _pos[i] = RandomInBall(rnd) * _radius;
            _vel[i] = Vector3.Normalize(RandomInBall(rnd) + new Vector3(1e-3f, 0, 0)) * _speed * (0.5f + (float)rnd.NextDouble());
        }
        FigureKit.MakePart(transform, "Plexus", ShaderKind.Additive, out var mesh);
        _mesh = mesh;
        Rebuild();
    }

    static Vector3 RandomInBall(Random rnd)
    {
        while (true)
        {
            var v = new Vector3((float)rnd.NextDouble() * 2 - 1, (float)rnd.NextDouble() * 2 - 1, (float)rnd.NextDouble() * 2 - 1);
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        float r2 = _radius * _radius;
        for (int i = 0; i < _pos.Length; i++)
        {
            var p = _pos[i] + _vel[i] * dt;
            if (p.LengthSquared() > r2)
            {
                // Turn back inwards, mirrored on the sphere.
                var n = Vector3.Normalize(p);
                _vel[i] -= 2f * Vector3.Dot(_vel[i], n) * n;
                p = n * _radius;
            }
            _pos[i] = p;
        }
        if (_degreesPerSecond != 0f) transform.localRotation = Rotation.Euler(0, _degreesPerSecond * dt, 0) * transform.localRotation;
    }

    protected override void LateUpdate() => Rebuild();

    void Rebuild()
    {
        if (_mesh is null) return;
        var eye = FigureKit.EyeIn(transform);
        _strokes.Clear();
        float link = MathF.Max(0.001f, _linkDistance), link2 = link * link;
        int links = 0;
        for (int i = 0; i < _pos.Length; i++)
        {
            var ci = ColorAt(_pos[i]);
            for (int j = i + 1; j < _pos.Length; j++)
            {
                float d2 = Vector3.DistanceSquared(_pos[i], _pos[j]);
                if (d2 >= link2) continue;
                float f = 1f - MathF.Sqrt(d2) / link;
                float k = MathF.Pow(f, 1.3f) * _lineIntensity;
                _strokes.AddSegment(_pos[i], _pos[j], _lineWidth, FigureKit.Scale(ci, k), FigureKit.Scale(ColorAt(_pos[j]), k), eye);
                links++;
            }
            _strokes.AddDot(_pos[i], _nodeSize, ci, eye, 8);
        }
        LinkCount = links;
        _strokes.Apply(_mesh);
    }

    Color ColorAt(Vector3 p) => Color.LerpUnclamped(_lowColor, _highColor, Math.Clamp(0.5f + p.Y / (2f * MathF.Max(1e-3f, _radius)), 0f, 1f));
}

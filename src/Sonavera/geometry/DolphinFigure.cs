using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// A small dolphin drawn as one glowing outline, swimming slowly round the globe on a tilted
/// circle with a gentle rise and fall.
/// </summary>
public class DolphinFigure : Behaviour
{
    public float _orbitRadius = 48f;
    public float _orbitDegreesPerSecond = 6f;
    public float _startDegrees;
    public float _tilt = 15f;
    public float _size = 5f;
    public Color _color = Color.Hex("#9FE8FF");
    public float _lineWidth = 0.35f;

    // Side outline in units of the body length: snout at +x, tail at -x.
    static readonly Vector2[] Outline =
    {
        new(0.50f, 0.00f), new(0.42f, 0.05f), new(0.30f, 0.10f), new(0.12f, 0.14f), new(0.02f, 0.16f),
        new(-0.04f, 0.26f), new(-0.08f, 0.15f), new(-0.22f, 0.11f), new(-0.36f, 0.05f), new(-0.44f, 0.10f),
        new(-0.50f, 0.12f), new(-0.46f, 0.02f), new(-0.50f, -0.08f), new(-0.42f, -0.04f), new(-0.30f, -0.04f),
        new(-0.10f, -0.08f), new(0.00f, -0.14f), new(0.04f, -0.08f), new(0.20f, -0.08f), new(0.36f, -0.05f),
        new(0.46f, -0.02f),
    };

    Mesh? _mesh;
    Transform? _body;
    float _angle;
    readonly GlowStrokes _strokes = new();
    readonly Vector3[] _points = new Vector3[Outline.Length];

    protected override void Awake()
    {
        _body = new SceneObject("Dolphin", transform).transform;
        FigureKit.MakePart(_body, "Outline", ShaderKind.Additive, out var mesh);
        _mesh = mesh;
        _angle = _startDegrees;
        Place();
    }

    protected override void Update()
    {
        _angle += _orbitDegreesPerSecond * Time.deltaTime;
        Place();
    }

    void Place()
    {
        if (_body is null) return;
        float a = _angle * MathF.PI / 180f;
        float bob = MathF.Sin(a * 3f) * 0.06f * _orbitRadius;
        var local = new Vector3(MathF.Cos(a) * _orbitRadius, bob, MathF.Sin(a) * _orbitRadius);
        var tilt = Rotation.Euler(_tilt, 0, 0);
        _body.localPosition = Vector3.Transform(local, tilt);
        // Swim along the circle: the snout (+x) points along the direction of travel.
        var ahead = Vector3.Transform(new Vector3(-MathF.Sin(a), MathF.Cos(a * 3f) * 0.18f, MathF.Cos(a)), tilt) * MathF.Sign(_orbitDegreesPerSecond == 0 ? 1 : _orbitDegreesPerSecond);
        _body.localRotation = Rotation.LookRotation(ahead) * Rotation.Euler(0, -90, 0);
    }

    protected override void LateUpdate()
    {
        if (_mesh is null || _body is null) return;
        for (int i = 0; i < Outline.Length; i++) _points[i] = new Vector3(Outline[i].X, Outline[i].Y, 0) * _size;
        _strokes.Clear();
        _strokes.AddPolyline(_points, _color, true, _lineWidth, FigureKit.EyeIn(_body));
        _strokes.Apply(_mesh);
    }
}

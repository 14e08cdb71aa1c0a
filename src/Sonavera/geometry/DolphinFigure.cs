using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// A dolphin of light swimming slowly round the globe on a tilted circle with a gentle rise and
/// fall: a soft turquoise halo round its outline, a brighter pale line inside it, a faint glowing
/// body and a short trail of fading sparks behind its tail.
/// </summary>
public class DolphinFigure : Behaviour
{
    public float _orbitRadius = 48f;
    public float _orbitDegreesPerSecond = 6f;
    public float _startDegrees;
    public float _tilt = 15f;
    public float _size = 10f;
    /// <summary>The colour of the halo and the body; the inner line is <see cref="_coreColor"/>.</summary>
    public Color _color = Color.Hex("#3FE0D0");
    public Color _coreColor = Color.Hex("#F4F1C9");
    public float _lineWidth = 0.5f;

    // Side outline in units of the body length: snout at +x, tail at -x.
    static readonly Vector2[] Outline =
    {
        new(0.50f, 0.00f), new(0.42f, 0.05f), new(0.30f, 0.10f), new(0.12f, 0.14f), new(0.02f, 0.16f),
        new(-0.04f, 0.26f), new(-0.08f, 0.15f), new(-0.22f, 0.11f), new(-0.36f, 0.05f), new(-0.44f, 0.10f),
        new(-0.50f, 0.12f), new(-0.46f, 0.02f), new(-0.50f, -0.08f), new(-0.42f, -0.04f), new(-0.30f, -0.04f),
        new(-0.10f, -0.08f), new(0.00f, -0.14f), new(0.04f, -0.08f), new(0.20f, -0.08f), new(0.36f, -0.05f),
        new(0.46f, -0.02f),
    };

    // The body's glowing discs: centre (units of the body length) and radius.
    static readonly Vector3[] Body =
    {
        new(0.32f, 0.02f, 0.10f), new(0.16f, 0.03f, 0.14f), new(0.00f, 0.02f, 0.16f),
        new(-0.16f, 0.02f, 0.12f), new(-0.32f, 0.02f, 0.08f), new(-0.45f, 0.03f, 0.07f),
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
        _ahead = Vector3.Transform(new Vector3(-MathF.Sin(a), MathF.Cos(a * 3f) * 0.18f, MathF.Cos(a)), tilt) * MathF.Sign(_orbitDegreesPerSecond == 0 ? 1 : _orbitDegreesPerSecond);
        Face();
    }

    /// <summary>
    /// Turns the figure so its side faces the eye (a flat outline seen edge-on is a stray sliver):
    /// the snout along the direction of travel as seen from the eye, the dorsal fin up.
    /// </summary>
    void Face()
    {
        if (_body is null) return;
        var eye = FigureKit.EyeIn(transform) - _body.localPosition;
        if (eye.LengthSquared() < 1e-6f) return;
        var z = Vector3.Normalize(eye);
        var x = _ahead - z * Vector3.Dot(_ahead, z);
        // Swimming straight at the eye or away: keep the last heading across the screen.
        if (x.LengthSquared() < 0.04f * _ahead.LengthSquared()) x = _lastAcross;
        x = Vector3.Normalize(x);
        _lastAcross = x;
        var y = Vector3.Cross(z, x);
        if (y.Y < 0) { z = -z; y = -y; }
        _body.localRotation = Rotation.LookRotation(z, y);
    }

    Vector3 _ahead = Vector3.UnitX, _lastAcross = Vector3.UnitX;

    protected override void LateUpdate()
    {
        if (_mesh is null || _body is null) return;
        Face();
        for (int i = 0; i < Outline.Length; i++) _points[i] = new Vector3(Outline[i].X, Outline[i].Y, 0) * _size;
        var eye = FigureKit.EyeIn(_body);
        float breath = 0.85f + 0.15f * FigureKit.Breath(Time.time, 4f, _startDegrees);
        _strokes.Clear();
        // The body's glow: soft discs along its middle, widest at the chest.
        for (int i = 0; i < Body.Length; i++)
            _strokes.AddDot(new Vector3(Body[i].X, Body[i].Y, 0) * _size, Body[i].Z * _size, _color.WithAlpha(0.42f * breath), eye, 14);
        // A wide faint halo, then the line itself, pale and thin.
        _strokes.AddPolyline(_points, _color.WithAlpha(0.5f * breath), true, _lineWidth * 5f, eye);
        _strokes.AddPolyline(_points, _coreColor.WithAlpha(0.8f), true, _lineWidth, eye);
        // Sparks trailing from the tail, smaller and fainter the further behind.
        for (int i = 1; i <= 4; i++)
        {
            float k = i / 4f;
            var at = new Vector3(-0.5f - 0.22f * i, 0.04f + 0.05f * MathF.Sin(Time.time * 2f + i), 0) * _size;
            _strokes.AddDot(at, (0.1f - 0.016f * i) * _size, _color.WithAlpha(0.9f * (1f - k * 0.75f)), eye, 8);
        }
        _strokes.Apply(_mesh);
    }
}

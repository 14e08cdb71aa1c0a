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
    public Color _color = UIPalette.Accent;
    public Color _coreColor = UIPalette.Luminescence;
    public float _lineWidth = 0.5f;
    /// <summary>The steepest the body leans on the screen, climbing or diving.</summary>
    public const float MaxClimbDegrees = 28f;

    // Side outline in units of the body length, snout at +x, tail at -x: a short beak under a
    // rounded melon, a dorsal fin swept back, a pectoral fin under the chest and the two flukes.
    // Marked points stay sharp; the rest is rounded by corner cutting.
    static readonly (Vector2 p, bool sharp)[] Shape =
    {
        (new(0.50f, 0.000f), true),
        (new(0.43f, 0.018f), false), (new(0.385f, 0.030f), true), (new(0.36f, 0.088f), false), (new(0.29f, 0.120f), false),
        (new(0.14f, 0.135f), false), (new(0.04f, 0.135f), true),
        (new(-0.03f, 0.21f), false), (new(-0.09f, 0.285f), true), (new(-0.075f, 0.20f), false), (new(-0.10f, 0.135f), false),
        (new(-0.15f, 0.110f), true), (new(-0.28f, 0.062f), false), (new(-0.40f, 0.028f), true),
        (new(-0.46f, 0.065f), false), (new(-0.535f, 0.115f), true), (new(-0.50f, 0.035f), false), (new(-0.485f, 0.010f), true),
        (new(-0.50f, -0.020f), false), (new(-0.535f, -0.080f), true), (new(-0.46f, -0.035f), false), (new(-0.40f, -0.008f), true),
        (new(-0.26f, -0.030f), false), (new(-0.08f, -0.068f), false), (new(0.07f, -0.082f), true),
        (new(0.03f, -0.13f), false), (new(-0.005f, -0.19f), true), (new(0.07f, -0.15f), false), (new(0.14f, -0.088f), true),
        (new(0.26f, -0.062f), false), (new(0.38f, -0.040f), false), (new(0.45f, -0.022f), false),
    };

    static readonly Vector2[] Outline = Smooth(Shape, 2);
    /// <summary>The outline with every point rounded: the wide halo follows it, so it has no spikes at the tips.</summary>
    static readonly Vector2[] Rounded = Smooth(Shape.Select(x => (x.p, false)).ToArray(), 3);

    /// <summary>Rounds a closed outline by cutting its corners, <paramref name="rounds"/> times, keeping the sharp points.</summary>
    static Vector2[] Smooth((Vector2 p, bool sharp)[] shape, int rounds)
    {
        var pts = shape.ToList();
        for (int r = 0; r < rounds; r++)
        {
            var next = new List<(Vector2, bool)>(pts.Count * 2);
            for (int i = 0; i < pts.Count; i++)
            {
                var (p, sharp) = pts[i];
                var prev = pts[(i - 1 + pts.Count) % pts.Count].p;
                var after = pts[(i + 1) % pts.Count].p;
                if (sharp)
                {
                    next.Add((Vector2.Lerp(p, prev, 0.25f), false));
                    next.Add((p, true));
                    next.Add((Vector2.Lerp(p, after, 0.25f), false));
                }
                else
                {
                    next.Add((Vector2.Lerp(p, prev, 0.25f), false));
                    next.Add((Vector2.Lerp(p, after, 0.25f), false));
                }
            }
            pts = next;
        }
        return pts.Select(x => x.Item1).ToArray();
    }

    // The body's glowing discs: centre (units of the body length) and radius.
    static readonly Vector3[] Body =
    {
        new(0.33f, 0.03f, 0.07f), new(0.20f, 0.03f, 0.09f), new(0.06f, 0.03f, 0.10f),
        new(-0.08f, 0.03f, 0.09f), new(-0.22f, 0.02f, 0.065f), new(-0.34f, 0.015f, 0.045f),
    };

    /// <summary>Where the eye is on the outline, a small bright point behind the beak.</summary>
    static readonly Vector2 EyeAt = new(0.35f, 0.035f);

    Mesh? _mesh;
    Transform? _body;
    float _angle;
    readonly GlowStrokes _strokes = new();
    readonly Vector3[] _points = new Vector3[Outline.Length];
    readonly Vector3[] _rounded = new Vector3[Rounded.Length];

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
        _angle += _orbitDegreesPerSecond * Motion.SpinScale * Time.deltaTime;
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
        // Seen at the sides of its circle the dolphin swims mostly towards or away from the eye, and
        // what is left of its heading on the screen is its rise and fall: it would stand on its tail
        // like a rocket. It keeps within a gentle climb or dive of the screen's level instead.
        var camUp = Camera.main != null ? transform.InverseTransformDirection(Camera.main.transform.up) : Vector3.UnitY;
        var up = camUp - z * Vector3.Dot(camUp, z);
        if (up.LengthSquared() > 1e-6f)
        {
            up = Vector3.Normalize(up);
            var level = Vector3.Cross(up, z);
            float across = Vector3.Dot(x, level), rise = Vector3.Dot(x, up);
            float maxRise = MathF.Sin(MaxClimbDegrees * MathF.PI / 180f);
            if (MathF.Abs(rise) > maxRise)
            {
                float sideways = MathF.Sqrt(1 - maxRise * maxRise) * (across < 0 ? -1 : 1);
                x = Vector3.Normalize(level * sideways + up * (maxRise * MathF.Sign(rise)));
            }
        }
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
        for (int i = 0; i < Rounded.Length; i++) _rounded[i] = new Vector3(Rounded[i].X, Rounded[i].Y, 0) * _size;
        var eye = FigureKit.EyeIn(_body);
        float breath = 0.85f + 0.15f * FigureKit.Breath(Time.time, 4f, _startDegrees);
        _strokes.Clear();
        // The body's glow: soft discs along its middle, widest at the chest.
        for (int i = 0; i < Body.Length; i++)
            _strokes.AddDot(new Vector3(Body[i].X, Body[i].Y, 0) * _size, Body[i].Z * _size, _color.WithAlpha(0.42f * breath), eye, 14);
        // A wide faint halo, then the line itself, pale and thin.
        _strokes.AddPolyline(_rounded, _color.WithAlpha(0.5f * breath), true, _lineWidth * 4f, eye);
        _strokes.AddPolyline(_points, _coreColor.WithAlpha(0.8f), true, _lineWidth, eye);
        _strokes.AddDot(new Vector3(EyeAt.X, EyeAt.Y, 0) * _size, 0.018f * _size, _coreColor.WithAlpha(0.9f), eye, 8);
        // Sparks trailing from the tail, smaller and fainter the further behind.
        for (int i = 1; i <= 4; i++)
        {
            float k = i / 4f;
            var at = new Vector3(-0.52f - 0.2f * i, 0.02f + 0.05f * MathF.Sin(Time.time * 2f + i), 0) * _size;
            _strokes.AddDot(at, (0.1f - 0.016f * i) * _size, _color.WithAlpha(0.9f * (1f - k * 0.75f)), eye, 8);
        }
        _strokes.Apply(_mesh);
    }
}

using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Ripples of light in the object's XY plane: circles that grow slowly from the inner to the outer
/// radius, brightening as they leave the centre and fading out at the rim, one after another.
/// </summary>
public class BreathingCircles : Behaviour
{
    public int _count = 4;
    public float _minRadius = 6f;
    public float _maxRadius = 44f;
    /// <summary>Seconds a circle takes from the centre to the rim.</summary>
    public float _period = 12f;
    public Color _color = UIPalette.Accent;
    public float _width = 0.7f;

    Mesh? _mesh;
    readonly GlowStrokes _strokes = new();
    readonly Vector3[] _circle = new Vector3[144];

    protected override void Awake()
    {
        FigureKit.MakePart(transform, "Ripples", ShaderKind.Additive, out var mesh);
        _mesh = mesh;
        Paint(0f);
    }

    protected override void LateUpdate() => Paint(Time.time);

    void Paint(float time)
    {
        if (_mesh is null) return;
        var eye = FigureKit.EyeIn(transform);
        _strokes.Clear();
        int n = Math.Clamp(_count, 0, 32);
        float period = MathF.Max(2f, _period);
        for (int k = 0; k < n; k++)
        {
            float t = time / period + (float)k / Math.Max(1, n);
            t -= MathF.Floor(t);
            float radius = _minRadius + (_maxRadius - _minRadius) * t;
            // Fade in over the first fifth, out over the rest.
            float a = t < 0.2f ? t / 0.2f : 1f - (t - 0.2f) / 0.8f;
            a = a * a * (3f - 2f * a);
            for (int i = 0; i < _circle.Length; i++) _circle[i] = FigureKit.OnCircle(radius, MathF.Tau * i / _circle.Length);
            _strokes.AddPolyline(_circle, FigureKit.Scale(_color, 0.8f * a), true, _width * (1f + t), eye);
        }
        _strokes.Apply(_mesh);
    }
}

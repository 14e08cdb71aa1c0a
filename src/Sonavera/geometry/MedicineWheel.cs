using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// A medicine wheel in the object's XY plane: an outer circle of stones, a cross of four spokes
/// meeting at a small centre circle, and four coloured quarters along the rim. It turns slowly and
/// breathes.
/// </summary>
public class MedicineWheel : Behaviour
{
    public float _radius = 40f;
    public int _stones = 28;
    /// <summary>The four quarters, starting at the top and going round.</summary>
    public Color[] _quarterColors = { Color.Hex("#F2C94C"), Color.Hex("#E8476A"), Color.Hex("#4A90E2"), Color.Hex("#F4F1C9") };
    public Color _lineColor = Color.Hex("#F4F1C9");
    public float _lineWidth = 0.8f;
    public float _degreesPerSecond = 2f;
    public float _breathePeriod = 10f;

    Transform? _turning;
    Mesh? _lines;
    Mesh? _quarters;
    Color[] _quarterBase = Array.Empty<Color>();
    Color[] _quarterPaint = Array.Empty<Color>();
    readonly GlowStrokes _strokes = new();
    readonly Vector3[] _circle = new Vector3[129];

    protected override void Awake()
    {
        _turning = new SceneObject("Wheel", transform).transform;
        FigureKit.MakePart(_turning, "Quarters", ShaderKind.Additive, out var q);
        _quarters = q;
        var ring = new SliceRing { _slices = 4, _innerRadius = _radius * 0.84f, _outerRadius = _radius * 0.94f, _gap = 0.06f, _rotationOffset = 0.5f };
        SliceRings.BuildRingMesh(q, ring);
        // Quarter 0 at the top: the ring's first slice starts at +x, so turn it by a quarter.
        q.SetVertices(q.vertices.Select(v => Vector3.Transform(v, Rotation.Euler(0, 0, 45f))).ToArray());
        int per = q.vertexCount / 4;
        _quarterBase = new Color[q.vertexCount];
        for (int s = 0; s < 4; s++)
        {
            var c = _quarterColors.Length > 0 ? _quarterColors[s % _quarterColors.Length] : Color.white;
            for (int v = 0; v < per; v++) _quarterBase[s * per + v] = FigureKit.Scale(c, v % 2 == 0 ? 0.45f : 0.8f);
        }
        _quarterPaint = new Color[_quarterBase.Length];
        FigureKit.MakePart(_turning, "Lines", ShaderKind.Additive, out var l);
        _lines = l;
        Paint(0f);
    }

    protected override void Update()
    {
        if (_turning != null && _degreesPerSecond != 0f)
            _turning.localRotation = Rotation.Euler(0, 0, _degreesPerSecond * Time.deltaTime) * _turning.localRotation;
    }

    protected override void LateUpdate() => Paint(Time.time);

    void Paint(float time)
    {
        if (_lines is null || _quarters is null || _turning is null) return;
        float breath = 0.75f + 0.25f * FigureKit.Breath(time, FigureKit.SafePeriod(_breathePeriod));
        for (int i = 0; i < _quarterBase.Length; i++) _quarterPaint[i] = FigureKit.Scale(_quarterBase[i], breath);
        _quarters.SetColors(_quarterPaint);

        var eye = FigureKit.EyeIn(_turning);
        var line = FigureKit.Scale(_lineColor, 0.85f * breath);
        _strokes.Clear();
        float r = _radius;
        Circle(r, 0);
        _strokes.AddPolyline(_circle.AsSpan(0, 128), line, true, _lineWidth, eye);
        Circle(r * 0.16f, 0);
        _strokes.AddPolyline(_circle.AsSpan(0, 128), line, true, _lineWidth, eye);
        for (int k = 0; k < 4; k++)
        {
            float a = MathF.PI / 2 + k * MathF.PI / 2;
            var spoke = _quarterColors.Length > 0 ? _quarterColors[k % _quarterColors.Length] : _lineColor;
            _strokes.AddSegment(FigureKit.OnCircle(r * 0.16f, a), FigureKit.OnCircle(r * 0.98f, a), _lineWidth, line, FigureKit.Scale(spoke, breath), eye);
        }
        int stones = Math.Clamp(_stones, 0, 360);
        for (int s = 0; s < stones; s++)
        {
            float a = MathF.PI / 2 + MathF.Tau * s / stones;
            _strokes.AddDot(FigureKit.OnCircle(r, a), _lineWidth * 1.8f, line, eye);
        }
        _strokes.AddDot(Vector3.Zero, r * 0.08f, FigureKit.Scale(Color.white, 0.9f * breath), eye, 16);
        _strokes.Apply(_lines);
    }

    void Circle(float radius, float z)
    {
        for (int i = 0; i < 128; i++) _circle[i] = FigureKit.OnCircle(radius, MathF.Tau * i / 128, z);
    }
}

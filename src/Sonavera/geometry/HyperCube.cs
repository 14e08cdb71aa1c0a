using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// A tesseract-like line figure: the sixteen corners of a four-dimensional cube, turned slowly in
/// the XW and ZW planes and seen in perspective from the fourth dimension, with its 32 edges drawn
/// as glowing lines. The inner cube and the outer cube take the two colours.
/// </summary>
public class HyperCube : Behaviour
{
    public float _size = 26f;
    /// <summary>Distance of the eye along the fourth axis; larger is flatter.</summary>
    public float _projectionDistance = 3f;
    /// <summary>Turn rates in degrees per second in the XW, YW and ZW planes.</summary>
    public Vector3 _fourDegreesPerSecond = new(9f, 0f, 6f);
    /// <summary>Ordinary turn of the projected figure, degrees per second about x, y and z.</summary>
    public Vector3 _degreesPerSecond = new(0f, 4f, 0f);
    public float _lineWidth = 0.7f;
    public Color _innerColor = Color.Hex("#F4F1C9");
    public Color _outerColor = Color.Hex("#3FE0D0");
    public float _cornerSize = 1.1f;

    static readonly (int a, int b)[] Edges = MakeEdges();
    readonly Vector4[] _corners = new Vector4[16];
    readonly Vector3[] _projected = new Vector3[16];
    readonly float[] _w = new float[16];
    Mesh? _mesh;
    readonly GlowStrokes _strokes = new();
    float _xw, _yw, _zw;

    internal static int EdgeCount => Edges.Length;

    static (int, int)[] MakeEdges()
    {
        var list = new List<(int, int)>();
        for (int i = 0; i < 16; i++)
            for (int bit = 0; bit < 4; bit++)
            {
                int j = i ^ (1 << bit);
                if (j > i) list.Add((i, j));
            }
        return list.ToArray();
    }

    protected override void Awake()
    {
        for (int i = 0; i < 16; i++)
            _corners[i] = new Vector4((i & 1) != 0 ? 1 : -1, (i & 2) != 0 ? 1 : -1, (i & 4) != 0 ? 1 : -1, (i & 8) != 0 ? 1 : -1);
        FigureKit.MakePart(transform, "Edges", ShaderKind.Additive, out var mesh);
        _mesh = mesh;
        Project();
        Rebuild();
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        _xw += _fourDegreesPerSecond.X * dt;
        _yw += _fourDegreesPerSecond.Y * dt;
        _zw += _fourDegreesPerSecond.Z * dt;
        if (_degreesPerSecond != Vector3.Zero) transform.localRotation *= Rotation.Euler(_degreesPerSecond * dt);
        Project();
    }

    protected override void LateUpdate() => Rebuild();

    void Project()
    {
        float d = MathF.Max(1.2f, _projectionDistance);
        for (int i = 0; i < 16; i++)
        {
            var p = _corners[i];
            Turn(ref p.X, ref p.W, _xw);
            Turn(ref p.Y, ref p.W, _yw);
            Turn(ref p.Z, ref p.W, _zw);
            float k = 1f / (d - p.W);
            _projected[i] = new Vector3(p.X, p.Y, p.Z) * k * _size;
            _w[i] = p.W;
        }
    }

    static void Turn(ref float a, ref float b, float degrees)
    {
        if (degrees == 0f) return;
        float r = degrees * MathF.PI / 180f, c = MathF.Cos(r), s = MathF.Sin(r);
        float x = a * c - b * s, y = a * s + b * c;
        a = x; b = y;
    }

    Color ColorOf(int i) => Color.LerpUnclamped(_innerColor, _outerColor, Math.Clamp((_w[i] + 1f) * 0.5f, 0f, 1f));

    void Rebuild()
    {
        if (_mesh is null) return;
        var eye = FigureKit.EyeIn(transform);
        _strokes.Clear();
        foreach (var (a, b) in Edges)
            _strokes.AddSegment(_projected[a], _projected[b], _lineWidth, ColorOf(a), ColorOf(b), eye);
        for (int i = 0; i < 16; i++) _strokes.AddDot(_projected[i], _cornerSize, ColorOf(i), eye);
        _strokes.Apply(_mesh);
    }
}

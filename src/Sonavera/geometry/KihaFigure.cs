/*
 * Triggers fired on the animator of the same object only set a target bank angle; LateUpdate eases
 * the body towards it, then rebuilds the glow mesh from strokes. Awake makes the body and mesh,
 * and LateUpdate does nothing without them. The wings beat on the clock alone, whatever the bank.
 */
using System.Collections;
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The spirit figure's glowing body: a bright heart with two long swept wings and a trailing
/// veil, banking with its animator's "FlyRight", "FlyLeft" and "FlyIdle" triggers.
/// </summary>
public class KihaFigure : Behaviour
{
    public float _size = 14f;
    public Color _color = UIPalette.Luminescence;
    public Color _wingColor = UIPalette.Amethyst;
    public float _lineWidth = 0.5f;
    public float _bankDegrees = 28f;

    Animator? _animator;
    Transform? _body;
    Mesh? _mesh;
    float _bank, _bankTo;
    readonly GlowStrokes _strokes = new();
    readonly Vector3[] _wing = new Vector3[9];

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        if (_animator != null) _animator.Triggered += OnTrigger;
        _body = new SceneObject("Body", transform).transform;
        FigureKit.MakePart(_body, "Glow", ShaderKind.Additive, out var mesh);
        _mesh = mesh;
    }

    protected override void OnDestroy()
    {
        if (_animator != null) _animator.Triggered -= OnTrigger;
    }

    /// <summary>
    /// With the default 28, FlyRight aims at -28 degrees and FlyLeft at 28; any other name, FlyIdle
    /// included, levels the figure.
    /// </summary>
    void OnTrigger(string name) => _bankTo = name switch { "FlyRight" => -_bankDegrees, "FlyLeft" => _bankDegrees, _ => 0f };

    protected override void LateUpdate()
    {
        if (_mesh is null || _body is null) return;
        // Eases into each bank over about a second.
        _bank += (_bankTo - _bank) * (1f - MathF.Exp(-2.5f * Time.deltaTime));
        _body.localRotation = Rotation.Euler(0f, 0f, _bank);
        float flap = MathF.Sin(Time.time * MathF.Tau / 2.4f);
        var eye = FigureKit.EyeIn(_body);
        _strokes.Clear();
        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i < _wing.Length; i++)
            {
                float t = i / (float)(_wing.Length - 1);
                float x = side * t * _size;
                // The arch vanishes at root and tip, while the flap grows with t squared, so the
                // root stays on the heart. At size 14 mid-wing arches 2.52 and flaps by up to
                // 0.42, the tip by 1.68.
                float y = (MathF.Sin(t * MathF.PI) * 0.18f + flap * 0.12f * t * t) * _size;
                float z = -t * t * 0.45f * _size;
                _wing[i] = new Vector3(x, y, z);
            }
            _strokes.AddPolyline(_wing, FigureKit.Scale(_wingColor, 0.8f), false, _lineWidth, eye);
        }
        // The far end's colour is scaled to zero, so the veil fades out along its length.
        _strokes.AddSegment(Vector3.Zero, new Vector3(0, -0.15f * _size, -0.9f * _size), _lineWidth * 1.4f, _color, FigureKit.Scale(_wingColor, 0f), eye);
        _strokes.AddDot(Vector3.Zero, 0.22f * _size, _color, eye, 16);
        _strokes.Apply(_mesh);
    }
}

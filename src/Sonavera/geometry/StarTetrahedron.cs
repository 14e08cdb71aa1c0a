using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The krystal star: two interlocking tetrahedra (<see cref="TetrahedronLR"/>), one pointing up and
/// one down, drawn as glowing edges and turning slowly in opposite directions. Its corners lie on a
/// sphere of half <see cref="_size"/>.
/// </summary>
public class StarTetrahedron : Behaviour
{
    public float _size = 62f;
    public Color _upColor = UIPalette.Gold;
    public Color _downColor = UIPalette.Accent;
    public float _lineWidth = 0.6f;
    public float _degreesPerSecond = 3f;
    /// <summary>Brightness of the edges, 0..1.</summary>
    public float _intensity = 0.38f;

    Transform? _upTurn, _downTurn;

    public TetrahedronLR? Up { get; private set; }
    public TetrahedronLR? Down { get; private set; }

    protected override void Awake()
    {
        (_upTurn, Up) = Part("Up Tetrahedron", _upColor, Rotation.Euler(-90f, 0f, 0f));
        // Pointing down, and turned a sixth so its corners sit between the other's.
        (_downTurn, Down) = Part("Down Tetrahedron", _downColor, Rotation.Euler(90f, 0f, 0f) * Rotation.Euler(0f, 0f, 60f));
    }

    (Transform, TetrahedronLR) Part(string name, Color color, Quaternion pose)
    {
        var turn = new SceneObject(name, transform).transform;
        var so = new SceneObject(name + " Edges", turn);
        so.transform.localRotation = pose;
        so.transform.localScale = new Vector3(_size * 0.5f);
        var c = FigureKit.Scale(color, Math.Clamp(_intensity, 0f, 1f));
        so.AddComponent<LineRenderer>(l =>
        {
            l.sharedMaterial = new Material(ShaderKind.Additive) { name = name };
            l.useWorldSpace = false;
            l.startWidth = l.endWidth = _lineWidth;
            l.startColor = l.endColor = c;
        });
        return (turn, so.AddComponent<TetrahedronLR>());
    }

    protected override void Update()
    {
        float step = _degreesPerSecond * Motion.SpinScale * Time.deltaTime;
        if (step == 0f) return;
        if (_upTurn != null) _upTurn.localRotation = Rotation.Euler(0f, step, 0f) * _upTurn.localRotation;
        if (_downTurn != null) _downTurn.localRotation = Rotation.Euler(0f, -step, 0f) * _downTurn.localRotation;
    }
}

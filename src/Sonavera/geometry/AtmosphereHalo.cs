using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The thin atmosphere round the globe: a faint glow that hugs the globe's edge as seen from the
/// camera, brightest just at the limb and fading outwards, plus a soft brightening of the globe's
/// own rim. Rebuilt when the eye moves, to face the camera.
/// </summary>
public class AtmosphereHalo : Behaviour
{
    public float _radius = 40f;
    /// <summary>How far the glow reaches beyond the globe, as a share of its radius.</summary>
    public float _thickness = 0.07f;
    public Color _color = UIPalette.Accent;
    public float _intensity = 0.55f;
    /// <summary>How quickly the rim glow on the globe falls off towards the middle of the disc.</summary>
    public float _rimPower = 3f;

    const int Steps = 160;
    Mesh? _mesh;
    readonly List<Vector3> _verts = new();
    readonly List<Color> _cols = new();
    readonly List<int> _tris = new();

    protected override void Awake()
    {
        FigureKit.MakePart(transform, "Atmosphere", ShaderKind.Additive, out var mesh);
        _mesh = mesh;
        Rebuild();
    }

    protected override void LateUpdate() => Rebuild();

    Vector3 _builtEye = new(float.NaN);
    (float radius, float thickness, Color color, float intensity, float rimPower) _builtLook;

    void Rebuild()
    {
        if (_mesh is null) return;
        var eye = FigureKit.EyeIn(transform);
        // The halo only follows the eye: with the eye where it was, the mesh is what it was (and
        // the picture need not be drawn again for it).
        var look = (_radius, _thickness, _color, _intensity, _rimPower);
        if (eye == _builtEye && look.Equals(_builtLook)) return;
        _builtEye = eye;
        _builtLook = look;
        float d = eye.Length();
        float r = _radius;
        if (d <= r * 1.01f) { _mesh.Clear(); return; }
        var view = eye / d;
        // The limb as seen from the eye: a circle of radius r·sin(α)... on the plane at distance r²/d from the centre.
        float limbRadius = r * MathF.Sqrt(1f - r * r / (d * d));
        var limbCentre = view * (r * r / d);
        var u = Vector3.Normalize(MathF.Abs(view.Y) < 0.95f ? Vector3.Cross(view, Vector3.UnitY) : Vector3.Cross(view, Vector3.UnitX));
        var v = Vector3.Cross(view, u);
        var clear = new Color(0, 0, 0, 0);
        var full = FigureKit.Scale(_color, _intensity);
        _verts.Clear(); _cols.Clear(); _tris.Clear();
        // Four circles: inside the disc (rim glow fading inwards), the limb, beyond it (fading out).
        Span<float> radii = stackalloc float[] { limbRadius * 0.72f, limbRadius * 0.93f, limbRadius, limbRadius * (1f + _thickness) };
        Span<float> shares = stackalloc float[] { 0f, MathF.Pow(0.35f, _rimPower / 3f) * 0.5f, 1f, 0f };
        // Circles inside the disc sit on the globe's front surface (pulled slightly towards the eye).
        for (int ring = 0; ring < radii.Length; ring++)
        {
            float lift = ring < 2 ? MathF.Sqrt(MathF.Max(0f, r * r - radii[ring] * radii[ring])) - (r * r / d) : 0f;
            for (int i = 0; i < Steps; i++)
            {
                float a = MathF.Tau * i / Steps;
                _verts.Add(limbCentre + (u * MathF.Cos(a) + v * MathF.Sin(a)) * radii[ring] + view * (lift + r * 0.004f));
                _cols.Add(shares[ring] <= 0f ? clear : FigureKit.Scale(full, shares[ring]));
            }
        }
        for (int ring = 0; ring < radii.Length - 1; ring++)
            for (int i = 0; i < Steps; i++)
            {
                int a = ring * Steps + i, b = ring * Steps + (i + 1) % Steps, c = a + Steps, e = b + Steps;
                _tris.Add(a); _tris.Add(c); _tris.Add(e);
                _tris.Add(a); _tris.Add(e); _tris.Add(b);
            }
        // At a steady size the mesh's arrays are refilled in place.
        if (_mesh.vertexCount != _verts.Count) _mesh.Clear();
        _mesh.SetVertices(_verts);
        _mesh.SetColors(_cols);
        _mesh.SetTriangles(_tris, 0);
    }
}

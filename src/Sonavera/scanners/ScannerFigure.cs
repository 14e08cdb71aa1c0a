/*
 * Supplies the scanner figure's shapes as data and small meshes, holding no state of its own.
 * ScannerLayout calls NodeTemplate first, since Rings needs that node for its node ring, and gives
 * the resulting list to a RadialCreator, which builds the rings later. PulseRing bypasses the
 * creator: it generates its mesh at once and returns an object for the RingPulser to copy. Dim
 * sets the brightness of the ring colours, the node and the pulse ring.
 */
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The ring descriptions of the scanner figure (radii in figure units, the rim at about 1) and the
/// pulse ring it emits: petals at the core, a fine inner band, gate arcs, a ring of nodes, ticks,
/// three long sweeping arcs and a rim, each cycling slowly through the palette's colours.
/// </summary>
public static class ScannerFigure
{
    /// <summary>
    /// Scales red, green and blue but keeps alpha. Under additive blending a darker colour adds
    /// less light, so this alone makes a ring fainter: a channel of 0.8 at 0.45 becomes 0.36.
    /// Nothing is clamped here.
    /// </summary>
    static Color Dim(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    static ColorPulseSO Cycle(string name, float seconds, float brightness, params Color[] colors)
    {
        // One key more than there are colours, so the first can be repeated at the end. Gold,
        // light, turquoise become gold, light, turquoise, gold, and a repeating cycle shows no
        // jump where it wraps.
        var keys = new Color[colors.Length + 1];
        for (int i = 0; i < colors.Length; i++) keys[i] = Dim(colors[i], brightness);
        keys[^1] = keys[0];
        return new ColorPulseSO { name = name, _duration = seconds, _gradient = Gradient.Even(keys) };
    }

    /// <summary>
    /// Rotation is about Z, and the sign of the degrees sets the direction. Callers pass plus or
    /// minus 360, so a turn ends where it began and can repeat without a visible snap. 360 degrees
    /// over 40 seconds averages 9 degrees per second.
    /// </summary>
    static RadialRotatePulseSO Turn(float seconds, float degrees, AnimationCurve? curve = null)
        => new() { _duration = seconds, _rotateV3 = new Vector3(0, 0, degrees), _animationCurve = curve };

    public static Material SliceMaterial(string name) => new(ShaderKind.Additive) { name = name, doubleSided = true, color = Color.white };

    /// <summary>The rings of the figure, inside out; <paramref name="nodeTemplate"/> is copied around the node ring.</summary>
    public static List<RadialComponentSO> Rings(SceneObject nodeTemplate)
    {
        var turquoise = UIPalette.Accent; var blue = UIPalette.GroupBlue; var amethyst = UIPalette.Amethyst;
        var gold = UIPalette.Gold; var light = UIPalette.Luminescence;
        // One instance shared by all six slice rings, so a change to this material reaches every
        // one of them. Its colour is white; the tints are in each ring's colour pulse.
        var mat = SliceMaterial("Scanner Slices");
        // Going outwards, the slice rings' colour delays rise by 0.4 seconds from the inner band's
        // 0.4 to the rim's 2. The rings that turn alternate in direction, while the gate arcs and
        // the rim are given no turn. Radii must keep clear of their neighbours: the nodes at 0.55
        // sit between the gates' outer 0.47 and the ticks' inner 0.63.
        return new List<RadialComponentSO>
        {
            new RadialSliceSO
            {
                name = "Core Petals", _numSlices = 6, _pctSpace = 0.38f, _resolution = 10,
                _radiusType = RadialSliceSO.RadiusType.FROM_CENTER, _radius = 0.17f, _thickness = 0.1f,
                _colorPulseSO = Cycle("Core", 7f, 0.45f, gold, light, turquoise), _movePulse = true, _radialRotatePulse = Turn(40f, 360f),
                _material = mat,
            },
            new RadialSliceSO
            {
                name = "Inner Band", _numSlices = 36, _pctSpace = 0.3f, _resolution = 3,
                _radiusMin = 0.26f, _radiusMax = 0.29f, _rotationOffset = 0.5f,
                _colorPulseSO = Cycle("Inner", 9f, 0.55f, turquoise, blue, amethyst), _colorPulse_delay = 0.4f,
                _movePulse = true, _radialRotatePulse = Turn(60f, -360f), _material = mat,
            },
            new RadialSliceSO
            {
                name = "Gate Arcs", _numSlices = 12, sliceType = RadialSliceSO.SliceType.SET_WIDTH, _width = 0.9f, _resolution = 8,
                _radiusMin = 0.36f, _radiusMax = 0.47f, _doubleSided = true,
                _colorPulseSO = Cycle("Gates", 11f, 0.5f, blue, amethyst, turquoise), _colorPulse_delay = 0.8f,
                _buttonPulse = true, _radialSlicePulse = new RadialSlicePulseSO { _duration = 2f, _depth = 0.05f, _looping = true },
                _material = mat,
            },
            new RadialObjectSO
            {
                name = "Nodes", _numObjects = 8, _radius = 0.55f, _scale = 1f, _rotationOffset = 0.5f, _objectTemplate = nodeTemplate,
                _movePulse = true, _radialRotatePulse = Turn(50f, 360f),
            },
            new RadialSliceSO
            {
                name = "Ticks", _numSlices = 96, _pctSpace = 0.6f, _resolution = 2,
                _radiusMin = 0.63f, _radiusMax = 0.67f,
                _colorPulseSO = Cycle("Ticks", 13f, 0.4f, light, turquoise, blue), _colorPulse_delay = 1.2f,
                _movePulse = true, _radialRotatePulse = Turn(90f, -360f), _material = mat,
            },
            new RadialSliceSO
            {
                name = "Sweeping Arcs", _numSlices = 3, _pctSpace = 0.18f, _resolution = 48,
                _radiusType = RadialSliceSO.RadiusType.FROM_CENTER, _radius = 0.79f, _thickness = 0.035f,
                _colorPulseSO = Cycle("Sweep", 8f, 0.7f, turquoise, amethyst, gold), _colorPulse_delay = 1.6f,
                _movePulse = true, _radialRotatePulse = Turn(24f, 360f, Easing.EaseInOut), _material = mat,
            },
            new RadialSliceSO
            {
                name = "Rim", _numSlices = 48, _pctSpace = 0.25f, _resolution = 4,
                _radiusMin = 0.9f, _radiusMax = 0.95f, _rotationOffset = 0.25f,
                _colorPulseSO = Cycle("Rim", 10f, 0.45f, amethyst, blue, turquoise), _colorPulse_delay = 2f,
                _material = mat,
            },
        };
    }

    /// <summary>A small diamond in the XY plane (the node copied around the node ring).</summary>
    public static SceneObject NodeTemplate(Transform parent)
    {
        var node = new SceneObject("Node", parent);
        var mesh = new Mesh("Scanner Node");
        // Corners in the order right, top, left, bottom, giving a diamond 0.07 wide and 0.036
        // high; the triangle indices below depend on this order.
        mesh.SetVertices(new List<Vector3> { new(0.035f, 0, 0), new(0, 0.018f, 0), new(-0.035f, 0, 0), new(0, -0.018f, 0) });
        // Two triangles share the top-bottom edge (1 and 3). Both wind the same way, so the
        // recalculated normals agree; keep that when changing the indices.
        mesh.SetTriangles(new List<int> { 0, 3, 1, 1, 3, 2 }, 0);
        mesh.RecalculateNormals();
        node.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = node.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material(ShaderKind.Additive) { name = "Scanner Node", doubleSided = true, color = Dim(UIPalette.Luminescence, 0.8f) };
        r.receiveLighting = false;
        return node;
    }

    /// <summary>Radius and band width of the pulse ring at scale one: it starts just outside the gate arcs.</summary>
    public const float PulseRingRadius = 0.48f, PulseRingWidth = 0.007f;

    /// <summary>The ring the pulser copies: a thin full circle of radius <see cref="PulseRingRadius"/>.</summary>
    public static SceneObject PulseRing(Transform parent)
    {
        var ring = new SceneObject("Pulse Ring", parent);
        // The radius is the outer edge and the width is taken inwards: 0.48 - 0.007 = 0.473, just
        // clear of the gate arcs' outer 0.47. Raising the width above 0.01 would make the ring
        // overlap them.
        const float rIn = PulseRingRadius - PulseRingWidth, rOut = PulseRingRadius;
        // A single slice with no space closes into a full circle. The description serves only as a
        // mesh generator here, so the ring gets no colour cycle or turn.
        var shape = new RadialSliceSO { name = "Pulse Ring", _numSlices = 1, _pctSpace = 0f, _resolution = 129, _radiusMin = rIn, _radiusMax = rOut };
        var verts = new List<Vector3>();
        var tris = new List<int>();
        shape.SliceVertices(0, 0f, rIn, rOut, RadialSliceSO.TwoPi, RadialSliceSO.TwoPi, RadialSliceSO.TwoPi, verts);
        shape.SliceTriangles(false, tris);
        var mesh = new Mesh("Pulse Ring");
        mesh.SetVertices(verts);
        mesh.SetTriangles(tris, 0);
        mesh.RecalculateNormals();
        ring.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = ring.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material(ShaderKind.Additive) { name = "Pulse Ring", doubleSided = true, color = Dim(UIPalette.Accent, 0.55f) };
        r.receiveLighting = false;
        return ring;
    }
}

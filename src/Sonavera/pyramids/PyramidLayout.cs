using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The pyramid grid's objects: the set's behaviours on the Earth-side "Pyramids" object, the
/// pyramid template, the outline line template, and the materials every pyramid shares.
/// <code>
/// Pyramids                  Pyramids (the set), turned 180° about x once placed
///   Pyramid Holder          the group objects
///   PyramidGeneration       the outline line template's owner
/// Pyramids/Pyramid          template: Pyramid, BoxCollider, tag "LookAtTarget", scale 0.32
///   Activated Pyramid       the figure, its +y outward, lifted so the opened bottom half rests on the ground
///     Bottom Pyramid        MeshFilter, MeshRenderer; outlines built under it
///     Top Pyramid           MeshFilter, MeshRenderer; outlines built under it
///   Beam                    two-point line, out into space and in towards the core
/// Pyramids/Outline Line     template: a local-space line, mirrored in height onto the meshes
/// </code>
/// </summary>
public static class PyramidLayout
{
    public const string PrototypePath = "Pyramids/Pyramid";
    public const string LinePath = "Pyramids/Outline Line";

    /// <summary>A pyramid is about 2 scene units wide on the globe of radius 40 (its inner beam end reaches 27 units in).</summary>
    public const float PyramidScale = 0.32f;
    public const float PyramidOffset = 3f;

    public static readonly Color OutlineColor = UIPalette.Luminescence;
    public static readonly Color BeamOuterColor = UIPalette.Accent.WithAlpha(0.05f);
    public static readonly Color BeamInnerColor = UIPalette.BeamCore.WithAlpha(0.95f);
    /// <summary>World units from the camera within which the beam fades out.</summary>
    public const float BeamFadeNearCamera = 60f;

    public sealed record Parts(Pyramids Set, PyramidDataLoader? Loader, ScanLocationButton ScanButton);

    /// <summary>The colour of a pyramid on the globe by its tier: Master gold, then turquoise, amethyst, blue and green; white for any other tier.</summary>
    public static Color GlobeTierColor(int level) => level switch
    {
        PyramidData.MasterLevel => UIPalette.Gold,
        1 => UIPalette.Accent,
        2 => UIPalette.Amethyst,
        3 => UIPalette.GroupBlue,
        4 => UIPalette.GroupGreen,
        _ => Color.white,
    };

    public static void RegisterTemplates()
    {
        Resources.Register(LinePath, BuildLine);
        Resources.Register(PrototypePath, BuildPrototype);
    }

    static void BuildLine(SceneObject root)
    {
        root.transform.localScale = new Vector3(1, -1, 1);
        root.AddComponent<LineRenderer>(l =>
        {
            l.useWorldSpace = false;
            l.startWidth = l.endWidth = 0.05f;
            l.startColor = l.endColor = OutlineColor;
            l.sharedMaterial = new Material(ShaderKind.Additive) { name = "Pyramid Outline" };
            l.positionCount = 2;
        });
    }

    static void BuildPrototype(SceneObject root)
    {
        root.tag = Pyramids.PyramidTag;
        root.transform.localScale = Vector3.One * PyramidScale;
        float lift = PyramidOffset * 0.5f;
        root.AddComponent<BoxCollider>(c =>
        {
            c.center = new Vector3(0, 0, lift + 2f);
            c.size = new Vector3(2 * MathF.PI, 2 * MathF.PI, 4f + PyramidOffset);
        });

        var figure = new SceneObject("Activated Pyramid", root.transform);
        figure.transform.localRotation = Rotation.Euler(90, 0, 0);
        figure.transform.localPosition = new Vector3(0, 0, lift);
        var bottom = Half("Bottom Pyramid", figure.transform, out var bottomFilter, out var bottomRenderer);
        var top = Half("Top Pyramid", figure.transform, out var topFilter, out var topRenderer);

        var beam = new SceneObject("Beam", root.transform);
        var beamLine = beam.AddComponent<LineRenderer>(l =>
        {
            l.useWorldSpace = false;
            l.startWidth = 0.9f;
            l.endWidth = 0.35f;
            l.startColor = BeamOuterColor;
            l.endColor = BeamInnerColor;
            // Seen from above after a flight the beam runs out past the camera: that part fades.
            l.fadeNearCamera = BeamFadeNearCamera;
            l.sharedMaterial = new Material(ShaderKind.Additive) { name = "Pyramid Beam" };
            l.positionCount = 2;
        });
        beam.SetActive(false);

        root.AddComponent<Pyramid>(p =>
        {
            p._bottomMesh = bottomFilter;
            p._topMesh = topFilter;
            p._activatedPyramid = figure;
            p._bottomPyramid = bottom;
            p._topPyramid = top;
            p._renderers = [bottomRenderer, topRenderer];
            p._levitationCurve = Easing.EaseInOut;
            p._beamActivationCurve = Easing.StrongEaseOut;
            p.pyramidOffset = PyramidOffset;
            p._beam = beam;
            p._beam_lr = beamLine;
        });
    }

    static Transform Half(string name, Transform parent, out MeshFilter filter, out MeshRenderer renderer)
    {
        var o = new SceneObject(name, parent);
        filter = o.AddComponent<MeshFilter>();
        renderer = o.AddComponent<MeshRenderer>();
        return o.transform;
    }

    /// <summary>
    /// Puts the set on <paramref name="setObject"/> (the Earth-side "Pyramids" object), with its
    /// holder, the outline template's owner and the shared materials; the scan-location button
    /// goes under <paramref name="uiParent"/>.
    /// </summary>
    public static Parts Build(SceneObject setObject, Transform? uiParent)
    {
        RegisterTemplates();
        var generation = new SceneObject("PyramidGeneration", setObject.transform).AddComponent<PyramidGeneration>(g =>
            g._lineRenderer = Resources.Load<LineRenderer>(LinePath));
        var holder = new SceneObject("Pyramid Holder", setObject.transform).transform;

        var materials = new Dictionary<int, (Material, Material)>();
        (Material, Material) MaterialsFor(int level)
        {
            var c = GlobeTierColor(level);
            int key = c.GetHashCode();
            if (materials.TryGetValue(key, out var m)) return m;
            var idle = new Material(ShaderKind.Lit) { name = "Pyramid", color = c };
            idle.SetColor(Material.EmissionProperty, c * 0.18f);
            var glow = new Material(ShaderKind.Lit) { name = "Pyramid Glow", color = Color.Lerp(c, Color.white, 0.35f) };
            glow.SetColor(Material.EmissionProperty, c * 0.85f);
            return materials[key] = (idle, glow);
        }

        var scan = ScanLocationButton.Build(uiParent, () => Pyramids._instance?.ActivatePyramidScannerOnLastLocation());
        var set = setObject.AddComponent<Pyramids>(p =>
        {
            p.earthRadius = GeoLocator.GlobeRadius;
            p.pyramidPrototype = Resources.Load(PrototypePath);
            p._pyramidHolder = holder;
            p._scanPyramidButton = scan;
            p._materialsForLevel = MaterialsFor;
        });
        _ = generation;
        return new Parts(set, null, scan);
    }
}

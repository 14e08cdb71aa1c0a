using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The Earth scene (build index 1, loaded beside the main scene by the intro) and the Earth-side
/// objects of the main scene that the main flow shows and hides around it.
/// </summary>
public static class EarthScene
{
    public const string SceneName = "Earth";
    /// <summary>Radius of the globe in scene units (<see cref="GeoLocator.GlobeRadius"/>).</summary>
    public const float GlobeRadius = GeoLocator.GlobeRadius;
    public const string EarthTexturePath = "textures/earth.jpg";
    public const string NightTexturePath = "textures/night.jpg";
    /// <summary>How bright the city lights are drawn on the night side.</summary>
    public const float NightLightsStrength = 4f;
    /// <summary>The warm tint the city lights are drawn in (times the night map's own colour).</summary>
    public static readonly Color NightLightsTint = new(1f, 0.86f, 0.62f, 1f);

    /// <summary>Registers the Earth scene under build index 1.</summary>
    public static void Register() => SceneLoader.Register(MainLogic.EarthSceneIndex, SceneName, Build);

    static void Build(Scene scene)
    {
        var earth = new SceneObject(MainLogic.EarthObjectName);
        earth.AddComponent<MeshFilter>().mesh = GlobeMesh.Build(GlobeRadius, 48, 96, "Earth");
        var renderer = earth.AddComponent<MeshRenderer>();
        var material = new Material(ShaderKind.Lit) { name = "Earth" };
        var texture = LoadTexture(EarthTexturePath, "map", "the globe is plain blue");
        if (texture != null) material.mainTexture = texture.Value.texture;
        else material.color = UIPalette.Ocean;
        material.SetColor(Material.EmissionProperty, new Color(0.02f, 0.03f, 0.05f, 1f));
        // City lights on the night side, blended in across the terminator. The lights are of one
        // hue: the map is kept as one grey channel (2 MB on the GPU instead of 8) and the hue goes
        // into the lights' colour.
        if (LoadTexture(NightTexturePath, "night map", "the night side shows no city lights", grey: true) is { } night)
        {
            material.SetTexture(Material.NightLightsProperty, night.texture);
            var h = night.hue;
            material.SetColor(Material.NightLightsColorProperty, new Color(NightLightsTint.r * h.r, NightLightsTint.g * h.g, NightLightsTint.b * h.b, NightLightsStrength));
        }
        renderer.sharedMaterial = material;
        // Clicks on the globe hit it (the Master pyramid is placed where one lands).
        earth.tag = Pyramids.EarthTag;
        earth.AddComponent<SphereCollider>(c => c.radius = GlobeRadius);
        earth.AddComponent<EarthSystem>();

        var atmosphere = new SceneObject("Atmosphere", earth.transform);
        atmosphere.AddComponent<AtmosphereHalo>(a => a._radius = GlobeRadius);

        new SceneObject(MainLogic.ReflectionProbeName).AddComponent<SilverEarthReflectionProbe>();

        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>(l => { l.type = LightType.Directional; l.intensity = 1.35f; l.color = UIPalette.Sunlight; });
        // From the left and behind the viewer: the right of the globe lies in night, where the city lights show.
        sun.AddComponent<SideLight>(s => s._sideDegrees = 52f);
        // A lens flare when the sun's source comes into the picture, fainter close up, hidden behind the globe.
        var flare = sun.AddComponent<LensFlare>(f => f.color = UIPalette.SunFlare);
        sun.AddComponent<LensFlareBrightnessByCameraDistance>(b => { b._lensFlare = flare; b._minCameraDistance = 55f; b._maxCameraDistance = 260f; b._minBrightness = 0.35f; b._maxBrightness = 1f; });
        sun.AddComponent<GlobeHidesFlare>(g => g._lensFlare = flare);
    }

    /// <summary>
    /// Where the Earth view opens: over north-east Africa and Arabia, so the lit side of the globe
    /// (the sun light keeps to the upper left of the view) falls on land from Europe to India
    /// instead of the dark open ocean.
    /// </summary>
    public const float StartLatitude = 20f, StartLongitude = 38f;

    /// <summary>Turns the camera rig to look down on (<see cref="StartLatitude"/>, <see cref="StartLongitude"/>).</summary>
    public static void FaceStartView(CameraControl camera)
    {
        // The rig's camera sits on +z looking at the centre; longitude λ lies on the rig's axis when
        // the Y rotator turns by 180° − λ, and a tilt of −φ raises the camera to latitude φ.
        if (camera._cameraRotator_Y != null) camera._cameraRotator_Y.localEulerAngles = new Vector3(0, 180f - StartLongitude, 0);
        if (camera._cameraRotator_XZ != null) camera._cameraRotator_XZ.localEulerAngles = new Vector3(-StartLatitude, 0, 0);
    }

    /// <summary>The picture, ready for the GPU only; with <paramref name="grey"/> its one-channel copy and the hue it had (else white).</summary>
    static (Texture2D texture, Color hue)? LoadTexture(string relative, string what, string without, bool grey = false)
    {
        var path = AppFolders.Current.ResolveAsset(relative);
        if (path is null || !File.Exists(path))
        {
            Log.Warning($"The Earth {what} \"{relative}\" is missing; {without}");
            return null;
        }
        var t = AssetPrefetch.TakeTexture(path) ?? Texture2D.Load(path);
        if (t is null)
        {
            Log.Warning($"The Earth {what} \"{relative}\" could not be decoded; {without}");
            return null;
        }
        var hue = Color.white;
        if (grey) t = t.ToGrey(out hue);
        // 8 MB (the grey one 2 MB) and never changed: the window keeps them on the GPU only.
        t.Apply(makeNoLongerReadable: true);
        return (t, hue);
    }

    /// <summary>The Earth-side objects of the main scene.</summary>
    public sealed record Companions(SceneObject KrystalStar, SceneObject Dolphins, SceneObject GridLines, SceneObject Pyramids, Tesseract Tesseract);

    /// <summary>
    /// Builds the krystal star, the dolphins, the grid lines, the pyramid set's holder and the
    /// tesseract under <paramref name="parent"/> (or at the scene root).
    /// </summary>
    public static Companions BuildCompanions(Transform? parent = null)
    {
        var star = new SceneObject("KrystalStar", parent);
        star.AddComponent<StarTetrahedron>(s => s._size = GlobeRadius * 2.7f);
        star.AddComponent<KrystalStarSystem>();

        var dolphins = new SceneObject("Dolphins", parent);
        dolphins.AddComponent<DolphinSystem>();
        var d1 = new SceneObject("Dolphin A", dolphins.transform);
        d1.AddComponent<DolphinFigure>(d => { d._orbitRadius = GlobeRadius * 1.22f; d._tilt = 14f; d._orbitDegreesPerSecond = 7f; d._size = 11.5f; });
        var d2 = new SceneObject("Dolphin B", dolphins.transform);
        d2.AddComponent<DolphinFigure>(d => { d._orbitRadius = GlobeRadius * 1.28f; d._tilt = -22f; d._orbitDegreesPerSecond = 6f; d._startDegrees = 150f; d._size = 10f; });

        var grid = new SceneObject("GridLines", parent);
        GlobeGrid.Build(grid.transform, GlobeRadius);

        var pyramids = new SceneObject("Pyramids", parent);

        var tesseractObject = new SceneObject("Tesseract", parent);
        var tesseract = tesseractObject.AddComponent<Tesseract>(t => t.fizzleTemplate = BuildFizzleTemplate(tesseractObject.transform));

        return new Companions(star, dolphins, grid, pyramids, tesseract);
    }

    /// <summary>
    /// The spirit figure that now and then flies once round the globe, banking as it goes, and the
    /// randomizer that sends it (Z sends it at once).
    /// </summary>
    public static Kihawahine BuildSpirit(Transform? parent, CameraControl? camera)
    {
        var so = new SceneObject("Kihawahine", parent);
        var animator = so.AddComponent<Animator>();
        so.AddComponent<KihaFigure>();
        new SceneObject("Veil", so.transform).AddComponent<TrailRenderer>(t =>
        {
            t.time = 2.5f;
            t.minVertexDistance = 1.5f;
            t.startWidth = 3f;
            t.endWidth = 0f;
            t.startColor = UIPalette.Amethyst.WithAlpha(0.55f);
            t.endColor = UIPalette.Accent.WithAlpha(0f);
        });
        so.AddComponent<KihaActivation>(k => k.animator = animator);
        var kiha = so.AddComponent<Kihawahine>(k => k._cameraYRot = camera?._cameraRotator_Y);
        new SceneObject("Kiha Randomizer", parent).AddComponent<Randomizer>(r => r._kihawahine = kiha);
        return kiha;
    }

    /// <summary>Sparks that rise off one edge of each tesseract face (the template the faces copy).</summary>
    static TesseractLineFizzle BuildFizzleTemplate(Transform parent)
    {
        var so = new SceneObject("Tesseract Fizzle", parent);
        so.SetActive(false);
        var sparks = new SceneObject("Sparks", so.transform);
        var ps = sparks.AddComponent<ParticleSystem>(p =>
        {
            p.main.maxParticles = 12;
            p.main.startLifetime = new FloatRange(1.2f, 2.2f);
            p.main.startSpeed = new FloatRange(0.3f, 1.1f);
            p.main.startSize = new FloatRange(0.5f, 1.1f);
            p.main.startColor = new ColorRange(UIPalette.Dawn, UIPalette.Accent);
            p.main.simulationSpace = ParticleSystemSimulationSpace.Local;
            p.emission.rateOverTime = 2.5f;
            p.shape.shapeType = ParticleSystemShapeType.SingleSidedEdge;
            // The edge shape lies along x; turned onto the forward axis it runs along the face's edge.
            p.shape.rotation = new Vector3(0f, 90f, 0f);
            p.colorOverLifetime.enabled = true;
            p.colorOverLifetime.color = new ColorRamp(new[] { 0f, 0.2f, 1f },
                new[] { Color.white.WithAlpha(0), Color.white.WithAlpha(0.7f), Color.white.WithAlpha(0) });
            p.material = new Material(ShaderKind.Additive) { name = "Tesseract Sparks" };
        });
        return so.AddComponent<TesseractLineFizzle>(f => f._particleSystems = [ps]);
    }

    /// <summary>
    /// Builds the main flow controller with the Earth-side objects, wired to the catalogue and the
    /// intro. The Earth globe and its reflection probe are found when the Earth scene has loaded.
    /// </summary>
    public static MainLogic BuildMainFlow(Transform? parent, ActivationDataLoader? loader, IntroManager? intro, Companions? companions = null)
    {
        var c = companions ?? BuildCompanions(parent);
        var so = new SceneObject("MainLogic", parent);
        return so.AddComponent<MainLogic>(m =>
        {
            m._activationDataLoader = loader;
            m._introManager = intro;
            m._merkaba = c.KrystalStar;
            m._dolphins = c.Dolphins;
            m._gridLines = c.GridLines;
            m._pyramids = c.Pyramids;
            m._tesseract = c.Tesseract;
        });
    }
}

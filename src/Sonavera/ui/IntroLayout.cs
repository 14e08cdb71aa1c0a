using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The intro's objects: the intro manager (inactive until the menu controller wakes it) and its
/// title screen.
/// <code>
/// Intro                IntroManager (starts inactive)
///   Intro Cube         CubeIntroAnimation: turns about the world's up axis at the globe's centre
///     Figure           IntroCubeFigure, stood on a corner
///   Intro Plexus       the motes round the cube and the HalvekPlexus web between them
///   Intro Light        where the sunlight stands when the Earth first shows (behind and above)
///   Strong Gravity     motes drawn in towards the globe once the light has come round
///   Intro UI           Canvas (sort 50); a press anywhere is the tap (StepIntroForward)
///     Maker            the maker's title line (kept transparent)
///     Logo             the product logo
///     Tap To Activate  the invitation to tap
/// </code>
/// </summary>
public static class IntroLayout
{
    public const int SortOrder = 50;
    public const string LogoPath = "textures/logo.png";

    public static IntroManager Build(Transform? parent, bool skipIntro, Tesseract? tesseract = null)
    {
        var root = new SceneObject("Intro", parent);
        root.SetActive(false);
        var cube = BuildCube(root.transform, skipIntro, tesseract);
        var canvas = UIFactory.Canvas("Intro UI", SortOrder, root.transform);
        var ui = canvas.sceneObject;

        var catcher = UIFactory.Image("Tap Area", ui.transform, Color.clear);
        catcher.rectTransform.Stretch();
        var tap = catcher.sceneObject.AddComponent<Button>(b => b.transition = Selectable.Transition.None);

        var maker = Styled.Label("Maker", ui.transform, "Aurelith presents", 24, FontFace.Regular, UIPalette.TextSecondary.WithAlpha(0), TextAnchor.MiddleCenter);
        maker.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 250), new Vector2(800, 40));

        var logo = UIFactory.Image("Logo", ui.transform, Color.white.WithAlpha(0));
        logo.raycastTarget = false;
        logo.preserveAspect = true;
        logo.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(720, 360));
        // A skipped intro never shows the title screen: its picture is not worth decoding.
        if (!skipIntro)
        {
            var path = AppFolders.Current.ResolveAsset(LogoPath);
            var texture = path != null && File.Exists(path) ? Texture2D.Load(path) : null;
            if (texture != null) logo.sprite = Sprite.Create(texture, "Logo");
            else Log.Warning($"The logo \"{LogoPath}\" is missing; the title screen shows the name only");
        }

        var line = Styled.Label("Tap To Activate", ui.transform, "Tap to activate", UIPalette.TitleSize * 0.7f, FontFace.Semibold, UIPalette.Accent.WithAlpha(0), TextAnchor.MiddleCenter);
        line.upperCase = true;
        line.characterSpacing = 6;
        line.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -200), new Vector2(900, 60));
        line.raycastTarget = false;

        var intro = root.AddComponent<IntroManager>(i =>
        {
            i._aurelith = maker;
            i._sonaveraImage = logo;
            i._tapToActivate = line;
            i._ui = ui;
            i._cube = cube;
            i._skipIntro = skipIntro;
        });
        tap.onClick.AddListener(intro.StepIntroForward);
        return intro;
    }

    /// <summary>The cube, its web of motes, the intro's light and the gravity motes.</summary>
    static CubeIntroAnimation BuildCube(Transform root, bool skipIntro, Tesseract? tesseract)
    {
        var cubeObject = new SceneObject("Intro Cube", root);
        var figure = new SceneObject("Figure", cubeObject.transform);
        // Stood on a corner, so the turn about the up axis shows three faces at once.
        figure.transform.localRotation = Rotation.Euler(35.264f, 0f, 45f);
        if (!skipIntro) figure.AddComponent<IntroCubeFigure>();

        var plexusObject = new SceneObject("Intro Plexus", root);
        var plexusParticles = plexusObject.AddComponent<ParticleSystem>(p =>
        {
            p.useAutoRandomSeed = false;
            p.randomSeed = 23;
            p.main.maxParticles = 140;
            p.main.startLifetime = new FloatRange(14f, 22f);
            p.main.startSpeed = new FloatRange(0.8f, 2.2f);
            p.main.startSize = new FloatRange(0.7f, 1.5f);
            p.main.startColor = new ColorRange(UIPalette.Accent, UIPalette.Amethyst);
            p.main.simulationSpace = ParticleSystemSimulationSpace.World;
            p.emission.rateOverTime = 7f;
            p.shape.shapeType = ParticleSystemShapeType.Sphere;
            p.shape.radius = 78f;
            p.shape.radiusThickness = 0.55f;
            p.colorOverLifetime.enabled = true;
            p.colorOverLifetime.color = new ColorRamp(new[] { 0f, 0.15f, 0.85f, 1f },
                new[] { Color.white.WithAlpha(0), Color.white.WithAlpha(0.85f), Color.white.WithAlpha(0.85f), Color.white.WithAlpha(0) });
            p.material = new Material(ShaderKind.Additive) { name = "Plexus Motes" };
        });
        var lineTemplate = new SceneObject("Plexus Line", plexusObject.transform);
        lineTemplate.SetActive(false);
        var templateLine = lineTemplate.AddComponent<LineRenderer>(l =>
        {
            l.sharedMaterial = new Material(ShaderKind.Additive) { name = "Plexus Line" };
            l.positionCount = 2;
            l.startWidth = l.endWidth = 0.3f;
            l.startColor = UIPalette.Accent.WithAlpha(0.5f);
            l.endColor = UIPalette.Amethyst.WithAlpha(0.5f);
        });
        var plexus = plexusObject.AddComponent<HalvekPlexus>(h =>
        {
            h.lineRendererTemplate = templateLine;
            h.maxDistance = 30f;
            h.alphaMaxDistance = 14f;
            h.maxConnections = 4;
            h.maxLineRenderers = 160;
            h.colourFromParticle = 0.6f;
            h.alphaFromParticle = 0.6f;
            h._alphaMod = 0.8f;
        });
        if (skipIntro) plexusParticles.renderingEnabled = false;
        else plexusParticles.Simulate(16f);

        var light = new SceneObject("Intro Light", root);
        // The sun first lights the globe's rim from behind and above, then swings round beside the eye.
        light.transform.rotation = Rotation.Euler(28f, 160f, 0f);

        var gravity = new SceneObject("Strong Gravity", root);
        gravity.AddComponent<ParticleSystem>(p =>
        {
            p.useAutoRandomSeed = false;
            p.randomSeed = 31;
            p.main.maxParticles = 90;
            p.main.startLifetime = new FloatRange(6.5f, 7.5f);
            p.main.startSpeed = new FloatRange(-13f, -11f);
            p.main.startSize = new FloatRange(0.5f, 1.1f);
            p.main.startColor = new ColorRange(UIPalette.Dawn, UIPalette.Accent);
            p.main.simulationSpace = ParticleSystemSimulationSpace.World;
            p.emission.rateOverTime = 12f;
            p.shape.shapeType = ParticleSystemShapeType.Sphere;
            p.shape.radius = 130f;
            p.shape.radiusThickness = 0f;
            p.colorOverLifetime.enabled = true;
            p.colorOverLifetime.color = new ColorRamp(new[] { 0f, 0.3f, 0.8f, 1f },
                new[] { Color.white.WithAlpha(0), Color.white.WithAlpha(0.45f), Color.white.WithAlpha(0.3f), Color.white.WithAlpha(0) });
            p.material = new Material(ShaderKind.Additive) { name = "Gravity Motes" };
        });

        return cubeObject.AddComponent<CubeIntroAnimation>(c =>
        {
            c._figure = figure.transform;
            c._plexusParticles = plexusParticles;
            c._halvekPlexus = plexus;
            c._tesseract = tesseract;
            c._uiLight = light.transform;
            c._strongGravity = gravity;
        });
    }
}

using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Builds the pyramid scanner: its figure in the scene (placed on a pyramid when a scan starts) and
/// the panel that follows the pyramid on screen.
/// <code>
/// Pyramid Scanner             PyramidScanner; takes the pyramid's place, grown to scale 3
///   Templates                 inactive: the node copied around the node ring
///   Main Scanner              Scanner: the rings, lifted off the ground (inactive until the first scan)
///     Rings                   RadialCreator
///   Ring Pulser               RingPulser with its template "Pulse Ring"
///   Small Scanner Grounding   a faint ring on the ground (inactive)
/// Pyramid Scanner UI          Canvas (sort 25)
///   Scanner Panel             ScreenSpaceScannerOverlay: stands beside the pyramid's screen point
///     Background              the panel's fill, faded in and out
///     Title                   "SCANNING IN PROGRESS" / "SCANNING COMPLETE"
///     Recommendations         the three names, one per line
///     Proceed Button          "PROCEED": plays the three as a frequency playlist
///     Close Button            "×": drops the scan
/// </code>
/// </summary>
public static class PyramidScannerLayout
{
    public const int SortOrder = 25;
    /// <summary>The rings' size at the scanner's scale one (their rim at about this radius, so about 3 × this on the globe).</summary>
    public const float FigureScale = 1.6f;
    public static readonly Vector2 PanelSize = new(600, 300);

    public static PyramidScanner Build(Transform? uiParent)
    {
        var root = new SceneObject("Pyramid Scanner");
        var templates = new SceneObject("Templates", root.transform);
        templates.SetActive(false);
        var node = ScannerFigure.NodeTemplate(templates.transform);

        var main = new SceneObject("Main Scanner", root.transform);
        // Lifted a little along the pyramid's outward axis, so that the rings lie over the ground.
        main.transform.localPosition = new Vector3(0, 0, 0.25f);
        main.transform.localScale = new Vector3(FigureScale);
        var rings = new SceneObject("Rings", main.transform);
        var creator = rings.AddComponent<RadialCreator>(c => c._radialComponents = ScannerFigure.Rings(node));

        var pulserObject = new SceneObject("Ring Pulser", root.transform);
        pulserObject.transform.localPosition = new Vector3(0, 0, 0.3f);
        pulserObject.transform.localScale = new Vector3(FigureScale);
        var baseRing = ScannerFigure.PulseRing(pulserObject.transform);
        var pulser = pulserObject.AddComponent<RingPulser>(p =>
        {
            p._baseRing = baseRing;
            p._pulseSpeed = 0.4f;
            p._endScale = 4f;
            p._createNewRingAtPct = 0.34f;
        });
        main.AddComponent<Scanner>(s =>
        {
            s._radialCreator = creator;
            s._ringPulser = pulser;
            s._createScannerOnStart = true;
        });

        var grounding = new SceneObject("Small Scanner Grounding", root.transform);
        grounding.transform.localPosition = new Vector3(0, 0, 0.15f);
        grounding.transform.localScale = new Vector3(FigureScale);
        var groundRing = new SceneObject("Rings", grounding.transform);
        var groundCreator = groundRing.AddComponent<RadialCreator>(c => c._radialComponents = new List<RadialComponentSO>
        {
            new RadialSliceSO
            {
                name = "Grounding", _numSlices = 24, _pctSpace = 0.5f, _resolution = 3, _radiusMin = 0.2f, _radiusMax = 0.23f,
                _material = new Material(ShaderKind.Additive) { name = "Scanner Grounding", doubleSided = true, color = new Color(UIPalette.Accent.r * 0.35f, UIPalette.Accent.g * 0.35f, UIPalette.Accent.b * 0.35f, 1f) },
            },
        });
        grounding.AddComponent<Scanner>(s => { s._radialCreator = groundCreator; s._createScannerOnStart = true; });

        // ---- the panel -------------------------------------------------------------------------------
        var canvas = UIFactory.Canvas("Pyramid Scanner UI", SortOrder, uiParent);
        var panel = UIFactory.Rect("Scanner Panel", canvas.transform);
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, PanelSize);
        // The followed point is the panel's pivot: the panel stands beside the pyramid, to its right,
        // clear of the intention pill above and the scan-location card below.
        panel.pivot = new Vector2(-0.28f, 0.5f);
        var overlay = panel.sceneObject.AddComponent<ScreenSpaceScannerOverlay>();

        var bg = UIFactory.Image("Background", panel, new Color(0, 0, 0, 0));
        bg.rectTransform.Stretch();
        bg.cornerRadius = 22;
        bg.borderColor = UIPalette.PanelBorder;

        var title = Styled.Label("Title", panel, PyramidScanner.TitleScanning, 28, FontFace.Semibold, Color.white, TextAnchor.MiddleCenter);
        title.upperCase = true;
        title.characterSpacing = 4;
        title.wrapping = false;
        title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -26), new Vector2(PanelSize.X - 120, 44));

        var names = Styled.Label("Recommendations", panel, "", 22, FontFace.Semibold, Color.white, TextAnchor.MiddleCenter);
        names.richText = false;
        names.wrapping = false;
        names.lineSpacing = 1.3f;
        names.characterSpacing = 1.5f;
        names.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(PanelSize.X - 40, 140));

        PyramidScanner? scanner = null;
        var proceed = Styled.Button("Proceed Button", panel, "Proceed", () => scanner?.AnimateOutPlayFrequencies(), UIPalette.Accent.WithAlpha(0.22f));
        ((RectTransform)proceed.transform).Place(new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(240, 56));

        SheetLayout.CloseButton("Close Button", panel, () => PyramidScanner.StopScanning(), new Vector2(1, 1), new Vector2(-14, -14), 44, 30, quiet: false);

        scanner = root.AddComponent<PyramidScanner>(s =>
        {
            s._mainScanner = main;
            s._ringPulser = pulser;
            s._smallScannerGrounding = grounding;
            s._screenSpaceScannerOverlay = overlay;
            s._bgSemiTrans = bg;
            s._bgColorIn = new Color(0.02f, 0.03f, 0.08f, 0.82f);
            s._bgColorOut = new Color(0.02f, 0.03f, 0.08f, 0f);
            s._title = title;
            s._weRecommendFrequencies = names;
            s._proceedButton = proceed;
            s._startPulseAfter = GrowPulseDelay;
        });
        return scanner;
    }

    /// <summary>The rings start pulsing once the figure has grown in.</summary>
    public const float GrowPulseDelay = 0.5f;
}

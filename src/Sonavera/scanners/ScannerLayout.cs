using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Builds the scanner screen and its figure.
/// <code>
/// ScannerManager            Canvas (sort 30), ScannerManager: the full-screen scan
///   Background              the dim over the scene
///   Title                   "SCANNING IN" / "SCANNING COMPLETE", 40 semibold, letter-spaced
///   Progress                "PROGRESS"
///   Recommendations         the three names, one per line
///   Proceed Button          "PROCEED": closes and plays the recommendation
///   Close Button            "×": drops the scan and goes back to the Earth
/// Main Camera
///   Scanner Anchor          20 in front of the camera
///     Templates             inactive: the node copied around the node ring
///     Scanner               Scanner: grown to scale 100 with three turns
///       Rings               RadialCreator: the rings, built on the figure's first frame
///       Ring Pulser         RingPulser with its template "Pulse Ring"
///       Merkaba             a star tetrahedron growing in with the figure
/// </code>
/// Paths for scripts: "ScannerManager/Proceed Button", "ScannerManager/Close Button".
/// </summary>
public static class ScannerLayout
{
    public const int SortOrder = 30;
    /// <summary>How far in front of the camera the figure stands, and the anchor's scale (the figure's rim at scale 100 fills about three quarters of the height).</summary>
    public const float FigureDistance = 20f, AnchorScale = 0.09f;

    public static ScannerManager Build(Transform? uiParent, Transform? camera)
    {
        var canvas = UIFactory.Canvas("ScannerManager", SortOrder, uiParent);
        var root = canvas.transform;

        var bg = UIFactory.Image("Background", root, new Color(0, 0, 0, 0));
        bg.rectTransform.Stretch();

        var title = Styled.Label("Title", root, ScannerManager.TitleScanning, UIPalette.TitleSize, FontFace.Semibold, Color.white, TextAnchor.MiddleCenter);
        title.upperCase = true;
        title.characterSpacing = 6;
        title.wrapping = false;
        title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -96), new Vector2(1200, 60));

        var progress = Styled.Label("Progress", root, ScannerManager.ProgressText, UIPalette.RowSize, FontFace.Semibold, Color.white, TextAnchor.MiddleCenter);
        progress.upperCase = true;
        progress.characterSpacing = 4;
        progress.wrapping = false;
        progress.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -156), new Vector2(800, 36));

        var names = Styled.Label("Recommendations", root, "", 30, FontFace.Semibold, Color.white, TextAnchor.MiddleCenter);
        names.richText = false;
        names.wrapping = false;
        names.lineSpacing = 1.35f;
        names.characterSpacing = 2;
        names.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1200, 200));

        ScannerManager? manager = null;
        var proceed = Styled.Button("Proceed Button", root, "Proceed", () => manager?.HidePopup(), UIPalette.Accent.WithAlpha(0.22f));
        ((RectTransform)proceed.transform).Place(new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(300, 68));

        var close = SheetLayout.CloseButton("Close Button", root, () => manager?.AnimateOutNoCallback(), new Vector2(1, 1), new Vector2(-36, -36), 56, 36, quiet: false);

        // ---- the figure, in front of the camera ------------------------------------------------
        var anchor = new SceneObject("Scanner Anchor", camera);
        anchor.transform.localPosition = new Vector3(0, 0, FigureDistance);
        anchor.transform.localScale = new Vector3(AnchorScale);
        var templates = new SceneObject("Templates", anchor.transform);
        templates.SetActive(false);
        var node = ScannerFigure.NodeTemplate(templates.transform);

        var figure = new SceneObject("Scanner", anchor.transform);
        var rings = new SceneObject("Rings", figure.transform);
        var creator = rings.AddComponent<RadialCreator>(c => c._radialComponents = ScannerFigure.Rings(node));
        var pulserObject = new SceneObject("Ring Pulser", figure.transform);
        var baseRing = ScannerFigure.PulseRing(pulserObject.transform);
        var pulser = pulserObject.AddComponent<RingPulser>(p =>
        {
            p._baseRing = baseRing;
            p._pulseSpeed = 0.32f;
            // Rings grow from the pulser's own scale (one) past the rim and off the screen's edges.
            p._endScale = 3.3f;
            p._createNewRingAtPct = 0.34f;
        });
        var merkabaObject = new SceneObject("Merkaba", figure.transform);
        merkabaObject.AddComponent<StarTetrahedron>(t => { t._size = 0.15f; t._lineWidth = 0.004f; t._intensity = 0.55f; t._degreesPerSecond = 12f; });
        var scanner = figure.AddComponent<Scanner>(s =>
        {
            s._radialCreator = creator;
            s._ringPulser = pulser;
            s._createScannerOnStart = true;
        });

        manager = canvas.sceneObject.AddComponent<ScannerManager>(m =>
        {
            m._bgSemiTrans = bg;
            m._title = title;
            m._progress = progress;
            m._weRecommendFrequencies = names;
            m._canvas = canvas;
            m._proceedButton = proceed;
            m._closeButton = close.sceneObject;
            m._scanner = scanner;
            m._merkaba = merkabaObject.transform;
        });
        return manager;
    }
}

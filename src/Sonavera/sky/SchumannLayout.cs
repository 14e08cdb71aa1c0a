using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The resonance chart panel. Its canvas counts in window pixels, so the chart is as wide as the
/// window less 60 pixels whatever the window's size.
/// <code>
/// Schumann Panel            Canvas (window pixels, over the menu panels), SchumannResonanceManager, UITransitionHelper
///   Sheet                   the whole window; slides up from below
///     Frame                 the panel behind the chart, sized to it (plus 20) once it has loaded
///       Chart               SchumanResonance: the picture
///       Note                "Loading the chart…" / "The chart could not be loaded…"
///       Header, Close Button  above the frame's top edge
/// </code>
/// </summary>
public static class SchumannLayout
{
    /// <summary>Setting (appsettings.json, <c>SONAVERA_Key</c>, <c>--Key=Value</c>): the resonance chart's address.</summary>
    public const string ChartUrlKey = "SchumannChartUrl";
    /// <summary>The chart on the local content server (<c>tools/ContentServer</c> on 127.0.0.1:8080).</summary>
    public const string DefaultChartUrl = "http://127.0.0.1:8080/charts/schumann.png";

    /// <summary>The resonance chart's address: the setting, or the default when it is unset or blank.</summary>
    public static string ChartUrl
    {
        get
        {
            var v = AppConfig.Current.GetString(ChartUrlKey, DefaultChartUrl).Trim();
            return v.Length == 0 ? DefaultChartUrl : v;
        }
    }

    public const string Title = "Schumann Resonance";
    public const int SizeBuffer = 20;
    /// <summary>Room above and below the frame for the header and the window's edge.</summary>
    public const float VerticalRoom = 200;

    public static SchumannResonanceManager Build(Transform parent)
    {
        var root = SceneObject.CreateUI("Schumann Panel", parent);
        root.rectTransform!.Stretch();
        var canvas = root.AddComponent<Canvas>(c =>
        {
            c.sortOrder = OverlayPanel.OverlaySortOrder;
            c.scaleMode = CanvasScaleMode.ConstantPixelSize;
            c.scaleFactor = 1;
        });

        var sheet = UIFactory.Rect("Sheet", root.transform);
        sheet.Stretch();
        var frame = Styled.Panel("Frame", sheet);
        frame.color = UIPalette.Panel.WithAlpha(0.97f);
        frame.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(900, 420));

        var chart = UIFactory.Image("Chart", frame.transform, Color.clear);
        chart.raycastTarget = false;
        chart.rectTransform.Stretch(SizeBuffer / 2f, SizeBuffer / 2f, SizeBuffer / 2f, SizeBuffer / 2f);

        var note = Styled.Label("Note", frame.transform, "", 22, FontFace.Regular, UIPalette.TextSecondary, TextAnchor.MiddleCenter);
        note.rectTransform.Stretch(24, 24, 24, 24);

        var header = Styled.Label("Header", frame.transform, Title, UIPalette.PanelHeaderSize, FontFace.Semibold, UIPalette.Text, TextAnchor.MiddleLeft);
        header.upperCase = true;
        header.characterSpacing = 2;
        header.wrapping = false;
        var hr = header.rectTransform;
        hr.anchorMin = new Vector2(0, 1); hr.anchorMax = new Vector2(1, 1); hr.pivot = new Vector2(0, 0);
        hr.sizeDelta = new Vector2(-80, 56); hr.anchoredPosition = new Vector2(8, 8);

        SheetLayout.CloseButton("Close Button", frame.transform, () => SchumannResonanceManager.instance?.Hide(), new Vector2(1, 1), new Vector2(0, 60), 48, 34);

        var helper = root.AddComponent<UITransitionHelper>(h =>
        {
            h._animationRectTransform = sheet;
            h._outV2 = new Vector2(0, -2400);
            h._inV2 = Vector2.Zero;
        });
        var manager = root.AddComponent<SchumannResonanceManager>(m =>
        {
            m._canvas = canvas;
            m.uITransitionHelper = helper;
        });
        // Added once the panel has hidden itself, so that the chart is first fetched when it is shown.
        chart.sceneObject.AddComponent<SchumanResonance>(s =>
        {
            s.URL = ChartUrl;
            s._bg = frame;
            s._image = chart;
            s._note = note;
            s._resizeOnLoadMode = ResizeOnLoadMode.LoadSize;
            s._sizeBuffer = SizeBuffer;
            s._verticalRoom = VerticalRoom;
        });
        return manager;
    }
}

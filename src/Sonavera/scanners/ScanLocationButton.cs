using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The button that offers to scan the last chosen location: a card at the bottom centre with the
/// location's name and a scan control, sliding up into view and down out of it. It stands a
/// little higher while the intention pill is up.
/// </summary>
public class ScanLocationButton : Behaviour
{
    public static readonly Vector2 InWithIntention = new(0, 262);
    public static readonly Vector2 InWithoutIntention = new(0, 184);
    public static readonly Vector2 Out = new(0, -200);

    public TextLabel? _locationName;
    public UITransitionHelper? _uiTransitionHelper;

    /// <summary>Shows <paramref name="newLocationName"/> (upper case) and slides the card in.</summary>
    public void Show(string newLocationName)
    {
        if (_locationName != null) _locationName.text = newLocationName.ToUpperInvariant();
        if (_uiTransitionHelper == null) return;
        _uiTransitionHelper._inV2 = IntentionManager.IsIntentionSet() ? InWithIntention : InWithoutIntention;
        _uiTransitionHelper.AnimateIn(null);
    }

    /// <summary>Slides the card out.</summary>
    public void Hide() => _uiTransitionHelper?.AnimateOut(null);

    /// <summary>Builds the card on its own canvas under <paramref name="parent"/>; its scan control runs <paramref name="onScan"/>.</summary>
    public static ScanLocationButton Build(Transform? parent, Action onScan)
    {
        var canvas = UIFactory.Canvas("Scan Location", SheetLayout.WidgetSortOrder, parent);
        var card = Styled.Panel("Card", canvas.transform);
        var rect = card.rectTransform;
        rect.Place(new Vector2(0.5f, 0), Out, new Vector2(460, 84));
        rect.pivot = new Vector2(0.5f, 0);
        rect.anchoredPosition = Out;
        var name = Styled.Label("Location Name", card.transform, "", 22, FontFace.Semibold, UIPalette.Text, TextAnchor.MiddleLeft);
        name.wrapping = false;
        name.overflow = TextOverflow.Ellipsis;
        name.characterSpacing = 1f;
        name.rectTransform.Stretch(24, 160, 0, 0);
        var scan = Styled.Button("Scan Location Button", card.transform, "Scan", onScan, UIPalette.Accent.WithAlpha(0.16f));
        ((RectTransform)scan.transform).Place(new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(124, 52));
        UIFactory.Caption(scan)!.color = UIPalette.Accent;
        var helper = card.sceneObject.AddComponent<UITransitionHelper>(h =>
        {
            h._animationRectTransform = rect;
            h._outV2 = Out;
            h._inV2 = InWithoutIntention;
            h._startOut = true;
        });
        return canvas.sceneObject.AddComponent<ScanLocationButton>(b =>
        {
            b._locationName = name;
            b._uiTransitionHelper = helper;
        });
    }
}

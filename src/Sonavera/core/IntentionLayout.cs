using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Builds the intention panel: a pill at the top centre showing the typed intention, sliding down
/// from above the window's top edge.
/// <code>
/// Intention                 Canvas (sort order 40, under the popup), IntentionManager
///   Intention Band          960 × 200 along the top edge, centred; holds the pill
///     Intention Panel       the pill, 720 × 64, anchored at the band's bottom centre; UITransitionHelper
///       Caption             "INTENTION", small turquoise letters at the left
///       Intention Field     read-only field with the text, centred, cut with "…" when too long
/// </code>
/// The pill's shown height is measured from the band's bottom: 10 puts its top 126 below the
/// window's top edge, 95 (while the player is open) 41 below it. Nothing in it takes a press, so
/// the globe behind stays free to turn.
/// </summary>
public static class IntentionLayout
{
    public const int SortOrder = 40;
    public static readonly Vector2 BandSize = new(960, 200);
    public static readonly Vector2 PillSize = new(720, 64);
    /// <summary>Where the pill waits when hidden: wholly above the window.</summary>
    public static readonly Vector2 OutPosition = new(0, 260);

    /// <summary>Builds the panel under <paramref name="parent"/> (or as a root object) and returns its behaviour.</summary>
    public static IntentionManager Build(Transform? parent = null)
    {
        var root = SceneObject.CreateUI("Intention", parent);
        root.rectTransform!.Stretch();
        root.AddComponent<Canvas>(c => c.sortOrder = SortOrder);

        var band = UIFactory.Rect("Intention Band", root.transform);
        band.Place(new Vector2(0.5f, 1f), Vector2.Zero, BandSize);

        var pill = Styled.Panel("Intention Panel", band);
        pill.cornerRadius = PillSize.Y / 2;
        pill.raycastTarget = false;
        var pillRect = pill.rectTransform;
        pillRect.Place(new Vector2(0.5f, 0f), OutPosition, PillSize);

        var caption = Styled.Label("Caption", pillRect, "Intention", 16, FontFace.Semibold, UIPalette.Accent, TextAnchor.MiddleLeft);
        caption.upperCase = true;
        caption.characterSpacing = 2;
        caption.wrapping = false;
        caption.rectTransform.Stretch(32, PillSize.X - 152, 0, 0);

        var field = Styled.InputField("Intention Field", pillRect, "");
        field.rectTransform.Stretch(140, 140, 4, 4);
        field.readOnly = true;
        field.interactable = false;
        var fieldBackground = field.GetComponent<Image>()!;
        fieldBackground.color = Color.clear;
        fieldBackground.borderWidth = 0;
        fieldBackground.raycastTarget = false;
        if (field.textComponent is { } text)
        {
            text.alignment = TextAnchor.MiddleCenter;
            text.wrapping = false;
            text.overflow = TextOverflow.Ellipsis;
            text.face = FontFace.Italic;
        }

        var transition = pill.sceneObject.AddComponent<UITransitionHelper>(t =>
        {
            t._animationRectTransform = pillRect;
            t._outV2 = OutPosition;
            t._inV2 = new Vector2(0, 10);
            t._animateInOnEnable = false;
        });

        return root.AddComponent<IntentionManager>(m =>
        {
            m._intentionPanel = pill.sceneObject;
            m._intentionInputField = field;
            m.uITransitionHelper = transition;
        });
    }
}

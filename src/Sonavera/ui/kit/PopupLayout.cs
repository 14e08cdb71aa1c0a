using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Builds the popup's objects: its own canvas over everything else, a full-window dim, and a card
/// 720 wide in the centre holding the title, three body rows, three input rows, the two button
/// containers with three buttons, and the back control at the card's top right.
/// <code>
/// Popup                      Canvas (sort order 100), UITransitionHelper (the card's slide, the dim's fade), PopupManager
///   Background               the dim (black, 0 → 60 %), catches every press behind the card
///   Popup Holder             the card; slides between (0, -1200) and the centre
///     Title                  40 semibold, letter-spaced, upper case
///     Body Row 0..2 / Body Text
///     Input Row 0..2 / Input Field
///     Buttons / Horizontal Layout | Vertical Layout / Button 0..2 / Text
///     Back Button            "×" at the top right
/// </code>
/// </summary>
public static class PopupLayout
{
    public const int SortOrder = 100;
    public const float CardWidth = 720;
    public const int Slots = 3;
    public static readonly Vector2 HiddenPosition = new(0, -1200);

    const int SidePadding = 48;
    const int RowGap = 16;
    const int ButtonGap = 32;
    const float ButtonHeight = 60;
    const float InputHeight = 60;

    /// <summary>Builds the popup under <paramref name="parent"/> (or as a root object) and returns its behaviour.</summary>
    public static PopupManager Build(Transform? parent = null)
    {
        var root = SceneObject.CreateUI("Popup", parent);
        root.rectTransform!.Stretch();
        var canvas = root.AddComponent<Canvas>(c => c.sortOrder = SortOrder);

        var dim = UIFactory.Image("Background", root.transform, new Color(0, 0, 0, 0));
        dim.rectTransform.Stretch();

        var card = Styled.Panel("Popup Holder", root.transform);
        var cardRect = card.rectTransform;
        cardRect.Place(new Vector2(0.5f, 0.5f), HiddenPosition, new Vector2(CardWidth, 400));
        UIFactory.VerticalLayout(card.sceneObject, 0, new RectOffset(SidePadding, SidePadding, 44, 40), TextAnchor.UpperCenter);
        card.sceneObject.AddComponent<ContentSizeFitter>(f => f.verticalFit = ContentSizeFitter.FitMode.PreferredSize);

        var title = Styled.Label("Title", card.transform, "", UIPalette.TitleSize, FontFace.Semibold, UIPalette.Text, TextAnchor.MiddleCenter);
        title.characterSpacing = 3;
        title.sceneObject.SetActive(false);

        var bodies = new TextLabel[Slots];
        for (int i = 0; i < Slots; i++)
        {
            var row = Row($"Body Row {i}", card.transform, RowGap);
            row.AddComponent<CollapseWhenEmpty>();
            var body = Styled.Label("Body Text", row.transform, "", UIPalette.PopupBodySize, FontFace.Regular, UIPalette.Text, TextAnchor.UpperCenter);
            body.lineSpacing = 1.1f;
            body.sceneObject.SetActive(false);
            bodies[i] = body;
        }

        var inputs = new InputField[Slots];
        for (int i = 0; i < Slots; i++)
        {
            var row = Row($"Input Row {i}", card.transform, RowGap);
            var field = Styled.InputField("Input Field", row.transform, "");
            UIFactory.LayoutSize(field.sceneObject, preferredHeight: InputHeight);
            row.SetActive(false);
            field.sceneObject.SetActive(false);
            inputs[i] = field;
        }
        // Each input row stands under the body row of the same slot, so a form reads text, field, text, field.
        for (int i = 0; i < Slots; i++)
            inputs[i].transform.parent!.SetSiblingIndex(bodies[i].transform.parent!.GetSiblingIndex() + 1);

        var buttonsArea = Row("Buttons", card.transform, 0);
        var horizontal = SceneObject.CreateUI("Horizontal Layout", buttonsArea.transform);
        UIFactory.HorizontalLayout(horizontal, 16, new RectOffset(0, 0, ButtonGap, 0), TextAnchor.MiddleCenter).childForceExpandHeight = false;
        horizontal.AddComponent<CollapseWhenEmpty>();
        var vertical = SceneObject.CreateUI("Vertical Layout", buttonsArea.transform);
        UIFactory.VerticalLayout(vertical, 12, new RectOffset(96, 96, ButtonGap, 0), TextAnchor.UpperCenter);
        vertical.AddComponent<CollapseWhenEmpty>();
        vertical.SetActive(false);

        var buttons = new Button[Slots];
        var captions = new TextLabel[Slots];
        for (int i = 0; i < Slots; i++)
        {
            bool primary = i == 0;
            var b = Styled.Button($"Button {i}", horizontal.transform, "", null,
                primary ? UIPalette.Accent : UIPalette.Accent.WithAlpha(0.12f));
            var image = b.GetComponent<Image>()!;
            image.borderColor = primary ? UIPalette.Accent : UIPalette.Accent.WithAlpha(0.7f);
            var caption = UIFactory.Caption(b)!;
            caption.color = primary ? UIPalette.OnAccent : UIPalette.Accent;
            caption.characterSpacing = 1.5f;
            var le = UIFactory.LayoutSize(b.sceneObject, preferredWidth: 240, preferredHeight: ButtonHeight);
            le.minWidth = 150;
            b.sceneObject.SetActive(false);
            buttons[i] = b;
            captions[i] = caption;
        }

        var back = SheetLayout.CloseButton("Back Button", card.transform, null, new Vector2(1, 1), new Vector2(-14, -14), 48, 34);
        back.sceneObject.AddComponent<LayoutElement>(le => le.ignoreLayout = true);
        back.sceneObject.SetActive(false);

        var transition = root.AddComponent<UITransitionHelper>(t =>
        {
            t._animationRectTransform = cardRect;
            t._outV2 = HiddenPosition;
            t._inV2 = Vector2.Zero;
            t._imageColor = dim;
            t._imageColorIn = UIPalette.PopupDim;
            t._imageColorOut = new Color(0, 0, 0, 0);
            // The dialog starts its slide itself when it is shown, not each time its object comes on.
            t._animateInOnEnable = false;
        });
        var popup = root.AddComponent<PopupManager>(p =>
        {
            p._transition = transition;
            p._title = title;
            p._canvas = canvas;
            p._bodyTexts = bodies;
            p._inputFields = inputs;
            p._buttons = buttons;
            p._buttonsText = captions;
            p._buttonCallbacks = [new ButtonCallback(), new ButtonCallback(), new ButtonCallback()];
            p._backButton = back.sceneObject;
            p._verticalLayout = vertical.transform;
            p._horizontalLayout = horizontal.transform;
        });
        for (int i = 0; i < Slots; i++)
        {
            int slot = i;
            buttons[i].onClick.AddListener(() => popup.OnButtonClicked(slot));
        }
        back.onClick.AddListener(popup.BackPress);
        return popup;
    }

    /// <summary>A full-width row that stacks its content with a gap above it.</summary>
    static SceneObject Row(string name, Transform parent, int gapAbove)
    {
        var row = SceneObject.CreateUI(name, parent);
        UIFactory.VerticalLayout(row, 0, new RectOffset(0, 0, gapAbove, 0), TextAnchor.UpperCenter);
        return row;
    }
}

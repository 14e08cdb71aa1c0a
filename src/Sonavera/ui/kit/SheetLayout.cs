using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// A menu panel's sheet and the pieces panels fill it with: the sheet on the right edge (560 wide,
/// full height) with its header and close control, its slide, a scrolling list, a paragraph, a
/// wide button and the round close control every panel and dialog uses.
/// <code>
/// NAME Panel                Canvas (sort 20), the panel behaviour, UITransitionHelper
///   Sheet                   560 wide, full height, slides in from the right edge
///     Header                28 semibold, upper case
///     Close Button          "×" at the top right
///     Body                  what the panel shows
/// </code>
/// </summary>
public static class SheetLayout
{
    /// <summary>The small widgets (the scanner widget, the scan-location control) stand under the menu (10) and the sheets.</summary>
    public const int WidgetSortOrder = 5;
    public const int PanelSortOrder = 20;
    public const float SheetWidth = 560;

    public static readonly Vector2 SheetIn = Vector2.Zero;
    public static readonly Vector2 SheetOut = new(SheetWidth + 40, 0);

    /// <summary>The parts of a menu panel's sheet.</summary>
    public sealed record SheetParts(SceneObject Root, Canvas Canvas, RectTransform Sheet, TextLabel Header, Button Close, RectTransform Body);

    /// <summary>
    /// Builds a panel's canvas and its sheet on the right, 560 wide and full height, with a header and
    /// a close control (bound to <paramref name="onClose"/>). The sheet starts off screen.
    /// </summary>
    public static SheetParts BuildSheet(string name, string header, Transform? parent, Action onClose)
    {
        var canvas = UIFactory.Canvas(name, PanelSortOrder, parent);
        var root = canvas.sceneObject;
        var sheet = Styled.Panel("Sheet", root.transform);
        // Solid, unlike the smaller panels: the sheet stands over the scanner widget and whatever
        // else lies at the right, which must not show through its rows.
        sheet.color = UIPalette.Panel.WithAlpha(1f);
        var rect = sheet.rectTransform;
        rect.anchorMin = new Vector2(1, 0);
        rect.anchorMax = new Vector2(1, 1);
        rect.pivot = new Vector2(1, 0.5f);
        rect.sizeDelta = new Vector2(SheetWidth, 0);
        rect.anchoredPosition = SheetOut;

        var title = Styled.Label("Header", sheet.transform, header, UIPalette.PanelHeaderSize, FontFace.Semibold, UIPalette.Text, TextAnchor.MiddleLeft);
        title.upperCase = true;
        title.characterSpacing = 2;
        title.wrapping = false;
        title.rectTransform.Place(new Vector2(0, 1), new Vector2(28, -28), new Vector2(SheetWidth - 120, 48));

        var close = CloseButton("Close Button", sheet.transform, onClose, new Vector2(1, 1), new Vector2(-20, -28), 48, 34);

        var body = UIFactory.Rect("Body", sheet.transform);
        body.Stretch(24, 24, 96, 24);
        return new SheetParts(root, canvas, rect, title, close, body);
    }

    /// <summary>Gives a panel its slide: in from the right edge when enabled, out again on close.</summary>
    public static UITransitionHelper AddSlide(SheetParts sheet)
        => sheet.Root.AddComponent<UITransitionHelper>(h =>
        {
            h._animationRectTransform = sheet.Sheet;
            h._outV2 = SheetOut;
            h._inV2 = SheetIn;
        });

    /// <summary>A vertical list that scrolls with the wheel and by drag, filling <paramref name="parent"/>.</summary>
    public static RectTransform ScrollList(Transform parent, float spacing, out ScrollRect scroll, float top = 0)
    {
        scroll = UIFactory.ScrollView("List", parent, out var content, spacing: spacing);
        ((RectTransform)scroll.transform).Stretch(0, 0, top, 0);
        return content;
    }

    /// <summary>A text paragraph that wraps to its parent's width and takes the height it needs in a vertical layout.</summary>
    public static TextLabel Paragraph(string name, Transform parent, string text, float size = 22, Color? color = null, FontFace face = FontFace.Regular)
    {
        var label = Styled.Label(name, parent, text, size, face, color ?? UIPalette.Text, TextAnchor.UpperLeft);
        label.lineSpacing = 1.15f;
        return label;
    }

    /// <summary>
    /// The round "×" control, <paramref name="diameter"/> across, placed at <paramref name="position"/>
    /// from <paramref name="anchor"/>: a faint face with the panel border and a cross of
    /// <paramref name="fontSize"/>, in the regular face and the secondary colour when
    /// <paramref name="quiet"/> (otherwise in the button's own semibold white).
    /// </summary>
    public static Button CloseButton(string name, Transform parent, Action? onClick, Vector2 anchor, Vector2 position,
        float diameter, float fontSize, bool quiet = true)
    {
        var close = Styled.Button(name, parent, "", onClick, new Color(1, 1, 1, 0.04f));
        ((RectTransform)close.transform).Place(anchor, position, new Vector2(diameter, diameter));
        var image = close.GetComponent<Image>()!;
        image.cornerRadius = diameter / 2;
        image.borderColor = UIPalette.PanelBorder;
        var cross = UIFactory.Caption(close)!;
        cross.text = "\u00D7";
        cross.upperCase = false;
        cross.fontSize = fontSize;
        if (quiet)
        {
            cross.face = FontFace.Regular;
            cross.color = UIPalette.TextSecondary;
            cross.rectTransform.Stretch();
        }
        return close;
    }

    /// <summary>A wide button of a panel (caption upper case), 60 high in a vertical layout.</summary>
    public static Button WideButton(string name, Transform parent, string caption, Action onClick, Color? tint = null)
    {
        var c = tint ?? UIPalette.Accent;
        var b = Styled.Button(name, parent, caption, onClick, c.WithAlpha(0.12f));
        var image = b.GetComponent<Image>()!;
        image.borderColor = c.WithAlpha(0.6f);
        var caption0 = UIFactory.Caption(b)!;
        caption0.color = c;
        caption0.characterSpacing = 1.5f;
        UIFactory.LayoutSize(b.sceneObject, preferredHeight: 60);
        return b;
    }
}

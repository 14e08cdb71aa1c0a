using System.Numerics;

namespace Sonavera.Engine;

/// <summary>
/// Quick makers of interface objects for layout code: each makes a named object under a parent with
/// the components wired up and a style's look (<see cref="UIStyle.Plain"/> unless one is given).
/// Sizes and positions are reference pixels.
/// </summary>
public static class UIFactory
{
    /// <summary>A root canvas drawing over the window at a sort order.</summary>
    public static Canvas Canvas(string name, int sortOrder = 0, Transform? parent = null)
    {
        var o = SceneObject.CreateUI(name, parent);
        return o.AddComponent<Canvas>(c => c.sortOrder = sortOrder);
    }

    /// <summary>An empty interface object (no graphic).</summary>
    public static RectTransform Rect(string name, Transform parent) => SceneObject.CreateUI(name, parent).rectTransform!;

    /// <summary>A coloured rectangle.</summary>
    public static Image Image(string name, Transform parent, Color color, float cornerRadius = 0)
    {
        var o = SceneObject.CreateUI(name, parent);
        return o.AddComponent<Image>(i => { i.color = color; i.cornerRadius = cornerRadius; });
    }

    /// <summary>A panel: the style's translucent fill, thin light border and rounded corners.</summary>
    public static Image Panel(string name, Transform parent, UIStyle? style = null)
    {
        style ??= UIStyle.Plain;
        var img = Image(name, parent, style.Panel, style.PanelCornerRadius);
        img.borderWidth = 1;
        img.borderColor = style.PanelBorder;
        return img;
    }

    /// <summary>A text label (not a pointer target); the style's text size and colour unless given.</summary>
    public static TextLabel Label(string name, Transform parent, string text, float? size = null,
        FontFace face = FontFace.Regular, Color? color = null, TextAnchor alignment = TextAnchor.MiddleLeft, UIStyle? style = null)
    {
        style ??= UIStyle.Plain;
        var o = SceneObject.CreateUI(name, parent);
        return o.AddComponent<TextLabel>(l =>
        {
            l.text = text;
            l.fontSize = size ?? style.TextSize;
            l.face = face;
            l.color = color ?? style.Text;
            l.alignment = alignment;
            l.raycastTarget = false;
        });
    }

    /// <summary>
    /// A button: a rounded background and a centred caption child named "Text" (upper case,
    /// semibold), with an optional click callback.
    /// </summary>
    public static Button Button(string name, Transform parent, string caption, Action? onClick = null,
        Color? background = null, float? fontSize = null, UIStyle? style = null)
    {
        style ??= UIStyle.Plain;
        var o = SceneObject.CreateUI(name, parent);
        o.rectTransform!.sizeDelta = new Vector2(240, 64);
        o.AddComponent<Image>(i => { i.color = background ?? style.Accent.WithAlpha(0.18f); i.cornerRadius = 12; i.borderWidth = 1; i.borderColor = style.Accent.WithAlpha(0.6f); });
        var label = Label("Text", o.transform, caption, fontSize ?? style.ButtonTextSize, FontFace.Semibold, style.Text, TextAnchor.MiddleCenter, style);
        label.upperCase = true;
        label.wrapping = false;
        label.rectTransform.Stretch(8, 8, 0, 0);
        var button = o.AddComponent<Button>();
        if (onClick != null) button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>The caption label of a button made by <see cref="Button"/>.</summary>
    public static TextLabel? Caption(Button button) => button.GetComponentInChildren<TextLabel>(true);

    /// <summary>
    /// A single-line input field: a background, a clipped text area with the placeholder and the
    /// text labels (children "Text Area/Placeholder" and "Text Area/Text").
    /// </summary>
    public static InputField InputField(string name, Transform parent, string placeholder = "", float? fontSize = null, UIStyle? style = null)
    {
        style ??= UIStyle.Plain;
        float size = fontSize ?? style.TextSize;
        var o = SceneObject.CreateUI(name, parent);
        o.rectTransform!.sizeDelta = new Vector2(560, 60);
        o.AddComponent<Image>(i => { i.color = new Color(1, 1, 1, 0.06f); i.cornerRadius = 10; i.borderWidth = 1; i.borderColor = style.PanelBorder; });
        var area = Rect("Text Area", o.transform);
        area.Stretch(16, 16, 6, 6);
        area.sceneObject.AddComponent<RectMask2D>();
        var ph = Label("Placeholder", area, placeholder, size, FontFace.Italic, style.TextSecondary, TextAnchor.MiddleLeft, style);
        ph.rectTransform.Stretch();
        ph.wrapping = false;
        var text = Label("Text", area, "", size, FontFace.Regular, style.Text, TextAnchor.MiddleLeft, style);
        text.rectTransform.Stretch();
        return o.AddComponent<InputField>(f => { f.textComponent = text; f.placeholder = ph; });
    }

    /// <summary>An on/off switch: a box with a check mark inside and a label to its right; a click anywhere on the row flips it.</summary>
    public static Toggle Toggle(string name, Transform parent, string caption, bool isOn = false, UIStyle? style = null)
    {
        style ??= UIStyle.Plain;
        var o = SceneObject.CreateUI(name, parent);
        o.rectTransform!.sizeDelta = new Vector2(400, 48);
        o.AddComponent<Image>(i => i.color = Color.clear);   // the whole row takes the click
        var box = Image("Background", o.transform, new Color(1, 1, 1, 0.08f), 6);
        box.borderWidth = 1; box.borderColor = style.PanelBorder;
        box.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(36, 36));
        var check = Image("Checkmark", box.transform, style.Accent, 4);
        check.rectTransform.Stretch(8, 8, 8, 8);
        check.raycastTarget = false;
        var label = Label("Label", o.transform, caption, style: style);
        label.rectTransform.Stretch(52, 0, 0, 0);
        return o.AddComponent<Toggle>(t => { t.targetGraphic = box; t.graphic = check; t.SetIsOnWithoutNotify(isOn); });
    }

    /// <summary>
    /// A horizontal slider: a clear "Hit" area the height of the row that takes presses and drags, a
    /// thin rounded "Track", its "Fill" up to the value and a round "Handle" on it.
    /// </summary>
    public static Slider Slider(string name, Transform parent, float value = 0f, float min = 0f, float max = 1f, UIStyle? style = null)
    {
        style ??= UIStyle.Plain;
        var o = SceneObject.CreateUI(name, parent);
        o.rectTransform!.sizeDelta = new Vector2(240, 36);
        o.AddComponent<Image>(i => i.color = Color.clear);   // the whole height takes the press
        var track = Image("Track", o.transform, new Color(1, 1, 1, 0.12f), 3);
        track.raycastTarget = false;
        track.rectTransform.anchorMin = new Vector2(0, 0.5f);
        track.rectTransform.anchorMax = new Vector2(1, 0.5f);
        track.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        track.rectTransform.sizeDelta = new Vector2(-20, 6);   // the handle's radius free at both ends
        track.rectTransform.anchoredPosition = Vector2.Zero;
        var fill = Image("Fill", track.transform, style.Accent, 3);
        fill.raycastTarget = false;
        var handle = Image("Handle", track.transform, style.Accent, 10);
        handle.raycastTarget = false;
        handle.borderWidth = 2;
        handle.borderColor = new Color(1, 1, 1, 0.85f);
        handle.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        handle.rectTransform.sizeDelta = new Vector2(20, 20);
        return o.AddComponent<Slider>(s =>
        {
            s.minValue = min;
            s.maxValue = max;
            s.trackRect = track.rectTransform;
            s.fillRect = fill.rectTransform;
            s.handleRect = handle.rectTransform;
            s.targetGraphic = handle;
            s.SetValueWithoutNotify(value);
        });
    }

    /// <summary>
    /// A scroll view: a clipped "Viewport" stretched over the object and a "Content" child anchored to
    /// its top that stacks rows vertically (or horizontally) and grows with them.
    /// </summary>
    public static ScrollRect ScrollView(string name, Transform parent, out RectTransform content, bool vertical = true, float spacing = 0)
    {
        var o = SceneObject.CreateUI(name, parent);
        var view = Rect("Viewport", o.transform);
        view.Stretch();
        view.sceneObject.AddComponent<RectMask2D>();
        // A clear image so that drags and the wheel anywhere in the view reach the scroll view.
        view.sceneObject.AddComponent<Image>(i => i.color = Color.clear);
        content = Rect("Content", view);
        if (vertical)
        {
            content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(1, 1); content.pivot = new Vector2(0.5f, 1);
            content.sizeDelta = Vector2.Zero; content.anchoredPosition = Vector2.Zero;
            content.sceneObject.AddComponent<VerticalLayoutGroup>(g => { g.spacing = spacing; g.childForceExpandHeight = false; g.childForceExpandWidth = true; });
            content.sceneObject.AddComponent<ContentSizeFitter>(f => f.verticalFit = ContentSizeFitter.FitMode.PreferredSize);
        }
        else
        {
            content.anchorMin = new Vector2(0, 0); content.anchorMax = new Vector2(0, 1); content.pivot = new Vector2(0, 0.5f);
            content.sizeDelta = Vector2.Zero; content.anchoredPosition = Vector2.Zero;
            content.sceneObject.AddComponent<HorizontalLayoutGroup>(g => { g.spacing = spacing; g.childForceExpandWidth = false; g.childForceExpandHeight = true; });
            content.sceneObject.AddComponent<ContentSizeFitter>(f => f.horizontalFit = ContentSizeFitter.FitMode.PreferredSize);
        }
        var c = content;
        return o.AddComponent<ScrollRect>(s => { s.content = c; s.viewport = view; s.vertical = vertical; s.horizontal = !vertical; });
    }

    /// <summary>Adds a vertical layout group (children stacked from the top, widths filled, heights as they ask).</summary>
    public static VerticalLayoutGroup VerticalLayout(SceneObject o, float spacing = 0, RectOffset padding = default, TextAnchor alignment = TextAnchor.UpperLeft)
        => o.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.spacing = spacing; g.padding = padding; g.childAlignment = alignment;
            g.childControlWidth = true; g.childControlHeight = true;
            g.childForceExpandWidth = true; g.childForceExpandHeight = false;
        });

    /// <summary>Adds a horizontal layout group (children side by side, heights filled, widths as they ask).</summary>
    public static HorizontalLayoutGroup HorizontalLayout(SceneObject o, float spacing = 0, RectOffset padding = default, TextAnchor alignment = TextAnchor.MiddleLeft)
        => o.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.spacing = spacing; g.padding = padding; g.childAlignment = alignment;
            g.childControlWidth = true; g.childControlHeight = true;
            g.childForceExpandWidth = false; g.childForceExpandHeight = true;
        });

    /// <summary>Gives an element fixed layout sizes (negative values leave a size to its content).</summary>
    public static LayoutElement LayoutSize(SceneObject o, float preferredWidth = -1, float preferredHeight = -1, float flexibleWidth = -1, float flexibleHeight = -1)
    {
        var le = o.GetComponent<LayoutElement>() ?? o.AddComponent<LayoutElement>();
        le.preferredWidth = preferredWidth; le.preferredHeight = preferredHeight;
        le.minWidth = preferredWidth; le.minHeight = preferredHeight;
        le.flexibleWidth = flexibleWidth; le.flexibleHeight = flexibleHeight;
        return le;
    }
}

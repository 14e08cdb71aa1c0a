using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The objects of the interface shell: the main menu rail on the left, the scanner widget and the
/// small panels of this folder. The full-screen menu panels (sheets on the right) are built by
/// <see cref="SheetLayout"/>.
/// <code>
/// Main Menu                 Canvas (sort 10), MainMenuManager
///   Rail                    360 wide, full height; slides between in (0), compact (−264) and closed (−400)
///     Title                 the product name (hidden in the compact form, which shows the right 96)
///     Show Button           chevron ▶ (compact form): SlideIn
///     Hide Button           chevron ◀ (slid in): SlideOut
///     Entries / NAME        one row per entry: label on the left, badge with the entry's picture in the
///                           right 96 (Badge/Icon), Tooltip: the name beside the compact rail on hover
///     Sub Menu              the "More" entries beside the rail (toggled)
/// </code>
/// Paths for scripts: "Main Menu/Rail/Entries/Frequencies", "Frequencies Panel/Sheet/Close Button".
/// </summary>
public static class MenuLayout
{
    public const int MenuSortOrder = 10;

    public const float RailWidth = 360;
    public const float CompactWidth = 96;
    public const float EntryHeight = 64;

    public static readonly Vector3 RailIn = new(0, 0, 0);
    public static readonly Vector3 RailCompact = new(CompactWidth - RailWidth, 0, 0);
    public static readonly Vector3 RailClosed = new(-RailWidth - 40, 0, 0);

    /// <summary>One entry of the main menu: its label, the letters of its badge and its colour, and what a press does.</summary>
    public sealed record Entry(string Label, string Badge, Color Color, Action OnPress);


    // ---- main menu ----------------------------------------------------------------------------------

    /// <summary>The parts of the main menu.</summary>
    public sealed record MainMenuParts(MainMenuManager Manager, RectTransform Rail, SceneObject SubMenu, IReadOnlyList<Button> Entries);

    /// <summary>
    /// Builds the main menu rail with <paramref name="entries"/> and, below them, a "More" entry that
    /// toggles the sub-menu of <paramref name="subEntries"/>.
    /// </summary>
    public static MainMenuParts BuildMainMenu(Transform? parent, IReadOnlyList<Entry> entries, IReadOnlyList<Entry> subEntries, Action toggleSubMenu)
    {
        var canvas = UIFactory.Canvas("Main Menu", MenuSortOrder, parent);
        var root = canvas.sceneObject;

        var rail = Styled.Panel("Rail", root.transform);
        var railRect = rail.rectTransform;
        railRect.anchorMin = new Vector2(0, 0);
        railRect.anchorMax = new Vector2(0, 1);
        railRect.pivot = new Vector2(0, 0.5f);
        railRect.sizeDelta = new Vector2(RailWidth, -32);
        railRect.anchoredPosition = new Vector2(RailClosed.X, 0);
        rail.cornerRadius = 20;

        var title = Styled.Label("Title", rail.transform, "Sonavera", 30, FontFace.Semibold, UIPalette.Luminescence, TextAnchor.MiddleLeft);
        title.upperCase = true;
        title.characterSpacing = 4;
        title.wrapping = false;
        title.rectTransform.Place(new Vector2(0, 1), new Vector2(28, -26), new Vector2(RailWidth - CompactWidth - 28, 56));

        var show = Chevron("Show Button", rail.transform, 0);
        var hide = Chevron("Hide Button", rail.transform, 180);

        var list = UIFactory.Rect("Entries", rail.transform);
        list.Stretch(0, 0, 104, 24);
        UIFactory.VerticalLayout(list.sceneObject, 6, new RectOffset(12, 12, 0, 0));

        var buttons = new List<Button>();
        foreach (var e in entries) buttons.Add(EntryRow(list, e));
        var more = EntryRow(list, new Entry("More", "\u2026", UIPalette.TextSecondary, toggleSubMenu));
        buttons.Add(more);

        // The sub-menu opens beside the rail, level with the "More" entry.
        var sub = Styled.Panel("Sub Menu", rail.transform);
        var subRect = sub.rectTransform;
        subRect.anchorMin = subRect.anchorMax = new Vector2(1, 1);
        subRect.pivot = new Vector2(0, 1);
        float moreTop = 104 + entries.Count * (EntryHeight + 6);
        subRect.anchoredPosition = new Vector2(12, -moreTop);
        subRect.sizeDelta = new Vector2(300, 24 + subEntries.Count * (EntryHeight + 6));
        var subList = UIFactory.Rect("Entries", sub.transform);
        subList.Stretch(0, 0, 12, 12);
        UIFactory.VerticalLayout(subList.sceneObject, 6, new RectOffset(12, 12, 0, 0));
        foreach (var e in subEntries) buttons.Add(EntryRow(subList, e, badge: false));
        sub.sceneObject.SetActive(false);

        var manager = root.AddComponent<MainMenuManager>(m =>
        {
            m._canvas = canvas;
            m._slideContainer = railRect;
            m._inV3 = RailIn;
            m._outV3 = RailCompact;
            m._closeV3 = RailClosed;
            m._showButton = show.sceneObject;
            m._hideButton = hide.sceneObject;
        });
        show.onClick.AddListener(manager.SlideIn);
        hide.onClick.AddListener(manager.SlideOut);
        return new MainMenuParts(manager, railRect, sub.sceneObject, buttons);
    }

    /// <summary>A round button with a chevron in the compact column at the top of the rail.</summary>
    static Button Chevron(string name, Transform rail, float degrees)
    {
        var b = ArrowPicture.ChevronButton(name, rail, degrees, UIPalette.Accent, new Color(1, 1, 1, 0.05f));
        ((RectTransform)b.transform).Place(new Vector2(1, 1), new Vector2(-(CompactWidth - 56) / 2, -26), new Vector2(56, 56));
        var image = b.GetComponent<Image>()!;
        image.cornerRadius = 28;
        image.borderColor = UIPalette.PanelBorder;
        return b;
    }

    /// <summary>One row of the rail: the label on the left and, in the compact column, a badge with the entry's letters.</summary>
    static Button EntryRow(Transform list, Entry e, bool badge = true)
    {
        var o = SceneObject.CreateUI(e.Label, list);
        o.rectTransform!.sizeDelta = new Vector2(RailWidth - 24, EntryHeight);
        var bg = o.AddComponent<Image>(i => { i.color = new Color(1, 1, 1, 0.0f); i.cornerRadius = 14; });
        UIFactory.LayoutSize(o, preferredHeight: EntryHeight);
        var label = Styled.Label("Text", o.transform, e.Label, UIPalette.RowSize, FontFace.Semibold, UIPalette.Text, TextAnchor.MiddleLeft);
        label.wrapping = false;
        label.rectTransform.Stretch(18, badge ? CompactWidth - 12 : 18, 0, 0);
        if (badge)
        {
            var b = UIFactory.Image("Badge", o.transform, e.Color.WithAlpha(0.16f), 14);
            b.borderWidth = 1;
            b.borderColor = e.Color.WithAlpha(0.7f);
            b.raycastTarget = false;
            b.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-(CompactWidth - 52) / 2 + 12, 0), new Vector2(52, 52));
            // The entry's picture, chosen by its label; the letters only for an entry without one.
            if (MenuIcons.For(e.Label) is { } picture)
            {
                var icon = UIFactory.Image("Icon", b.transform, e.Color);
                icon.texture = picture;
                icon.raycastTarget = false;
                icon.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(38, 38));
            }
            else
            {
                var letters = Styled.Label("Letters", b.transform, e.Badge, 20, FontFace.Bold, e.Color, TextAnchor.MiddleCenter);
                letters.wrapping = false;
                letters.rectTransform.Stretch();
            }
            Tooltip(o.transform, e.Label);
        }
        var button = o.AddComponent<Button>(x =>
        {
            x.targetGraphic = bg;
            x.colors = new ColorBlock
            {
                normalColor = Color.white,
                highlightedColor = new Color(1, 1, 1, 1),
                pressedColor = new Color(0.85f, 0.85f, 0.85f),
                selectedColor = Color.white,
                disabledColor = new Color(0.6f, 0.6f, 0.6f, 0.5f),
                colorMultiplier = 1,
                fadeDuration = 0.1f,
            };
        });
        // The row's own fill shows on hover: the image is clear until the pointer is over it.
        o.AddComponent<HoverFill>(h => { h.image = bg; h.hover = UIPalette.Accent.WithAlpha(0.10f); });
        button.onClick.AddListener(e.OnPress);
        return button;
    }

    /// <summary>
    /// The entry's name in a small card beside the rail, shown while the pointer is over the entry
    /// and the rail is in its compact form (slid in, the row shows its own label).
    /// </summary>
    static void Tooltip(Transform row, string text)
    {
        var tip = Styled.Panel("Tooltip", row);
        tip.raycastTarget = false;
        tip.cornerRadius = 10;
        tip.color = UIPalette.Panel.WithAlpha(0.96f);
        var rect = tip.rectTransform;
        rect.anchorMin = rect.anchorMax = new Vector2(1, 0.5f);
        rect.pivot = new Vector2(0, 0.5f);
        rect.anchoredPosition = new Vector2(TooltipGap, 0);
        rect.sizeDelta = new Vector2(160, 44);
        var label = Styled.Label("Text", tip.transform, text, UIPalette.ButtonSize - 2, FontFace.Semibold, UIPalette.Text, TextAnchor.MiddleCenter);
        label.wrapping = false;
        label.rectTransform.Stretch();
        tip.sceneObject.AddComponent<TextSizer>(z => { z.text = label; z.padding = new Vector2(36, 0); z.controlAxes = TextSizer.Mode.Horizontal; });
        tip.sceneObject.SetActive(false);
        row.sceneObject.AddComponent<EntryTooltip>(t => t.tip = tip.sceneObject);
    }

    /// <summary>Distance from the rail's right edge to an entry's tooltip.</summary>
    public const float TooltipGap = 24;

    // ---- the scanner widget ----------------------------------------------------------------------------

    /// <summary>
    /// The small scanner widget at the bottom right, slid in and out by its toggler; its "Scan"
    /// control runs <paramref name="onScan"/> (the quantum scanner), its "Earth" control
    /// <paramref name="onEarthScan"/> (the Earth scan, behind its "Scanning Required" prompt).
    /// </summary>
    public static WidgetToggler BuildScannerWidget(Transform? parent, Action onScan, Action? onEarthScan = null)
    {
        var canvas = UIFactory.Canvas("Scanner Widget", SheetLayout.WidgetSortOrder, parent);
        var card = Styled.Panel("Widget", canvas.transform);
        var rect = card.rectTransform;
        // At most 440 wide, so that it clears the player bar at the bottom centre.
        float width = onEarthScan == null ? 340 : 440;
        float buttonWidth = onEarthScan == null ? 104 : 92;
        var inPos = new Vector2(-32, 32);
        var outPos = new Vector2(width + 60, 32);
        rect.Place(new Vector2(1, 0), outPos, new Vector2(width, 92));
        var title = Styled.Label("Title", card.transform, "Quantum Scanner", 17, FontFace.Semibold, UIPalette.TextSecondary, TextAnchor.MiddleLeft);
        title.upperCase = true;
        title.characterSpacing = 1f;
        title.wrapping = false;
        title.rectTransform.Stretch(22, onEarthScan == null ? 136 : 220, 0, 0);
        var scan = Styled.Button("Scan", card.transform, "Scan", onScan, UIPalette.Accent.WithAlpha(0.16f));
        ((RectTransform)scan.transform).Place(new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(buttonWidth, 52));
        var caption = UIFactory.Caption(scan)!;
        caption.color = UIPalette.Accent;
        if (onEarthScan != null)
        {
            var earth = Styled.Button("Earth", card.transform, "Earth", onEarthScan, new Color(1, 1, 1, 0.05f));
            ((RectTransform)earth.transform).Place(new Vector2(1, 0.5f), new Vector2(-16 - buttonWidth - 10, 0), new Vector2(buttonWidth, 52));
            UIFactory.Caption(earth)!.color = UIPalette.TextSecondary;
        }
        var helper = card.sceneObject.AddComponent<UITransitionHelper>(h =>
        {
            h._animationRectTransform = rect;
            h._outV2 = outPos;
            h._inV2 = inPos;
            h._startOut = true;
        });
        return canvas.sceneObject.AddComponent<WidgetToggler>(t => t.uiTransitionHelper = helper);
    }
}

/*
 * Builds the information panel's object tree and keeps its tab row in step with the page shown.
 * Build makes the sheet, the tabs and the three pages first, then the InformationManager that
 * switches between the pages, and only then connects the tabs to it. A press on a tab changes the
 * manager's _state and nothing else here. InformationTabs compares that state with the one it last
 * drew and restyles the tabs when they differ, so a change of page made from elsewhere marks the
 * right tab too.
 */
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The information panel: three tabs (overview, tutorial and keyboard) over their pages.
/// <code>
/// Information Panel / Sheet / Body
///   Tabs / Overview, Tutorial, Keyboard     GotoOverview, GotoTutorial, GotoKeyboard; the tab of the
///                                           page shown is filled and underlined, the others are plain
///   Pages / General, Tutorial               paragraphs; the hints for touch screens and for the mouse are
///                                           removed on the platforms they do not fit
///   Pages / Keyboard / Viewport / Content   one row per key the app answers (Shortcuts.Help):
///                                           "Keys" in a key cap, "Does" beside it
/// </code>
/// </summary>
public static class InformationLayout
{
    /// <summary>
    /// Build writes these names into the manager's clip fields. The keyboard page has no clip,
    /// because the manager stops the voice for it.
    /// </summary>
    public const string GeneralClip = "Information_General";
    public const string TutorialClip = "Information_Tutorial";

    static readonly string[] General =
    [
        "Sonavera is a quiet place to rest your attention. Choose a frequency, set an intention, and listen.",
        "Each activation pairs a sound with a slow visual scene. Some begin with a short spoken guide; the frequency follows when the guide ends.",
        "Light packets are short offerings of intention. Playlists let several frequencies follow each other.",
        "Headphones give the binaural frequencies their full effect. Keep the volume low and comfortable.",
    ];

    /// <summary>
    /// The step numbers are part of the text, so moving or inserting a step means renumbering the
    /// others by hand.
    /// </summary>
    static readonly string[] Tutorial =
    [
        "1.  Open Frequencies from the menu on the left and choose a group.",
        "2.  Press an activation. Type your intention, or leave it empty, and press Set Intention.",
        "3.  Listen. The player at the bottom shows what is playing; close it to return to the Earth.",
        "4.  Settings holds the display mode, the picture switches and Quit. Escape opens it; Escape again quits.",
    ];

    public static InformationManager Build(Transform? parent, Action onClose)
    {
        var sheet = SheetLayout.BuildSheet("Information Panel", "Information", parent, onClose);

        var tabs = UIFactory.Rect("Tabs", sheet.Body);
        tabs.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(SheetLayout.SheetWidth - 48, 52));
        UIFactory.HorizontalLayout(tabs.sceneObject, 12).childForceExpandWidth = true;
        var overview = Styled.Button("Overview", tabs, "Overview", null, UIPalette.Accent.WithAlpha(0.12f), 20);
        var tutorial = Styled.Button("Tutorial", tabs, "Tutorial", null, UIPalette.Accent.WithAlpha(0.12f), 20);
        var keyboard = Styled.Button("Keyboard", tabs, "Keyboard", null, UIPalette.Accent.WithAlpha(0.12f), 20);

        // The 76 units kept free hold the 52-high tab row and a gap of 24 beneath it.
        var pages = UIFactory.Rect("Pages", sheet.Body);
        pages.Stretch(0, 0, 76, 0);
        var general = Page("General", pages, General);
        // The mask names the platform that loses the line, not the one that keeps it: the touch
        // hint carries DESKTOP and the mouse hint MOBILE. Both are added after Page has run, so
        // they follow the general paragraphs.
        SheetLayout.Paragraph("Touch Hint", general.transform, "Drag with one finger to turn the Earth; pinch to zoom.", 20, UIPalette.TextSecondary)
            .sceneObject.AddComponent<RemoveIfPlatform>(r => r.MyBitmaskEnum = PlatformEnum.DESKTOP);
        SheetLayout.Paragraph("Mouse Hint", general.transform, "Drag to turn the Earth; turn the mouse wheel to zoom.", 20, UIPalette.TextSecondary)
            .sceneObject.AddComponent<RemoveIfPlatform>(r => r.MyBitmaskEnum = PlatformEnum.MOBILE);
        var tutorialPage = Page("Tutorial", pages, Tutorial);
        var keyboardPage = KeyboardPage(pages);

        // All three pages are built active; the manager's Awake hides the tutorial and keyboard
        // pages through these fields. A page left out here would stay visible over the others,
        // since the manager skips null pages.
        var manager = sheet.Root.AddComponent<InformationManager>(m =>
        {
            m._canvas = sheet.Canvas;
            m._informationClip = GeneralClip;
            m._tutorialClip = TutorialClip;
            m._generalInformation = general;
            m._tutorial = tutorialPage;
            m._keyboard = keyboardPage;
        });
        tabs.sceneObject.AddComponent<InformationTabs>(t => { t._manager = manager; t._overview = overview; t._tutorial = tutorial; t._keyboard = keyboard; });
        // The clicks are connected last because their targets are methods of the manager, which
        // needs the finished pages.
        overview.onClick.AddListener(manager.GotoOverview);
        tutorial.onClick.AddListener(manager.GotoTutorial);
        keyboard.onClick.AddListener(manager.GotoKeyboard);
        SheetLayout.AddSlide(sheet);
        return manager;
    }

    const float KeyCapWidth = 150;
    /// <summary>
    /// A row is 10 higher than its 42-high cap, which is centred in it, leaving 5 above and below.
    /// </summary>
    const float KeyRowHeight = 52;

    /// <summary>The keyboard page: a list (it scrolls in a low window) of the keys and what each does.</summary>
    static SceneObject KeyboardPage(Transform parent)
    {
        // Rows go into the content, while the outer list is what gets named and returned, so
        // hiding the page hides the whole scrolling area.
        var content = SheetLayout.ScrollList(parent, 8, out var list);
        list.sceneObject.name = "Keyboard";
        var intro = SheetLayout.Paragraph("Note", content, "Keys act on the app except while you type in a text field.", 19, UIPalette.TextSecondary);
        UIFactory.LayoutSize(intro.sceneObject, preferredHeight: 40);
        foreach (var k in Shortcuts.Help)
        {
            var row = SceneObject.CreateUI(k.Keys, content);
            UIFactory.LayoutSize(row, preferredHeight: KeyRowHeight);
            var cap = UIFactory.Image("Cap", row.transform, UIPalette.Accent.WithAlpha(0.10f), 10);
            cap.borderWidth = 1;
            cap.borderColor = UIPalette.Accent.WithAlpha(0.55f);
            cap.raycastTarget = false;
            cap.rectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(KeyCapWidth, 42));
            var keys = Styled.Label("Keys", cap.transform, k.Keys, 19, FontFace.Semibold, UIPalette.Accent, TextAnchor.MiddleCenter);
            // A key name stays on one line, even one wider than its cap.
            keys.wrapping = false;
            keys.rectTransform.Stretch();
            var does = Styled.Label("Does", row.transform, k.Does, 19, FontFace.Regular, UIPalette.Text, TextAnchor.MiddleLeft);
            // The description starts at 150 + 18 = 168, clear of the cap.
            does.rectTransform.Stretch(KeyCapWidth + 18, 0, 0, 0);
        }
        return list.sceneObject;
    }

    static SceneObject Page(string name, Transform parent, string[] paragraphs)
    {
        var page = UIFactory.Rect(name, parent);
        page.Stretch();
        UIFactory.VerticalLayout(page.sceneObject, 18);
        // The paragraphs stack in array order and are named from 0.
        foreach (var (text, i) in paragraphs.Select((t, i) => (t, i)))
            SheetLayout.Paragraph($"Paragraph {i}", page, text);
        return page.sceneObject;
    }
}

/// <summary>Marks the information panel's tab of the page shown: filled, bright and underlined; the other plain.</summary>
public sealed class InformationTabs : Behaviour
{
    public InformationManager? _manager;
    public Button? _overview;
    public Button? _tutorial;
    public Button? _keyboard;
    /// <summary>
    /// The section last drawn; null equals no section, so it forces the next Refresh to restyle.
    /// </summary>
    InformationSection? _shown;

    /// <summary>
    /// Forgetting the drawn section restyles the tabs on every enable, even when the panel reopens
    /// on the page it was closed on.
    /// </summary>
    protected override void OnEnable() { _shown = null; Refresh(); }

    protected override void LateUpdate() => Refresh();

    void Refresh()
    {
        // Without a manager, _shown stays null, so a later frame tries again.
        if (_manager == null || _shown == _manager._state) return;
        _shown = _manager._state;
        Style(_overview, _shown == InformationSection.GENERAL);
        Style(_tutorial, _shown == InformationSection.TUTORIAL);
        Style(_keyboard, _shown == InformationSection.KEYBOARD);
    }

    /// <summary>
    /// Sets both looks in full, so a tab can go from either to the other; the tint given in Build
    /// lasts only until the first call.
    /// </summary>
    static void Style(Button? tab, bool selected)
    {
        if (tab == null) return;
        var image = tab.GetComponent<Image>();
        if (image != null)
        {
            image.color = selected ? UIPalette.Accent.WithAlpha(0.26f) : new Color(1, 1, 1, 0.03f);
            image.borderColor = selected ? UIPalette.Accent : UIPalette.PanelBorder;
            image.borderWidth = selected ? 2 : 1;
        }
        if (UIFactory.Caption(tab) is { } caption) caption.color = selected ? UIPalette.Text : UIPalette.TextSecondary;
        // The underline is made on the first call, for unselected tabs too, and afterwards only
        // shown or hidden. It is found by the name it is created with; if the two names differed,
        // every restyle would add another bar.
        var bar = tab.transform.Find("Selected");
        if (bar == null)
        {
            var line = UIFactory.Image("Selected", tab.transform, UIPalette.Accent, 2);
            line.raycastTarget = false;
            line.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(56, 4));
            bar = line.transform;
        }
        bar.sceneObject.SetActive(selected);
    }
}

using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The information panel: two tabs (overview and tutorial) over their pages.
/// <code>
/// Information Panel / Sheet / Body
///   Tabs / Overview, Tutorial      GotoOverview, GotoTutorial; the tab of the page shown is filled
///                                  and underlined, the other is plain
///   Pages / General, Tutorial      paragraphs; the hints for touch screens and for the mouse are
///                                  removed on the platforms they do not fit
/// </code>
/// </summary>
public static class InformationLayout
{
    public const string GeneralClip = "Information_General";
    public const string TutorialClip = "Information_Tutorial";

    static readonly string[] General =
    [
        "Sonavera is a quiet place to rest your attention. Choose a frequency, set an intention, and listen.",
        "Each activation pairs a sound with a slow visual scene. Some begin with a short spoken guide; the frequency follows when the guide ends.",
        "Light packets are short offerings of intention. Playlists let several frequencies follow each other.",
        "Headphones give the binaural frequencies their full effect. Keep the volume low and comfortable.",
    ];

    static readonly string[] Tutorial =
    [
        "1.  Open Frequencies from the menu on the left and choose a group.",
        "2.  Press an activation. Type your intention, or leave it empty, and press Set Intention.",
        "3.  Listen. The player at the bottom shows what is playing; close it to return to the Earth.",
        "4.  Settings holds the display mode, the picture switches and Quit. Escape opens it; Escape again quits.",
    ];

    public static InformationManager Build(Transform? parent, Action onClose)
    {
        var sheet = MenuLayout.BuildSheet("Information Panel", "Information", parent, onClose);

        var tabs = UIFactory.Rect("Tabs", sheet.Body);
        tabs.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(MenuLayout.SheetWidth - 48, 52));
        UIFactory.HorizontalLayout(tabs.sceneObject, 12).childForceExpandWidth = true;
        var overview = UIFactory.Button("Overview", tabs, "Overview", null, UIPalette.Accent.WithAlpha(0.12f), 20);
        var tutorial = UIFactory.Button("Tutorial", tabs, "Tutorial", null, UIPalette.Accent.WithAlpha(0.12f), 20);

        var pages = UIFactory.Rect("Pages", sheet.Body);
        pages.Stretch(0, 0, 76, 0);
        var general = Page("General", pages, General);
        MenuLayout.Paragraph("Touch Hint", general.transform, "Drag with one finger to turn the Earth; pinch to zoom.", 20, UIPalette.TextSecondary)
            .sceneObject.AddComponent<RemoveIfPlatform>(r => r.MyBitmaskEnum = PlatformEnum.DESKTOP);
        MenuLayout.Paragraph("Mouse Hint", general.transform, "Drag to turn the Earth; turn the mouse wheel to zoom.", 20, UIPalette.TextSecondary)
            .sceneObject.AddComponent<RemoveIfPlatform>(r => r.MyBitmaskEnum = PlatformEnum.MOBILE);
        var tutorialPage = Page("Tutorial", pages, Tutorial);

        var manager = sheet.Root.AddComponent<InformationManager>(m =>
        {
            m._canvas = sheet.Canvas;
            m._informationClip = GeneralClip;
            m._tutorialClip = TutorialClip;
            m._generalInformation = general;
            m._tutorial = tutorialPage;
        });
        tabs.sceneObject.AddComponent<InformationTabs>(t => { t._manager = manager; t._overview = overview; t._tutorial = tutorial; });
        overview.onClick.AddListener(manager.GotoOverview);
        tutorial.onClick.AddListener(manager.GotoTutorial);
        MenuLayout.AddSlide(sheet);
        return manager;
    }

    static SceneObject Page(string name, Transform parent, string[] paragraphs)
    {
        var page = UIFactory.Rect(name, parent);
        page.Stretch();
        UIFactory.VerticalLayout(page.sceneObject, 18);
        foreach (var (text, i) in paragraphs.Select((t, i) => (t, i)))
            MenuLayout.Paragraph($"Paragraph {i}", page, text);
        return page.sceneObject;
    }
}

/// <summary>Marks the information panel's tab of the page shown: filled, bright and underlined; the other plain.</summary>
public sealed class InformationTabs : Behaviour
{
    public InformationManager? _manager;
    public Button? _overview;
    public Button? _tutorial;
    InformationSection? _shown;

    protected override void OnEnable() { _shown = null; Refresh(); }

    protected override void LateUpdate() => Refresh();

    void Refresh()
    {
        if (_manager == null || _shown == _manager._state) return;
        _shown = _manager._state;
        Style(_overview, _shown == InformationSection.GENERAL);
        Style(_tutorial, _shown == InformationSection.TUTORIAL);
    }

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

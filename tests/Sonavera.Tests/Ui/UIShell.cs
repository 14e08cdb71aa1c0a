/*
 * Assembles interface scenes in code for the tests. Build registers the list templates and creates
 * the popup; BuildDemo then adds a canvas with a sheet of buttons, a list of groups and a sliding
 * widget, and returns the parts a test may want to check. The sheet's buttons reach the popup
 * through PopupManager's static calls, so Build has to run before they are clicked. Object names
 * form the paths tests search by, so renaming one can break a lookup.
 */
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Tests.Ui;

/// <summary>
/// The interface pieces the interface tests stand on: the list templates and the popup (with the
/// kit's voice set to the voice player, as the app's composition sets it), and a demonstration
/// sheet that exercises them (popups of every kind, groups of rows, a sliding widget).
/// </summary>
public sealed class UIShell
{
    public required PopupManager Popup { get; init; }

    /// <summary>Registers the list templates and builds the popup, hidden, over everything else.</summary>
    public static UIShell Build(Runtime rt)
    {
        // The factory and resource calls take no runtime argument, so the right one has to be made
        // current first.
        rt.MakeCurrent();
        rt.SetService(new UIVoice((clip, delay) => VoiceAudioManager.PlayAudio(clip, delay)));
        GroupTemplates.Register();
        return new UIShell { Popup = PopupLayout.Build() };
    }

    /// <summary>
    /// A sheet on the right (560 wide, full height, sliding in from the right edge) with one button
    /// per kind of popup and a list of three groups, and a small widget at the bottom left that a
    /// button slides in and out. Paths: "Demo/Sheet/Buttons/…", "Demo/Sheet/List/Viewport/Content/…".
    /// </summary>
    public static DemoParts BuildDemo(Runtime rt)
    {
        rt.MakeCurrent();
        // Templates already registered by Build are kept; they are registered here only when the
        // group template is missing.
        if (!Resources.Exists(GroupTemplates.GroupPath)) GroupTemplates.Register();

        var canvas = UIFactory.Canvas("Demo", 10);
        ((RectTransform)canvas.transform).Stretch();

        var sheet = Styled.Panel("Sheet", canvas.transform);
        var sheetRect = sheet.rectTransform;
        // Both anchors sit on the parent's right edge and span its full height, so a height of 0
        // in sizeDelta means as tall as the canvas, while the width is a plain 560.
        sheetRect.anchorMin = new Vector2(1, 0);
        sheetRect.anchorMax = new Vector2(1, 1);
        sheetRect.pivot = new Vector2(1, 0.5f);
        sheetRect.sizeDelta = new Vector2(560, 0);
        // 600 is 40 more than the sheet's width, so it starts fully beyond the right edge. The
        // helper's out position repeats this value.
        sheetRect.anchoredPosition = new Vector2(600, 0);
        sheet.sceneObject.AddComponent<UITransitionHelper>(h =>
        {
            h._animationRectTransform = sheetRect;
            h._outV2 = new Vector2(600, 0);
            h._inV2 = Vector2.Zero;
        });

        var header = Styled.Label("Header", sheet.transform, "Interface", UIPalette.PanelHeaderSize, FontFace.Semibold, UIPalette.Text, TextAnchor.MiddleLeft);
        header.upperCase = true;
        header.characterSpacing = 2;
        header.rectTransform.Place(new Vector2(0, 1), new Vector2(24, -24), new Vector2(512, 40));
        // With a top-left pivot, the offset (24, -24) is the distance of the label's own corner
        // from the sheet's corner; negative Y goes down.
        header.rectTransform.pivot = new Vector2(0, 1);

        var buttons = UIFactory.Rect("Buttons", sheet.transform);
        buttons.Place(new Vector2(0, 1), new Vector2(24, -80), new Vector2(512, 300));
        buttons.pivot = new Vector2(0, 1);
        // Four buttons of 48 with three gaps of 10 need 222 units, which fits the 300 reserved for
        // the column.
        var grid = UIFactory.VerticalLayout(buttons.sceneObject, 10);
        grid.childControlHeight = true;
        // The caption also serves as the object name, which gives paths such as
        // Demo/Sheet/Buttons/Create Playlist.
        void Add(string caption, Action a)
        {
            var b = Styled.Button(caption, buttons, caption, a);
            UIFactory.LayoutSize(b.sceneObject, preferredHeight: 48);
        }
        Add("Message", () => PopupManager.ShowPopup("Diraza Rizozer", "Information and frequencies from the wisdom keepers.\\nRead them in their own panel.", true));
        Add("Choice", () => PopupManager.ShowPopupWithCallback("Activate", "Begin the activation now?", ["Activate", "Later", "Never"],
            [() => Log.Info("Demo: activate"), () => Log.Info("Demo: later"), null], ButtonLayout.Vertical, true));
        Add("Create Playlist", () => PopupManager.ShowPopupWithInputFieldsAndCallback("Create Playlist", ["Playlist Name"], ["Playlist Name"], ["Create"],
            [() => Log.Info("Demo: create " + PopupManager.GetInputFieldText(0))], true));
        Add("Update Required", () => PopupManager.ShowPopupNoClose("Update Required", "Please update to the latest version now."));

        var scroll = UIFactory.ScrollView("List", sheet.transform, out var content, spacing: 12);
        var listRect = (RectTransform)scroll.transform;
        listRect.Stretch(24, 24, 330, 24);
        var groups = new List<GenericUIGroup>();
        var groupTemplate = Resources.Load(GroupTemplates.GroupPath)!;
        var rowTemplate = Resources.Load(GroupTemplates.ElementPath)!;
        // Read by the same index as names, so both arrays must keep the same length. The empty
        // entry gives a group without rows.
        string[][] rows =
        [
            ["Deep Calm", "Heart Coherence\n<size=80%>Slow breathing, 7 minutes</size>", "Solar Light"],
            ["Morning Rise", "Evening Rest"],
            [],
        ];
        string[] names = ["Your Playlists", "Included Playlists", "Empty Group"];
        for (int g = 0; g < names.Length; g++)
        {
            var copy = EngineObject.Instantiate(groupTemplate, content);
            copy.name = names[g];
            // Switched on explicitly, so the copy shows even if the template is kept inactive.
            copy.SetActive(true);
            var group = copy.GetComponent<GenericUIGroup>()!;
            if (group._groupName != null) group._groupName.text = names[g];
            foreach (var text in rows[g])
            {
                // A row is created under the list's content, beside its group header, and AddChild
                // then hands it to the group.
                var row = EngineObject.Instantiate(rowTemplate, content);
                row.SetActive(true);
                row.GetComponent<GenericUIElement>()!.UpdateText(text);
                group.AddChild(row.transform);
            }
            groups.Add(group);
        }

        var widget = Styled.Panel("Widget", canvas.transform);
        var widgetRect = widget.rectTransform;
        // The widget is 360 wide with its pivot at the bottom left, so X = -400 leaves it 40 units
        // outside the left edge.
        widgetRect.Place(new Vector2(0, 0), new Vector2(-400, 24), new Vector2(360, 120));
        widgetRect.pivot = new Vector2(0, 0);
        var widgetLabel = Styled.Label("Text", widget.transform, "Scanner", UIPalette.RowSize, FontFace.Semibold, UIPalette.Accent, TextAnchor.MiddleCenter);
        widgetLabel.rectTransform.Stretch();
        var widgetHelper = widget.sceneObject.AddComponent<UITransitionHelper>(h =>
        {
            h._animationRectTransform = widgetRect;
            h._outV2 = new Vector2(-400, 24);
            h._inV2 = new Vector2(24, 24);
            // Keeps the widget out of view when it is created; the toggler brings it in later.
            h._startOut = true;
        });
        var toggler = canvas.sceneObject.AddComponent<WidgetToggler>(t => t.uiTransitionHelper = widgetHelper);
        var toggle = Styled.Button("Widget Toggle", canvas.transform, "Widget", toggler.ShowHideToggle);
        ((RectTransform)toggle.transform).Place(new Vector2(0, 0), new Vector2(24, 160), new Vector2(200, 48));

        return new DemoParts(canvas, sheet.sceneObject.GetComponent<UITransitionHelper>()!, groups, toggler);
    }

    /// <summary>What <see cref="BuildDemo"/> made.</summary>
    public sealed record DemoParts(Canvas Canvas, UITransitionHelper Sheet, IReadOnlyList<GenericUIGroup> Groups, WidgetToggler Widget);
}

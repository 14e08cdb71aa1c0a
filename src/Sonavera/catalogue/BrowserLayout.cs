using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The activation browser's templates and panels.
/// <code>
/// Activations/Activation Group      a collapsible list group with ActivationGroup and the four header pictures
/// Activations/Activation Button     Background (488 × 64, narrowed 24 per step), Text (second line at 80 %)
/// Light Packets/LightPacket Button  the packet's name (a press tells about it) and an "Activate" control
/// Frequencies Panel                 the browser sheet: Sheet/Body/List/Viewport/Content holds the groups
/// Light Packets Panel               the light packet sheet: its groups of packets
/// </code>
/// </summary>
public static class BrowserLayout
{
    /// <summary>
    /// Takes the path from ActivationGroup instead of repeating the text, so the path registered
    /// here and the one ActivationManager.ShowMatches loads cannot drift apart.
    /// </summary>
    public const string ButtonTemplatePath = ActivationGroup.ButtonTemplatePath;
    public const string LightPacketButtonTemplatePath = LightPacketGroup.ButtonTemplatePath;

    /// <summary>Width of a button's background in a main group's body (a group is 512, its body is inset 24).</summary>
    public const float ButtonWidth = GroupTemplates.GroupWidth - GroupTemplates.BodyIndent;
    /// <summary>
    /// The row's resting height. The label offset and the middle line of the row controls are
    /// worked out from it, so they follow when it changes.
    /// </summary>
    public const float ButtonHeight = 64;
    const float LabelInset = 20;
    /// <summary>
    /// Slightly taller than the row: placed with its bottom edge 66 below the top, the label
    /// reaches 2 above a row of 64 and 2 below it, which keeps middle-aligned text centred at 32.
    /// </summary>
    const float LabelHeight = 68;

    /// <summary>Registers the group, button and light packet button templates of this runtime.</summary>
    public static void RegisterTemplates()
    {
        // ActivationManager returns quietly when a load gives null, so a path without its template
        // shows up as a missing group or as a match count with no rows under it, not as an error.
        // The row builders read root.rectTransform without a null check and so depend on the root
        // having one.
        Resources.Register(ActivationDataLoader.GroupTemplatePath, root => BuildGroupTemplate(root), rect: true);
        Resources.Register(ButtonTemplatePath, root => BuildButtonTemplate(root), rect: true);
        Resources.Register(LightPacketButtonTemplatePath, root => BuildLightPacketButtonTemplate(root), rect: true);
    }

    // ---- header pictures ------------------------------------------------------------------------------

    // Fixed pictures, never changed once made: one set for every runtime, made once across threads.
    static readonly Lazy<(Sprite blue, Sprite red, Sprite amethyst, Sprite green)> Headers = new(() =>
    {
        var drawn = _drawing;
        return (Sprite.Create(drawn?[0].Result ?? GemPictures.Blue(), "Blue"), Sprite.Create(drawn?[1].Result ?? GemPictures.Red(), "Red"),
            Sprite.Create(drawn?[2].Result ?? GemPictures.Amethyst(), "Amethyst"), Sprite.Create(drawn?[3].Result ?? GemPictures.Green(), "Green"));
    });
    static Task<Texture2D>[]? _drawing;

    /// <summary>Starts drawing the four header pictures on workers (the start does this before the scene is built).</summary>
    public static void DrawHeaderPicturesAhead()
    {
        if (_drawing == null && !Headers.IsValueCreated)
            _drawing = [Task.Run(GemPictures.Blue), Task.Run(GemPictures.Red), Task.Run(GemPictures.Amethyst), Task.Run(GemPictures.Green)];
    }

    /// <summary>The four header pictures (cut stones in the group colours, see <see cref="GemPictures"/>), made once.</summary>
    public static (Sprite blue, Sprite red, Sprite amethyst, Sprite green) HeaderPictures() => Headers.Value;

    // ---- templates ------------------------------------------------------------------------------------

    static void BuildGroupTemplate(SceneObject root)
    {
        var (blue, red, amethyst, green) = HeaderPictures();
        GroupTemplates.BuildGroup<ActivationGroup>(root, (g, parts) =>
        {
            // The group gets the picture element and all four sprites, so that a copy can change
            // its header later without coming back to this class.
            g._image = parts.Picture;
            g._blueSprite = blue;
            g._redSprite = red;
            g._amethystSprite = amethyst;
            g._greenSprite = green;
            // A copy starts with index 0 and the blue picture. Code that sets another index
            // follows it with SetButtonImage, as ActivationManager does after setting 3 for the
            // recently played group; the number and the sprite are separate settings here.
            g._imageColor = 0;
            g._indentation = 0;
            parts.Picture.sprite = blue;
            parts.Picture.color = Color.white;
            parts.Picture.cornerRadius = 0;
        });
    }

    static void BuildButtonTemplate(SceneObject root)
    {
        var rect = root.rectTransform!;
        rect.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(ButtonWidth, ButtonHeight));
        UIFactory.LayoutSize(root, preferredHeight: ButtonHeight);

        var bgColor = new Color(1, 1, 1, 0.05f);
        var bg = UIFactory.Image("Background", root.transform, bgColor, 12);
        bg.borderWidth = 1;
        bg.borderColor = UIPalette.PanelBorder;
        bg.rectTransform.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(ButtonWidth, ButtonHeight));

        var label = Styled.Label("Text", root.transform, "", UIPalette.RowSize, FontFace.Regular, UIPalette.Text, TextAnchor.MiddleLeft);
        label.wrapping = false;
        label.overflow = TextOverflow.Ellipsis;
        var lr = label.rectTransform;
        lr.anchorMin = lr.anchorMax = new Vector2(0, 1);
        lr.pivot = new Vector2(0, 0);
        lr.sizeDelta = new Vector2(ButtonWidth - 2 * LabelInset, LabelHeight);
        // Bottom edge 66 below the top: one line sits in the middle of 64; with a second line the
        // label moves to 84 below the top, the middle of 100.
        lr.localPosition = new Vector3(LabelInset, -(ButtonHeight + LabelHeight) / 2, 0);

        // The row's own controls at its right end: what the activation is, and add it to a playlist.
        var controls = UIFactory.Rect("Row Controls", root.transform);
        controls.Place(new Vector2(0, 1), new Vector2(ButtonWidth - RowControlsWidth - 8, -ButtonHeight / 2), new Vector2(RowControlsWidth, RowControlSize));
        controls.pivot = new Vector2(0, 0.5f);
        controls.anchoredPosition = new Vector2(ButtonWidth - RowControlsWidth - 8, -ButtonHeight / 2);
        var info = RowControl("Information Button", controls, PlayerIcons.Information, 0);
        var add = PlaylistScreensLayout.BuildAddToPlaylistControl(controls, RowControlSize);
        ((RectTransform)add.transform).Place(new Vector2(0, 0.5f), new Vector2(RowControlSize + 8, 0), new Vector2(RowControlSize, RowControlSize));
        if (add.transform.Find("Icon")?.GetComponent<Image>() is { } addIcon) addIcon.texture = PlayerIcons.AddToPlaylist;
        lr.sizeDelta = new Vector2(ButtonWidth - 2 * LabelInset - RowControlsWidth, LabelHeight);

        var button = root.AddComponent<Button>(b => b.targetGraphic = bg);
        root.AddComponent<HoverFill>(h => { h.image = bg; h.normal = bgColor; h.hover = UIPalette.Accent.WithAlpha(0.12f); });
        var ab = root.AddComponent<ActivationButton>(a =>
        {
            a._mainText = label;
            a._background = bg.rectTransform;
            a._popupButton = controls;
            a._addToPlaylistControl = add;
        });
        button.onClick.AddListener(ab.PlayActivation);
        info.onClick.AddListener(ab.ShowPopup);
    }

    const float RowControlSize = 44;
    /// <summary>
    /// Two controls of 44 with a gap of 8 between them: 96. The label width and the strip's
    /// position both depend on this sum.
    /// </summary>
    const float RowControlsWidth = 2 * RowControlSize + 8;

    /// <summary>A small round control on a row, showing a picture in the accent colour.</summary>
    static Button RowControl(string name, RectTransform parent, Texture2D picture, float x)
    {
        var b = Styled.Button(name, parent, "", null, UIPalette.Accent.WithAlpha(0.10f));
        ((RectTransform)b.transform).Place(new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(RowControlSize, RowControlSize));
        b.GetComponent<Image>()!.cornerRadius = RowControlSize / 2;
        if (UIFactory.Caption(b) is { } caption) EngineObject.DestroyImmediate(caption.sceneObject);
        var icon = UIFactory.Image("Icon", b.transform, UIPalette.Accent);
        icon.texture = picture;
        icon.raycastTarget = false;
        icon.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(RowControlSize * 0.55f, RowControlSize * 0.55f));
        b.targetGraphic = icon;
        return b;
    }

    static void BuildLightPacketButtonTemplate(SceneObject root)
    {
        var rect = root.rectTransform!;
        rect.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(ButtonWidth, ButtonHeight));
        UIFactory.LayoutSize(root, preferredHeight: ButtonHeight);
        var bgColor = new Color(1, 1, 1, 0.05f);
        var bg = root.AddComponent<Image>(i => { i.color = bgColor; i.cornerRadius = 12; i.borderWidth = 1; i.borderColor = UIPalette.PanelBorder; });
        var label = Styled.Label("Text", root.transform, "", UIPalette.RowSize, FontFace.Regular, UIPalette.Text, TextAnchor.MiddleLeft);
        label.wrapping = false;
        label.overflow = TextOverflow.Ellipsis;
        label.rectTransform.Stretch(LabelInset, 150, 0, 0);
        var row = root.AddComponent<Button>(b => b.targetGraphic = bg);
        root.AddComponent<HoverFill>(h => { h.image = bg; h.normal = bgColor; h.hover = UIPalette.Ruby.WithAlpha(0.12f); });

        var activate = Styled.Button("Activate", root.transform, "Activate", null, UIPalette.Ruby.WithAlpha(0.16f), 18);
        ((RectTransform)activate.transform).Place(new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(128, 44));
        var activateImage = activate.GetComponent<Image>()!;
        activateImage.borderColor = UIPalette.Ruby.WithAlpha(0.7f);
        UIFactory.Caption(activate)!.color = UIPalette.Ruby;

        var lp = root.AddComponent<LightPacketButton>(b => b._mainText = label);
        row.onClick.AddListener(lp.ToggleFlyout);
        activate.onClick.AddListener(lp.ActivateLightPacket);
    }

    // ---- panels ---------------------------------------------------------------------------------------

    /// <summary>Height of the browser's search field; the lists start below it.</summary>
    public const float SearchHeight = 56;
    const float SearchGap = 14;
    public const string SearchPlaceholder = "Search by name, group or description";

    /// <summary>
    /// Builds a catalogue panel named <paramref name="name"/> (hidden); the catalogue fills its
    /// <see cref="ActivationManager._content"/>. With <paramref name="search"/> the body has a
    /// search field at its top ("Search", with its clear control "Search/Clear") and, in the place of
    /// the group list, the list of matches ("Results/Viewport/Content": the summary line "Summary",
    /// then one row per match), shown while the field holds a query.
    /// </summary>
    public static ActivationManager BuildActivationPanel(Transform? parent, string name, string header, Action onClose, bool search = true)
    {
        var sheet = SheetLayout.BuildSheet(name, header, parent, onClose);
        float top = search ? SearchHeight + SearchGap : 0;
        var content = SheetLayout.ScrollList(sheet.Body, 12, out var groupList, top);
        InputField? field = null;
        ScrollRect? resultList = null;
        RectTransform? results = null;
        TextLabel? summary = null;
        Button? clear = null;
        if (search)
        {
            field = Styled.InputField("Search", sheet.Body, SearchPlaceholder, 22);
            var fr = (RectTransform)field.transform;
            fr.anchorMin = new Vector2(0, 1);
            fr.anchorMax = new Vector2(1, 1);
            fr.pivot = new Vector2(0.5f, 1);
            fr.sizeDelta = new Vector2(0, SearchHeight);
            fr.anchoredPosition = Vector2.Zero;
            var fieldImage = field.GetComponent<Image>()!;
            fieldImage.cornerRadius = SearchHeight / 2;
            fieldImage.borderColor = UIPalette.Accent.WithAlpha(0.45f);
            // A magnifier at the left, the text after it, the clear control at the right.
            var glass = UIFactory.Image("Magnifier", field.transform, UIPalette.Accent.WithAlpha(0.85f));
            glass.texture = IconShapes.Magnifier;
            glass.raycastTarget = false;
            glass.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(26, 26));
            if (field.transform.Find("Text Area") is RectTransform area) area.Stretch(56, 56, 6, 6);
            clear = Styled.Button("Clear", field.transform, "\u00D7", null, new Color(1, 1, 1, 0.06f), 26);
            ((RectTransform)clear.transform).Place(new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(40, 40));
            clear.GetComponent<Image>()!.cornerRadius = 20;
            if (UIFactory.Caption(clear) is { } cross) { cross.color = UIPalette.TextSecondary; cross.upperCase = false; cross.rectTransform.Stretch(); }
            clear.sceneObject.SetActive(false);

            results = SheetLayout.ScrollList(sheet.Body, 2, out resultList, top);
            resultList.sceneObject.name = "Results";
            // The rows stand where a group's rows do: a step in from the left, flush with the field on the right.
            results.GetComponent<VerticalLayoutGroup>()!.padding = new RectOffset((int)GroupTemplates.BodyIndent, 0, 0, 0);
            summary = Styled.Label("Summary", results, "", 18, FontFace.Regular, UIPalette.TextSecondary, TextAnchor.MiddleLeft);
            UIFactory.LayoutSize(summary.sceneObject, preferredHeight: 40);
            resultList.sceneObject.SetActive(false);
        }
        var manager = sheet.Root.AddComponent<ActivationManager>(m =>
        {
            m._canvas = sheet.Canvas;
            m._content = content;
            m._searchField = field;
            m._groupList = groupList.sceneObject;
            m._resultList = resultList?.sceneObject;
            m._resultContent = results;
            m._resultSummary = summary;
            m._clearButton = clear?.sceneObject;
        });
        clear?.onClick.AddListener(() => { manager.ClearSearch(); manager.FocusSearch(); });
        SheetLayout.AddSlide(sheet);
        return manager;
    }

    /// <summary>A group of light packets as the light packet panel shows them.</summary>
    public sealed record PacketGroup(string Name, bool StartExpanded, LightPacket[] Packets);

    /// <summary>The light packets of this build.</summary>
    public static readonly PacketGroup[] LightPackets =
    [
        new("Packets of the Heart", true,
        [
            new("Compassion", "A light packet of compassion. Breathe into the centre of your chest and let warmth spread outward, first to yourself, then to those around you."),
            new("Gratitude", "A light packet of gratitude. Bring to mind three small things that went well today, and rest with each of them for one slow breath."),
            new("Forgiveness", "A light packet of forgiveness. Let an old weight loosen a little. Nothing needs to be solved now; only softened."),
        ]),
        new("Packets of Clarity", false,
        [
            new("Clear Sight", "A light packet of clarity. Let your gaze rest softly, and notice how thoughts arrive and pass like clouds over a still lake."),
            new("Calm Mind", "A light packet of calm. Count four breaths in and six breaths out, and feel the mind settle with the body."),
            new("Focus", "A light packet of focus. Choose one intention for the hour ahead and hold it gently, like a lantern."),
        ]),
        new("Packets of the Earth", false,
        [
            new("Grounding", "A light packet of grounding. Feel the weight of your body held by the Earth beneath you, steady and patient."),
            new("Renewal", "A light packet of renewal. Imagine fresh light entering with every breath in, and tiredness leaving with every breath out."),
            new("Peace", "A light packet of peace. Let the quiet of the planet's night side reach you, and rest in it."),
        ]),
    ];

    /// <summary>Builds the light packet panel (hidden) with its groups.</summary>
    public static LightPacketsManager BuildLightPacketsPanel(Transform? parent, Action onClose, IReadOnlyList<PacketGroup>? groups = null)
    {
        groups ??= LightPackets;
        var sheet = SheetLayout.BuildSheet("Light Packets Panel", "Light Packets", parent, onClose);
        var content = SheetLayout.ScrollList(sheet.Body, 12, out _);
        var built = new List<LightPacketGroup>();
        foreach (var g in groups) built.Add(BuildPacketGroup(content, g));
        var manager = sheet.Root.AddComponent<LightPacketsManager>(m =>
        {
            m._canvas = sheet.Canvas;
            m._lightPacketGroups = built.ToArray();
        });
        SheetLayout.AddSlide(sheet);
        return manager;
    }

    static LightPacketGroup BuildPacketGroup(Transform parent, PacketGroup data)
    {
        var root = SceneObject.CreateUI(data.Name, parent);
        root.rectTransform!.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(GroupTemplates.GroupWidth, GroupTemplates.HeaderHeight));
        UIFactory.VerticalLayout(root, 4);
        root.AddComponent<ContentSizeFitter>(f => f.verticalFit = ContentSizeFitter.FitMode.PreferredSize);

        var header = Styled.Button("Header", root.transform, "", null, new Color(1, 1, 1, 0.05f));
        UIFactory.LayoutSize(header.sceneObject, preferredHeight: GroupTemplates.HeaderHeight);
        header.GetComponent<Image>()!.borderColor = UIPalette.PanelBorder;
        if (UIFactory.Caption(header) is { } caption) EngineObject.DestroyImmediate(caption.sceneObject);
        var picture = UIFactory.Image("Picture", header.transform, Color.white);
        picture.sprite = HeaderPictures().red;
        picture.raycastTarget = false;
        picture.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(GroupTemplates.PictureLeft, 0), new Vector2(GroupTemplates.PictureSize, GroupTemplates.PictureSize));
        var name = Styled.Label("Name", header.transform, "", UIPalette.PanelHeaderSize, FontFace.Semibold, UIPalette.Text, TextAnchor.MiddleLeft);
        name.wrapping = false;
        name.overflow = TextOverflow.Ellipsis;
        name.rectTransform.Stretch(66, 70, 0, 0);

        var expand = SmallChevron("Expand Button", header.transform, -90);
        var collapse = SmallChevron("Collapse Button", header.transform, 90);

        var body = UIFactory.Rect("Body", root.transform);
        UIFactory.VerticalLayout(body.sceneObject, 2, new RectOffset((int)GroupTemplates.BodyIndent, 0, 0, 0));
        body.sceneObject.AddComponent<ContentSizeFitter>(f => f.verticalFit = ContentSizeFitter.FitMode.PreferredSize);

        var group = root.AddComponent<LightPacketGroup>(g =>
        {
            g._lightPacketGroupName = data.Name;
            g._groupName = name;
            g._lightPackets = data.Packets;
            g._startExpanded = data.StartExpanded;
            g._body = body;
            g._expandButton = expand.sceneObject;
            g._collapseButton = collapse.sceneObject;
        });
        expand.onClick.AddListener(group.Expand);
        collapse.onClick.AddListener(group.Collapse);
        // A press anywhere on the header does what the control shown there does.
        header.onClick.AddListener(() => { if (body.sceneObject.activeSelf) group.Collapse(); else group.Expand(); });
        return group;
    }

    static Button SmallChevron(string name, Transform header, float degrees)
    {
        var b = ArrowPicture.ChevronButton(name, header, degrees, UIPalette.TextSecondary, Color.clear);
        b.GetComponent<Image>()!.borderWidth = 0;
        ((RectTransform)b.transform).Place(new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(48, 48));
        return b;
    }
}

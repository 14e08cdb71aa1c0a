using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Builds the playlist screens and registers their templates.
/// <code>
/// Playlists Panel            a menu panel's canvas (SheetLayout.BuildSheet), PlaylistsManager, UITransitionHelper
///   Sheet                    on the right edge, 560 wide, full height, sliding in from beyond it
///     Header                 "Playlists"
///     Close Button           "×" → the menu controller closes the panel
///     Body / List            ScrollRect
///       Viewport / Content   _content: the sections, playlist groups and the create control
///
/// Playlist Popup             its own canvas (sort order 90: over the panels, under the dialog),
///                            UITransitionHelper (the card's slide, the dim's fade), PlaylistPopupManager
///   Popup                    PlaylistPopup; off while hidden
///     Background             the dim, catches every press behind the card
///     Popup Holder           the card, 560 × 640; slides between (0, -1200) and the centre
///       Title                "Add to Playlist"
///       Close Button         "×" → hides the popup
///       List / Viewport / Content   one AddToPlaylistButton row per user playlist
///       Empty Text           shown while there are no user playlists
/// </code>
/// Templates: "MyPlaylists Group" (a section header: a group whose header takes no presses),
/// "Playlist UI Group" (a <see cref="PlaylistUIGroup"/> with a play control in its header),
/// "CreatePlaylistButton" (the "Create Playlist" control, with <see cref="CanCreatePlaylists"/>),
/// "AddToPlaylistButton" (a popup row) and the list row "Generic UI Element".
/// </summary>
public static class PlaylistScreensLayout
{
    public const string PanelName = "Playlists Panel";
    public const float PanelWidth = SheetLayout.SheetWidth;
    /// <summary>Where the panel's sheet waits while hidden: wholly beyond the right edge.</summary>
    public static readonly Vector2 PanelHiddenPosition = SheetLayout.SheetOut;
    public static readonly Vector2 PanelShownPosition = SheetLayout.SheetIn;

    public const int PopupSortOrder = 90;
    public static readonly Vector2 PopupSize = new(560, 640);
    public static readonly Vector2 PopupHiddenPosition = new(0, -1200);
    public static readonly Vector2 PopupShownPosition = Vector2.Zero;

    const float Inset = 24;
    const float ListTop = 124;
    const float ControlHeight = 56;
    const float PlaySize = 44;

    /// <summary>What <see cref="Build"/> made.</summary>
    public sealed record Parts(PlaylistsManager Manager, PlaylistPopupManager Popup);

    /// <summary>
    /// Builds the playlist panel and the add-to-playlist popup, each on a canvas of its own, under
    /// <paramref name="parent"/> (the object that holds the menu panels; under a canvas they would
    /// lose their own drawing order, so there they are made root objects), and registers the
    /// templates. The panel hides itself at once; the popup on its first frame.
    /// </summary>
    public static Parts Build(Transform? parent)
    {
        if (parent != null && parent.sceneObject.GetComponentInParent<Canvas>() != null) parent = null;
        var holder = new ActivationSO();
        RegisterTemplates(holder);
        var manager = BuildPanel(parent);
        var popup = BuildPopup(parent, holder);
        return new Parts(manager, popup);
    }

    /// <summary>Registers the templates; the popup rows share <paramref name="holder"/>.</summary>
    public static void RegisterTemplates(ActivationSO holder)
    {
        if (!Resources.Exists(GroupTemplates.ElementPath))
            Resources.Register(GroupTemplates.ElementPath, root => GroupTemplates.BuildElement(root), rect: true);
        Resources.Register(PlaylistsManager.SectionTemplate, BuildSection, rect: true);
        Resources.Register(PlaylistsManager.PlaylistTemplate, BuildPlaylistGroup, rect: true);
        Resources.Register(PlaylistsManager.CreateTemplate, BuildCreateControl, rect: true);
        Resources.Register(PlaylistPopup.RowTemplate, root => BuildPopupRow(root, holder), rect: true);
    }

    /// <summary>
    /// A round "+" control that shows the add-to-playlist popup, for the player and the activation
    /// buttons. Set its <see cref="AddToPlaylistControl._activation"/> (or
    /// <see cref="AddToPlaylistControl._activationSource"/>) to say which activation it adds.
    /// </summary>
    public static AddToPlaylistControl BuildAddToPlaylistControl(Transform parent, float size = 56, string name = "Add To Playlist")
    {
        var button = Styled.Button(name, parent, "", null, UIPalette.Accent.WithAlpha(0.12f));
        ((RectTransform)button.transform).sizeDelta = new Vector2(size, size);
        UIFactory.LayoutSize(button.sceneObject, preferredWidth: size, preferredHeight: size);
        button.GetComponent<Image>()!.cornerRadius = size / 2;
        if (UIFactory.Caption(button) is { } caption) EngineObject.DestroyImmediate(caption.sceneObject);
        var icon = UIFactory.Image("Icon", button.transform, UIPalette.Accent);
        icon.texture = PlaylistIcons.Plus;
        icon.raycastTarget = false;
        icon.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.55f, size * 0.55f));
        button.targetGraphic = icon;
        return button.sceneObject.AddComponent<AddToPlaylistControl>();
    }

    // ---- the panel -----------------------------------------------------------------------------

    static PlaylistsManager BuildPanel(Transform? parent)
    {
        var sheet = SheetLayout.BuildSheet(PanelName, "Playlists", parent, MasterUI.sClosePlaylists);
        var content = SheetLayout.ScrollList(sheet.Body, 12, out _);

        // The manager first: it switches the panel off as it wakes, so the slide helper added next
        // wakes (and slides in) only when the panel is opened.
        var manager = sheet.Root.AddComponent<PlaylistsManager>(m =>
        {
            m._canvas = sheet.Canvas;
            m._content = content;
        });
        SheetLayout.AddSlide(sheet);
        return manager;
    }

    // ---- the popup -----------------------------------------------------------------------------

    static PlaylistPopupManager BuildPopup(Transform? parent, ActivationSO holder)
    {
        var root = SceneObject.CreateUI("Playlist Popup", parent);
        root.rectTransform!.Stretch();
        var canvas = root.AddComponent<Canvas>(c => c.sortOrder = PopupSortOrder);

        var popup = SceneObject.CreateUI("Popup", root.transform);
        popup.rectTransform!.Stretch();
        // Off from the start: it is built and its rows made only when it is shown.
        popup.SetActive(false);

        var dim = UIFactory.Image("Background", popup.transform, new Color(0, 0, 0, 0));
        dim.rectTransform.Stretch();

        var card = Styled.Panel("Popup Holder", popup.transform);
        var cardRect = card.rectTransform;
        cardRect.Place(new Vector2(0.5f, 0.5f), PopupHiddenPosition, PopupSize);

        var title = Title(card.transform, "Add to Playlist");
        title.alignment = TextAnchor.MiddleCenter;
        title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -Inset), new Vector2(PopupSize.X - 2 * 72, 56));
        CloseControl(card.transform, PlaylistPopupManager.sHidePopup);
        var adding = Styled.Label("Activation", card.transform, "", UIPalette.RowSize, FontFace.Regular, UIPalette.Accent, TextAnchor.MiddleCenter);
        adding.wrapping = false;
        adding.overflow = TextOverflow.Ellipsis;
        adding.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -Inset - 58), new Vector2(PopupSize.X - 2 * Inset, 34));

        var scroll = UIFactory.ScrollView("List", card.transform, out var content, spacing: 8);
        ((RectTransform)scroll.transform).Stretch(Inset, Inset, ListTop, Inset);

        var empty = Styled.Label("Empty Text", card.transform, "There are no playlists yet. Create one on the Playlists screen.",
            UIPalette.RowSize, FontFace.Regular, UIPalette.TextSecondary, TextAnchor.UpperCenter);
        empty.rectTransform.Stretch(48, 48, ListTop + 16, Inset);
        empty.sceneObject.SetActive(false);

        popup.AddComponent<PlaylistPopup>(p =>
        {
            p._content = content;
            p._emptyText = empty.sceneObject;
            p._activationText = adding;
            p._currentActivation = holder;
        });
        var transition = root.AddComponent<UITransitionHelper>(t =>
        {
            t._animationRectTransform = cardRect;
            t._outV2 = PopupHiddenPosition;
            t._inV2 = PopupShownPosition;
            t._imageColor = dim;
            t._imageColorIn = UIPalette.PopupDim;
            t._imageColorOut = new Color(0, 0, 0, 0);
            t._animateInOnEnable = false;
        });
        return root.AddComponent<PlaylistPopupManager>(m =>
        {
            m._transition = transition;
            m._canvas = canvas;
            m._popup = popup;
            m._currentActivation = holder;
        });
    }

    // ---- templates -----------------------------------------------------------------------------

    /// <summary>A section header: the group's name, upper case in the secondary colour, beside an accent bar; its header takes no presses.</summary>
    static void BuildSection(SceneObject root)
    {
        GroupTemplates.BuildGroup<GenericUIGroup>(root, (g, parts) =>
        {
            // Not collapsible: there is nothing under a section header but the groups after it.
            var header = parts.Header.sceneObject;
            EngineObject.DestroyImmediate(parts.Header);
            g._expandCollapseButton = null;
            parts.Arrow.sceneObject.SetActive(false);
            var background = header.GetComponent<Image>()!;
            background.color = Color.clear;
            background.borderWidth = 0;
            background.raycastTarget = false;
            parts.Picture.color = UIPalette.Accent;
            parts.Picture.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(6, 32));
            parts.Picture.cornerRadius = 3;
            // Smaller than the panel's header and the playlists' names: a label over the groups.
            parts.Name.fontSize = UIPalette.ButtonSize;
            parts.Name.upperCase = true;
            parts.Name.characterSpacing = 2;
            parts.Name.color = UIPalette.TextSecondary;
            parts.Name.rectTransform.Stretch(36, 16, 0, 0);
        });
    }

    /// <summary>One playlist: a collapsible group with a round play control at the right of its header.</summary>
    static void BuildPlaylistGroup(SceneObject root)
    {
        GroupTemplates.BuildGroup<PlaylistUIGroup>(root, (g, parts) =>
        {
            var play = Styled.Button("Play Button", parts.Header.transform, "", null, UIPalette.Accent.WithAlpha(0.16f));
            ((RectTransform)play.transform).Place(new Vector2(1, 0.5f), new Vector2(-56, 0), new Vector2(PlaySize, PlaySize));
            play.GetComponent<Image>()!.cornerRadius = PlaySize / 2;
            if (UIFactory.Caption(play) is { } caption) EngineObject.DestroyImmediate(caption.sceneObject);
            var icon = UIFactory.Image("Icon", play.transform, UIPalette.Accent);
            icon.texture = PlaylistIcons.Play;
            icon.raycastTarget = false;
            icon.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(2, 0), new Vector2(24, 24));
            play.targetGraphic = icon;
            parts.Name.rectTransform.Stretch(66, 56 + PlaySize + 12, 0, 0);
            g._playButton = play;

            // The edit control, left of play; the list shows it on the user's own playlists only.
            var edit = SmallControl("Edit Button", parts.Header.transform, PlaylistIcons.Edit, PlaySize);
            ((RectTransform)edit.transform).Place(new Vector2(1, 0.5f), new Vector2(-56 - PlaySize - 8, 0), new Vector2(PlaySize, PlaySize));
            edit.sceneObject.SetActive(false);
            g._editButton = edit;
        }, pictureColor: 2);
    }

    /// <summary>The "Create Playlist" control; removed on its first frame when the user may not create playlists.</summary>
    static void BuildCreateControl(SceneObject root)
    {
        var rect = root.rectTransform!;
        rect.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(GroupTemplates.GroupWidth, ControlHeight));
        UIFactory.LayoutSize(root, preferredHeight: ControlHeight);
        root.AddComponent<Image>(i =>
        {
            i.color = UIPalette.Accent.WithAlpha(0.12f);
            i.cornerRadius = 12;
            i.borderWidth = 1;
            i.borderColor = UIPalette.Accent.WithAlpha(0.6f);
        });
        var icon = UIFactory.Image("Icon", root.transform, UIPalette.Accent);
        icon.texture = PlaylistIcons.Plus;
        icon.raycastTarget = false;
        icon.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(26, 26));
        var label = Styled.Label("Text", root.transform, "Create Playlist", UIPalette.ButtonSize, FontFace.Semibold, UIPalette.Text, TextAnchor.MiddleLeft);
        label.upperCase = true;
        label.characterSpacing = 1;
        label.wrapping = false;
        label.rectTransform.Stretch(62, 16, 0, 0);
        root.AddComponent<Button>();
        root.AddComponent<CreatePlaylistButton>();
        root.AddComponent<CanCreatePlaylists>();
    }

    /// <summary>A popup row: the playlist's name on a quiet background; a press adds the held activation.</summary>
    static void BuildPopupRow(SceneObject root, ActivationSO holder)
    {
        var rect = root.rectTransform!;
        rect.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(PopupSize.X - 2 * Inset, ControlHeight));
        UIFactory.LayoutSize(root, preferredHeight: ControlHeight);
        root.AddComponent<Image>(i =>
        {
            i.color = new Color(1, 1, 1, 0.05f);
            i.cornerRadius = 10;
            i.borderWidth = 1;
            i.borderColor = UIPalette.PanelBorder;
        });
        var label = Styled.Label("Text", root.transform, "", UIPalette.RowSize, FontFace.Regular, UIPalette.Text, TextAnchor.MiddleLeft);
        label.wrapping = false;
        label.overflow = TextOverflow.Ellipsis;
        label.rectTransform.Stretch(20, 20, 0, 0);
        root.AddComponent<Button>();
        root.AddComponent<AddToPlaylistButton>(b =>
        {
            b._text = label;
            b._currentActivation = holder;
        });
    }

    // ---- pieces --------------------------------------------------------------------------------

    /// <summary>A small round control showing <paramref name="picture"/> in the accent colour (dimmed when it cannot be pressed).</summary>
    public static Button SmallControl(string name, Transform parent, Texture2D picture, float size)
    {
        var b = Styled.Button(name, parent, "", null, UIPalette.Accent.WithAlpha(0.10f));
        ((RectTransform)b.transform).sizeDelta = new Vector2(size, size);
        b.GetComponent<Image>()!.cornerRadius = size / 2;
        if (UIFactory.Caption(b) is { } caption) EngineObject.DestroyImmediate(caption.sceneObject);
        var icon = UIFactory.Image("Icon", b.transform, UIPalette.Accent);
        icon.texture = picture;
        icon.raycastTarget = false;
        icon.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.55f, size * 0.55f));
        b.targetGraphic = icon;
        return b;
    }

    static TextLabel Title(Transform parent, string text)
    {
        var title = Styled.Label("Title", parent, text, UIPalette.TitleSize, FontFace.Semibold, UIPalette.Text, TextAnchor.MiddleLeft);
        title.upperCase = true;
        title.characterSpacing = 3;
        title.wrapping = false;
        var r = title.rectTransform;
        r.Place(new Vector2(0, 1), new Vector2(Inset + 8, -Inset), new Vector2(PanelWidth - 2 * Inset - 72, 56));
        return title;
    }

    static void CloseControl(Transform parent, Action onClick)
        => SheetLayout.CloseButton("Close Button", parent, onClick, new Vector2(1, 1), new Vector2(-Inset + 4, -Inset + 4), 56, 34);
}

/*
 * Builds the interface of the message feed, the wisdom keepers and the contact forms in code,
 * creating objects, setting their component fields and wiring their clicks. Build makes the forms
 * object first, because the feed panel and the connect section are handed its components. It then
 * makes the panels and the badge, and only after that subscribes them to the loaded callbacks of
 * NotificationManager and WisdomKeepersDatabase. Data that arrived before the subscription is
 * applied by a direct call. RegisterTemplates stands apart from Build and registers the builder
 * for the wisdom button. OfferSignUpOnce, attached to the message sheet, opens the sign-up form
 * from its OnEnable.
 */
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The objects of the messages-and-forms subsystem.
/// <code>
/// Forms                     GoogleFormSubmit, MailchimpFormSubmit, Sorevin, NewBehaviourScript
/// Messages Panel            Canvas (over the menu panels), NotificationRSS, UITransitionHelper
///   Sheet / Body / Feed     the three entries, oldest of them at the top
///     Message 0..2          MessageSmall: Background, Text (title, date line, body), Unread Dot, Open Button
///   Sheet / Body / Template the entry template (inactive)
/// Wisdom Keepers Panel      the sheet with one WisdomKeeperGroup per keeper in a scrolling list
/// Wisdom/Wisdom Button      template: Background, Text (second line at 80 %)
/// Main Menu/Rail/Entries/Messages/Unread Badge   the unread count (ruby, white figures)
/// Information Panel/…/General/Connect            "What's new" (TextURLFeed) and the form controls
/// </code>
/// </summary>
public static class FeedsLayout
{
    /// <summary>
    /// Fixed, because the entry's TextSizer adjusts the height only; text therefore wraps to this
    /// width less the label's side insets.
    /// </summary>
    public const float EntryWidth = SheetLayout.SheetWidth - 48;
    /// <summary>
    /// The same array instance is handed to the entry template, and its first colour is also the
    /// template's starting background, so the order matters.
    /// </summary>
    public static readonly Color[] EntryColors = [new Color(1, 1, 1, 0.06f), UIPalette.GroupBlue.WithAlpha(0.10f)];

    /// <summary>The wisdom keepers of the panel: name, header picture colour (0 blue … 3 green), indentation.</summary>
    public static readonly (string Name, int Color, int Indentation)[] Keepers =
    [
        ("Sela Windsong", 3, 0),
        ("Oren Tallpine", 0, 0),
        ("The Lumen Circle", 2, 0),
    ];

    /// <summary>
    /// Kept in normal case here; the header label turns it into capitals through its upperCase
    /// flag.
    /// </summary>
    public const string WhatsNewHeader = "What's new";
    /// <summary>
    /// This and the four captions below also serve as the names of their button objects, so
    /// changing a text renames the object too.
    /// </summary>
    public const string SignUpControl = "Join the Lightworkers";
    public const string SorevinControl = "Sorevin collective";
    public const string SorevinSignUpControl = "Sorevin sign-up";
    public const string ContactControl = "Contact us";
    public const string WebSiteControl = "Our web site";

    /// <summary>Registers the wisdom button template.</summary>
    public static void RegisterTemplates()
        => Resources.Register(WisdomKeeperGroup.ButtonTemplatePath, root => BuildWisdomButtonTemplate(root), rect: true);

    /// <summary>
    /// What Build created, for the caller to keep. The badge and its count are present even when
    /// there was no "Messages" entry to hang them on.
    /// </summary>
    public sealed record Parts(
        GoogleFormSubmit Forms,
        NotificationRSS Messages,
        WisdomKeepersManager Wisdom,
        SceneObject UnreadBadge,
        TextLabel UnreadCount);

    /// <summary>
    /// Builds the forms, the feed panel, the wisdom keepers panel and the unread badge on the
    /// rail's "Messages" entry, and ties them to the owners of the two published feeds.
    /// </summary>
    public static Parts Build(Transform ui, Button? messagesEntry, InformationManager? information)
    {
        var formsObject = new SceneObject("Forms", ui);
        var forms = formsObject.AddComponent<GoogleFormSubmit>();
        formsObject.AddComponent<MailchimpFormSubmit>();
        var sorevin = formsObject.AddComponent<Sorevin>();
        var site = formsObject.AddComponent<NewBehaviourScript>();

        // Takes the forms component because the panel's sign-up offer opens its form.
        var feed = BuildMessagesPanel(ui, forms);
        var (badge, count) = BuildUnreadBadge(messagesEntry);
        var wisdom = BuildWisdomPanel(ui);

        // Without a manager the panel and badge still exist, but nothing is subscribed and the
        // badge stays hidden as built.
        if (NotificationManager.instance is { } messages)
        {
            // Badge and count are handed over before the listener is added and before the direct
            // call below, so that an update finds both in place.
            messages._notificationCounter = badge;
            messages._notificationCount = count;
            messages._messagesLoadedCallback.AddListener(messages.UpdateNotificationCounter);
            messages._messagesLoadedCallback.AddListener(NotificationRSS.sRefreshIfShown);
            // A load that ended while the scene was being built.
            if (messages._messageData.Count > 0) messages.UpdateNotificationCounter();
        }
        if (WisdomKeepersDatabase.instance is { } db)
        {
            // Same pattern as for the messages: subscribe for later loads, then populate at once
            // if the data is already there, since that load's callback has passed.
            db._messagesLoadedCallback.AddListener(wisdom.LoadAndPopulateData);
            if (db._wisdomData.Count > 0) wisdom.LoadAndPopulateData();
        }
        // The connect section lives on the general information page; with no information manager
        // or no such page it is left out and the rest is still returned.
        if (information?._generalInformation is { } general) BuildConnect(general.transform, forms, sorevin, site);
        return new Parts(forms, feed, wisdom, badge, count);
    }

    // ---- the message feed ----------------------------------------------------------------------------

    static NotificationRSS BuildMessagesPanel(Transform ui, GoogleFormSubmit forms)
    {
        // The close action looks the panel up when it runs, because the NotificationRSS component
        // is added to this sheet only further down.
        var sheet = SheetLayout.BuildSheet("Messages Panel", "Messages", ui, () => NotificationRSS.instance?.Close());
        sheet.Canvas.sortOrder = OverlayPanel.OverlaySortOrder;
        var feedRoot = UIFactory.Rect("Feed", sheet.Body);
        feedRoot.Stretch();
        // The layout must leave heights alone: each entry sets its own through its TextSizer, and
        // a controlled height would compete with it.
        UIFactory.VerticalLayout(feedRoot.sceneObject, 14).childControlHeight = false;

        // Parented to the sheet's body and not to the feed, so the template is never one of the
        // entries in the feed's vertical layout.
        var template = BuildEntryTemplate(sheet.Body);
        var panel = sheet.Root.AddComponent<NotificationRSS>(r =>
        {
            r._canvas = sheet.Canvas;
            r._smallMessageBase = template;
            r._feedRoot = feedRoot;
        });
        sheet.Root.AddComponent<OfferSignUpOnce>(o => o._forms = forms);
        SheetLayout.AddSlide(sheet);
        return panel;
    }

    static SceneObject BuildEntryTemplate(Transform parent)
    {
        var root = SceneObject.CreateUI("Template", parent);
        // The height of 120 is only a starting value; the TextSizer below works it out from the
        // text.
        root.rectTransform!.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(EntryWidth, 120));
        var bg = root.AddComponent<Image>(i => { i.color = EntryColors[0]; i.cornerRadius = 14; i.borderWidth = 1; i.borderColor = UIPalette.PanelBorder; });
        var label = Styled.Label("Text", root.transform, "", UIPalette.RowSize, FontFace.Regular, UIPalette.Text, TextAnchor.UpperLeft);
        label.lineSpacing = 1.12f;
        // These insets must match the sizer's padding: 22 + 44 = 66 across and 16 + 16 = 32 down.
        // Changing one without the other clips the text or leaves a gap.
        label.rectTransform.Stretch(22, 44, 16, 16);
        root.AddComponent<TextSizer>(s =>
        {
            s.text = label;
            s.controlAxes = TextSizer.Mode.Vertical;
            s.padding = new Vector2(66, 32);
            // Keeps an entry with little or no text at least 64 high; the zero sets no minimum
            // width.
            s.minSize = new Vector2(0, 64);
        });

        var dot = UIFactory.Image("Unread Dot", root.transform, UIPalette.Badge, 7);
        dot.raycastTarget = false;
        dot.rectTransform.Place(new Vector2(1, 1), new Vector2(-18, -22), new Vector2(14, 14));

        // A transparent button stretched over the whole entry, so a click anywhere on it opens the
        // message. It is created last to lie above the text and the dot.
        var open = Styled.Button("Open Button", root.transform, "", null, Color.clear);
        ((RectTransform)open.transform).Stretch();
        // The button shows no text of its own, so its caption object is removed at once, before
        // the template is used.
        if (UIFactory.Caption(open) is { } caption) EngineObject.DestroyImmediate(caption.sceneObject);
        var openImage = open.GetComponent<Image>()!;
        openImage.cornerRadius = 14;
        open.sceneObject.AddComponent<HoverFill>(h => { h.image = openImage; h.hover = UIPalette.Accent.WithAlpha(0.08f); });

        // Added after the parts it refers to, and before the click listener, which needs the
        // component.
        var small = root.AddComponent<MessageSmall>(m =>
        {
            m._color = EntryColors;
            m._bg = bg;
            m._notificationIcon = dot.sceneObject;
            m._messageLabel = label;
            m._button = open.sceneObject;
        });
        open.onClick.AddListener(small.ShowMessage);
        // Stays inactive so that the template itself is not seen on the sheet.
        root.SetActive(false);
        return root;
    }

    /// <summary>The unread count on the "Messages" entry, at the top right of its badge in the compact column.</summary>
    static (SceneObject badge, TextLabel count) BuildUnreadBadge(Button? entry)
    {
        // With no "Messages" entry a separate holder object takes the badge, so callers get real
        // objects and need no null checks.
        var parent = entry != null ? entry.transform : new SceneObject("Unread Badge Holder").transform;
        var badge = UIFactory.Image("Unread Badge", parent, UIPalette.Badge, 14);
        badge.raycastTarget = false;
        badge.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-2, 18), new Vector2(28, 28));
        var count = Styled.Label("Count", badge.transform, "", 17, FontFace.Bold, Color.white, TextAnchor.MiddleCenter);
        count.wrapping = false;
        count.rectTransform.Stretch();
        badge.sceneObject.SetActive(false);
        return (badge.sceneObject, count);
    }

    // ---- the wisdom keepers --------------------------------------------------------------------------

    static WisdomKeepersManager BuildWisdomPanel(Transform ui)
    {
        // The title comes from MasterUI, and closing goes through a static method, so no manager
        // is needed yet when the sheet is built.
        var sheet = SheetLayout.BuildSheet("Wisdom Keepers Panel", MasterUI.WisdomKeepersTitle, ui, WisdomKeepersManager.sClose);
        var content = SheetLayout.ScrollList(sheet.Body, 12, out _);
        var groups = new List<WisdomKeeperGroup>();
        foreach (var (name, color, indentation) in Keepers)
        {
            // The keeper's name is used twice, as the object's name and as the group's
            // _wisdomKeeperName; list order follows the order of Keepers.
            var root = SceneObject.CreateUI(name, content);
            var (group, _) = GroupTemplates.BuildGroup<WisdomKeeperGroup>(root, (g, _) =>
            {
                g._wisdomKeeperName = name;
                g._indentation = indentation;
            }, color);
            groups.Add(group);
        }
        var manager = sheet.Root.AddComponent<WisdomKeepersManager>(m =>
        {
            m._canvas = sheet.Canvas;
            m._wisdomKeepers = groups.ToArray();
        });
        SheetLayout.AddSlide(sheet);
        return manager;
    }

    /// <summary>
    /// Fills the root object supplied by the template registration, so it creates no root of its
    /// own and returns nothing.
    /// </summary>
    static void BuildWisdomButtonTemplate(SceneObject root)
    {
        // The label is 4 higher than the row on purpose of the arithmetic below, which centres it
        // whatever the two heights are.
        const float width = GroupTemplates.GroupWidth - GroupTemplates.BodyIndent, height = 64, inset = 20, labelHeight = 68;
        root.rectTransform!.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(width, height));
        UIFactory.LayoutSize(root, preferredHeight: height);
        var bgColor = new Color(1, 1, 1, 0.05f);
        var bg = UIFactory.Image("Background", root.transform, bgColor, 12);
        bg.borderWidth = 1;
        bg.borderColor = UIPalette.PanelBorder;
        bg.rectTransform.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(width, height));
        var label = Styled.Label("Text", root.transform, "", UIPalette.RowSize, FontFace.Regular, UIPalette.Text, TextAnchor.MiddleLeft);
        label.wrapping = false;
        label.overflow = TextOverflow.Ellipsis;
        var lr = label.rectTransform;
        lr.anchorMin = lr.anchorMax = new Vector2(0, 1);
        lr.pivot = new Vector2(0, 0);
        lr.sizeDelta = new Vector2(width - 2 * inset, labelHeight);
        // With the pivot at the label's bottom left, y is its lower edge: -(64 + 68) / 2 = -66.
        // Its top is then at +2 and its middle at -32, the middle of the 64-high row.
        lr.localPosition = new Vector3(inset, -(height + labelHeight) / 2, 0);
        var button = root.AddComponent<Button>(b => b.targetGraphic = bg);
        // The normal colour repeats the background's own, so the row returns to its starting look
        // when the pointer leaves.
        root.AddComponent<HoverFill>(h => { h.image = bg; h.normal = bgColor; h.hover = UIPalette.Amethyst.WithAlpha(0.14f); });
        var wb = root.AddComponent<WisdomButton>(w =>
        {
            w._mainText = label;
            w._background = bg.rectTransform;
        });
        button.onClick.AddListener(wb.ShowWisdom);
    }

    // ---- the information panel's connect section -------------------------------------------------------

    static void BuildConnect(Transform page, GoogleFormSubmit forms, Sorevin sorevin, NewBehaviourScript site)
    {
        var connect = UIFactory.Rect("Connect", page);
        UIFactory.VerticalLayout(connect.sceneObject, 8);
        UIFactory.LayoutSize(connect.sceneObject, flexibleHeight: 0);
        var header = Styled.Label("Whats New Header", connect, WhatsNewHeader, 20, FontFace.Semibold, UIPalette.Accent, TextAnchor.MiddleLeft);
        header.upperCase = true;
        header.characterSpacing = 1.5f;
        UIFactory.LayoutSize(header.sceneObject, preferredHeight: 30);
        var news = SheetLayout.Paragraph("Whats New", connect, "", 20, UIPalette.TextSecondary);
        // The address is read from the settings once, here; a later change of the setting does not
        // reach this component.
        news.sceneObject.AddComponent<TextURLFeed>(t => { t.URL = FeedLinks.TextFeedUrl; t._field = news; });

        Row(connect, "Forms Row 1", (SignUpControl, GoogleFormSubmit.ShowNameEmailPhoneForm), (ContactControl, forms.ShowContactUsForm));
        Row(connect, "Forms Row 2", (SorevinControl, sorevin.OpenURL), (SorevinSignUpControl, forms.ShowSorevinForm));
        Row(connect, "Forms Row 3", (WebSiteControl, site.openurl));
    }

    /// <summary>
    /// Adds one row of buttons that share the width equally, as each has a flexible width of 1; a
    /// single button, as in the third row, fills it.
    /// </summary>
    static void Row(Transform parent, string name, params (string caption, Action action)[] buttons)
    {
        var row = UIFactory.Rect(name, parent);
        UIFactory.HorizontalLayout(row.sceneObject, 12).childForceExpandWidth = true;
        UIFactory.LayoutSize(row.sceneObject, preferredHeight: 44, flexibleHeight: 0);
        foreach (var (caption, action) in buttons)
        {
            var b = Styled.Button(caption, row, caption, action, UIPalette.Accent.WithAlpha(0.10f), 18);
            var image = b.GetComponent<Image>()!;
            image.borderColor = UIPalette.Accent.WithAlpha(0.5f);
            // Relies on the button having a caption object; unlike the entry's open button, these
            // keep theirs.
            UIFactory.Caption(b)!.color = UIPalette.Accent;
            UIFactory.LayoutSize(b.sceneObject, preferredHeight: 44, flexibleWidth: 1, flexibleHeight: 0);
        }
    }
}

/// <summary>Offers the general sign-up form (to a user who has not sent it) the first time its panel is shown in a run.</summary>
public class OfferSignUpOnce : Behaviour
{
    public GoogleFormSubmit? _forms;
    public bool _offered;

    /// <summary>
    /// Offers once in the component's lifetime. The flag is set before the call and even if the
    /// form stays closed because it was already sent; a missing forms reference leaves it unset, so
    /// a later enabling can still offer.
    /// </summary>
    protected override void OnEnable()
    {
        if (_offered || _forms == null) return;
        _offered = true;
        _forms.ShowFormIfNotAccredited();
    }
}

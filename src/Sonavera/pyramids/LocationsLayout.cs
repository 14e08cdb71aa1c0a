/*
 * Builds the Locations sheet in code and connects its controls to the components that do the work.
 * Build registers two templates, a group and a row, lays out two fixed strips above a scrolling
 * list, then adds SearchLocations and LocationManager to the sheet's root and hands them the
 * widgets they use. The row template leaves its texts empty and its button without a listener;
 * GotoLocationButton.Setup supplies the name, colours and click once a row is bound to a pyramid.
 * Registration has to come before the loads of the same two paths in Build.
 */
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The contents of the Locations sheet and its templates.
/// <code>
/// Body
///   Controls              All On, All Off, Place Master
///   My Location           latitude, longitude, Save, Go
///   List                  the scrolling location list: one group per pyramid group
/// Location Group          the collapsible section (the generic group, green picture)
/// Location Button         a row: Highlight (left edge), Marker, Text, State
/// </code>
/// </summary>
public static class LocationsLayout
{
    public const float RowHeight = 56;
    /// <summary>
    /// A row is narrower than its group by the indent of the group's body.
    /// </summary>
    const float RowWidth = GroupTemplates.GroupWidth - GroupTemplates.BodyIndent;
    const float ControlsHeight = 56;

    public sealed record Parts(SearchLocations Search, LocationManager Location, Button AllOn, Button AllOff, Button PlaceMaster, Button SaveLocation, Button GoToLocation);

    /// <summary>
    /// Build loads both paths through Resources.Load, so this has to run before that.
    /// </summary>
    public static void RegisterTemplates()
    {
        Resources.Register(SearchLocations.GroupTemplatePath, root => GroupTemplates.BuildGroup<GenericUIGroup>(root, pictureColor: 3), rect: true);
        Resources.Register(SearchLocations.ButtonTemplatePath, BuildRow, rect: true);
    }

    /// <summary>
    /// Builds one unbound row on the given root. Registering with rect: true goes with the use of
    /// root.rectTransform here, which is taken as non-null.
    /// </summary>
    static void BuildRow(SceneObject root)
    {
        var rect = root.rectTransform!;
        rect.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(RowWidth, RowHeight));
        UIFactory.LayoutSize(root, preferredHeight: RowHeight);
        // Shared by the background and the hover component's normal state, so leaving the row
        // brings back the same fill.
        var bgColor = new Color(1, 1, 1, 0.04f);
        var bg = root.AddComponent<Image>(i => { i.color = bgColor; i.cornerRadius = 10; i.borderWidth = 1; i.borderColor = UIPalette.PanelBorder; });
        var highlight = UIFactory.Image("Highlight", root.transform, UIPalette.Accent, 2);
        // The edge, marker and labels take no pointer hits, which leaves the background, the
        // button's target graphic, to receive them across the whole row.
        highlight.raycastTarget = false;
        // With a row height of 56 the edge bar is 38 high, so it stops short of the rounded
        // corners.
        highlight.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(4, RowHeight - 18));
        var marker = UIFactory.Image("Marker", root.transform, UIPalette.Accent, 4);
        marker.raycastTarget = false;
        marker.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(14, 14));
        var label = Styled.Label("Text", root.transform, "", 21, FontFace.Regular, UIPalette.Text, TextAnchor.MiddleLeft);
        label.wrapping = false;
        label.overflow = TextOverflow.Ellipsis;
        label.raycastTarget = false;
        label.rectTransform.Stretch(48, 70, 0, 0);
        var state = Styled.Label("State", root.transform, "", 17, FontFace.Semibold, UIPalette.Accent, TextAnchor.MiddleRight);
        // GotoLocationButton writes "On" here, which is shown as "ON"; an inactive row gets an
        // empty text.
        state.upperCase = true;
        state.wrapping = false;
        state.raycastTarget = false;
        state.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(56, 30));
        var button = root.AddComponent<Button>(b => b.targetGraphic = bg);
        root.AddComponent<HoverFill>(h => { h.image = bg; h.normal = bgColor; h.hover = UIPalette.Accent.WithAlpha(0.12f); });
        // These fields are what GotoLocationButton.Setup and UpdateUI recolour and fill; each one
        // left unset would be skipped there by a null check.
        root.AddComponent<GotoLocationButton>(g =>
        {
            g._button = button;
            g.nameLabel = label;
            g._buttonImage = marker;
            g._buttonHighlight = highlight;
            g._stateLabel = state;
        });
    }

    /// <summary>Fills the Locations sheet's body: the set's controls, the own location and the list.</summary>
    public static Parts Build(SheetLayout.SheetParts sheet)
    {
        RegisterTemplates();
        var body = sheet.Body;

        var controls = UIFactory.Rect("Controls", body);
        // Anchored to both top corners with a width delta of 0, the strip follows the body's width
        // and keeps its height of 56.
        controls.anchorMin = new Vector2(0, 1);
        controls.anchorMax = new Vector2(1, 1);
        controls.pivot = new Vector2(0.5f, 1);
        controls.sizeDelta = new Vector2(0, ControlsHeight);
        controls.anchoredPosition = Vector2.Zero;
        UIFactory.HorizontalLayout(controls.sceneObject, 10).childForceExpandWidth = true;
        // Looked up at each click rather than captured now, so the sheet can be built before the
        // pyramid set exists; a click without a set does nothing.
        static Pyramids? P() => Pyramids._instance;
        var allOn = SmallButton("All On", controls, () => P()?.ActivatePyramids(), UIPalette.Accent);
        var allOff = SmallButton("All Off", controls, Pyramids.DeactivatePyramids, UIPalette.TextSecondary);
        var master = SmallButton("Place Master", controls, () => P()?.PlaceMasterPyramid(), UIPalette.Gold);

        var mine = UIFactory.Rect("My Location", body);
        mine.anchorMin = new Vector2(0, 1);
        mine.anchorMax = new Vector2(1, 1);
        mine.pivot = new Vector2(0.5f, 1);
        mine.sizeDelta = new Vector2(0, ControlsHeight);
        // One strip height plus a gap of 12: the top edge lies 68 below the body's top.
        mine.anchoredPosition = new Vector2(0, -(ControlsHeight + 12));
        // Without forced expansion the preferred widths count: 148 + 148 + 86 + 86 = 468 before
        // the gaps.
        UIFactory.HorizontalLayout(mine.sceneObject, 8).childForceExpandWidth = false;
        var lat = Styled.InputField("Latitude", mine, "My latitude", 19);
        UIFactory.LayoutSize(lat.sceneObject, preferredWidth: 148, preferredHeight: ControlsHeight);
        var lon = Styled.InputField("Longitude", mine, "My longitude", 19);
        UIFactory.LayoutSize(lon.sceneObject, preferredWidth: 148, preferredHeight: ControlsHeight);
        // Declared ahead of its assignment because the two click handlers capture the variable,
        // not its value. They see the manager once it is assigned below; until then a click does
        // nothing.
        LocationManager? location = null;
        var save = SmallButton("Save", mine, () => location?.SaveTypedLocation(), UIPalette.TextSecondary);
        UIFactory.LayoutSize(save.sceneObject, preferredWidth: 86, preferredHeight: ControlsHeight);
        var go = SmallButton("Go", mine, () => location?.GotoMyLocation(), UIPalette.Accent);
        UIFactory.LayoutSize(go.sceneObject, preferredWidth: 86, preferredHeight: ControlsHeight);

        // The strips end at 68 + 56 = 124 and the list starts at 140, which leaves 16 between
        // them. Changing a strip's height or offset means checking this sum.
        var content = SheetLayout.ScrollList(body, 8, out var scroll, top: 2 * ControlsHeight + 28);
        var search = sheet.Root.AddComponent<SearchLocations>(s =>
        {
            s._scrollView = scroll;
            s._contentPanel = content;
            s._groupUIReference = Resources.Load(SearchLocations.GroupTemplatePath);
            s._searchButtonReference = Resources.Load(SearchLocations.ButtonTemplatePath);
        });
        location = sheet.Root.AddComponent<LocationManager>(l =>
        {
            l._latitudeField = lat;
            l._longitudeField = lon;
        });
        return new Parts(search, location, allOn, allOff, master, save, go);
    }

    /// <summary>
    /// Uses one tint at three strengths: 12 % for the fill, 60 % for the border, full for the
    /// caption. The caption also serves as the object's name.
    /// </summary>
    static Button SmallButton(string caption, Transform parent, Action onClick, Color tint)
    {
        var b = Styled.Button(caption, parent, caption, onClick, tint.WithAlpha(0.12f));
        var image = b.GetComponent<Image>()!;
        image.borderColor = tint.WithAlpha(0.6f);
        image.cornerRadius = 12;
        var c = UIFactory.Caption(b)!;
        c.color = tint;
        c.fontSize = 17;
        c.characterSpacing = 1f;
        return b;
    }
}

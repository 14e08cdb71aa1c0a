using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>The objects of a list group built by <see cref="GroupTemplates.BuildGroup{T}"/>.</summary>
public sealed record GroupParts(
    SceneObject Root,
    Button Header,
    Image Picture,
    TextLabel Name,
    RectTransform Arrow,
    RectTransform Mask,
    RectTransform Body);

/// <summary>
/// The list templates: a text row ("Generic UI Element") and a collapsible group ("Generic UI
/// Group"). Other lists derive their own templates from <see cref="BuildGroup{T}"/> and
/// <see cref="BuildElement"/>, registering them under their own paths.
/// <code>
/// Group                     VerticalLayoutGroup (heights as the children set them), ContentSizeFitter, the group behaviour
///   Header                  Button → ExpandCollapse; 64 high, rounded
///     Picture               the header picture: a rounded square in the group's colour
///     Name                  28 semibold
///     Arrow                 chevron, rotated between the closed and open angles
///   Body Mask               RectMask2D; its height is what expands and collapses
///     Body                  the rows, stacked from the top; grows with them
/// </code>
/// </summary>
public static class GroupTemplates
{
    public const string ElementPath = "Generic UI Element";
    public const string GroupPath = "Generic UI Group";

    /// <summary>Width of a group in the template (a list's layout may widen or narrow it).</summary>
    public const float GroupWidth = 512;
    public const float HeaderHeight = 64;
    /// <summary>The body's left inset: rows stand a step to the right of their header.</summary>
    public const float BodyIndent = 24;
    /// <summary>The header picture: its side and its distance from the header's left edge.</summary>
    public const float PictureSize = 44, PictureLeft = 11;

    /// <summary>The header picture colours, by the colour number the groups use (0 blue, 1 red, 2 amethyst, 3 green).</summary>
    public static readonly Color[] PictureColors = [UIPalette.GroupBlue, UIPalette.GroupRed, UIPalette.GroupAmethyst, UIPalette.GroupGreen];

    /// <summary>Registers the row and group templates of this runtime.</summary>
    public static void Register()
    {
        Resources.Register(ElementPath, root => BuildElement(root), rect: true);
        Resources.Register(GroupPath, root => BuildGroup<GenericUIGroup>(root), rect: true);
    }

    /// <summary>
    /// Fills <paramref name="root"/> (an interface object) with a text row: a 24-pixel label that
    /// wraps and grows the row's height with its lines (second lines in "&lt;size=80%&gt;" come out at 19).
    /// </summary>
    public static GenericUIElement BuildElement(SceneObject root)
    {
        var rect = root.rectTransform ?? throw new ArgumentException("A row template needs an interface object.", nameof(root));
        rect.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(GroupWidth - BodyIndent, 48));
        var label = Styled.Label("Text", root.transform, "", UIPalette.RowSize, FontFace.Regular, UIPalette.Text, TextAnchor.MiddleLeft);
        label.rectTransform.Stretch(16, 16, 8, 8);
        root.AddComponent<TextSizer>(s =>
        {
            s.text = label;
            s.controlAxes = TextSizer.Mode.Vertical;
            s.padding = new Vector2(32, 16);
            s.minSize = new Vector2(0, 32);
        });
        return root.AddComponent<GenericUIElement>(e => e._text = label);
    }

    /// <summary>
    /// Fills <paramref name="root"/> (an interface object) with a collapsible group and adds the
    /// group behaviour <typeparamref name="T"/>; <paramref name="init"/> sets the further fields of a
    /// derived group before it wakes. <paramref name="pictureColor"/> is 0 blue, 1 red, 2 amethyst or 3 green.
    /// </summary>
    public static (T group, GroupParts parts) BuildGroup<T>(SceneObject root, Action<T, GroupParts>? init = null, int pictureColor = 0, bool startExpanded = false)
        where T : GenericUIGroup, new()
    {
        var rect = root.rectTransform ?? throw new ArgumentException("A group template needs an interface object.", nameof(root));
        rect.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(GroupWidth, HeaderHeight));
        root.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.spacing = 4;
            g.childControlWidth = true;
            g.childForceExpandWidth = true;
            // The mask's own height is what expands and collapses the group.
            g.childControlHeight = false;
            g.childForceExpandHeight = false;
        });
        root.AddComponent<ContentSizeFitter>(f => f.verticalFit = ContentSizeFitter.FitMode.PreferredSize);

        var header = Styled.Button("Header", root.transform, "", null, new Color(1, 1, 1, 0.05f));
        var headerRect = (RectTransform)header.transform;
        headerRect.sizeDelta = new Vector2(GroupWidth, HeaderHeight);
        var headerImage = header.GetComponent<Image>()!;
        headerImage.borderColor = UIPalette.PanelBorder;
        // The button's own caption is not used: the header has a name label instead.
        if (UIFactory.Caption(header) is { } caption) EngineObject.DestroyImmediate(caption.sceneObject);

        var picture = UIFactory.Image("Picture", header.transform, PictureColors[Math.Clamp(pictureColor, 0, 3)], 8);
        picture.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(GroupTemplates.PictureLeft, 0), new Vector2(GroupTemplates.PictureSize, GroupTemplates.PictureSize));
        picture.raycastTarget = false;

        var name = Styled.Label("Name", header.transform, "", UIPalette.PanelHeaderSize, FontFace.Semibold, UIPalette.Text, TextAnchor.MiddleLeft);
        name.wrapping = false;
        name.overflow = TextOverflow.Ellipsis;
        name.rectTransform.Stretch(66, 60, 0, 0);

        var arrow = UIFactory.Image("Arrow", header.transform, UIPalette.TextSecondary);
        arrow.raycastTarget = false;
        var arrowRect = arrow.rectTransform;
        arrowRect.Place(new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(28, 28));
        arrowRect.pivot = new Vector2(0.5f, 0.5f);
        arrowRect.anchoredPosition = new Vector2(-30, 0);
        arrow.sceneObject.AddComponent<ArrowPicture>(a => a.image = arrow);

        var mask = UIFactory.Rect("Body Mask", root.transform);
        mask.sizeDelta = new Vector2(GroupWidth, 0);
        mask.sceneObject.AddComponent<RectMask2D>();

        var body = UIFactory.Rect("Body", mask);
        body.Place(new Vector2(0, 1), new Vector2(BodyIndent, 0), new Vector2(GroupWidth - BodyIndent, 0));
        UIFactory.VerticalLayout(body.sceneObject, 2).childControlHeight = false;
        body.sceneObject.AddComponent<ContentSizeFitter>(f => f.verticalFit = ContentSizeFitter.FitMode.PreferredSize);
        mask.sceneObject.SetActive(startExpanded);

        var parts = new GroupParts(root, header, picture, name, arrowRect, mask, body);
        var group = root.AddComponent<T>(g =>
        {
            g._groupName = name;
            g._startExpanded = startExpanded;
            g._body = body;
            g._bodyMask = mask;
            g._expandCollapseButton = header.sceneObject;
            g._expandCollapseGraphicTransform = arrowRect;
            init?.Invoke(g, parts);
        });
        return (group, parts);
    }
}

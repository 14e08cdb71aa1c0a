/*
 * Exercises expandable list groups built from the registered templates, under one vertical list on
 * a canvas of the test's own. MakeGroup copies a group template, names it and fills it with rows;
 * the tests then press its header or call ExpandCollapse and let frames pass. What they compare is
 * mostly the height of the mask, which is the visible part, with the height of the body, which
 * holds the rows. An expanded group must have the two equal and a collapsed one a mask of height
 * 0. Layout and animation advance only while the host runs frames, so sizes are read after
 * stepping it.
 */
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Tests.Ui;

public sealed class GroupTests : IDisposable
{
    readonly UiFixture _f = new();
    readonly RectTransform _list;

    public GroupTests()
    {
        var canvas = UIFactory.Canvas("List Canvas", 5);
        ((RectTransform)canvas.transform).Stretch();
        _list = UIFactory.Rect("List", canvas.transform);
        _list.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(GroupTemplates.GroupWidth, 900));
        _list.pivot = new Vector2(0.5f, 1);
        // The layout leaves its children's heights alone, so a group's own height decides where
        // the next one starts.
        UIFactory.VerticalLayout(_list.sceneObject, 8).childControlHeight = false;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>A group from a template with <paramref name="rows"/> rows, as the list screens build them.</summary>
    GenericUIGroup MakeGroup(string name, int rows, string template = GroupTemplates.GroupPath)
    {
        var copy = EngineObject.Instantiate(Resources.Load(template)!, _list);
        copy.name = name;
        var group = copy.GetComponent<GenericUIGroup>()!;
        group.Init(name);
        for (int i = 0; i < rows; i++)
        {
            // The row is created under the list and only then handed to AddChild, which moves it
            // into the group's body.
            var row = EngineObject.Instantiate(Resources.Load(GroupTemplates.ElementPath)!, _list);
            row.GetComponent<GenericUIElement>()!.UpdateText($"{name} row {i}");
            group.AddChild(row.transform);
        }
        return group;
    }

    /// <summary>
    /// The two heights differ while a group is collapsed or moving and agree once it is expanded.
    /// </summary>
    static float MaskHeight(GenericUIGroup g) => ((RectTransform)g._bodyMask!).rect.height;
    static float BodyHeight(GenericUIGroup g) => ((RectTransform)g._body!).rect.height;

    [Theory]
    [InlineData(3, true)]
    [InlineData(0, true)]   // an empty body expands to nothing and still ends EXPANDED
    [InlineData(2, false)]  // no rotation graphic: only the height moves
    public void Header_presses_expand_and_collapse_and_presses_during_the_animation_are_ignored(int rows, bool withGraphic)
    {
        // The variant without an arrow needs both steps: the field is cleared so the group has
        // nothing to rotate, and the arrow object itself is destroyed.
        if (!withGraphic)
            Resources.Register("Test/No Arrow Group", root => GroupTemplates.BuildGroup<GenericUIGroup>(root, (g, parts) =>
            {
                g._expandCollapseGraphicTransform = null;
                EngineObject.DestroyImmediate(parts.Arrow.sceneObject);
            }), rect: true);
        var group = MakeGroup("Group", rows, withGraphic ? GroupTemplates.GroupPath : "Test/No Arrow Group");
        // There is no voice player here, so each attempt to play the clip leaves a log line, and
        // counting those lines counts the expansions.
        group._activationExpandVoiceClip = "GroupOpen";
        var other = MakeGroup("Other", 1);
        _f.Host.RunFrame();
        var header = group._expandCollapseButton!;
        Assert.Equal(MovementState.COLLAPSED, group._movementState);
        Assert.False(group._bodyMask!.sceneObject.activeSelf);

        _f.Click(header);
        Assert.Equal(MovementState.EXPANDING, group._movementState);
        Assert.Equal(1, _f.Count("no voice player to play \"GroupOpen\""));
        _f.Host.RunSeconds(0.1f);
        // This press comes 0.1 s into the expansion. If it were obeyed, the group would not end
        // EXPANDED, or the clip would be logged a second time.
        _f.Click(header);
        _f.Host.RunSeconds(0.6f);

        Assert.Equal(MovementState.EXPANDED, group._movementState);
        Assert.Equal(1, _f.Count("GroupOpen"));
        Assert.True(group._bodyMask.sceneObject.activeSelf);
        Assert.Equal(BodyHeight(group), MaskHeight(group), 0.01f);
        // With 3 rows the mask must be higher than 120; with none it is 0, yet the state still has
        // to reach EXPANDED.
        if (rows == 0) Assert.Equal(0, MaskHeight(group), 0.01f);
        else Assert.True(MaskHeight(group) > 40 * rows);
        if (withGraphic)
        {
            // The arrow's picture follows its rotation in quarter turns: 90 degrees is Quarter 1,
            // and 270 degrees after collapsing is Quarter 3.
            Assert.Equal(90, group._expandCollapseGraphicTransform!.eulerAngles.Z, 0.01f);
            Assert.Equal(1, group._expandCollapseGraphicTransform.GetComponent<ArrowPicture>()!.Quarter);
        }
        // A press on one header must not move its neighbour in the same list.
        Assert.Equal(MovementState.COLLAPSED, other._movementState);

        _f.Click(header);
        Assert.Equal(MovementState.COLLAPSING, group._movementState);
        _f.Host.RunSeconds(0.2f);
        // The same rule on the way back: a press 0.2 s into the collapse must not reopen the
        // group.
        _f.Click(header);
        _f.Host.RunSeconds(0.5f);

        Assert.Equal(MovementState.COLLAPSED, group._movementState);
        Assert.False(group._bodyMask.sceneObject.activeSelf);
        Assert.Equal(0, MaskHeight(group), 0.01f);
        if (withGraphic)
        {
            Assert.Equal(270, group._expandCollapseGraphicTransform!.eulerAngles.Z, 0.01f);
            Assert.Equal(3, group._expandCollapseGraphicTransform.GetComponent<ArrowPicture>()!.Quarter);
        }
        // This matters most for the group without an arrow, where an unguarded use of the null
        // graphic would surface as an exception.
        Assert.Equal(0, _f.Rt.UnhandledExceptions);
    }

    [Fact]
    public void The_mask_grows_during_the_expansion_and_the_group_below_moves_down_with_it()
    {
        var group = MakeGroup("Group", 4);
        var below = MakeGroup("Below", 0);
        _f.Host.RunFrame();
        float belowTop = UiFixture.CentreOf(below._expandCollapseButton!.transform).Y;

        _f.Click(group._expandCollapseButton!);
        _f.Host.RunSeconds(0.25f);
        float halfway = MaskHeight(group);
        _f.Host.RunSeconds(0.5f);

        // A mask that jumped straight to its end height, or had not started to grow, would fall
        // outside this range.
        Assert.InRange(halfway, 1, BodyHeight(group) - 1);
        // Body height is in canvas units, and the factor height / 1080 turns it into screen
        // pixels; on a screen 540 high a body of 200 would move the header by 100. Screen Y grows
        // upwards, so moving down means subtracting.
        Assert.Equal(belowTop - BodyHeight(group) * _f.Rt.Screen.Height / 1080f - 4, UiFixture.CentreOf(below._expandCollapseButton!.transform).Y, 1f);
    }

    [Fact]
    public void A_group_that_starts_expanded_shows_rows_added_later()
    {
        Resources.Register("Test/Open Group", root => GroupTemplates.BuildGroup<GenericUIGroup>(root, startExpanded: true), rect: true);
        var group = MakeGroup("Open", 2, "Test/Open Group");
        // No header is pressed: the group has to open itself from startExpanded within these
        // frames.
        _f.Host.RunFrames(3);
        Assert.Equal(MovementState.EXPANDED, group._movementState);
        Assert.Equal(90, group._expandCollapseGraphicTransform!.localEulerAngles.Z, 0.01f);
        float two = MaskHeight(group);
        Assert.Equal(BodyHeight(group), two, 0.01f);

        var row = EngineObject.Instantiate(Resources.Load(GroupTemplates.ElementPath)!, _list);
        group.AddChild(row.transform);
        _f.Host.RunFrames(3);
        // The mask has to follow a body that grows after the expansion is over, or the new row
        // would be cut off.
        Assert.True(MaskHeight(group) > two);
        Assert.Equal(BodyHeight(group), MaskHeight(group), 0.01f);
    }

    [Fact]
    public void A_group_turned_off_before_it_measured_its_body_ends_expanded()
    {
        var group = MakeGroup("Group", 2);
        _f.Host.RunFrame();
        group.ExpandCollapse();
        // The group is turned off in the same frame as the call, so no frame passes in which its
        // body could be measured.
        group.sceneObject.SetActive(false);
        _f.Host.RunFrames(2);
        group.sceneObject.SetActive(true);
        _f.Host.RunFrames(2);

        // Were the state stuck at EXPANDING, the header would ignore every later press; the call
        // below shows that the group still responds.
        Assert.Equal(MovementState.EXPANDED, group._movementState);
        Assert.Equal(BodyHeight(group), MaskHeight(group), 0.01f);
        group.ExpandCollapse();
        Assert.Equal(MovementState.COLLAPSING, group._movementState);
    }

    [Fact]
    public void Init_names_the_header_and_sizes_the_body_and_rows_keep_unit_scale()
    {
        var group = MakeGroup("Your Playlists", 0);
        Assert.Equal("Your Playlists", group._groupName!.text);
        // No frame has run yet, so this is the size before layout. Once laid out and expanded, an
        // empty body has height 0, as the case with 0 rows shows.
        Assert.Equal(new Vector2(410, 40), ((RectTransform)group._body!).rect.size);

        var row = EngineObject.Instantiate(Resources.Load(GroupTemplates.ElementPath)!, _list);
        // The odd scale is set on purpose: AddChild has to bring it back to 1, whatever the row
        // had before.
        row.transform.localScale = new Vector3(2, 2, 2);
        group.AddChild(row);
        Assert.Same(group._body, row.transform.parent);
        Assert.Equal(Vector3.One, row.transform.localScale);
    }

    [Fact]
    public void A_row_grows_with_a_second_line_and_the_expanded_group_shows_all_of_it()
    {
        var group = MakeGroup("Group", 0);
        var one = EngineObject.Instantiate(Resources.Load(GroupTemplates.ElementPath)!, _list);
        var two = EngineObject.Instantiate(Resources.Load(GroupTemplates.ElementPath)!, _list);
        one.GetComponent<GenericUIElement>()!.UpdateText("Deep Calm");
        // The second line is smaller than the first, so the row need not double in height; the
        // check below asks for more than 1.5 times.
        two.GetComponent<GenericUIElement>()!.UpdateText("Deep Calm\n<size=80%>Seven minutes</size>");
        group.AddChild(one);
        group.AddChild(two);
        _f.Host.RunFrame();
        _f.Click(group._expandCollapseButton!);
        _f.Settle();

        float h1 = ((RectTransform)one.transform).rect.height, h2 = ((RectTransform)two.transform).rect.height;
        Assert.True(h2 > h1 * 1.5f, $"{h1} then {h2}");
        Assert.Equal(410, ((RectTransform)one.transform).rect.width, 0.01f);
        // The 2 is the gap between the two rows: heights of 44 and 80, for example, would need a
        // mask of 126.
        Assert.Equal(h1 + h2 + 2, MaskHeight(group), 0.01f);
    }

    [Fact]
    public void Groups_and_rows_copied_from_the_templates_show_their_own_texts()
    {
        var a = MakeGroup("Morning", 2);
        var b = MakeGroup("Evening", 1);
        // Both groups are opened first, because rows behind a collapsed mask are not shown and
        // their texts could not be found.
        a.ExpandCollapse();
        b.ExpandCollapse();
        _f.Settle();

        var drawn = _f.DrawnTexts();
        foreach (var text in new[] { "Morning", "Evening", "Morning row 0", "Morning row 1", "Evening row 0" })
            Assert.Contains(text.Replace(" ", ""), drawn);
    }
}

/*
 * Checks where rectangles end up on the window, first from anchors, pivots, scales and parents
 * alone, and then under layout groups and size fitters. Tests build a small tree under a UIFixture
 * root and compare the rectangles with sums worked out by hand. Plain transforms are read back
 * directly after they are set, while groups and fitters take effect only when ui.Layout or
 * LayoutRebuilder.ForceRebuild runs. Two vertical conventions are in play: GetScreenRectTopLeft
 * measures down from the top of the window, whereas GetScreenRect and world positions measure up
 * from the bottom.
 */
using System.Numerics;

namespace Sonavera.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The size is a sizeDelta: it is added to the distance between the anchors, so it is the real
    /// size only when both anchors coincide. Position runs from the anchors to the pivot, with y
    /// upwards.
    /// </summary>
    static RectTransform Element(Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, string name = "E")
    {
        var r = UIFactory.Rect(name, parent);
        r.anchorMin = anchorMin; r.anchorMax = anchorMax; r.pivot = pivot;
        r.anchoredPosition = position; r.sizeDelta = size;
        return r;
    }

    /// <summary>
    /// Compares position and size separately, each within the tolerance, and prints both rectangles
    /// on failure. The two must use the same vertical origin, because nothing here converts between
    /// them.
    /// </summary>
    static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.x - actual.x) <= tolerance && MathF.Abs(expected.y - actual.y) <= tolerance
            && MathF.Abs(expected.width - actual.width) <= tolerance && MathF.Abs(expected.height - actual.height) <= tolerance,
            $"expected {expected}, got {actual}");
    }

    // Window 1920 × 1080 (scale 1). Expected rectangles are top-left origin, as on a screenshot.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100, 860, 490, 200, 100)]        // centred
    [InlineData(0, 1, 0, 1, 0, 1, 20, -30, 100, 50, 20, 30, 100, 50)]                            // top-left corner
    [InlineData(1, 0, 1, 0, 1, 0, -10, 10, 100, 50, 1810, 1020, 100, 50)]                       // bottom-right corner
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -20, 20, 10, 1880, 1060)]                     // stretched with insets
    [InlineData(0, 1, 1, 1, 0.5f, 1, 0, -10, -100, 80, 50, 10, 1820, 80)]                       // top bar
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.25f, 0.75f, 100, 50, 200, 100, 1010, 465, 200, 100)]  // off-centre pivot
    [InlineData(0.25f, 0.5f, 0.75f, 0.5f, 0.5f, 0.5f, 0, 0, 0, 100, 480, 490, 960, 100)]        // half-width stretch
    public void Anchors_pivot_position_and_size_place_the_rectangle(
        float aminX, float aminY, float amaxX, float amaxY, float px, float py, float x, float y, float w, float h,
        float ex, float ey, float ew, float eh)
    {
        using var ui = new UIFixture();
        // Take the off-centre pivot row. The anchor is at (960, 540) and the offset puts the pivot
        // at (1060, 590) from the bottom-left. The left edge is 1060 − 0.25 × 200 = 1010 and the
        // bottom edge 590 − 0.75 × 100 = 515, so the top edge lies 1080 − 615 = 465 below the top
        // of the window.
        var r = Element(ui.Root, new(aminX, aminY), new(amaxX, amaxY), new(px, py), new(x, y), new(w, h));
        AssertRect(new Rect(ex, ey, ew, eh), r.GetScreenRectTopLeft());
        var up = r.GetScreenRect();
        Assert.Equal(1080 - ey - eh, up.y, 3);   // the same rectangle, bottom-left origin
    }

    [Fact]
    public void Nested_elements_follow_the_window_scale()
    {
        using var ui = new UIFixture(960, 540);   // reference 1920 × 1080 at half size
        Assert.Equal(0.5f, ui.Canvas.currentScale, 5);
        var panel = Element(ui.Root, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 200), "Panel");
        var child = UIFactory.Rect("Child", panel);
        // The insets are left, right, top and bottom, in reference pixels. The child is therefore
        // 400 − 10 − 20 = 370 by 200 − 30 − 40 = 130, and every inset halves on the window: 5 from
        // the left, 15 from the top.
        child.Stretch(10, 20, 30, 40);
        AssertRect(new Rect(380, 220, 200, 100), panel.GetScreenRectTopLeft());
        AssertRect(new Rect(385, 235, 185, 65), child.GetScreenRectTopLeft());
        Assert.Equal(new Vector2(370, 130), child.rect.size);   // reference pixels

        // World positions are window pixels whatever the scale: placing a pivot on a window point.
        panel.position = new Vector3(100, 50, 0);
        // The panel covers 200 × 100 window pixels around its centre pivot. With the pivot at
        // (100, 50) from the bottom-left, it touches the lower-left corner, and its top is 540 −
        // 100 = 440 down.
        AssertRect(new Rect(0, 440, 200, 100), panel.GetScreenRectTopLeft());
        panel.anchoredPosition = Vector2.Zero;

        // A wider window keeps the height's scale (match height) and spreads the canvas.
        ui.Rt.Screen.Width = 1920; ui.Rt.Screen.Height = 540;
        ui.Layout();
        // The scale stays 540 / 1080 = 0.5, so the canvas is 1920 / 0.5 = 3840 reference pixels
        // wide. The centred panel moves with the new middle but keeps its size in pixels.
        Assert.Equal(new Vector2(3840, 1080), ui.Canvas.rectTransform.rect.size);
        AssertRect(new Rect(860, 220, 200, 100), panel.GetScreenRectTopLeft());
    }

    [Fact]
    public void Local_scale_applies_around_the_pivot_to_the_whole_subtree()
    {
        using var ui = new UIFixture();
        var r = Element(ui.Root, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), Vector2.Zero, new(200, 100));
        // Sits in the parent's top-right corner, far from the scaled pivot, so it shows both
        // effects of the parent's scale: its size doubles to 40 × 20, and its corner moves out to
        // x = 960 + 400 = 1360.
        var child = Element(r, new(1, 1), new(1, 1), new(1, 1), Vector2.Zero, new(20, 10), "C");
        r.localScale = new Vector3(2, 2, 1);
        AssertRect(new Rect(960, 340, 400, 200), r.GetScreenRectTopLeft());   // grows up and right from its lower-left pivot
        AssertRect(new Rect(1320, 340, 40, 20), child.GetScreenRectTopLeft());

        // Changing the pivot keeps anchoredPosition, not the rectangle. The centre now lies on the
        // window's middle where the lower-left corner was, and half scale leaves 100 × 50 around
        // (960, 540).
        r.pivot = new Vector2(0.5f, 0.5f);
        r.localScale = new Vector3(0.5f, 0.5f, 1);
        AssertRect(new Rect(910, 515, 100, 50), r.GetScreenRectTopLeft());   // shrinks about its centre
    }

    [Fact]
    public void World_and_local_positions_agree_with_anchored_positions()
    {
        using var ui = new UIFixture();
        var parent = Element(ui.Root, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 200), "P");
        // The parent's top-left corner is (−200, 100) seen from its centre pivot. Adding the
        // offset (50, −20) gives the local position (−150, 80) checked below.
        var child = Element(parent, new(0, 1), new(0, 1), new(0, 1), new(50, -20), new(100, 40), "C");

        // The local position is the pivot in the parent's space (origin at the parent's pivot).
        Assert.Equal(new Vector3(-150, 80, 0), child.localPosition);
        child.localPosition = new Vector3(-150, -84, 0);
        // The reverse conversion subtracts the anchor point: −150 + 200 = 50 and −84 − 100 = −184.
        Assert.Equal(new Vector2(50, -184), child.anchoredPosition);

        // On a canvas the world position is the pivot on the window (bottom-left origin).
        var screen = child.GetScreenRect();
        // The child's pivot is its top-left corner, which is why position is compared with xMin
        // and yMax.
        Assert.Equal(screen.xMin, child.position.X, 3);
        Assert.Equal(screen.yMax, child.position.Y, 3);

        // Moving under another parent keeping the world placement keeps the rectangle on the window.
        var other = Element(ui.Root, new(0, 0), new(0, 0), new(0, 0), new(100, 100), new(300, 300), "O");
        child.SetParent(other, true);
        // Both rectangles have a bottom-left origin, and the first was taken before the move. The
        // new parent has other anchors and another pivot, so the anchored position has to change
        // for the window placement to stay.
        AssertRect(screen, child.GetScreenRect());
    }

    [Fact]
    public void Vertical_layout_stacks_preferred_heights_with_padding_and_spacing()
    {
        using var ui = new UIFixture();
        var list = Element(ui.Root, new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(400, 1000), "List");
        var group = UIFactory.VerticalLayout(list.sceneObject, spacing: 5, padding: new RectOffset(10, 20, 30, 40));
        // The fitter sets the list's own height from what the group asks for, replacing the 1000
        // given above.
        var fitter = list.sceneObject.AddComponent<ContentSizeFitter>(f => f.verticalFit = ContentSizeFitter.FitMode.PreferredSize);
        // A minimum of −1 means none is set, so the preferred height decides alone.
        RectTransform Row(string name, float pref, float min = -1)
        {
            var r = UIFactory.Rect(name, list);
            r.sceneObject.AddComponent<LayoutElement>(e => { e.preferredHeight = pref; e.minHeight = min; });
            return r;
        }
        var a = Row("A", 50);
        var hidden = Row("Hidden", 500);
        hidden.sceneObject.SetActive(false);
        var b = Row("B", 80);
        var ignored = Row("Ignored", 500);
        // This row stays active but is left out of the layout, so like the hidden one it adds
        // neither its 500 nor a spacing to the total.
        ignored.sceneObject.GetComponent<LayoutElement>()!.ignoreLayout = true;
        var c = Row("C", 20, min: 30);   // the minimum wins over a smaller preferred height
        ui.Layout();

        // Rows are 400 − 10 − 20 = 370 wide. Each top is the previous bottom plus the spacing: 30
        // + 50 + 5 = 85, then 85 + 80 + 5 = 170.
        AssertRect(new Rect(10, 30, 370, 50), a.GetScreenRectTopLeft());
        AssertRect(new Rect(10, 85, 370, 80), b.GetScreenRectTopLeft());
        AssertRect(new Rect(10, 170, 370, 30), c.GetScreenRectTopLeft());
        Assert.Equal(30 + 50 + 5 + 80 + 5 + 30 + 40, list.rect.height, 3);

        // Turning a row on, or a different alignment without size control, lays out again.
        hidden.sceneObject.SetActive(true);
        ui.Layout();
        Assert.Equal(240 + 500 + 5, list.rect.height, 3);
        group.childControlWidth = false;
        group.childAlignment = TextAnchor.UpperCenter;
        // With width control off, the row's own width of 100 counts, and the spare 270 is split
        // evenly on both sides of it.
        a.sizeDelta = new Vector2(100, a.sizeDelta.Y);
        ui.Layout();
        Assert.Equal(10 + (370 - 100) * 0.5f, a.GetScreenRectTopLeft().x, 3);
        Assert.True(fitter.isActiveAndEnabled);
    }

    [Fact]
    public void Text_rows_take_their_wrapped_height()
    {
        using var ui = new UIFixture();
        var list = Element(ui.Root, new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(100, 1000), "List");
        UIFactory.VerticalLayout(list.sceneObject);
        var label = UIFactory.Label("Text", list, "aaaa aaaa aaaa", 20.48f);
        ui.Layout();
        // A size of 20.48 makes each font unit 0.01 pixels, so one line is 27.89 high. In a width
        // of 100, the three words wrap onto two lines.
        float line = (2189 + 600) / 2048f * 20.48f;
        Assert.Equal(100, label.rectTransform.rect.width, 3);
        Assert.Equal(2 * line, label.rectTransform.rect.height, 3);
        label.text = "aaaa";
        ui.Layout();
        // The shorter text is measured again at the next layout. The list is 1000 high, yet the
        // label gets one line only, so spare height is not handed to it.
        Assert.Equal(line, label.rectTransform.rect.height, 3);
    }

    [Fact]
    public void Horizontal_layout_shares_spare_width_by_flexibility()
    {
        using var ui = new UIFixture();
        var bar = Element(ui.Root, new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(640, 50), "Bar");
        UIFactory.HorizontalLayout(bar.sceneObject, spacing: 10, padding: new RectOffset(15, 15, 0, 0));
        var fixedOne = UIFactory.Rect("Fixed", bar);
        UIFactory.LayoutSize(fixedOne.sceneObject, preferredWidth: 100);
        var one = UIFactory.Rect("One", bar);
        UIFactory.LayoutSize(one.sceneObject, flexibleWidth: 1);
        var two = UIFactory.Rect("Two", bar);
        UIFactory.LayoutSize(two.sceneObject, flexibleWidth: 2);
        ui.Layout();
        // 640 − 30 padding − 20 spacing − 100 fixed = 490 shared 1 : 2.
        AssertRect(new Rect(15, 0, 100, 50), fixedOne.GetScreenRectTopLeft());
        // The flexible pair has no preferred width and gets 163.33 and 326.67. The second starts
        // at 125 + 163.33 + 10 and ends at 625, which leaves the right padding of 15. The
        // tolerance is wider because of the thirds.
        AssertRect(new Rect(125, 0, 490 / 3f, 50), one.GetScreenRectTopLeft(), 0.02f);
        AssertRect(new Rect(135 + 490 / 3f, 0, 980 / 3f, 50), two.GetScreenRectTopLeft(), 0.02f);
        // Flexible children add nothing to the preferred width, but the spacing around them still
        // counts.
        Assert.Equal(100 + 30 + 20, LayoutUtility.GetPreferredWidth(bar), 3);
    }

    [Fact]
    public void Nested_groups_size_from_their_children()
    {
        using var ui = new UIFixture();
        var outer = Element(ui.Root, new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(300, 100), "Outer");
        UIFactory.VerticalLayout(outer.sceneObject, spacing: 4);
        outer.sceneObject.AddComponent<ContentSizeFitter>(f => f.verticalFit = ContentSizeFitter.FitMode.PreferredSize);
        for (int i = 0; i < 2; i++)
        {
            var row = UIFactory.Rect("Row" + i, outer);
            UIFactory.VerticalLayout(row.sceneObject, padding: new RectOffset(0, 0, 5, 5));
            for (int j = 0; j < 3; j++) UIFactory.LayoutSize(UIFactory.Rect("Cell", row).sceneObject, preferredHeight: 10);
        }
        ui.Layout();
        // Each row wants 5 + 3 × 10 + 5 = 40. One Layout call has to measure the inner groups
        // before the outer one; otherwise the outer height would not come to 84.
        Assert.Equal(2 * 40 + 4, outer.rect.height, 3);
        Assert.Equal(40, ((RectTransform)outer.GetChild(1)).rect.height, 3);
        // The second row starts at 40 + 4 = 44, and its own top padding moves its first cell to
        // 49.
        Assert.Equal(44 + 5, ((RectTransform)outer.GetChild(1).GetChild(0)).GetScreenRectTopLeft().y, 3);
    }

    [Fact]
    public void ForceRebuild_gives_sizes_at_once()
    {
        using var ui = new UIFixture();
        var body = Element(ui.Root, new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(410, 40), "Body");
        UIFactory.VerticalLayout(body.sceneObject);
        body.sceneObject.AddComponent<ContentSizeFitter>(f => f.verticalFit = ContentSizeFitter.FitMode.PreferredSize);
        for (int i = 0; i < 3; i++) UIFactory.LayoutSize(UIFactory.Rect("Row", body).sceneObject, preferredHeight: 60);
        // Adding the group, the fitter and the rows changes no size by itself. This check makes
        // sure that the 180 below, three rows of 60, comes from ForceRebuild and not from an
        // earlier layout.
        Assert.Equal(40, body.rect.height);
        LayoutRebuilder.ForceRebuild(body);
        Assert.Equal(180, body.rect.height);
    }
}

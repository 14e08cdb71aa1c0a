/*
 * Exercises a vertical scroll view with the wheel, drags, inertia, elastic edges and positions set
 * from code. List builds a view of named button rows and records their clicks, and TopOf reports
 * where a row stands on the window, which is how the tests see the content move. With 20 rows the
 * content is 1000 high in a view of 300, so the scroll range is 700 and the top of Row0 runs from
 * 100 down to −600. Normalized position counts the other way from the offset: 1 is the top and 0
 * the end.
 */
using System.Numerics;

namespace Sonavera.Engine.Tests.UI;

public class ScrollViewTests
{
    // A 400 × 300 view at (100, 100) from the top-left, rows 50 high: the content is 1000 high.
    static ScrollRect List(UIFixture ui, int rows, out List<string> clicks)
    {
        // The button callbacks need a local variable, because a lambda cannot capture an out
        // parameter. Both names refer to the same list, so the caller sees clicks made later.
        var log = clicks = new List<string>();
        var view = UIFactory.ScrollView("List", ui.Root, out var content);
        view.rectTransform.Place(new Vector2(0, 1), new Vector2(100, -100), new Vector2(400, 300));
        for (int i = 0; i < rows; i++)
        {
            var name = "Row" + i;
            var b = UIFactory.Button(name, content, name, () => log.Add(name));
            UIFactory.LayoutSize(b.sceneObject, preferredHeight: 50);
        }
        // Without inertia the content stops with the pointer, so tests can expect exact positions.
        // A test of inertia has to turn it on again.
        view.inertia = false;
        ui.Layout();
        return view;
    }

    /// <summary>
    /// Gives the row's unclipped top edge, so rows scrolled out of view still have a position, even
    /// a negative one.
    /// </summary>
    static float TopOf(UIFixture ui, string row, ScrollRect view) =>
        view.content!.Find(row)!.GetComponent<Button>()!.rectTransform.GetScreenRectTopLeft().y;

    [Fact]
    public void The_wheel_scrolls_within_the_content()
    {
        using var ui = new UIFixture();
        var view = List(ui, 20, out _);
        var inside = ui.TopLeft(300, 250);
        Assert.Equal(100, TopOf(ui, "Row0", view), 2);
        Assert.Equal(1, view.verticalNormalizedPosition, 3);

        ui.Host.MovePointer(inside);
        ui.Host.Wheel(1);                                   // away from the user at the top: nothing to show above
        Assert.Equal(100, TopOf(ui, "Row0", view), 2);
        ui.Host.Wheel(-1);                                  // towards the user: the list moves up
        Assert.Equal(100 - view.scrollSensitivity, TopOf(ui, "Row0", view), 2);

        // Together with the step above, these 31 steps must cover the range of 700, so they reach
        // the end only while scrollSensitivity is at least about 22.6.
        for (int i = 0; i < 30; i++) ui.Host.Wheel(-1);     // stops at the end
        // At the end, the last row's bottom meets the view's bottom at 100 + 300 = 400.
        Assert.Equal(400 - 50, TopOf(ui, "Row19", view), 2);
        Assert.Equal(0, view.verticalNormalizedPosition, 3);

        ui.Host.MovePointer(ui.TopLeft(800, 250));          // outside the view the wheel does nothing to it
        ui.Host.Wheel(5);
        Assert.Equal(0, view.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void Dragging_moves_the_content_and_is_not_a_click()
    {
        using var ui = new UIFixture();
        var view = List(ui, 20, out var clicks);
        ui.Host.Drag(ui.TopLeft(300, 375), ui.TopLeft(300, 175), 0.2f);   // up by 200 px, starting on Row5
        Assert.Equal(100 - 200, TopOf(ui, "Row0", view), 1);
        Assert.Empty(clicks);

        ui.Host.Drag(ui.TopLeft(300, 150), ui.TopLeft(300, 390), 0.2f);   // down past the top: held at the top
        // The content was 200 up and the drag is 240 down, so the last 40 must be refused.
        Assert.Equal(100, TopOf(ui, "Row0", view), 1);

        // Back at the top, Row1 covers 150 to 200, so this click falls in its middle. The log is
        // still empty from the drags and must hold this row alone.
        ui.Host.Click(ui.TopLeft(300, 175));                               // a plain click still reaches a row
        Assert.Equal(new[] { "Row1" }, clicks);
    }

    [Fact]
    public void Inertia_keeps_the_content_moving_after_a_fast_drag_and_stops_at_the_end()
    {
        using var ui = new UIFixture();
        var view = List(ui, 20, out _);
        view.inertia = true;
        ui.Host.Drag(ui.TopLeft(300, 380), ui.TopLeft(300, 280), 0.1f);
        float afterDrag = TopOf(ui, "Row0", view);
        ui.Host.RunSeconds(0.3f);
        // The content must travel more than 20 pixels further after release, which rules out mere
        // rounding.
        Assert.True(TopOf(ui, "Row0", view) < afterDrag - 20);
        ui.Host.RunSeconds(5f);
        Assert.Equal(Vector2.Zero, view.velocity);
        Assert.InRange(TopOf(ui, "Row0", view), -600, 100);
    }

    [Fact]
    public void Short_content_stays_at_the_top_and_position_can_be_set()
    {
        using var ui = new UIFixture();
        var view = List(ui, 3, out _);
        ui.Host.MovePointer(ui.TopLeft(300, 150));
        ui.Host.Wheel(-3);
        ui.Host.Drag(ui.TopLeft(300, 200), ui.TopLeft(300, 120), 0.1f);
        // Three rows are 150 high in a view of 300, so there is no range to scroll, and both wheel
        // and drag leave the content in place.
        Assert.Equal(100, TopOf(ui, "Row0", view), 2);

        var longer = List(ui, 20, out _);
        longer.verticalNormalizedPosition = 0;
        Assert.Equal(400 - 50, TopOf(ui, "Row19", longer), 2);
        longer.verticalNormalizedPosition = 0.5f;
        Assert.Equal(100 - 350, TopOf(ui, "Row0", longer), 2);   // half of the 700 px that do not fit
    }

    [Fact]
    public void Elastic_content_springs_back_after_being_pulled_past_its_edge()
    {
        using var ui = new UIFixture();
        var view = List(ui, 20, out _);
        view.movementType = ScrollRect.MovementType.Elastic;
        ui.Host.PointerDown(ui.TopLeft(300, 150));
        ui.Host.MovePointer(ui.TopLeft(300, 350));
        ui.Host.RunFrame();
        ui.Host.RunFrame();
        float pulled = TopOf(ui, "Row0", view);
        // The pointer moved 200 down from the top, so the whole drag is overshoot. Following it
        // fully would give 300, and a hard stop would give 100.
        Assert.InRange(pulled, 101, 299);                        // follows the pointer, but less than it moved
        ui.Host.PointerUp();
        ui.Host.RunSeconds(1f);
        // The spring works although List switched inertia off, so the return does not depend on
        // that setting.
        Assert.Equal(100, TopOf(ui, "Row0", view), 1);
    }
}

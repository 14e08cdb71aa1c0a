using System.Numerics;

namespace Sonavera.Engine.Tests.UI;

public class PointerHitTests
{
    static Image Box(string name, Transform parent, float x, float y, float w, float h)
    {
        var img = UIFactory.Image(name, parent, Color.white);
        img.rectTransform.Place(new Vector2(0, 1), new Vector2(x, -y), new Vector2(w, h));   // top-left placement
        return img;
    }

    static string[] Names(UIFixture ui, float x, float y) =>
        ui.Events.RaycastAll(ui.TopLeft(x, y)).Select(r => r.sceneObject.name).ToArray();

    [Fact]
    public void Later_siblings_and_children_are_on_top()
    {
        using var ui = new UIFixture();
        var back = Box("Back", ui.Root, 100, 100, 400, 400);
        var child = Box("BackChild", back.transform, 50, 50, 100, 100);
        Box("Front", ui.Root, 120, 120, 100, 100);
        Assert.Equal(new[] { "Front", "BackChild", "Back" }, Names(ui, 160, 160));
        Assert.Equal(new[] { "BackChild", "Back" }, Names(ui, 240, 240));
        Assert.Empty(Names(ui, 50, 50));

        // Moving the back box last puts it (and its child) over the front one.
        back.transform.SetAsLastSibling();
        Assert.Equal(new[] { "BackChild", "Back", "Front" }, Names(ui, 160, 160));
        Assert.Equal("BackChild", child.name);
    }

    [Fact]
    public void Canvases_stack_by_sort_order()
    {
        using var ui = new UIFixture();
        var high = UIFactory.Canvas("High", sortOrder: 5);
        var low = UIFactory.Canvas("Low", sortOrder: -1);
        Box("OnHigh", high.transform, 0, 0, 200, 200);
        Box("OnLow", low.transform, 0, 0, 200, 200);
        Box("OnDefault", ui.Root, 0, 0, 200, 200);
        Assert.Equal(new[] { "OnHigh", "OnDefault", "OnLow" }, Names(ui, 10, 10));

        high.sortOrder = -5;
        Assert.Equal(new[] { "OnDefault", "OnLow", "OnHigh" }, Names(ui, 10, 10));

        // Disabled canvases, inactive objects, non-targets and groups that let the pointer through are skipped.
        low.enabled = false;
        ui.Root.Find("OnDefault")!.sceneObject.SetActive(false);
        Assert.Equal(new[] { "OnHigh" }, Names(ui, 10, 10));
        high.transform.Find("OnHigh")!.sceneObject.GetComponent<Image>()!.raycastTarget = false;
        Assert.Empty(Names(ui, 10, 10));
        low.enabled = true;
        low.sceneObject.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);
        Assert.Empty(Names(ui, 10, 10));
    }

    [Fact]
    public void A_disabled_canvas_inside_another_hides_its_part_of_the_tree()
    {
        using var ui = new UIFixture();
        var popup = UIFactory.Rect("Popup", ui.Root);
        popup.Stretch();
        var popupCanvas = popup.sceneObject.AddComponent<Canvas>();
        Box("Dim", popup, 0, 0, 1920, 1080);
        Box("Under", ui.Root, 0, 0, 100, 100).transform.SetAsFirstSibling();
        Assert.False(popupCanvas.isRootCanvas);
        Assert.Equal(new[] { "Dim", "Under" }, Names(ui, 10, 10));
        popupCanvas.enabled = false;
        Assert.Equal(new[] { "Under" }, Names(ui, 10, 10));
        var list = new UIRenderList();
        UIRenderer.Build(ui.Rt, list);
        Assert.Single(list.Commands);
    }

    [Fact]
    public void Masks_clip_hits_below_them()
    {
        using var ui = new UIFixture();
        var view = Box("View", ui.Root, 100, 100, 200, 200);
        view.sceneObject.AddComponent<Mask>();
        var inside = Box("Row", view.transform, 0, 150, 200, 100);   // half of it hangs below the view
        var plainParent = UIFactory.Rect("Holder", ui.Root);
        plainParent.Stretch();
        var clipper = UIFactory.Rect("Clip", plainParent);
        clipper.Place(new Vector2(0, 1), new Vector2(500, -100), new Vector2(100, 100));
        clipper.sceneObject.AddComponent<RectMask2D>();
        Box("Wide", clipper, -50, 0, 300, 50);

        Assert.Equal(new[] { "Row", "View" }, Names(ui, 150, 270));
        Assert.Empty(Names(ui, 150, 330));                 // the hidden half of the row
        Assert.Equal(new[] { "Wide" }, Names(ui, 550, 120));
        Assert.Empty(Names(ui, 480, 120));                  // left of the clip
        Assert.Empty(Names(ui, 650, 120));                  // right of the clip

        // A second mask inside the first clips to the overlap.
        inside.sceneObject.AddComponent<Mask>();
        Box("Deep", inside.transform, 0, 0, 200, 100);
        Assert.Equal(new[] { "Deep", "Row", "View" }, Names(ui, 150, 290));
        Assert.Empty(Names(ui, 150, 310));
        Assert.True(ui.Events.IsPointerOverUIAt(ui.TopLeft(150, 290)));
    }

    [Fact]
    public void Scaled_window_and_scaled_elements_are_hit_where_they_are_drawn()
    {
        using var ui = new UIFixture(960, 540);
        var box = Box("Box", ui.Root, 200, 200, 200, 100);    // window: (100, 100) to (200, 150)
        Assert.Equal(new[] { "Box" }, Names(ui, 110, 110));
        Assert.Empty(Names(ui, 210, 110));
        box.rectTransform.pivot = new Vector2(0, 1);
        box.rectTransform.localScale = new Vector3(2, 2, 1);  // now (100, 100) to (300, 200)
        Assert.Equal(new[] { "Box" }, Names(ui, 290, 190));
    }
}

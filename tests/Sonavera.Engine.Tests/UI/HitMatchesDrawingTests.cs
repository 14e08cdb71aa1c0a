using System.Numerics;

namespace Sonavera.Engine.Tests.UI;

/// <summary>
/// What the pointer hits at a point is what is drawn there: for each tree, the elements the draw
/// list shows at a point (clips applied, topmost first, less those built to let the pointer through)
/// are exactly the hit list.
/// </summary>
public class HitMatchesDrawingTests
{
    /// <summary>Builds a tree of boxes, each drawn in its own colour so the draw list tells which box drew.</summary>
    public sealed class Tree(UIFixture ui)
    {
        public readonly UIFixture Ui = ui;
        public readonly Dictionary<Color, string> ByColour = new();
        /// <summary>Boxes the pointer should pass through although they are drawn.</summary>
        public readonly HashSet<string> PassThrough = new();

        public Image Box(string name, Transform parent, float x, float y, float w, float h)
        {
            var colour = new Color((ByColour.Count + 1) / 64f, 0.5f, 0.25f);
            ByColour.Add(colour, name);
            var img = UIFactory.Image(name, parent, colour);
            img.rectTransform.Place(new Vector2(0, 1), new Vector2(x, -y), new Vector2(w, h));   // top-left placement
            return img;
        }

        public RectTransform Panel(string name, Transform parent, Action<SceneObject>? setup = null)
        {
            var rt = UIFactory.Rect(name, parent);
            rt.Stretch();
            setup?.Invoke(rt.sceneObject);
            return rt;
        }

        /// <summary>Every box drawn at a top-left point, topmost first, read back from the draw list.</summary>
        public List<string> DrawnAt(float x, float y)
        {
            var list = new UIRenderList();
            UIRenderer.Build(Ui.Rt, list);
            var clips = new Stack<Rect>();
            var drawn = new List<string>();
            var p = new Vector2(x, y);
            foreach (var c in list.Commands)
            {
                switch (c.Kind)
                {
                    case UIDrawKind.PushClip: clips.Push(clips.Count > 0 ? clips.Peek().Intersect(c.Rect) : c.Rect); break;
                    case UIDrawKind.PopClip: clips.Pop(); break;
                    case UIDrawKind.Rect or UIDrawKind.Image:
                        if (c.Rect.Contains(p) && (clips.Count == 0 || clips.Peek().Contains(p)))
                            drawn.Add(ByColour[c.Color.WithAlpha(1)]);
                        break;
                }
            }
            Assert.Empty(clips);
            drawn.Reverse();
            return drawn;
        }

        public List<string> HitAt(float x, float y) =>
            Ui.Events.RaycastAll(Ui.TopLeft(x, y)).Select(r => r.sceneObject.name).ToList();
    }

    public sealed record Case(string Name, Action<Tree> Build, (float x, float y, string? top)[] Probes)
    {
        public override string ToString() => Name;
    }

    static readonly Case[] Cases =
    [
        new("masked child outside its mask", t =>
        {
            var view = t.Box("View", t.Ui.Root, 100, 100, 200, 200);
            view.sceneObject.AddComponent<Mask>();
            var row = t.Box("Row", view.transform, 0, 150, 200, 100);          // its lower half hangs out of the view
            row.sceneObject.AddComponent<Mask>();
            t.Box("Deep", row.transform, 0, 0, 200, 100);                    // clipped by both masks
        }, [(150, 220, "View"), (150, 270, "Deep"), (150, 330, "Under"), (350, 270, "Under")]),

        new("rect mask with padding", t =>
        {
            var clip = t.Panel("Clip", t.Ui.Root);
            clip.Place(new Vector2(0, 1), new Vector2(500, -100), new Vector2(100, 100));
            clip.sceneObject.AddComponent<RectMask2D>(m => m.padding = RectOffset.All(10));
            t.Box("Wide", clip, -50, 0, 300, 50);
        }, [(505, 120, "Under"), (550, 120, "Wide"), (595, 120, "Under"), (650, 120, "Under")]),

        new("group faded to alpha 0", t =>
        {
            var faded = t.Panel("Faded", t.Ui.Root, o => o.AddComponent<CanvasGroup>(g => g.alpha = 0));
            t.Box("Hidden", faded, 100, 100, 200, 200);
            var own = t.Panel("OwnGroup", faded, o => o.AddComponent<CanvasGroup>(g => g.ignoreParentGroups = true));
            t.Box("StillHidden", own, 400, 100, 200, 200);
            var half = t.Panel("Half", t.Ui.Root, o => o.AddComponent<CanvasGroup>(g => g.alpha = 0.01f));
            t.Box("Faint", half, 700, 100, 100, 100);
        }, [(150, 150, "Under"), (450, 150, "Under"), (750, 150, "Faint")]),

        new("group not interactable", t =>
        {
            var off = t.Panel("Off", t.Ui.Root, o => o.AddComponent<CanvasGroup>(g => g.interactable = false));
            t.Box("Shown", off, 100, 100, 200, 200);
        }, [(150, 150, "Shown")]),

        new("group letting the pointer through", t =>
        {
            var through = t.Panel("Through", t.Ui.Root, o => o.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false));
            t.Box("Glass", through, 100, 100, 200, 200);
            var back = t.Panel("Back", through, o => o.AddComponent<CanvasGroup>(g => { g.ignoreParentGroups = true; g.blocksRaycasts = true; }));
            t.Box("Solid", back, 150, 150, 50, 50);
            t.PassThrough.Add("Glass");
            t.Box("NotTarget", t.Ui.Root, 400, 100, 100, 100).raycastTarget = false;
            t.PassThrough.Add("NotTarget");
        }, [(120, 120, "Under"), (170, 170, "Solid"), (450, 150, "Under")]),

        new("inactive parent", t =>
        {
            var parent = t.Box("Parent", t.Ui.Root, 100, 100, 300, 300);
            t.Box("Child", parent.transform, 50, 50, 100, 100);
            var off = t.Box("Off", t.Ui.Root, 500, 100, 300, 300);
            t.Box("OffChild", off.transform, 50, 50, 100, 100);
            off.sceneObject.SetActive(false);
            t.Box("Disabled", t.Ui.Root, 900, 100, 100, 100).enabled = false;
        }, [(170, 170, "Child"), (120, 120, "Parent"), (570, 170, "Under"), (950, 150, "Under")]),

        new("nested and root canvases by sort order", t =>
        {
            var high = UIFactory.Canvas("High", sortOrder: 5);
            t.Box("OnHigh", high.transform, 100, 100, 100, 100);
            var low = UIFactory.Canvas("Low", sortOrder: -1);
            t.Box("OnLow", low.transform, 100, 100, 300, 300);                 // below the default canvas
            var inner = t.Panel("Inner", t.Ui.Root, o => o.AddComponent<Canvas>(c => c.sortOrder = 100));
            t.Box("InInner", inner, 100, 100, 200, 200);                       // a nested canvas's order does not lift it
            var hidden = t.Panel("HiddenCanvas", t.Ui.Root, o => o.AddComponent<Canvas>(c => c.enabled = false));
            t.Box("InHidden", hidden, 500, 100, 100, 100);
        }, [(150, 150, "OnHigh"), (250, 250, "InInner"), (350, 350, "Under"), (550, 150, "Under")]),

        new("overlapping siblings", t =>
        {
            var a = t.Box("A", t.Ui.Root, 100, 100, 300, 300);
            t.Box("AChild", a.transform, 150, 150, 200, 200);                  // reaches out of A, still under B
            t.Box("B", t.Ui.Root, 200, 200, 300, 300);
            t.Box("C", t.Ui.Root, 450, 450, 100, 100);
        }, [(150, 150, "A"), (270, 270, "B"), (380, 380, "B"), (520, 520, "C"), (460, 460, "C")]),
    ];

    public static TheoryData<Case> All() => new(Cases);

    [Theory]
    [MemberData(nameof(All))]
    public void The_topmost_drawn_element_is_the_one_hit(Case c)
    {
        using var ui = new UIFixture();
        var tree = new Tree(ui);
        tree.Box("Under", ui.Root, 0, 0, 1920, 1080).transform.SetAsFirstSibling();
        c.Build(tree);
        foreach (var (x, y, top) in c.Probes)
        {
            var drawn = tree.DrawnAt(x, y).Where(n => !tree.PassThrough.Contains(n)).ToList();
            var hit = tree.HitAt(x, y);
            Assert.True(drawn.SequenceEqual(hit), $"{c.Name} at ({x}, {y}): drawn {string.Join(",", drawn)}, hit {string.Join(",", hit)}");
            Assert.Equal(top, hit.FirstOrDefault());
        }
    }

    [Fact]
    public void A_mask_that_only_clips_draws_nothing_but_is_still_its_area_for_the_pointer()
    {
        // A scroll view's viewport: the wheel and drags over its empty part go to the view.
        using var ui = new UIFixture();
        var tree = new Tree(ui);
        var view = tree.Box("View", ui.Root, 100, 100, 200, 200);
        view.sceneObject.AddComponent<Mask>(m => m.showMaskGraphic = false);
        tree.Box("Row", view.transform, 0, 0, 200, 50);
        tree.Box("Hidden", view.transform, 0, 250, 200, 50);               // below the view: clipped away

        Assert.Equal(["Row"], tree.DrawnAt(150, 120));
        Assert.Equal(["Row", "View"], tree.HitAt(150, 120));
        Assert.Empty(tree.DrawnAt(150, 250));
        Assert.Equal(["View"], tree.HitAt(150, 250));
        Assert.Empty(tree.DrawnAt(150, 370));
        Assert.Empty(tree.HitAt(150, 370));
    }
}

/*
 * Checks what Instantiate copies, what it redirects and what it shares, and when destroyed objects
 * really go. The main test registers a template whose Group component holds references in several
 * shapes, copies it under a parent and compares the copy with the template field by field.
 * References to objects inside the template must lead into the copy, while references to objects
 * elsewhere stay as they are. The other tests cover placement, active flags and the timing of the
 * two destroy calls.
 */
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Engine.Tests.Scene;

public class InstantiateTests
{
    [Serializable]
    public sealed class Entry { public SceneObject? go; public bool state; public float delay; }

    /// <summary>
    /// Holds one field for each shape of reference or value that a copy has to handle: a transform,
    /// itself, an object elsewhere, a list, an array, a nested serializable class, plain values and
    /// a delegate.
    /// </summary>
    sealed class Group : Behaviour
    {
        public Transform? _body;
        public Group? _self;
        public SceneObject? _outside;
        public List<SceneObject> _items = new();
        public SceneObject[] _array = Array.Empty<SceneObject>();
        public List<Entry> _entries = new();
        public string _title = "";
        public Vector3 _offset;
        public int Awakes;
        public Action? Clicked;
        public int Clicks;
        protected override void Awake() => Awakes++;
        public void OnClick() => Clicks++;
    }

    [Fact]
    public void References_inside_the_copy_point_at_the_copy()
    {
        using var f = new EngineFixture();
        // Created apart from the template's root, so it is the one reference that must not be
        // redirected.
        var outside = new SceneObject("outside");
        Resources.Register("Tests/Group", root =>
        {
            var body = new SceneObject("Body", root.transform);
            var item = new SceneObject("Item", body.transform);
            root.AddComponent<Group>(g =>
            {
                g._body = body.transform;
                g._self = g;
                g._outside = outside;
                g._items.Add(item);
                // Mixes an inner and an outer object, so redirection has to be decided for each
                // element and not for the whole array.
                g._array = new[] { item, outside };
                g._entries.Add(new Entry { go = item, state = true, delay = 2 });
                g._title = "Group";
                g._offset = new Vector3(1, 2, 3);
                g.Clicked = g.OnClick;
            });
        });
        var template = Resources.Load("Tests/Group")!;
        Assert.False(template.activeInHierarchy);
        var tg = template.GetComponent<Group>()!;
        // The template is inactive, which holds Awake back; the copy under an active parent wakes
        // once.
        Assert.Equal(0, tg.Awakes);                        // templates never wake

        var parent = new SceneObject("parent");
        var copy = EngineObject.Instantiate(template, parent.transform);
        var g = copy.GetComponent<Group>()!;
        Assert.True(copy.activeInHierarchy);
        Assert.Equal(1, g.Awakes);
        Assert.Same(copy.transform.Find("Body"), g._body);
        Assert.Same(g, g._self);
        Assert.Same(outside, g._outside);
        var item = copy.transform.Find("Body/Item")!.sceneObject;
        Assert.Same(item, Assert.Single(g._items));
        // The list itself must be new too, or adding to the copy's list would change the template.
        Assert.NotSame(tg._items, g._items);
        Assert.Equal(new[] { item, outside }, g._array);
        var entry = Assert.Single(g._entries);
        // Entry is no engine object, so it is duplicated, and the reference within it is
        // redirected as well.
        Assert.NotSame(tg._entries[0], entry);
        Assert.Same(item, entry.go);
        Assert.Equal((true, 2f), (entry.state, entry.delay));
        Assert.Equal(("Group", new Vector3(1, 2, 3)), (g._title, g._offset));
        // The delegate was bound to the template's Group. The counts 1 and 0 show that the copy's
        // delegate calls the copy.
        g.Clicked!();
        Assert.Equal((1, 0), (g.Clicks, tg.Clicks));
        Assert.Same(tg, Resources.Load<Group>("Tests/Group"));
    }

    [Fact]
    public void Copies_keep_active_flags_and_local_placement()
    {
        using var f = new EngineFixture();
        var original = new SceneObject("orig") { tag = "Pyramid" };
        original.transform.localPosition = new Vector3(1, 0, 0);
        var child = new SceneObject("child", original.transform);
        child.SetActive(false);
        child.transform.localScale = new Vector3(2, 2, 2);
        var parent = new SceneObject("parent");
        parent.transform.localPosition = new Vector3(0, 5, 0);

        var local = EngineObject.Instantiate(original, parent.transform);
        // The local position (1, 0, 0) is kept and the parent's (0, 5, 0) is added, giving (1, 5,
        // 0).
        Assert.Equal(new Vector3(1, 5, 0), local.transform.position);
        Assert.Equal("Pyramid", local.tag);
        var c = local.transform.Find("child")!;
        Assert.False(c.sceneObject.activeSelf);
        Assert.Equal(new Vector3(2, 2, 2), c.localScale);

        var kept = EngineObject.Instantiate(original, parent.transform, worldPositionStays: true);
        // Here the world position is kept instead, so the parent's offset of 5 does not show.
        Assert.Equal(new Vector3(1, 0, 0), kept.transform.position);
        // Both copies hang under parent, so the roots are still just these two.
        Assert.Equal(new[] { "orig", "parent" }, f.Rt.ActiveScene.GetRootObjects().Select(o => o.name));
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_DestroyImmediate_does_not()
    {
        using var f = new EngineFixture();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var child = new SceneObject("child", b.transform);
        EngineObject.Destroy(a);
        EngineObject.DestroyImmediate(b);
        // Destroy only marks a for removal until the frame has run, while DestroyImmediate has
        // already taken b together with its child.
        Assert.False(a.IsDestroyed);
        Assert.True(b.IsDestroyed && child.IsDestroyed);
        Assert.Null(SceneObject.Find("child"));
        f.Host.RunFrame();
        Assert.True(a.IsDestroyed);
        Assert.Empty(f.Rt.ActiveScene.GetRootObjects());
    }
}

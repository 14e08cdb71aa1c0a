/*
 * Checks the object tree and the scene loader: lookup by name, path and tag, sibling order,
 * reparenting, and loading a scene over several frames. Objects are made straight in the fixture's
 * active scene, and most results can be read at once. Loading differs, because an operation moves
 * on only when the host runs a frame, so that test drives the frames itself.
 */
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Engine.Tests.Scene;

public class HierarchyTests
{
    [Fact]
    public void Find_by_name_and_path_sees_only_active_objects()
    {
        using var f = new EngineFixture();
        var ui = new SceneObject("MainMenu");
        var freq = new SceneObject("Frequencies", ui.transform);
        var hidden = new SceneObject("Hidden", ui.transform);
        // Hidden itself is switched off, while Inner below it stays active on its own and is
        // missed by the global search because of its parent.
        hidden.SetActive(false);
        new SceneObject("Inner", hidden.transform);

        Assert.Same(freq, SceneObject.Find("Frequencies"));
        Assert.Same(freq, SceneObject.Find("MainMenu/Frequencies"));
        Assert.Same(freq, SceneObject.Find("/MainMenu/Frequencies"));
        // A leading slash ties the path to the root, and Frequencies is a child of MainMenu, so
        // this finds nothing although the bare name does.
        Assert.Null(SceneObject.Find("/Frequencies"));
        Assert.Null(SceneObject.Find("Inner"));
        Assert.NotNull(ui.transform.Find("Hidden/Inner"));   // transform search sees inactive children
        Assert.Equal("MainMenu/Hidden/Inner", ui.transform.Find("Hidden/Inner")!.sceneObject.Path);
    }

    [Fact]
    public void Sibling_order_and_reparenting()
    {
        using var f = new EngineFixture();
        var p = new SceneObject("p");
        var a = new SceneObject("a", p.transform);
        var b = new SceneObject("b", p.transform);
        var c = new SceneObject("c", p.transform);
        c.transform.SetSiblingIndex(0);
        // Moving c to index 0 shifts the others up without reordering them: abc becomes cab.
        // Sending a to the end then gives cba.
        Assert.Equal("cab", string.Concat(p.transform.Children.Select(t => t.sceneObject.name)));
        a.transform.SetAsLastSibling();
        Assert.Equal("cba", string.Concat(p.transform.Children.Select(t => t.sceneObject.name)));

        p.transform.localPosition = new Vector3(10, 0, 0);
        p.transform.localScale = new Vector3(2, 2, 2);
        b.transform.localPosition = new Vector3(1, 0, 0);
        // The parent's scale applies before its offset: 10 + 2 * 1 = 12.
        Assert.Equal(new Vector3(12, 0, 0), b.transform.position);
        b.transform.SetParent(null, worldPositionStays: true);
        Assert.Equal(new Vector3(12, 0, 0), b.transform.position);
        // With no parent left, the world scale of 2 that b had through p must move into its own
        // local scale, or it would shrink to half its size.
        Assert.Equal(new Vector3(2, 2, 2), b.transform.localScale);
        Assert.Contains(b, f.Rt.ActiveScene.GetRootObjects());
        // c is a child of p, so this would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => p.transform.SetParent(c.transform));
    }

    [Fact]
    public void Moving_under_an_inactive_parent_disables_and_back_enables()
    {
        using var f = new EngineFixture();
        var off = new SceneObject("off");
        off.SetActive(false);
        var o = new SceneObject("o");
        var counter = o.AddComponent<Counter>();
        o.transform.SetParent(off.transform);
        // Enabled once when added, then disabled by the move alone, with no SetActive call on o.
        Assert.Equal((1, 1), (counter.Enables, counter.Disables));
        o.transform.SetParent(null);
        Assert.Equal((2, 1), (counter.Enables, counter.Disables));
        o.tag = "Pyramid";
        Assert.Same(o, SceneObject.FindWithTag("Pyramid"));
        o.SetActive(false);
        Assert.Null(SceneObject.FindWithTag("Pyramid"));
    }

    /// <summary>
    /// Counts the enable and disable callbacks, so a doubled or missing one shows up as a wrong
    /// number.
    /// </summary>
    sealed class Counter : Behaviour
    {
        public int Enables, Disables;
        protected override void OnEnable() => Enables++;
        protected override void OnDisable() => Disables++;
    }

    [Fact]
    public void Additive_scene_load_reports_progress_over_frames_then_builds_the_scene()
    {
        using var f = new EngineFixture();
        SceneLoader.Register(1, "Earth", s => new SceneObject("MainEarth"));
        var op = SceneLoader.LoadAdditive(1);
        var progress = new List<float>();
        // Progress is noted before each frame, so the final value is not in the list. The limit of
        // 20 ends the loop if the load never finishes.
        while (!op.isDone && progress.Count < 20) { progress.Add(op.progress); f.Host.RunFrame(); }
        Assert.InRange(progress.Count, 2, 10);
        // Comparing the list with its sorted copy proves that progress never goes back; equal
        // neighbours are allowed.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(1f, op.progress);
        Assert.Equal(1, op.scene!.buildIndex);
        Assert.Equal("Earth", SceneObject.Find("MainEarth")!.scene!.name);

        // Nothing is registered under 7. The operation comes back already done and failed, with no
        // exception and no frame needed.
        var missing = SceneLoader.LoadAdditive(7);
        Assert.True(missing.isDone && missing.Failed);
        Assert.True(f.Logged("build index 7"));

        // A load asked to take one frame is built on the next frame.
        SceneLoader.Register(2, "Quick", s => new SceneObject("Quick Thing"));
        var quick = SceneLoader.LoadAdditive(2, 1);
        Assert.False(quick.isDone);
        f.Host.RunFrame();
        Assert.True(quick.isDone);
        Assert.NotNull(SceneObject.Find("Quick Thing"));
        // One frame is the least a caller may ask for.
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneLoader.LoadAdditive(2, 0));
    }
}

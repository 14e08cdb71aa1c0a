/*
 * Tests copying a component's settings onto another component of the same type, and adding a new
 * component as a copy of a template. Liner holds its state in many ways, such as public, private
 * and readonly fields and properties with and without setters, so one copy shows how each is
 * treated. ThickLiner derives from it to show that types must match exactly and that only members
 * declared on the type itself are copied. Templates are configured in the AddComponent callback,
 * which runs before Awake.
 */
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Engine.Tests.Scene;

public class ComponentUtilsTests
{
    class Liner : Behaviour
    {
        public float width = 1f;
        public Vector3[] points = Array.Empty<Vector3>();
        public List<int> marks = new();
        float _fade = 0.5f;
        public readonly List<int> Own = new();
        /// <summary>
        /// The setter throws on purpose: copying has to pass over such a property and still reach
        /// the ones after it, such as Depth.
        /// </summary>
        public int Refuses { get => 9; set => throw new InvalidOperationException("no"); }
        sealed class Box { public float Value; }
        readonly Box _box = new();
        /// <summary>Kept in an object of its own, so only the property copy carries it over.</summary>
        public float Depth { get => _box.Value; set => _box.Value = value; }
        public int Count { get; set; }
        string _label = "";
        public string Label { get => _label; set => _label = value; }
        public float Computed => width * 2;
        public float Fade { get => _fade; }
        public void SetFade(float v) => _fade = v;
        /// <summary>
        /// The −1 would show that Awake never ran. Being a public field, it is itself copied from a
        /// template.
        /// </summary>
        public float AwakeWidth = -1;
        protected override void Awake() => AwakeWidth = width;
    }

    sealed class ThickLiner : Liner
    {
        public float thickness;
    }

    [Fact]
    public void GetCopyOf_copies_what_the_kind_declares_and_leaves_the_object_alone()
    {
        using var f = new EngineFixture();
        var template = new SceneObject("Template Line").AddComponent<Liner>(l =>
        {
            l.width = 3f;
            l.points = new[] { Vector3.One };
            l.marks.Add(4);
            l.Own.Add(5);
            l.Count = 7;
            l.Label = "grid";
            l.Depth = 8f;
            l.SetFade(0.25f);
        });
        // Switched off and moved after creation, so the checks at the end can tell that neither
        // state reaches the target.
        template.enabled = false;
        template.transform.localPosition = new Vector3(1, 2, 3);
        var target = new SceneObject("Line ").AddComponent<Liner>();

        var result = target.GetCopyOf(template);

        Assert.Same(target, result);
        Assert.Equal(3f, target.width);
        Assert.Same(template.points, target.points);      // shallow: the array is shared
        // Both components now hold one list, so adding a mark through either shows in the other.
        Assert.Same(template.marks, target.marks);
        Assert.Equal(7, target.Count);
        Assert.Equal("grid", target.Label);
        Assert.Equal(8f, target.Depth);                    // set through the property, after one that refused
        Assert.Equal(0.25f, target.Fade);                  // private field
        // readonly fields keep the target's own objects
        Assert.NotSame(template.Own, target.Own);
        Assert.Empty(target.Own);
        // inherited engine members are not part of the kind's settings
        Assert.Equal("Line ", target.name);
        Assert.True(target.enabled);
        Assert.Equal(Vector3.Zero, target.transform.localPosition);
        Assert.Equal("Template Line", template.name);
    }

    [Fact]
    public void GetCopyOf_between_different_kinds_returns_null_and_copies_nothing()
    {
        using var f = new EngineFixture();
        var plain = new SceneObject("a").AddComponent<Liner>(l => l.width = 3f);
        var thick = new SceneObject("b").AddComponent<ThickLiner>(l => { l.width = 5f; l.thickness = 2f; });

        // A ThickLiner is also a Liner, so this call compiles, yet it is refused because the
        // runtime types differ. The reverse direction is refused as well, and the null has to come
        // before anything is written.
        Assert.Null(plain.GetCopyOf<Liner>(thick));
        Assert.Null(ComponentUtils.GetCopyOf(thick, plain));
        Assert.Equal(3f, plain.width);
        Assert.Equal(5f, thick.width);
    }

    [Fact]
    public void GetCopyOf_takes_only_fields_declared_on_the_kind_itself()
    {
        using var f = new EngineFixture();
        // Only thickness is declared on ThickLiner. Width and Count belong to the base type, so
        // the target keeps its defaults of 1 and 0 although the template has 5 and 3.
        var template = new SceneObject("a").AddComponent<ThickLiner>(l => { l.width = 5f; l.thickness = 2f; l.Count = 3; });
        var target = new SceneObject("b").AddComponent<ThickLiner>();

        Assert.Same(target, ComponentUtils.GetCopyOf(target, template));

        Assert.Equal(2f, target.thickness);
        Assert.Equal(1f, target.width);     // declared on the base kind
        Assert.Equal(0, target.Count);
    }

    [Fact]
    public void AddComponent_adds_a_copy_whose_Awake_already_sees_the_settings()
    {
        using var f = new EngineFixture();
        var template = new SceneObject("Template").AddComponent<Liner>();   // awakes with width 1
        // Changed after the template's Awake, so its AwakeWidth stays at 1 while its width is 4.
        template.width = 4f;
        template.Label = "x";
        var go = new SceneObject("Line ");

        // The copy has to happen between creating the component and its Awake: it brings width 4
        // and AwakeWidth 1, and Awake then records 4. Copying after Awake would leave AwakeWidth
        // at 1.
        Liner added = ComponentUtils.AddComponent(go, template);

        Assert.Same(added, go.GetComponent<Liner>());
        Assert.NotSame(template, added);
        Assert.Equal(4f, added.width);
        Assert.Equal("x", added.Label);
        Assert.Equal(1f, template.AwakeWidth);
        Assert.Equal(4f, added.AwakeWidth);     // its Awake ran after the copy (which brought AwakeWidth = 1)
    }
}

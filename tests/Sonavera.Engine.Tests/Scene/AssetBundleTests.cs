/*
 * Builds bundles from JSON and checks what comes out: which components and fields are filled,
 * which input is refused, and how long a template lives. Most assertions come in pairs, a value
 * left unset or null and the log line that explains it, so a refusal that went silent would fail
 * too. The nested types are the targets that the bundle's type names resolve against, through the
 * shared allow-list. An EngineFixture comes first in each test, since it supplies the log and the
 * data folder.
 */
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Engine.Tests.Scene;

/// <summary>The asset bundle: its file checks, its allow-list, the value forms and the templates' lifetime.</summary>
public sealed class AssetBundleTests
{
    public enum Mood { Calm, Bright }

    public class Shape { public int sides; }
    public sealed class Star : Shape { public float glow; }

    /// <summary>
    /// The target of the value-form test, with one field for each form a bundle may hold. The
    /// initial values matter: fields that the loader must leave alone are checked against them
    /// afterwards.
    /// </summary>
    public sealed class Figure : Behaviour
    {
        public float speed;
        public string? label;
        public Mood mood;
        public Vector3 axis;
        public Quaternion turn = Quaternion.Identity;
        public Color tint = Color.white;
        public int[] counts = [];
        public List<Shape> shapes = new();
        public Shape? main;
        /// <summary>
        /// Component is not on the data list, so even an empty object must leave this null.
        /// </summary>
        public Component? target;
        public readonly int fixedValue = 1;
    }

    /// <summary>
    /// A genuine Behaviour that is kept off the allow-list, which shows that deriving from
    /// Behaviour is not enough to be built.
    /// </summary>
    public sealed class Unlisted : Behaviour { }

    /// <summary>
    /// Behaviours and data types are listed apart. Figure is allowed as a component but not as a
    /// value inside a field, which the "main" entry relies on.
    /// </summary>
    static readonly BundleTypes Allowed = new(new[] { typeof(Figure) }, new[] { typeof(Shape), typeof(Star) });

    /// <summary>
    /// Adds the format and version header that the loader asks for, so a test writes its asset
    /// entries alone.
    /// </summary>
    static string Bundle(string assets) => "{ \"format\": \"sonavera-bundle\", \"version\": 1, \"assets\": {" + assets + "} }";

    [Fact]
    public void Only_listed_behaviours_are_built_and_their_public_fields_take_every_value_form()
    {
        using var f = new EngineFixture();
        // The three refused types stand before Figure, so the test also shows that a refusal skips
        // one component and the rest of the list is still built.
        var bundle = AssetBundle.LoadFromText(Bundle("""
            "Scene": {
              "components": [
                { "type": "Unlisted" }, { "type": "Camera" }, { "type": "System.Diagnostics.Process" },
                { "type": "Figure", "speed": 2.5, "label": "x", "mood": "Bright", "axis": [1, 2, 3],
                  "turn": [0, 0, 0, 2], "tint": "#FF000080", "counts": [1, 2],
                  "shapes": [ { "sides": 3 }, { "$type": "Star", "sides": 5, "glow": 0.5 } ],
                  "main": { "$type": "Figure" }, "target": {}, "fixedValue": 3, "nothing": 1 }
              ],
              "children": [ { "name": "Child", "position": [1, 2, 3], "scale": 2, "active": false } ]
            }
            """), "test.bundle", Allowed)!;
        var template = bundle.LoadAsset("Scene")!;

        Assert.Null(template.GetComponent<Unlisted>());
        Assert.Null(template.GetComponent<Camera>());
        foreach (var refused in new[] { "\"Unlisted\"", "\"Camera\"", "\"System.Diagnostics.Process\"" })
            Assert.True(f.Logged(refused + " on 'Scene' is not a behaviour the app allows; refused"));

        var fig = template.GetComponent<Figure>()!;
        Assert.Equal(2.5f, fig.speed);
        Assert.Equal("x", fig.label);
        Assert.Equal(Mood.Bright, fig.mood);
        Assert.Equal(new Vector3(1, 2, 3), fig.axis);
        // The file gives (0, 0, 0, 2), a quaternion of length 2, and Identity is (0, 0, 0, 1), so
        // the value is normalised on loading.
        Assert.Equal(Quaternion.Identity, fig.turn);
        // The last hex pair is the alpha: 80 is 128, giving 128 / 255, or about 0.502.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), fig.tint);
        Assert.Equal(new[] { 1, 2 }, fig.counts);
        Assert.Equal(3, fig.shapes[0].sides);
        // "$type" picks the subclass for an element of a List<Shape>. The first element has none
        // and becomes the declared Shape.
        var star = Assert.IsType<Star>(fig.shapes[1]);
        Assert.Equal((5, 0.5f), (star.sides, star.glow));
        // A data field naming a behaviour, a component field and a read-only field are left as they were.
        Assert.Null(fig.main);
        Assert.True(f.Logged("names data type \"Figure\", which is not an allowed Shape"));
        Assert.Null(fig.target);
        Assert.True(f.Logged("is of type Component, which is not a data type the app allows"));
        Assert.Equal(1, fig.fixedValue);
        foreach (var name in new[] { "fixedValue", "nothing" })
            Assert.True(f.Logged($"has no public field \"{name}\"; ignored"));

        var child = template.transform.Find("Child")!;
        Assert.Equal(new Vector3(1, 2, 3), child.localPosition);
        Assert.Equal(new Vector3(2), child.localScale);
        Assert.False(child.sceneObject.activeSelf);
    }

    /// <summary>
    /// Each row stops at a different check. The last one carries no version and still gets as far
    /// as the check on "assets", which must be an object and not an array.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "is not valid JSON")]
    [InlineData("{ \"assets\": {} }", "is not a bundle file")]
    [InlineData("{ \"format\": \"sonavera-bundle\", \"version\": 99, \"assets\": {} }", "has version 99")]
    [InlineData("{ \"format\": \"sonavera-bundle\", \"assets\": [] }", "has no \"assets\" object")]
    public void A_broken_bundle_file_is_not_opened(string text, string logged)
    {
        using var f = new EngineFixture();
        Assert.Null(AssetBundle.LoadFromText(text, "broken.bundle", Allowed));
        Assert.True(f.Logged(logged));
    }

    [Fact]
    public void Templates_are_built_once_and_unloading_destroys_them()
    {
        using var f = new EngineFixture();
        var path = Path.Combine(f.DataDir, "scenes.bundle");
        File.WriteAllText(path, Bundle("\"A\": { \"components\": [ { \"type\": \"Figure\" } ] }"));
        Assert.Null(AssetBundle.LoadFromFile(Path.Combine(f.DataDir, "missing.bundle"), Allowed));
        var bundle = AssetBundle.LoadFromFile(path, Allowed)!;
        Assert.Equal(new[] { "A" }, bundle.GetAllAssetNames());
        var a = bundle.LoadAsset("A")!;
        // A second load hands back the same object, so a change made to the template would be seen
        // by every later caller.
        Assert.Same(a, bundle.LoadAsset("A"));
        Assert.False(a.activeInHierarchy);
        // The template is inactive and belongs to no scene, so it stays out of the running world.
        Assert.Null(a.scene);
        Assert.Null(bundle.LoadAsset("B"));
        Assert.True(f.Logged("Asset bundle \"scenes.bundle\" has no asset \"B\""));

        // Passing true takes the loaded templates along. The bundle object can still be called
        // afterwards, but answers null even for a name it had.
        bundle.Unload(true);
        Assert.True(a.IsDestroyed);
        Assert.Null(bundle.LoadAsset("A"));
    }
}

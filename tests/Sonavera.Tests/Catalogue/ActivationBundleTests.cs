/*
 * Loads bundles with the allow-list ActivationBundleTypes.Allowed, first from JSON written in the
 * test, then from the shipped file. The JSON tests inspect the loaded template directly and match
 * refusals against the log lines that FlowFixture gathers, so each test makes its fixture before
 * it loads. The shipped-bundle tests take their scene names from the packaged Activations.csv,
 * through PackagedRows, so a new catalogue row is covered without a change here. One of them
 * instantiates each scene and runs it, the other looks for the marker component on the templates.
 */
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Tests.Catalogue;

/// <summary>The activation bundle: the app's allow-list, what it refuses, and the bundle the program ships (the loader itself is tested with the engine).</summary>
public sealed class ActivationBundleTests
{
    /// <summary>
    /// The argument goes inside the braces of "assets", so callers pass bare "Name": { ... }
    /// members.
    /// </summary>
    static string Bundle(string assets) => "{ \"format\": \"sonavera-bundle\", \"version\": 1, \"assets\": {" + assets + "} }";

    [Fact]
    public void Only_the_app_s_own_scene_behaviours_are_built_and_everything_else_is_refused_with_a_log_line()
    {
        using var f = new FlowFixture();
        var bundle = AssetBundle.LoadFromText(Bundle("""
            "Scene": {
              "components": [
                { "type": "ActivationDataLoader", "priotizeLocalAssetBundle": true },
                { "type": "Camera" },
                { "type": "System.Diagnostics.Process" },
                { "type": "Sonavera.Spin" },
                { "type": "Spin", "_degreesPerSecond": [0, 0, 7] }
              ],
              "children": [
                { "name": "Rings", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
                  "components": [ { "type": "SliceRings", "_breathePeriod": 4,
                                    "_rings": [ { "_slices": 5, "_colors": ["#FF0000", [0, 1, 0], [0, 0, 1, 0.5]] },
                                                { "$type": "ActivationData", "Name": "x" } ] } ] }
              ]
            }
            """), "test.bundle", ActivationBundleTypes.Allowed)!;
        var template = bundle.LoadAsset("Scene")!;

        Assert.Empty(template.GetComponentsInChildren<ActivationDataLoader>(true));
        Assert.Empty(template.GetComponentsInChildren<Camera>(true));
        // Two entries ask for a spin, and Single proves that the one with the namespace was not
        // built as well. It also shows that four refusals before it do not stop the rest of the
        // component list.
        var spin = Assert.Single(template.GetComponentsInChildren<Spin>(true));
        Assert.Equal(new Vector3(0, 0, 7), spin._degreesPerSecond);
        foreach (var refused in new[] { "\"ActivationDataLoader\"", "\"Camera\"", "\"System.Diagnostics.Process\"", "\"Sonavera.Spin\"" })
            Assert.Contains(f.Logs, l => l.Type == LogType.Error && l.Message.Contains(refused + " on 'Scene' is not a behaviour the app allows; refused"));

        var rings = template.transform.Find("Rings")!;
        Assert.Equal(new Vector3(1, 2, 3), rings.localPosition);
        // A single number for scale is spread over the three axes, so 2 becomes (2, 2, 2).
        Assert.Equal(new Vector3(2), rings.localScale);
        var figure = rings.sceneObject.GetComponent<SliceRings>()!;
        // The refusal of _rings costs the component that field alone; 4 still arrives from the
        // same entry.
        Assert.Equal(4f, figure._breathePeriod);
        // The ring list is refused whole: one of its items names a type that is no data asset.
        Assert.Empty(figure._rings);
        Assert.True(f.Logged("names data type \"ActivationData\", which is not an allowed SliceRing"));
    }

    [Fact]
    public void Values_are_set_on_public_fields_only_and_a_bad_value_is_logged_and_left_out()
    {
        using var f = new FlowFixture();
        var bundle = AssetBundle.LoadFromText(Bundle("""
            "Scene": { "components": [ { "type": "TransitionCamera",
                "zoom": true, "zoomPosition": "far", "zoomTime": 3.5, "rotationTo": [1, 2, 3],
                "_instance": null, "Awake": 1, "nothing": 2 },
              { "type": "SliceRings", "_rings": [ { "_slices": 3, "_colors": ["#12345"] }, { "_slices": 4, "_innerRadius": 1e40 } ] } ] }
            """), "test.bundle", ActivationBundleTypes.Allowed)!;
        var t = bundle.LoadAsset("Scene")!.GetComponent<TransitionCamera>()!;
        Assert.True(t.zoom);
        Assert.Equal(3.5f, t.zoomTime);
        // "far" is dropped, so the field keeps the value TransitionCamera itself gives it. This
        // number has to follow if that default changes.
        Assert.Equal(128f, t.zoomPosition);
        Assert.Equal(new Vector3(1, 2, 3), t.rotationTo);
        Assert.True(f.Logged("\"zoomPosition\" is not a Single value; ignored"));
        foreach (var name in new[] { "_instance", "Awake", "nothing" })
            Assert.True(f.Logged($"has no public field \"{name}\"; ignored"));
        // The number in brackets is the item's place in the array; "#12345" has five hex digits
        // and stands at 0.
        Assert.True(f.Logged("\"_colors\" [0] is not a Color value; ignored"));
        // 1e40 is valid JSON but beyond the largest float, about 3.4e38, so it is refused instead
        // of becoming infinity.
        Assert.True(f.Logged("\"_innerRadius\" is not a Single value; ignored"));
    }

    // ---- the shipped bundle -----------------------------------------------------------------------

    static IEnumerable<string[]> PackagedRows()
    {
        var lines = File.ReadAllLines(Path.Combine(FlowFixture.PackagedAssets, "offline", "Activations.csv"));
        // Columns are found by name, so they may change places in the file. A missing name gives
        // -1, and the row lookup below then throws.
        var header = lines[0].Split(',');
        int scene = Array.IndexOf(header, "Scene"), tags = Array.IndexOf(header, "Tags");
        // A comma separates fields when an even number of quotes follows it on the line. In
        // a,"b,c",d the comma between b and c has one quote after it and stays, which gives a,
        // "b,c" and d, with the quotes kept.
        var splitter = new System.Text.RegularExpressions.Regex(",(?=(?:[^\"]*\"[^\"]*\")*[^\"]*$)");
        return lines.Skip(1).Where(l => l.Length > 0).Select(l => splitter.Split(l)).Select(c => new[] { c[scene], c[tags] });
    }

    public static TheoryData<string> PackagedSceneNames()
    {
        // Entries may share a scene; Distinct gives each scene one case.
        var data = new TheoryData<string>();
        foreach (var s in PackagedRows().Select(r => r[0]).Distinct()) data.Add(s);
        return data;
    }

    [Theory]
    [MemberData(nameof(PackagedSceneNames))]
    public void Every_scene_the_packaged_catalogue_names_is_in_the_shipped_bundle_and_builds_cleanly(string sceneName)
    {
        using var f = new FlowFixture();
        var bundle = AssetBundle.LoadFromFile(Path.Combine(f.AssetsDir, ActivationDataLoader.BundleFileName), ActivationBundleTypes.Allowed)!;
        var scene = EngineObject.Instantiate(bundle.LoadAsset(sceneName)!);
        // The checks below count meshes, line points and live particles, so the instance gets a
        // few frames to produce them.
        f.Host.RunFrames(3);

        // A warning fails the case just as an error does, whether it came from loading,
        // instantiating or the frames.
        Assert.DoesNotContain(f.Logs, l => l.Type != LogType.Log);
        var drawn = scene.GetComponentsInChildren<MeshRenderer>().Where(r => r.DrawnMesh is { vertexCount: > 0 }).ToArray();
        var lines = scene.GetComponentsInChildren<LineRenderer>().Where(l => l.enabled && l.positionCount > 1).ToArray();
        var motes = scene.GetComponentsInChildren<ParticleSystem>().Where(p => p.particleCount > 0).ToArray();
        // One kind of drawing is enough: a scene made of lines or particles alone passes, and the
        // mesh check below then has nothing to go through.
        Assert.True(drawn.Length + lines.Length + motes.Length > 0, $"{sceneName} draws nothing");
        Assert.All(drawn, r => Assert.True(r.DrawnMesh!.IsConsistent(out var problem), problem));
    }

    [Fact]
    public void Scenes_of_entries_tagged_for_the_confirmation_carry_its_marker()
    {
        using var f = new FlowFixture();
        var bundle = AssetBundle.LoadFromFile(Path.Combine(f.AssetsDir, ActivationDataLoader.BundleFileName), ActivationBundleTypes.Allowed)!;
        // The whole tag cell has to equal ShowPopup; a cell that holds more than that is not
        // picked.
        var tagged = PackagedRows().Where(r => r[1] == "ShowPopup").Select(r => r[0]).Distinct().ToArray();
        // Without this the loop would pass having checked nothing if no row carried the tag.
        Assert.NotEmpty(tagged);
        foreach (var name in tagged)
            Assert.NotNull(bundle.LoadAsset(name)!.GetComponentInChildren<ShowPopup>(true));
    }
}

/*
 * Exercises the Earth side of MainLogic on simulated time, which moves only when a test runs
 * frames on the fixture's host. The constructor makes the intro first and hands it to
 * BuildMainFlow; the static MainLogic calls then act on that instance, and the tests read its
 * fields. For a load, a scene must be registered before LoadEarth, and frames must run before the
 * globe appears and the intro's flag is set. xUnit makes a new instance for each test, so each has
 * its own fixture, disposed afterwards. The mesh test needs no scene and checks geometry alone.
 */
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Tests.Core;

/// <summary>Loading the Earth scene beside the main scene, and the Earth-side operations of the main flow.</summary>
public sealed class EarthSceneTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the fixture exists before the first
    /// scene object is created.
    /// </summary>
    readonly FlowFixture _f = new();
    readonly IntroManager _intro;
    readonly MainLogic _main;

    public EarthSceneTests()
    {
        _intro = new SceneObject("Intro").AddComponent<IntroManager>();
        _main = EarthScene.BuildMainFlow(null, null, _intro);
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Loading_finds_the_globe_and_the_probe_hides_the_globe_and_tells_the_intro_a_tenth_of_a_second_later()
    {
        EarthScene.Register();
        MainLogic.LoadEarth();
        Assert.True(_f.Logged("Pro :0"));
        Assert.True(_f.Host.RunUntil(() => _main._earth != null, 2f));
        Assert.Equal("MainEarth", _main._earth!.name);
        Assert.False(_main._earth.activeSelf);
        Assert.Equal("Silver Reflection Probe", _main._earthReflectionProbe!.name);
        Assert.Equal(1, _main._earth.scene!.buildIndex);
        // Finding the globe and telling the intro are separate steps: here the first is done and
        // the second still pending.
        Assert.False(_intro._earthLoaded);

        float found = Time.time;
        Assert.True(_f.Host.RunUntil(() => _intro._earthLoaded, 2f));
        // The range is a tenth of a second with some room, since time advances in whole frames.
        Assert.InRange(Time.time - found, 0.09f, 0.14f);
    }

    [Fact]
    public void Skipping_the_intro_the_Earth_is_built_on_the_next_frame_and_the_intro_told_in_that_frame()
    {
        EarthScene.Register();
        // Must be set before LoadEarth. The single frame below then has to cover both the build
        // and the notice, with no tenth of a second between them.
        _intro._skipIntro = true;
        MainLogic.LoadEarth();
        _f.Host.RunFrame();
        Assert.NotNull(_main._earth);
        Assert.Equal("MainEarth", _main._earth!.name);
        Assert.False(_main._earth.activeSelf);
        Assert.True(_intro._earthLoaded);
    }

    [Fact]
    public void A_second_load_with_the_globe_already_known_does_not_tell_the_intro()
    {
        EarthScene.Register();
        MainLogic.LoadEarth();
        Assert.True(_f.Host.RunUntil(() => _intro._earthLoaded, 2f));
        var earth = _main._earth;
        // Cleared by hand, so that only the second load could set it again; the one second run
        // below is far longer than the usual delay.
        _intro._earthLoaded = false;

        MainLogic.LoadEarth();
        _f.Host.RunSeconds(1f);
        Assert.False(_intro._earthLoaded);
        Assert.Same(earth, _main._earth);
    }

    [Fact]
    public void An_earth_scene_without_a_globe_leaves_it_unset_and_still_tells_the_intro()
    {
        // Takes the Earth's build index, 1, with a scene that holds no globe, so the load
        // completes but the search finds nothing.
        SceneLoader.Register(1, "Earth", _ => new SceneObject("Something else"));
        MainLogic.LoadEarth();
        Assert.True(_f.Host.RunUntil(() => _intro._earthLoaded, 2f));
        Assert.Null(_main._earth);
        Assert.Null(_main._earthReflectionProbe);
        // Both calls run with no globe set and pass by not throwing.
        MainLogic.ActivateEarth();
        MainLogic.DisableEarth();
    }

    [Fact]
    public void The_globe_grows_in_over_five_seconds_and_the_pyramids_nest_on_it()
    {
        var globe = new SceneObject("Globe");
        _main._earth = globe;
        var grid = _main._gridLines!;
        MainLogic.ScaleInEarth();
        // Checked before any frame runs, so ScaleInEarth itself must set the zero scale.
        Assert.Equal(Vector3.Zero, globe.transform.localScale);
        Assert.Equal(Vector3.Zero, _main._pyramids!.transform.localScale);
        _f.Host.RunSeconds(2.5f);
        var half = globe.transform.localScale.X;
        // Halfway through the five seconds a linear growth would be at 0.5, below this range, so
        // the curve has to be ahead of linear and still short of full size.
        Assert.InRange(half, 0.55f, 0.99f);
        _f.Host.RunSeconds(2.6f);
        Assert.All(new[] { globe, grid, _main._pyramids }, o => Assert.Equal(Vector3.One, o.transform.localScale));

        MainLogic.NestPyramidsOnEarth();
        var p = _main._pyramids.transform;
        Assert.Same(globe.transform, p.parent);
        Assert.Equal(new Vector3(1, 1, 1), p.localPosition);
        // The rotation takes -Y to +Y and -Z to +Z, which is a half turn about X. Rounding removes
        // the small float error before the exact comparison.
        Assert.Equal(new Vector3(0, 1, 0), Vector3.Round(Vector3.Transform(new Vector3(0, -1, 0), p.localRotation)));
        Assert.Equal(new Vector3(0, 0, 1), Vector3.Round(Vector3.Transform(new Vector3(0, 0, -1), p.localRotation)));
    }

    [Fact]
    public void The_globe_mesh_carries_the_map_the_right_way_round_and_faces_outwards()
    {
        var mesh = GlobeMesh.Build(40f, 18, 36);
        var v = mesh.vertices;
        var uv = mesh.uv;
        // Longitude -180..180 runs left to right over the map, latitude south to north bottom to top.
        foreach (var (u, t, dir) in new[] { (0.5f, 0.5f, -Vector3.UnitZ), (0.75f, 0.5f, Vector3.UnitX), (0.25f, 0.5f, -Vector3.UnitX), (0.5f, 1f, Vector3.UnitY) })
        {
            // Each sampled uv must fall on a vertex: 0.25 and 0.75 of 36 steps are 9 and 27. With
            // no match the index is -1 and the next line throws. For example, u 0.75 is longitude
            // 90 and t 0.5 the equator, which must lie on +X.
            int i = Array.FindIndex(uv, x => MathF.Abs(x.X - u) < 1e-4f && MathF.Abs(x.Y - t) < 1e-4f);
            Assert.True(Vector3.Distance(v[i] / 40f, dir) < 1e-4f, $"uv ({u}, {t}) at {v[i]}");
        }
        var tris = mesh.triangles;
        for (int k = 0; k < tris.Length; k += 3)
        {
            Vector3 a = v[tris[k]], b = v[tris[k + 1]], c = v[tris[k + 2]];
            // The cross product is the triangle's normal by its winding, and a + b + c points from
            // the globe's centre towards the triangle. A positive dot product means it faces out;
            // a triangle without area gives 0 and fails too.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), a + b + c) > 0, $"triangle {k / 3} faces inwards");
        }
    }

    [Fact]
    public void A_delayed_earth_scan_asks_with_the_scanning_popup()
    {
        var popup = PopupLayout.Build();
        _f.Host.RunFrame();
        _main.ScanEarthDelay(0.5f);
        // The two runs end at 0.4 and 0.6 seconds, either side of the 0.5 second delay.
        _f.Host.RunSeconds(0.4f);
        Assert.False(popup.IsShown);
        _f.Host.RunSeconds(0.2f);
        Assert.True(popup.IsShown);
        Assert.Equal(("SCANNING REQUIRED", "PROCEED"), (popup._title!.text, popup._buttonsText[0].text));
        Assert.True(popup._backButton!.activeSelf);
    }
}

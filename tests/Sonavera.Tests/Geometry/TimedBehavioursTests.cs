/*
 * Exercises behaviours driven by time or by being enabled: the screen flash, delayed switches and
 * clean-ups, system activators, movers, tweens, the circling Kihawahine figure with its
 * Randomizer, and the screenshot tool. Tests build scene objects in a FlowFixture, step its clock
 * and compare state just before and just after a deadline. Where a component acts as soon as it is
 * added or enabled, its object is kept inactive until the fields are ready. Runner hosts routines
 * that are handed out as plain enumerators, and Spirit supplies the figure together with a camera
 * rig.
 */
using System.Collections;
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Tests.Geometry;

public class TimedBehavioursTests
{
    /// <summary>Runs routines given to it from outside, as a scene's own behaviour would.</summary>
    sealed class Runner : Behaviour
    {
        /// <summary>
        /// False from the first step of a routine until that routine has run to its end, so one
        /// Runner can be used for several in turn.
        /// </summary>
        public bool Done;
        public void Run(IEnumerator r) => StartRoutine(Wrap(r));
        /// <summary>
        /// Steps the inner routine by hand and passes on whatever it yields, so the engine keeps
        /// the same waits. Done is set only once MoveNext returns false; a routine that throws
        /// leaves it false.
        /// </summary>
        IEnumerator Wrap(IEnumerator r) { Done = false; while (r.MoveNext()) yield return r.Current; Done = true; }
    }

    [Fact]
    public void The_flash_reaches_white_in_its_time_and_stays_until_it_is_turned_back()
    {
        using var f = new FlowFixture();
        f.Host.Step = 0.05f;
        var flash = new SceneObject("Flash").AddComponent<ScreenFlash>();
        Assert.Same(flash, ScreenFlash.instance);
        Assert.Equal(0f, flash.Blend);
        var runner = new SceneObject("Runner").AddComponent<Runner>();
        runner.Run(ScreenFlash.FlashToWhite(0.5f));
        // Five frames of 0.05 s are 0.25 s, half of the flash, so the blend should be near 0.5.
        // The six frames after that bring it to 0.55 s, just past the end.
        f.Host.RunFrames(5);
        Assert.InRange(flash.Blend, 0.4f, 0.6f);
        f.Host.RunFrames(6);
        Assert.Equal(1f, flash.Blend);
        Assert.True(runner.Done);
        f.Host.RunSeconds(3f);
        Assert.Equal(1f, flash.Blend);
        runner.Run(ScreenFlash.FlashToTransparent(0.5f));
        f.Host.RunFrames(5);
        Assert.InRange(flash.Blend, 0.4f, 0.6f);
        f.Host.RunFrames(6);
        Assert.Equal(0f, flash.Blend);
        // Without a flash the routines end at once.
        EngineObject.DestroyImmediate(flash.sceneObject);
        Assert.False(ScreenFlash.FlashToWhite(1f).MoveNext());
    }

    [Fact]
    public void Timed_switches_run_on_every_enable_and_the_clean_ups_happen_once()
    {
        using var f = new FlowFixture();
        var lamp = new SceneObject("Lamp");
        lamp.SetActive(false);
        var door = new SceneObject("Door");
        var holder = new SceneObject("Timing");
        // Inactive while the component and its list are added, so the delays count from the
        // SetActive(true) below.
        holder.SetActive(false);
        holder.AddComponent<EnableDisableTiming>(t => t._timingObjects =
        [
            new EnableDisableTimingObj { go = lamp, state = true, delay = 0f },
            new EnableDisableTimingObj { go = door, state = false, delay = 1f },
        ]);
        holder.SetActive(true);
        Assert.False(lamp.activeSelf);
        f.Host.RunFrame();
        Assert.True(lamp.activeSelf);     // delay 0: the next frame
        Assert.True(door.activeSelf);
        f.Host.RunSeconds(1.05f);
        Assert.False(door.activeSelf);
        // Enabled again: every entry starts again.
        lamp.SetActive(false);
        door.SetActive(true);
        holder.SetActive(false);
        holder.SetActive(true);
        f.Host.RunFrame();
        Assert.True(lamp.activeSelf);
        f.Host.RunSeconds(1.05f);
        Assert.False(door.activeSelf);

        var smoke = new SceneObject("Smoke");
        smoke.AddComponent<DisableObjectAfterTime>(d => d._cleanupTime = 0.5f);
        var spinner = new SceneObject("Spinner");
        var spin = spinner.AddComponent<Spin>();
        // The remover takes away the named script and then itself, but leaves their object. The
        // two checks, at about 0.3 and 0.6 seconds, fall on either side of the 0.5 s limit.
        var remover = spinner.AddComponent<RemoveScriptAfterTime>(r => { r._cleanupTime = 0.5f; r._scriptToRemove = spin; });
        f.Host.RunSeconds(0.3f);
        Assert.True(smoke.activeSelf);
        Assert.False(spin.IsDestroyed);
        f.Host.RunSeconds(0.3f);
        Assert.False(smoke.activeSelf);
        Assert.True(spin.IsDestroyed);
        Assert.True(remover.IsDestroyed);
        Assert.False(spinner.IsDestroyed);

        var parent = new SceneObject("Parent");
        parent.transform.position = new Vector3(10, 0, 0);
        var child = new SceneObject("Child");
        child.transform.position = new Vector3(1, 2, 3);
        var nest = child.AddComponent<NestOnStart>(n => n._parent = parent.transform);
        // No frame has run since AddComponent, so the nesting happens as the component is added.
        // Keeping the local (1, 2, 3) under a parent at X = 10 gives a world X of 11.
        Assert.Same(parent.transform, child.transform.parent);
        Assert.Equal(new Vector3(11, 2, 3), child.transform.position);   // the local placement is kept, not the world one
        f.Host.RunFrame();
        Assert.True(nest.IsDestroyed);
    }

    [Fact]
    public void Switches_bring_their_systems_in_and_out_with_their_own_objects()
    {
        using var f = new FlowFixture();
        var star = new SceneObject("KrystalStar");
        star.AddComponent<KrystalStarSystem>();
        var dolphins = new SceneObject("Dolphins");
        dolphins.AddComponent<DolphinSystem>();
        var earth = new SceneObject("Earth");
        earth.AddComponent<EarthSystem>();
        var probe = new SceneObject("Probe");
        probe.AddComponent<SilverEarthReflectionProbe>();
        // Earth and probe are switched off, while star and dolphins stay on, so each of the four
        // components below has a state to change.
        earth.SetActive(false);
        probe.SetActive(false);

        var scene = new SceneObject("Scene");
        scene.AddComponent<KrystalStarDeactivator>();
        scene.AddComponent<DolphinDeactivator>();
        scene.AddComponent<EarthActivator>();
        scene.AddComponent<SilverEarthActivator>();
        Assert.Equal((false, false, true, true), (star.activeSelf, dolphins.activeSelf, earth.activeSelf, probe.activeSelf));
        // Disabling the scene object must undo all four changes, so every flag is the reverse of
        // the tuple above.
        scene.SetActive(false);
        Assert.Equal((true, true, false, false), (star.activeSelf, dolphins.activeSelf, earth.activeSelf, probe.activeSelf));

        var activator = new SceneObject("Bring the star").AddComponent<KrystalStarActivator>();
        // The star was already on when the activator was added, which proves nothing. It is
        // switched off by hand so that only enabling the activator again can bring it back.
        star.SetActive(false);
        activator.enabled = false;
        Assert.False(star.activeSelf);
        activator.enabled = true;
        Assert.True(star.activeSelf);
        // A scene destroyed counts as disabled.
        EngineObject.DestroyImmediate(activator.sceneObject);
        Assert.False(star.activeSelf);
        // Without the system nothing happens.
        EngineObject.DestroyImmediate(dolphins);
        new SceneObject("No dolphins").AddComponent<DolphinDeactivator>();
        Assert.Equal(0, f.Rt.UnhandledExceptions);
    }

    [Fact]
    public void Move_visits_its_waypoints_in_turn_and_the_spinners_turn()
    {
        using var f = new FlowFixture();
        var so = new SceneObject("Mover");
        var move = so.AddComponent<Move>(m =>
        {
            // Neighbouring points are about 14.1 apart, so an accuracy of 4 cannot count two of
            // them as reached at once.
            m.points = [new Vector3(10, 0, 0), new Vector3(0, 10, 0), new Vector3(0, 0, 10)];
            m.orients = [new Vector3(0, 90, 0), Vector3.Zero, Vector3.Zero];
            m.accuracy = 4f;
        });
        var visits = new List<int>();
        // The frame limit makes a mover that gets stuck fail the comparison below instead of
        // looping for ever.
        for (int i = 0; i < 2000 && visits.Count < 7; i++)
        {
            f.Host.RunFrame();
            // Only a change of target is recorded, so the many frames spent on the way to one
            // point leave a single entry.
            if (visits.Count == 0 || visits[^1] != move.current) visits.Add(move.current);
        }
        Assert.Equal(new[] { 0, 1, 2, 0, 1, 2, 0 }, visits);

        var swing = new SceneObject("Swing").AddComponent<MoveSinSphere>(m => { m.radius = 2f; m.sinSpeed = 1f; m.thetaRange = 0.5f; });
        f.Host.RunFrame();
        // The swing stays on a sphere of radius 2 about the parent's origin and in the plane X =
        // 0, whatever the angle has become.
        Assert.Equal(2f, swing.transform.localPosition.Length(), 1e-4f);
        Assert.Equal(0f, swing.transform.localPosition.X);

        var turner = new SceneObject("Turner");
        turner.transform.eulerAngles = new Vector3(0, 10, 0);
        var rotate = turner.AddComponent<Rotate>();
        f.Host.Step = 0.1f;
        f.Host.RunFrames(3);   // the first frame takes the angles and turns
        // Three frames of 0.1 s turn it from 10 to 40 degrees, so the default rate about Y is 100
        // degrees a second. If the first frame only read the angles, the result would be 30.
        Assert.Equal(40f, rotate.angle.Y, 1e-3f);

        var grid = new SceneObject("Grid").AddComponent<ArrayObjects>(a => { a._baseObject = new SceneObject("Stone"); a._offset = new Vector3(0, 0, 2); a._base = new Vector3(1, 0, 0); a._count = 3; });
        grid.CreateArray();
        grid.CreateArray();   // the second time replaces the first
        Assert.Equal(new[] { "Stone_00", "Stone_01", "Stone_02" }, grid.transform.Children.Select(c => c.name));
        // Each copy sits at _base plus its index times _offset: the third is (1, 0, 0) + 2 × (0,
        // 0, 2) = (1, 0, 4).
        Assert.Equal(new Vector3(1, 0, 4), grid.transform.GetChild(2).localPosition);
    }

    [Fact]
    public void The_flare_glides_home_and_brightens_the_scale_tweens_once_and_a_pulse_starts_clear()
    {
        using var f = new FlowFixture();
        f.Host.Step = 0.05f;
        var parent = new SceneObject("Sun");
        var so = new SceneObject("Flare", parent.transform);
        so.transform.localPosition = new Vector3(0, 0, 10);
        var flare = so.AddComponent<LensFlare>();
        // The object is off while AnimateFlare is added, so its fields are set before it starts.
        // The local position (0, 0, 10) it has now is the home it later returns to.
        so.SetActive(false);
        so.AddComponent<AnimateFlare>(a => { a.startIntensity = 0.2f; a.endIntensity = 1f; a.duration = 1f; a.delay = 0.5f; });
        so.SetActive(true);
        Assert.Equal(Vector3.Zero, so.transform.localPosition);
        Assert.Equal(0.2f, flare.brightness);
        // One second is the 0.5 s delay plus half of the 1 s brightening. A straight ramp from 0.2
        // to 1 would be at 0.6, and the band leaves room for easing.
        f.Host.RunSeconds(1.0f);
        Assert.Equal(Vector3.Zero, so.transform.localPosition);          // waits 1.33 s before it glides
        Assert.InRange(flare.brightness, 0.4f, 0.8f);                    // half way through its brightening
        f.Host.RunSeconds(2.0f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 10), so.transform.localPosition) < 1e-3f);
        Assert.Equal(1f, flare.brightness, 1e-4f);

        var grow = new SceneObject("Grow").AddComponent<TweenScale>(t => { t.time = 0.5f; t.scale = new Vector3(3f); });
        f.Host.RunSeconds(1f);
        Assert.Equal(Vector3.One, grow.transform.localScale);           // nothing until asked
        grow.RunTween();
        f.Host.RunSeconds(0.6f);
        Assert.Equal(new Vector3(3f), grow.transform.localScale);

        var ringObject = new SceneObject("Ring");
        var shared = new Material(ShaderKind.Additive) { color = Color.white };
        // The material is assigned before CirclePulse is added, because the pulse replaces the
        // line's material with its own and clears the colour named by colorID there.
        var line = ringObject.AddComponent<LineRenderer>(l => l.sharedMaterial = shared);
        ringObject.AddComponent<CirclePulse>(c => c.colorID = "_TintColor");
        Assert.NotSame(shared, line.sharedMaterial);                     // its own material; the shared one is untouched
        Assert.Equal(new Color(0, 0, 0, 0), line.sharedMaterial!.GetColor("_TintColor"));
        Assert.Equal(Color.white, shared.color);

        var phone = new SceneObject("Touch").AddComponent<MobileColliderTest>();
        f.Host.RunFrame();
        Assert.True(phone.IsDestroyed);                                   // not a phone
    }

    /// <summary>
    /// Builds the camera rig first, since the figure needs its Y rotator. A speed of 60 units a
    /// second fixes the lap time that the hiding test relies on.
    /// </summary>
    static (Kihawahine Kiha, CameraControl Camera) Spirit(FlowFixture f, float distance)
    {
        var camera = CameraControl.BuildRig(distance: distance);
        var so = new SceneObject("Kihawahine");
        var kiha = so.AddComponent<Kihawahine>(k => { k._cameraYRot = camera._cameraRotator_Y; k._speed = 60f; });
        return (kiha, camera);
    }

    [Theory]
    [InlineData(300f, 322f)]
    [InlineData(155f, 164f)]
    public void The_spirit_figure_flies_a_circle_by_the_camera_distance(float distance, float radius)
    {
        using var f = new FlowFixture();
        var (kiha, _) = Spirit(f, distance);
        f.Host.RunFrame();
        Assert.False(kiha.sceneObject.activeSelf);     // hidden from the start
        kiha.ShowKiha();
        Assert.True(kiha.sceneObject.activeSelf);
        // The starting radius follows the camera distance when ShowKiha is called: 300 gives 322
        // and 155 gives 164. The radius to move to is 164 in both cases.
        Assert.Equal(radius, kiha._radius);
        Assert.Equal(164f, kiha._radiusTo);
        f.Host.RunFrames(10);
        var p = kiha.transform.position;
        // Measured in the ground plane. For the 300 case this also shows that the radius has not
        // begun to shrink towards 164 within ten frames.
        Assert.Equal(radius, new Vector2(p.X, p.Z).Length(), 0.01f);
        Assert.Equal(0f, p.Y);
        // It looks along its path.
        Assert.True(Vector3.Dot(kiha.transform.forward, Vector3.Normalize(kiha._nextPosV3 - p)) > 0.99f);
    }

    [Fact]
    public void The_spirit_figure_hides_as_it_comes_round_to_the_camera_after_thirteen_seconds()
    {
        using var f = new FlowFixture();
        var (kiha, _) = Spirit(f, 155f);
        var main = new SceneObject("Main").AddComponent<MainLogic>();
        main._earth = new SceneObject("Earth");
        kiha.ShowKiha();
        // One lap of 164 units' radius at 60 units a second takes about 17 s; it hides near its end.
        f.Host.RunSeconds(12f);
        Assert.True(kiha.sceneObject.activeSelf);
        // With the 12 s already flown, this allows 22 s in all, more than the lap of about 17.2 s
        // (2π × 164 / 60), so a figure that never hides fails the test.
        Assert.True(f.Host.RunUntil(() => !kiha.sceneObject.activeSelf, 10f));
        Assert.True(kiha._timeIn > 13f);
        Assert.True(kiha._hideKihaWhenSheHides);
        // Hiding asks for leave: not before it is given.
        kiha.ShowKiha();
        // Called straight after a new showing, the test for fading out must leave the figure
        // visible.
        kiha.TestToFadeOut();
        Assert.True(kiha.sceneObject.activeSelf);
    }

    [Fact]
    public void The_randomizer_shows_the_figure_at_the_Earth_after_its_timer_or_on_Z()
    {
        using var f = new FlowFixture();
        var (kiha, _) = Spirit(f, 155f);
        var main = new SceneObject("Main").AddComponent<MainLogic>();
        var randomizer = new SceneObject("Randomizer").AddComponent<Randomizer>(r => { r._kihawahine = kiha; r._seed = 4; });
        Assert.InRange(randomizer._kihaTimer, 20f, 80f);
        float start = randomizer._kihaTimer;
        f.Host.RunSeconds(5f);
        // Compared exactly, because a timer that waits must not lose even one frame's time while
        // _atEarth is false.
        Assert.Equal(start, randomizer._kihaTimer);        // not at the Earth: the timer waits
        main._atEarth = true;
        // The timer is drawn between 20 and 80 s, so 81 s outlasts the longest draw.
        Assert.True(f.Host.RunUntil(() => kiha.sceneObject.activeSelf, 81f));
        Assert.InRange(randomizer._kihaTimer, 20f, 80f);   // started again
        kiha.sceneObject.SetActive(false);
        // Away from the Earth the timer stands still, so the key press alone can account for the
        // figure showing again.
        main._atEarth = false;
        f.Host.Key(KeyCode.Z);
        Assert.True(kiha.sceneObject.activeSelf);
    }

    [Fact]
    public void The_figure_banks_right_level_left_level_every_beat()
    {
        using var f = new FlowFixture();
        var so = new SceneObject("Kiha");
        var animator = so.AddComponent<Animator>();
        var seen = new List<string>();
        // Subscribed before KihaActivation is added, so that its first trigger is not missed.
        animator.Triggered += seen.Add;
        so.AddComponent<KihaActivation>(k => k.animator = animator);
        // The extra 0.1 s carries the run just past the fifth beat. The cycle has four steps, so
        // the fifth trigger is FlyRight again and proves the wrap.
        f.Host.RunSeconds(KihaActivation.Beat * 5 + 0.1f);
        Assert.Equal(new[] { "FlyRight", "FlyIdle", "FlyLeft", "FlyIdle", "FlyRight" }, seen);
        var ctrl = so.AddComponent<AnimaCtrl>(a => a.DragonAnimator = animator);
        ctrl.Btn("Roar");
        Assert.Equal("Roar", animator.lastTrigger);
    }
}

/// <summary>
/// Checks how ExportPNGforAllPlatforms names its pictures and how it deals with a request when no
/// picture can be taken.
/// </summary>
public class ExportPngTests
{
    [Theory]
    [InlineData("Phone", 1080, 1920, "/data/Phone/1080x1920_2026-12-24_18-05-09.png")]
    [InlineData("..", 10, 10, null)]
    [InlineData("a/b", 10, 10, null)]
    [InlineData("", 10, 10, null)]
    public void A_picture_is_named_by_folder_size_and_local_time_and_stays_in_its_folder(string name, int w, int h, string? expected)
        => Assert.Equal(expected, ExportPNGforAllPlatforms.ScreenShotName("/data", name, w, h, new DateTime(2026, 12, 24, 18, 5, 9)));

    [Fact]
    public void Without_a_window_each_shot_is_skipped_with_a_line_and_the_request_is_cleared()
    {
        using var f = new FlowFixture();
        var tool = new SceneObject("Shots").AddComponent<ExportPNGforAllPlatforms>(e =>
            e.screenshots = [new ScreenshotTemplate { name = "Tablet", resWidth = 2048, resHeight = 1536 }, new ScreenshotTemplate { name = "..", resWidth = 1, resHeight = 1 }]);
        Assert.Equal(f.DataDir, tool.path);
        tool.takeHiResShot = true;
        // One frame works through the whole list: the template that cannot be taken does not stop
        // the next one, so both log lines appear, the flag is cleared and index stands at 0.
        f.Host.RunFrame();
        Assert.False(tool.takeHiResShot);
        Assert.Equal(0, tool.index);
        Assert.True(f.Logged("No camera picture can be taken here; screenshot skipped"));
        Assert.True(f.Logged("Screenshot template \"..\" has a name that is not a folder name; skipped"));
        f.Host.Key(KeyCode.F12);
        Assert.False(tool.takeHiResShot);   // asked and taken in the same frame
    }
}

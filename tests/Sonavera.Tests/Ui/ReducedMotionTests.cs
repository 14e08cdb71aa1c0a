/*
 * Checks what Motion.Reduced changes, by running the same scene with it off and on and measuring
 * the movement over stepped time. The first class measures rotation on a camera rig and a spinner,
 * the second samples the blend of the full-screen flash frame by frame. The third runs the real
 * app, where the choice comes from the settings switch or from a settings file written before the
 * start. The cases without reduced motion matter as much as the others: they show that there was
 * motion to reduce.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Sonavera.Engine;
using Sonavera.Tests.App;

namespace Sonavera.Tests.Ui;

/// <summary>Reduced motion on the globe rig and a scene spinner: what turns, and how far.</summary>
public sealed class ReducedMotionRigTests : IDisposable
{
    readonly FlowFixture _f = new();
    readonly CameraControl _c;

    public ReducedMotionRigTests()
    {
        _c = CameraControl.BuildRig(distance: 155f);
        _f.Rt.Screen.Width = 1600;
        _f.Rt.Screen.Height = 900;
        _f.Host.RunFrame();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The middle of the 1600 by 900 screen set in the constructor, where the drag begins.
    /// </summary>
    static readonly Vector2 Open = new(800, 450);

    /// <summary>
    /// The angle between two rotations is twice the arc cosine of their dot product: 0.707 gives 45
    /// and so 90 degrees. Abs is needed because q and -q are the same rotation, and Clamp because
    /// rounding just above 1 would make Acos return NaN. The result lies between 0 and 180, so a
    /// larger turn reads as the shorter way round.
    /// </summary>
    static float Degrees(Quaternion a, Quaternion b) => 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * 180f / MathF.PI;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_idle_spin_stops_and_a_throw_only_glides_out(bool reduced)
    {
        Motion.Reduced = reduced;
        var y = _c._cameraRotator_Y!;
        var before = y.rotation;
        _f.Host.RunSeconds(2f);
        // The rig has not been touched yet, so this is the idle spin alone.
        float idle = Degrees(before, y.rotation);
        if (reduced) Assert.Equal(0f, idle, 3);
        else Assert.Equal(2f * _c._rotateAroundY!.rotateSpeed, idle, 0.5f);

        // A flick: the law's spin-on keeps it turning for ever without reduced motion.
        _f.Host.Drag(Open, Open + new Vector2(300, 0), 0.3f);
        // Five seconds let the throw's glide die away, so the second measured next holds only what
        // goes on without end.
        _f.Host.RunSeconds(5f);
        before = y.rotation;
        _f.Host.RunSeconds(1f);
        float after = Degrees(before, y.rotation);
        if (reduced) Assert.Equal(0f, after, 3);
        else Assert.True(after > 3f, $"the spin-on turned {after:0.00}° in a second");
    }

    [Theory]
    [InlineData(false, 90f)]
    [InlineData(true, 90f * Motion.ReducedSpinFactor)]
    public void A_scene_spinner_turns_a_fifth_as_fast(bool reduced, float degreesInASecond)
    {
        Motion.Reduced = reduced;
        var o = new SceneObject("Spinner");
        // The speed is set while the component is being added, before its first frame. At 90
        // degrees a second, one second stays below the 180 that Degrees can tell apart.
        o.AddComponent<Spin>(s => s._degreesPerSecond = new Vector3(0, 90, 0));
        _f.Host.RunFrame();
        var before = o.transform.localRotation;
        _f.Host.RunSeconds(1f);
        Assert.Equal(degreesInASecond, Degrees(before, o.transform.localRotation), 0.5f);
    }
}

/// <summary>The full-screen flash with reduced motion: a soft fade, not a flash.</summary>
public sealed class ReducedMotionFlashTests
{
    /// <summary>
    /// The flash operations return routines that need a behaviour to run on, and this one lends
    /// itself to the test.
    /// </summary>
    sealed class Runner : Behaviour
    {
        public void Run(IEnumerator r) => StartRoutine(r);
    }

    /// <summary>
    /// The asked time is 0.2 s in both cases. The plain flash peaks at about that time, the reduced
    /// one at about four times it.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0.15f, 0.3f)]                                  // to white in its own time, back as fast
    [InlineData(true, Motion.ReducedFlashPeak, 0.75f, 0.85f)]            // a third as white, stretched, eased
    public void A_flash_to_white_and_back_rises_to_its_peak_in_its_time(bool reduced, float peak, float riseFrom, float riseTo)
    {
        using var f = new FlowFixture();
        f.Host.Step = 1f / 60f;
        Motion.Reduced = reduced;
        var flash = new SceneObject("Flash").AddComponent<ScreenFlash>();
        var runner = new SceneObject("Runner").AddComponent<Runner>();
        runner.Run(ScreenFlash.FlashToWhite(0.2f));
        float top = 0, firstStep = -1, risenAt = -1;
        // 120 frames of 1/60 s make 2 s, well past the latest allowed peak.
        for (int i = 0; i < 120; i++)
        {
            f.Host.RunFrame();
            if (firstStep < 0 && flash.Blend > 0) firstStep = flash.Blend;
            top = MathF.Max(top, flash.Blend);
            // Records only the first frame at the peak, with a small tolerance for rounding. Frame
            // i has ended at (i + 1) steps, so i = 47 gives 48 / 60 = 0.8 s.
            if (risenAt < 0 && flash.Blend >= peak - 1e-4f) risenAt = (i + 1) * f.Host.Step;
        }
        Assert.Equal(peak, top, 3);
        Assert.InRange(risenAt, riseFrom, riseTo);
        // The first frame's step up: a soft fade starts gently.
        if (reduced) Assert.True(firstStep < 0.01f, $"first step {firstStep:0.000}");

        runner.Run(ScreenFlash.FlashToTransparent(0.2f));
        f.Host.RunSeconds(0.1f);
        // Halfway through the asked time the fade back must still be visible and no stronger than
        // the peak.
        Assert.InRange(flash.Blend, 0.001f, peak);
        f.Host.RunSeconds(1f);
        Assert.Equal(0f, flash.Blend);
    }
}

/// <summary>The settings switch, the stored choice and the intro cube on the real app.</summary>
public sealed class ReducedMotionAppTests
{
    const string Switch = "Settings Panel/Sheet/Body/List/Viewport/Rows/Reduce Motion";

    [Fact]
    public void The_settings_switch_is_kept_and_stops_the_globe_s_idle_spin_at_once()
    {
        using var f = new AppFixture();
        var y = CameraControl.instance!._cameraRotator_Y!;
        Assert.False(Motion.Reduced);
        f.ClickEntry("Settings");
        f.Settle();
        var toggle = f.Find(Switch).GetComponent<Toggle>()!;
        Assert.False(toggle.isOn);
        var turning = y.rotation;
        // One second of turning before the switch is touched, so the standstill later is known to
        // come from the switch.
        f.Host.RunSeconds(1f);
        Assert.NotEqual(turning, y.rotation);

        f.Click(Switch);
        Assert.True(toggle.isOn);
        Assert.True(Motion.Reduced);
        // Taken right after the click; the globe has to stand still from here on, with no glide.
        var held = y.rotation;
        f.Host.RunSeconds(1f);
        Assert.Equal(held, y.rotation);
        // The file is read while the app is still running, so the choice must be stored at the
        // switch and not only on exit.
        using (var doc = JsonDocument.Parse(File.ReadAllText(Path.Join(f.DataDir, "settings.json"))))
            Assert.Equal(1, doc.RootElement.GetProperty(Motion.ReducedKey).GetProperty("int").GetInt32());

        f.Click(Switch);
        Assert.False(Motion.Reduced);
        f.Host.RunSeconds(0.5f);
        Assert.NotEqual(held, y.rotation);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_intro_cube_s_spin_up_tops_out_gently(bool reduced)
    {
        var dir = Directory.CreateTempSubdirectory("sonavera-motion-").FullName;
        try
        {
            // The choice made in an earlier run.
            File.WriteAllText(Path.Join(dir, "settings.json"), $$"""{ "{{Motion.ReducedKey}}": { "int": {{(reduced ? 1 : 0)}} } }""");
            // Disposed at the end of the try block, before the finally deletes the folder it uses
            // as its data directory.
            using var f = new AppFixture(skipIntro: false, waitForEarth: false, dataDir: dir);
            var intro = MasterUI.instance!._introManager!;
            f.Host.RunFrames(3);
            Assert.True(intro._loading);
            // The tap comes only after loading has ended, and the wait is bounded so that a stuck
            // title fails with a message.
            Assert.True(f.Host.RunUntil(() => !intro._loading, 8), "the title never finished coming in");
            var cube = SceneObject.FindObjectOfType<CubeIntroAnimation>()!;
            Assert.NotNull(cube);
            f.Click("Intro/Intro UI/Tap Area");
            float top = 0;
            // At most 1200 frames, so an Earth that never comes ends in the failure below and not
            // in an endless loop.
            for (int i = 0; i < 60 * 20 && !MainLogic._instance!._atEarth; i++)
            {
                f.Host.RunFrame();
                top = MathF.Max(top, cube._rotateSpeed);
            }
            Assert.True(MainLogic._instance!._atEarth, "the Earth never came");
            // The highest speed seen decides. Reduced, it stays between the base speed and the
            // cap; otherwise it must come within 5% of the fast speed without passing it.
            if (reduced) Assert.InRange(top, cube._baseRotateSpeed, Motion.ReducedIntroTopSpeed);
            else Assert.InRange(top, cube._fastRotateSpeed * 0.95f, cube._fastRotateSpeed);
        }
        finally
        {
            // A folder that cannot be deleted must not hide the test's own result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

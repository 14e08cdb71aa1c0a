/*
 * Runs the app's start frame by frame, both with the intro skipped and with its full title
 * sequence. The tests read the state of IntroManager and its cube to follow the order: the title
 * fades in, a tap is accepted, the cube speeds up and bursts, the Earth appears and the camera
 * draws back. AssertHandedOver holds the end state that the skipped and the full start have in
 * common. Times are taken from the runtime's unscaled clock, so they follow the host's frames.
 */
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Tests.App;

/// <summary>The start of the run up to the hand-over to the Earth view and the main menu.</summary>
public sealed class IntroTests
{
    /// <summary>
    /// The last check waits for the tutorial's voice, so the fixture must be opened with
    /// "--OfferTutorial=true"; AppFixture turns the question off otherwise.
    /// </summary>
    static void AssertHandedOver(AppFixture f)
    {
        Assert.True(MainLogic._instance!._atEarth);
        Assert.True(MainLogic._instance._earth!.activeSelf);
        Assert.True(f.Menu.sceneObject.activeSelf);
        Assert.Equal(WidgetToggler.CurrentState.Shown, f.Master._scannerWidgetToggle!.currentState);
        Assert.True(CameraControl.instance!._zoomEnabled);
        Assert.True(f.Host.RunUntil(() => f.Logged("Tutorial_firstStartUp.ogg"), 10), "the tutorial question never came");
    }

    [Fact]
    public void A_skipped_intro_shows_no_title_and_hands_over_within_a_tenth_of_a_second_of_the_Earth_loading()
    {
        // The fixture must not wait for the Earth here, or the hand-over would be over before the
        // loop could time it.
        using var f = new AppFixture(waitForEarth: false, extraArgs: "--OfferTutorial=true");
        var intro = IntroManager_();
        double loadedAt = -1, handedAt = -1;
        for (int i = 0; i < 600 && handedAt < 0; i++)
        {
            f.Host.RunFrame();
            // Checked after the very first frame, so a title that only flashes up is caught too.
            if (i == 0) Assert.False(intro._ui!.activeSelf);
            double now = f.Rt.Time.UnscaledTime;
            // Noted before the hand-over check, so both may fall in one frame and give a
            // difference of 0.
            if (loadedAt < 0 && intro._earthLoaded) loadedAt = now;
            // When the intro is skipped, the manager's object switching off marks the hand-over.
            // After the full sequence it stays active, so this sign would not serve there.
            if (!intro.sceneObject.activeSelf)
            {
                Assert.True(loadedAt >= 0, "handed over before the Earth had loaded");
                handedAt = now;
            }
        }
        Assert.True(handedAt > 0, "no hand-over");
        // The tenth of a second is widened by one and a half frames, because both times are only
        // seen at frame ends.
        Assert.InRange(handedAt - loadedAt, 0, 0.1 + 1.5 * f.Host.Step);
        f.Settle();
        AssertHandedOver(f);
    }

    static IntroManager IntroManager_() => MasterUI.instance!._introManager!;

    [Fact]
    public void The_title_ignores_taps_while_it_fades_in_and_after_the_first_and_hands_over_after_a_tap()
    {
        using var f = new AppFixture(skipIntro: false, waitForEarth: false, extraArgs: "--OfferTutorial=true");
        var intro = IntroManager_();
        f.Host.RunFrames(3);
        Assert.True(intro._ui!.activeSelf);
        // While _loading is set the title takes no taps; it clears when the tap line has faded in.
        Assert.True(intro._loading);

        // A tap while the logo is still coming in does nothing.
        f.Click("Intro/Intro UI/Tap Area");
        f.Host.RunSeconds(1.5f);
        // The logo has finished its fade and the title is still up, so the early tap neither
        // stopped the fade nor started the hand-over.
        Assert.Equal(1, intro._sonaveraImage!.color.a, 0.001f);
        Assert.True(intro._ui.activeSelf);
        Assert.False(MainLogic._instance!._atEarth);

        Assert.True(f.Host.RunUntil(() => !intro._loading, 5), "the tap line never finished fading in");
        Assert.Equal(1, intro._tapToActivate!.color.a, 0.001f);
        Assert.Equal(0, intro._aurelith!.color.a);

        f.Click("Intro/Intro UI/Tap Area");
        // The accepted tap sets _loading again at once, which is what shuts out the second tap two
        // frames later.
        Assert.True(intro._loading);
        f.Host.RunFrames(2);
        f.Click("Intro/Intro UI/Tap Area");   // the second tap is ignored
        // Watch the voice: the intro's own clip must end before the tutorial question starts.
        double vrnLast = -1, questionFirst = -1;
        for (int i = 0; i < 1200 && questionFirst < 0; i++)
        {
            f.Host.RunFrame();
            var playing = AppFixture.Playing(f.VoiceSource);
            // Overwritten in each frame the clip plays, so it ends as the last time heard, while
            // questionFirst is set once and ends the loop.
            if (playing == "VRN") vrnLast = f.Rt.Time.UnscaledTime;
            if (playing == "Tutorial_firstStartUp") questionFirst = f.Rt.Time.UnscaledTime;
        }
        Assert.True(vrnLast > 0 && questionFirst > vrnLast, $"the intro's voice was last heard at {vrnLast:F2} s, the question began at {questionFirst:F2} s");
        f.Settle();
        AssertHandedOver(f);
        Assert.False(intro._ui.activeSelf);
        Assert.True(intro.sceneObject.activeSelf, "the intro manager's object stays active after the full sequence");
        Assert.Equal(0, intro._aurelith.color.a);
        // A second accepted tap would start the clip again and log this line twice.
        Assert.Equal(1, f.CountExact("Playing Clip - " + Path.Combine(AppFolders.Current.AssetsDir, "VRN.ogg")));
        Assert.Equal(1, f.Messages().Count(m => m.StartsWith("Playing Clip - ") && m.EndsWith("Tutorial_firstStartUp.ogg")));

    }

    [Fact]
    public void The_tap_spins_the_cube_up_bursts_it_into_the_Earth_and_draws_the_camera_back()
    {
        using var f = new AppFixture(skipIntro: false, waitForEarth: false);
        var intro = IntroManager_();
        var cube = intro._cube!;
        var tesseract = cube._tesseract!;
        f.Host.RunFrames(3);
        Assert.True(f.Host.RunUntil(() => !intro._loading, 8), "the title never invited a tap");
        // The cube, bloom and sun must still hold their starting values while the title waits; the
        // later ranges are measured from these.
        Assert.Equal(cube._baseRotateSpeed, cube._rotateSpeed);
        Assert.Equal(cube._tesseractStartScale, tesseract.scale);
        var profile = Camera.main!.GetComponent<PostProcessing>()!.profile!;
        Assert.Equal(cube._startBloomRadius, profile.bloom.radius);
        var sun = SceneObject.Find("Sun")!;
        Assert.False(sun.GetComponent<SideLight>()!.enabled);
        Assert.Equal(cube._introLightIntensityStart, sun.GetComponent<Light>()!.intensity);

        f.Click("Intro/Intro UI/Tap Area");
        double tapped = f.Rt.Time.UnscaledTime;
        double Since() => f.Rt.Time.UnscaledTime - tapped;

        // Half way through the speed-up: faster and larger, the Earth still hidden.
        f.Host.RunSeconds(0.5f + cube._speedUpTime / 2);
        Assert.InRange(cube._rotateSpeed, cube._baseRotateSpeed + 1, cube._fastRotateSpeed - 1);
        Assert.InRange(cube.transform.localScale.X, cube._baseScale + 0.01f, cube._maxScale - 0.01f);
        Assert.False(MainLogic._instance!._earth!.activeSelf);

        // The burst comes after the speed-up and its pause.
        Assert.True(f.Host.RunUntil(() => MainLogic._instance._earth.activeSelf, 12));
        // The Earth is due at 0.5 s plus the speed-up plus the pause. The window of -0.05 to +0.1
        // s allows for whole frames.
        Assert.InRange(Since(), 0.5 + cube._speedUpTime + CubeIntroAnimation.PauseBeforeExplosion - 0.05, 0.5 + cube._speedUpTime + CubeIntroAnimation.PauseBeforeExplosion + 0.1);
        Assert.Equal(cube._fastRotateSpeed, cube._rotateSpeed, 1f);
        Assert.True(intro._ui!.activeSelf);

        // A second and a half into it the cube is shrinking, the glow has widened, the tesseract is opening.
        f.Host.RunSeconds(1.5f);
        Assert.InRange(cube.transform.localScale.X, 0.01f, cube._maxScale * 0.8f);
        // The bloom is already at its end value here, while the cube and the tesseract are still
        // between theirs.
        Assert.Equal(cube._endBloomRadius, profile.bloom.radius);
        Assert.InRange(tesseract.scale, cube._tesseractStartScale + 1, cube._tesseractEndScale - 1);

        // Two seconds after the burst the title is gone and the camera draws back over 6.77 s.
        Assert.True(f.Host.RunUntil(() => !intro._ui.activeSelf, 3));
        // This log line marks the end of the camera's move; the end values below are read only
        // after it.
        Assert.True(f.Host.RunUntil(() => f.Logged("Camera zoom reached 333"), 8));
        Assert.Equal(cube._tesseractEndScale, tesseract.scale);
        Assert.Equal(Vector3.Zero, cube.transform.localScale);
        Assert.True(sun.GetComponent<SideLight>()!.enabled);
        Assert.Equal(cube._introLightIntensityEnd, sun.GetComponent<Light>()!.intensity);
        Assert.True(cube._strongGravity!.activeSelf);
        Assert.False(cube._halvekPlexus!.sceneObject.activeSelf, "the web fades out and switches off");
        Assert.True(MainLogic._instance._atEarth);
    }

    [Fact]
    public void A_skipped_intro_leaves_the_figures_in_their_end_state()
    {
        // The default fixture skips the intro, so the end values of the full sequence must be set
        // without its animation being played.
        using var f = new AppFixture();
        var cube = IntroManager_()._cube!;
        Assert.Equal(cube._tesseractEndScale, cube._tesseract!.scale);
        Assert.Equal(cube._endBloomRadius, Camera.main!.GetComponent<PostProcessing>()!.profile!.bloom.radius);
        var sun = SceneObject.Find("Sun")!;
        Assert.True(sun.GetComponent<SideLight>()!.enabled);
        Assert.Equal(cube._introLightIntensityEnd, sun.GetComponent<Light>()!.intensity);
    }
}

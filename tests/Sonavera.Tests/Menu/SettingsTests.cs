/*
 * Runs the settings sheet of the real main scene with clicks, wheel turns and frames, and checks
 * both what the sheet shows and the state behind it. A test opens the panel from the main menu,
 * acts on a row found by its path, runs frames or waits, then compares captions and switches with
 * the screen, camera profile, store or log. Some tests play the host's part themselves by writing
 * the screen mode it would report. The second class needs no scene: it puts single components on
 * bare objects and checks what they do when created, enabled, disabled or destroyed. Each test
 * case gets its own fixture or runtime, since xUnit creates the class anew for it.
 */
using System.Numerics;
using Sonavera.Engine;
using Sonavera.Testing;
using Sonavera.Tests.App;

namespace Sonavera.Tests.Menu;

/// <summary>The settings panel, the display and picture switches and restart, on the real main scene.</summary>
public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// Rows are found by object name under this path, so renaming or moving an object in the sheet
    /// breaks the lookups.
    /// </summary>
    const string Rows = "Settings Panel/Sheet/Body/List/Viewport/Rows";
    readonly AppFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Opens the panel through its menu entry, as a user would, and lets it come to rest before a
    /// test clicks a row or reads a caption.
    /// </summary>
    void OpenSettings()
    {
        _f.ClickEntry("Settings");
        _f.Settle();
    }

    /// <summary>
    /// Looked up again at each read, so a test sees the caption as it is now and holds no label
    /// from earlier.
    /// </summary>
    string ModeText => _f.Find(Rows + "/Display/Mode/Text").GetComponent<TextLabel>()!.text;

    [Fact]
    public void The_display_label_follows_the_mode_at_once()
    {
        OpenSettings();
        Assert.Equal("WINDOWED", ModeText);

        _f.Click(Rows + "/Display/Mode");
        Assert.True(_f.Rt.Screen.RequestedFullScreen);
        Assert.True(ResolutionHelper.instance!.IsFullscreen);
        // Before the host has gone full screen the label already reads what was asked for.
        Assert.Equal("FULLSCREEN", ModeText);
        // The test acts as the host here: it takes the request away and reports the window as full
        // screen. The label must not fall back while the request gives way to the real mode.
        _f.Rt.Screen.RequestedFullScreen = null;
        _f.Rt.Screen.FullScreen = true;
        _f.Host.RunFrames(3);
        Assert.Equal("FULLSCREEN", ModeText);

        // The window still counts as full screen at this click, so WINDOWED can only come from the
        // new request.
        _f.Click(Rows + "/Display/Mode");
        Assert.False(_f.Rt.Screen.RequestedFullScreen);
        Assert.False(ResolutionHelper.instance!.IsFullscreen);
        Assert.Equal("WINDOWED", ModeText);

        // A mode the window changed by itself (the window manager's own key) shows too.
        _f.Rt.Screen.RequestedFullScreen = null;
        _f.Rt.Screen.FullScreen = true;
        // With no request pending, one frame is enough for the label to take the window's real
        // mode, although the last click asked for windowed.
        _f.Host.RunFrame();
        Assert.Equal("FULLSCREEN", ModeText);
    }

    [Fact]
    public void Update_frequencies_with_no_server_tells_the_user_and_keeps_the_saved_catalogue()
    {
        // Read before the click, to compare with the entry that is there after the failed
        // download.
        var before = ActivationDataLoader.GetActivationDataFromName("Grounding 174 Hz");
        OpenSettings();
        _f.Click(Rows + "/Update Frequencies");

        var popup = PopupManager.instance!;
        // The word follows the refused download, which ends outside the frames: a real-time bound.
        Assert.True(RealTime.RunFramesUntil(_f.Host.RunFrame, () => popup.IsShown), "no word to the user");
        Assert.Equal(RemoteFileUpdates.NotUpdatedTitle, popup._title!.text, ignoreCase: true);
        Assert.Equal(RemoteFileUpdates.NotUpdatedBody, popup._bodyTexts[0].text);
        // The download's own log lines and its fall-back to the saved copy stay as they were.
        Assert.True(_f.Logged("attempting to download and update data Activations.csv"));
        Assert.True(_f.Logged(RemoteFile.FailureLog));
        Assert.False(_f.Logged("Download Successful"));
        // Checked for null on its own, because the comparison below uses ?. on both sides and
        // would also pass if the entry were missing before and after.
        Assert.NotNull(ActivationDataLoader.GetActivationDataFromName("Grounding 174 Hz"));
        Assert.Equal(before?.Text, ActivationDataLoader.GetActivationDataFromName("Grounding 174 Hz")?.Text);
        Assert.True(SettingsManager._instance!.IsOpen());
    }

    [Theory]
    [InlineData("Glow")]
    [InlineData("Smooth Edges")]
    public void A_picture_switch_changes_the_main_camera_and_is_kept_across_a_restart(string row)
    {
        OpenSettings();
        // Profile and On are functions and not stored values because Restart builds the scene
        // again: the check after it must read the new main camera, not the profile of the old one.
        // "Glow" reads bloom, the other row antialiasing.
        PostProcessingProfile Profile() => Camera.main!.GetComponent<PostProcessing>()!.profile!;
        bool On() => row == "Glow" ? Profile().bloom.enabled : Profile().antialiasing.enabled;
        Assert.True(On());

        _f.Click(Rows + "/" + row);
        Assert.False(On());

        _f.Click(Rows + "/Restart");
        // These frames let the restart take hold first; otherwise the wait below could be met at
        // once by the old scene's flow, if that is still at the Earth view.
        _f.Host.RunFrames(2);
        Assert.True(_f.Host.RunUntil(() => MainLogic._instance is { _atEarth: true }, 10));
        Assert.False(On());
        _f.Settle();
        _f.ClickEntry("Settings");
        _f.Settle();
        // The effect being off is not enough: the rebuilt panel must also draw its switch from the
        // kept choice.
        Assert.False(_f.Find(Rows + "/" + row).GetComponent<Toggle>()!.isOn);
    }

    [Fact]
    public void The_picture_buttons_step_the_effects_and_the_quality_and_the_switches_follow()
    {
        OpenSettings();
        var profile = Camera.main!.GetComponent<PostProcessing>()!.profile!;
        TextLabel Caption(string b) => _f.Find(Rows + "/Picture/" + b + "/Text").GetComponent<TextLabel>()!;
        Toggle Switch(string row) => _f.Find(Rows + "/" + row).GetComponent<Toggle>()!;
        Assert.Equal("EFFECTS HIGH", Caption("Effects").text);

        var seen = new List<(string, bool, bool)>();
        // Four clicks go once round the levels, from HIGH through MED, LOW and NONE back to HIGH,
        // so the wrap at the end is covered too.
        for (int i = 0; i < 4; i++)
        {
            _f.Click(Rows + "/Picture/Effects");
            seen.Add((Caption("Effects").text, Switch("Glow").isOn, Switch("Smooth Edges").isOn));
            // Compares the camera's profile with the switches after each click, so neither can lag
            // behind the other.
            Assert.Equal((profile.bloom.enabled, profile.antialiasing.enabled), (Switch("Glow").isOn, Switch("Smooth Edges").isOn));
        }
        // MED turns off glow only, LOW smooth edges as well. NONE leaves both switches as LOW
        // does, so only the caption tells these two apart here.
        Assert.Equal(new[] { ("EFFECTS MED", false, true), ("EFFECTS LOW", false, false), ("EFFECTS NONE", false, false), ("EFFECTS HIGH", true, true) }, seen);

        // The starting level is not assumed: the caption has to change and then match the name of
        // the current level in capitals, so a level named "Low" would read "QUALITY LOW".
        string before = Caption("Quality").text;
        _f.Click(Rows + "/Picture/Quality");
        Assert.NotEqual(before, Caption("Quality").text);
        Assert.Equal("QUALITY " + QualitySettings.current.name.ToUpperInvariant(), Caption("Quality").text);
    }

    [Fact]
    public void Restart_builds_the_main_scene_again_and_the_flow_starts_over()
    {
        // Kept so that the old interface can be told from the new one by reference and checked as
        // destroyed after the restart.
        var oldMaster = _f.Master;
        OpenSettings();
        _f.Click(Rows + "/Restart");
        _f.Host.RunFrames(2);
        Assert.NotSame(oldMaster, MasterUI.instance);
        Assert.True(oldMaster.IsDestroyed);
        Assert.Single(SceneObject.FindObjectsOfType<MasterUI>());
        Assert.True(_f.Host.RunUntil(() => MainLogic._instance is { _atEarth: true }, 10), "the Earth view did not come back");
        _f.Settle();
        Assert.Equal(Menus.MAIN_MENU, _f.Master._currentMenu);
        // The restarter is a service of the runtime, not an object of the scene, so its count can
        // be read after the rebuild; one click must give one restart.
        Assert.Equal(1, _f.Rt.GetService<SceneRestarter>()!.Restarts);
        // One Earth scene, loaded again.
        Assert.Single(_f.Rt.LoadedScenes, s => s.buildIndex == 1);
        Assert.NotNull(_f.Rt.GetSceneByBuildIndex(0));
        // Opens a panel through the rebuilt menu, which shows that the new scene's parts are
        // connected and not merely present.
        _f.ClickEntry("Frequencies");
        _f.Settle();
        Assert.True(ActivationManager.instance!.sceneObject.activeSelf);
        // Read last, so that it covers the teardown, the rebuild and the use of the new scene.
        Assert.Equal(0, _f.Rt.UnhandledExceptions);
    }

    [Fact]
    public void Quit_asks_the_host_to_end_the_run()
    {
        OpenSettings();
        // The rows are taller than the window: Quit is reached by scrolling to the end.
        _f.Host.MovePointer(AppFixture.CentreOf(_f.Find("Settings Panel/Sheet/Body/List")));
        // The wheel acts on what lies under the pointer, so the pointer is put over the list
        // first. Negative steps move towards the end.
        _f.Host.Wheel(-20);
        _f.Settle();
        Assert.True(_f.IsOnTop(Rows + "/Quit"));
        _f.Click(Rows + "/Quit");
        Assert.True(_f.Rt.QuitRequested);
    }

    [Fact]
    public void Update_frequencies_fetches_the_catalogue_and_the_choice_for_every_start_is_kept()
    {
        OpenSettings();
        _f.Click(Rows + "/Update Frequencies");
        // The logged failure serves as proof that the click started a download.
        Assert.True(RealTime.RunFramesUntil(_f.Host.RunFrame, () => _f.Logged("Download Failed")), "no download was tried");

        Assert.False(RemoteFileUpdates.UpdateFrequenciesAtStart);
        _f.Click(Rows + "/Update At Start");
        Assert.True(RemoteFileUpdates.UpdateFrequenciesAtStart);
        // The stored number is checked beside the property, as the stored value is what a later
        // start can read.
        Assert.Equal(1, SettingsStore.Current.GetInt(RemoteFileUpdates.UpdateFrequenciesAtStartKey));
    }

    [Fact]
    public void The_log_box_shows_the_log_on_demand()
    {
        OpenSettings();
        // No box can be found before the switch is used, so the text read below comes from the box
        // the click brought up.
        Assert.Null(SceneObject.Find(Rows + "/Log"));
        // The switch is at the end of the rows, which scroll.
        _f.Host.MovePointer(AppFixture.CentreOf(_f.Find(Rows + "/Display")));
        _f.Host.Wheel(-20);
        _f.Settle();
        _f.Click(Rows + "/Show Log");
        _f.Settle();
        var text = _f.Find(Rows + "/Log").GetComponentInChildren<TextLabel>()!.text;
        Assert.Contains("halvekLogger: halvekLogger initialized.\n", text);
    }

    [Fact]
    public void The_log_box_opens_on_the_newest_lines_follows_new_ones_and_stays_where_the_user_scrolled_back_to()
    {
        OpenSettings();
        // The switch and the box are at the end of the rows, which scroll.
        _f.Host.MovePointer(AppFixture.CentreOf(_f.Find(Rows + "/Display")));
        _f.Host.Wheel(-20);
        _f.Settle();
        _f.Click(Rows + "/Show Log");
        _f.Settle();
        // Showing the box adds to the rows, so they are scrolled to their end once more. The
        // pointer rests on the switch because over the box the wheel would scroll the log instead.
        _f.Host.MovePointer(AppFixture.CentreOf(_f.Find(Rows + "/Show Log")));
        _f.Host.Wheel(-20);
        _f.Settle();
        var scroll = _f.Find(Rows + "/Log/List").GetComponent<ScrollRect>()!;
        var view = scroll.viewport!;
        var content = scroll.content!;
        // The lines of a start fill far more than the box.
        Assert.True(content.GetScreenRect().height > 2 * view.GetScreenRect().height, "too few lines to scroll");
        // Screen y grows upwards, so the end is in view when the content's lower edge is not below
        // the view's, give or take 1.5 pixels. With the view's edge at 100, content ending at 99
        // counts as at the end; at 60, newer lines are still hidden below.
        bool AtEnd() => content.GetScreenRect().yMin >= view.GetScreenRect().yMin - 1.5f;
        bool AtTop() => content.GetScreenRect().yMax <= view.GetScreenRect().yMax + 1.5f;
        Assert.True(AtEnd(), "the box opens on its oldest lines");
        Assert.False(AtTop());

        // Writes six lines straight to the runtime's logger, then runs frames so that the box can
        // take them in and lay them out.
        void LogLines(string tag)
        {
            for (int i = 0; i < 6; i++) _f.Rt.Logger.Write(LogType.Log, $"{tag} line {i}");
            _f.Host.RunFrames(3);
        }
        LogLines("first");
        Assert.True(AtEnd(), "new lines went below the end of the box");

        // Scrolled back to read: new lines do not pull the view away.
        _f.Host.MovePointer(((RectTransform)scroll.transform).GetScreenRect().center);
        _f.Host.Wheel(3);
        _f.Host.RunFrames(2);
        Assert.False(AtEnd());
        // The upper edge is the one to watch: new lines are added below, so it stays put while the
        // lower edge moves down, unless the view is pulled along.
        float readAt = content.GetScreenRect().yMax;
        LogLines("second");
        Assert.False(AtEnd(), "new lines pulled the view away from where the user was reading");
        Assert.InRange(content.GetScreenRect().yMax, readAt - 1, readAt + 1);

        // Back at the end, it follows again.
        _f.Host.Wheel(-400);
        _f.Host.RunFrames(2);
        LogLines("third");
        Assert.True(AtEnd(), "it did not follow again after the user scrolled to the end");

        // Hidden and shown again, it opens at the end whatever happened meanwhile.
        _f.Host.Wheel(5);
        _f.Click(Rows + "/Show Log");
        LogLines("fourth");
        _f.Click(Rows + "/Show Log");
        _f.Settle();
        Assert.True(AtEnd(), "shown again, the box does not open on its newest lines");
    }
}

/// <summary>The small display behaviours, each on a bare runtime.</summary>
public sealed class DisplayBehaviourTests : IDisposable
{
    readonly Runtime _rt = new();
    readonly HeadlessHost _host;

    public DisplayBehaviourTests()
    {
        // Log entries go to a handler that drops them, set before the host is built.
        _rt.Logger.SetHandlers(_ => { });
        _host = new HeadlessHost(_rt);
    }

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// The mask names the platforms on which the object is removed, not those where it stays.
    /// DESKTOP takes in OSXPlayer but PC does not, and an empty mask removes nothing.
    /// </summary>
    [Theory]
    [InlineData(PlatformEnum.MOBILE, RuntimePlatform.Android, true)]
    [InlineData(PlatformEnum.MOBILE, RuntimePlatform.IPhonePlayer, true)]
    [InlineData(PlatformEnum.MOBILE, RuntimePlatform.LinuxPlayer, false)]
    [InlineData(PlatformEnum.DESKTOP, RuntimePlatform.Android, false)]
    [InlineData(PlatformEnum.DESKTOP, RuntimePlatform.WindowsPlayer, true)]
    [InlineData(PlatformEnum.DESKTOP, RuntimePlatform.OSXPlayer, true)]
    [InlineData(PlatformEnum.PC, RuntimePlatform.OSXPlayer, false)]
    [InlineData(PlatformEnum.ALL, RuntimePlatform.LinuxPlayer, true)]
    [InlineData((PlatformEnum)0, RuntimePlatform.Android, false)]
    public void An_object_is_removed_on_creation_in_the_builds_its_mask_names(PlatformEnum mask, RuntimePlatform platform, bool removed)
    {
        // Set before the component is added, so the platform is in place whenever the component
        // compares it with its mask.
        Application.platform = platform;
        var o = new SceneObject("Marked");
        o.AddComponent<RemoveIfPlatform>(r => r.MyBitmaskEnum = mask);
        _host.RunFrame();
        Assert.Equal(removed, o.IsDestroyed);
    }

    [Fact]
    public void Objects_that_only_help_build_the_scene_are_gone_when_it_starts()
    {
        var o = new SceneObject("Guide");
        new SceneObject("Child", o.transform);
        o.AddComponent<CleanupOnPlay>();
        _host.RunFrame();
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void A_rectangle_takes_its_parents_width_when_enabled_and_keeps_its_height()
    {
        var parent = SceneObject.CreateUI("Parent", null).rectTransform!;
        parent.sizeDelta = new Vector2(640, 300);
        var child = SceneObject.CreateUI("Child", parent).rectTransform!;
        child.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(100, 48));
        // Switched off before the component is added, so the width can only change on enabling:
        // 100 before, then the parent's 640, with the height still 48.
        child.sceneObject.SetActive(false);
        child.sceneObject.AddComponent<MatchParentWidth>();
        Assert.Equal(100, child.rect.width);
        child.sceneObject.SetActive(true);
        Assert.Equal(640, child.rect.width);
        Assert.Equal(48, child.rect.height);
    }

    [Fact]
    public void The_bloom_radius_is_set_while_enabled_and_restored_after()
    {
        var cam = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        var post = cam.AddComponent<PostProcessing>(p => p.profile = new PostProcessingProfile { bloom = { radius = 4 } });
        // No frame runs before the check, so the radius is applied while the component is being
        // added; the callback therefore has to set 6.5 before the component is enabled.
        var setter = new SceneObject("Bloom").AddComponent<SetBloom>(b => b._bloomRadius = 6.5f);
        Assert.Equal(6.5f, post.profile!.bloom.radius);
        Assert.Equal(4, setter._initialBloomRadius);
        // A later update changes the profile but not the remembered start value, so disabling
        // brings back 4 and neither 6.5 nor 2.
        setter.UpdateBloom(2);
        Assert.Equal(2, post.profile.bloom.radius);
        setter.enabled = false;
        Assert.Equal(4, post.profile.bloom.radius);
    }

    [Fact]
    public void The_desktop_profile_is_used_while_the_switch_exists()
    {
        var cam = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        var before = new PostProcessingProfile { name = "Before" };
        var post = cam.AddComponent<PostProcessing>(p => p.profile = before);
        var desktop = new PostProcessingProfile { name = "Desktop" };
        var sw = new SceneObject("Switch").AddComponent<ModifyPostProcessing>(m => m.desktopPostProfile = desktop);
        Assert.Same(desktop, post.profile);
        // Destroyed at once, without a frame, so the earlier profile must be put back during the
        // destruction itself.
        EngineObject.DestroyImmediate(sw.sceneObject);
        Assert.Same(before, post.profile);
    }

    [Fact]
    public void A_hidden_renderer_calls_its_action_once_when_it_leaves_every_camera()
    {
        var cam = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        var thing = new SceneObject("Thing");
        thing.transform.position = new Vector3(0, 0, 10);
        thing.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateSphere(8, 8, 1f);
        thing.AddComponent<MeshRenderer>();
        int calls = 0;
        thing.AddComponent<CallActionWhenInvisible>()._callWhenInvisible.AddListener(() => calls++);
        // The sphere stands in front of the camera first: the action belongs to the change from
        // seen to unseen, so it must not fire while the sphere is in view.
        _host.RunFrames(2);
        Assert.Equal(0, calls);
        thing.transform.position = new Vector3(0, 0, -10);   // behind the camera
        // Several frames pass out of view, yet the count must stop at one: the action runs on
        // leaving, not on each unseen frame.
        _host.RunFrames(3);
        Assert.Equal(1, calls);
    }
}

/*
 * Tests how MainLogic takes an activation from start to stop. PlayActivation puts up the scene the
 * entry names and, before the player gets the entry, may stop at two gates: the intention prompt
 * and the "Activate" confirmation. The constructor writes a small bundle into a temporary folder
 * and builds the flow around the real popup, loader and camera rig, with plain objects as globe
 * and probe. A table of cases runs through one theory; the other tests cover the change between
 * Earth and scene, replacing a scene, and playlists.
 */
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Tests.Core;

/// <summary>
/// The main flow on the headless host with the real catalogue loader, a small bundle of scenes and
/// the real camera rig: which activations ask for an intention, which ask for the "Activate"
/// confirmation, and whether the default view is set.
/// </summary>
public sealed class MainFlowTests : IDisposable
{
    /// <summary>
    /// Each scene serves one rule. Plain has neither marker nor camera move; Confirm keeps its
    /// ShowPopup marker on an inactive object two levels below the root, so the search must go deep
    /// and include inactive objects; OwnCamera moves the camera itself.
    /// </summary>
    const string Scenes = """
        { "format": "sonavera-bundle", "version": 1, "assets": {
            "Plain":     { "components": [ { "type": "Spin" } ] },
            "Confirm":   { "children": [ { "name": "Deep", "children": [ { "name": "Marker", "active": false, "components": [ { "type": "ShowPopup" } ] } ] } ] },
            "OwnCamera": { "components": [ { "type": "TransitionCamera", "zoom": true, "zoomPosition": 100, "zoomTime": 6 } ] }
        } }
        """;

    readonly string _assets = Directory.CreateTempSubdirectory("sonavera-assets-").FullName;
    readonly FlowFixture _f;
    readonly MainLogic _main;
    readonly MediaPlayerManager _player;
    readonly IntentionManager _intention;
    readonly PopupManager _popup;
    readonly CameraControl _camera;
    readonly EarthScene.Companions _earthSide;
    readonly SceneObject _globe;
    readonly SceneObject _probe;

    public MainFlowTests()
    {
        // Written before the fixture and the loader are made, so the bundle is in place whenever
        // the loader looks for it. This is why the fixture is created here and not by a field
        // initialiser.
        File.WriteAllText(Path.Combine(_assets, ActivationDataLoader.BundleFileName), Scenes);
        _f = new FlowFixture(_assets);
        _camera = CameraControl.BuildRig();
        _player = new SceneObject("Player").AddComponent<MediaPlayerManager>();
        _intention = new SceneObject("Intention").AddComponent<IntentionManager>();
        _popup = PopupLayout.Build();
        // The catalogue load is turned off because the tests make their own entries and need the
        // loader just for scenes from the bundle.
        var loader = new SceneObject("Loader").AddComponent<ActivationDataLoader>(l => l.loadCatalogueOnCreation = false);
        _earthSide = EarthScene.BuildCompanions();
        _main = EarthScene.BuildMainFlow(null, loader, null, _earthSide);
        // No test here loads the Earth scene, so two empty objects are set as globe and probe; the
        // tests look only at whether they are switched on.
        _globe = new SceneObject("Globe");
        _probe = new SceneObject("Probe");
        _main._earth = _globe;
        _main._earthReflectionProbe = _probe;
        // The popup hides itself on its first frame.
        _f.Host.RunFrame();
    }

    public void Dispose()
    {
        // The runtime goes first, so that it is shut down before the assets folder it was given
        // disappears.
        _f.Dispose();
        Directory.Delete(_assets, true);
    }

    /// <summary>
    /// The defaults give an entry that asks for a frequency intention and nothing else, so a case
    /// names only what it changes.
    /// </summary>
    static ActivationData Entry(string scene = "Plain", string tags = "", string sub = "None", string type = "Frequency")
        => new() { Name = "Entry", Text = "About it", Scene = scene, Tags = tags, SubGroup = sub, Type = type, Audio = "Frequencies/Tone" };

    /// <summary>
    /// Entry and Playlist are the input. Prompt, Confirm and DefaultView are what is expected, and
    /// a null Prompt means that no intention is asked for.
    /// </summary>
    public sealed record Case(string Name, ActivationData Entry, bool Playlist, IntentionType? Prompt, bool Confirm, bool DefaultView)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// In these cases the prompt is skipped for a running playlist, for the tags Scanner,
    /// WaitToPlayFrequency and ShowPopup, and for the sub-group Starseed Harmonization. Tags and
    /// type are matched with their case: "scanner" still prompts, and "lightpacket" falls back to
    /// the frequency wording.
    /// </summary>
    public static TheoryData<Case> Cases() => new()
    {
        new("a plain frequency asks for a frequency intention", Entry(), false, IntentionType.FREQUENCY, false, true),
        new("type LightPacket asks with the light packet wording", Entry(type: "LightPacket"), false, IntentionType.LIGHT_PACKET, false, true),
        new("type lightpacket in lower case gets the frequency wording", Entry(type: "lightpacket"), false, IntentionType.FREQUENCY, false, true),
        new("tag Scanner starts without a prompt", Entry(tags: "Scanner"), false, null, false, true),
        new("tag scanner in lower case is no tag", Entry(tags: "scanner"), false, IntentionType.FREQUENCY, false, true),
        new("tag WaitToPlayFrequency starts without a prompt", Entry(tags: "WaitToPlayFrequency"), false, null, false, true),
        new("tag ShowPopup with the marker: no prompt, then the confirmation", Entry("Confirm", tags: "ShowPopup"), false, null, true, true),
        new("sub-group Starseed Harmonization starts without a prompt", Entry(sub: "Starseed Harmonization"), false, null, false, true),
        new("a scene with the marker asks for the intention, then the confirmation", Entry("Confirm"), false, IntentionType.FREQUENCY, true, true),
        new("with a playlist running there is neither prompt nor confirmation", Entry("Confirm"), true, null, false, true),
        new("a scene that moves the camera itself keeps the default view away", Entry("OwnCamera"), false, IntentionType.FREQUENCY, false, false),
        new("a scene the bundle lacks: the flow goes on without one", Entry("Missing"), false, IntentionType.FREQUENCY, false, true),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Starting_an_activation(Case c)
    {
        _player._hasPlaylist = c.Playlist;
        // Starts from a view unlike the default one, with distance 155 against 128 and turn 0
        // against 90, so that the checks at the end can tell whether the default was set.
        CameraControl.LookAt(0, 0, 155);
        _f.ClearLogs();

        MainLogic.PlayActivation(c.Entry, ClearPlaylist: false);

        // CountExact compares whole messages, so the space at the end of the text belongs to the
        // match.
        Assert.Equal(c.Prompt != null, _f.CountExact("Show Intention Box ") == 1);
        if (c.Prompt is { } type)
        {
            Assert.Equal(type, _intention._intentionType);
            // The player gets the entry only when the prompt has been answered, so it must still
            // be empty here.
            Assert.Null(_player.activationDataRef);
            // "Set Intention" on the prompt, which starts sliding away.
            _popup.Button0Press();
        }
        if (c.Confirm)
        {
            Assert.Null(_player.activationDataRef);
            // No frame has run since the prompt's button was pressed. Both questions use the same
            // popup, so it must turn at once from sliding away to asking for the confirmation.
            Assert.True(_popup.IsShown);
            Assert.Equal(("ENTRY", "About it", "ACTIVATE"), (_popup._title!.text, _popup._bodyTexts[0].text, _popup._buttonsText[0].text));
            // Unlike the intention prompt, the confirmation shows no back control.
            Assert.False(_popup._backButton!.activeSelf);
            _popup.Button0Press();
        }
        else Assert.True(!_popup.IsShown || _popup.IsClosing);
        Assert.Same(c.Entry, _player.activationDataRef);
        Assert.True(MediaPlayerManager.IsOpen());

        var rig = (_camera._cameraRotator_Y!, _camera._cameraRotator_XZ!, _camera._cameraDistancer!);
        if (c.DefaultView)
        {
            Assert.Equal(90f, rig.Item1.localEulerAngles.Y, 3);
            // Angles read back between 0 and 360, so a tilt of -18.54 appears as 341.46.
            Assert.Equal(360f - 18.54f, rig.Item2.localEulerAngles.X, 3);
            Assert.Equal(128f, rig.Item3.localPosition.Z);
        }
        else
        {
            // The view set before the start must be untouched. No frame has run, so the scene's
            // own zoom to 100 has not moved the camera yet either.
            Assert.Equal(Quaternion.Identity, rig.Item1.localRotation);
            Assert.Equal(155f, rig.Item3.localPosition.Z);
        }

        if (c.Entry.Scene == "Missing")
        {
            Assert.Null(_main._currentActivation);
            Assert.True(_f.Logged("loading Missing from bundle activations.android"));
            // Leaves out the line that announces the loading; exactly one other message may name
            // the scene, so the failure is reported once.
            Assert.Equal(1, _f.Messages().Count(m => m.Contains("Missing") && !m.StartsWith("loading ")));
        }
        else Assert.Equal(c.Entry.Scene, _main._currentActivation!.name);
    }

    [Fact]
    public void The_earth_makes_way_for_the_scene_and_comes_back_when_it_ends()
    {
        MainLogic.IntroOver();
        Assert.True(_main._atEarth);
        Assert.True(_camera._zoomEnabled);
        Assert.All(new[] { _earthSide.KrystalStar, _earthSide.Dolphins, _earthSide.GridLines, _probe, _globe }, o => Assert.True(o.activeSelf));

        MainLogic.PlayActivation(Entry(tags: "Scanner"), ClearPlaylist: true);
        Assert.False(_main._atEarth);
        // KrystalStar stays on during the scene, while globe, probe, grid lines, pyramids and
        // tesseract are switched off.
        Assert.True(_earthSide.KrystalStar.activeSelf);
        Assert.All(new[] { _globe, _probe, _earthSide.GridLines, _earthSide.Pyramids, _earthSide.Tesseract.sceneObject }, o => Assert.False(o.activeSelf));

        var scene = _main._currentActivation!;
        // With resetToEarth false the scene is destroyed but the Earth stays hidden; the second
        // round below shows that true brings it back.
        MainLogic.StopActivation(resetToEarth: false);
        Assert.True(scene.IsDestroyed);
        Assert.False(_main._atEarth);
        Assert.False(_globe.activeSelf);

        MainLogic.PlayActivation(Entry(tags: "Scanner"), ClearPlaylist: true);
        MainLogic.StopActivation(resetToEarth: true);
        Assert.True(_main._atEarth);
        Assert.Null(_main._currentActivation);
        Assert.All(new[] { _probe, _globe, _earthSide.KrystalStar, _earthSide.GridLines, _earthSide.Pyramids, _earthSide.Tesseract.sceneObject }, o => Assert.True(o.activeSelf));
    }

    [Fact]
    public void A_new_activation_replaces_the_scene_of_the_one_playing()
    {
        MainLogic.PlayActivation(Entry(tags: "Scanner"), ClearPlaylist: true);
        var first = _main._currentActivation!;
        // Started while the first scene is still up and without a call to StopActivation, so
        // PlayActivation itself must destroy the old scene.
        MainLogic.PlayActivation(Entry("OwnCamera", tags: "Scanner"), ClearPlaylist: false);
        Assert.True(first.IsDestroyed);
        Assert.Equal("OwnCamera", _main._currentActivation!.name);
        // The "or" belongs to the name pattern, so the test for destroyed objects applies to both
        // names: a first scene left alive would make two roots.
        var roots = _f.Rt.ActiveScene.GetRootObjects().Where(o => o.name is "Plain" or "OwnCamera" && !o.IsDestroyed);
        Assert.Single(roots);
    }

    [Fact]
    public void A_playlist_item_keeps_the_playlist_and_a_browser_start_clears_it()
    {
        _player._hasPlaylist = true;
        // With the playlist kept, this start shows no prompt, so the log line checked at the end
        // can come only from the second start.
        MainLogic.PlayActivation(Entry(), ClearPlaylist: false);
        Assert.True(MediaPlayerManager.HasPlaylist());
        MainLogic.PlayActivation(Entry(), ClearPlaylist: true);
        Assert.False(MediaPlayerManager.HasPlaylist());
        // Also proves the order of steps: the playlist is cleared before the prompt is decided,
        // since a playlist still running would have kept the prompt away.
        Assert.True(_f.Logged("Show Intention Box "));
    }
}

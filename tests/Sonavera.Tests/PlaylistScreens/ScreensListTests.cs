/*
 * Drives the playlist panel on a headless host and checks what a user would see: the order of the
 * list, the slide in and out, folding, rebuilds and the hold on camera zoom. xUnit makes a new
 * instance of the class per test, so each test has its own runtime and data folder, removed in
 * Dispose. A test writes the user playlist file, if it needs one, before Start, because the store
 * comes up inside Start. Changes show only after frames have run, so checks follow RunFrame or
 * Settle unless the state before the first frame is the point.
 */
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Tests.PlaylistScreens;

public sealed class ScreensListTests : IDisposable
{
    readonly ScreensFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The tests of this class share these assets, so a test must not alter them. "Alpha" stands
    /// twice in "Evening" to show that repeats keep their own rows, and "Quiet Mind" covers a
    /// playlist with no entries.
    /// </summary>
    static readonly PlaylistSO[] TwoIncluded =
    [
        ScreensFixture.Included("Evening", ("Alpha", 420), ("Theta", 480), ("Alpha", 300)),
        ScreensFixture.Included("Quiet Mind"),
    ];

    /// <summary>
    /// Each case pairs the user playlist names with the expected outline. The second case has a
    /// repeated name, which must give two groups, and an empty name, which the outline prints as "
    /// (0)".
    /// </summary>
    public static TheoryData<string[], string[]> Orders => new()
    {
        // No user playlists: the header is followed straight by the create control.
        { [], ["Your Playlists:", "[create]", "Included Playlists:", "Evening (3)", "Quiet Mind (0)"] },
        { ["Deep Calm", "", "Deep Calm"],
          ["Your Playlists:", "Deep Calm (2)", " (0)", "Deep Calm (2)", "[create]", "Included Playlists:", "Evening (3)", "Quiet Mind (0)"] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void The_panel_lists_your_playlists_then_the_create_control_then_the_included_playlists(string[] user, string[] outline)
    {
        // A named playlist gets two "Gamma" entries and the unnamed one gets none, hence "Deep
        // Calm (2)" and " (0)". With no names the file is still written, holding an empty list.
        _f.WriteUserFile(user.Select(n => ScreensFixture.User(n, n == "" ? [] : ["Gamma", "Gamma"])).ToArray());
        _f.Start(p => p._playlistSOs = TwoIncluded);

        // Starting the store must not bring the panel up; it stays off until the menu opens it.
        Assert.False(_f.Panel.sceneObject.activeSelf);
        _f.OpenPanel();

        Assert.Equal(outline, _f.Outline());
        // The same order on the screen: each item stands below the one before it.
        var tops = _f.Items().Select(o => ((RectTransform)o.transform).GetScreenRect().yMax).ToArray();
        // Screen y grows upwards, so a lower item has a smaller top edge.
        for (int i = 1; i < tops.Length; i++) Assert.True(tops[i] < tops[i - 1], $"item {i} is not below item {i - 1}");
        // Groups and rows carry the playlist and activation names; the create control its caption.
        Assert.Equal("Create Playlist", _f.CreateControl!.GetComponentInChildren<TextLabel>()!.text);
        Assert.True(_f.Draws("CREATE PLAYLIST"));
        foreach (var g in _f.Items().Select(o => o.GetComponent<PlaylistUIGroup>()).Where(g => g != null))
            Assert.Equal(g!._playlist!._name, g.sceneObject.name);
        // The group is still folded here, so the search has to take in inactive rows.
        Assert.Equal(new[] { "Alpha", "Theta", "Alpha" },
            _f.Group("Evening")._body!.GetComponentsInChildren<GenericUIElement>(includeInactive: true).Select(e => e._text!.text));
    }

    [Fact]
    public void The_panel_is_a_full_height_sheet_on_the_right_that_slides_in_and_out()
    {
        _f.Start(p => p._playlistSOs = TwoIncluded);
        var sheet = _f.Sheet;

        // No frame runs between this call and the next check, so the sheet is seen at the very
        // start of its slide.
        _f.Menu.OpenPlaylists();
        // It starts wholly beyond the right edge (its pivot is its right edge).
        Assert.Equal(PlaylistScreensLayout.PanelHiddenPosition, sheet.anchoredPosition);
        Assert.True(PlaylistScreensLayout.PanelHiddenPosition.X >= PlaylistScreensLayout.PanelWidth);
        _f.Host.RunFrame();
        // After one frame the left edge must still be at least one pixel short of its resting
        // place, so a sheet that jumped straight there would fail.
        Assert.InRange(sheet.GetScreenRect().xMin, 1920 - PlaylistScreensLayout.PanelWidth + 1, 1920 + 40);
        _f.Settle();
        var shown = sheet.GetScreenRect();
        Assert.Equal(1920 - PlaylistScreensLayout.PanelWidth, shown.xMin, 1f);
        Assert.Equal(1920, shown.xMax, 1f);
        Assert.Equal(0, shown.yMin, 1f);
        Assert.Equal(1080, shown.yMax, 1f);
        Assert.True(_f.Draws("PLAYLISTS"));

        // The close control hands the closing to the menu controller; the panel slides out and goes off.
        _f.Click(_f.Sheet.Find("Close Button")!);
        // The panel object has to stay active while the sheet slides out; switching it off at once
        // would cut the slide short.
        Assert.True(_f.Panel.sceneObject.activeSelf);
        _f.Settle();
        Assert.False(_f.Panel.sceneObject.activeSelf);
        Assert.Equal(PlaylistScreensLayout.PanelHiddenPosition, sheet.anchoredPosition);
    }

    [Fact]
    public void A_press_on_a_playlist_header_unfolds_its_rows_repeats_included()
    {
        _f.Start(p => p._playlistSOs = TwoIncluded);
        _f.OpenPanel();
        var evening = _f.Group("Evening");
        Assert.Equal(MovementState.COLLAPSED, evening._movementState);
        Assert.DoesNotContain("Theta", _f.DrawnTexts());

        _f.Click(evening._expandCollapseButton!.transform);
        _f.Settle();

        Assert.Equal(MovementState.EXPANDED, evening._movementState);
        var drawn = _f.DrawnTexts();
        // "Evening" holds "Alpha" for 420 and for 300 seconds, so its name must be drawn once for
        // each entry.
        Assert.Equal(2, drawn.Count(t => t == "Alpha"));
        Assert.Single(drawn, "Theta");
    }

    [Fact]
    public void Without_playlist_creation_the_create_control_goes_on_its_first_frame_and_after_every_rebuild()
    {
        _f.WriteUserFile(ScreensFixture.User("Mine", "Gamma"));
        _f.Start(p =>
        {
            p._playlistSOs = TwoIncluded;
            p._createYourOwnPlaylists = false;
        });
        _f.Menu.OpenPlaylists();
        // Not even drawn in the panel's first frame.
        bool drawnCreate = false, drawnMine = false;
        // The flags gather what is drawn during the frame itself, which a check afterwards could
        // miss. Seeing "Mine" proves that the list was drawn in that frame, so the absence of the
        // create control means something.
        _f.Host.OnDraw = _ => { drawnCreate |= _f.Draws("CREATE PLAYLIST"); drawnMine |= _f.Draws("Mine"); };
        _f.Host.RunFrame();
        _f.Host.OnDraw = null;
        Assert.False(drawnCreate);
        Assert.True(drawnMine);
        _f.Settle();
        string[] rest = ["Your Playlists:", "Mine (1)", "Included Playlists:", "Evening (3)", "Quiet Mind (0)"];
        Assert.Equal(rest, _f.Outline());
        Assert.False(_f.Draws("CREATE PLAYLIST"));

        // A rebuild fills the list anew, so the create control has to be gone again after the next
        // frame.
        PlaylistsManager.sPopulatePlaylists();
        _f.Host.RunFrame();
        Assert.Equal(rest, _f.Outline());
        Assert.False(_f.Draws("CREATE PLAYLIST"));
        // The outline passes over inactive objects, so this looks for a create control that was
        // merely hidden in the list. Controls under other parents do not count.
        Assert.DoesNotContain(SceneObject.FindObjectsOfType<CreatePlaylistButton>(includeInactive: true), c => c.transform.parent == _f.Panel._content);
    }

    [Fact]
    public void A_rebuild_replaces_the_list_and_leaves_nothing_behind_at_the_end_of_the_frame()
    {
        _f.WriteUserFile(ScreensFixture.User("Mine", "Gamma"));
        _f.Start(p => p._playlistSOs = TwoIncluded);
        _f.OpenPanel();
        // This counts the direct children, active or not, so leftovers that the outline would not
        // show still change the number.
        int before = _f.Panel._content!.childCount;

        // Two rebuilds in one frame make the second run while the objects of the first are still
        // waiting to go; neither set may survive the frame.
        PlaylistsManager.sPopulatePlaylists();
        PlaylistsManager.sPopulatePlaylists();
        _f.Host.RunFrame();

        Assert.Equal(before, _f.Panel._content.childCount);
        Assert.Equal(["Your Playlists:", "Mine (1)", "[create]", "Included Playlists:", "Evening (3)", "Quiet Mind (0)"], _f.Outline());
        // A rebuild logs the children it found under the list: the old ones, which go at the end of the frame.
        Assert.Contains(before + " user playlists:", _f.Messages());
    }

    [Fact]
    public void While_the_panel_is_up_the_globe_camera_does_not_zoom()
    {
        _f.Start(p => p._playlistSOs = TwoIncluded);
        var camera = new SceneObject("Camera Rig").AddComponent<CameraControl>();
        // Zoom is switched on first, so the later false can only come from opening the panel, and
        // the final true shows that closing gives it back.
        camera._zoomEnabled = true;

        _f.OpenPanel();
        Assert.False(camera._zoomEnabled);

        MasterUI.sClosePlaylists();
        _f.Settle();
        Assert.True(camera._zoomEnabled);
    }

    [Fact]
    public void Opening_while_the_panel_slides_out_brings_it_back()
    {
        _f.Start(p => p._playlistSOs = TwoIncluded);
        _f.OpenPanel();
        _f.Panel.Close();
        // A tenth of a second is part of the way through the 0.3 s slide, so the panel reopens
        // while it is still closing. The end of the interrupted close must not switch it off
        // afterwards, which the checks after Settle would show.
        _f.Host.RunSeconds(0.1f);
        _f.Panel.Open();
        _f.Settle();
        Assert.True(_f.Panel.sceneObject.activeSelf);
        Assert.Equal(PlaylistScreensLayout.PanelShownPosition, _f.Sheet.anchoredPosition);
    }
}

/*
 * Drives the Frequencies browser and the Light Packets panel with simulated clicks, then reads the
 * components' own fields to check layout, header pictures, popups and playback. xUnit builds a new
 * instance for each test case, so a case starts with its own fixture, which Dispose releases.
 * Browser tests call OpenBrowser first, then Expand from the outer group inwards, and only then
 * look up rows with Button. Settle follows a click whose effect takes time; where an assertion
 * stands before Settle, it pins what must already be true right after the click.
 */
using System.Numerics;
using Sonavera.Engine;
using Sonavera.Tests.App;

namespace Sonavera.Tests.Menu;

/// <summary>The activation browser and the light packet panel on the real main scene with the packaged catalogue.</summary>
public sealed class BrowserTests : IDisposable
{
    /// <summary>
    /// Scene path down to the list of main groups. Group, header and row paths are built by
    /// appending to it, so renaming an object on the way breaks every lookup that starts here.
    /// </summary>
    const string Content = "Frequencies Panel/Sheet/Body/List/Viewport/Content";
    const string Ruby = Content + "/Ruby";
    readonly AppFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Has to run before Expand, because the group headers are pressed with a click on the opened
    /// panel. Settling lets the opening finish first.
    /// </summary>
    void OpenBrowser()
    {
        _f.ClickEntry("Frequencies");
        _f.Settle();
    }

    /// <summary>
    /// Presses the header as a user would. For a nested group the parent must be expanded first,
    /// since the sub-group lies inside the parent's Body Mask.
    /// </summary>
    void Expand(string groupPath)
    {
        _f.Click(groupPath + "/Header");
        _f.Settle();
    }

    /// <summary>
    /// Rows are named after their activation and sit under the group's masked body, so the
    /// activation name completes the path. Pass the path of the group that directly holds the row.
    /// </summary>
    ActivationButton Button(string groupPath, string name)
        => _f.Find($"{groupPath}/Body Mask/Body/{name}").GetComponent<ActivationButton>()!;

    /// <summary>
    /// Height from the layout rectangle in local units, which can be compared with the layout
    /// constants; GetScreenRect is used instead where positions on screen matter.
    /// </summary>
    static float Height(Component c) => ((RectTransform)c.transform).rect.height;

    [Fact]
    public void A_main_group_shows_its_own_buttons_before_its_sub_groups()
    {
        OpenBrowser();
        Expand(Ruby);
        var ruby = _f.Find(Ruby).GetComponent<ActivationGroup>()!;
        var body = ruby._body!;
        var names = body.Children.Select(c => c.name).ToArray();
        // Compares the whole sequence, so a missing, extra or misplaced child fails, not just a
        // wrong first one: the group's own activation names come first, then its sub-group names.
        Assert.Equal(ruby._activationData.Select(a => a.Name).Concat(ruby._subActivationGroups.Select(s => s._activationGroupName)), names);
        Assert.Equal("Grounding 174 Hz", names[0]);
        Assert.Equal(ruby._activationData.Count, ruby._activationButtons.Length);
        // Laid out top to bottom without overlapping.
        var rects = body.Children.Select(c => ((RectTransform)c).GetScreenRect()).ToArray();
        // Screen y grows upwards here, so a lower row's top (yMax) may not rise above the bottom
        // (yMin) of the row before it. Half a unit is allowed for rounding: with a bottom at 500,
        // a top at 500.5 passes and 501 fails.
        for (int i = 1; i < rects.Length; i++) Assert.True(rects[i].yMax <= rects[i - 1].yMin + 0.5f, $"{names[i]} overlaps {names[i - 1]}");
    }

    [Fact]
    public void A_button_with_a_second_line_is_100_high_with_the_line_at_80_percent_and_sub_group_buttons_are_24_narrower()
    {
        OpenBrowser();
        Expand(Ruby);
        Expand(Ruby + "/Body Mask/Body/Body Balancing");

        var plain = Button(Ruby, "Grounding 174 Hz");
        var twoLine = Button(Ruby + "/Body Mask/Body/Body Balancing", "Gentle Renewal 285 Hz");

        Assert.Equal("Grounding 174 Hz", plain._mainText!.text);
        Assert.Equal(BrowserLayout.ButtonHeight, Height(plain));
        Assert.Equal(BrowserLayout.ButtonHeight, Height(plain._background!));
        Assert.Equal(0, plain._indentation);

        // Both lines live in one text component: a line break, then the second line wrapped in a
        // size tag. The test on drawn glyphs below shows that the tag is obeyed and not printed.
        Assert.Equal("Gentle Renewal 285 Hz\n<size=80%>Rest and gentle repair</size>", twoLine._mainText!.text);
        Assert.Equal(100, Height(twoLine));
        Assert.Equal(100, Height(twoLine._background!));
        // The row's rectangle, its background and both layout heights must agree on 100; a lower
        // layout height would let the list reserve less room than the row draws.
        Assert.Equal(100, twoLine.GetComponent<LayoutElement>()!.preferredHeight);
        Assert.Equal(100, twoLine.GetComponent<LayoutElement>()!.minHeight);
        Assert.Equal(-84, twoLine._mainText.transform.localPosition.Y);
        Assert.Equal(1, twoLine._indentation);

        // One level of indentation costs 24 units of background width, so a top-level row of 500
        // would give a sub-group row of 476.
        Assert.Equal(plain._background!.rect.width - 24, twoLine._background!.rect.width);
        // The second line is drawn smaller: 80 % of the row's 24.
        var sizes = _f.DrawnGlyphSizes("Rest and gentle repair");
        // Assert.All passes on an empty collection, so the glyphs must be shown to exist before
        // their size is checked.
        Assert.NotEmpty(sizes);
        Assert.All(_f.DrawnGlyphSizes("Gentle Renewal 285 Hz"), s => Assert.Equal(UIPalette.RowSize, s, 0.01f));
        // With a row size of 24 the second line comes to 24 * 0.8 = 19.2; the tolerance absorbs
        // floating-point error.
        Assert.All(sizes, s => Assert.Equal(UIPalette.RowSize * 0.8f, s, 0.01f));
    }

    [Fact]
    public void The_light_packets_sub_group_has_the_red_header_picture_and_others_the_blue()
    {
        OpenBrowser();
        Expand(Ruby);
        var groups = _f.Find(Ruby).GetComponent<ActivationGroup>()!._subActivationGroups;
        // Fails on no match as well as on two, and returns the one group found for the checks
        // below.
        var packets = Assert.Single(groups, g => g._activationGroupName == "Light Packets");
        Assert.Equal(1, packets._imageColor);
        Assert.Same(packets._redSprite, packets._image!.sprite);
        Assert.All(groups.Where(g => g != packets), g => Assert.Same(g._blueSprite, g._image!.sprite));
        // Reference equality: the group must hold the very sprite that HeaderPictures returns, so
        // the pictures have to be shared between calls and not created anew.
        Assert.Same(BrowserLayout.HeaderPictures().red, packets._redSprite);
    }

    /// <summary>
    /// Choices 0 to 3 each select a picture. The values 4 and -1 lie just outside that range on
    /// either side and must leave the current picture alone.
    /// </summary>
    [Theory]
    [InlineData(0, "blue")]
    [InlineData(1, "red")]
    [InlineData(2, "amethyst")]
    [InlineData(3, "green")]
    [InlineData(4, "unchanged")]
    [InlineData(-1, "unchanged")]
    public void The_header_picture_follows_the_colour_choice(int choice, string expected)
    {
        OpenBrowser();
        var group = _f.Find(Content + "/Turquoise").GetComponent<ActivationGroup>()!;
        var p = BrowserLayout.HeaderPictures();
        // Taken before the choice changes, because the out-of-range cases compare against it: with
        // choice 4 the switch falls to its default arm and expects this same sprite.
        var before = group._image!.sprite;
        group._imageColor = choice;
        // The field only stores the choice; this call turns it into a sprite.
        group.SetButtonImage();
        var want = expected switch { "blue" => p.blue, "red" => p.red, "amethyst" => p.amethyst, "green" => p.green, _ => before };
        Assert.Same(want, group._image.sprite);
    }

    [Theory]
    [InlineData("", "Grounding 174 Hz")]
    [InlineData("/Body Mask/Body/Body Balancing", "Gentle Renewal 285 Hz")]   // narrowed and two lines high
    public void A_row_s_information_control_shows_the_description_and_starts_nothing(string subGroup, string name)
    {
        OpenBrowser();
        Expand(Ruby);
        // An empty sub-group means the row stands directly in Ruby, which is already expanded.
        if (subGroup != "") Expand(Ruby + subGroup);
        var row = Button(Ruby + subGroup, name);
        var info = row.transform.Find("Row Controls/Information Button")!.sceneObject;
        var add = row.transform.Find("Row Controls/Add To Playlist")!.sceneObject;
        // Both controls stand inside the row's own background, at its right end.
        var background = row._background!.GetScreenRect();
        foreach (var control in new[] { info, add })
        {
            var r = ((RectTransform)control.transform).GetScreenRect();
            // Each control must start right of the row's centre and stay within the background on
            // the other three sides. The narrowed, two-line case shows that the controls follow
            // the row's own size.
            Assert.True(r.x > background.center.X && r.xMax <= background.xMax && r.y >= background.y && r.yMax <= background.yMax,
                $"{control.name} {r} is not at the right end of the row {background}");
        }
        var entry = ActivationDataLoader.GetActivationDataFromName(name)!;
        // A blank description would trim to an empty string, and the StartsWith check below would
        // then pass whatever the popup showed.
        Assert.False(string.IsNullOrWhiteSpace(entry.Description));

        _f.Click(info);
        _f.Settle();

        var popup = PopupManager.instance!;
        Assert.True(popup.IsShown);
        // Case is ignored because the popup may show its title in other capitals than the
        // catalogue.
        Assert.Equal(name, popup._title!.text, ignoreCase: true);
        Assert.StartsWith(entry.Description!.Trim(), popup._bodyTexts[0].text);
        // Only the control took the press: nothing started and the browser is still open under the popup.
        Assert.Null(MainLogic._instance!._currentActivationData);
        Assert.Equal(Menus.FREQUENCIES, _f.Master._currentMenu);
        Assert.True(ActivationManager.instance!.sceneObject.activeSelf);
    }

    [Fact]
    public void Pressing_a_button_closes_the_browser_and_starts_the_activation_with_a_cleared_playlist()
    {
        OpenBrowser();
        Expand(Ruby);
        // Set by hand so that the later false proves the press cleared it; without this the check
        // could pass on an untouched flag.
        MediaPlayerManager._instance!._hasPlaylist = true;
        _f.Click(Button(Ruby, "Grounding 174 Hz").sceneObject);

        // Activation, playlist flag and current menu are checked before settling, as they must
        // change with the press itself. The browser object is checked only after Settle, when it
        // has had time to close.
        Assert.Equal("Grounding 174 Hz", MainLogic._instance!._currentActivationData?.Name);
        Assert.False(MediaPlayerManager.HasPlaylist());
        Assert.Equal(Menus.MAIN_MENU, _f.Master._currentMenu);
        _f.Settle();
        Assert.False(ActivationManager.instance!.sceneObject.activeSelf);
        Assert.True(_f.Menu.sceneObject.activeSelf);
        // With no playlist the intention prompt asks first.
        Assert.True(PopupManager.instance!.IsShown);
        Assert.Equal(IntentionManager.Title, PopupManager.instance._title!.text, ignoreCase: true);
    }

    [Fact]
    public void A_catalogue_rebuilt_while_the_browser_is_open_fills_each_new_group_before_it_builds_its_buttons()
    {
        OpenBrowser();
        var loader = ActivationDataLoader.instance!;
        // Rebuilds the groups while their panel is active. The group is looked up again
        // afterwards, since a reference taken before this call could belong to the replaced list.
        loader.PopulateUI();
        _f.Settle();
        Expand(Ruby);
        var ruby = _f.Find(Ruby).GetComponent<ActivationGroup>()!;
        Assert.Equal(ruby._activationData.Count, ruby._activationButtons.Length);
        // A single match shows that the rebuild left no second copy of the button in the body.
        Assert.Single(ruby._body!.Children, c => c.name == "Grounding 174 Hz");
        Assert.Equal("Ruby", ruby._groupName!.text);
        Assert.False(_f.Logged("shows no buttons"));
    }

    [Fact]
    public void A_light_packet_tells_about_itself_and_its_activate_control_closes_the_panel()
    {
        _f.ClickEntry("Light Packets");
        _f.Settle();
        const string heart = "Light Packets Panel/Sheet/Body/List/Viewport/Content/Packets of the Heart";
        // Pressing the packet itself opens its description; the Activate child used further down
        // is a separate control with a different effect.
        _f.Click(heart + "/Body/Compassion");
        _f.Settle();
        var popup = PopupManager.instance!;
        Assert.True(popup.IsShown);
        Assert.Equal("Compassion", popup._title!.text, ignoreCase: true);
        Assert.StartsWith("A light packet of compassion.", popup._bodyTexts[0].text);
        Assert.True(popup._backButton!.activeSelf);
        _f.Click(popup._backButton);
        _f.Settle();

        var widget = _f.Master._scannerWidgetToggle!;
        // Hidden beforehand so that the final check can tell whether closing this panel brings the
        // widget back; it must not.
        widget.Hide();
        _f.Settle();
        _f.Click(heart + "/Body/Compassion/Activate");
        _f.Settle();
        Assert.False(LightPacketsManager.instance!.sceneObject.activeSelf);
        Assert.Equal(Menus.MAIN_MENU, _f.Master._currentMenu);
        Assert.Equal(WidgetToggler.CurrentState.Hidden, widget.currentState);
    }

    [Fact]
    public void Light_packet_groups_start_as_set_and_open_and_close_through_their_controls()
    {
        _f.ClickEntry("Light Packets");
        _f.Settle();
        const string list = "Light Packets Panel/Sheet/Body/List/Viewport/Content/";
        var heart = _f.Find(list + "Packets of the Heart").GetComponent<LightPacketGroup>()!;
        var clarity = _f.Find(list + "Packets of Clarity").GetComponent<LightPacketGroup>()!;
        // The two groups cover both starting states: heart begins open and offers collapse,
        // clarity begins closed.
        Assert.True(heart._body!.sceneObject.activeSelf);
        Assert.True(heart._collapseButton!.activeSelf);
        Assert.False(heart._expandButton!.activeSelf);
        Assert.False(clarity._body!.sceneObject.activeSelf);
        // A closed group already holds its buttons, so opening it only has to show the body.
        Assert.Equal(3, clarity._body.childCount);
        Assert.Equal(["Clear Sight", "Calm Mind", "Focus"], clarity._body.Children.Select(c => c.GetComponent<LightPacketButton>()!._mainText!.text));

        _f.Click(clarity._expandButton!);
        Assert.True(clarity._body.sceneObject.activeSelf);
        Assert.False(clarity._expandButton!.activeSelf);
        _f.Click(clarity._collapseButton!);
        Assert.False(clarity._body.sceneObject.activeSelf);
    }

    [Fact]
    public void The_begin_control_of_a_waiting_scene_cuts_the_voice_short_and_starts_the_frequency()
    {
        var entry = ActivationDataLoader.GetActivationDataFromName("Intuition 852 Hz")!;
        // Precondition: this tag is what makes the entry wait for the begin control. If the
        // catalogue changed it, the rest of the test would check the wrong path.
        Assert.Equal("WaitToPlayFrequency", entry.Tags);
        MainLogic.PlayActivation(entry, true);
        Assert.True(_f.Host.RunUntil(() => AppFixture.Playing(_f.VoiceSource) != null, 3), "no voice-over");
        // The waiting scene brings its own begin control.
        var begin = SceneObject.FindObjectOfType<ActivationBeginFrequency>();
        Assert.NotNull(begin);
        // A second of running time shows that the frequency does not start by itself while the
        // scene waits.
        _f.Host.RunSeconds(1);
        Assert.Null(AppFixture.Playing(_f.FrequencySource));

        _f.Click(begin._button!.sceneObject);
        Assert.True(_f.Host.RunUntil(() => AppFixture.Playing(_f.FrequencySource) != null, 3), "the frequency did not start");
        Assert.Null(AppFixture.Playing(_f.VoiceSource));
        Assert.False(begin._button.sceneObject.activeInHierarchy);
        // Removes the begin control at once, so the search by name on the next line must come back
        // empty without another frame being run.
        EngineObject.DestroyImmediate(begin.sceneObject);
        Assert.Null(SceneObject.Find("Begin Frequency"));
    }
}

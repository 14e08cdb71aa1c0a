/*
 * Runs the whole main scene through an app fixture and checks what clicks, key presses and direct
 * MasterUI calls leave behind. A typical test acts, calls Settle so that slides can finish, then
 * reads three kinds of state: the current menu held by MasterUI, the active flags of panels and
 * buttons, and the rail's position. These can differ, since a panel may be closed while it is
 * still the current menu, so tests check them separately. Where a check is about a slide in
 * progress, Settle is left out or a few frames are run instead, and adding it there would make the
 * check meaningless.
 */
using System.Numerics;
using Sonavera.Engine;
using Sonavera.Tests.App;

namespace Sonavera.Tests.Menu;

/// <summary>The menu controller and the main menu on the real main scene, driven by clicks and keys.</summary>
public sealed class MenuControllerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so each case gets its own
    /// fixture and no open panel or camera state carries over; Dispose then releases it.
    /// </summary>
    readonly AppFixture _f = new();

    public void Dispose() => _f.Dispose();

    MasterUI M => _f.Master;
    MainMenuManager Menu => _f.Menu;
    /// <summary>
    /// Read afresh on each use, so the same expression gives the rail's place before, during and
    /// after a slide.
    /// </summary>
    Vector2 MenuAt => Menu._slideContainer!.anchoredPosition;
    /// <summary>
    /// Drops z so that the three-part layout positions can be compared with the two-part anchored
    /// position. The comparisons are exact, so a slide has to end on its target and not merely near
    /// it.
    /// </summary>
    static Vector2 V(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// The compact rail counts as not open, which is why the show button is the active one here.
    /// The later slide tests start from this state.
    /// </summary>
    [Fact]
    public void The_app_starts_at_the_Earth_with_the_compact_menu_and_the_scanner_widget()
    {
        Assert.Equal(Menus.MAIN_MENU, M._currentMenu);
        Assert.Equal(V(MenuLayout.RailCompact), MenuAt);
        Assert.False(Menu._isOpen);
        Assert.True(Menu._showButton!.activeSelf);
        Assert.False(Menu._hideButton!.activeSelf);
        Assert.Equal(WidgetToggler.CurrentState.Shown, M._scannerWidgetToggle!.currentState);
        Assert.True(_f.IsOnTop("Main Menu/Rail/Entries/Frequencies/Badge"));
    }

    /// <summary>
    /// The second click hides the panel but leaves FREQUENCIES as the current menu, unlike the
    /// close operations, which go back to MAIN_MENU. The current menu alone therefore doesn't tell
    /// whether a panel is visible.
    /// </summary>
    [Fact]
    public void Opening_the_panel_that_is_current_opens_it_and_closes_it_again()
    {
        _f.ClickEntry("Frequencies");
        _f.Settle();
        Assert.Equal(Menus.FREQUENCIES, M._currentMenu);
        Assert.True(ActivationManager.instance!.sceneObject.activeSelf);

        _f.ClickEntry("Frequencies");
        _f.Settle();
        Assert.Equal(Menus.FREQUENCIES, M._currentMenu);
        Assert.False(ActivationManager.instance!.sceneObject.activeSelf);
    }

    /// <summary>
    /// Each press must take exactly one step: the first closes Information without opening
    /// settings, the second opens settings without asking to quit, and the third quits.
    /// </summary>
    [Fact]
    public void Escape_closes_the_open_panel_then_opens_settings_and_then_quits()
    {
        _f.ClickEntry("Information");
        _f.Settle();
        _f.Host.Key(KeyCode.Escape);
        _f.Settle();
        Assert.False(InformationManager.instance!.sceneObject.activeSelf);
        Assert.Equal(Menus.MAIN_MENU, M._currentMenu);
        Assert.False(SettingsManager._instance!.IsOpen());

        _f.Host.Key(KeyCode.Escape);
        _f.Settle();
        Assert.Equal(Menus.SETTINGS, M._currentMenu);
        Assert.True(SettingsManager._instance!.IsOpen());
        Assert.False(_f.Rt.QuitRequested);

        // Nothing plays: no question.
        _f.Host.Key(KeyCode.Escape);
        // Checked without settling, because the request must be set by the key press itself.
        Assert.True(_f.Rt.QuitRequested);
    }

    [Fact]
    public void The_back_key_is_Escape()
    {
        _f.Host.Key(KeyCode.Back);
        _f.Settle();
        Assert.True(SettingsManager._instance!.IsOpen());
    }

    /// <summary>
    /// Two cases in which the menu must not act on Escape. With a message popup the key closes only
    /// the popup; with a text field in focus it must neither open settings nor quit.
    /// </summary>
    [Fact]
    public void Escape_is_left_to_the_popup_and_to_a_text_field_being_typed_in()
    {
        PopupManager.ShowPopup("A message", "With its back control.", true);
        _f.Settle();
        Assert.True(PopupManager.instance!.IsShown);
        _f.Host.Key(KeyCode.Escape);
        _f.Settle();
        Assert.False(PopupManager.instance!.IsShown);
        Assert.False(SettingsManager._instance!.IsOpen());

        PopupManager.ShowPopupWithInputFieldsAndCallback("Create Playlist", [""], ["Playlist Name"], ["Create"], [null], false);
        _f.Settle();
        // The click puts the focus in the field; without it the key press would not test typing.
        _f.Click(PopupManager.instance!._inputFields[0].sceneObject);
        _f.Host.Key(KeyCode.Escape);
        _f.Settle();
        Assert.False(SettingsManager._instance!.IsOpen());
        Assert.False(_f.Rt.QuitRequested);
    }

    /// <summary>
    /// Each row holds a name for failure messages, the open and close calls, and whether closing
    /// should show the scanner widget. The calls take the MasterUI as an argument because this
    /// static data can't reach the fixture of a test instance.
    /// </summary>
    public static TheoryData<string, Action<MasterUI>, Action<MasterUI>, bool> CloseOperations => new()
    {
        { "settings", m => m.OpenSettings(), m => m.CloseSettings(), true },
        { "activations", m => m.OpenActivations(), m => m.CloseActivations(), true },
        { "light packets", m => m.OpenLightPackets(), m => m.CloseLightPackets(), false },
        { "information", m => m.OpenInformation(), m => m.CloseInformation(), true },
        { "search", m => m.OpenSearch(), m => m.CloseSearch(), true },
        { "playlists", m => m.OpenPlaylists(), m => m.ClosePlaylists(), true },
        { "quantum chronos", m => m.OpenQuantumChronos(), m => m.CloseQuantumChronos(), false },
        { "harmonic generator", m => m.OpenHarmonicGenerator(), m => m.CloseHarmonicGenerator(), true },
        { "wisdom keepers", m => m.OpenWisdomKeepers(), m => m.CloseWisdomKeepers(), true },
    };

    [Theory]
    [MemberData(nameof(CloseOperations))]
    public void Closing_a_panel_returns_to_the_main_menu_and_shows_the_scanner_widget_unless_it_is_light_packets_or_quantum_chronos(
        string panel, Action<MasterUI> open, Action<MasterUI> close, bool showsWidget)
    {
        // The widget starts out shown, so it is hidden first. Otherwise the final check would pass
        // for the rows expecting Shown even if closing did nothing to it.
        var widget = M._scannerWidgetToggle!;
        widget.Hide();
        _f.Settle();
        open(M);
        _f.Settle();
        // Opening must leave the widget hidden, so a Shown state at the end can only come from the
        // close call.
        Assert.Equal(WidgetToggler.CurrentState.Hidden, widget.currentState);

        close(M);
        _f.Settle();
        Assert.True(Menus.MAIN_MENU == M._currentMenu, panel);
        Assert.True(Menu.sceneObject.activeSelf, panel);
        Assert.Equal(showsWidget ? WidgetToggler.CurrentState.Shown : WidgetToggler.CurrentState.Hidden, widget.currentState);
    }

    [Fact]
    public void The_optional_catalogue_panels_can_be_missing_and_still_become_current()
    {
        Assert.Null(M._quantumChronosManager);
        M.OpenQuantumChronos();
        Assert.Equal(Menus.QUANTUM_CHRONOS, M._currentMenu);
        // Neither closes through the current-menu rule: opening settings leaves the state as it was.
        M.OpenHarmonicGenerator();
        // The current menu passes straight from one panel to the next, with no close call and no
        // stop at MAIN_MENU between them.
        Assert.Equal(Menus.HARMONIC_GENERATOR, M._currentMenu);
        M.CloseHarmonicGenerator();
        Assert.Equal(Menus.MAIN_MENU, M._currentMenu);
    }

    [Fact]
    public void A_panel_opened_from_the_compact_menu_leaves_it_in_place_and_closing_brings_it_back_from_off_screen()
    {
        _f.ClickEntry("Information");
        _f.Settle();
        Assert.True(Menu.sceneObject.activeSelf);
        Assert.Equal(V(MenuLayout.RailCompact), MenuAt);

        // No Settle follows before the position check: after it the rail would be back at its
        // compact place and the jump off screen could no longer be seen.
        _f.ClosePanel("Information Panel");
        // The frame of the click places the menu off screen and starts the slide back.
        Assert.True(MenuAt.X < MenuLayout.RailCompact.X - 60, $"menu at {MenuAt}");
        _f.Settle();
        Assert.Equal(V(MenuLayout.RailCompact), MenuAt);
        Assert.Equal(Menus.MAIN_MENU, M._currentMenu);
    }

    /// <summary>
    /// The counterpart of the compact case: a rail that was slid in is moved to RailClosed and
    /// deactivated while the panel is open. Closing the panel brings it back compact, not slid in
    /// as it was before.
    /// </summary>
    [Fact]
    public void A_slid_in_menu_leaves_the_screen_when_a_panel_opens_and_comes_back_compact()
    {
        _f.Click("Main Menu/Rail/Show Button");
        _f.Settle();
        Assert.True(Menu._isOpen);
        Assert.Equal(V(MenuLayout.RailIn), MenuAt);
        Assert.True(Menu._hideButton!.activeSelf);
        Assert.False(Menu._showButton!.activeSelf);

        _f.Click("Main Menu/Rail/Entries/Settings");
        _f.Settle();
        Assert.False(Menu.sceneObject.activeSelf);
        Assert.False(Menu._isOpen);
        Assert.Equal(V(MenuLayout.RailClosed), MenuAt);

        _f.ClosePanel("Settings Panel");
        _f.Settle();
        Assert.True(Menu.sceneObject.activeSelf);
        Assert.Equal(V(MenuLayout.RailCompact), MenuAt);
    }

    /// <summary>
    /// Covers both ways to start a second slide, the button and a direct SlideIn call. Ending at
    /// RailIn with the animating flag cleared shows that the first slide ran to its end
    /// undisturbed.
    /// </summary>
    [Fact]
    public void A_press_on_the_menu_buttons_during_a_slide_does_nothing()
    {
        _f.Click("Main Menu/Rail/Show Button");
        // The hide button now stands where the show button was; pressing it mid-slide is ignored.
        Assert.True(Menu._animating);
        _f.Click("Main Menu/Rail/Hide Button");
        Menu.SlideIn();
        _f.Settle();
        Assert.True(Menu._isOpen);
        Assert.False(Menu._animating);
        Assert.Equal(V(MenuLayout.RailIn), MenuAt);
    }

    /// <summary>
    /// Since presses are ignored while the animating flag is set, a flag left set by an interrupted
    /// slide would make the rail's buttons dead for good. The last click proves that they still
    /// respond.
    /// </summary>
    [Fact]
    public void A_panel_opened_during_a_slide_leaves_the_menu_buttons_working()
    {
        _f.Click("Main Menu/Rail/Show Button");
        _f.Host.RunFrames(5);
        Assert.True(Menu._animating);
        M.OpenInformation();   // the close replaces the slide, whose end never comes
        _f.Settle();
        M.CloseInformation();
        _f.Settle();
        Assert.False(Menu._animating);

        _f.Click("Main Menu/Rail/Show Button");
        _f.Settle();
        Assert.True(Menu._isOpen);
        Assert.Equal(V(MenuLayout.RailIn), MenuAt);
    }

    /// <summary>
    /// Three frames leave the closing slide unfinished when the entry is clicked again. The checks
    /// after settling catch a leftover slide-out that would still hide the sheet or move it away.
    /// </summary>
    [Fact]
    public void A_panel_reopened_while_it_slides_out_stays_open()
    {
        _f.ClickEntry("Frequencies");
        _f.Settle();
        _f.ClosePanel("Frequencies Panel");
        _f.Host.RunFrames(3);
        _f.ClickEntry("Frequencies");
        _f.Settle();
        Assert.True(ActivationManager.instance!.sceneObject.activeSelf);
        Assert.Equal(SheetLayout.SheetIn, ((RectTransform)_f.Find("Frequencies Panel/Sheet").transform).anchoredPosition);
        Assert.Equal(Menus.FREQUENCIES, M._currentMenu);
    }

    /// <summary>
    /// Voice and page must agree at each step: the general clip with the General page, then the
    /// tutorial clip after the tab click, and the tutorial again after closing and reopening.
    /// </summary>
    [Fact]
    public void The_information_panel_speaks_and_keeps_the_page_it_was_closed_on()
    {
        _f.ClickEntry("Information");
        Assert.True(_f.Host.RunUntil(() => AppFixture.Playing(_f.VoiceSource) == InformationLayout.GeneralClip, 3));
        Assert.True(_f.Find("Information Panel/Sheet/Body/Pages/General").activeSelf);
        _f.Settle();

        _f.Click("Information Panel/Sheet/Body/Tabs/Tutorial");
        Assert.True(_f.Logged("GENERAL False"));
        Assert.True(_f.Host.RunUntil(() => AppFixture.Playing(_f.VoiceSource) == InformationLayout.TutorialClip, 3));

        _f.ClosePanel("Information Panel");
        // The voice has to fall silent before the panel is reopened; otherwise the tutorial clip
        // awaited below could be the old playback still running.
        Assert.True(_f.Host.RunUntil(() => AppFixture.Playing(_f.VoiceSource) == null, 2), $"the voice goes on after closing: {AppFixture.Playing(_f.VoiceSource)}");
        _f.Settle();

        _f.ClickEntry("Information");
        Assert.True(_f.Host.RunUntil(() => AppFixture.Playing(_f.VoiceSource) == InformationLayout.TutorialClip, 3));
        Assert.True(_f.Find("Information Panel/Sheet/Body/Pages/Tutorial").activeSelf);
        Assert.Null(SceneObject.Find("Information Panel/Sheet/Body/Pages/General"));
    }

    [Theory]
    [InlineData("Frequencies", "Frequencies Panel")]
    [InlineData("Light Packets", "Light Packets Panel")]
    [InlineData("Information", "Information Panel")]
    [InlineData("Playlists", "Playlists Panel")]
    public void The_globe_does_not_zoom_while_a_catalogue_or_information_panel_is_shown(string entry, string panel)
    {
        // Confirms that zoom is on beforehand, so the later false comes from opening the panel.
        Assert.True(CameraControl.instance!._zoomEnabled);
        _f.ClickEntry(entry);
        _f.Settle();
        Assert.False(CameraControl.instance!._zoomEnabled);
        _f.ClosePanel(panel);
        _f.Settle();
        Assert.True(CameraControl.instance!._zoomEnabled);
    }

    [Fact]
    public void Whether_the_interface_is_in_use_follows_the_pointer_and_is_logged()
    {
        _f.Host.MovePointer(AppFixture.CentreOf(_f.Find("Main Menu/Rail/Entries/Frequencies/Badge")));
        _f.Host.RunFrame();
        Assert.True(MasterUI.IsUIBeingUsed());
        Assert.Equal("True", _f.Messages()[^1]);
        // Looks through the last three messages, since the name of the object under the pointer is
        // logged close to the flag but not necessarily right before it.
        Assert.Contains("Frequencies", _f.Messages()[^3..]);

        _f.Host.MovePointer(new Vector2(960, 540));
        _f.Host.RunFrame();
        Assert.False(MasterUI.IsUIBeingUsed());
        Assert.Equal("False", _f.Messages()[^1]);
    }

    [Fact]
    public void The_messages_and_schumann_entries_open_their_panels_and_a_second_press_closes_them()
    {
        // The panels are given as functions so that the instance is read at the time of each
        // check, not when the list is built.
        foreach (var (entry, panel) in new (string, Func<MenuPanel>)[]
                 { ("Messages", () => NotificationRSS.instance!), ("Schumann", () => SchumannResonanceManager.instance!) })
        {
            _f.ClickEntry(entry);
            _f.Settle();
            var popup = PopupManager.instance!;
            if (entry == "Messages")
            {
                // The feed's first showing in a run offers the sign-up form to a user who has not sent it.
                Assert.True(popup.IsShown);
                Assert.Equal(GoogleFormSubmit.SignUpTitle, popup._title!.text, ignoreCase: true);
                _f.Click(popup._backButton!);
                _f.Settle();
            }
            Assert.False(popup.IsShown, entry);
            Assert.True(panel().sceneObject.activeSelf, entry);
            Assert.False(CameraControl.instance!._zoomEnabled, entry);

            _f.ClickEntry(entry);
            _f.Settle();
            Assert.False(panel().sceneObject.activeSelf, entry);
            Assert.True(CameraControl.instance!._zoomEnabled, entry);
        }

        // One stands over the other: opening the chart closes the feed, and a menu panel closes both.
        _f.ClickEntry("Messages");
        // The feed is opened here for the second time in the run, so no sign-up popup has to be
        // dismissed first.
        _f.Settle();
        _f.ClickEntry("Schumann");
        _f.Settle();
        Assert.False(NotificationRSS.instance!.sceneObject.activeSelf);
        Assert.True(SchumannResonanceManager.instance!.sceneObject.activeSelf);
        _f.ClickEntry("Settings");
        _f.Settle();
        Assert.False(SchumannResonanceManager.instance!.sceneObject.activeSelf);
        Assert.True(SettingsManager._instance!.IsOpen());
    }

    /// <summary>
    /// Follows the sub-menu from the rail to a panel and back. Choosing an entry must close the
    /// sub-menu and open the panel directly, with no popup in between.
    /// </summary>
    [Fact]
    public void The_sub_menu_opens_beside_the_rail_and_its_wisdom_keepers_entry_opens_their_panel()
    {
        _f.ClickEntry("More");
        Assert.True(M._VexaSubMenu!.activeSelf);
        _f.Click("Main Menu/Rail/Sub Menu/Entries/Diraza Rizozer");
        _f.Settle();
        Assert.False(M._VexaSubMenu.activeSelf);
        Assert.False(PopupManager.instance!.IsShown);
        Assert.Equal(Menus.WISDOM_KEEPERS, M._currentMenu);
        Assert.True(WisdomKeepersManager._instance!.sceneObject.activeSelf);
        Assert.False(CameraControl.instance!._zoomEnabled);

        // Its close control returns to the main menu and gives the globe its zoom back.
        _f.ClosePanel("Wisdom Keepers Panel");
        _f.Settle();
        Assert.False(WisdomKeepersManager._instance.sceneObject.activeSelf);
        Assert.Equal(Menus.MAIN_MENU, M._currentMenu);
        Assert.True(CameraControl.instance!._zoomEnabled);

        // Opening any panel closes the sub-menu.
        _f.ClickEntry("More");
        _f.ClickEntry("Settings");
        // No Settle comes before this check, so the sub-menu must be gone as soon as the click has
        // been handled, without waiting for the settings panel to slide in.
        Assert.False(M._VexaSubMenu.activeSelf);
    }
}

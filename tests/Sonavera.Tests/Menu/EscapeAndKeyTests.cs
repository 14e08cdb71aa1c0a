/*
 * Sends Escape, Back and S to the main scene and checks which layer takes the key. Every Escape
 * should undo one layer: popup or timer menu first, then the open panel, then settings, then
 * quitting. Tests put up the layers they need, press the key, settle, and assert both what closed
 * and what had to stay. FocusedField supplies a focused text field for the case in which keys
 * belong to typing. Each test case works on its own fixture.
 */
using System.Numerics;
using Sonavera.Engine;
using Sonavera.Tests.App;

namespace Sonavera.Tests.Menu;

/// <summary>
/// The keys that act on the app, on the real main scene: Escape closes what is on top before the
/// switchboard's rule (settings, then quit) applies, a quit while something plays is asked first,
/// and no key acts on the app while it is being typed into a text field.
/// </summary>
public sealed class EscapeAndKeyTests : IDisposable
{
    readonly AppFixture _f = new();

    public void Dispose() => _f.Dispose();

    MasterUI M => _f.Master;

    /// <summary>
    /// The last column is a function because the managers it reads exist once the fixture has built
    /// the scene, which is after this table is made. The Light Packets row relies on Find returning
    /// null for a closed panel.
    /// </summary>
    public static TheoryData<string, string, Func<bool>> Panels => new()
    {
        { "Frequencies", "Frequencies Panel", () => ActivationManager.instance!.sceneObject.activeSelf },
        { "Light Packets", "Light Packets Panel", () => SceneObject.Find("Light Packets Panel") != null },
        { "Playlists", "Playlists Panel", () => PlaylistsManager.Instance!.sceneObject.activeSelf },
        { "Information", "Information Panel", () => InformationManager.instance!.sceneObject.activeSelf },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void Escape_on_an_open_panel_closes_it_and_brings_the_main_menu_back(string entry, string _, Func<bool> panelUp)
    {
        _f.ClickEntry(entry);
        _f.Settle();
        // Confirms that the panel was open, so that the false after Escape means it was closed by
        // the key.
        Assert.True(panelUp());

        _f.Host.Key(KeyCode.Escape);
        _f.Settle();

        Assert.False(panelUp());
        Assert.Equal(Menus.MAIN_MENU, M._currentMenu);
        Assert.True(_f.Menu.sceneObject.activeSelf);
        Assert.False(SettingsManager._instance!.IsOpen());
        Assert.False(_f.Rt.QuitRequested);
    }

    [Fact]
    public void Escape_closes_a_popup_before_the_panel_under_it()
    {
        _f.ClickEntry("Frequencies");
        _f.Settle();
        // Three layers are closed in turn: the playlist popup, then a message popup, then the
        // panel. After each popup the panel must still be active, which shows that one press does
        // not reach through to the layer below.
        PlaylistPopupManager.ShowPlaylistPopup(ActivationDataLoader.GetActivationDataFromName("Grounding 174 Hz"));
        _f.Settle();
        Assert.True(PlaylistPopupManager.Instance!.IsShown);

        _f.Host.Key(KeyCode.Escape);
        _f.Settle();
        Assert.False(PlaylistPopupManager.Instance!.IsShown);
        Assert.True(ActivationManager.instance!.sceneObject.activeSelf);

        PopupManager.ShowPopup("Note", "A message over the panel", true);
        _f.Settle();
        _f.Host.Key(KeyCode.Escape);
        _f.Settle();
        Assert.False(PopupManager.instance!.IsShown);
        Assert.True(ActivationManager.instance!.sceneObject.activeSelf);

        _f.Host.Key(KeyCode.Escape);
        _f.Settle();
        Assert.False(ActivationManager.instance!.sceneObject.activeSelf);
    }

    [Fact]
    public void Escape_closes_the_session_timer_s_choices_before_anything_else()
    {
        // The timer button belongs to the media player, so something must be playing before it can
        // be pressed.
        MediaPlayerManager.PlayPlaylist(Playlists.GetIncludedPlaylists()[0]);
        _f.Settle();
        _f.Click("Player/Media Player/Controls/Timer Button");
        var player = MediaPlayerManager._instance!;
        Assert.True(player.TimerMenuShown);

        _f.Host.Key(KeyCode.Escape);
        _f.Settle();
        Assert.False(player.TimerMenuShown);
        Assert.False(SettingsManager._instance!.IsOpen());
        // The key closed just the choices: the player stays open and settings did not appear.
        Assert.True(MediaPlayerManager.IsOpen());
    }

    [Fact]
    public void Quitting_with_Escape_while_something_plays_asks_first()
    {
        // Playback is what makes quitting ask first; with nothing playing, the same key on
        // settings quits at once.
        MainLogic.PlayActivation(ActivationDataLoader.GetActivationDataFromName("Pleiades Harmonization"), true);
        _f.Settle();
        Assert.True(MediaPlayerManager.IsOpen());

        _f.Host.Key(KeyCode.Escape);   // nothing open: settings
        _f.Settle();
        Assert.True(SettingsManager._instance!.IsOpen());
        _f.Host.Key(KeyCode.Escape);   // on settings: quit, asked first
        _f.Settle();
        var popup = PopupManager.instance!;
        Assert.True(popup.IsShown);
        Assert.Equal(MasterUI.QuitTitle, popup._title!.text, ignoreCase: true);
        Assert.False(_f.Rt.QuitRequested);

        // Escape on the question keeps the app.
        _f.Host.Key(KeyCode.Escape);
        _f.Settle();
        Assert.False(popup.IsShown);
        Assert.False(_f.Rt.QuitRequested);
        Assert.True(MediaPlayerManager.IsOpen());

        // Dismissing the question left settings as the current menu, so a single Escape is enough
        // to ask again.
        _f.Host.Key(KeyCode.Escape);
        _f.Settle();
        // The first button confirms. The quit request is expected straight after the click,
        // without settling.
        _f.Click(popup._buttons[0].sceneObject);
        Assert.True(_f.Rt.QuitRequested);
    }

    /// <summary>A text field of the interface (not the dialog's), focused by a click.</summary>
    InputField FocusedField()
    {
        var canvas = UIFactory.Canvas("Test Field Canvas", 200);
        var field = UIFactory.InputField("Field", canvas.transform, "type here");
        ((RectTransform)field.transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 60));
        _f.Host.RunFrame();
        _f.Click(field.sceneObject);
        // Checked here because a field without focus would make the test that uses it meaningless.
        Assert.True(field.isFocused);
        return field;
    }

    /// <summary>
    /// S and the two closing keys act in different ways, so the test needs a separate sign of
    /// success for each kind.
    /// </summary>
    public static TheoryData<KeyCode> AppKeyCodes => new() { KeyCode.S, KeyCode.Escape, KeyCode.Back };

    [Theory]
    [MemberData(nameof(AppKeyCodes))]
    public void An_app_key_does_nothing_while_a_text_field_is_typed_in_and_acts_once_it_is_not(KeyCode key)
    {
        var developerFile = Path.Combine(_f.DataDir, Playlists.DeveloperPlaylistFile);
        // S is recognised by the developer playlist file appearing in the data folder, Escape and
        // Back by settings opening. As a local function it looks again at each call, so it serves
        // both before and after.
        bool Acted() => key == KeyCode.S ? File.Exists(developerFile) : SettingsManager._instance!.IsOpen();
        var field = FocusedField();

        _f.Host.Type("s");
        _f.Host.Key(key);   // Escape also takes the focus away from the field, and does no more
        _f.Settle();
        Assert.False(Acted(), $"{key} acted while typing");
        Assert.False(_f.Rt.QuitRequested);
        // Type delivers the character and Key delivers the key code, so the field must hold
        // exactly one "s" even when S is the key under test.
        Assert.Equal("s", field.text);

        // Escape has already released the field, so it is deselected only if still focused. The
        // frame that follows lets the release take effect before the key is pressed again.
        if (field.isFocused) EventSystem.current.SetSelected(null);
        _f.Host.RunFrame();
        _f.Host.Key(key);
        _f.Settle();
        Assert.True(Acted(), $"{key} did not act once the field had let go");
    }
}

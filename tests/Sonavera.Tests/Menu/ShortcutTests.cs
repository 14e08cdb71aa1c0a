using halvek.Activations;
using Sonavera.Engine;
using Sonavera.Tests.App;

namespace Sonavera.Tests.Menu;

/// <summary>
/// The app's keys on the real main scene: F11 full screen with the settings label in step, N and P
/// through a playing playlist, Ctrl+F to the browser's search, none of them while a text field is
/// typed in, and the information panel's keyboard page that lists every key.
/// </summary>
public sealed class ShortcutTests : IDisposable
{
    const string ModeText = "Settings Panel/Sheet/Body/List/Viewport/Rows/Display/Mode/Text";
    readonly AppFixture _f = new();

    public void Dispose() => _f.Dispose();

    void Ctrl(KeyCode k)
    {
        _f.Host.SetKey(KeyCode.LeftControl, true);
        _f.Host.Key(k);
        _f.Host.SetKey(KeyCode.LeftControl, false);
    }

    static Playlist ThreeItems()
    {
        var p = new Playlist("Keys");
        foreach (var n in new[] { "Grounding 174 Hz", "Change 417 Hz", "Connection 639 Hz" })
            p._activationPlaylistDatas.Add(new ActivationPlaylistData(ActivationDataLoader.GetActivationDataFromName(n)!, 300));
        return p;
    }

    string? Playing => MainLogic._instance!._currentActivationData?.Name;

    [Fact]
    public void F11_flips_full_screen_from_the_mode_the_window_is_in_and_the_settings_label_follows()
    {
        _f.ClickEntry("Settings");
        _f.Settle();
        Assert.Equal("WINDOWED", _f.Find(ModeText).GetComponent<TextLabel>()!.text);

        _f.Host.Key(KeyCode.F11);
        Assert.True(_f.Rt.Screen.RequestedFullScreen);
        Assert.Equal("FULLSCREEN", _f.Find(ModeText).GetComponent<TextLabel>()!.text);
        _f.Rt.Screen.RequestedFullScreen = null;
        _f.Rt.Screen.FullScreen = true;

        _f.Host.Key(KeyCode.F11);
        Assert.False(_f.Rt.Screen.RequestedFullScreen);
        Assert.Equal("WINDOWED", _f.Find(ModeText).GetComponent<TextLabel>()!.text);

        // The desktop put the window back into full screen by itself: F11 leaves it, not asks for it again.
        _f.Rt.Screen.RequestedFullScreen = null;
        _f.Rt.Screen.FullScreen = true;
        _f.Host.RunFrame();
        _f.Host.Key(KeyCode.F11);
        Assert.False(_f.Rt.Screen.RequestedFullScreen);
    }

    [Fact]
    public void N_and_P_step_through_a_playing_playlist_and_do_nothing_without_one()
    {
        var single = ActivationDataLoader.GetActivationDataFromName("Intuition 852 Hz")!;
        MainLogic.PlayActivation(single, true);
        _f.Settle();
        Assert.Equal("Intuition 852 Hz", Playing);
        _f.Host.Key(KeyCode.N);
        _f.Host.Key(KeyCode.P);
        Assert.Equal("Intuition 852 Hz", Playing);
        Assert.True(MediaPlayerManager.IsOpen());

        MainLogic.PlayPlaylist(ThreeItems());
        _f.Settle();
        Assert.Equal("Grounding 174 Hz", Playing);
        _f.Host.Key(KeyCode.N);
        Assert.Equal("Change 417 Hz", Playing);
        _f.Host.Key(KeyCode.N);
        Assert.Equal("Connection 639 Hz", Playing);
        _f.Host.Key(KeyCode.P);
        Assert.Equal("Change 417 Hz", Playing);
        _f.Host.Key(KeyCode.P);
        Assert.Equal("Grounding 174 Hz", Playing);
        _f.Host.Key(KeyCode.P);   // nothing before the first
        Assert.Equal("Grounding 174 Hz", Playing);
        Assert.EndsWith("1 of 3", MediaPlayerManager._instance!._timeText!.text);
    }

    [Fact]
    public void Ctrl_F_opens_the_browser_with_the_keyboard_in_its_search_and_typing_there_fires_no_key()
    {
        Ctrl(KeyCode.F);
        _f.Settle();
        var browser = ActivationManager.instance!;
        Assert.True(browser.sceneObject.activeSelf);
        Assert.Equal(Menus.FREQUENCIES, _f.Master._currentMenu);
        Assert.True(browser._searchField!.isFocused);

        // Each of the app's letters typed into the field is text, not a key: nothing mutes, no
        // full screen, the browser stays open.
        bool muted = SoundVolumes.Muted;
        _f.Host.Type("m n p z ");
        _f.Host.Key(KeyCode.M);
        _f.Host.Key(KeyCode.F11);
        _f.Host.Key(KeyCode.Space);
        _f.Host.Key(KeyCode.Z);
        _f.Host.Key(KeyCode.F12);
        _f.Host.RunFrames(2);
        Assert.Equal(muted, SoundVolumes.Muted);
        Assert.Null(_f.Rt.Screen.RequestedFullScreen);
        Assert.False(SceneObject.FindObjectOfType<Randomizer>()!._kihawahine!.sceneObject.activeSelf, "Z called the spirit");
        Assert.Empty(Directory.GetFiles(_f.DataDir, "*.png", SearchOption.AllDirectories));
        Assert.Equal("m n p z ", browser.Query);

        // Escape gives up the field first; Ctrl+F on the open browser takes it back, keeping the text.
        _f.Host.Key(KeyCode.Escape);
        Assert.False(browser._searchField.isFocused);
        Assert.True(browser.sceneObject.activeSelf);
        Ctrl(KeyCode.F);
        _f.Settle();
        Assert.True(browser.sceneObject.activeSelf);
        Assert.True(browser._searchField.isFocused);
        Assert.Equal("m n p z ", browser.Query);

        // From another panel it goes to the browser.
        _f.Host.Key(KeyCode.Escape);
        _f.Host.Key(KeyCode.Escape);
        _f.Settle();
        _f.ClickEntry("Moon");
        _f.Settle();
        Ctrl(KeyCode.F);
        _f.Settle();
        Assert.Equal(Menus.FREQUENCIES, _f.Master._currentMenu);
        Assert.True(browser._searchField.isFocused);
    }

    [Fact]
    public void Ctrl_F_under_a_dialog_does_nothing()
    {
        PopupManager.ShowPopup("Note", "A message", true);
        _f.Settle();
        Ctrl(KeyCode.F);
        _f.Settle();
        Assert.False(ActivationManager.instance!.sceneObject.activeSelf);
    }

    [Fact]
    public void The_keyboard_page_lists_every_key_the_app_answers()
    {
        _f.ClickEntry("Information");
        _f.Settle();
        _f.Click("Information Panel/Sheet/Body/Tabs/Keyboard");
        _f.Settle();
        Assert.Equal(InformationSection.KEYBOARD, InformationManager.instance!._state);
        Assert.Null(SceneObject.Find("Information Panel/Sheet/Body/Pages/General"));
        var shown = _f.DrawnTexts();
        foreach (var k in Shortcuts.Help)
        {
            Assert.Contains(k.Keys.Replace(" ", ""), shown);
            Assert.Contains(k.Does.Replace(" ", ""), shown);
        }
        // Every key the app's own code answers is on the page.
        string[] answered = ["Space", "M", "N", "P", "F11", "Ctrl+F", "Escape", "Arrow keys", "+", "Home", "Z", "F12", "Enter", "Tab"];
        var keys = string.Join(" ", Shortcuts.Help.Select(k => k.Keys));
        Assert.All(answered, a => Assert.Contains(a, keys));

        _f.Click("Information Panel/Sheet/Body/Tabs/Overview");
        _f.Settle();
        Assert.Null(SceneObject.Find("Information Panel/Sheet/Body/Pages/Keyboard"));
    }
}

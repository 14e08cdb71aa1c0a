/*
 * Creates playlists through the panel's create control and the name dialog of the shell, then
 * checks the panel's outline, the user file and the playlists in memory. A test starts the app,
 * opens the panel, presses the control and lets the dialog settle before typing into it. Besides
 * the plain case it covers going back, a second start on the same file and the same path run by a
 * script.
 */
using Sonavera.Engine;

namespace Sonavera.Tests.PlaylistScreens;

public sealed class ScreensCreateTests : IDisposable
{
    readonly ScreensFixture _f = new();

    public void Dispose() => _f.Dispose();

    PopupManager Dialog => _f.Shell.Popup;

    /// <summary>
    /// The name is stored just as typed, with neither an empty nor a repeated one refused. For
    /// "Mine" the file then holds two playlists of that name, so the new one is told by its
    /// position: it comes last, at index 1.
    /// </summary>
    [Theory]
    [InlineData("Deep Calm")]
    [InlineData("")]              // nothing typed: a playlist with an empty name
    [InlineData("Mine")]          // the name of a playlist that exists already
    public void The_create_control_asks_for_a_name_and_the_new_playlist_is_saved_and_listed(string typed)
    {
        _f.WriteUserFile(ScreensFixture.User("Mine", "Gamma"));
        _f.Start(p => p._playlistSOs = [ScreensFixture.Included("Evening", ("Alpha", 420))]);
        _f.OpenPanel();

        _f.Click(_f.CreateControl!);
        _f.Settle();
        Assert.True(Dialog.IsShown);
        Assert.Equal("CREATE PLAYLIST", Dialog._title!.text);
        Assert.Equal("Playlist Name", Dialog._bodyTexts[0].text);
        Assert.Equal("Playlist Name", Dialog._inputFields[0].placeholder!.text);
        Assert.True(Dialog._backButton!.activeSelf);
        // Single also asserts that the dialog shows one button and no more, apart from the back
        // control.
        var create = Dialog._buttons.Single(b => b.sceneObject.activeInHierarchy);
        Assert.Equal("CREATE", UIFactory.Caption(create)!.displayedText);

        // The empty case leaves the field untouched; the outline then lists the playlist as "
        // (0)".
        if (typed != "") _f.Host.Type(typed);
        _f.Click(create);
        _f.Host.RunFrame();

        Assert.Equal(["Your Playlists:", "Mine (1)", typed + " (0)", "[create]", "Included Playlists:", "Evening (1)"], _f.Outline());
        var saved = _f.ReadUserFile();
        Assert.Equal(new[] { "Mine", typed }, saved.Select(p => p._name));
        Assert.Empty(saved[1]._activationPlaylistDatas);
        Assert.False(saved[1]._useOrlaVoice);
        Assert.Equal(new[] { "Mine", typed }, Playlists.GetUserPlaylists().Select(p => p._name));
    }

    [Fact]
    public void The_back_control_of_the_dialog_creates_nothing()
    {
        _f.Start();
        _f.OpenPanel();
        _f.Click(_f.CreateControl!);
        _f.Settle();
        // A name is typed first, so that going back has something to throw away.
        _f.Host.Type("Never");

        _f.Click(Dialog._backButton!);
        _f.Settle();

        Assert.False(Dialog.IsShown);
        Assert.Empty(Playlists.GetUserPlaylists());
        // Start found no user file, so the file's absence shows that nothing was saved, not even
        // an empty list.
        Assert.False(File.Exists(_f.UserFile));
        Assert.Equal(["Your Playlists:", "[create]", "Included Playlists:"], _f.Outline());
    }

    [Fact]
    public void A_playlist_created_in_one_run_is_listed_in_the_next()
    {
        _f.Start();
        _f.OpenPanel();
        _f.Click(_f.CreateControl!);
        _f.Settle();
        _f.Host.Type("Sunday");
        _f.Click(Dialog._buttons[0]);
        _f.Settle();
        // Ends only the running app. The fixture and its user file stay, and the second Start has
        // to list "Sunday" from that file.
        _f.Rt.Dispose();

        _f.Start();
        _f.OpenPanel();
        Assert.Equal(["Your Playlists:", "Sunday (0)", "[create]", "Included Playlists:"], _f.Outline());
    }

    [Fact]
    public void A_script_creates_a_playlist_through_the_screens()
    {
        _f.Start();
        // The first click opens the dialog and the second presses its button, with a wait after
        // each for the screen to follow. The script is set before the playlists are opened, and
        // its first wait gives the panel time to appear.
        _f.Host.Script = new ScriptRunner(_f.Rt, """
            wait 0.1
            click-text Create Playlist
            wait 0.5
            type Evening Walk
            click-text Create
            wait 0.5
            expect-text Evening Walk
            """);
        _f.Menu.OpenPlaylists();
        // The waits add up to 1.1 seconds, so the limit of 10 is reached only if the script hangs.
        // A finished script may still have failed, hence the check of its exit code.
        Assert.True(_f.Host.RunUntil(() => _f.Host.Script.IsFinished, 10));
        Assert.Equal(ScriptRunner.Success, _f.Host.Script.ExitCode);
        Assert.Equal("Evening Walk", Assert.Single(_f.ReadUserFile())._name);
    }
}

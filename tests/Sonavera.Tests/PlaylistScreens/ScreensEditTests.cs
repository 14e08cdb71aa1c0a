/*
 * Each test begins with "Morning" open in the panel, presses a control on the playlist or on one
 * of its rows, answers the dialog if one comes up, and compares the file with the list. Rows and
 * buttons are looked up by name at each use, so a test can go on pressing after the list has
 * changed. The last test calls the time parser directly, without the app.
 */
using halvek.Activations;
using Sonavera.Engine;

namespace Sonavera.Tests.PlaylistScreens;

/// <summary>
/// Changing the user's own playlists from the playlist panel, pressed as a user would: rename,
/// delete (asked first), move an entry, change an entry's time, remove an entry. Every change is in
/// the user playlist file at once, the list shows it, and an open playlist stays open.
/// </summary>
public sealed class ScreensEditTests : IDisposable
{
    readonly ScreensFixture _f = new();

    public void Dispose() => _f.Dispose();

    PopupManager Dialog => _f.Shell.Popup;

    /// <summary>
    /// "Morning" is expanded so that its rows can be pressed. "Other", with its single Delta, stays
    /// closed and shows whether a change reaches a playlist it should not.
    /// </summary>
    void StartWithMorningOpen()
    {
        _f.WriteUserFile(ScreensFixture.User("Morning", "Alpha", "Beta", "Gamma"), ScreensFixture.User("Other", "Delta"));
        _f.Start(p => p._playlistSOs = [ScreensFixture.Included("Evening", ("Theta", 420))]);
        _f.OpenPanel();
        _f.Click(_f.Group("Morning")._expandCollapseButton!);
        _f.Settle();
    }

    /// <summary>
    /// Finds a row by its activation's name among the children of the playlist's body. First throws
    /// if there is none, and takes the upper one if an activation is in the playlist twice.
    /// </summary>
    Transform Row(string playlist, string activation)
        => Enumerable.Range(0, _f.Group(playlist)._body!.childCount).Select(i => _f.Group(playlist)._body!.GetChild(i)).First(t => t.name == activation);

    Button Control(string playlist, string activation, string control) => Row(playlist, activation).Find(control)!.sceneObject.GetComponent<Button>()!;

    /// <summary>
    /// Looks only at active buttons, since the dialog's list also holds hidden ones. Single throws
    /// when the caption is missing or shown twice, so a wrong dialog fails here and not later.
    /// </summary>
    Button DialogButton(string caption) => Dialog._buttons.Single(b => b.sceneObject.activeInHierarchy && UIFactory.Caption(b)!.text == caption);

    /// <summary>
    /// Reads the file anew at each call and gives entries as "Alpha 333", name and seconds. The
    /// index follows the order in the file: 0 is "Morning", 1 is "Other".
    /// </summary>
    string[] SavedEntries(int playlist = 0) => _f.ReadUserFile()[playlist]._activationPlaylistDatas.Select(e => $"{e._activationData.Name} {e._time}").ToArray();

    [Fact]
    public void Only_the_user_s_playlists_offer_the_edit_control_and_the_entry_controls()
    {
        StartWithMorningOpen();
        Assert.True(_f.Group("Morning")._editButton!.sceneObject.activeSelf);
        Assert.False(_f.Group("Evening")._editButton!.sceneObject.activeSelf);
        Assert.NotNull(Row("Morning", "Alpha").Find("Move Up"));
        // A row of the user's is itself a button that opens the time dialog; an included row must
        // have neither that nor the move controls.
        var evening = _f.Group("Evening")._body!.GetChild(0);
        Assert.Null(evening.Find("Move Up"));
        Assert.Null(evening.sceneObject.GetComponent<Button>());

        // Nor does the store let an included playlist be changed from here.
        var included = Playlists.GetIncludedPlaylists()[0];
        // A refused change is reported by false, and the name and the one entry must be as before.
        Assert.False(PlaylistEditing.Rename(included, "Mine now"));
        Assert.False(PlaylistEditing.RemoveEntry(included, 0));
        Assert.Equal(("Evening", 1), (included._name, included._activationPlaylistDatas.Count));
    }

    [Fact]
    public void Rename_shows_the_name_to_edit_and_saves_the_new_one_with_the_playlist_still_open()
    {
        StartWithMorningOpen();
        _f.Click(_f.Group("Morning")._editButton!);
        _f.Settle();
        Assert.Equal(PlaylistEditing.EditTitle, Dialog._title!.text, ignoreCase: true);
        Assert.Equal("Morning", Dialog._inputFields[0].text);

        // The field already holds "Morning" and typing goes on at its end, hence the leading space
        // and the result "Morning Calm".
        _f.Host.Type(" Calm");
        _f.Click(DialogButton("RENAME"));
        _f.Host.RunFrame();

        Assert.Equal(["Morning Calm", "Other"], _f.ReadUserFile().Select(p => p._name));
        Assert.Equal(["Your Playlists:", "Morning Calm (3)", "Other (1)", "[create]", "Included Playlists:", "Evening (1)"], _f.Outline());
        // The group is found under its new name and must still be expanded, so the open state has
        // to survive the change of name.
        Assert.Equal(MovementState.EXPANDED, _f.Group("Morning Calm")._movementState);
        Assert.Equal(MovementState.COLLAPSED, _f.Group("Other")._movementState);
    }

    /// <summary>
    /// "back" is not a caption but stands for the dialog's back control; both it and KEEP must
    /// leave the playlist alone.
    /// </summary>
    [Theory]
    [InlineData("KEEP", false)]
    [InlineData("back", false)]
    [InlineData("DELETE", true)]
    public void Delete_asks_first_and_only_the_confirmation_deletes(string answer, bool deleted)
    {
        StartWithMorningOpen();
        _f.Click(_f.Group("Morning")._editButton!);
        _f.Settle();
        // This DELETE belongs to the edit dialog and only brings up the question. In the deleting
        // case a second DELETE, on the question itself, does the work.
        _f.Click(DialogButton("DELETE"));
        _f.Settle();
        // Nothing has gone yet: the question is up.
        Assert.Equal(2, _f.ReadUserFile().Count);
        Assert.Equal(PlaylistEditing.DeleteTitle, Dialog._title!.text, ignoreCase: true);
        Assert.Contains("\"Morning\" and its 3 entries", Dialog._bodyTexts[0].text);

        _f.Click(answer == "back" ? Dialog._backButton!.GetComponent<Button>()! : DialogButton(answer));
        _f.Settle();

        Assert.False(Dialog.IsShown);
        string[] left = deleted ? ["Other"] : ["Morning", "Other"];
        Assert.Equal(left, _f.ReadUserFile().Select(p => p._name));
        Assert.Equal(left, Playlists.GetUserPlaylists().Select(p => p._name));
        // The outline must lack "Morning (3)" exactly when the playlist was deleted.
        Assert.Equal(deleted, !_f.Outline().Contains("Morning (3)"));
    }

    [Fact]
    public void The_up_and_down_controls_move_an_entry_and_stop_at_the_ends()
    {
        StartWithMorningOpen();
        // Alpha is first and Gamma last, so each has one direction switched off.
        Assert.False(Control("Morning", "Alpha", "Move Up").interactable);
        Assert.False(Control("Morning", "Gamma", "Move Down").interactable);

        // Each press swaps an entry with its neighbour: Alpha, Beta, Gamma becomes Beta, Alpha,
        // Gamma, and moving Gamma up then gives Beta, Gamma, Alpha.
        _f.Click(Control("Morning", "Alpha", "Move Down"));
        _f.Host.RunFrame();
        Assert.Equal(["Beta 333", "Alpha 333", "Gamma 333"], SavedEntries());

        _f.Click(Control("Morning", "Gamma", "Move Up"));
        _f.Host.RunFrame();
        Assert.Equal(["Beta 333", "Gamma 333", "Alpha 333"], SavedEntries());
        // The rows follow, and the ends are off on the entries now there.
        var body = _f.Group("Morning")._body!;
        Assert.Equal(["Beta", "Gamma", "Alpha"], Enumerable.Range(0, body.childCount).Select(i => body.GetChild(i).name));
        Assert.False(Control("Morning", "Beta", "Move Up").interactable);
        // Alpha could not move up while it was first; now that it is last it can.
        Assert.True(Control("Morning", "Alpha", "Move Up").interactable);
        Assert.Equal(MovementState.EXPANDED, _f.Group("Morning")._movementState);

        // A press on a control that is off changes nothing.
        _f.Click(Control("Morning", "Beta", "Move Up"));
        _f.Host.RunFrame();
        Assert.Equal(["Beta 333", "Gamma 333", "Alpha 333"], SavedEntries());
    }

    /// <summary>
    /// Typed times are stored in seconds: "7:30" is 7 × 60 + 30 = 450, and a bare "12" means
    /// minutes, 720. "25:00:00" is well formed but comes to 90000 seconds, above the 86400 of a
    /// day.
    /// </summary>
    [Theory]
    [InlineData("7:30", "Beta 450")]
    [InlineData("12", "Beta 720")]
    [InlineData("", "Beta 333")]          // nothing typed: the time stays
    [InlineData("abc", "Beta 333")]       // not a time: told so, the time stays
    [InlineData("25:00:00", "Beta 333")]  // more than a day
    public void A_press_on_an_entry_sets_its_time_as_typed(string typed, string expected)
    {
        StartWithMorningOpen();
        _f.Click(Row("Morning", "Beta"));
        _f.Settle();
        Assert.Equal("BETA", Dialog._title!.text);
        // The present time, 333 seconds, is shown as 5:33 in the placeholder and not as text, so
        // an untouched field reads as empty.
        Assert.Equal("5:33", Dialog._inputFields[0].placeholder!.text);
        if (typed != "") _f.Host.Type(typed);
        _f.Click(DialogButton("SET TIME"));
        _f.Settle();

        Assert.Equal(["Alpha 333", expected, "Gamma 333"], SavedEntries());
        // An empty field is not a refusal: the time stays, but no message follows. Only the
        // unreadable and the overlong time bring up the "not a time" dialog.
        bool refused = typed is "abc" or "25:00:00";
        Assert.Equal(refused, Dialog.IsShown && Dialog._title!.text == PlaylistEditing.NotATimeTitle.ToUpperInvariant());
        if (expected == "Beta 450") Assert.True(_f.Draws("7:30"));
    }

    [Fact]
    public void Remove_takes_the_entry_out_of_the_file_and_the_list()
    {
        StartWithMorningOpen();
        _f.Click(Row("Morning", "Beta"));
        _f.Settle();
        _f.Click(DialogButton("REMOVE"));
        _f.Settle();

        Assert.Equal(["Alpha 333", "Gamma 333"], SavedEntries());
        // The other playlist's entry must still be there, so only the pressed row's playlist was
        // changed.
        Assert.Equal(["Delta 333"], SavedEntries(1));
        Assert.Contains("Morning (2)", _f.Outline());
    }

    /// <summary>
    /// One number is minutes, with a point or a comma for fractions; two parts are minutes and
    /// seconds, three add hours, so "1:05:00" is 3600 + 300 = 3900. Spaces around the time are
    /// ignored. Null comes back for zero, a negative time, 60 in the seconds, an empty part, a
    /// fourth part and anything that is not a number, "NaN" included.
    /// </summary>
    [Theory]
    [InlineData("7", 420f)]
    [InlineData("7.5", 450f)]
    [InlineData("7,5", 450f)]
    [InlineData(" 7:30 ", 450f)]
    [InlineData("0:45", 45f)]
    [InlineData("1:05:00", 3900f)]
    [InlineData("0", null)]
    [InlineData("-3", null)]
    [InlineData("7:60", null)]
    [InlineData("7:", null)]
    [InlineData("1:2:3:4", null)]
    [InlineData("7:3x", null)]
    [InlineData("seven", null)]
    [InlineData("NaN", null)]
    public void Times_read_as_minutes_or_minutes_and_seconds(string typed, float? seconds)
        => Assert.Equal(seconds, PlaylistEditing.ParseTime(typed));
}

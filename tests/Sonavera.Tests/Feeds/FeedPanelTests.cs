using System.Globalization;
using Sonavera.Engine;
using Sonavera.Tests.App;

namespace Sonavera.Tests.Feeds;

/// <summary>
/// The message feed and the wisdom keepers panel in the app, reached from the rail, with saved
/// copies of the two files in the app data folder, the wall clock and time zone fixed, and an
/// opened post read aloud when the setting is on.
/// </summary>
public sealed class FeedPanelTests : IDisposable
{
    static readonly DateTimeOffset Now = new(2027, 1, 1, 12, 0, 0, TimeSpan.Zero);
    readonly string _data = Directory.CreateTempSubdirectory("sonavera-feedpanels-").FullName;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// the constructor switches to the invariant one, ready for Dispose to put back.
    /// </summary>
    readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    readonly List<string> _opened = new();
    AppFixture? _f;

    public FeedPanelTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose()
    {
        _f?.Dispose();
        CultureInfo.CurrentCulture = _culture;
        Directory.Delete(_data, recursive: true);
    }

    AppFixture F => _f!;
    static PopupManager Popup => PopupManager.instance!;

    /// <summary>Starts (or starts again) the app on the data folder, at UTC with the clock fixed.</summary>
    void Start()
    {
        _f?.Dispose();
        _f = new AppFixture(rt => { rt.Clock.Set(Now); rt.Clock.LocalZone = TimeZoneInfo.Utc; }, dataDir: _data);
        _f.Rt.SetService(new LinkOpener(_f.Rt.Logger) { Launcher = psi => { _opened.Add(string.Join(" ", psi.ArgumentList) + psi.Arguments); return true; } });
        // The saved copies are read when the downloads have failed: real connections, so real time.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!(NotificationManager.instance?._lastFetch is { isDone: true } && WisdomKeepersDatabase.instance?._lastFetch is { isDone: true })
               && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            Thread.Sleep(2);
            _f.Host.RunFrame();
        }
        _f.Settle();
    }

    /// <summary>Reading aloud on, speaking into a file instead of the sound device.</summary>
    ReadAloud ReadAloudOn()
    {
        ReadAloud.Enabled = true;
        var reader = ReadAloud.instance!;
        // The option makes the Linux synthesiser write a sound file into the test folder. Other
        // synthesisers are left as they are.
        if (reader._synth is LinuxSpeechSynth linux) linux.extraArguments = ["-w", Path.Combine(_data, "speech.wav")];
        return reader;
    }

    void Save(string name, params string[] lines) => File.WriteAllText(Path.Combine(_data, name), string.Join("\n", lines) + "\n");

    /// <summary>
    /// Also asserts that the popup has gone, so a later click cannot land on a popup left open.
    /// </summary>
    void BackFromPopup()
    {
        F.Click(Popup._backButton!);
        F.Settle();
        Assert.False(Popup.IsShown);
    }

    TextLabel Badge => NotificationManager.instance!._notificationCount!;
    /// <summary>
    /// Looks at the whole hierarchy, so a counter hidden through one of its parents counts as not
    /// shown.
    /// </summary>
    bool BadgeShown => NotificationManager.instance!._notificationCounter!.activeInHierarchy;

    [Fact]
    public void Opening_a_message_shows_it_reads_it_aloud_marks_it_read_for_good_and_lowers_the_badge()
    {
        Save("Messages.tsv", MessageFeedTests.Header,
            MessageFeedTests.Row("Moon", "2021-7-4", "8", "05", "am", body: "Rest <b>tonight</b>."),
            MessageFeedTests.Row("Sun", "2021-7-5", "9", "00", "am"));
        Start();
        Assert.True(BadgeShown);
        // The badge counts unread messages, and on a new data folder both are unread.
        Assert.Equal("2", Badge.text);

        F.ClickEntry("Messages");
        F.Settle();
        BackFromPopup();                      // the sign-up form offered at the feed's first showing
        var entries = NotificationRSS.instance!._smallMessages;
        // The feed shows a fixed three entries with the newest last, so Moon of 4 July takes index
        // 1 and Sun of 5 July index 2.
        Assert.Equal(3, entries.Count);
        // Two messages: the first entry (the third newest) is empty and cannot be opened.
        Assert.Equal("", entries[0]._messageLabel!.text);
        Assert.False(entries[0]._button!.activeSelf);
        // The row says 8:05 am and the label 03:05 PM: feed times are moved seven hours on to UTC,
        // which is the local zone here.
        Assert.Equal("<b>Moon</b>\n03:05 PM - July 04, 2021\n<size=80%>Rest <b>tonight</b>.</size>", entries[1]._messageLabel!.text);
        Assert.StartsWith("<b>Sun</b>\n", entries[2]._messageLabel!.text);
        Assert.True(entries[1]._notificationIcon!.activeSelf);
        Assert.NotEqual(entries[1]._bg!.color, entries[2]._bg!.color);

        // Reading is switched on before the click, because opening the message is what sets off
        // the speech.
        var reader = ReadAloudOn();
        F.Click("Messages Panel/Sheet/Body/Feed/Message 1/Open Button");
        F.Settle();
        Assert.True(Popup.IsShown);
        Assert.Equal("Moon", Popup._title!.text, ignoreCase: true);
        Assert.Equal("Rest <b>tonight</b>.", Popup._bodyTexts[0].text);
        Assert.False(entries[1]._notificationIcon!.activeSelf);
        Assert.Equal("1", Badge.text);
        // The read flag's key is the message time as a day number followed by the title. 44381 is
        // 4 July 2021 and 0.6284722222 of a day is 905 of 1440 minutes, which is 15:05 UTC.
        Assert.Equal(1, StoredSettings.GetInt("44381.6284722222Moon"));
        // The spoken text is the title, a full stop and the body with its markup tags removed.
        Assert.Equal("Moon. Rest tonight.", reader._lastSpoken);
        Assert.True(reader._reading);
        BackFromPopup();
        // Closing the popup must also stop the voice.
        Assert.False(reader._reading);

        // The read flag is stored: the next start counts only the other message.
        Start();
        Assert.Equal("1", Badge.text);
        F.ClickEntry("Messages");
        F.Settle();
        BackFromPopup();
        entries = NotificationRSS.instance!._smallMessages;
        Assert.False(entries[1]._notificationIcon!.activeSelf);
        F.Click("Messages Panel/Sheet/Body/Feed/Message 2/Open Button");
        F.Settle();
        Assert.Equal("Sun", Popup._title!.text, ignoreCase: true);
        // Reading the last unread message hides the badge altogether, where a count of 0 might
        // have been expected.
        Assert.False(BadgeShown);
    }

    [Fact]
    public void With_reading_aloud_off_an_opened_message_is_not_spoken()
    {
        Save("Messages.tsv", MessageFeedTests.Header, MessageFeedTests.Row("Moon", "2021-7-4", "8", "05", "am"));
        Start();
        F.ClickEntry("Messages");
        F.Settle();
        BackFromPopup();
        // A single message sits in the last entry, since the empty ones come first; hence Message
        // 2 here.
        F.Click("Messages Panel/Sheet/Body/Feed/Message 2/Open Button");
        F.Settle();
        Assert.True(Popup.IsShown);
        // The test never touches the setting, so it also relies on reading aloud being off in a
        // new data folder.
        Assert.Null(ReadAloud.instance!._lastSpoken);
        Assert.False(ReadAloud.instance._reading);
    }

    /// <summary>
    /// Six columns parted by tabs. A post without a button leaves three of them empty, which is why
    /// four tabs stand between its title and its message.
    /// </summary>
    const string WisdomHeader = "WisdomKeeper\tTitle\tButtonText\tButtonType\tButtonAction\tMessage";

    [Fact]
    public void The_wisdom_keepers_panel_groups_posts_by_keeper_and_a_post_opens_with_its_link_and_is_read_aloud()
    {
        Save("Wisdom.tsv", WisdomHeader,
            "Sela Windsong\tListening to Water\tRead more\turl\thttps://example.org/water\tSit beside <i>moving water</i>.",
            "SELA WINDSONG\tA Note on Rest\t\t\t\tRest is part of the work.",
            "Oren Tallpine\tA Strange Link\tOpen\tURL\tjavascript:alert(1)\tThis link is not a web page.",
            "Nobody Known\tAn Orphan\t\t\t\tNo group lists this.");
        Start();
        F.ClickEntry("More");
        F.Click("Main Menu/Rail/Sub Menu/Entries/Diraza Rizozer");
        F.Settle();
        var panel = WisdomKeepersManager._instance!;
        Assert.True(panel.sceneObject.activeSelf);

        // ToDictionary throws on a repeated key, so this also requires that no two groups carry
        // the same keeper name.
        var groups = panel._wisdomKeepers.ToDictionary(g => g._wisdomKeeperName);
        // Keeper names match whatever their letter case; a keeper without posts has an empty group.
        Assert.Equal(["Listening to Water", "A Note on Rest"], groups["Sela Windsong"].wisdomButtons.Select(b => b._titleText));
        Assert.Single(groups["Oren Tallpine"].wisdomButtons);
        Assert.Empty(groups["The Lumen Circle"].wisdomButtons);
        Assert.Equal("Sela Windsong", groups["Sela Windsong"]._groupName!.text);
        // No post has a second line, and each button takes the two-line layout with an empty one.
        var water = groups["Sela Windsong"].wisdomButtons[0];
        Assert.Equal("Listening to Water\n<size=80%></size>", water._mainText!.text);
        Assert.Equal(WisdomButton.TallHeight, water.GetComponent<LayoutElement>()!.preferredHeight);

        var reader = ReadAloudOn();
        F.Click(groups["Sela Windsong"].sceneObject.transform.Find("Header")!.sceneObject);
        F.Settle();
        F.Click(water.sceneObject);
        F.Settle();
        Assert.Equal("Listening to Water", Popup._title!.text, ignoreCase: true);
        Assert.Equal("Sit beside <i>moving water</i>.", Popup._bodyTexts[0].text);
        Assert.Equal("Listening to Water. Sit beside moving water.", reader._lastSpoken);
        // Single fails unless exactly one button is visible. The button and its text are held in
        // parallel arrays, so the index of one finds the other.
        var link = Popup._buttons.Single(b => b.sceneObject.activeInHierarchy);
        Assert.Equal("Read more", Popup._buttonsText[Array.IndexOf(Popup._buttons, link)].text, ignoreCase: true);
        F.Click(link.sceneObject);
        F.Settle();
        Assert.Equal(["https://example.org/water"], _opened);
        // Following the link closes the popup and ends the reading, just as the back button does.
        Assert.False(Popup.IsShown);
        Assert.False(reader._reading);

        // A post without a link type is a plain message with the default button.
        F.Click(groups["Sela Windsong"].wisdomButtons[1].sceneObject);
        F.Settle();
        Assert.Equal("A Note on Rest", Popup._title!.text, ignoreCase: true);
        Assert.Equal(["OK"], Popup._buttonsText.Where(t => t.sceneObject.activeInHierarchy).Select(t => t.text.ToUpperInvariant()));
        Assert.Equal("A Note on Rest. Rest is part of the work.", reader._lastSpoken);
        BackFromPopup();
        Assert.False(reader._reading);

        // A link that is not a web address is refused with a log line.
        groups["Oren Tallpine"].wisdomButtons[0].ShowWisdom();
        F.Settle();
        F.Click(Popup._buttons.Single(b => b.sceneObject.activeInHierarchy).sceneObject);
        F.Settle();
        // The list still holds just the address from the first post, so the refused link never
        // reached the launcher.
        Assert.Single(_opened);
        Assert.True(F.Logged("Refused to open link \"javascript:alert(1)\""));
    }

    [Fact]
    public void An_indented_group_narrows_its_buttons_by_24_units_a_step_and_a_refill_replaces_them()
    {
        Save("Wisdom.tsv", WisdomHeader, "Oren Tallpine\tOne\t\t\t\tA", "Oren Tallpine\tTwo\t\t\t\tB");
        Start();
        // The groups are filled at the start, so the test can measure them without opening the
        // panel.
        var group = WisdomKeepersManager._instance!._wisdomKeepers.Single(g => g._wisdomKeeperName == "Oren Tallpine");
        float width = group.wisdomButtons[0]._background!.rect.width;
        group._indentation = 2;
        group.LoadWisdoms();
        // One frame lets the layout give the new buttons their widths before they are measured.
        F.Host.RunFrame();
        Assert.Equal(2, group.wisdomButtons.Length);
        // Two steps of 24 units take 48 off the width measured at no indentation.
        Assert.All(group.wisdomButtons, b => Assert.Equal(width - 48, b._background!.rect.width, 3));
        // Destroyed objects are left out of the count, so only the buttons of the refill remain:
        // two, not four.
        Assert.Equal(2, group._body!.Children.Count(c => !c.sceneObject.IsDestroyed));
    }
}

/*
 * Checks the search of the activation browser and its list of recently played entries. The first
 * class calls the matching functions directly on entries made by hand: a query is split into
 * words, and each word must be found somewhere in the entry. The second class runs the app, types
 * into the search field and reads the rows and groups that the scene then shows. Its tests share
 * one app fixture, which two of them replace with one on a folder prepared beforehand. Recently
 * played names are checked both in the browser and in the settings file.
 */
using System.Text.Json;
using Sonavera.Engine;
using Sonavera.Tests.App;

namespace Sonavera.Tests.Menu;

/// <summary>What the browser's search counts as a match, without the app.</summary>
public sealed class ActivationSearchTests
{
    /// <summary>
    /// The defaults give an entry that can match only by its name or by "Ruby", so each test sets
    /// just the field it is about.
    /// </summary>
    static ActivationData Entry(string name, string group = "Ruby", string sub = "None", string description = "", string subtext = "")
        => new() { Name = name, MainGroup = group, SubGroup = sub, Description = description, Subtext = subtext };

    /// <summary>
    /// Each searchable field holds words of its own, so a query that matches shows which field was
    /// read.
    /// </summary>
    static readonly ActivationData Sample = Entry("Énergie Solaire 528 Hz", "Turquoise", "Heart Opening", "A warm tone for the Straße of the heart", "Light and æther");

    [Theory]
    [InlineData("energie", true)]             // accents ignored in the entry
    [InlineData("ÉNERGIE", true)]             // … and in the query, case too
    [InlineData("solaire 528", true)]         // every word, in any order
    [InlineData("528 solaire", true)]
    [InlineData("turquoise", true)]           // the group
    [InlineData("heart opening", true)]       // the sub-group
    [InlineData("warm tone", true)]           // the description
    [InlineData("aether", true)]              // the second line; æ read as "ae"
    [InlineData("strasse", true)]             // ß read as "ss"
    [InlineData("  solaire   ", true)]        // white space around and between words
    [InlineData("solaire ruby", false)]       // one word missing: no match
    [InlineData("lunar", false)]
    public void An_entry_matches_when_every_word_is_in_its_name_groups_or_description(string query, bool matches)
        => Assert.Equal(matches, ActivationSearch.Matches(Sample, ActivationSearch.Words(query)));

    [Fact]
    public void A_sub_group_of_None_is_no_sub_group_and_a_blank_query_lists_nothing()
    {
        var plain = Entry("Grounding 174 Hz");
        // "None" in the sub-group column marks an absent sub-group; if it were searched, this
        // query would match nearly every plain entry.
        Assert.False(ActivationSearch.Matches(plain, ActivationSearch.Words("none")));
        Assert.Empty(ActivationSearch.Filter([plain], ""));
        Assert.Empty(ActivationSearch.Filter([plain], "   "));
    }

    [Fact]
    public void Name_matches_come_first_then_the_others_each_in_catalogue_order_and_each_entry_once()
    {
        var byDescription = Entry("Calm 396 Hz", description: "Eases the heart");
        var byName1 = Entry("Heart 639 Hz");
        var byGroup = Entry("Open 741 Hz", group: "Heart Group");
        var byName2 = Entry("Heart Glow 528 Hz");
        var other = Entry("Sleep 432 Hz");
        // The upper-case query matches two entries by name, one by description and one by group.
        // byName1 is passed twice and must come out once, and the name matches move ahead of
        // byDescription although that stands first in the input.
        var found = ActivationSearch.Filter([byDescription, byName1, other, byGroup, byName2, byName1], "HEART");
        Assert.Equal([byName1, byName2, byDescription, byGroup], found);
    }
}

/// <summary>The browser's search field and its "Recently played" group on the real main scene.</summary>
public sealed class BrowserSearchTests : IDisposable
{
    const string Body = "Frequencies Panel/Sheet/Body";
    const string Content = Body + "/List/Viewport/Content";
    const string Recent = Content + "/" + RecentlyPlayed.GroupName;
    /// <summary>
    /// Not readonly, because some tests dispose this app and start another on their own folder.
    /// Those tests dispose the replacement themselves, and Dispose then runs on it a second time.
    /// </summary>
    AppFixture _f = new();

    public void Dispose() => _f.Dispose();

    ActivationManager Browser => ActivationManager.instance!;

    void OpenBrowser()
    {
        _f.ClickEntry("Frequencies");
        _f.Settle();
    }

    /// <summary>
    /// The text is added to what the field already holds, and two frames pass before the rows are
    /// read.
    /// </summary>
    void TypeInSearch(string text)
    {
        _f.Click(Body + "/Search");
        _f.Host.Type(text);
        _f.Host.RunFrames(2);
    }

    /// <summary>
    /// Takes only active children that carry an ActivationButton, so hidden rows and other objects
    /// in the list do not count.
    /// </summary>
    string[] ResultRows() => _f.Find(Body + "/Results/Viewport/Content").transform.Children
        .Where(c => c.sceneObject.activeSelf && c.GetComponent<ActivationButton>() != null).Select(c => c.name).ToArray();

    /// <summary>Plays an entry as a playlist item plays (no intention prompt), up to its media.</summary>
    static void Play(string name)
    {
        // The playlist flag has to be set before the call, since it is what skips the intention
        // prompt.
        MediaPlayerManager._instance!._hasPlaylist = true;
        // An unknown name stops the test here with its own message, not later with a puzzling
        // result.
        MainLogic.PlayActivation(ActivationDataLoader.GetActivationDataFromName(name) ?? throw new Xunit.Sdk.XunitException("no " + name), false);
    }

    [Fact]
    public void Typing_filters_the_browser_to_the_matching_rows_and_emptying_the_field_brings_the_groups_back()
    {
        OpenBrowser();
        // The search covers frequencies and light packets together, so the expected matches are
        // taken from both lists.
        var searched = ActivationDataLoader.instance!._frequencyActivations.Concat(ActivationDataLoader.instance._lightPacketActivations).ToList();

        TypeInSearch("ru");
        // Word by word as typed: every row shown matches, and every match is shown.
        var want = searched.Where(a => ActivationSearch.Matches(a, ["ru"])).Select(a => a.Name!).ToHashSet();
        // Without this check, two empty sets would compare as equal and the test would prove
        // nothing.
        Assert.NotEmpty(want);
        Assert.Equal(want, ResultRows().ToHashSet());
        Assert.False(_f.Find(Body + "/Search").GetComponent<InputField>()!.text.Length == 0);
        Assert.Null(SceneObject.Find(Body + "/List"));

        // The field already holds "ru", so the query becomes "ruBY RENEW": the first word is found
        // in the group Ruby, the second in the name.
        _f.Host.Type("BY RENEW");
        _f.Host.RunFrames(2);
        Assert.Equal(["Gentle Renewal 285 Hz"], ResultRows());
        Assert.Contains("1match", _f.DrawnTexts());   // spaces draw no glyph
        Assert.True(_f.IsOnTop(Body + "/Results/Viewport/Content/Gentle Renewal 285 Hz/Background"));

        // The query now ends in "RENEWzzz", a word found in no entry, so no row may stay although
        // "ruBY" alone would still match.
        _f.Host.Type("zzz");
        _f.Host.RunFrames(2);
        Assert.Empty(ResultRows());
        Assert.StartsWith("Nothing matches", Browser._resultSummary!.text);

        // The clear control empties the field and keeps it focused; the groups are back as they were.
        _f.Click(Body + "/Search/Clear");
        _f.Host.RunFrames(2);
        Assert.Equal("", Browser.Query);
        Assert.True(EventSystem.current.IsTextInputActive);
        Assert.Null(SceneObject.Find(Body + "/Results"));
        Assert.NotNull(SceneObject.Find(Content + "/Ruby"));
        // The clear control is there only while the field has text, so it goes away with its own
        // click.
        Assert.Null(SceneObject.Find(Body + "/Search/Clear"));
    }

    [Fact]
    public void A_matching_row_plays_its_activation_and_closes_the_browser()
    {
        OpenBrowser();
        TypeInSearch("intuition");
        // Exactly one row is expected, which makes the path clicked next unambiguous.
        Assert.Equal(["Intuition 852 Hz"], ResultRows());
        _f.Click(Body + "/Results/Viewport/Content/Intuition 852 Hz/Background");
        _f.Settle();
        Assert.Equal("Intuition 852 Hz", MainLogic._instance!._currentActivationData?.Name);
        Assert.False(Browser.sceneObject.activeSelf);
        // Played (it waits for no intention), so it is the first of the recently played.
        Assert.Equal(["Intuition 852 Hz"], RecentlyPlayed.Names());
    }

    [Fact]
    public void Recently_played_keeps_the_last_ten_newest_first_in_the_settings_and_shows_them_at_the_top_of_the_browser()
    {
        OpenBrowser();
        // With nothing played yet the group is absent, not shown empty.
        Assert.Null(SceneObject.Find(Recent));
        _f.ClosePanel("Frequencies Panel");
        _f.Settle();

        // Twelve different names are more than the list can keep, so the test also sees the oldest
        // ones drop out.
        var names = ActivationDataLoader.instance!._frequencyActivations.Select(a => a.Name!).Distinct().Take(12).ToList();
        Assert.Equal(12, names.Count);
        foreach (var n in names) Play(n);
        Play(names[5]);   // played again: moves to the front, listed once
        // names[5] leads because it was replayed, followed by 11, 10, 9, 8, 7, 6, 4, 3 and 2. Its
        // earlier place is removed, and names 1 and 0 fall off the end.
        var expected = new[] { names[5] }.Concat(names.AsEnumerable().Reverse().Where(n => n != names[5])).Take(RecentlyPlayed.Max).ToArray();
        Assert.Equal(expected, RecentlyPlayed.Names());

        // The player is closed first, so that the browser can be opened from the main menu again.
        MediaPlayerManager.sClose();
        _f.Settle();
        OpenBrowser();
        var group = _f.Find(Recent).GetComponent<ActivationGroup>()!;
        Assert.Equal(0, group.transform.GetSiblingIndex());
        // The header is clicked to open the group, because its rows are compared and tested for
        // being on top right after.
        _f.Click(Recent + "/Header");
        _f.Settle();
        Assert.Equal(expected, group._activationButtons.Select(b => b._activation!.Name));
        Assert.True(_f.IsOnTop($"{Recent}/Body Mask/Body/{expected[0]}/Background"));

        // Kept in the settings file, not in the catalogue.
        var settings = File.ReadAllText(Path.Join(_f.DataDir, "settings.json"));
        // The list is stored as a text that is itself JSON, so it is parsed twice: once for the
        // settings file and once for the array inside the text property.
        using (var doc = JsonDocument.Parse(settings))
            Assert.Equal(expected, JsonSerializer.Deserialize<string[]>(doc.RootElement.GetProperty(RecentlyPlayed.Key).GetProperty("text").GetString()!));
        Assert.False(File.Exists(Path.Join(_f.DataDir, ActivationDataLoader.SavedFileName)));

        // A catalogue rebuilt while the browser is open gets the group back at its top.
        ActivationDataLoader.instance!.PopulateUI();
        // Two frames let the rebuilt groups settle before the order is read.
        _f.Host.RunFrames(2);
        Assert.Equal(0, _f.Find(Recent).transform.GetSiblingIndex());
    }

    [Fact]
    public void The_list_outlives_a_restart_passes_over_names_the_catalogue_lost_and_an_unreadable_value_starts_it_anew()
    {
        var dir = Directory.CreateTempSubdirectory("sonavera-recent-").FullName;
        try
        {
            // The app started with the test class has to end first, since the managers are reached
            // through static instances that serve one app at a time.
            _f.Dispose();
            // Written before the app starts, so that the list looks like one left by an earlier
            // run. The middle of the text is an escaped JSON array.
            File.WriteAllText(Path.Join(dir, "settings.json"),
                """{ "Browser.RecentlyPlayed": { "text": "[\"Gone Since The Update\", \"Gentle Renewal 285 Hz\", \"Grounding 174 Hz\"]" } }""");
            _f = new AppFixture(dataDir: dir);
            OpenBrowser();
            _f.Click(Recent + "/Header");
            _f.Settle();
            // Three names are stored but only two have an entry in the catalogue; the shown ones
            // keep their stored order.
            Assert.Equal(["Gentle Renewal 285 Hz", "Grounding 174 Hz"], _f.Find(Recent).GetComponent<ActivationGroup>()!._activationButtons.Select(b => b._activation!.Name));
            // The lost name stays kept (a later catalogue may have it again) until it falls off the end.
            Assert.Equal(3, RecentlyPlayed.Names().Count);

            // The unreadable value must read as an empty list with a log line, and the next play
            // then replaces it with a list of one.
            StoredSettings.SetString(RecentlyPlayed.Key, "{not a list");
            Assert.Empty(RecentlyPlayed.Names());
            Assert.True(_f.Logged("recently played list in the settings cannot be read"));
            Play("Grounding 174 Hz");
            Assert.Equal(["Grounding 174 Hz"], RecentlyPlayed.Names());
        }
        finally
        {
            // The app is disposed before its folder is deleted, because it may still hold files
            // there.
            _f.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Accented_names_in_a_catalogue_are_found_by_plain_letters()
    {
        var dir = Directory.CreateTempSubdirectory("sonavera-accents-").FullName;
        try
        {
            _f.Dispose();
            // The saved catalogue is in place before the app starts and replaces the usual
            // entries. Each row fills the 16 columns of the header, with empty ones kept as bare
            // commas.
            File.WriteAllText(Path.Join(dir, ActivationDataLoader.SavedFileName),
                "Name,Subtext,MainGroup,SubGroup,Tags,Type,Audio,Voice,Scene,Text,Description,frequencyDone,zerazirevaBuildOnly,Volume,QuantumScanner,LocationScanner\n" +
                "Énergie Solaire 528 Hz,,Soleil,None,,Frequency,Frequencies/Solfeggio528,,BasicFrequencyVisualization,Texte,Une onde douce,x,,,,\n" +
                "Grounding 174 Hz,,Ruby,None,,Frequency,Frequencies/Solfeggio174,,BasicFrequencyVisualization,Text,A low tone,x,,,,\n");
            _f = new AppFixture(dataDir: dir);
            OpenBrowser();
            TypeInSearch("ENERGIE");
            Assert.Equal(["Énergie Solaire 528 Hz"], ResultRows());
            // Together with the loop this makes eight presses for the seven letters of "ENERGIE";
            // the last one meets an empty field and must do nothing.
            _f.Host.Key(KeyCode.Backspace);
            for (int i = 0; i < 7; i++) _f.Host.Key(KeyCode.Backspace);
            _f.Host.Type("soleil");
            _f.Host.RunFrames(2);
            // This time the match comes from the group name Soleil, since the word is in neither
            // the name nor the description.
            Assert.Equal(["Énergie Solaire 528 Hz"], ResultRows());
        }
        finally
        {
            _f.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

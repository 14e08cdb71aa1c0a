/*
 * Runs the whole application through AppFixture and follows the tutorial from its opening question
 * to the single steps. Every Start within a test uses the same temporary data folder, so an answer
 * saved by one run is what the next run finds. What the user would hear is checked through the
 * clip on the voice source and through the log.
 */
using Sonavera.Engine;
using Sonavera.Tests.App;

namespace Sonavera.Tests.Ui;

/// <summary>The tutorial question at the start, its three answers across runs, and the steps on their buttons.</summary>
public sealed class TutorialTests : IDisposable
{
    readonly string _dataDir = Directory.CreateTempSubdirectory("sonavera-tutorial-").FullName;

    /// <summary>
    /// Each test disposes its application with using before this runs, so the folder is no longer
    /// in use when it is deleted.
    /// </summary>
    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    AppFixture Start()
    {
        // The argument turns the question on, and the half second gives the popup time to appear.
        var f = new AppFixture(dataDir: _dataDir, extraArgs: "--OfferTutorial=true");
        f.Host.RunSeconds(0.5f);
        return f;
    }

    /// <summary>
    /// Compared without regard to case, since the popup may show its title in capitals; with no
    /// popup manager the answer is false.
    /// </summary>
    static bool Asked(AppFixture f) => PopupManager.instance is { IsShown: true } p && string.Equals(p._title!.text, TutorialManager.QuestionTitle, StringComparison.OrdinalIgnoreCase);

    static void Answer(AppFixture f, string answer)
    {
        var p = PopupManager.instance!;
        // The texts and the buttons are parallel arrays, so the index found in one selects the
        // other. Inactive buttons are skipped, as they may still hold a text.
        int i = Array.FindIndex(p._buttonsText, t => t.text.Equals(answer, StringComparison.OrdinalIgnoreCase) && t.sceneObject.activeInHierarchy);
        Assert.True(i >= 0, $"no \"{answer}\" button");
        f.Click(p._buttons[i].sceneObject);
        f.Settle();
    }

    static string? Voice(AppFixture f) => AppFixture.Playing(f.VoiceSource);

    [Theory]
    [InlineData("Not now", true)]
    [InlineData("Never", false)]
    [InlineData("Yes", false)]
    public void The_first_start_asks_and_the_answer_decides_the_next_start(string answer, bool askedAgain)
    {
        // The block ends the first application before the second starts on the same folder, as
        // closing and reopening it would.
        using (var f = Start())
        {
            Assert.True(Asked(f), "the first start did not ask");
            Assert.Equal(TutorialManager.QuestionClip, Voice(f));
            Assert.Equal(["YES", "NOT NOW", "NEVER"], PopupManager.instance!._buttonsText.Where(t => t.sceneObject.activeInHierarchy).Select(t => t.text.ToUpperInvariant()));
            Answer(f, answer);
            Assert.False(PopupManager.instance.IsShown);
        }
        using (var f = Start())
        {
            Assert.Equal(askedAgain, Asked(f));
            // Also looks in the second run's log, so a question clip played without its popup
            // would be noticed.
            Assert.Equal(askedAgain, f.Logged(TutorialManager.QuestionClip + ".ogg"));
        }
    }

    [Fact]
    public void Each_step_plays_on_the_first_press_of_its_entry_only()
    {
        using var f = Start();
        Answer(f, "Yes");
        Assert.Equal("Tutorial_Welcome", Voice(f));

        f.ClickEntry("Moon");
        f.Host.RunSeconds(0.6f);
        Assert.Equal("Tutorial_Moon", Voice(f));
        f.ClosePanel("Moon Panel");
        f.Settle();
        f.ClickEntry("Moon");
        f.Host.RunSeconds(0.6f);
        // Counted over the whole log: the second press of Moon must leave the number of plays at
        // one.
        Assert.Equal(1, f.Messages().Count(m => m.StartsWith("Playing Clip - ") && m.EndsWith("Tutorial_Moon.ogg")));

        // Started again from the information panel, the steps are armed again.
        f.ClosePanel("Moon Panel");
        f.Settle();
        f.ClickEntry("Information");
        f.Settle();
        f.Click("Information Panel/Sheet/Body/Tabs/Tutorial");
        f.Settle();
        f.Click("Information Panel/Sheet/Body/Pages/Tutorial/Start Tour");
        f.Settle();
        Assert.Equal("Tutorial_Welcome", Voice(f));
        f.ClickEntry("Moon");
        f.Host.RunSeconds(0.6f);
        Assert.Equal("Tutorial_Moon", Voice(f));
    }

    [Fact]
    public void A_step_without_a_button_plays_only_as_the_first_step()
    {
        using var f = Start();
        Answer(f, "Not now");
        var t = TutorialManager.instance!;
        // Neither step names a button, so no press could start them; the first has to play from
        // the start call itself.
        t._introTutorials = [new Tutorial { _baseTutorialClip = "Tutorial_Moon" }, new Tutorial { _baseTutorialClip = "Tutorial_Schumann" }];
        TutorialManager.StartBaseTutorial();
        f.Host.RunSeconds(1);
        Assert.Equal("Tutorial_Moon", Voice(f));
        Assert.False(f.Logged("Tutorial_Schumann.ogg"));
        // A full second has passed and the phase is still 0: the end of a clip does not move the
        // tutorial on, the explicit advance below does.
        Assert.Equal(0, t._baseTutorialPhase);
        TutorialManager.AdvanceBaseTutorial();
        Assert.Equal(1, t._baseTutorialPhase);
    }
}

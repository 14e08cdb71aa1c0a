/*
 * Starts the app several times on one data directory to check when the beta notice appears and
 * that the beta log opens. The number of showings is kept in the settings there, so it carries
 * over from one run to the next. Each run is disposed before another starts and before the
 * directory is deleted.
 */
using Sonavera.Engine;
using Sonavera.Tests.App;

namespace Sonavera.Tests.Remote;

/// <summary>The beta notice and the beta log panel in the whole app.</summary>
public sealed class BetaTests : IDisposable
{
    readonly string _dataDir = Directory.CreateTempSubdirectory("sonavera-beta-").FullName;

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    AppFixture Run(params string[] args) => new(dataDir: _dataDir, extraArgs: args);

    /// <summary>
    /// False also when no popup manager exists. Only the start of the text is compared, because its
    /// end varies with the feedback address.
    /// </summary>
    static bool NoticeShown(AppFixture f)
        => PopupManager.instance is { IsShown: true } p && p._bodyTexts[0].text.StartsWith(Beta.BodyStart, StringComparison.Ordinal);

    [Fact]
    public void The_notice_shows_once_a_run_in_at_most_three_runs()
    {
        for (int run = 1; run <= 4; run++)
        {
            // Disposed at the end of each pass, so the next run starts as a fresh app that reads
            // the saved count.
            using var f = Run("--BetaBuild=true", "--BetaPopupSeconds=2", "--FeedbackEmail=testers@example.org");
            f.Host.RunSeconds(3);
            if (run <= 3)
            {
                Assert.True(NoticeShown(f), $"run {run}");
                Assert.EndsWith("Please send e-mails to testers@example.org", PopupManager.instance!._bodyTexts[0].text);
                Assert.Equal("ThankYouBeta", AppFixture.Playing(f.VoiceSource));
                f.Click(PopupManager.instance._backButton!);
                f.Settle();
                // Waits longer than the 2 second delay again, so a repeat would have shown.
                f.Host.RunSeconds(3);
                Assert.False(PopupManager.instance.IsShown, $"run {run}: shown twice");
            }
            else Assert.False(NoticeShown(f), "the fourth run showed the notice");
            // Counts go 1, 2, 3, 3: the fourth run shows nothing and adds nothing.
            Assert.Equal(Math.Min(run, 3), SettingsStore.For(f.Rt).GetInt(Beta.CountKey));
        }
    }

    [Fact]
    public void Left_control_and_E_show_the_notice_at_once_and_release_builds_have_none()
    {
        // With a delay of 1000 seconds, only the keys can bring up the notice here.
        using (var f = Run("--BetaBuild=true", "--BetaPopupSeconds=1000"))
        {
            f.Host.RunSeconds(1);
            Assert.False(NoticeShown(f));
            f.Host.Key(KeyCode.LeftControl, KeyCode.E);
            f.Host.RunFrame();
            f.Host.RunFrame();
            Assert.True(NoticeShown(f));
        }
        // With no delay at all, the missing notice is down to the build flag.
        using (var f = Run("--BetaPopupSeconds=0"))
        {
            f.Host.RunSeconds(1);
            Assert.Null(SceneObject.Find("Beta"));
            Assert.False(NoticeShown(f));
        }
    }

    [Fact]
    public void The_beta_log_opens_from_the_sub_menu_with_this_builds_change_log()
    {
        using var f = Run();
        f.ClickEntry("More");
        f.Settle();
        f.Click("Main Menu/Rail/Sub Menu/Entries/Beta Log");
        f.Settle();
        var panel = f.Find("Beta Log Panel").GetComponent<BetaLogManager>()!;
        Assert.StartsWith("<b>Sonavera ", panel._text!.text);
        Assert.True(f.IsOnTop("Beta Log Panel/Sheet/Close Button"));
        f.ClosePanel("Beta Log Panel");
        f.Settle();
        Assert.Null(SceneObject.Find("Beta Log Panel"));
    }
}

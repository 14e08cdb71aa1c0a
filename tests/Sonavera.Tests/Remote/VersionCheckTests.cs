/*
 * Checks the versions file at two levels: VersionManager.Parse and UpdateRequired on short texts,
 * and the whole app started against a local site that serves a chosen Versions.csv. For the
 * second, StartWith publishes the file and builds the app, and RunUntil runs frames until a log
 * line shows how the check came out. The popup is examined only after the app has settled.
 */
using Sonavera.Engine;
using Sonavera.Tests.App;
using Sonavera.Tests.Support;
using Sonavera.Testing;

namespace Sonavera.Tests.Remote;

/// <summary>The versions file's records and the check that blocks an outdated build.</summary>
public sealed class VersionCheckTests(ContentSite site) : IClassFixture<ContentSite>
{
    /// <summary>
    /// The iOS number is 1 in each row, so a check that read that column would not block build 11.
    /// </summary>
    [Theory]
    [InlineData("1,12,12,yes", 11, true)]   // strictly newer and required: blocked
    [InlineData("1,12,12,yes", 12, false)]  // the same number is not blocked
    [InlineData("1,12,12,Yes", 11, true)]   // "Yes" counts as required
    [InlineData("1,12,12,no", 11, false)]   // newer but optional
    [InlineData("1, 12 ,+12 ,YES", 11, true)] // white space and a sign are allowed around numbers
    public void A_required_newer_record_blocks_the_build(string row, int build, bool blocked)
    {
        var records = VersionManager.Parse("iosVersion,androidVersion,desktopVersion,Required\n" + row + "\n");
        Assert.Single(records);
        Assert.Equal(blocked, records[0].UpdateRequired(build));
    }

    [Theory]
    [InlineData("1,12,12,maybe")]  // neither yes nor no
    [InlineData("1,,12,yes")]      // a number missing
    [InlineData("1,12,12.5,yes")]  // not a whole number
    public void A_record_that_does_not_parse_is_dropped_with_a_log_line(string row)
    {
        var rt = new Runtime();
        var lines = new List<string>();
        rt.Logger.SetHandlers(e => lines.Add(e.Message));
        // Parse is static and is given no logger, so the runtime with the handler has to be
        // current before the call for its line to be collected.
        rt.MakeCurrent();
        Assert.Empty(VersionManager.Parse("iosVersion,androidVersion,desktopVersion,Required\n" + row + "\n"));
        Assert.Contains("error generating the data for version history", lines);
    }

    [Fact]
    public void Columns_are_found_by_name_and_lines_with_an_empty_first_cell_are_skipped()
    {
        // The columns are shuffled and an extra one, notes, is added. The second row has an empty
        // first cell and is skipped despite its 9, as is the blank line, which leaves one record.
        var records = VersionManager.Parse("Required,desktopVersion,notes,iosVersion,androidVersion\r\nyes,7,x,1,2\r\n,9,y,1,2\r\n\r\n");
        var r = Assert.Single(records);
        Assert.Equal((7, 1, 2, true), (r._desktopVersion, r._iosVersion, r._androidVersion, r._required));
    }

    [Fact]
    public void The_packaged_versions_file_never_blocks_this_build()
    {
        // A first start without a connection reads this packaged copy, so a required desktop
        // version above the build number in it would lock the user out.
        var text = File.ReadAllText(Path.Combine(FlowFixture.PackagedAssets, "offline", "Versions.csv"));
        Assert.DoesNotContain(VersionManager.Parse(text), v => v.UpdateRequired(VersionManager.BuildNumber));
        Assert.True(VersionManager.BuildNumber >= 1);
    }

    /// <summary>
    /// The site is reset and the file published before the app is built, so that the file is in
    /// place whenever the app asks for it.
    /// </summary>
    AppFixture StartWith(string versions)
    {
        site.Reset();
        site.Publish("Versions.csv", versions);
        return new AppFixture(extraArgs: ["--ContentBaseUrl=" + site.BaseUrl]);
    }

    static void RunUntil(AppFixture f, Func<bool> done)
    {
        RealTime.RunFramesUntil(f.Host.RunFrame, done);
    }

    [Fact]
    public void A_published_required_desktop_version_blocks_the_app_behind_a_popup_that_cannot_be_closed()
    {
        // One above the build is the smallest number that blocks, since an equal one does not. The
        // other two columns hold 1, which is never above the build, so the desktop column decides.
        int next = VersionManager.BuildNumber + 1;
        using var f = StartWith($"iosVersion,androidVersion,desktopVersion,Required\n1,1,{next},yes\n");
        RunUntil(f, () => f.Logged("Update is Required"));
        f.Settle();
        var popup = PopupManager.instance!;
        Assert.True(popup.IsShown);
        Assert.Equal(VersionManager.UpdateRequiredTitle, popup._title!.text, ignoreCase: true);
        Assert.Equal(VersionManager.UpdateRequiredBody, popup._bodyTexts[0].text);

        // Neither Escape nor another message takes it away.
        f.Host.Key(KeyCode.Escape);
        f.Settle();
        PopupManager.ShowPopup("Updated", "Something else.", true);
        f.Settle();
        Assert.True(popup.IsShown);
        Assert.Equal(VersionManager.UpdateRequiredTitle, popup._title.text, ignoreCase: true);
        // Escape must not end the app either while the popup holds it.
        Assert.False(f.Rt.QuitRequested);
    }

    [Fact]
    public void A_newer_optional_version_does_not_block()
    {
        // The Android and desktop numbers are both newer, so the "no" is what keeps the app open.
        int next = VersionManager.BuildNumber + 5;
        using var f = StartWith($"iosVersion,androidVersion,desktopVersion,Required\n1,99,{next},no\n");
        RunUntil(f, () => f.Logged("Update is not required"));
        f.Settle();
        Assert.False(f.Logged("Update is Required"));
        Assert.False(PopupManager.instance!.IsShown);
    }
}

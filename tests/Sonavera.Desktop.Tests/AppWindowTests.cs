namespace Sonavera.Desktop.Tests;

/// <summary>
/// The app itself, started as a child process, in a real window on a test display of its own.
/// </summary>
public class AppWindowTests
{
    [Fact]
    public void The_main_scene_is_drawn_and_saved_as_a_picture_that_is_not_blank()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"sonavera-main-scene-{Guid.NewGuid():N}.png");
        try
        {
            var r = AppProcess.Run(new[] { "--frames", "60", "--screenshot", shot, "--size", "1280x720" }, AppProcess.WithDisplay(), TimeSpan.FromSeconds(60));
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
            var pic = Picture.Load(shot);
            Assert.Equal((1280, 720), (pic.Width, pic.Height));
            Assert.True(pic.Variance() > 50, $"the picture is nearly uniform (variance {pic.Variance():0.0})");
            // The globe in the middle stands out from the dark space in the corners.
            double globe = pic.Mean(560, 280, 160, 160), corner = pic.Mean(0, 0, 120, 120);
            Assert.True(globe > corner + 25, $"globe {globe:0.0} vs space {corner:0.0}");
            var (r0, g0, b0) = pic[5, 5];
            Assert.True(b0 >= r0 && r0 < 40 && g0 < 40 && b0 < 60, $"space should be a deep blue-black, got {(r0, g0, b0)}");
        }
        finally { File.Delete(shot); }
    }

    [Fact]
    public void Without_a_display_the_app_says_so_and_exits_with_2()
    {
        var r = AppProcess.Run(new[] { "--frames", "5" }, AppProcess.WithoutDisplay(), TimeSpan.FromSeconds(30));
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("No display", r.Stderr);
        Assert.Contains("--headless", r.Stderr);
    }

    [Theory]
    [InlineData("Unknown option \"--bogus\"", "--bogus")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a whole number above 0", "--frames", "0")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "1280")]
    [InlineData("--now needs an ISO 8601 date", "--now", "yesterday")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--bench-pacing needs a number of seconds above 0, not \"0\"", "--bench-pacing", "0")]
    [InlineData("--bench-pacing needs a number of seconds above 0, not \"ambient\"", "--bench-pacing", "ambient")]
    [InlineData("--bench-pacing measures the window; it cannot be used with --headless", "--headless", "--bench-pacing", "5", "ambient")]
    [InlineData("--bench-frames runs unpaced and --bench-pacing paced: give one of them", "--bench-frames", "10", "--bench-pacing", "5")]
    [InlineData("--ContentBaseUrl needs an http or https address, not \"ftp://***@host/\"", "--headless", "--ContentBaseUrl=ftp://me:secret@host/")]
    [InlineData("--ContentTimeoutSeconds needs a number of seconds above 0", "--headless", "--ContentTimeoutSeconds=soon")]
    [InlineData("--ContentMaxBytes needs a whole number of bytes above 0", "--headless", "--contentmaxbytes=-1")]
    [InlineData("--BetaBuild needs true or false", "--headless", "--BetaBuild=maybe")]
    [InlineData("--OfferTutorial needs true or false", "--headless", "--OfferTutorial=later")]
    public void A_bad_command_line_is_refused_with_the_reason_and_exit_code_2(string reason, params string[] args)
    {
        var r = AppProcess.Run(args, AppProcess.WithoutDisplay(), TimeSpan.FromSeconds(30));
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(reason, r.Stderr);
        Assert.Contains("Usage:", r.Stderr);
    }

    [Theory]
    [InlineData("/etc/passwd", "it is a file, not a folder")]
    [InlineData("/nonexistent-sonavera-parent/data", "its parent folder /nonexistent-sonavera-parent does not exist")]
    public void An_unusable_data_folder_is_refused_with_the_reason_and_exit_code_2(string dir, string reason)
    {
        var r = AppProcess.Run(new[] { "--headless", "--frames", "3", "--data-dir", dir }, AppProcess.WithoutDisplay(), TimeSpan.FromSeconds(30));
        Assert.Equal(2, r.ExitCode);
        Assert.Contains($"the data folder {dir} cannot be used: {reason}", r.Stderr);
        Assert.False(Directory.Exists("/nonexistent-sonavera-parent"));
    }

    [Theory]
    [InlineData(new byte[] { 0x7B, 0x22, 0x61, 0x22, 0x3A, 0x7B, 0x22, 0x74, 0x65, 0x78, 0x74, 0x22, 0x3A, 0x22, 0xC3, 0x28, 0x22, 0x7D, 0x7D }, true)]   // {"a":{"text":"<bad UTF-8>"}}
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, 0x7B, 0x22, 0x61, 0x22, 0x3A, 0x7B, 0x22, 0x69, 0x6E, 0x74, 0x22, 0x3A, 0x31, 0x7D, 0x7D }, false)]   // BOM {"a":{"int":1}}
    public void Stored_settings_that_are_not_clean_UTF_8_never_stop_the_app_from_starting(byte[] settings, bool setAside)
    {
        var dir = Directory.CreateTempSubdirectory("sonavera-settings-").FullName;
        try
        {
            File.WriteAllBytes(Path.Combine(dir, "settings.json"), settings);
            var r = AppProcess.Run(new[] { "--headless", "--frames", "5", "--data-dir", dir }, AppProcess.WithoutDisplay(), TimeSpan.FromSeconds(30));
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
            Assert.Equal(setAside, File.Exists(Path.Combine(dir, "settings.json.corrupt")));
            if (setAside) Assert.Equal(settings, File.ReadAllBytes(Path.Combine(dir, "settings.json.corrupt")));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Headless_runs_need_no_display_and_ignore_the_screenshot_option()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"sonavera-headless-{Guid.NewGuid():N}.png");
        var r = AppProcess.Run(new[] { "--headless", "--frames", "30", "--screenshot", shot, "--now", "2024-01-11T11:57:00Z" }, AppProcess.WithoutDisplay(), TimeSpan.FromSeconds(30));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.Contains("Ran 30 frames.", r.Stdout);
        Assert.Contains("ignored with --headless", r.Stderr);
        Assert.False(File.Exists(shot));
    }

    [Theory]
    [InlineData(0, "", "wait 0.2\nquit")]
    [InlineData(1, "no active label shows", "wait 0.2\nexpect-text no-such-words-anywhere")]
    [InlineData(2, "line 1", "bogus-step 3")]
    public void A_headless_script_run_ends_with_the_script_runners_exit_code(int code, string stderr, string script)
    {
        var file = Path.Combine(Path.GetTempPath(), $"sonavera-script-{Guid.NewGuid():N}.txt");
        File.WriteAllText(file, script);
        try
        {
            var r = AppProcess.Run(new[] { "--headless", "--script", file, "--ContentBaseUrl=http://127.0.0.1:9/" }, AppProcess.WithoutDisplay(), TimeSpan.FromSeconds(60));
            Assert.True(r.ExitCode == code, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
            Assert.Contains(stderr, r.Stderr);
        }
        finally { File.Delete(file); }
    }
}

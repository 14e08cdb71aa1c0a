/*
 * Checks which links LinkOpener passes on and in what form the system launcher receives them. A
 * replaceable Launcher delegate captures the ProcessStartInfo, so no program starts during the
 * tests. Refused links and failing launchers must end in a log entry and not in an exception.
 */
using System.Diagnostics;
using Sonavera.Engine;

namespace Sonavera.Engine.Tests.Services;

public class LinkOpenerTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("mailto:someone@example.org")]
    [InlineData("ftp://example.org/x")]
    [InlineData("www.example.org")]
    [InlineData("/usr/bin/xcalc")]
    [InlineData("--help")]
    [InlineData("http://")]
    public void Anything_but_an_http_or_https_link_is_refused_and_logged(string? url)
    {
        using var f = new EngineFixture();
        var launched = new List<ProcessStartInfo>();
        // Registered as a service, because Application.OpenURL reaches the opener through the
        // runtime.
        f.Rt.SetService(new LinkOpener(f.Rt.Logger) { Launcher = psi => { launched.Add(psi); return true; } });

        Application.OpenURL(url!);

        Assert.Empty(launched);
        var line = Assert.Single(f.Logs);
        Assert.Equal(LogType.Warning, line.Type);
        Assert.StartsWith("Refused to open link", line.Message);
    }

    [Fact]
    public void A_web_link_goes_to_the_launcher_as_one_escaped_argument_without_a_shell()
    {
        using var f = new EngineFixture();
        ProcessStartInfo? got = null;
        var opener = new LinkOpener(f.Rt.Logger) { Launcher = psi => { got = psi; return true; } };

        Assert.True(opener.Open("https://example.org/a b?q=1&r=\"x\";rm -rf ~"));

        Assert.NotNull(got);
        // Spaces become %20 and quotes %22, while the ampersand and semicolons remain, so the
        // whole link has to travel as one argument.
        const string escaped = "https://example.org/a%20b?q=1&r=%22x%22;rm%20-rf%20~";
        if (OperatingSystem.IsWindows())
        {
            // On Windows the link itself is the file to open, which needs shell execution;
            // elsewhere a named program receives it.
            Assert.Equal(escaped, got!.FileName);
            Assert.True(got.UseShellExecute);
        }
        else
        {
            Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", got!.FileName);
            Assert.Equal(new[] { escaped }, got.ArgumentList);
            Assert.False(got.UseShellExecute);
            // ArgumentList and Arguments are alternatives in ProcessStartInfo, so the link must be
            // in just one of them.
            Assert.Equal("", got.Arguments);
        }
        Assert.Empty(f.Logs);
    }

    [Fact]
    public void A_launcher_that_fails_is_logged_not_thrown()
    {
        using var f = new EngineFixture();
        // Process.Start throws this type when the program cannot be found.
        var opener = new LinkOpener(f.Rt.Logger) { Launcher = _ => throw new System.ComponentModel.Win32Exception("no such program") };

        Assert.False(opener.Open("http://example.org/"));

        Assert.Contains(f.Logs, l => l.Type == LogType.Error && l.Message.Contains("no such program"));
    }
}

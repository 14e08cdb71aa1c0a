namespace Sonavera.Desktop.Tests.Audio;

/// <summary>The window app where no sound server answers.</summary>
public sealed class NoSoundServerTests
{
    [Fact]
    public void Without_a_sound_server_the_app_runs_silently_with_one_line_and_no_sound_library_noise()
    {
        var dir = Directory.CreateTempSubdirectory("sonavera-nosound-").FullName;
        try
        {
            var env = new Dictionary<string, string?>(AppProcess.WithDisplay())
            {
                // A sound server address where nothing listens, and no home or runtime folder to start one in.
                ["PULSE_SERVER"] = "unix:" + Path.Combine(dir, "no-server"),
                ["XDG_RUNTIME_DIR"] = Path.Combine(dir, "run"),
                ["HOME"] = dir,
            };
            var r = AppProcess.Run(new[] { "--skip-intro", "--frames", "60", "--size", "640x400", "--data-dir", Path.Combine(dir, "data") }, env, TimeSpan.FromSeconds(60));
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
            var terminal = (r.Stdout + r.Stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // A machine with a sound card of its own plays on it; either way the sound library says nothing itself.
            Assert.True(terminal.Count(l => l.Contains(RaylibAudioOutput.NoDeviceMessage)) <= 1, string.Join('\n', terminal));
            Assert.DoesNotContain(terminal, l => l.Contains("ALSA") || l.Contains("AUDIO:") || l.Contains("miniaudio") || l.Contains("pulse", StringComparison.OrdinalIgnoreCase));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}

namespace Sonavera.Desktop.Tests;

/// <summary>What a run prints on the terminal against what its log file keeps.</summary>
public sealed class TerminalOutputTests
{
    static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    static string Bare(string line) => line.StartsWith("Warning: ", StringComparison.Ordinal) ? line[9..]
        : line.StartsWith("Error: ", StringComparison.Ordinal) ? line[7..] : line;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_terminal_shows_warnings_and_errors_and_the_log_file_keeps_every_line(bool verbose)
    {
        var dir = Directory.CreateTempSubdirectory("sonavera-terminal-").FullName;
        try
        {
            var args = new List<string> { "--headless", "--frames", "30", "--data-dir", dir, "--ContentBaseUrl=http://127.0.0.1:9/" };
            if (verbose) args.Add("--verbose");
            var r = AppProcess.Run(args, new Dictionary<string, string?>(), TimeSpan.FromSeconds(60));
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
            var terminal = Lines(r.Stdout).Concat(Lines(r.Stderr)).ToArray();
            var file = Lines(File.ReadAllText(Path.Combine(dir, "MyLogs.txt")));

            // The catalogue is read before the file opens; the file still has its lines, and the
            // server that could not be reached.
            Assert.True(file.Length > 300, $"the log file has {file.Length} lines");
            Assert.Contains(file, l => l.StartsWith("Name: ", StringComparison.Ordinal));
            Assert.Contains(file, l => l.Contains("could not be downloaded"));
            Assert.Contains(terminal, l => l.StartsWith("Warning: ", StringComparison.Ordinal) && l.Contains("could not be downloaded"));
            if (verbose)
            {
                // Everything, and the same lines as the file.
                Assert.Equal(file.Order(StringComparer.Ordinal), terminal.Select(Bare).Order(StringComparer.Ordinal));
            }
            else
            {
                // Warnings and errors, and the run's outcome.
                Assert.All(terminal, l => Assert.True(l.StartsWith("Warning: ") || l.StartsWith("Error: ") || l == "Ran 30 frames.", $"the terminal shows \"{l}\""));
                Assert.Contains("Ran 30 frames.", terminal);
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}

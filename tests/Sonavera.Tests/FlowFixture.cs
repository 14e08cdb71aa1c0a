using Sonavera.Engine;

namespace Sonavera.Tests;

/// <summary>
/// A fresh runtime on the headless host with its own temporary app data folder and its log lines
/// collected. The packaged assets folder is the program's own (next to the tests) unless a test
/// gives another.
/// </summary>
public sealed class FlowFixture : IDisposable
{
    public readonly Runtime Rt;
    public readonly HeadlessHost Host;
    public readonly List<LogEntry> Logs = new();
    public readonly string DataDir = Directory.CreateTempSubdirectory("sonavera-flow-").FullName;
    public readonly string AssetsDir;

    /// <summary>The assets folder the program ships with, as copied next to the tests.</summary>
    public static string PackagedAssets => Path.Combine(AppContext.BaseDirectory, "assets");

    public FlowFixture(string? assetsDir = null)
    {
        AssetsDir = assetsDir ?? PackagedAssets;
        Rt = new Runtime();
        Rt.SetService(new AppFolders(DataDir, AssetsDir, Rt.Logger));
        Rt.Logger.SetHandlers(e => { lock (Logs) Logs.Add(e); });
        Host = new HeadlessHost(Rt);
    }

    public bool Logged(string text) { lock (Logs) return Logs.Any(l => l.Message.Contains(text, StringComparison.Ordinal)); }

    public int CountExact(string text) { lock (Logs) return Logs.Count(l => l.Message == text); }

    public string[] Messages() { lock (Logs) return Logs.Select(l => l.Message).ToArray(); }

    public void ClearLogs() { lock (Logs) Logs.Clear(); }

    /// <summary>Writes the catalogue file into the app data folder.</summary>
    public void WriteSavedCatalogue(string csv) => File.WriteAllText(Path.Combine(DataDir, "Activations.csv"), csv);

    public void Dispose()
    {
        Rt.Dispose();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}

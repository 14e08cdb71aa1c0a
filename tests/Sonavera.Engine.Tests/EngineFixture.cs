using Sonavera.Engine;

namespace Sonavera.Engine.Tests;

/// <summary>A fresh runtime on the headless host, with its log lines collected.</summary>
public sealed class EngineFixture : IDisposable
{
    public readonly Runtime Rt;
    public readonly HeadlessHost Host;
    public readonly List<LogEntry> Logs = new();

    /// <summary>A fresh, empty app data folder of this runtime.</summary>
    public readonly string DataDir = Directory.CreateTempSubdirectory("sonavera-test-").FullName;

    public EngineFixture(float step = 1f / 60f)
    {
        Rt = new Runtime();
        Rt.SetService(new AppFolders(DataDir, Path.Combine(AppContext.BaseDirectory, "assets"), Rt.Logger));
        Rt.Logger.SetHandlers(e => { lock (Logs) Logs.Add(e); });
        Host = new HeadlessHost(Rt, step);
    }

    public bool Logged(string text) { lock (Logs) return Logs.Any(l => l.Message.Contains(text)); }

    public void Dispose()
    {
        Rt.Dispose();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}

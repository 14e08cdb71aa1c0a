using Sonavera.Engine;

namespace Sonavera.Engine.Tests;

/// <summary>A fresh runtime on the headless host, with its log lines collected.</summary>
public sealed class EngineFixture : IDisposable
{
    public readonly Runtime Rt;
    public readonly HeadlessHost Host;
    public readonly List<LogEntry> Logs = new();

    public EngineFixture(float step = 1f / 60f)
    {
        Rt = new Runtime();
        Rt.Logger.SetHandlers(e => { lock (Logs) Logs.Add(e); });
        Host = new HeadlessHost(Rt, step);
    }

    public bool Logged(string text) { lock (Logs) return Logs.Any(l => l.Message.Contains(text)); }

    public void Dispose() => Rt.Dispose();
}

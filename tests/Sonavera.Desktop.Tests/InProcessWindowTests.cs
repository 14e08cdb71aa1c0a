using Sonavera.Engine;

namespace Sonavera.Desktop.Tests;

/// <summary>
/// What the test classes that open windows in this process share: a runtime whose log they keep
/// (shown when a picture cannot be taken), on the test display, and a picture file of their own.
/// </summary>
public abstract class InProcessWindowTests : IDisposable
{
    protected const int W = 640, H = 360;
    protected readonly Runtime _rt;
    protected readonly List<string> _log = new();
    protected readonly string _shot;

    protected InProcessWindowTests(string name)
    {
        XServer.UseInThisProcess();
        _shot = Path.Combine(Path.GetTempPath(), $"sonavera-{name}-{Guid.NewGuid():N}.png");
        _rt = new Runtime();
        _rt.Logger.SetHandlers(e => { lock (_log) _log.Add($"{e.Type}: {e.Message}"); });
    }

    public virtual void Dispose()
    {
        _rt.Dispose();
        File.Delete(_shot);
    }

    /// <summary>The window's picture now.</summary>
    protected Picture Shoot(DesktopHost host)
    {
        Assert.True(host.SaveScreenshot(_shot), string.Join("\n", _log));
        return Picture.Load(_shot);
    }
}

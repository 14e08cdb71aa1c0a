using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Tests.App;

/// <summary>
/// The whole app on the headless host (1920 × 1080): the real main scene built by the app's own
/// start, with its own temporary app data folder and every log line collected. By default the
/// intro is skipped and the fixture waits for the Earth view with the main menu.
/// </summary>
public sealed class AppFixture : IDisposable
{
    public readonly Runtime Rt;
    public readonly HeadlessHost Host;
    public readonly List<LogEntry> Logs = new();
    public readonly string DataDir;
    readonly bool _ownsDataDir;

    public AppFixture(bool skipIntro = true, bool waitForEarth = true, string? dataDir = null, params string[] extraArgs)
    {
        _ownsDataDir = dataDir == null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("sonavera-app-").FullName;
        Rt = new Runtime();
        Rt.Logger.SetHandlers(e => { lock (Logs) Logs.Add(e); });
        Rt.Screen.Width = 1920;
        Rt.Screen.Height = 1080;
        Host = new HeadlessHost(Rt);
        var args = new List<string> { "--data-dir", DataDir };
        if (skipIntro) args.Add("--skip-intro");
        args.AddRange(extraArgs);
        Sonavera.App.Build(Rt, args);
        if (waitForEarth)
        {
            Assert.True(Host.RunUntil(() => MainLogic._instance is { _atEarth: true }, 10), "the Earth view did not come");
            Settle();
        }
    }

    public MasterUI Master => MasterUI.instance ?? throw new InvalidOperationException("no menu controller");
    public MainMenuManager Menu => MainMenuManager.instance ?? throw new InvalidOperationException("no main menu");

    /// <summary>The active object at a path (see <see cref="SceneObject.Find"/>), or a failed test.</summary>
    public SceneObject Find(string path) => SceneObject.Find(path) ?? throw new Xunit.Sdk.XunitException($"nothing active at \"{path}\"");

    /// <summary>Where an element is on the window (bottom-left origin).</summary>
    public static Vector2 CentreOf(SceneObject o) => ((RectTransform)o.transform).GetScreenRect().center;

    /// <summary>Presses and releases the pointer over the middle of the element at <paramref name="path"/>.</summary>
    public void Click(string path) => Host.Click(CentreOf(Find(path)));

    public void Click(SceneObject o) => Host.Click(CentreOf(o));

    /// <summary>Lets the slides (0.3–0.44 s) and group animations (0.5 s) end.</summary>
    public void Settle() => Host.RunSeconds(0.8f);

    /// <summary>Whether the element at <paramref name="path"/> is the topmost thing under its own middle (nothing covers it).</summary>
    public bool IsOnTop(string path)
    {
        var o = SceneObject.Find(path);
        if (o == null) return false;
        var hits = EventSystem.current.RaycastAll(CentreOf(o));
        return hits.Count > 0 && (hits[0].sceneObject == o || hits[0].sceneObject.transform.IsChildOf(o.transform));
    }

    public bool Logged(string text) { lock (Logs) return Logs.Any(l => l.Message.Contains(text, StringComparison.Ordinal)); }

    public int CountExact(string text) { lock (Logs) return Logs.Count(l => l.Message == text); }

    public string[] Messages() { lock (Logs) return Logs.Select(l => l.Message).ToArray(); }

    public void Dispose()
    {
        Rt.Dispose();
        if (_ownsDataDir)
            try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}

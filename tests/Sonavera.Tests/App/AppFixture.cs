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
        : this(null, skipIntro, waitForEarth, dataDir, extraArgs) { }

    /// <summary>As above, with <paramref name="beforeStart"/> run on the new runtime before the app is built (to fix its clock, for instance).</summary>
    public AppFixture(Action<Runtime>? beforeStart, bool skipIntro = true, bool waitForEarth = true, string? dataDir = null, params string[] extraArgs)
    {
        _ownsDataDir = dataDir == null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("sonavera-app-").FullName;
        Rt = new Runtime();
        Rt.Logger.SetHandlers(e => { lock (Logs) Logs.Add(e); });
        Rt.Screen.Width = 1920;
        Rt.Screen.Height = 1080;
        Host = new HeadlessHost(Rt);
        beforeStart?.Invoke(Rt);
        // No content server: every fetch fails at once and the packaged copies are read.
        var args = new List<string>
        {
            "--data-dir", DataDir, "--ContentBaseUrl=http://127.0.0.1:9/",
            // The other outside addresses refuse too, unless a test points them at its own server.
            "--FormResponseUrl=http://127.0.0.1:9/formResponse", "--MailingListSubscribeUrl=http://127.0.0.1:9/subscribe/post",
            "--TextFeedUrl=http://127.0.0.1:9/whatsnew.txt", "--SchumannChartUrl=http://127.0.0.1:9/schumann.png",
        };
        if (skipIntro) args.Add("--skip-intro");
        // The tutorial question would stand over every test's first clicks; tests of it ask for it.
        if (!extraArgs.Any(a => a.StartsWith("--OfferTutorial=", StringComparison.Ordinal))) args.Add("--OfferTutorial=false");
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

    /// <summary>Presses a main menu entry where it can be reached in both forms of the menu: on its badge.</summary>
    public void ClickEntry(string label) => Click($"Main Menu/Rail/Entries/{label}/Badge");

    /// <summary>Presses the close control of a menu panel's sheet.</summary>
    public void ClosePanel(string panel) => Click($"{panel}/Sheet/Close Button");

    /// <summary>The name of the clip a source is playing, or null when it is silent.</summary>
    public static string? Playing(AudioSource? s) => s is { isPlaying: true } ? s.clip?.name : null;

    public AudioSource? VoiceSource => VoiceAudioManager._instance?._audio;
    public AudioSource? FrequencySource => MainMediaPlayer._instance?._audio;
    public AudioSource? StarSource => VireVodizodMediaPlayer._instance?._audio;

    /// <summary>Lets the slides (0.3–0.44 s) and group animations (0.5 s) end.</summary>
    public void Settle() => Host.RunSeconds(0.8f);

    /// <summary>Whether the element at <paramref name="path"/> is the topmost thing under its own middle (nothing covers it).</summary>
    public bool IsOnTop(string path)
    {
        var o = SceneObject.Find(path);
        if (o == null) return false;
        var hits = EventSystem.current.RaycastAll(CentreOf(o));
        if (hits.Count == 0) return false;
        var top = hits[0].sceneObject.transform;
        return top == o.transform || top.IsChildOf(o.transform) || o.transform.IsChildOf(top);
    }

    /// <summary>The texts drawn now, one per label (spaces draw no glyph, so they are left out of the comparison by callers).</summary>
    public List<string> DrawnTexts() => DrawnText.Of(Rt);

    /// <summary>The font sizes of the glyphs drawn now for <paramref name="text"/> (empty when it is not on screen).</summary>
    public List<float> DrawnGlyphSizes(string text)
    {
        var list = new UIRenderList();
        UIRenderer.Build(Rt, list);
        var shown = new System.Text.StringBuilder();
        var sizes = new List<float>();
        foreach (var c in list.Commands)
        {
            if (c.Kind != UIDrawKind.Glyphs) continue;
            for (int i = c.GlyphStart; i < c.GlyphStart + c.GlyphCount; i++)
            {
                var g = list.Glyphs[i];
                var s = char.ConvertFromUtf32(g.Codepoint);
                shown.Append(s);
                for (int k = 0; k < s.Length; k++) sizes.Add(g.Size);
            }
            shown.Append('\n');
            sizes.Add(0);
        }
        // Spaces draw no glyph: look for the text without them.
        var want = text.Replace(" ", "");
        int at = shown.ToString().IndexOf(want, StringComparison.Ordinal);
        return at < 0 ? new List<float>() : sizes.GetRange(at, want.Length);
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

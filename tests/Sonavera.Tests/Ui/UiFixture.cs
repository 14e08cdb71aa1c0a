using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Tests.Ui;

/// <summary>A fresh runtime on the headless host (1920 × 1080) with the interface shell built and its log lines collected.</summary>
public sealed class UiFixture : IDisposable
{
    public readonly Runtime Rt;
    public readonly HeadlessHost Host;
    public readonly List<LogEntry> Logs = new();
    public readonly UIShell Shell;

    public UiFixture()
    {
        Rt = new Runtime();
        Rt.Logger.SetHandlers(e => { lock (Logs) Logs.Add(e); });
        Rt.Screen.Width = 1920;
        Rt.Screen.Height = 1080;
        Host = new HeadlessHost(Rt);
        Shell = UIShell.Build(Rt);
        Host.RunFrame();
    }

    public PopupManager Popup => Shell.Popup;

    /// <summary>Where an element is on the window (bottom-left origin), after the layout of the last frame.</summary>
    public static Vector2 CentreOf(Component c) => ((RectTransform)c.transform).GetScreenRect().center;

    /// <summary>Presses and releases the pointer over the middle of an element.</summary>
    public void Click(Component c) => Host.Click(CentreOf(c));

    public void Click(SceneObject o) => Click(o.transform);

    /// <summary>Lets every 0.3 s slide and the 0.5 s group animations end.</summary>
    public void Settle() => Host.RunSeconds(0.7f);

    /// <summary>The texts drawn now, one per label, as the window would show them (spaces draw no glyph).</summary>
    public List<string> DrawnTexts() => DrawnText.Of(Rt);

    public int Count(string text) { lock (Logs) return Logs.Count(l => l.Message.Contains(text)); }

    public void Dispose() => Rt.Dispose();
}

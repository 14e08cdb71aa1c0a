using System.Numerics;

namespace Sonavera.Engine.Tests.UI;

/// <summary>A headless runtime with a window of a given size and one canvas on it.</summary>
public sealed class UIFixture : IDisposable
{
    public readonly EngineFixture Engine;
    public readonly Canvas Canvas;

    public UIFixture(int width = 1920, int height = 1080)
    {
        Engine = new EngineFixture();
        Rt.Screen.Width = width;
        Rt.Screen.Height = height;
        Canvas = UIFactory.Canvas("Canvas");
    }

    public Runtime Rt => Engine.Rt;
    public HeadlessHost Host => Engine.Host;
    public Transform Root => Canvas.transform;
    public EventSystem Events => EventSystem.current;

    /// <summary>A window point from top-left coordinates (as on a screenshot).</summary>
    public Vector2 TopLeft(float x, float y) => new(x, Rt.Screen.Height - y);

    /// <summary>Centre of an element on the window (bottom-left origin).</summary>
    public static Vector2 Centre(Component c) => ((RectTransform)c.transform).GetScreenRect().center;

    public void Layout() => UISystem.Of(Rt).EnsureLayout();

    public void Dispose() => Engine.Dispose();
}

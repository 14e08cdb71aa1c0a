using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sonavera.Engine;

namespace Sonavera.Bench;

/// <summary>
/// A list of 1,000 rows (a button with a two-line label each, sized by its text) in a masked
/// scroll view on a 1920 × 1080 window, headless. One frame of the interface is a layout pass
/// (the list moved, so everything is laid out again) and a hit-test under the pointer.
/// </summary>
[MemoryDiagnoser]
public class UIBench
{
    Runtime _rt = null!;
    ScrollRect _view = null!;
    RectTransform _content = null!;
    UIRenderList _list = null!;
    readonly List<RaycastResult> _hits = new();
    EventSystem _events = null!;
    TextLabel _changing = null!;
    int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _rt = new Runtime();
        _rt.Logger.RemoveConsole();
        _rt.Screen.Width = 1920;
        _rt.Screen.Height = 1080;
        var canvas = UIFactory.Canvas("Canvas");
        _view = UIFactory.ScrollView("List", canvas.transform, out _content, spacing: 4);
        _view.rectTransform.Place(new Vector2(1, 1), new Vector2(-40, -40), new Vector2(560, 1000));
        for (int i = 0; i < 1000; i++)
        {
            var row = UIFactory.Button("Row" + i, _content, "");
            UIFactory.VerticalLayout(row.sceneObject, padding: new RectOffset(16, 16, 10, 10));
            var label = UIFactory.Caption(row)!;
            label.upperCase = false;
            label.alignment = TextAnchor.MiddleLeft;
            label.text = $"Activation {i}\n<size=80%>A second line, number {i}</size>";
        }
        _changing = UIFactory.Caption(_content.GetChild(500).sceneObject.GetComponent<Button>()!)!;
        _events = EventSystem.current;
        _list = new UIRenderList();
        UISystem.Of(_rt).RebuildAll();
    }

    [GlobalCleanup]
    public void Cleanup() => _rt.Dispose();

    Vector2 Pointer => new(1920 - 300, 1080 - 300);

    /// <summary>Hit-test only (the layout is up to date): the baseline.</summary>
    [Benchmark(Baseline = true)]
    public int HitTest()
    {
        _rt.MakeCurrent();
        _events.RaycastAll(Pointer, _hits);
        return _hits.Count;
    }

    /// <summary>One row's text changes, so the whole tree is laid out again; then the pointer is hit-tested.</summary>
    [Benchmark]
    public int LayoutAndHitTest()
    {
        _rt.MakeCurrent();
        _changing.text = (_frame++ & 1) == 0 ? "Activation 500\n<size=80%>Now playing</size>" : "Activation 500\n<size=80%>Paused</size>";
        UISystem.Of(_rt).EnsureLayout();
        _events.RaycastAll(Pointer, _hits);
        return _hits.Count;
    }

    /// <summary>The list scrolls (positions only: no layout pass is needed); then the pointer is hit-tested.</summary>
    [Benchmark]
    public int ScrollAndHitTest()
    {
        _rt.MakeCurrent();
        _content.anchoredPosition = new Vector2(0, (_frame++ % 100) * 3f);
        UISystem.Of(_rt).EnsureLayout();
        _events.RaycastAll(Pointer, _hits);
        return _hits.Count;
    }

    /// <summary>The draw list of the same frame (what the window host draws).</summary>
    [Benchmark]
    public int DrawList()
    {
        _rt.MakeCurrent();
        UIRenderer.Build(_rt, _list);
        return _list.Commands.Count + _list.Glyphs.Count;
    }
}

using System.Numerics;

namespace Sonavera.Engine;

/// <summary>
/// Runs a runtime without a window: a fixed time step, nothing drawn, and input given by script
/// (pointer presses and drags, wheel notches, keys, typed text). Tests and <c>--headless</c> use it.
/// </summary>
public sealed class HeadlessHost : IHost
{
    Vector2 _mouse;
    bool _left;
    float _wheel;
    readonly List<Vector2> _fingers = new();
    readonly HashSet<KeyCode> _held = new();
    readonly System.Text.StringBuilder _text = new();

    public HeadlessHost(Runtime runtime, float step = 1f / 60f)
    {
        Runtime = runtime;
        Step = step;
        runtime.Input.ClipboardReader = () => Clipboard;
    }

    public Runtime Runtime { get; }

    /// <summary>Seconds of engine time per frame.</summary>
    public float Step { get; set; }

    /// <summary>What Ctrl+V pastes.</summary>
    public string Clipboard { get; set; } = "";

    /// <summary>A script of input steps that drives the run (its input is applied after the host's own each frame).</summary>
    public ScriptRunner? Script { get; set; }

    /// <summary>Called at the draw step of each frame (tests hook in here).</summary>
    public Action<Runtime>? OnDraw { get; set; }

    public void ReadInput(InputFrame frame)
    {
        frame.MousePosition = _mouse;
        frame.LeftButton = _left;
        frame.Wheel = _wheel;
        frame.KeysHeld.Clear();
        foreach (var k in _held) frame.KeysHeld.Add(k);
        frame.Text.Append(_text);
        frame.TouchPoints.Clear();
        frame.TouchPoints.AddRange(_fingers);
        _wheel = 0;
        _text.Clear();
        Script?.ApplyInput(frame);
    }

    public void Draw(Runtime rt) => OnDraw?.Invoke(rt);

    // ---- running ------------------------------------------------------------------------

    public void RunFrame() => FrameRunner.RunFrame(Runtime, this, Step);

    public void RunFrames(int n)
    {
        for (int i = 0; i < n && !Runtime.QuitRequested; i++) RunFrame();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled engine time have passed.</summary>
    public void RunSeconds(float seconds) => RunFrames(Math.Max(1, (int)MathF.Ceiling(seconds / Step - 1e-4f)));

    /// <summary>Runs frames until the condition holds; false when <paramref name="maxSeconds"/> pass first.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        int max = (int)MathF.Ceiling(maxSeconds / Step);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            if (Runtime.QuitRequested) return condition();
            RunFrame();
        }
        return condition();
    }

    // ---- scripted input -----------------------------------------------------------------

    /// <summary>Moves the pointer (window pixels, origin bottom left).</summary>
    public void MovePointer(Vector2 p) => _mouse = p;

    public void PointerDown(Vector2 p) { _mouse = p; _left = true; RunFrame(); }
    public void PointerUp() { _left = false; RunFrame(); }

    /// <summary>Presses and releases at a point: one frame down, one frame up.</summary>
    public void Click(Vector2 p) { PointerDown(p); PointerUp(); }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="seconds"/>, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, float seconds)
    {
        PointerDown(from);
        int frames = Math.Max(1, (int)MathF.Round(seconds / Step));
        for (int i = 1; i <= frames; i++)
        {
            _mouse = Vector2.Lerp(from, to, i / (float)frames);
            RunFrame();
        }
        PointerUp();
    }

    /// <summary>Puts fingers on a touch screen at these points (index = finger) until changed; none lifts them all.</summary>
    public void SetTouches(params Vector2[] points)
    {
        _fingers.Clear();
        _fingers.AddRange(points);
    }

    /// <summary>Turns the wheel by <paramref name="notches"/> over one frame.</summary>
    public void Wheel(float notches) { _wheel = notches; RunFrame(); }

    /// <summary>Presses keys together (modifiers first) for one frame, then releases them.</summary>
    public void Key(params KeyCode[] keys)
    {
        foreach (var k in keys) _held.Add(k);
        RunFrame();
        foreach (var k in keys) _held.Remove(k);
        RunFrame();
    }

    /// <summary>Types text in one frame.</summary>
    public void Type(string text) { _text.Append(text); RunFrame(); }

    /// <summary>Holds or releases a key across frames.</summary>
    public void SetKey(KeyCode k, bool held) { if (held) _held.Add(k); else _held.Remove(k); }

    /// <summary>Sends pause and resume, as a desktop does when the window loses and regains focus.</summary>
    public void Pause(bool paused) => Runtime.SendPause(paused);

    /// <summary>Ends the run: behaviours get OnApplicationQuit.</summary>
    public void Quit() => Runtime.SendQuit();
}

using System.Globalization;
using System.Numerics;

namespace Sonavera.Engine;

/// <summary>
/// Drives a runtime from a text file of steps, one per line (blank lines and lines starting with
/// '#' are skipped):
/// <code>
/// wait SECONDS            frames N                 tap PATH          click-text TEXT
/// type TEXT               key NAME[+NAME…]         wheel N           drag X1 Y1 X2 Y2 SECONDS
/// shot FILE               dump FILE                expect-log TEXT   expect-text TEXT
/// quit
/// </code>
/// Points of <c>drag</c> are window pixels with the origin at the top-left, as a screenshot reads.
/// The host calls <see cref="ApplyInput"/> from its input step every frame; the runner fills in the
/// pointer, keys and typed text. Exit codes: 0 all steps done, 1 an expectation failed or a step
/// could not be carried out, 2 the script itself is wrong (unknown step, bad argument, unreadable file).
/// A failure ends the run (the runtime is asked to quit).
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>How long a wait-until step waits when its line gives no time.</summary>
    public const float DefaultWaitUntilSeconds = 15f;

    readonly Runtime _rt;
    readonly string _source;
    readonly List<ScriptStep> _steps = new();
    readonly List<string> _log = new();
    readonly Action<LogEntry> _capture;
    bool _writingOwnLine;

    int _index;
    /// <summary>The step being carried out, resumed once a frame (null between steps).</summary>
    IEnumerator<bool>? _running;
    Vector2 _pointer;
    bool _down;
    bool _ownsPointer;   // after the first tap or drag the runner places the pointer
    InputFrame _frame = null!;

    public const int Success = 0, Failed = 1, BadScript = 2;

    /// <summary>Reads a script from text; a script with errors is finished at once with code 2.</summary>
    public ScriptRunner(Runtime rt, string script, string source = "script")
    {
        _rt = rt;
        _source = source;
        _capture = e => { if (!_writingOwnLine) lock (_log) _log.Add(e.Message); };
        rt.Logger.AddHandler(_capture);
        try { _steps = ScriptParser.Parse(rt, script); }
        catch (ScriptError e) { Finish(BadScript, $"{_source} line {e.Line}: {e.Message}"); }
    }

    /// <summary>Reads a script file; a missing or unreadable file gives a finished runner with code 2.</summary>
    public static ScriptRunner FromFile(Runtime rt, string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            var failed = new ScriptRunner(rt, "", path);
            failed.Finish(BadScript, $"{path}: the script cannot be read: {ex.Message}");
            return failed;
        }
        return new ScriptRunner(rt, text, Path.GetFileName(path));
    }

    public bool IsFinished { get; private set; }
    public int ExitCode { get; private set; }
    public string? FailureMessage { get; private set; }
    /// <summary>The line of the step being carried out (0 before the first).</summary>
    public int CurrentLine => _index < _steps.Count ? _steps[_index].Line : 0;
    public int StepCount => _steps.Count;

    /// <summary>
    /// Where a scene object that is not an interface element is on the window (bottom-left origin),
    /// for <c>tap</c> on 3-D objects; the app sets it to its camera's projection.
    /// </summary>
    public Func<SceneObject, Vector2?>? WorldPointOf { get; set; }

    /// <summary>The scene tree as text (see <see cref="SceneDump.Of"/>).</summary>
    public static string Dump(Runtime rt) => SceneDump.Of(rt);

    // ---- running --------------------------------------------------------------------------------------

    /// <summary>Fills this frame's input and carries out the steps due now. Call once per frame from the host's input step.</summary>
    public void ApplyInput(InputFrame frame)
    {
        if (_ownsPointer)
        {
            frame.MousePosition = _pointer;
            frame.LeftButton = _down;
        }
        if (IsFinished) return;
        _frame = frame;

        for (int guard = 0; guard < 100_000; guard++)
        {
            if (_index >= _steps.Count) { Finish(Success, null); return; }
            var s = _steps[_index];
            if (_running == null)
            {
                Say($"Script line {s.Line}: {s.Describe()}");
                _running = Steps(s);
            }
            bool goesOn, nextFrame = false;
            try
            {
                goesOn = _running.MoveNext();
                if (goesOn) nextFrame = _running.Current;
            }
            catch (Exception ex) when (ex is not ScriptError)
            {
                Fail(s, $"{ex.GetType().Name}: {ex.Message}");
                return;
            }
            // A step that yields false goes on next frame; one that yields true is done and the
            // next step starts next frame; one that ends is done and the next starts now.
            if (goesOn && !nextFrame) return;
            if (FailureMessage == null) { _running.Dispose(); _running = null; _index++; }
            if (IsFinished || nextFrame) return;
        }
    }

    /// <summary>One step, resumed once a frame: yields false to go on next frame, true when done with the next step to start next frame.</summary>
    IEnumerator<bool> Steps(ScriptStep s) => s.Verb switch
    {
        ScriptVerb.Wait => Wait(s),
        ScriptVerb.Frames => Frames(s),
        ScriptVerb.Tap or ScriptVerb.ClickText => Tap(s),
        ScriptVerb.Type => Type(s),
        ScriptVerb.Key => Key(s),
        ScriptVerb.Wheel => Wheel(s),
        ScriptVerb.Drag => Drag(s),
        ScriptVerb.Shot => Shot(s),
        ScriptVerb.Dump => DumpStep(s),
        ScriptVerb.ExpectLog => ExpectLog(s),
        ScriptVerb.WaitUntilLog or ScriptVerb.WaitUntilText => WaitUntil(s),
        ScriptVerb.ExpectText => ExpectText(s),
        ScriptVerb.App => App(s),
        ScriptVerb.Quit => Quit(),
        _ => Done(),
    };

    double Now => _rt.Time.UnscaledTime;

    static IEnumerator<bool> Done() { yield break; }

    IEnumerator<bool> Wait(ScriptStep s)
    {
        double until = Now + s.Numbers[0];
        while (Now + 1e-9 < until) yield return false;
    }

    IEnumerator<bool> Frames(ScriptStep s)
    {
        for (int left = (int)s.Numbers[0]; left > 0; left--) yield return false;
    }

    IEnumerator<bool> Tap(ScriptStep s)
    {
        var p = s.Verb == ScriptVerb.Tap ? PointOfPath(s) : PointOfButton(s);
        if (p == null) yield break;   // failed
        _pointer = p.Value; _down = true; _ownsPointer = true;
        _frame.MousePosition = _pointer; _frame.LeftButton = true;
        yield return false;
        _down = false;
        _frame.LeftButton = false;
        yield return true;
    }

    IEnumerator<bool> Type(ScriptStep s)
    {
        _frame.Text.Append(s.Text);
        yield return true;
    }

    IEnumerator<bool> Key(ScriptStep s)
    {
        foreach (var k in s.Keys) _frame.KeysHeld.Add(k);
        yield return false;
        yield return true;
    }

    IEnumerator<bool> Wheel(ScriptStep s)
    {
        _frame.Wheel = s.Numbers[0];
        yield return true;
    }

    IEnumerator<bool> Drag(ScriptStep s)
    {
        float h = _rt.Screen.Height;
        var from = new Vector2(s.Numbers[0], h - s.Numbers[1]);
        var to = new Vector2(s.Numbers[2], h - s.Numbers[3]);
        double start = Now;
        _pointer = from; _down = true; _ownsPointer = true;
        _frame.MousePosition = _pointer; _frame.LeftButton = true;
        yield return false;
        float seconds = s.Numbers[4];
        for (float f = 0; f < 1;)
        {
            f = seconds <= 0 ? 1 : (float)Math.Clamp((Now - start) / seconds, 0, 1);
            _pointer = Vector2.Lerp(from, to, f);
            _frame.MousePosition = _pointer;
            yield return false;
        }
        _down = false;
        _frame.LeftButton = false;
        yield return true;
    }

    IEnumerator<bool> Shot(ScriptStep s)
    {
        var path = Path.GetFullPath(s.Text.Trim());
        var take = _rt.GetService<ScreenshotService>()?.Take;
        if (take == null) Say($"Script line {s.Line}: shot {s.Text.Trim()} skipped: no window to take a picture of.");
        else if (!take(path)) Say($"Script line {s.Line}: shot {path} could not be saved.", LogType.Warning);
        yield break;
    }

    IEnumerator<bool> DumpStep(ScriptStep s)
    {
        var path = Path.GetFullPath(s.Text.Trim());
        AtomicFile.WriteText(path, Dump(_rt), tempPath: path + ".tmp-" + Environment.ProcessId);
        Say($"Script line {s.Line}: scene tree written to {path}.");
        yield break;
    }

    IEnumerator<bool> ExpectLog(ScriptStep s)
    {
        if (!LogHas(s.Text)) Fail(s, $"expect-log: no log line contains \"{s.Text}\".");
        yield break;
    }

    IEnumerator<bool> WaitUntil(ScriptStep s)
    {
        double until = Now + s.Numbers[0];
        bool log = s.Verb == ScriptVerb.WaitUntilLog;
        while (!(log ? LogHas(s.Text) : SomeLabelShows(s.Text)))
        {
            if (Now + 1e-9 >= until)
            {
                string what = log ? "no log line contained" : "no active label showed";
                Fail(s, $"wait-until: {what} \"{s.Text}\" within {s.Numbers[0].ToString(CultureInfo.InvariantCulture)} s.");
                yield break;
            }
            yield return false;
        }
    }

    IEnumerator<bool> ExpectText(ScriptStep s)
    {
        if (!SomeLabelShows(s.Text)) Fail(s, $"expect-text: no active label shows \"{s.Text}\".");
        yield break;
    }

    static IEnumerator<bool> App(ScriptStep s)
    {
        s.App!();
        yield break;
    }

    IEnumerator<bool> Quit()
    {
        _rt.QuitRequested = true;
        Finish(Success, null);
        yield break;
    }

    bool LogHas(string text)
    {
        lock (_log) return _log.Exists(l => l.Contains(text, StringComparison.Ordinal));
    }

    Vector2? PointOfPath(ScriptStep s)
    {
        _rt.GetService<UISystem>()?.EnsureLayout();
        var path = s.Text.Trim();
        var o = SceneObject.Find(path);
        if (o == null) { Fail(s, $"tap: no active object at '{path}'."); return null; }
        if (o.transform is RectTransform r && o.GetComponentInParent<Canvas>() != null) return r.GetScreenRect().center;
        if (WorldPointOf?.Invoke(o) is { } p) return p;
        if (SceneDump.ScreenPointOf3D(o) is { } sp) return new Vector2(sp.X, sp.Y);
        Fail(s, $"tap: '{path}' is not an interface element and no 3-D pointer mapping is set.");
        return null;
    }

    Vector2? PointOfButton(ScriptStep s)
    {
        var ui = _rt.GetService<UISystem>();
        ui?.EnsureLayout();
        var want = s.Text.Trim();
        Button? first = null;
        foreach (var b in SceneObject.FindObjectsOfType<Button>())
        {
            if (!b.isActiveAndEnabled) continue;
            var label = b.GetComponentInChildren<TextLabel>();
            if (label == null) continue;
            if (!string.Equals(label.displayedText.Trim(), want, StringComparison.OrdinalIgnoreCase)
                && !string.Equals(RichText.Strip(label.text).Trim(), want, StringComparison.OrdinalIgnoreCase)) continue;
            var centre = ((RectTransform)b.transform).GetScreenRect().center;
            // Prefer the button that the pointer would really reach at its centre.
            if (ui != null)
            {
                var hits = ui.Events.RaycastAll(centre);
                if (hits.Count > 0 && EventSystem.FindHandler<IPointerClickHandler>(hits[0].sceneObject) == b.sceneObject) return centre;
            }
            first ??= b;
        }
        if (first == null) { Fail(s, $"click-text: no active button reads \"{want}\"."); return null; }
        return ((RectTransform)first.transform).GetScreenRect().center;
    }

    static bool SomeLabelShows(string text)
    {
        foreach (var l in SceneObject.FindObjectsOfType<TextLabel>())
        {
            if (!l.isActiveAndEnabled) continue;
            if (l.text.Contains(text, StringComparison.Ordinal) || l.displayedText.Contains(text, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    void Fail(ScriptStep s, string message) => Finish(Failed, $"{_source} line {s.Line}: {message}");

    void Finish(int code, string? failure)
    {
        if (IsFinished) return;
        IsFinished = true;
        _down = false;
        if (failure != null)
        {
            ExitCode = code;
            FailureMessage = failure;
            Say(failure, LogType.Error);
            _rt.QuitRequested = true;
        }
        else
        {
            ExitCode = code;
            Say($"Script {_source} finished.");
        }
        _rt.Logger.RemoveHandler(_capture);
    }

    void Say(string line, LogType type = LogType.Log)
    {
        _writingOwnLine = true;
        try { _rt.Logger.Write(type, line); }
        finally { _writingOwnLine = false; }
    }
}

using System.Globalization;
using System.Numerics;
using System.Text;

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
    enum Verb { Wait, Frames, Tap, ClickText, Type, Key, Drag, Wheel, Shot, Dump, ExpectLog, ExpectText, WaitUntilLog, WaitUntilText, Quit, App }

    /// <summary>How long a wait-until step waits when its line gives no time.</summary>
    public const float DefaultWaitUntilSeconds = 15f;

    sealed record Step(int Line, Verb Verb, string Text, float[] Numbers, KeyCode[] Keys);

    readonly Runtime _rt;
    readonly string _source;
    readonly List<Step> _steps = new();
    readonly Dictionary<Step, Action> _appSteps = new(ReferenceEqualityComparer.Instance);
    readonly List<string> _log = new();
    readonly Action<LogEntry> _capture;
    bool _writingOwnLine;

    int _index;
    int _phase;
    double _until;
    int _framesLeft;
    Vector2 _pointer;
    bool _down;
    bool _ownsPointer;   // after the first tap or drag the runner places the pointer
    Vector2 _dragFrom, _dragTo;
    double _dragStart;

    public const int Success = 0, Failed = 1, BadScript = 2;

    /// <summary>Reads a script from text; a script with errors is finished at once with code 2.</summary>
    public ScriptRunner(Runtime rt, string script, string source = "script")
    {
        _rt = rt;
        _source = source;
        _capture = e => { if (!_writingOwnLine) lock (_log) _log.Add(e.Message); };
        rt.Logger.AddHandler(_capture);
        try { Parse(script); }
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

    // ---- parsing --------------------------------------------------------------------------------------

    sealed class ScriptError(int line, string message) : Exception(message)
    {
        public int Line { get; } = line;
    }

    void Parse(string script)
    {
        var lines = script.Replace("\r\n", "\n").Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n].TrimEnd('\r').TrimStart();
            if (line.Trim().Length == 0 || line.StartsWith('#')) continue;
            int sp = line.IndexOfAny([' ', '\t']);
            var word = (sp < 0 ? line.TrimEnd() : line[..sp]).ToLowerInvariant();
            var rest = sp < 0 ? "" : line[(sp + 1)..];   // kept as written: "type" keeps its spaces
            if (_rt.GetService<ScriptSteps>() is { } app && app.TryGet(word, out var run))
            {
                // A step the program added: it runs once, with the rest of its line.
                var arg = rest.Trim();
                var step = new Step(n + 1, Verb.App, $"{word} {arg}", [], []);
                _appSteps[step] = () => run(arg);
                _steps.Add(step);
                continue;
            }
            _steps.Add(ParseStep(n + 1, word, rest));
        }
    }

    static Step ParseStep(int line, string word, string rest)
    {
        var trimmed = rest.Trim();
        switch (word)
        {
            case "wait": return new Step(line, Verb.Wait, "", [Number(line, word, trimmed, min: 0)], []);
            case "frames":
                if (!int.TryParse(trimmed, NumberStyles.None, CultureInfo.InvariantCulture, out var frames))
                    throw new ScriptError(line, $"frames needs a whole number of frames, not '{trimmed}'.");
                return new Step(line, Verb.Frames, "", [frames], []);
            case "tap": return new Step(line, Verb.Tap, NeedText(line, word, trimmed, "an object path"), [], []);
            case "click-text": return new Step(line, Verb.ClickText, NeedText(line, word, trimmed, "a button caption"), [], []);
            case "type": return new Step(line, Verb.Type, NeedText(line, word, rest, "the text to type"), [], []);
            case "key": return new Step(line, Verb.Key, trimmed, [], ParseKeys(line, trimmed));
            case "wheel": return new Step(line, Verb.Wheel, "", [Number(line, word, trimmed)], []);
            case "drag":
            {
                var parts = trimmed.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length != 5) throw new ScriptError(line, $"drag needs X1 Y1 X2 Y2 SECONDS, got '{trimmed}'.");
                var nums = new float[5];
                for (int i = 0; i < 5; i++) nums[i] = Number(line, word, parts[i], min: i == 4 ? 0 : float.NegativeInfinity);
                return new Step(line, Verb.Drag, "", nums, []);
            }
            case "shot": return new Step(line, Verb.Shot, NeedText(line, word, trimmed, "a file name"), [], []);
            case "dump": return new Step(line, Verb.Dump, NeedText(line, word, trimmed, "a file name"), [], []);
            case "expect-log": return new Step(line, Verb.ExpectLog, NeedText(line, word, trimmed, "the text to look for"), [], []);
            case "expect-text": return new Step(line, Verb.ExpectText, NeedText(line, word, trimmed, "the text to look for"), [], []);
            case "wait-until":
            {
                // wait-until [SECONDS] log|text TEXT
                var parts = trimmed.Split([' ', '\t'], 2, StringSplitOptions.RemoveEmptyEntries);
                float seconds = DefaultWaitUntilSeconds;
                if (parts.Length > 0 && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var given))
                {
                    if (!(given > 0) || !float.IsFinite(given)) throw new ScriptError(line, $"wait-until needs a positive number of seconds, not '{parts[0]}'.");
                    seconds = given;
                    parts = parts.Length > 1 ? parts[1].Split([' ', '\t'], 2, StringSplitOptions.RemoveEmptyEntries) : [];
                }
                if (parts.Length < 2 || (parts[0] != "log" && parts[0] != "text"))
                    throw new ScriptError(line, $"wait-until needs 'log TEXT' or 'text TEXT' (optionally after a number of seconds), got '{trimmed}'.");
                return new Step(line, parts[0] == "log" ? Verb.WaitUntilLog : Verb.WaitUntilText, parts[1].Trim(), [seconds], []);
            }
            case "quit":
                if (trimmed.Length > 0) throw new ScriptError(line, $"quit takes nothing after it, got '{trimmed}'.");
                return new Step(line, Verb.Quit, "", [], []);
            default:
                throw new ScriptError(line, $"unknown step '{word}' (steps: wait, wait-until, frames, tap, click-text, type, key, drag, wheel, shot, dump, expect-log, expect-text, quit).");
        }
    }

    static string NeedText(int line, string word, string text, string what)
    {
        if (text.Trim().Length == 0) throw new ScriptError(line, $"{word} needs {what}.");
        return text;
    }

    static float Number(int line, string word, string text, float min = float.NegativeInfinity)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new ScriptError(line, $"{word} needs a number, not '{text}'.");
        if (v < min) throw new ScriptError(line, $"{word} needs a number of at least {min.ToString(CultureInfo.InvariantCulture)}, not '{text}'.");
        return v;
    }

    static readonly Dictionary<string, KeyCode> KeyAliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Enter"] = KeyCode.Return, ["Esc"] = KeyCode.Escape, ["Del"] = KeyCode.Delete,
        ["Ctrl"] = KeyCode.LeftControl, ["Control"] = KeyCode.LeftControl, ["Shift"] = KeyCode.LeftShift,
        ["Alt"] = KeyCode.LeftAlt, ["Cmd"] = KeyCode.LeftCommand, ["Command"] = KeyCode.LeftCommand,
        ["Left"] = KeyCode.LeftArrow, ["Right"] = KeyCode.RightArrow, ["Up"] = KeyCode.UpArrow, ["Down"] = KeyCode.DownArrow,
    };

    static KeyCode[] ParseKeys(int line, string combo)
    {
        if (combo.Length == 0) throw new ScriptError(line, "key needs a key name (Escape, Enter, Backspace, S, LeftControl+E…).");
        var names = combo.Split('+', StringSplitOptions.TrimEntries);
        var keys = new KeyCode[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var name = names[i];
            if (KeyAliases.TryGetValue(name, out var k)) keys[i] = k;
            else if (name.Length == 1 && char.IsAsciiDigit(name[0])) keys[i] = KeyCode.Alpha0 + (name[0] - '0');
            else if (Enum.TryParse(name, ignoreCase: true, out k) && k != KeyCode.None && !int.TryParse(name, out _)) keys[i] = k;
            else throw new ScriptError(line, $"unknown key '{name}'.");
        }
        return keys;
    }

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

        for (int guard = 0; guard < 100_000; guard++)
        {
            if (_index >= _steps.Count) { Finish(Success, null); return; }
            var s = _steps[_index];
            if (_phase == 0) Say($"Script line {s.Line}: {Describe(s)}");
            try
            {
                if (!Run(s, frame)) return;   // the step goes on next frame
            }
            catch (Exception ex) when (ex is not ScriptError)
            {
                Fail(s, $"{ex.GetType().Name}: {ex.Message}");
                return;
            }
            if (IsFinished) return;
        }
    }

    /// <summary>Carries a step on; true when it is done and the next one may start in this same frame.</summary>
    bool Run(Step s, InputFrame frame)
    {
        double now = _rt.Time.UnscaledTime;
        switch (s.Verb)
        {
            case Verb.Wait:
                if (_phase == 0) { _until = now + s.Numbers[0]; _phase = 1; }
                if (now + 1e-9 < _until) return false;
                return Next();

            case Verb.Frames:
                if (_phase == 0) { _framesLeft = (int)s.Numbers[0]; _phase = 1; }
                if (_framesLeft-- > 0) return false;
                return Next();

            case Verb.Tap:
            case Verb.ClickText:
                if (_phase == 0)
                {
                    var p = s.Verb == Verb.Tap ? PointOfPath(s) : PointOfButton(s);
                    if (p == null) return false;
                    _pointer = p.Value; _down = true; _ownsPointer = true;
                    frame.MousePosition = _pointer; frame.LeftButton = true;
                    _phase = 1;
                    return false;
                }
                _down = false;
                frame.LeftButton = false;
                Next();
                return false;

            case Verb.Type:
                frame.Text.Append(s.Text);
                Next();
                return false;

            case Verb.Key:
                if (_phase == 0)
                {
                    foreach (var k in s.Keys) frame.KeysHeld.Add(k);
                    _phase = 1;
                    return false;
                }
                Next();
                return false;

            case Verb.Wheel:
                frame.Wheel = s.Numbers[0];
                Next();
                return false;

            case Verb.Drag:
                if (_phase == 0)
                {
                    float h = _rt.Screen.Height;
                    _dragFrom = new Vector2(s.Numbers[0], h - s.Numbers[1]);
                    _dragTo = new Vector2(s.Numbers[2], h - s.Numbers[3]);
                    _dragStart = now;
                    _pointer = _dragFrom; _down = true; _ownsPointer = true;
                    frame.MousePosition = _pointer; frame.LeftButton = true;
                    _phase = 1;
                    return false;
                }
                if (_phase == 1)
                {
                    float seconds = s.Numbers[4];
                    float f = seconds <= 0 ? 1 : (float)Math.Clamp((now - _dragStart) / seconds, 0, 1);
                    _pointer = Vector2.Lerp(_dragFrom, _dragTo, f);
                    frame.MousePosition = _pointer;
                    if (f >= 1) _phase = 2;
                    return false;
                }
                _down = false;
                frame.LeftButton = false;
                Next();
                return false;

            case Verb.Shot:
            {
                var path = Path.GetFullPath(s.Text.Trim());
                var take = _rt.GetService<ScreenshotService>()?.Take;
                if (take == null) Say($"Script line {s.Line}: shot {s.Text.Trim()} skipped: no window to take a picture of.");
                else if (!take(path)) Say($"Script line {s.Line}: shot {path} could not be saved.", LogType.Warning);
                return Next();
            }

            case Verb.Dump:
            {
                var path = Path.GetFullPath(s.Text.Trim());
                AtomicFile.WriteText(path, Dump(_rt), tempPath: path + ".tmp-" + Environment.ProcessId);
                Say($"Script line {s.Line}: scene tree written to {path}.");
                return Next();
            }

            case Verb.ExpectLog:
            {
                bool found;
                lock (_log) found = _log.Exists(l => l.Contains(s.Text, StringComparison.Ordinal));
                if (!found) { Fail(s, $"expect-log: no log line contains \"{s.Text}\"."); return false; }
                return Next();
            }

            case Verb.WaitUntilLog:
            case Verb.WaitUntilText:
            {
                if (_phase == 0) { _until = now + s.Numbers[0]; _phase = 1; }
                bool seen;
                if (s.Verb == Verb.WaitUntilLog) lock (_log) seen = _log.Exists(l => l.Contains(s.Text, StringComparison.Ordinal));
                else seen = SomeLabelShows(s.Text);
                if (seen) return Next();
                if (now + 1e-9 < _until) return false;
                string what = s.Verb == Verb.WaitUntilLog ? "no log line contained" : "no active label showed";
                Fail(s, $"wait-until: {what} \"{s.Text}\" within {s.Numbers[0].ToString(CultureInfo.InvariantCulture)} s.");
                return false;
            }

            case Verb.ExpectText:
                if (!SomeLabelShows(s.Text)) { Fail(s, $"expect-text: no active label shows \"{s.Text}\"."); return false; }
                return Next();

            case Verb.App:
                _appSteps[s]();
                return Next();

            case Verb.Quit:
                Next();
                _rt.QuitRequested = true;
                Finish(Success, null);
                return false;
        }
        return Next();
    }

    bool Next()
    {
        _index++;
        _phase = 0;
        return true;
    }

    Vector2? PointOfPath(Step s)
    {
        _rt.GetService<UISystem>()?.EnsureLayout();
        var path = s.Text.Trim();
        var o = SceneObject.Find(path);
        if (o == null) { Fail(s, $"tap: no active object at '{path}'."); return null; }
        if (o.transform is RectTransform r && o.GetComponentInParent<Canvas>() != null) return r.GetScreenRect().center;
        if (WorldPointOf?.Invoke(o) is { } p) return p;
        if (ScreenPointOf3D(o) is { } sp) return new Vector2(sp.X, sp.Y);
        Fail(s, $"tap: '{path}' is not an interface element and no 3-D pointer mapping is set.");
        return null;
    }

    Vector2? PointOfButton(Step s)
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

    void Fail(Step s, string message) => Finish(Failed, $"{_source} line {s.Line}: {message}");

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

    static string Describe(Step s) => s.Verb switch
    {
        Verb.Wait => $"wait {s.Numbers[0].ToString(CultureInfo.InvariantCulture)}",
        Verb.Frames => $"frames {s.Numbers[0].ToString(CultureInfo.InvariantCulture)}",
        Verb.Key => $"key {string.Join('+', s.Keys)}",
        Verb.Wheel => $"wheel {s.Numbers[0].ToString(CultureInfo.InvariantCulture)}",
        Verb.Drag => "drag " + string.Join(' ', s.Numbers.Select(n => n.ToString(CultureInfo.InvariantCulture))),
        Verb.Quit => "quit",
        Verb.App => s.Text,
        _ => $"{VerbName(s.Verb)} {s.Text.Trim()}",
    };

    static string VerbName(Verb v) => v switch
    {
        Verb.ClickText => "click-text",
        Verb.ExpectLog => "expect-log",
        Verb.ExpectText => "expect-text",
        Verb.WaitUntilLog => "wait-until log",
        Verb.WaitUntilText => "wait-until text",
        _ => v.ToString().ToLowerInvariant(),
    };

    // ---- the scene tree -------------------------------------------------------------------------------

    /// <summary>
    /// The scene tree of every loaded scene, one line per object: its path of names from its scene's
    /// root, a tab, "active" or "inactive", a tab, the text it shows (label, input field or button
    /// caption; line breaks written as \n), and for interface elements a tab and its rectangle on the
    /// window as x,y,width,height in pixels from the top-left. A 3-D object that can be clicked (it
    /// has a collider) in front of the main camera gets a tab and "screen x,y,depth": the centre of its
    /// collider on the window in pixels from the top-left, and its distance in front of the camera.
    /// </summary>
    public static string Dump(Runtime rt)
    {
        var previous = Runtime.CurrentOrNull;
        rt.MakeCurrent();
        try
        {
            rt.GetService<UISystem>()?.EnsureLayout();
            var sb = new StringBuilder();
            foreach (var scene in rt.LoadedScenes)
                foreach (var root in scene.GetRootObjects())
                    DumpObject(root, root.name, sb);
            return sb.ToString();
        }
        finally { previous?.MakeCurrent(); }
    }

    static void DumpObject(SceneObject o, string path, StringBuilder sb)
    {
        sb.Append(path).Append('\t').Append(o.activeInHierarchy ? "active" : "inactive").Append('\t');
        sb.Append(Escape(TextOf(o)));
        if (o.transform is RectTransform r && o.GetComponentInParent<Canvas>() != null)
        {
            var rect = r.GetScreenRectTopLeft();
            sb.Append('\t').Append(string.Join(',',
                Round(rect.x), Round(rect.y), Round(rect.width), Round(rect.height)));
        }
        else if (ScreenPointOf3D(o) is { } sp)
            sb.Append("\tscreen ").Append(string.Join(',', Round(sp.X), Round(UIGeometry.WindowHeight - sp.Y), Round(sp.Z)));
        sb.Append('\n');
        foreach (var child in o.transform.Children)
            DumpObject(child.sceneObject, path + "/" + child.sceneObject.name, sb);

        static string Round(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Where the collider of a 3-D object is on the window (bottom-left origin; z its distance in
    /// front of the main camera), or null without a collider, a camera, or when it is behind the camera.
    /// </summary>
    static Vector3? ScreenPointOf3D(SceneObject o)
    {
        if (!o.activeInHierarchy || o.GetComponent<Collider>() is not { } c || Camera.main is not { } cam) return null;
        var sp = cam.WorldToScreenPoint(c.bounds.center);
        return sp.Z > 0 ? sp : null;
    }

    static string TextOf(SceneObject o)
    {
        if (o.GetComponent<InputField>() is { } field) return field.text;
        if (o.GetComponent<TextLabel>() is { } label) return label.text;
        if (o.GetComponent<Button>() is { } button && button.GetComponentInChildren<TextLabel>(true) is { } caption) return caption.text;
        return "";
    }

    static string Escape(string s) =>
        s.IndexOfAny(['\n', '\r', '\t']) < 0 ? s : s.Replace("\r\n", "\\n").Replace("\n", "\\n").Replace("\r", "\\n").Replace("\t", "\\t");
}

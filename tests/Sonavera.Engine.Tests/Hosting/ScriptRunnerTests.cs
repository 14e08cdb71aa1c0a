/*
 * Runs text scripts of interface steps against a small screen on the headless host and checks
 * their effects, exit codes and messages. The constructor builds the screen, and xUnit creates a
 * new instance for each test, so no state carries over between them. Run hands a script to the
 * host and advances frames until the runner finishes. Errors in the script's wording show up in
 * the ScriptRunner constructor, so those tests run no frames, while steps that fail against the
 * screen need Run.
 */
using System.Numerics;
using Sonavera.Engine.Tests.UI;

namespace Sonavera.Engine.Tests.Hosting;

public class ScriptRunnerTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "sonavera-script-" + Guid.NewGuid().ToString("N"));
    readonly UIFixture _ui = new();
    readonly InputField _field;
    readonly TextLabel _status;
    /// <summary>
    /// Collects what the field submits, so a test can tell one submission from several.
    /// </summary>
    readonly List<string> _submitted = new();

    public ScriptRunnerTests()
    {
        Directory.CreateDirectory(_dir);
        var root = _ui.Root;
        _status = UIFactory.Label("Status", root, "Ready");
        // Anchored to the top left with y pointing up, so an offset of (10, −10) appears in the
        // dump as 10,10, measured downwards.
        _status.rectTransform.Place(new Vector2(0, 1), new Vector2(10, -10), new Vector2(400, 40));
        var start = UIFactory.Button("Start", root, "Start", () =>
        {
            Log.Info("Started the session");
            // The field is created after this button. That works because the lambda reads _field
            // only when the button is clicked.
            _status.text = "Welcome, " + _field!.text;
        });
        start.rectTransform.Place(new Vector2(0, 1), new Vector2(100, -200), new Vector2(240, 64));
        _field = UIFactory.InputField("Intention", root, "Your intention");
        _field.rectTransform.Place(new Vector2(0, 1), new Vector2(100, -300), new Vector2(600, 60));
        _field.onSubmit.AddListener(_submitted.Add);
        // Inactive and with two lines: the dump must still list it, with the line break escaped,
        // while expect-text must not find it.
        var hidden = UIFactory.Label("Hidden", root, "line one\nline two");
        hidden.sceneObject.SetActive(false);
        // An object outside the canvas, which has no rectangle to dump and cannot be tapped.
        new SceneObject("World");
    }

    public void Dispose()
    {
        _ui.Dispose();
        // A file still in use must not turn a passed test into a failed one.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    ScriptRunner Run(string script, float maxSeconds = 20)
    {
        var runner = new ScriptRunner(_ui.Rt, script, "test.txt");
        _ui.Host.Script = runner;
        // The limit is in engine seconds. A script that hangs fails here instead of blocking the
        // test run.
        Assert.True(_ui.Host.RunUntil(() => runner.IsFinished, maxSeconds), "the script did not finish");
        return runner;
    }

    [Fact]
    public void A_script_taps_types_presses_and_checks_on_the_headless_host()
    {
        // The leading line break must not reach the field: the text submitted below is a single
        // line.
        _ui.Host.Clipboard = "\nand love";
        // The "out" folder is not created here, so the dump step has to create it.
        var tree = Path.Combine(_dir, "out", "tree.txt");
        // The comment and the blank line are skipped, and START finds the button that reads
        // "Start", so case does not matter.
        var runner = Run($"""
            # open the field and type
            frames 2
            tap Canvas/Intention

            type Peace 日本 
            key LeftControl+V
            key Enter
            click-text START
            wait 0.25
            expect-text Welcome, Peace 日本 and love
            expect-log Started the session
            dump {tree}
            shot {Path.Combine(_dir, "x.png")}
            quit
            """);

        Assert.Equal(0, runner.ExitCode);
        Assert.Null(runner.FailureMessage);
        Assert.Equal(new[] { "Peace 日本 and love" }, _submitted);
        Assert.True(_ui.Rt.QuitRequested);
        Assert.True(_ui.Engine.Logged("skipped"));            // no window: the picture is skipped
        Assert.False(File.Exists(Path.Combine(_dir, "x.png")));

        var lines = File.ReadAllLines(tree);
        // Columns are separated by tabs: path, state, text, then x,y,width,height from the top
        // left corner.
        Assert.Contains("Canvas\tactive\t\t0,0,1920,1080", lines);
        Assert.Contains("Canvas/Status\tactive\tWelcome, Peace 日本 and love\t10,10,400,40", lines);
        Assert.Contains("Canvas/Start\tactive\tStart\t100,200,240,64", lines);
        Assert.Contains("Canvas/Intention\tactive\tPeace 日本 and love\t100,300,600,60", lines);
        // The field's 100,300,600,60 inset by 16 at the sides and 6 at top and bottom: 600 − 32 =
        // 568 and 60 − 12 = 48.
        Assert.Contains("Canvas/Intention/Text Area/Placeholder\tactive\tYour intention\t116,306,568,48", lines);
        // Never placed, so it sits centred at 100 by 100: (1920 − 100) / 2 = 910 and (1080 − 100)
        // / 2 = 490.
        Assert.Contains("Canvas/Hidden\tinactive\tline one\\nline two\t910,490,100,100", lines);
        Assert.Contains("World\tactive\t", lines);
        Assert.Equal(lines.Length, lines.Distinct().Count());
    }

    [Fact]
    public void Wait_until_goes_on_as_soon_as_the_line_or_the_text_appears()
    {
        // The button is pressed half a second in; the steps after wait-until run the frame it shows.
        Tween.DelayedCall(0.5f, () => { Log.Info("Started the session"); _status.text = "Welcome"; });
        var runner = Run("""
            wait-until 5 log Started the session
            wait-until text Welcome
            quit
            """);
        Assert.Equal(0, runner.ExitCode);
        // The event comes at 0.5 s. The upper bound shows that neither wait sat out its time
        // limit.
        Assert.InRange(_ui.Rt.Time.UnscaledTime, 0.45, 0.7);
    }

    [Fact]
    public void Drag_and_wheel_steps_move_a_list()
    {
        var view = UIFactory.ScrollView("List", _ui.Root, out var content);
        view.rectTransform.Place(new Vector2(0, 1), new Vector2(1000, -100), new Vector2(400, 300));
        // Without inertia the content stays where the drag leaves it, so the offset can be checked
        // exactly.
        view.inertia = false;
        // Twenty rows of 50 are at least 1000 high in a view of 300, which leaves room to scroll
        // by 200.
        for (int i = 0; i < 20; i++) UIFactory.LayoutSize(UIFactory.Button("Row" + i, content, "Row " + i).sceneObject, preferredHeight: 50);
        var runner = Run("""
            frames 1
            drag 1200 350 1200 150 0.3
            frames 1
            expect-text Row 5
            """);
        Assert.Equal(0, runner.ExitCode);
        // Dragging from y 350 up to 150 moves the content by the same 200.
        Assert.Equal(200, content.anchoredPosition.Y, 1);
        // The wheel acts on what is under the pointer, so the pointer has to be over the list
        // first.
        _ui.Host.MovePointer(_ui.TopLeft(1200, 200));
        runner = Run("wheel 1");
        Assert.Equal(200 - view.scrollSensitivity, content.anchoredPosition.Y, 1);
        Assert.False(_ui.Rt.QuitRequested);   // the end of a script does not end the run; only quit or a failure does
    }

    [Theory]
    [InlineData("expect-text Nowhere", "expect-text: no active label shows \"Nowhere\"")]
    [InlineData("expect-log Started", "expect-log: no log line contains \"Started\"")]
    [InlineData("expect-log expect-log", "expect-log")]          // the runner's own lines do not count
    [InlineData("expect-text line one", "no active label")]     // an inactive label does not count
    [InlineData("tap Canvas/Missing", "tap: no active object at 'Canvas/Missing'")]
    [InlineData("tap World", "'World' is not an interface element")]
    [InlineData("click-text Stop", "click-text: no active button reads \"Stop\"")]
    [InlineData("wait-until 0.5 log Started", "wait-until: no log line contained \"Started\" within 0.5 s")]
    [InlineData("wait-until 0.5 text Nowhere", "wait-until: no active label showed \"Nowhere\" within 0.5 s")]
    public void A_step_that_cannot_be_done_fails_the_run_with_code_1(string step, string message)
    {
        var runner = Run("frames 1\n\n" + step + "\nquit");
        Assert.Equal(ScriptRunner.Failed, runner.ExitCode);
        Assert.StartsWith("test.txt line 3: ", runner.FailureMessage);
        Assert.Contains(message, runner.FailureMessage);
        // A failing step requests the quit itself; the script's own quit is not reached.
        Assert.True(_ui.Rt.QuitRequested);
        Assert.True(_ui.Engine.Logged(runner.FailureMessage!));
    }

    [Theory]
    [InlineData("jump 3", "unknown step 'jump'")]
    [InlineData("wait soon", "wait needs a number, not 'soon'")]
    [InlineData("wait -1", "at least 0")]
    [InlineData("frames 1.5", "whole number")]
    [InlineData("drag 1 2 3", "drag needs X1 Y1 X2 Y2 SECONDS")]
    [InlineData("key Hyper", "unknown key 'Hyper'")]
    [InlineData("key", "key needs a key name")]
    [InlineData("tap", "tap needs an object path")]
    [InlineData("type ", "type needs the text to type")]
    [InlineData("quit now", "quit takes nothing")]
    [InlineData("wheel", "wheel needs a number")]
    [InlineData("wait-until soon", "wait-until needs 'log TEXT' or 'text TEXT'")]
    [InlineData("wait-until 0 log x", "positive number of seconds")]
    [InlineData("wait-until 3 log", "wait-until needs 'log TEXT' or 'text TEXT'")]
    public void A_broken_script_fails_before_any_step_naming_the_line(string bad, string message)
    {
        var runner = new ScriptRunner(_ui.Rt, "# header\nframes 1\n" + bad + "\nquit", "steps.txt");
        // Already finished without a frame having run, so the valid "frames 1" before the bad line
        // was not carried out either.
        Assert.True(runner.IsFinished);
        Assert.Equal(ScriptRunner.BadScript, runner.ExitCode);
        Assert.StartsWith("steps.txt line 3: ", runner.FailureMessage);
        Assert.Contains(message, runner.FailureMessage);
    }

    [Fact]
    public void Key_names_and_missing_files()
    {
        var runner = new ScriptRunner(_ui.Rt, "key Enter\nkey esc\nkey LeftControl+E\nkey 7\nkey pagedown\nkey Backspace", "k");
        // Not finished means that all the names were accepted, in lower case and as a digit too.
        // The steps are only parsed here, not run.
        Assert.False(runner.IsFinished);
        Assert.Equal(6, runner.StepCount);
        var missing = ScriptRunner.FromFile(_ui.Rt, Path.Combine(_dir, "none.txt"));
        // A missing file gives a finished runner with the bad script code instead of an exception.
        Assert.True(missing.IsFinished);
        Assert.Equal(ScriptRunner.BadScript, missing.ExitCode);
        Assert.Contains("cannot be read", missing.FailureMessage);
    }
}

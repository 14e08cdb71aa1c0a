/*
 * These tests run short scripts through ScriptRunner on the headless host to check the step that
 * starts a catalogue entry by name. Build registers the step and sets up camera, player, catalogue
 * and main flow; each test then hands a script to the host and runs frames until it finishes or
 * five seconds pass. The outcome is read from the exit code and from the main flow's current
 * activation.
 */
using Sonavera.Engine;

namespace Sonavera.Tests.Core;

/// <summary>The "play NAME" script step, run by the script runner on the headless host.</summary>
public sealed class ScriptStepTests
{
    static (FlowFixture f, MainLogic main) Build()
    {
        var f = new FlowFixture();
        MainLogic.RegisterScriptSteps(f.Rt);
        CameraControl.BuildRig();
        new SceneObject("Player").AddComponent<MediaPlayerManager>();
        var loader = CatalogueLayout.Build(null, null);
        return (f, EarthScene.BuildMainFlow(null, loader, null));
    }

    [Fact]
    public void Play_starts_the_named_entry_of_the_catalogue()
    {
        var (f, main) = Build();
        using (f)
        {
            // The step word matches in capitals too, and the name is the rest of the line, spaces
            // and digits included.
            var script = new ScriptRunner(f.Rt, "wait 0.1\nPLAY Grounding 174 Hz\nexpect-log Show Intention Box\n");
            f.Host.Script = script;
            Assert.True(f.Host.RunUntil(() => script.IsFinished, 5f));
            Assert.Equal(ScriptRunner.Success, script.ExitCode);
            Assert.Equal("Grounding 174 Hz", main._currentActivationData!.Name);
            Assert.Equal("BasicFrequencyVisualization", main._currentActivation!.name);
        }
    }

    [Fact]
    public void Play_with_a_name_the_catalogue_lacks_fails_the_script()
    {
        var (f, main) = Build();
        using (f)
        {
            var script = new ScriptRunner(f.Rt, "play Nothing Like It\nwait 1\n");
            f.Host.Script = script;
            Assert.True(f.Host.RunUntil(() => script.IsFinished, 5f));
            Assert.Equal(ScriptRunner.Failed, script.ExitCode);
            Assert.Contains("line 1", script.FailureMessage);
            Assert.Contains("no activation named \"Nothing Like It\"", script.FailureMessage);
            // A failed lookup must leave the main flow untouched, with no activation begun.
            Assert.Null(main._currentActivation);
        }
    }
}

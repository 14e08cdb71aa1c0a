using System.Diagnostics;
using System.Text;
using Sonavera.Engine;
using Sonavera.Tests.App;
using Sonavera.Testing;

namespace Sonavera.Tests.Speech;

/// <summary>Speech output: the commands as they are built, a real espeak-ng run, the missing command, the Windows engine's owner, reading posts aloud.</summary>
public sealed class SpeechTests
{
    static (Runtime Rt, HeadlessHost Host, List<string> Logs) Engine()
    {
        var rt = new Runtime();
        var logs = new List<string>();
        rt.Logger.SetHandlers(e => { lock (logs) logs.Add(e.Message); });
        return (rt, new HeadlessHost(rt), logs);
    }

    [Fact]
    public void The_mac_command_gets_its_device_voice_and_the_text_as_one_argument_with_quotes_as_commas()
    {
        var (_, _, _) = Engine();
        var synth = new SceneObject("Speech").AddComponent<AppleSpeechSynth>(s => s.ForceForTests = true);
        // Only the start information is built and no process is started, so the command itself
        // need not exist on the machine.
        var psi = synth.StartInfo(SpeechCommandSynth.Clean("She said \"be still\"; rest"))!;
        Assert.Equal("/usr/bin/say", psi.FileName);
        // The text is one entry of the argument list, so its spaces and semicolon need no quoting
        // and do not split it.
        Assert.Equal(["-a", "48", "-v", "Samantha", "She said ,be still,; rest"], psi.ArgumentList);
    }

    /// <summary>A command that ends at once: on a busy machine it is over before the next frame looks.</summary>
    sealed class QuickCommand : SpeechCommandSynth
    {
        public override ProcessStartInfo? StartInfo(string text) => FindOnPath("true") is { } t ? new ProcessStartInfo(t) : null;
    }

    [Fact]
    public void A_speech_process_that_ends_before_the_next_frame_still_raises_its_start_and_then_its_stop_once()
    {
        var (_, host, _) = Engine();
        var synth = new SceneObject("Speech").AddComponent<QuickCommand>();
        var events = new List<string>();
        synth.onStartedSpeaking.AddListener(() => events.Add("started"));
        synth.onStoppedSpeaking.AddListener(() => events.Add("stopped"));

        synth.Speak("now");
        Assert.True(synth.speechProcess!.WaitForExit(10_000), "the command did not end");
        host.RunFrames(3);
        Assert.Equal(["started", "stopped"], events);

        synth.Speak("again");
        Assert.True(synth.speechProcess!.WaitForExit(10_000), "the command did not end");
        host.RunFrames(3);
        Assert.Equal(["started", "stopped", "started", "stopped"], events);
    }

    [Fact]
    public void Espeak_speaks_the_text_to_a_sound_file_and_the_start_and_stop_events_follow_the_process()
    {
        Assert.True(SpeechCommandSynth.FindOnPath("espeak-ng") != null, "espeak-ng is needed: apt-get install espeak-ng");
        var (_, host, _) = Engine();
        var wav = Path.Combine(Directory.CreateTempSubdirectory("sonavera-speech-").FullName, "out.wav");
        var synth = new SceneObject("Speech").AddComponent<LinuxSpeechSynth>(s => s.extraArguments = ["-w", wav]);
        int started = 0, stopped = 0;
        synth.onStartedSpeaking.AddListener(() => started++);
        synth.onStoppedSpeaking.AddListener(() => stopped++);

        // A leading dash is spoken, not taken as an option; quotes become pauses.
        synth.Speak("-Breathe in \"slowly\", and breathe out.");
        RealTime.RunFramesUntil(host.RunFrame, () => stopped != 0, seconds: 20, pauseMs: 5);
        Assert.Equal((1, 1), (started, stopped));

        var bytes = File.ReadAllBytes(wav);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        double sum = 0; int n = 0;
        for (int i = 44; i + 1 < bytes.Length; i += 2) { double v = BitConverter.ToInt16(bytes, i) / 32768.0; sum += v * v; n++; }
        double rms = Math.Sqrt(sum / n);
        Assert.True(n > 22050 / 2 && rms > 0.02, $"{n} samples, rms {rms:F4}");
    }

    [Fact]
    public void Without_a_speech_command_there_is_one_log_line_and_no_exception()
    {
        var (_, host, logs) = Engine();
        var empty = Directory.CreateTempSubdirectory("sonavera-nopath-").FullName;
        // An empty folder as search path hides any speech command installed on the machine.
        var synth = new SceneObject("Speech").AddComponent<LinuxSpeechSynth>(s => s.searchPath = empty);
        Assert.False(synth.IsAvailable);
        synth.Speak("one");
        synth.Speak("two");
        host.RunFrame();
        Assert.Null(synth.speechProcess);
        Assert.Single(logs, l => l.StartsWith("Speech is not available", StringComparison.Ordinal));
    }

    sealed class RecordingVoice : WindowsVoice.INative
    {
        /// <summary>
        /// The recorded calls share one list, so their order is checked as well as their number.
        /// </summary>
        public readonly List<string> Calls = new();
        public void initSpeech() => Calls.Add("init");
        public void destroySpeech() => Calls.Add("destroy");
        public void addToSpeechQueue(string s) => Calls.Add("add " + s);
        public void clearSpeechQueue() => Calls.Add("clear");
        public void statusMessage(StringBuilder str, int length) => str.Append("ok");
    }

    [Fact]
    public void Only_the_first_windows_voice_starts_and_stops_the_engine_and_a_delayed_speak_says_nothing()
    {
        var (_, host, logs) = Engine();
        // The members are static and outlive the test, hence the finally block that restores the
        // engine and clears the voice.
        var saved = WindowsVoice.Native;
        var native = new RecordingVoice();
        WindowsVoice.Native = native;
        WindowsVoice.theVoice = null;
        try
        {
            var first = new SceneObject("First").AddComponent<WindowsVoice>();
            var second = new SceneObject("Second").AddComponent<WindowsVoice>();
            WindowsVoice.speak("now", 0);
            WindowsVoice.speak("later", 0.5f);
            // The second voice goes first: had it stopped the engine, destroy would appear twice
            // below.
            EngineObject.DestroyImmediate(second.sceneObject);
            EngineObject.DestroyImmediate(first.sceneObject);
            Assert.Equal(["init", "add now", "destroy"], native.Calls);
            Assert.Equal(1, logs.Count(l => l == "Initializing speech"));
            Assert.Equal(1, logs.Count(l => l == "Destroying speech"));
            Assert.Null(WindowsVoice.theVoice);
        }
        finally
        {
            WindowsVoice.Native = saved;
            WindowsVoice.theVoice = null;
        }
    }

    [Fact]
    public void A_post_is_read_aloud_only_when_asked_and_the_reading_stops_with_its_popup()
    {
        using var f = new AppFixture();
        var reader = ReadAloud.instance!;
        var synth = (LinuxSpeechSynth)reader._synth!;
        var wav = Path.Combine(f.DataDir, "speech.wav");
        synth.extraArguments = ["-w", wav];

        PopupManager.ShowPopup("Full moon", "<b>Rest</b> tonight.", true);
        f.Settle();
        ReadAloud.Post("Full moon", "<b>Rest</b> tonight.");
        // Reading aloud is off until the setting is switched on, so the post is not taken up.
        Assert.Null(reader._lastSpoken);

        // The switch in the settings turns it on (and is stored).
        f.Click(PopupManager.instance!._backButton!);
        f.Settle();
        f.ClickEntry("Settings");
        f.Settle();
        Assert.True(SettingsManager._instance!.IsOpen(), "settings not open; popup shown: " + PopupManager.instance.IsShown);
        f.Click("Settings Panel/Sheet/Body/List/Viewport/Rows/Read Aloud");
        f.Settle();
        Assert.True(ReadAloud.Enabled);
        PopupManager.ShowPopup("Full moon", "<b>Rest</b> tonight.", true);
        f.Settle();
        ReadAloud.Post("Full moon", "<b>Rest</b> tonight.");
        // Title and body are joined with a full stop and the tags are dropped, so the markup is
        // not spoken.
        Assert.Equal("Full moon. Rest tonight.", reader._lastSpoken);
        Assert.True(reader._reading);
        f.Click(PopupManager.instance!._backButton!);
        f.Settle();
        Assert.False(reader._reading);
        // Closing the popup must end the speech process too, not just clear the reading flag.
        Assert.Null(synth.speechProcess);
    }
}

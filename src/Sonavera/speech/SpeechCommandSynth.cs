using System.Diagnostics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Speech through a system speech command: the text goes to the command as one argument (never
/// through a shell), double quotes turned into commas. Every frame the running process is watched
/// and <see cref="onStartedSpeaking"/> / <see cref="onStoppedSpeaking"/> are raised as it starts and
/// ends. A missing command gives one log line and no speech.
/// </summary>
public abstract class SpeechCommandSynth : Behaviour
{
    public ButtonCallback onStartedSpeaking = new();
    public ButtonCallback onStoppedSpeaking = new();
    public Process? speechProcess;
    public bool wasSpeaking;

    bool _reportedMissing;
    /// <summary>The process whose start has been raised (or was running when the last one was).</summary>
    Process? _announced;

    /// <summary>The command and its arguments for <paramref name="text"/> (the text already cleaned).</summary>
    public abstract ProcessStartInfo? StartInfo(string text);

    /// <summary>The text as it is handed to the command: every double quote becomes a comma.</summary>
    public static string Clean(string text) => text.Replace('"', ',');

    /// <summary>Whether a speech command is there to run.</summary>
    public bool IsAvailable => StartInfo("") != null;

    /// <summary>Speaks <paramref name="text"/>, stopping what was being said.</summary>
    public void Speak(string text)
    {
        Stop();
        var psi = StartInfo(Clean(text));
        if (psi == null)
        {
            if (!_reportedMissing) Log.Warning("Speech is not available: no speech command was found (install espeak-ng or speech-dispatcher)");
            _reportedMissing = true;
            return;
        }
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        try
        {
            speechProcess = Process.Start(psi);
            if (speechProcess != null)
            {
                speechProcess.OutputDataReceived += (_, _) => { };
                speechProcess.ErrorDataReceived += (_, _) => { };
                speechProcess.BeginOutputReadLine();
                speechProcess.BeginErrorReadLine();
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning("Speech could not start: " + e.Message);
            speechProcess = null;
        }
    }

    /// <summary>Ends the speech in progress, if any.</summary>
    public void Stop()
    {
        var p = speechProcess;
        if (p == null) return;
        try { if (!p.HasExited) p.Kill(); }
        catch (InvalidOperationException) { }
        p.Dispose();
        speechProcess = null;
    }

    public bool IsSpeaking
    {
        get
        {
            try { return speechProcess is { HasExited: false }; }
            catch (InvalidOperationException) { return false; }
        }
    }

    protected override void Update()
    {
        if (speechProcess != null)
        {
            bool running = IsSpeaking;
            // A process that ended before the first frame that looked at it still spoke: its start
            // is raised all the same, then its end in the same frame.
            if (!wasSpeaking && (running || _announced != speechProcess))
            {
                onStartedSpeaking.Invoke();
                wasSpeaking = true;
            }
            _announced = speechProcess;
            if (!running && wasSpeaking)
            {
                onStoppedSpeaking.Invoke();
                wasSpeaking = false;
            }
        }
        else if (wasSpeaking)
        {
            onStoppedSpeaking.Invoke();
            wasSpeaking = false;
        }
    }

    protected override void OnDestroy() => Stop();

    protected override void OnApplicationQuit() => Stop();

    /// <summary>The full path of <paramref name="command"/> on the PATH, or null.</summary>
    public static string? FindOnPath(string command, string? path = null)
    {
        foreach (var dir in (path ?? Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var full = Path.Combine(dir, command);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}

/// <summary>Speech on macOS: "/usr/bin/say" with the audio device and the voice.</summary>
public class AppleSpeechSynth : SpeechCommandSynth
{
    public const string Command = "/usr/bin/say";
    public string voice = "Samantha";
    public int outputChannel = 48;

    public override ProcessStartInfo? StartInfo(string text)
    {
        if (!OperatingSystem.IsMacOS() && !ForceForTests) return null;
        var psi = new ProcessStartInfo(Command);
        psi.ArgumentList.Add("-a");
        psi.ArgumentList.Add(outputChannel.ToString(System.Globalization.CultureInfo.InvariantCulture));
        psi.ArgumentList.Add("-v");
        psi.ArgumentList.Add(voice);
        psi.ArgumentList.Add(text);
        return psi;
    }

    /// <summary>Builds the command line on any system (it is only run on macOS).</summary>
    public bool ForceForTests;
}

/// <summary>
/// Speech on Linux: espeak-ng, or spd-say where speech-dispatcher is installed instead. The text is
/// the last argument, after "--", so a text starting with "-" is spoken rather than read as an option.
/// </summary>
public class LinuxSpeechSynth : SpeechCommandSynth
{
    /// <summary>Words a minute; a calm pace.</summary>
    public int rate = 150;
    public string voice = "en-us";
    /// <summary>Extra arguments before the text (for example "--stdout" to write the sound instead of playing it).</summary>
    public List<string> extraArguments = new();
    /// <summary>The folders searched for the command; null for the PATH.</summary>
    public string? searchPath;

    public override ProcessStartInfo? StartInfo(string text)
    {
        if (FindOnPath("espeak-ng", searchPath) is { } espeak)
        {
            var psi = new ProcessStartInfo(espeak);
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add(rate.ToString(System.Globalization.CultureInfo.InvariantCulture));
            psi.ArgumentList.Add("-v");
            psi.ArgumentList.Add(voice);
            foreach (var a in extraArguments) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add("--");
            psi.ArgumentList.Add(text);
            return psi;
        }
        if (FindOnPath("spd-say", searchPath) is { } spd)
        {
            var psi = new ProcessStartInfo(spd);
            psi.ArgumentList.Add("-w");
            psi.ArgumentList.Add("--");
            psi.ArgumentList.Add(text);
            return psi;
        }
        return null;
    }
}

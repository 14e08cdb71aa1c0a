using System.Diagnostics;
using Xunit.Abstractions;

namespace Sonavera.Desktop.Tests.Audio;

/// <summary>
/// The app in a real window plays into a private sound server while the test records the server's
/// output: one activation with a voice-over ("Expression 741 Hz": the guide speaks, then the 741 Hz
/// pad plays), recorded once for the whole class and measured by each test.
/// </summary>
public sealed class ListeningRun : IDisposable
{
    public const int Rate = SoundServer.Rate;
    public const string Activation = "Expression 741 Hz";
    public const string VoiceClip = Activation + "_voiceText.ogg", ToneClip = "Frequencies/Solfeggio741.ogg";
    public const double ToneHz = 741;

    readonly string _dir = Directory.CreateTempSubdirectory("sonavera-listen-").FullName;

    public float[] Sound { get; }
    public Dictionary<string, long> ClipStarts { get; } = new();
    public int ExitCode { get; }
    public string Stderr { get; }

    public ListeningRun()
    {
        using var server = SoundServer.Start();
        var recorder = server.Record();
        var script = Path.Combine(_dir, "listen.txt");
        File.WriteAllText(script, $"""
            wait 1
            play {Activation}
            wait 1
            type calm
            click-text Set Intention
            wait 22
            quit
            """);
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = _dir,
        };
        foreach (var a in new[] { AppProcess.AppDll, "--skip-intro", "--verbose", "--size", "1024x600", "--data-dir", Path.Combine(_dir, "data"), "--script", script })
            psi.ArgumentList.Add(a);
        using var display = XServer.Lease();
        AppProcess.SetEnvironment(psi, AppProcess.WithDisplay().Concat(server.Environment), display);
        psi.Environment["SONAVERA_ContentBaseUrl"] = "http://127.0.0.1:9/";

        var stderr = new System.Text.StringBuilder();
        using var app = Process.Start(psi)!;
        app.OutputDataReceived += (_, e) =>
        {
            // The moment a clip starts, as a place in the recording.
            if (e.Data is not { } line || !line.StartsWith("Playing Clip - ", StringComparison.Ordinal)) return;
            foreach (var c in new[] { VoiceClip, ToneClip })
                if (line.EndsWith(c, StringComparison.Ordinal))
                    lock (ClipStarts) ClipStarts.TryAdd(c, recorder.FramesSoFar);
        };
        app.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        app.BeginOutputReadLine();
        app.BeginErrorReadLine();
        if (!app.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            app.Kill(entireProcessTree: true);
            throw new TimeoutException($"The app did not finish within 120 s: {stderr}");
        }
        app.WaitForExit();
        Sound = recorder.Stop();
        ExitCode = app.ExitCode;
        Stderr = stderr.ToString();
    }

    /// <summary><paramref name="length"/> seconds of the recording, <paramref name="seconds"/> after <paramref name="frame"/>.</summary>
    public float[] From(long frame, double seconds, double length)
    {
        long start = Math.Clamp(frame + (long)(seconds * Rate), 0, Sound.Length);
        long end = Math.Clamp(start + (long)(length * Rate), start, Sound.Length);
        return Sound[(int)start..(int)end];
    }

    public long Start(string clip)
    {
        Assert.True(ExitCode == 0, $"exit {ExitCode}\n{Stderr}");
        Assert.True(ClipStarts.TryGetValue(clip, out var at), $"{clip} never started");
        return at;
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}

public sealed class ListeningTests : IClassFixture<ListeningRun>
{
    const int Rate = ListeningRun.Rate;
    readonly ListeningRun _run;
    readonly ITestOutputHelper _out;

    public ListeningTests(ListeningRun run, ITestOutputHelper output)
    {
        _run = run;
        _out = output;
    }

    [Fact]
    public void An_activations_tone_is_what_the_sound_output_plays()
    {
        Assert.DoesNotContain("Sound device unavailable", _run.Stderr);
        var tone = _run.From(_run.Start(ListeningRun.ToneClip), 0.8, 3.0);
        double rms = Spectrum.Rms(tone);
        var (hz, share) = Spectrum.Peak(tone, Rate);
        _out.WriteLine($"frequency: RMS {rms:0.0000}, strongest {hz:0.00} Hz with {share:P0} of the energy");
        Assert.True(rms > 0.02, $"the output is nearly silent while the frequency plays (RMS {rms:0.0000})");
        Assert.InRange(hz, ListeningRun.ToneHz - 1, ListeningRun.ToneHz + 1);
        // Played at its own speed: the tone leads the octave below (the pad's, 6 dB down, at worst
        // within 2.5 dB while the shimmer beats against the tone) and the octave above (where the
        // tone would be if the sound ran twice as fast).
        double at = Spectrum.PowerAt(tone, Rate, ListeningRun.ToneHz);
        Assert.True(at > 1.2 * Spectrum.PowerAt(tone, Rate, ListeningRun.ToneHz / 2), "the octave below is as strong as the tone");
        Assert.True(at > 10 * Spectrum.PowerAt(tone, Rate, ListeningRun.ToneHz * 2), "the octave above is as strong as the tone");
    }

    [Fact]
    public void The_guides_voice_over_is_heard_above_the_frequency_that_follows_it()
    {
        long voiceAt = _run.Start(ListeningRun.VoiceClip), toneAt = _run.Start(ListeningRun.ToneClip);
        var speech = _run.From(voiceAt, 0.2, (toneAt - voiceAt) / (double)Rate - 0.4);
        var tone = _run.From(toneAt, 0.8, 3.0);
        double speechRms = Spectrum.SoundingRms(speech, Rate), speechWhole = Spectrum.Rms(speech), toneRms = Spectrum.Rms(tone);
        double db = 20 * Math.Log10(speechRms / toneRms);
        _out.WriteLine($"voice: RMS {speechWhole:0.0000} over {speech.Length / (double)Rate:0.0} s, {speechRms:0.0000} while speaking; frequency RMS {toneRms:0.0000}; speech {db:+0.0;-0.0} dB against the frequency");
        Assert.True(toneRms > 0.02, $"the frequency is nearly silent (RMS {toneRms:0.0000})");
        // The frequency waits for the voice: while the guide speaks, the tone is not heard yet.
        Assert.True(Spectrum.PowerAt(speech, Rate, ListeningRun.ToneHz) < Spectrum.PowerAt(tone, Rate, ListeningRun.ToneHz) / 100, "the tone sounds under the voice-over");
        Assert.True(db > 5, $"speech sits {db:0.0} dB against the frequency (voice {speechRms:0.0000}, frequency {toneRms:0.0000})");
    }
}

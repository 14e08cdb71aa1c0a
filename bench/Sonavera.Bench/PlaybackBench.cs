using BenchmarkDotNet.Attributes;
using Sonavera.Engine;

namespace Sonavera.Bench;

/// <summary>
/// What starting a frequency costs: the frequency player opening a shipped 20 s track as a stream
/// and putting it on its source (then stopping it, which releases it), against decoding the same
/// track whole into memory. The allocated column is the memory each way holds while the track plays.
/// A second pair runs one second of frames with a frequency and a voice-over playing through the
/// players, and one second of an idle player, for the share of the frame loop playback takes.
/// The last runs one second of frames with a looping frequency alone, past its first pass (the
/// steady state of a session): its allocated column is what a second of playback allocates.
/// </summary>
[MemoryDiagnoser]
public class PlaybackBench
{
    const string Frequency = "Frequencies/Solfeggio174.ogg";
    const string Voice = "Grounding 174 Hz_voiceText";

    Runtime _rt = null!, _idleRt = null!, _loopRt = null!;
    HeadlessHost _host = null!, _idleHost = null!, _loopHost = null!;
    string _assets = null!;

    static (Runtime, HeadlessHost) Make(string assets)
    {
        var rt = new Runtime();
        rt.Logger.RemoveConsole();
        var data = Directory.CreateTempSubdirectory("sonavera-bench-").FullName;
        rt.SetService(new AppFolders(data, assets, rt.Logger));
        var host = new HeadlessHost(rt, 1f / 60f);
        var canvas = UIFactory.Canvas("Interface");
        PlaybackLayout.Build(canvas.transform, new SceneObject("Audio").transform);
        host.RunFrame();
        return (rt, host);
    }

    [GlobalSetup]
    public void Setup()
    {
        _assets = Path.Combine(AppContext.BaseDirectory, "assets");
        if (!File.Exists(Path.Combine(_assets, Frequency))) throw new FileNotFoundException("the packaged assets are not next to the benchmarks", Frequency);
        (_idleRt, _idleHost) = Make(_assets);
        (_rt, _host) = Make(_assets);
        _rt.MakeCurrent();
        MainMediaPlayer.PlayAudio(Frequency, true, 0, 1f);
        VoiceAudioManager.PlayAudio(Voice, 0);
        _host.RunFrames(60);
        (_loopRt, _loopHost) = Make(_assets);
        _loopRt.MakeCurrent();
        MainMediaPlayer.PlayAudio(Frequency, true, 0, 1f);
        _loopHost.RunFrames(60 * 25);   // the 20 s track has looped once
        if (!MainMediaPlayer.IsPlaying()) throw new InvalidOperationException("the frequency is not playing");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var rt in new[] { _rt, _idleRt, _loopRt })
        {
            rt.MakeCurrent();
            rt.Dispose();
        }
    }

    [Benchmark(Description = "start a frequency streamed, then stop it")]
    public void StartStreamed()
    {
        _idleRt.MakeCurrent();
        MainMediaPlayer.PlayAudio(Frequency, true, 0, 1f);
        MainMediaPlayer.OnStop();
    }

    [Benchmark(Baseline = true, Description = "decode the same frequency whole into memory")]
    public long DecodeWhole()
    {
        _idleRt.MakeCurrent();
        var clip = AudioClip.LoadInMemory(Path.Combine(_assets, Frequency))!;
        long n = clip.samples;
        clip.Release();
        return n;
    }

    [Benchmark(Description = "1 s of frames: frequency and voice-over playing")]
    public void OneSecondPlaying()
    {
        _rt.MakeCurrent();
        // Keep the voice going: it is restarted when it has ended.
        if (!VoiceAudioManager.IsPlaying()) VoiceAudioManager.PlayAudio(Voice, 0);
        _host.RunFrames(60);
    }

    [Benchmark(Description = "1 s of frames: a looping frequency after its first pass")]
    public void OneSecondLooping()
    {
        _loopRt.MakeCurrent();
        _loopHost.RunFrames(60);
    }

    [Benchmark(Description = "1 s of frames: player idle")]
    public void OneSecondIdle()
    {
        _idleRt.MakeCurrent();
        _idleHost.RunFrames(60);
    }
}

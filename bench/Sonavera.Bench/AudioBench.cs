using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using NVorbis;
using Sonavera.Engine;

namespace Sonavera.Bench;

/// <summary>The 20 s stereo loop the sound benchmarks play (a chord over quiet noise, 44.1 kHz).</summary>
static class AudioBenchFiles
{
    public static string Loop20s => Find("tests/Sonavera.Engine.Tests/Audio/fixtures/loop-20s.ogg");

    static string Find(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var p = Path.Combine(dir.FullName, relative);
            if (File.Exists(p)) return p;
        }
        throw new FileNotFoundException("Run the benchmarks from inside the repository.", relative);
    }
}

/// <summary>
/// What one second of sound costs on the main thread: the whole frame loop at 60 Hz with one
/// looping source, streamed (after its first pass the stream keeps the short file whole, so this
/// is mixing only too) or held in memory, and the bare decoder (what the first pass costs). The time per operation is CPU time per second of audio; 10 ms is 1 % of a core.
/// </summary>
[MemoryDiagnoser]
public class AudioDecodeBench
{
    Runtime _streamRt = null!, _memoryRt = null!;
    HeadlessHost _streamHost = null!, _memoryHost = null!;
    VorbisReader _reader = null!;
    readonly float[] _buf = new float[4096];

    /// <summary>
    /// A fresh runtime (current from here on) with a looping source already playing past its first
    /// pass (the 20 s loop has wrapped once), so the figures are the steady state of a long session.
    /// </summary>
    static (Runtime, HeadlessHost) Playing(Func<AudioClip?> open)
    {
        var rt = new Runtime();
        rt.Logger.RemoveConsole();
        var host = new HeadlessHost(rt, 1f / 60f);
        var clip = open() ?? throw new InvalidOperationException("cannot open " + AudioBenchFiles.Loop20s);
        var src = new SceneObject("track").AddComponent<AudioSource>(s => { s.clip = clip; s.loop = true; });
        src.Play();
        host.RunFrames(60 * 21);
        return (rt, host);
    }

    [GlobalSetup]
    public void Setup()
    {
        (_streamRt, _streamHost) = Playing(() => AudioClip.OpenStream(AudioBenchFiles.Loop20s));
        (_memoryRt, _memoryHost) = Playing(() => AudioClip.LoadInMemory(AudioBenchFiles.Loop20s));
        _reader = new VorbisReader(AudioBenchFiles.Loop20s);
    }

    [Benchmark(Description = "streamed: 1 s of audio (60 frames)")]
    public void Streamed()
    {
        _streamRt.MakeCurrent();
        _streamHost.RunFrames(60);
    }

    [Benchmark(Baseline = true, Description = "in memory: 1 s of audio (60 frames)")]
    public void InMemory()
    {
        _memoryRt.MakeCurrent();
        _memoryHost.RunFrames(60);
    }

    [Benchmark(Description = "decoder alone: 1 s of audio")]
    public int DecoderAlone()
    {
        int frames = 0;
        while (frames < 44100)
        {
            int n = _reader.ReadSamples(_buf, 0, _buf.Length);
            if (n <= 0) { _reader.Dispose(); _reader = new VorbisReader(AudioBenchFiles.Loop20s); continue; }
            frames += n / 2;
        }
        return frames;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _streamRt.MakeCurrent();
        _streamRt.Dispose();
        _memoryRt.MakeCurrent();
        _memoryRt.Dispose();
        _reader.Dispose();
    }
}

/// <summary>
/// Memory over an hour of a looping track: the 20 s loop streamed for 60 minutes of audio on the
/// headless output (as fast as it goes), against the same 60 minutes decoded whole into memory.
/// Each operation prints the growth of the managed heap and of the working set over its idle
/// size (the runtime with the clip open, before the hour starts). The working set of the
/// whole-in-memory case is only meaningful on its first operation (later ones reuse the memory
/// the previous one gave back); its managed heap figure is the held audio.
/// </summary>
[MemoryDiagnoser]
public class AudioLongPlayBench
{
    const int Minutes = 60;

    static string Mb(long bytes)
    {
        double mb = Math.Round(bytes / 1048576.0, 1);
        return (mb >= 0 ? "+" : "") + mb.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " MB";
    }

    static void Report(string what, long heapGrowth, long liveGrowth, long wsGrowth) =>
        Console.WriteLine($"// AudioLongPlay {what}: managed heap peak {Mb(heapGrowth)} (garbage included), live after a full collection {Mb(liveGrowth)}, working set peak {Mb(wsGrowth)}");

    [Benchmark(Description = "streamed: 60 min of a 20 s loop")]
    public long Streamed60Minutes()
    {
        var rt = new Runtime();
        rt.Logger.RemoveConsole();
        var host = new HeadlessHost(rt, 1f / 60f);
        var src = new SceneObject("track").AddComponent<AudioSource>(s =>
        {
            s.clip = AudioClip.OpenStream(AudioBenchFiles.Loop20s);
            s.loop = true;
        });
        src.Play();
        host.RunFrames(60);
        var proc = Process.GetCurrentProcess();
        long heap0 = GC.GetTotalMemory(true);
        proc.Refresh();
        long ws0 = proc.WorkingSet64, heapPeak = heap0, wsPeak = ws0;
        for (int m = 0; m < Minutes; m++)
        {
            host.RunFrames(60 * 60);
            heapPeak = Math.Max(heapPeak, GC.GetTotalMemory(false));
            proc.Refresh();
            wsPeak = Math.Max(wsPeak, proc.WorkingSet64);
        }
        long played = AudioMixer.For(rt).Output is HeadlessAudioOutput h ? h.FramesConsumed : 0;
        if (!src.isPlaying || played < Minutes * 60L * 44100) throw new InvalidOperationException("the track stopped");
        Report("streamed", heapPeak - heap0, GC.GetTotalMemory(true) - heap0, wsPeak - ws0);
        rt.Dispose();
        return played;
    }

    [Benchmark(Baseline = true, Description = "whole in memory: 60 min of the same audio")]
    public long Decoded60Minutes()
    {
        var proc = Process.GetCurrentProcess();
        long heap0 = GC.GetTotalMemory(true);
        proc.Refresh();
        long ws0 = proc.WorkingSet64;
        long frames = Minutes * 60L * 44100;
        var all = new float[frames * 2];
        long filled = 0;
        while (filled < all.Length)
        {
            using var r = new VorbisReader(AudioBenchFiles.Loop20s);
            int n;
            while (filled < all.Length && (n = r.ReadSamples(all, (int)filled, (int)Math.Min(8192, all.Length - filled))) > 0) filled += n;
        }
        long heap = GC.GetTotalMemory(false);
        proc.Refresh();
        Report("whole in memory", heap - heap0, GC.GetTotalMemory(true) - heap0, proc.WorkingSet64 - ws0);
        GC.KeepAlive(all);
        return filled;
    }
}

using System.Runtime.CompilerServices;
using Sonavera.Engine;

namespace Sonavera.Engine.Tests.Audio;

/// <summary>The committed Ogg files (made by fixtures/make-fixtures.sh).</summary>
public static class Fixtures
{
    static string Here([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;

    public static string Dir => Path.Combine(Here(), "fixtures");
    /// <summary>3 s, stereo, 44.1 kHz: 440 Hz left, 660 Hz right, peak 0.4.</summary>
    public static string Stereo => Path.Combine(Dir, "tone-stereo-44k.ogg");
    /// <summary>1 s, mono, 22.05 kHz: 330 Hz, peak 0.3.</summary>
    public static string Mono22k => Path.Combine(Dir, "tone-mono-22k.ogg");

    /// <summary>The whole file decoded in one go (interleaved), the reference a streamed playback must match.</summary>
    public static float[] Decoded(string path, out int channels)
    {
        var clip = AudioClip.LoadInMemory(path) ?? throw new InvalidOperationException("fixture missing: " + path);
        channels = clip.channels;
        var data = new float[clip.samples * clip.channels];
        Assert.True(clip.GetData(data));
        return data;
    }
}

/// <summary>A runtime on the headless host with the mixed sound captured.</summary>
public sealed class AudioRig : IDisposable
{
    public readonly EngineFixture F;
    public readonly AudioMixer Mixer;
    public readonly HeadlessAudioOutput Output;
    public readonly List<float> Captured = new();

    public AudioRig(float step = 1f / 60f)
    {
        F = new EngineFixture(step);
        Mixer = AudioMixer.For(F.Rt);
        Output = new HeadlessAudioOutput { Capture = Captured };
        Mixer.Output = Output;
    }

    public HeadlessHost Host => F.Host;

    public AudioSource Source(AudioClip? clip, Action<AudioSource>? init = null)
    {
        var so = new SceneObject("source");
        return so.AddComponent<AudioSource>(s =>
        {
            s.clip = clip;
            init?.Invoke(s);
        });
    }

    public static AudioClip Open(string path, bool streamed) =>
        (streamed ? AudioClip.OpenStream(path) : AudioClip.LoadInMemory(path)) ?? throw new InvalidOperationException("cannot open " + path);

    /// <summary>Captured frames (stereo).</summary>
    public int Frames => Captured.Count / 2;

    public float L(int frame) => Captured[frame * 2];
    public float R(int frame) => Captured[frame * 2 + 1];

    public float Peak(int from, int to)
    {
        float p = 0;
        for (int i = from * 2; i < Math.Min(to * 2, Captured.Count); i++) p = Math.Max(p, Math.Abs(Captured[i]));
        return p;
    }

    public void Dispose() => F.Dispose();
}

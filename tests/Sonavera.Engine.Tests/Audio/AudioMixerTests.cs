/*
 * Plays sources through the mixer on a headless host and compares the captured output with values
 * worked out from the input samples. AudioRig supplies the runtime and the capture list; a
 * playback test starts its sources, runs the host for a while, then reads the captured frames.
 * Inputs are sines, a constant level or a decoded fixture, so the expected output can be computed
 * frame by frame.
 */
using Sonavera.Engine;

namespace Sonavera.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// Interleaves the channels and gives channel c the pitch freq * (c + 1): stereo at 440 has 440
    /// Hz left and 880 Hz right, so swapped sides would show up.
    /// </summary>
    static float[] Sine(int frames, int channels, float freq, float amp, int rate = 44100)
    {
        var d = new float[frames * channels];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++)
                d[i * channels + c] = amp * MathF.Sin(2 * MathF.PI * freq * (c + 1) * i / rate);
        return d;
    }

    /// <summary>
    /// The factor is the plain product, e.g. 0.8 * 1 * 0.25 * 0.5 = 0.1. Mute overrides it: the
    /// last row expects 0 where the volumes alone would give 0.5.
    /// </summary>
    [Theory]
    // source, group, parent, master, group muted → factor
    [InlineData(1f, 1f, 1f, 1f, false, 1f)]
    [InlineData(1f, 0.5f, 1f, 1f, false, 0.5f)]
    [InlineData(0.5f, 0.5f, 0.5f, 1f, false, 0.125f)]
    [InlineData(0.8f, 1f, 0.25f, 0.5f, false, 0.1f)]
    [InlineData(1f, 0.5f, 1f, 1f, true, 0f)]
    public void Source_group_parent_and_master_volumes_multiply(float source, float group, float parent, float master, bool muted, float factor)
    {
        using var rig = new AudioRig();
        var data = Sine(44100, 2, 440, 0.6f);
        var top = rig.Mixer.CreateGroup("Sounds");
        var g = rig.Mixer.CreateGroup("Pyramids", top);
        top.volume = parent;
        g.volume = group;
        g.mute = muted;
        rig.Mixer.Master.volume = master;
        var src = rig.Source(AudioClip.Create("tone", data, 2, 44100), s => { s.volume = source; s.outputAudioMixerGroup = g; });
        src.Play();
        rig.Host.RunSeconds(0.5f);
        for (int i = 0; i < rig.Captured.Count; i++)
            Assert.Equal(data[i] * factor, rig.Captured[i], 5);
        Assert.Same(g, rig.Mixer.FindGroup("Pyramids"));
    }

    [Fact]
    public void Group_volume_in_decibels_is_the_linear_volume()
    {
        // Decibels convert as 10^(dB / 20), so -6.0206 gives 0.5 and a volume of 0.1 reads back as
        // -20. By that formula -80 would be 0.0001, but exact silence is required there.
        var g = new AudioMixerGroup("g") { volumeDecibels = -6.0206f };
        Assert.Equal(0.5f, g.volume, 4);
        g.volume = 0.1f;
        Assert.Equal(-20f, g.volumeDecibels, 3);
        g.volumeDecibels = -80f;
        Assert.Equal(0f, g.volume);
        Assert.Throws<ArgumentException>(() => new AudioMixerGroup("child", g).Let(c => g.parent = c));
    }

    [Fact]
    public void Two_sources_add_up_and_a_mono_clip_sounds_on_both_sides()
    {
        using var rig = new AudioRig();
        var a = Sine(30000, 2, 440, 0.3f);
        var b = Sine(30000, 1, 550, 0.25f);
        rig.Source(AudioClip.Create("a", a, 2, 44100)).Play();
        rig.Source(AudioClip.Create("b", b, 1, 44100)).Play();
        rig.Host.RunSeconds(1f);
        for (int i = 0; i < 30000; i++)
        {
            // The mono sample reaches both sides at full level, not halved.
            Assert.Equal(a[i * 2] + b[i], rig.L(i), 6);
            Assert.Equal(a[i * 2 + 1] + b[i], rig.R(i), 6);
        }
        Assert.Equal(0f, rig.Peak(30000, rig.Frames));
    }

    [Fact]
    public void Loud_sums_are_limited_softly_below_full_scale()
    {
        using var rig = new AudioRig();
        // Three copies together peak at 2.7. At 100 Hz the sine climbs for about 110 frames, so in
        // the first 200 the order check below covers the climb and skips the fall.
        var loud = Sine(44100, 2, 100, 0.9f);
        for (int k = 0; k < 3; k++) rig.Source(AudioClip.Create("loud", loud, 2, 44100)).Play();
        rig.Host.RunSeconds(0.5f);
        float peak = rig.Peak(0, rig.Frames);
        Assert.InRange(peak, 0.95f, 1f);
        // The limiter bends the curve but keeps its order: louder in, louder out.
        for (int i = 1; i < 200; i++)
            if (loud[i * 2] > loud[(i - 1) * 2]) Assert.True(rig.L(i) >= rig.L(i - 1));
        // Below the knee nothing changes.
        Assert.Equal(3 * loud[2], rig.L(1), 6);
    }

    [Fact]
    public void A_volume_change_is_spread_out_instead_of_jumping()
    {
        using var rig = new AudioRig();
        // With a constant input, a difference between neighbouring frames can only come from the
        // volume change.
        var dc = Enumerable.Repeat(0.5f, 44100).ToArray();
        var src = rig.Source(AudioClip.Create("dc", dc, 1, 44100), s => s.loop = true);
        src.Play();
        rig.Host.RunFrames(4);
        int at = rig.Frames;
        src.volume = 0f;
        rig.Host.RunFrames(2);
        float step = 0;
        // The first comparison is with frame at - 1, the last one before the change, so a jump
        // right at the boundary counts too.
        for (int i = at; i < rig.Frames; i++) step = Math.Max(step, Math.Abs(rig.L(i) - rig.L(i - 1)));
        Assert.True(step <= 0.5f / AudioMixer.RampFrames + 1e-6f, $"largest step {step}");
        Assert.Equal(0f, rig.Peak(at + AudioMixer.RampFrames, rig.Frames));
        Assert.True(src.isPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_clip_at_another_rate_is_resampled_lasts_as_long_and_loops_smoothly(bool loop)
    {
        using var rig = new AudioRig();
        var clip = AudioClip.OpenStream(Fixtures.Mono22k)!;
        var reference = Fixtures.Decoded(Fixtures.Mono22k, out _);
        int n = reference.Length;
        Assert.Equal(22050, clip.frequency);
        var src = rig.Source(clip, s => s.loop = loop);
        src.Play();
        rig.Host.RunSeconds(0.5f);
        Assert.InRange(src.time, 0.5f - 1 / 60f, 0.5f + 1 / 60f);
        if (loop) rig.Host.RunSeconds(2f);
        else
        {
            Assert.True(rig.Host.RunUntil(() => !src.isPlaying, 3f));
            Assert.InRange(rig.F.Rt.Time.UnscaledTime, 1 - 1 / 60.0, 1 + 1 / 60.0);
        }
        Assert.Equal(loop, src.isPlaying);
        // Every other output frame is a file frame; the ones between are halfway, across the seam too.
        int frames = loop ? rig.Frames / 2 - 1 : n - 1;
        // The index k % n wraps, so at k = n - 1 the next frame is frame 0, the loop seam. Without
        // looping the last file frame has no successor, so the check stops one short of it.
        for (int k = 0; k < frames; k++)
        {
            float a = reference[k % n], b = reference[(k + 1) % n];
            if (Math.Abs(a - rig.L(2 * k)) > 1e-6 || Math.Abs((a + b) / 2 - rig.L(2 * k + 1)) > 1e-6)
                Assert.Fail($"output frames {2 * k}, {2 * k + 1}: {rig.L(2 * k)}, {rig.L(2 * k + 1)}; the file's frames {k % n}, {(k + 1) % n}: {a}, {b}");
            Assert.Equal(rig.L(2 * k), rig.R(2 * k));
        }
    }
}

static class TestExtensions
{
    /// <summary>
    /// Takes an action, so a property can be set on a freshly made object within one expression, as
    /// the self-parent check does.
    /// </summary>
    public static void Let<T>(this T value, Action<T> act) => act(value);
}

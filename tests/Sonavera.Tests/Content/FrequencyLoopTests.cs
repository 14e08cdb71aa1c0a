using System.Collections.Concurrent;

namespace Sonavera.Tests.Content;

/// <summary>The frequency loops and the pyramid tone, decoded: they loop without a seam.</summary>
public class FrequencyLoopTests
{
    static IEnumerable<string> Stems =>
        ContentFiles.Activations.Value.Rows.Select(r => r["Audio"]).Append("PyramidTone").Distinct();

    public static TheoryData<string> LoopStems() => new(Stems);

    // every loop decoded once, in parallel, on first use
    static readonly Lazy<ConcurrentDictionary<string, OggFiles.Sound>> Decoded = new(() =>
    {
        var all = new ConcurrentDictionary<string, OggFiles.Sound>();
        Parallel.ForEach(Stems, stem => all[stem] = OggFiles.Decode(ContentFiles.AssetOgg(stem)));
        return all;
    });

    [Theory]
    [MemberData(nameof(LoopStems))]
    public void A_loop_is_stereo_steady_and_joins_its_end_to_its_start(string stem)
    {
        var sound = Decoded.Value[stem];
        Assert.Equal(2, sound.Channels);
        Assert.Equal(44100, sound.SampleRate);
        Assert.InRange(sound.Seconds, 10.0, 30.5);
        // The frequencies are a bed under the guide's voice; the pyramid tone is heard on its own.
        double level = stem == "PyramidTone" ? -16 : -27;
        Assert.InRange(OggFiles.RmsDb(sound), level - 1.5, level + 1.5);
        var peak = sound.Samples.Max(c => c.Max(Math.Abs));
        Assert.InRange(peak, 1.2 * Math.Pow(10, level / 20), 0.7);
        // the loop starts where every tone is at zero, so its first play starts without a click
        Assert.All(sound.Samples, c => Assert.InRange(c[0], -0.02, 0.02));
        // the last sample runs into the first as smoothly as neighbours inside the loop do;
        // a loop whose tones stopped mid-cycle would jump by tenths here
        var (seam, inside) = OggFiles.Seam(sound);
        Assert.True(seam <= 1.5 * inside, $"{stem}: seam curvature {seam:0.00000}, largest inside {inside:0.00000}");
    }

    [Theory]
    [MemberData(nameof(LoopStems))]
    public void Binaural_loops_differ_between_the_ears_and_others_barely(string stem)
    {
        var s = Decoded.Value[stem];
        double diff = 0, energy = 0;
        for (var i = 0; i < s.Length; i++)
        {
            double l = s.Samples[0][i], r = s.Samples[1][i];
            diff += (l - r) * (l - r);
            energy += l * l + r * r;
        }
        var ratio = diff / energy;
        // two tones a few hertz apart drift fully in and out of phase: about as much difference as sound
        if (stem.Contains("Binaural", StringComparison.Ordinal)) Assert.InRange(ratio, 0.4, 1.6);
        else Assert.True(ratio < 0.4, $"{stem}: left and right differ by {ratio:0.00}");
    }
}

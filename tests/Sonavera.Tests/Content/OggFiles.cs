using System.Buffers.Binary;
using System.Text;
using NVorbis;

namespace Sonavera.Tests.Content;

/// <summary>Reading the packaged Ogg Vorbis files: their first page by hand, their sound with NVorbis.</summary>
internal static class OggFiles
{
    public sealed record Identification(int Channels, int SampleRate);

    /// <summary>
    /// Checks the first Ogg page (capture pattern, version 0, beginning of stream, one whole
    /// packet) and that this packet is a Vorbis identification header; returns its channels and rate.
    /// </summary>
    public static Identification ReadIdentification(string path)
    {
        var data = File.ReadAllBytes(path);
        Assert.True(data.Length > 58, $"{path}: {data.Length} bytes is too short for an Ogg Vorbis file");
        Assert.Equal("OggS", Encoding.ASCII.GetString(data, 0, 4));
        Assert.Equal(0, data[4]);                       // stream structure version
        Assert.Equal(0x02, data[5] & 0x02);             // beginning of stream
        var segments = data[26];
        Assert.Equal(1, segments);                      // the identification header is alone on its page
        var packetLength = data[27];
        Assert.Equal(30, packetLength);
        var p = 28;
        Assert.Equal(1, data[p]);                       // packet type: identification
        Assert.Equal("vorbis", Encoding.ASCII.GetString(data, p + 1, 6));
        Assert.Equal(0u, BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(p + 7)));
        int channels = data[p + 11];
        var rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(p + 12));
        int small = 1 << (data[p + 28] & 0x0F), large = 1 << (data[p + 28] >> 4);
        Assert.True(small <= large && small >= 64 && large <= 8192, $"block sizes {small}/{large}");
        Assert.Equal(1, data[p + 29] & 1);              // framing bit
        return new Identification(channels, rate);
    }

    public sealed record Sound(int Channels, int SampleRate, float[][] Samples)
    {
        public int Length => Samples[0].Length;
        public double Seconds => (double)Length / SampleRate;
    }

    /// <summary>Decodes a whole file into one array per channel.</summary>
    public static Sound Decode(string path)
    {
        using var reader = new VorbisReader(path);
        var channels = reader.Channels;
        var all = new List<float>((int)Math.Max(0, reader.TotalSamples) * channels);
        var buffer = new float[4096 * channels];
        int read;
        while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            all.AddRange(buffer.AsSpan(0, read));
        var frames = all.Count / channels;
        var samples = new float[channels][];
        for (var c = 0; c < channels; c++)
        {
            samples[c] = new float[frames];
            for (var i = 0; i < frames; i++) samples[c][i] = all[i * channels + c];
        }
        return new Sound(channels, reader.SampleRate, samples);
    }

    public static double RmsDb(Sound s)
    {
        double sum = 0;
        foreach (var ch in s.Samples) foreach (var x in ch) sum += x * x;
        return 10 * Math.Log10(sum / (s.Length * s.Channels));
    }

    /// <summary>
    /// (worst curvature across the loop seam, largest curvature inside), over all channels: the
    /// second difference of the samples around the join, and the largest inside the clip.
    /// </summary>
    public static (double Seam, double Inside) Seam(Sound s)
    {
        double seam = 0, inside = 0;
        foreach (var d in s.Samples)
        {
            var n = d.Length;
            seam = Math.Max(seam, Math.Max(Math.Abs(d[0] - 2 * d[n - 1] + d[n - 2]), Math.Abs(d[1] - 2 * d[0] + d[n - 1])));
            for (var i = 1; i < n - 1; i++) inside = Math.Max(inside, Math.Abs(d[i + 1] - 2 * d[i] + d[i - 1]));
        }
        return (seam, inside);
    }
}

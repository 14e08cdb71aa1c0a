/*
 * Checks clips made from Ogg Vorbis files and from raw samples: their format and decoded tones,
 * the refusal of damaged files, and how long a streamed clip keeps its file open. Damaged inputs
 * are built from a good recording by MakeBad, which uses IndexOf to find the byte to cut at or
 * overwrite, and are written to a temporary folder. The handle tests work on copies in that folder
 * and ask the operating system, through OpenHandles, whether a file is really closed. Most of the
 * tests first set up an engine runtime through a fixture or rig, whose log and mixer they then
 * inspect.
 */
using Sonavera.Engine;

namespace Sonavera.Engine.Tests.Audio;

public sealed class AudioClipTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets an empty folder of its
    /// own and Dispose removes it afterwards.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("sonavera-audio-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_clip_reports_the_files_format_and_length(bool streamed)
    {
        using var f = new EngineFixture();
        var clip = AudioRig.Open(Fixtures.Stereo, streamed);
        Assert.Equal("tone-stereo-44k", clip.name);
        Assert.Equal(streamed, clip.isStreamed);
        Assert.Equal(2, clip.channels);
        Assert.Equal(44100, clip.frequency);
        // Samples are counted per channel: 3 s at 44100 Hz is 132300, while the interleaved stereo
        // data holds twice as many floats.
        Assert.Equal(132300, clip.samples);
        Assert.Equal(3f, clip.length, 4);
        Assert.Equal(AudioDataLoadState.Loaded, clip.loadState);
        clip.Release();
        Assert.Equal(AudioDataLoadState.Unloaded, clip.loadState);
    }

    [Fact]
    public void The_decoder_gives_the_tones_the_file_was_made_from()
    {
        // 440 Hz left and 660 Hz right at peak 0.4: zero crossings per second are twice the pitch.
        // (Counted over the second second, frames 44100 to 88200.)
        var data = Fixtures.Decoded(Fixtures.Stereo, out int ch);
        Assert.Equal(2, ch);
        int Crossings(int channel)
        {
            int n = 0;
            // Left and right samples alternate, so a step of 2 stays on one channel and i - 2 is
            // that channel's previous sample. A sample of exactly zero is not counted on arrival:
            // +, 0, - counts once, on leaving zero.
            for (int i = 2 * 44100 + channel; i < 2 * 88200; i += 2)
                if (Math.Sign(data[i]) != Math.Sign(data[i - 2]) && data[i] != 0) n++;
            return n;
        }
        // The expected counts are 880 and 1320, with two crossings of slack either way.
        Assert.InRange(Crossings(0), 878, 882);
        Assert.InRange(Crossings(1), 1318, 1322);
        Assert.InRange(data.Max(), 0.38f, 0.42f);
    }

    /// <summary>
    /// The first value is both the case MakeBad switches on and the file's name; the second is text
    /// the log line must contain.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "missing", "file not found" },
        { "empty", "file is empty" },
        { "not-ogg", "not an Ogg Vorbis file" },
        { "truncated-mid-page", "truncated" },
        { "truncated-at-page", "truncated" },
        { "ogg-without-vorbis", "not an Ogg Vorbis file" },
        { "bad\0name", "cannot read it" },
    };

    /// <summary>
    /// Two kinds write no file: "missing", and the name with a null character, which matches no
    /// case because the path itself is what cannot be read.
    /// </summary>
    string MakeBad(string kind)
    {
        var path = Path.Combine(_dir, kind + ".ogg");
        // A fresh copy of the bytes, so the edit below never reaches the shared fixture.
        var good = File.ReadAllBytes(Fixtures.Stereo);
        switch (kind)
        {
            case "missing": break;
            case "empty": File.WriteAllBytes(path, Array.Empty<byte>()); break;
            case "not-ogg": File.WriteAllBytes(path, "RIFF\0\0\0\0WAVEfmt "u8.ToArray().Concat(new byte[400]).ToArray()); break;
            case "truncated-mid-page": File.WriteAllBytes(path, good[..(good.Length * 6 / 10)]); break;
            case "truncated-at-page":
                // Cut exactly where a page starts, half-way in: every page left is whole.
                int at = IndexOf(good, "OggS"u8.ToArray(), good.Length / 2);
                // The end of the range is exclusive, so the page starting at that offset is
                // dropped along with all that follow it.
                File.WriteAllBytes(path, good[..at]);
                break;
            case "ogg-without-vorbis":
                // The pages stay Ogg pages, but the stream's identification header no longer says Vorbis.
                int id = IndexOf(good, "\u0001vorbis"u8.ToArray(), 0);
                // Offset 0 is the packet type byte and 1 to 6 spell "vorbis", so this turns the
                // final "s" into "X".
                good[id + 6] = (byte)'X';
                File.WriteAllBytes(path, good);
                break;
        }
        return path;
    }

    /// <summary>
    /// Gives the first match at or after the start offset. It throws instead of returning -1, so a
    /// fixture without the pattern stops the test before a wrong cut is made.
    /// </summary>
    static int IndexOf(byte[] hay, byte[] needle, int from)
    {
        for (int i = from; i <= hay.Length - needle.Length; i++)
            if (hay.AsSpan(i, needle.Length).SequenceEqual(needle)) return i;
        throw new InvalidOperationException("not found");
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_gives_a_log_line_and_no_clip(string kind, string reason)
    {
        using var f = new EngineFixture();
        var path = MakeBad(kind);
        Assert.Null(AudioClip.OpenStream(path));
        Assert.Null(AudioClip.LoadInMemory(path));
        var lines = f.Logs.Where(l => l.Message.Contains(path)).ToList();
        // One line from each of the two calls above, streamed and in memory.
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.Contains(reason, l.Message));
        Assert.All(lines, l => Assert.Equal(LogType.Warning, l.Type));
        // A failed open must not leave a stream registered with the mixer.
        Assert.Equal(0, AudioMixer.For(f.Rt).OpenStreamCount);
    }

    [Fact]
    public async Task Decoding_on_a_worker_gives_the_same_clip_and_leaves_the_log_line_to_the_caller()
    {
        using var f = new EngineFixture();
        var reference = Fixtures.Decoded(Fixtures.Stereo, out _);
        var clip = (await Task.Run(() => AudioClip.TryLoadInMemory(Fixtures.Stereo, out _)))!;
        var data = new float[clip.samples * clip.channels];
        Assert.True(clip.GetData(data));
        Assert.Equal(reference, data);
        Assert.Equal(AudioDataLoadState.Loaded, clip.loadState);

        var bad = MakeBad("truncated-mid-page");
        // Tuple elements are evaluated left to right, so the call has filled in the reason before
        // it is read as the second element.
        var none = await Task.Run(() => (AudioClip.TryLoadInMemory(bad, out var why), why));
        Assert.Null(none.Item1);
        Assert.Contains("truncated", none.why);
        Assert.False(f.Logged(bad));
    }

    /// <summary>
    /// Each entry under /proc/self/fd is a link to what that descriptor has open, so counting links
    /// to the full path counts this process's handles on the file.
    /// </summary>
    static int OpenHandles(string path)
    {
        var full = Path.GetFullPath(path);
        int n = 0;
        foreach (var fd in Directory.EnumerateFileSystemEntries("/proc/self/fd"))
        {
            try { if (new FileInfo(fd).LinkTarget == full) n++; }
            catch (IOException) { /* descriptor closed while listing */ }
        }
        return n;
    }

    [Fact]
    public void Releasing_a_streamed_clip_closes_its_file_and_loading_opens_it_again()
    {
        if (!Directory.Exists("/proc/self/fd")) return; // open files are counted through /proc
        using var rig = new AudioRig();
        var path = Path.Combine(_dir, "track.ogg");
        File.Copy(Fixtures.Stereo, path);
        var clip = AudioClip.OpenStream(path)!;
        var src = rig.Source(clip, s => s.loop = true);
        src.Play();
        rig.Host.RunFrames(10);
        // The clip and the source playing it share a single handle.
        Assert.Equal(1, OpenHandles(path));
        Assert.Equal(1, rig.Mixer.OpenStreamCount);

        src.StopAndRelease();
        Assert.Equal(0, OpenHandles(path));
        Assert.Equal(0, rig.Mixer.OpenStreamCount);
        // Asking for sole read-write access throws if a conflicting lock on the file is still
        // held.
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) { }

        // A released clip plays nothing.
        src.Play();
        Assert.False(src.isPlaying);
        Assert.Equal(0, rig.Mixer.PlayingCount);

        Assert.True(clip.LoadAudioData());
        // Loading alone reopens the file, before any call to Play.
        Assert.Equal(1, OpenHandles(path));
        src.Play();
        rig.Host.RunFrames(2);
        Assert.True(src.isPlaying);

        // On Linux a file can be renamed while it is open, so the release that follows happens
        // when the clip's path no longer exists.
        File.Move(path, path + ".moved");
        src.StopAndRelease();
        File.Delete(path + ".moved");
        Assert.Equal(0, OpenHandles(path + ".moved"));
    }

    [Fact]
    public void Streams_left_open_are_closed_when_the_runtime_ends()
    {
        if (!Directory.Exists("/proc/self/fd")) return; // open files are counted through /proc
        var path = Path.Combine(_dir, "left-open.ogg");
        File.Copy(Fixtures.Stereo, path);
        AudioClip clip;
        using (var f = new EngineFixture())
        {
            // The clip is never released here; ending the fixture's scope has to close it. It is
            // declared outside that scope so its state can be read afterwards.
            clip = AudioClip.OpenStream(path)!;
            Assert.Equal(1, OpenHandles(path));
        }
        Assert.Equal(0, OpenHandles(path));
        Assert.Equal(AudioDataLoadState.Unloaded, clip.loadState);
    }

    [Fact]
    public void Loading_fails_with_a_log_line_when_the_file_has_gone()
    {
        using var f = new EngineFixture();
        var path = Path.Combine(_dir, "gone.ogg");
        File.Copy(Fixtures.Stereo, path);
        var clip = AudioClip.OpenStream(path)!;
        // Releasing first makes the load below go back to the disk, where the file is now gone.
        clip.Release();
        File.Delete(path);
        Assert.False(clip.LoadAudioData());
        Assert.Equal(AudioDataLoadState.Failed, clip.loadState);
        Assert.True(f.Logged("file not found"));

        // A clip made from an array has no file to read again, so loading it after release ends in
        // Failed, not Unloaded.
        var made = AudioClip.Create("beep", new float[100], 1, 44100);
        made.Release();
        Assert.False(made.LoadAudioData());
        Assert.Equal(AudioDataLoadState.Failed, made.loadState);
    }
}

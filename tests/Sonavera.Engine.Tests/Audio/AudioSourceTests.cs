/*
 * Plays Ogg files through the mixer on a headless host and checks both the play state of the
 * source and the captured sound, mostly sample for sample against the same file decoded in one go.
 * A test typically builds an AudioRig, opens a clip, calls the source and then runs frames. Sound
 * is captured as frames run, so a frame count read between two calls marks where the next stretch
 * of sound begins. AssertMatchesFile and AssertSilent then check such stretches. The expected
 * numbers assume 44,100 sound frames a second and, unless a test sets another step, 735 of them
 * per engine frame.
 */
using Sonavera.Engine;

namespace Sonavera.Engine.Tests.Audio;

public class AudioSourceTests
{
    const int Rate = 44100;
    const int ClipFrames = 132300; // the 3 s stereo fixture

    /// <summary>
    /// Decoded once for the class and only read afterwards. Samples are interleaved, so file frame
    /// r sits at r * 2 (left) and r * 2 + 1 (right); the channel count is dropped because that
    /// indexing already assumes stereo.
    /// </summary>
    static readonly float[] Ref = Fixtures.Decoded(Fixtures.Stereo, out _);

    /// <summary>Asserts that captured frames [from, from+count) are the fixture's frames from <paramref name="refFrom"/>, wrapping at its end.</summary>
    static void AssertMatchesFile(AudioRig rig, int from, int count, int refFrom)
    {
        // The comparison is exact, with no tolerance, so a change of gain, a resampling step or a
        // shift by one frame fails at the first frame that differs.
        for (int i = 0; i < count; i++)
        {
            // With refFrom 132292, i = 7 gives the last frame, 132299, and i = 8 wraps to frame 0,
            // which is how a loop's seam is checked.
            int r = (refFrom + i) % ClipFrames;
            if (rig.L(from + i) != Ref[r * 2] || rig.R(from + i) != Ref[r * 2 + 1])
                Assert.Fail($"captured frame {from + i} is ({rig.L(from + i)}, {rig.R(from + i)}), the file's frame {r} is ({Ref[r * 2]}, {Ref[r * 2 + 1]})");
        }
    }

    /// <summary>
    /// Peak stops at the end of the capture and gives 0 for an empty range, so run frames before
    /// calling this or there is nothing to check.
    /// </summary>
    static void AssertSilent(AudioRig rig, int from, int to) => Assert.Equal(0f, rig.Peak(from, to));

    [Theory]
    [InlineData(true, 60)]
    [InlineData(false, 60)]
    [InlineData(true, 30)]
    [InlineData(true, 144)]
    public void A_clip_plays_whole_and_stops_at_its_end_on_the_engine_clock(bool streamed, int fps)
    {
        using var rig = new AudioRig(1f / fps);
        var src = rig.Source(AudioRig.Open(Fixtures.Stereo, streamed));
        src.Play();
        Assert.True(src.isPlaying);

        rig.Host.RunSeconds(1.5f);
        Assert.True(src.isPlaying);
        // The play position moves with the engine's frames, so it is allowed one frame step either
        // way.
        Assert.InRange(src.time, 1.5f - 1f / fps, 1.5f + 1f / fps);

        int frames = 0;
        // The cap turns a source that never stops into a failed range check below instead of an
        // endless loop.
        while (src.isPlaying && frames < 10 * fps) { rig.Host.RunFrame(); frames++; }
        // Adds the frames already run for the first 1.5 s: 90 at 60 fps, 45 at 30, 216 at 144.
        // Taking off 1e-3 before rounding up keeps a float error just above a whole number from
        // counting one frame too many.
        int total = frames + (int)MathF.Ceiling(1.5f * fps - 1e-3f);
        Assert.InRange(total, 3 * fps - 1, 3 * fps + 1);
        Assert.Equal(0f, src.time);
        Assert.Equal(0, rig.Mixer.PlayingCount);

        // Frames run after the end supply the sound in which silence is checked; the clip's own
        // end can fall inside an engine frame.
        rig.Host.RunFrames(3);
        AssertMatchesFile(rig, 0, ClipFrames, 0);
        AssertSilent(rig, ClipFrames, rig.Frames);
    }

    [Fact]
    public void The_headless_output_takes_exactly_one_step_of_sound_per_frame()
    {
        using var rig = new AudioRig(1f / 60f);
        rig.Host.RunFrames(120);
        // 44100 / 60 = 735 sound frames for each engine frame.
        Assert.Equal(120 * 735, rig.Output.FramesConsumed);
        Assert.Equal(120 * 735, rig.Frames);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Looping_streams_of_one_file_decode_it_once_and_share_it(bool loopSetAfterPlay)
    {
        // A copy under its own path keeps this test's count of users apart from other tests that
        // play the fixture.
        var dir = Directory.CreateTempSubdirectory("sonavera-whole-").FullName;
        try
        {
            var path = Path.Combine(dir, "tone.ogg");
            File.Copy(Fixtures.Stereo, path);
            using var first = new AudioRig();
            var a = AudioRig.Open(path, true);
            var srcA = first.Source(a, s => s.loop = !loopSetAfterPlay);
            srcA.Play();
            // Turning the loop on after Play must lead to the same shared track as turning it on
            // before.
            if (loopSetAfterPlay) srcA.loop = true;
            first.Host.RunFrame();
            var track = a.Stream!.Whole;
            Assert.NotNull(track);
            // The whole file comes in on a worker, without frames asking for it.
            Assert.True(SpinWait.SpinUntil(() => !track.Decoding, 10_000), $"{track.Filled} of {ClipFrames} frames decoded");
            // Runs past the 3 s end, so the loop has wrapped once by the time the track is
            // checked.
            first.Host.RunSeconds(3.5f);
            Assert.False(track.Decoding);             // the whole file is in; the loop decodes nothing
            Assert.Equal(ClipFrames, track.Filled);

            // A second looping stream of the same file, in another runtime, starts on the same samples.
            using var second = new AudioRig();
            var b = AudioRig.Open(path, true);
            var srcB = second.Source(b, s => s.loop = true);
            srcB.Play();
            // The second stream joins the existing track within Play, before its runtime has run a
            // frame.
            Assert.Same(track, b.Stream!.Whole);
            Assert.Equal(2, track.Users);
            second.Host.RunSeconds(3.5f);
            first.Host.RunSeconds(0.5f);

            AssertMatchesFile(first, 0, first.Frames, 0);
            AssertMatchesFile(second, ClipFrames - 8, 16, ClipFrames - 8);
            AssertMatchesFile(second, 0, second.Frames, 0);

            srcA.StopAndRelease();
            Assert.Equal(1, track.Users);
            srcB.StopAndRelease();
            Assert.Equal(0, track.Users);
            // Opening with FileShare.None throws while another handle holds the file, so this
            // shows that the last user's release closed it. It has to come before the folder is
            // deleted.
            using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) { }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_looping_clip_wraps_to_its_first_sample_without_a_gap(bool streamed)
    {
        using var rig = new AudioRig();
        var src = rig.Source(AudioRig.Open(Fixtures.Stereo, streamed), s => s.loop = true);
        src.Play();
        rig.Host.RunSeconds(6.5f);
        Assert.True(src.isPlaying);
        // 6.5 s less two passes of 3 s leaves 0.5 s.
        Assert.InRange(src.time, 0.5f - 1 / 60f, 0.5f + 1 / 60f);

        // The seams: the file's last frames, then at once its first frames again, twice.
        AssertMatchesFile(rig, ClipFrames - 8, 16, ClipFrames - 8);
        AssertMatchesFile(rig, 2 * ClipFrames - 8, 16, ClipFrames - 8);
        AssertMatchesFile(rig, 0, rig.Frames, 0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Setting_time_seeks_before_and_during_playback(bool streamed)
    {
        using var rig = new AudioRig();
        var src = rig.Source(AudioRig.Open(Fixtures.Stereo, streamed));
        src.time = 1.5f;
        src.Play();
        rig.Host.RunSeconds(0.5f);
        Assert.InRange(src.time, 2f - 1 / 60f, 2f + 1 / 60f);
        int before = rig.Frames;
        // 1.5 s × 44100 = frame 66150, set before Play and kept by it.
        AssertMatchesFile(rig, 0, before, 66150);

        src.time = 0.25f;
        // The new position reads back at once, before a frame has run.
        Assert.Equal(0.25f, src.time, 4);
        rig.Host.RunSeconds(0.5f);
        AssertMatchesFile(rig, before, rig.Frames - before, 11025);

        // Back and forth past what the stream has decoded ahead.
        src.time = 2.9f;
        // No frame runs between the seek and this line, so the count still marks the first sound
        // after the seek.
        before = rig.Frames;
        rig.Host.RunSeconds(0.5f);
        Assert.False(src.isPlaying);
        // 2.9 s is frame 127890, which leaves 4410 frames (0.1 s) to play; the rest of the half
        // second must be silent.
        AssertMatchesFile(rig, before, ClipFrames - 127890, 127890);
        AssertSilent(rig, before + ClipFrames - 127890, rig.Frames);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PlayDelayed_waits_before_the_first_sample_and_counts_as_playing(bool streamed)
    {
        using var rig = new AudioRig();
        var src = rig.Source(AudioRig.Open(Fixtures.Stereo, streamed));
        src.PlayDelayed(0.5f);
        rig.Host.RunSeconds(0.25f);
        Assert.True(src.isPlaying);
        Assert.Equal(0f, src.time);
        rig.Host.RunSeconds(1f);
        // The 0.5 s delay is 22050 sound frames, and the file's frame 0 follows directly after
        // them.
        AssertSilent(rig, 0, 22050);
        AssertMatchesFile(rig, 22050, rig.Frames - 22050, 0);

        Assert.True(rig.Host.RunUntil(() => !src.isPlaying, 5f));
        // The delay of 0.5 s plus the 3 s clip ends at 3.5 s on the unscaled clock.
        Assert.InRange(rig.F.Rt.Time.UnscaledTime, 3.5 - 1 / 60.0, 3.5 + 1 / 60.0);
    }

    [Fact]
    public void Pause_holds_the_place_and_UnPause_goes_on_from_it()
    {
        using var rig = new AudioRig();
        var src = rig.Source(AudioRig.Open(Fixtures.Stereo, true));
        src.Play();
        rig.Host.RunSeconds(1f);
        src.Pause();
        // Serves twice: as the start of the silent stretch, and as the file frame to resume from,
        // since playback began at frame 0 of both file and capture.
        int paused = rig.Frames;
        rig.Host.RunSeconds(1f);
        Assert.False(src.isPlaying);
        Assert.True(src.isPaused);
        Assert.Equal(1f, src.time, 4);
        AssertSilent(rig, paused, rig.Frames);

        int resumed = rig.Frames;
        src.UnPause();
        rig.Host.RunSeconds(0.5f);
        Assert.True(src.isPlaying);
        AssertMatchesFile(rig, resumed, rig.Frames - resumed, paused);
    }

    [Fact]
    public void A_clip_released_while_playing_stops_its_source()
    {
        using var rig = new AudioRig();
        var clip = AudioRig.Open(Fixtures.Stereo, true);
        var src = rig.Source(clip, s => s.loop = true);
        src.Play();
        rig.Host.RunSeconds(0.5f);
        clip.Release();
        // Releasing the clip stops the source at once, without waiting for the next frame.
        Assert.False(src.isPlaying);
        int at = rig.Frames;
        rig.Host.RunSeconds(0.5f);
        AssertSilent(rig, at, rig.Frames);
        Assert.Equal(0, rig.Mixer.PlayingCount);

        // Loaded again, it plays only when asked to.
        Assert.True(clip.LoadAudioData());
        Assert.False(src.isPlaying);
        src.Play();
        Assert.True(src.isPlaying);
    }

    [Fact]
    public void A_streamed_clip_moves_to_the_source_that_played_it_last()
    {
        using var rig = new AudioRig();
        var clip = AudioRig.Open(Fixtures.Stereo, true);
        var a = rig.Source(clip);
        var b = rig.Source(clip);
        a.Play();
        rig.Host.RunSeconds(1f);
        int at = rig.Frames;
        b.Play();
        // The stream has one position, so b.Play takes it from a at once and starts at frame 0,
        // not at the second a had reached.
        Assert.False(a.isPlaying);
        Assert.True(b.isPlaying);
        rig.Host.RunSeconds(0.5f);
        AssertMatchesFile(rig, at, rig.Frames - at, 0);
    }

    [Fact]
    public void PlayOnAwake_starts_on_enable_and_disabling_stops()
    {
        using var rig = new AudioRig();
        // The callback sets playOnAwake before the component is enabled, so the source already
        // plays when Source returns.
        var src = rig.Source(AudioRig.Open(Fixtures.Stereo, false), s => { s.playOnAwake = true; s.loop = true; });
        Assert.True(src.isPlaying);
        rig.Host.RunSeconds(0.5f);
        src.sceneObject.SetActive(false);
        Assert.False(src.isPlaying);
        src.sceneObject.SetActive(true);
        Assert.True(src.isPlaying);
        Assert.Equal(0f, src.time);

        var quiet = rig.Source(AudioRig.Open(Fixtures.Stereo, false));
        Assert.False(quiet.isPlaying);
        EngineObject.Destroy(src.sceneObject);
        // Destroy is deferred to the end of the frame, so one must run before the count is read.
        rig.Host.RunFrame();
        Assert.Equal(0, rig.Mixer.PlayingCount);
    }

    [Fact]
    public void A_clip_can_release_itself_when_it_has_played_to_its_end()
    {
        using var rig = new AudioRig();
        var clip = AudioRig.Open(Fixtures.Stereo, true);
        var src = rig.Source(clip, s => s.releaseClipWhenDone = true);
        src.Play();
        rig.Host.RunSeconds(2f);
        src.Stop();
        Assert.Equal(AudioDataLoadState.Loaded, clip.loadState);   // stopping is not the end
        // Leaves 0.5 s of the clip, so the 0.6 s run below passes its real end and triggers the
        // release that Stop did not.
        src.time = 2.5f;
        src.Play();
        rig.Host.RunSeconds(0.6f);
        Assert.False(src.isPlaying);
        Assert.Equal(AudioDataLoadState.Unloaded, clip.loadState);
        Assert.Equal(0, rig.Mixer.OpenStreamCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_file_damaged_in_the_middle_plays_what_it_can_and_never_hangs(bool loop)
    {
        var dir = Directory.CreateTempSubdirectory("sonavera-audio-").FullName;
        try
        {
            var bytes = File.ReadAllBytes(Fixtures.Stereo);
            // The fixed seed gives the same damage on each run. Only the middle third is
            // overwritten; the start, with the headers needed for opening, stays whole.
            var rnd = new Random(7);
            for (int i = bytes.Length / 3; i < bytes.Length * 2 / 3; i++) bytes[i] = (byte)rnd.Next(256);
            var path = Path.Combine(dir, "damaged.ogg");
            File.WriteAllBytes(path, bytes);

            using var rig = new AudioRig();
            var clip = AudioClip.OpenStream(path);
            Assert.NotNull(clip);
            var src = rig.Source(clip, s => s.loop = loop);
            src.Play();
            // More than two passes of the 3 s file, so a looping source meets the damage
            // repeatedly.
            rig.Host.RunSeconds(7f);
            Assert.Equal(loop, src.isPlaying);
            Assert.Equal(0, rig.F.Rt.UnhandledExceptions);
            // The first half second lies before the damage and must reach nearly the tone's peak
            // of 0.4; the next check keeps damaged data from coming out much louder than that.
            Assert.True(rig.Peak(0, 22050) > 0.3f);
            Assert.True(rig.Peak(0, rig.Frames) <= 0.5f);
        }
        finally { Directory.Delete(dir, true); }
    }
}

public class FarSeekTests
{
    [Fact]
    public void A_far_seek_in_a_long_file_lands_within_a_few_milliseconds()
    {
        var path = Path.Combine(Fixtures.Dir, "loop-20s.ogg");
        var reference = Fixtures.Decoded(path, out _);
        using var rig = new AudioRig();
        var src = rig.Source(AudioRig.Open(path, true));
        src.Play();
        rig.Host.RunFrames(2);
        src.time = 15f;
        // Read after the seek but before more frames run, so it marks the first sound from the new
        // place.
        int at = rig.Frames;
        rig.Host.RunFrames(6);
        Assert.True(src.isPlaying);

        // Where in the file does the sound after the seek come from?
        int best = -1;
        // Searches twice as far as the final check allows, so a near miss is reported with its
        // frame. If nothing matches, best stays -1 and fails too.
        for (int lag = -1024; lag <= 1024 && best < 0; lag++)
        {
            int r = 15 * 44100 + lag;
            bool same = true;
            // Compares 64 left samples in a row; one differing sample rules the offset out.
            for (int i = 0; i < 64 && same; i++) same = Math.Abs(rig.L(at + i) - reference[(r + i) * 2]) < 1e-6f;
            if (same) best = r;
        }
        // 512 frames are about 11.6 ms at 44.1 kHz.
        Assert.InRange(best, 15 * 44100 - 512, 15 * 44100 + 512);
    }
}

using NVorbis;

namespace Sonavera.Engine;

/// <summary>
/// An open Ogg Vorbis file decoded a little at a time into a ring of about half a second.
/// Frames are handed out by position; a read at another position than the next one seeks the
/// decoder first (a seek, or the jump back to the start when a clip loops). A looping stream of a
/// short file keeps the whole file decoded instead (<see cref="KeepWhole"/>, shared with other
/// looping streams of the same file through <see cref="DecodedTrack"/>), so that its loops decode
/// nothing again. Main thread only.
/// </summary>
internal sealed class VorbisStream : IDisposable
{
    /// <summary>How much decoded audio the ring holds at most.</summary>
    public const double RingSeconds = 0.5;
    /// <summary>Below this much, the ring is topped up after each mix.</summary>
    public const double LowWaterSeconds = 0.25;

    readonly string _name;
    readonly string _path;
    FileStream? _file;
    VorbisReader? _reader;
    readonly float[] _ring;       // interleaved samples, Channels per frame
    int _readAt, _count;          // in samples
    readonly int _lowWater;       // in samples
    long _next;                   // clip frame of the first buffered frame
    long _decoded;                // clip frame the decoder gives next (_next + buffered frames)
    bool _ended;                  // no more frames after the buffered ones (end or decode failure)
    bool _failed;
    DecodedTrack? _whole;         // set: frames come from the shared decoded track, not the ring

    VorbisStream(string name, string path, FileStream file, VorbisReader reader)
    {
        _name = name;
        _path = path;
        _file = file;
        _reader = reader;
        Channels = reader.Channels;
        Rate = reader.SampleRate;
        Frames = Math.Max(0, reader.TotalSamples);
        int ringFrames = (int)Math.Ceiling(Rate * RingSeconds);
        _ring = new float[ringFrames * Channels];
        _lowWater = (int)Math.Ceiling(Rate * LowWaterSeconds) * Channels;
    }

    public int Channels { get; }
    public int Rate { get; }
    public long Frames { get; }

    /// <summary>The source that currently reads this stream (one at a time).</summary>
    public object? Owner;

    /// <summary>Frames decoded and not yet handed out.</summary>
    public int BufferedFrames => _whole != null ? (int)Math.Clamp(_whole.Filled - _next, 0, int.MaxValue) : _count / Channels;

    public bool IsOpen => _file != null || _whole != null;

    /// <summary>The whole decoded file the frames come from, when it is kept (see <see cref="KeepWhole"/>).</summary>
    public DecodedTrack? Whole => _whole;

    /// <summary>
    /// Switches a short file's stream to the whole decoded file, shared with the other streams of
    /// the same file that keep it (the caller plays it in a loop). The stream's own decoder is
    /// handed to the track when it has not decoded anything yet, else closed. Files too long to
    /// hold (<see cref="DecodedTrack.MaxBytes"/>) stay on the ring.
    /// </summary>
    public void KeepWhole()
    {
        if (_whole != null || _reader == null || _failed || !DecodedTrack.Fits(Frames, Channels)) return;
        bool fresh = _decoded == 0 && _count == 0;
        var file = _file;
        var reader = _reader;
        var track = DecodedTrack.Acquire(_path, Frames, Channels, Rate, fresh, ref file, ref reader);
        if (track == null) return;
        _whole = track;
        try { reader?.Dispose(); } catch (Exception) { /* the track decodes from its own */ }
        file?.Dispose();
        _file = null;
        _reader = null;
        _readAt = _count = 0;
        _ended = false;
    }

    /// <summary>Opens and checks the file; null with <paramref name="problem"/> set when it cannot be played.</summary>
    public static VorbisStream? Open(string path, string name, out string? problem)
    {
        problem = OggFile.Problem(path);
        if (problem != null) return null;
        FileStream? file = null;
        VorbisReader? reader = null;
        try
        {
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 16 * 1024);
            reader = new VorbisReader(file, closeOnDispose: false);
            problem = Unplayable(reader);
            if (problem == null) return new VorbisStream(name, path, file, reader);
        }
        catch (Exception ex)
        {
            problem = "not an Ogg Vorbis file (" + ex.Message + ")";
        }
        try { reader?.Dispose(); } catch (Exception) { /* closing a broken reader */ }
        file?.Dispose();
        return null;
    }

    internal static string? Unplayable(VorbisReader reader)
    {
        if (reader.Channels is < 1 or > 8) return $"unsupported channel count {reader.Channels}";
        if (reader.SampleRate is < 1000 or > 384000) return $"unsupported sample rate {reader.SampleRate}";
        if (reader.TotalSamples <= 0) return "no audio in the file";
        return null;
    }

    /// <summary>
    /// Copies up to <paramref name="frames"/> frames starting at clip frame <paramref name="position"/>
    /// into <paramref name="dest"/> (interleaved, Channels per frame). Fewer at the end of the stream.
    /// </summary>
    public int Read(long position, Span<float> dest, int frames)
    {
        if (_whole != null) return ReadWhole(position, dest, frames);
        if (_reader == null) return 0;
        if (position != _next) Seek(position);
        int ch = Channels, got = 0;
        while (got < frames)
        {
            if (_count == 0 && !Decode(_ring.Length)) break;
            int take = Math.Min(frames - got, _count / ch) * ch;
            int first = Math.Min(take, _ring.Length - _readAt);
            _ring.AsSpan(_readAt, first).CopyTo(dest.Slice(got * ch));
            if (take > first) _ring.AsSpan(0, take - first).CopyTo(dest.Slice(got * ch + first));
            _readAt = (_readAt + take) % _ring.Length;
            _count -= take;
            got += take / ch;
            _next += take / ch;
        }
        return got;
    }

    int ReadWhole(long position, Span<float> dest, int frames)
    {
        _next = Math.Clamp(position, 0, Frames);
        int got = _whole!.Read(_next, dest, frames, out var failure);
        if (failure != null) Fail("decoding failed", failure);
        _next += got;
        return got;
    }

    /// <summary>Decodes ahead when the ring has run low (called after each mix).</summary>
    public void TopUp()
    {
        if (_whole != null)
        {
            int ahead = _ring.Length / Channels;
            if (_whole.Filled - _next < _lowWater / Channels && _whole.DecodeAhead(_next + ahead) is { } failure)
                Fail("decoding failed", failure);
            return;
        }
        if (_reader != null && !_ended && _count < _lowWater) Decode(_ring.Length - _count);
    }

    /// <summary>
    /// Moves to clip frame <paramref name="frame"/>, exactly where it can be done cheaply. The
    /// decoder's own seek is not used to go back: it can land a block off, or fail, even for the
    /// start. Going back to the start (a loop) opens a fresh decoder on the file, which is exact.
    /// A seek within <see cref="ExactSkipSeconds"/> after the decoder's position or the start
    /// decodes forward to the exact frame. Only a far seek in a long file uses the decoder's seek,
    /// and may land a few milliseconds off.
    /// </summary>
    public void Seek(long frame)
    {
        frame = Math.Clamp(frame, 0, Frames);
        if (_whole != null) { _next = frame; return; }
        int ch = Channels;
        if (frame >= _next && frame - _next <= _count / ch)
        {
            // Inside what is buffered: drop frames up to it.
            int drop = (int)(frame - _next) * ch;
            _readAt = (_readAt + drop) % _ring.Length;
            _count -= drop;
            _next = frame;
            return;
        }
        _readAt = 0;
        _count = 0;
        _next = frame;
        if (_reader == null || _failed || frame >= Frames) { _ended = true; return; }
        _ended = false;
        long exact = (long)(ExactSkipSeconds * Rate);
        try
        {
            if (frame >= _decoded && frame - _decoded <= exact) { }
            else if (frame <= exact) Rewind();
            else
            {
                try
                {
                    _reader.SamplePosition = frame;
                    _decoded = frame;
                }
                catch (Exception)
                {
                    Rewind();
                }
            }
            Skip(frame - _decoded);
        }
        catch (Exception ex)
        {
            Fail("seeking failed", ex);
        }
    }

    /// <summary>How far a seek decodes forward to land exactly.</summary>
    public const double ExactSkipSeconds = 10;

    /// <summary>Starts decoding again from the first frame with a fresh decoder.</summary>
    void Rewind()
    {
        _reader?.Dispose();
        _reader = null;
        _file!.Position = 0;
        _reader = new VorbisReader(_file, closeOnDispose: false);
        _decoded = 0;
    }

    /// <summary>Decodes and throws away <paramref name="frames"/> frames (the ring is empty).</summary>
    void Skip(long frames)
    {
        int ch = Channels;
        while (frames > 0)
        {
            int want = (int)Math.Min(frames * ch, _ring.Length);
            int n = _reader!.ReadSamples(_ring, 0, want);
            if (n <= 0) { _ended = true; break; }
            _decoded += n / ch;
            frames -= n / ch;
        }
        if (_decoded >= Frames) _ended = true;
    }

    /// <summary>Decodes up to <paramref name="samples"/> more samples into the ring; false when none came.</summary>
    bool Decode(int samples)
    {
        if (_ended || _reader == null) return false;
        int added = 0;
        while (added < samples && _count < _ring.Length)
        {
            int writeAt = (_readAt + _count) % _ring.Length;
            int room = Math.Min(samples - added, Math.Min(_ring.Length - _count, _ring.Length - writeAt));
            room -= room % Channels;
            if (room <= 0) break;
            int n;
            try { n = _reader.ReadSamples(_ring, writeAt, room); }
            catch (Exception ex) { Fail("decoding failed", ex); break; }
            if (n <= 0) { _ended = true; break; }
            n -= n % Channels;
            _count += n;
            _decoded += n / Channels;
            added += n;
        }
        return added > 0;
    }

    void Fail(string what, Exception ex)
    {
        _ended = true;
        if (_failed) return;
        _failed = true;
        Log.Warning($"Audio stream '{_name}' stopped: {what} ({ex.Message})");
    }

    public void Dispose()
    {
        var reader = _reader;
        _reader = null;
        Owner = null;
        _count = 0;
        _ended = true;
        _whole?.Release();
        _whole = null;
        try { reader?.Dispose(); } catch (Exception) { /* the file is closed below either way */ }
        _file?.Dispose();
        _file = null;
    }
}

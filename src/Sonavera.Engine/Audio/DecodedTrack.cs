using NVorbis;

namespace Sonavera.Engine;

/// <summary>
/// A short Ogg Vorbis file decoded once into memory, as it plays, and shared by every looping
/// stream of the same file. The decoder fills the samples from the start as far as a reader needs
/// them; once the whole file is in, the decoder is closed and every later pass (every loop) only
/// copies samples, so a looping track costs no decoding and makes no garbage after its first
/// pass. The file is held open until the last stream lets go of the track. A new track is filled
/// on a worker at once, so the decoder's garbage comes in one burst when the track starts, not
/// over its whole first pass; a reader that gets ahead of the worker decodes what it needs itself.
/// <para>
/// Only files up to <see cref="MaxBytes"/> of samples are kept this way (about 95 s of stereo);
/// longer ones stay on the stream's ring. Streams on different threads may share a track, so
/// every use takes the track's lock.
/// </para>
/// </summary>
internal sealed class DecodedTrack
{
    /// <summary>The most memory one decoded track may take (32-bit float samples).</summary>
    public const long MaxBytes = 16L << 20;

    /// <summary>Samples decoded per call into the decoder.</summary>
    const int ChunkFrames = 4096;

    static readonly Dictionary<string, DecodedTrack> Open = new();

    readonly string _key;
    readonly float[] _pcm;
    readonly int _channels;
    FileStream? _file;
    VorbisReader? _reader;
    long _filled;      // frames decoded from the start
    bool _ended;       // nothing more will come (all decoded, or the decoder failed)
    Exception? _failure; // the worker's decoding failure, for the next reader to report
    int _users;

    DecodedTrack(string key, long frames, int channels)
    {
        _key = key;
        _channels = channels;
        _pcm = new float[frames * channels];
    }

    /// <summary>Whether a file of this length is kept whole.</summary>
    public static bool Fits(long frames, int channels) => frames > 0 && frames * channels * sizeof(float) <= MaxBytes;

    /// <summary>Tracks held by streams now (for checks).</summary>
    internal static int OpenCount { get { lock (Open) return Open.Count; } }

    /// <summary>Streams holding the track.</summary>
    public int Users { get { lock (this) return _users; } }

    /// <summary>Whether the decoder is still open (the whole file is not in yet).</summary>
    public bool Decoding { get { lock (this) return _reader != null; } }

    /// <summary>Frames decoded so far.</summary>
    public long Filled { get { lock (this) return _filled; } }

    /// <summary>
    /// The shared track of <paramref name="path"/> for one more stream, or null when it cannot be
    /// had (the file changed or cannot be opened; the caller goes on with its ring). A new track
    /// takes the caller's decoder when <paramref name="fresh"/> says it has not decoded anything yet
    /// (<paramref name="file"/> and <paramref name="reader"/> are then set to null); otherwise it
    /// opens its own.
    /// </summary>
    public static DecodedTrack? Acquire(string path, long frames, int channels, int rate, bool fresh,
        ref FileStream? file, ref VorbisReader? reader)
    {
        string key;
        try
        {
            var info = new FileInfo(path);
            key = string.Join('|', info.FullName, info.Length, info.LastWriteTimeUtc.Ticks, frames, channels, rate);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
        lock (Open)
        {
            if (Open.TryGetValue(key, out var shared))
            {
                lock (shared) shared._users++;
                return shared;
            }
            var track = new DecodedTrack(key, frames, channels);
            if (fresh && file != null && reader != null)
            {
                track._file = file;
                track._reader = reader;
                file = null;
                reader = null;
            }
            else
            {
                try
                {
                    track._file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 16 * 1024);
                    track._reader = new VorbisReader(track._file, closeOnDispose: false);
                    if (track._reader.Channels != channels || track._reader.SampleRate != rate)
                    {
                        track.Close();
                        return null;
                    }
                }
                catch (Exception)
                {
                    track.Close();
                    return null;
                }
            }
            track._users = 1;
            Open.Add(key, track);
            ThreadPool.UnsafeQueueUserWorkItem(static t => t.Fill(), track, preferLocal: false);
            return track;
        }
    }

    /// <summary>One stream lets go; the last one closes the file and drops the samples.</summary>
    public void Release()
    {
        lock (Open)
        {
            lock (this)
            {
                if (--_users > 0) return;
                Close();
            }
            if (Open.TryGetValue(_key, out var t) && ReferenceEquals(t, this)) Open.Remove(_key);
        }
    }

    /// <summary>
    /// Copies up to <paramref name="frames"/> frames from clip frame <paramref name="position"/>,
    /// decoding first as far as they reach. Fewer at the end of the file (or where decoding
    /// stopped). <paramref name="failure"/> is set the first time decoding fails.
    /// </summary>
    public int Read(long position, Span<float> dest, int frames, out Exception? failure)
    {
        lock (this)
        {
            failure = DecodeTo(position + frames) ?? TakeFailure();
            long n = Math.Min(frames, _filled - position);
            if (n <= 0 || position < 0) return 0;
            _pcm.AsSpan((int)(position * _channels), (int)n * _channels).CopyTo(dest);
            return (int)n;
        }
    }

    /// <summary>Decodes until at least <paramref name="frame"/> frames are in (or the file ends).</summary>
    public Exception? DecodeAhead(long frame)
    {
        lock (this) return DecodeTo(frame) ?? TakeFailure();
    }

    Exception? TakeFailure()
    {
        var failure = _failure;
        _failure = null;
        return failure;
    }

    /// <summary>The worker: decodes the whole file a chunk at a time, letting readers in between chunks.</summary>
    void Fill()
    {
        while (true)
        {
            lock (this)
            {
                if (_ended || _reader == null || _users == 0) return;
                if (DecodeTo(_filled + ChunkFrames) is { } failure) { _failure = failure; return; }
            }
        }
    }

    Exception? DecodeTo(long frame)
    {
        long capacity = _pcm.Length / _channels;
        frame = Math.Min(frame, capacity);
        while (_filled < frame && !_ended && _reader != null)
        {
            int want = (int)Math.Min(ChunkFrames, capacity - _filled) * _channels;
            int n;
            try { n = _reader.ReadSamples(_pcm, (int)(_filled * _channels), want); }
            catch (Exception ex)
            {
                EndDecoding();
                return ex;
            }
            n -= n % _channels;
            if (n <= 0) { EndDecoding(); break; }
            _filled += n / _channels;
            if (_filled >= capacity) EndDecoding();
        }
        return null;
    }

    /// <summary>No more decoding: the decoder's tables go; the file stays open until the last user lets go.</summary>
    void EndDecoding()
    {
        _ended = true;
        try { _reader?.Dispose(); } catch (Exception) { /* a broken decoder is dropped either way */ }
        _reader = null;
    }

    void Close()
    {
        EndDecoding();
        _file?.Dispose();
        _file = null;
    }
}

using NVorbis;

namespace Sonavera.Engine;

/// <summary>Whether a clip's audio data can be played now.</summary>
public enum AudioDataLoadState { Unloaded, Loading, Loaded, Failed }

/// <summary>How a clip holds its audio.</summary>
public enum AudioClipLoadType
{
    /// <summary>Decoded whole into memory (short sounds).</summary>
    DecompressOnLoad,
    /// <summary>Decoded from its file as it plays, a little at a time (long tracks).</summary>
    Streaming,
}

/// <summary>
/// A piece of sound. Either streamed from an Ogg Vorbis file (the file stays open and is decoded
/// in small blocks while the clip plays; a short file played in a loop keeps what was decoded, so
/// its later passes decode nothing) or held in memory as floats.
/// <see cref="Release"/> frees the audio data (closes the file); a released clip plays silence
/// and a source playing it reports not playing. <see cref="LoadAudioData"/> brings the data back
/// for clips made from a file. Main thread only.
/// </summary>
public sealed class AudioClip : IDisposable
{
    float[]? _data;            // in-memory clips: interleaved samples
    VorbisStream? _stream;     // streamed clips: the open file and its decoder
    AudioMixer? _tracker;      // the mixer that closes a forgotten stream when its runtime ends

    AudioClip(string name, string? path, AudioClipLoadType type, int channels, int frequency, long samples)
    {
        this.name = name;
        this.path = path;
        loadType = type;
        this.channels = channels;
        this.frequency = frequency;
        this.samples = samples;
    }

    public string name { get; set; }

    /// <summary>The file the clip was made from, if any.</summary>
    public string? path { get; }

    public AudioClipLoadType loadType { get; }
    public bool isStreamed => loadType == AudioClipLoadType.Streaming;

    /// <summary>Channels per frame (1 mono, 2 stereo…).</summary>
    public int channels { get; }

    /// <summary>Frames per second of the clip's own audio.</summary>
    public int frequency { get; }

    /// <summary>Length in frames (samples per channel).</summary>
    public long samples { get; }

    /// <summary>Length in seconds.</summary>
    public float length => frequency > 0 ? (float)((double)samples / frequency) : 0f;

    public AudioDataLoadState loadState { get; private set; }

    /// <summary>Bumped whenever the audio data goes away, so sources can tell their playback is void.</summary>
    internal int Generation { get; private set; }

    internal VorbisStream? Stream => _stream;

    // ---- making clips ---------------------------------------------------------------------

    /// <summary>
    /// Opens an Ogg Vorbis file as a streamed clip. A missing, empty, truncated or non-Vorbis file
    /// gives a log line and null; nothing is thrown.
    /// </summary>
    public static AudioClip? OpenStream(string path)
    {
        string name = NameOf(path);
        var stream = OpenOrLog(path, name);
        if (stream == null) return null;
        var clip = new AudioClip(name, path, AudioClipLoadType.Streaming, stream.Channels, stream.Rate, stream.Frames);
        clip.Attach(stream);
        return clip;
    }

    /// <summary>
    /// Decodes a (short) Ogg Vorbis file whole into memory. Failures as for <see cref="OpenStream"/>.
    /// </summary>
    public static AudioClip? LoadInMemory(string path)
    {
        string name = NameOf(path);
        var data = DecodeWholeOrLog(path, name, out int channels, out int rate);
        if (data == null) return null;
        var clip = new AudioClip(name, path, AudioClipLoadType.DecompressOnLoad, channels, rate, data.Length / channels);
        clip._data = data;
        clip.loadState = AudioDataLoadState.Loaded;
        return clip;
    }

    /// <summary>
    /// <see cref="LoadInMemory"/> without its log line: null and <paramref name="problem"/> when the
    /// file cannot be played. It touches no runtime, so it may run on a worker thread (to decode
    /// short sounds while the start goes on); the clip is then handed to the main thread.
    /// </summary>
    public static AudioClip? TryLoadInMemory(string path, out string? problem)
    {
        var data = DecodeWhole(path, out int channels, out int rate, out problem);
        if (data == null) return null;
        var clip = new AudioClip(NameOf(path), path, AudioClipLoadType.DecompressOnLoad, channels, rate, data.Length / channels);
        clip._data = data;
        clip.loadState = AudioDataLoadState.Loaded;
        return clip;
    }

    /// <summary>Makes an in-memory clip from interleaved samples (copied).</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Channels must be 1 to 8.");
        if (frequency is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "Frequency must be 1000 to 384000 Hz.");
        if (interleaved.Length % channels != 0) throw new ArgumentException("The sample count must be a multiple of the channel count.", nameof(interleaved));
        var clip = new AudioClip(name ?? "", null, AudioClipLoadType.DecompressOnLoad, channels, frequency, interleaved.Length / channels);
        clip._data = interleaved.ToArray();
        clip.loadState = AudioDataLoadState.Loaded;
        return clip;
    }

    // ---- audio data -------------------------------------------------------------------------

    /// <summary>
    /// Makes the audio data available again after <see cref="Release"/> (reopens the file or decodes
    /// it again). A clip without a file, or whose file has become unreadable, ends up
    /// <see cref="AudioDataLoadState.Failed"/> with a log line. True when the data is loaded.
    /// </summary>
    public bool LoadAudioData()
    {
        if (loadState == AudioDataLoadState.Loaded) return true;
        if (path == null)
        {
            Log.Warning($"Audio clip '{name}' has no file to load its audio data from");
            loadState = AudioDataLoadState.Failed;
            return false;
        }
        loadState = AudioDataLoadState.Loading;
        if (isStreamed)
        {
            var stream = OpenOrLog(path, name);
            if (stream != null && (stream.Channels != channels || stream.Rate != frequency))
            {
                Log.Warning($"Audio file changed its format while in use: {path}");
                stream.Dispose();
                stream = null;
            }
            if (stream == null) { loadState = AudioDataLoadState.Failed; return false; }
            Attach(stream);
        }
        else
        {
            var data = DecodeWholeOrLog(path, name, out int ch, out _);
            if (data == null || ch != channels) { loadState = AudioDataLoadState.Failed; return false; }
            _data = data;
            loadState = AudioDataLoadState.Loaded;
        }
        return true;
    }

    /// <summary>Frees the audio data: closes the file and decoder, or drops the samples.</summary>
    public void Release()
    {
        if (_stream == null && _data == null && loadState != AudioDataLoadState.Loaded) return;
        Generation++;
        _stream?.Dispose();
        _stream = null;
        _tracker?.Untrack(this);
        _tracker = null;
        _data = null;
        loadState = AudioDataLoadState.Unloaded;
    }

    /// <summary>The same as <see cref="UnloadAudioData"/> and <see cref="Release"/>.</summary>
    public void Dispose() => Release();

    public bool UnloadAudioData() { Release(); return true; }

    /// <summary>
    /// Copies in-memory samples (interleaved) from frame <paramref name="offsetFrames"/>. False for
    /// streamed or released clips.
    /// </summary>
    public bool GetData(Span<float> into, long offsetFrames = 0)
    {
        if (_data == null || offsetFrames < 0) return false;
        long start = offsetFrames * channels;
        if (start > _data.Length) return false;
        int n = (int)Math.Min(into.Length, _data.Length - start);
        _data.AsSpan((int)start, n).CopyTo(into);
        into.Slice(n).Clear();
        return true;
    }

    // ---- playback (the sources call these) -------------------------------------------------

    /// <summary>
    /// Copies up to <paramref name="frames"/> frames from <paramref name="position"/> for
    /// <paramref name="reader"/>. Returns the frames copied (fewer at the end), or -1 when the clip
    /// cannot be read by it any more (released, or its stream was taken by another source).
    /// </summary>
    internal int Read(object reader, long position, Span<float> dest, int frames)
    {
        if (loadState != AudioDataLoadState.Loaded) return -1;
        if (_stream != null)
        {
            if (_stream.Owner != reader) return -1;
            return _stream.Read(position, dest, frames);
        }
        if (_data == null) return -1;
        long start = position * channels;
        if (start >= _data.Length || start < 0) return 0;
        int n = (int)Math.Min((long)frames * channels, _data.Length - start);
        _data.AsSpan((int)start, n).CopyTo(dest);
        return n / channels;
    }

    /// <summary>
    /// Makes <paramref name="reader"/> the one source reading a streamed clip and places it. A
    /// reader that loops the clip has a short file kept whole once decoded (see <see cref="KeepWhole"/>).
    /// </summary>
    internal void Claim(object reader, long position, bool loop)
    {
        if (_stream == null) return;
        _stream.Owner = reader;
        if (loop) _stream.KeepWhole();
        _stream.Seek(position);
        _stream.TopUp();
    }

    /// <summary>
    /// For a streamed clip played in a loop: a short file (up to 16 MiB of samples, about 95 s of
    /// stereo) is kept whole in memory as it is decoded, and shared with the other looping clips
    /// of the same file, so that every pass after the first only copies samples. Longer files stay
    /// streamed. Nothing happens for in-memory clips or a reader that does not own the stream.
    /// </summary>
    internal void KeepWhole(object reader)
    {
        if (_stream != null && _stream.Owner == reader) _stream.KeepWhole();
    }

    internal bool IsReadableBy(object reader) =>
        loadState == AudioDataLoadState.Loaded && (_stream == null ? _data != null : _stream.Owner == reader);

    // ---- helpers ---------------------------------------------------------------------------

    void Attach(VorbisStream stream)
    {
        _stream = stream;
        loadState = AudioDataLoadState.Loaded;
        if (Runtime.CurrentOrNull is { } rt)
        {
            _tracker = AudioMixer.For(rt);
            _tracker.Track(this);
        }
    }

    static string NameOf(string path) => Path.GetFileNameWithoutExtension(path ?? "");

    static VorbisStream? OpenOrLog(string path, string name)
    {
        if (string.IsNullOrEmpty(path))
        {
            Log.Warning("Audio file could not be opened: no file name given");
            return null;
        }
        var stream = VorbisStream.Open(path, name, out var problem);
        if (stream == null) Log.Warning($"Audio file could not be opened: {path} ({problem})");
        return stream;
    }

    static float[]? DecodeWholeOrLog(string path, string name, out int channels, out int rate)
    {
        var data = DecodeWhole(path, out channels, out rate, out var problem);
        if (data == null) Log.Warning($"Audio file could not be opened: {path} ({problem})");
        return data;
    }

    static float[]? DecodeWhole(string path, out int channels, out int rate, out string? problem)
    {
        channels = rate = 0;
        problem = string.IsNullOrEmpty(path) ? "no file name given" : OggFile.Problem(path);
        if (problem == null)
        {
            try
            {
                using var reader = new VorbisReader(path);
                problem = VorbisStream.Unplayable(reader);
                if (problem == null)
                {
                    channels = reader.Channels;
                    rate = reader.SampleRate;
                    long total = reader.TotalSamples * channels;
                    if (total > int.MaxValue / 2) problem = "too long to hold in memory; stream it";
                    else
                    {
                        var data = new float[total];
                        int filled = 0;
                        while (filled < data.Length)
                        {
                            int want = Math.Min(data.Length - filled, 4096 * channels);
                            int n = reader.ReadSamples(data, filled, want - want % channels);
                            if (n <= 0) break;
                            filled += n;
                        }
                        filled -= filled % channels;
                        if (filled < data.Length) Array.Resize(ref data, filled);
                        if (filled > 0) return data;
                        problem = "no audio in the file";
                    }
                }
            }
            catch (Exception ex)
            {
                problem = "not an Ogg Vorbis file (" + ex.Message + ")";
            }
        }
        return null;
    }

    public override string ToString() => $"{name} (AudioClip, {length:0.###} s, {(isStreamed ? "streamed" : "in memory")})";
}

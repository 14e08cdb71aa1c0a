namespace Sonavera.Engine;

/// <summary>
/// The sound of one runtime. Every frame, after LateUpdate, it asks its output how much sound it
/// takes, mixes every playing source into that many frames of 44.1 kHz stereo (mono clips go to
/// both sides, other rates are resampled), scales each by its volume, its groups and the master,
/// softly limits the sum so loud moments do not clip hard, and hands the block over. Then it
/// decodes ahead a little for each streamed clip that plays. One thread at a time: the frame's, or a
/// host's sound feed while the frame loop is drawing or waiting.
/// </summary>
public sealed class AudioMixer : IFrameSystem, IDisposable
{
    public const int SampleRate = 44100;
    public const int Channels = 2;
    /// <summary>The most frames handed to the output in one block.</summary>
    public const int MaxBlockFrames = 16384;
    /// <summary>Volume changes are spread over pieces this long, so fades do not step.</summary>
    internal const int RampFrames = 256;
    /// <summary>Where the soft limiter starts to bend the signal.</summary>
    internal const float LimiterKnee = 0.85f;

    readonly List<AudioSource> _voices = new();
    readonly List<AudioMixerGroup> _groups = new();
    readonly HashSet<AudioClip> _openStreams = new();
    float[] _block = new float[2048 * Channels];
    IAudioOutput? _output;
    bool _disposed;

    public AudioMixer()
    {
        Master = new AudioMixerGroup("Master");
        _groups.Add(Master);
    }

    /// <summary>The runtime's mixer, made and hooked into the frame the first time it is asked for.</summary>
    public static AudioMixer For(Runtime rt) => rt.GetOrAddService(static r =>
    {
        var m = new AudioMixer();
        r.AddSystem(FrameSystemSlot.Sound, m);
        return m;
    });

    /// <summary>The mixer of the current runtime.</summary>
    public static AudioMixer Current => For(Runtime.Current);

    /// <summary>The group every other group ends in.</summary>
    public AudioMixerGroup Master { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>Makes a named group playing into <paramref name="parent"/> (the master when null).</summary>
    public AudioMixerGroup CreateGroup(string name, AudioMixerGroup? parent = null)
    {
        var g = new AudioMixerGroup(name, parent ?? Master);
        _groups.Add(g);
        return g;
    }

    public AudioMixerGroup? FindGroup(string name) => _groups.FirstOrDefault(g => g.name == name);

    /// <summary>
    /// Where the sound goes. Setting null (or never setting it) uses a <see cref="HeadlessAudioOutput"/>.
    /// The previous output is disposed.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public IAudioOutput Output
    {
        get => _output ??= new HeadlessAudioOutput();
        set
        {
            if (ReferenceEquals(value, _output)) return;
            _output?.Dispose();
            _output = value;
        }
    }

    /// <summary>Sources playing or waiting to start.</summary>
    public int PlayingCount => _voices.Count;

    /// <summary>Streamed clips whose files are open.</summary>
    public int OpenStreamCount => _openStreams.Count;

    internal void Add(AudioSource s)
    {
        if (!_voices.Contains(s)) _voices.Add(s);
    }

    internal void Remove(AudioSource s) => _voices.Remove(s);

    internal void Track(AudioClip c) => _openStreams.Add(c);
    internal void Untrack(AudioClip c) => _openStreams.Remove(c);

    /// <summary>A source's loudness: its own volume, its groups, the master.</summary>
    internal float GainOf(AudioSource s)
    {
        if (s.mute || Master.mute) return 0f;
        float g = s.volume * Master.volume;
        if (s.outputAudioMixerGroup is { } group) g *= group.ChainGain(Master);
        return g;
    }

    public void Tick(Runtime rt)
    {
        if (_disposed) return;
        var output = Output;
        for (int pass = 0; pass < 64; pass++)
        {
            int frames = Math.Min(output.FramesWanted(rt), MaxBlockFrames);
            if (frames <= 0) break;
            if (_block.Length < frames * Channels) _block = new float[Math.Max(frames, _block.Length) * Channels];
            var block = _block.AsSpan(0, frames * Channels);
            Mix(block, frames);
            output.Submit(block);
        }
        for (int i = 0; i < _voices.Count; i++) _voices[i].DecodeAhead();
    }

    /// <summary>Mixes <paramref name="frames"/> frames of every playing source into <paramref name="block"/>.</summary>
    internal void Mix(Span<float> block, int frames)
    {
        block.Clear();
        if (_voices.Count == 0) return;
        for (int at = 0; at < frames; at += RampFrames)
        {
            int n = Math.Min(RampFrames, frames - at);
            var piece = block.Slice(at * Channels, n * Channels);
            for (int i = 0; i < _voices.Count; i++)
            {
                var v = _voices[i];
                bool goOn;
                try { goOn = v.MixInto(piece, n, GainOf(v)); }
                catch (Exception ex)
                {
                    Log.Warning($"Audio source '{v.name}' stopped: {ex.GetType().Name}: {ex.Message}");
                    v.StopFromMixer();
                    goOn = false;
                }
                if (!goOn) { _voices.RemoveAt(i); i--; }
            }
            if (_voices.Count == 0) break;
        }
        Limit(block);
    }

    /// <summary>
    /// Leaves samples up to the knee untouched and bends louder ones smoothly towards ±1, so the
    /// sum of several sources never clips hard.
    /// </summary>
    internal static void Limit(Span<float> block)
    {
        const float k = LimiterKnee, room = 1f - LimiterKnee;
        for (int i = 0; i < block.Length; i++)
        {
            float x = block[i];
            if (x > k) block[i] = k + room * MathF.Tanh((x - k) / room);
            else if (x < -k) block[i] = -k - room * MathF.Tanh((-x - k) / room);
            else if (float.IsNaN(x)) block[i] = 0f;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var v in _voices.ToArray()) v.StopFromMixer();
        _voices.Clear();
        foreach (var c in _openStreams.ToArray()) c.Release();
        _openStreams.Clear();
        _output?.Dispose();
        _output = null;
    }
}

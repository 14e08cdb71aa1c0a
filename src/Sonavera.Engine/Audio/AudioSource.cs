namespace Sonavera.Engine;

/// <summary>
/// Plays one clip at a time into the runtime's <see cref="AudioMixer"/>: volume, loop, mute, an
/// output group, play / play after a delay / pause / stop, and the position in the clip.
/// <list type="bullet">
/// <item><see cref="Play"/> starts from <see cref="time"/> when the source is stopped (0 unless it
/// was set), and from the beginning when it was playing or paused.</item>
/// <item><see cref="isPlaying"/> is true while playing or waiting out a <see cref="PlayDelayed"/>
/// delay, false when paused, stopped, at the end of a clip that does not loop, or once the clip
/// has been released.</item>
/// <item>A streamed clip is read by one source at a time: playing it on a second source stops it
/// on the first.</item>
/// <item>Stopping does not release the clip's audio data (see <see cref="StopAndRelease"/> and
/// <see cref="releaseClipWhenDone"/>). Disabling or destroying the source stops it.</item>
/// </list>
/// Only the pitch 1 is played; other pitches are kept but not applied.
/// </summary>
public sealed class AudioSource : Behaviour, IVolumeControl
{
    // Settings (an Instantiate copy keeps these).
    AudioClip? _clip;
    float _volume = 1f;
    float _pitch = 1f;
    bool _loop, _playOnAwake, _mute, _releaseClipWhenDone;
    AudioMixerGroup? _group;

    // Playback state (a copy starts fresh).
    Voice _v = new();

    enum PlayState { Stopped, Playing, Paused }

    sealed class Voice
    {
        public PlayState State;
        public AudioMixer? Mixer;
        public int Generation;
        public long DelayFrames;   // output frames still to wait before the clip starts
        public long Pos;           // next clip frame to read
        public float LastGain = -1f;
        public float[] Scratch = Array.Empty<float>();
        // Resampling (clips not at the mixer's rate): frames A and B around the play point.
        public bool Primed, BValid;
        public float AL, AR, BL, BR;
        public long AIndex, BIndex;
        public double Frac;
        public int ScratchIdx, ScratchLen;
        public long ScratchStart;

        public void ResetCursor(long pos)
        {
            Pos = pos;
            Primed = BValid = false;
            Frac = 0;
            ScratchIdx = ScratchLen = 0;
            LastGain = -1f;
        }
    }

    // ---- settings -----------------------------------------------------------------------------

    /// <summary>The clip to play. Changing it stops the source.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip)) return;
            Stop();
            _clip = value;
            _v.ResetCursor(0);
        }
    }

    /// <summary>0 to 1.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Play the clip round and round. Set on a playing streamed clip, it keeps a short file whole from then on.</summary>
    public bool loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (value && _v.State != PlayState.Stopped) _clip?.KeepWhole(this);
        }
    }
    public bool mute { get => _mute; set => _mute = value; }

    /// <summary>Start playing when the source is enabled (if it has a clip). Off unless set.</summary>
    public bool playOnAwake { get => _playOnAwake; set => _playOnAwake = value; }

    /// <summary>Kept for scene settings; playback is always at pitch 1.</summary>
    public float pitch { get => _pitch; set => _pitch = value; }

    /// <summary>The group the source plays into; null plays straight into the master.</summary>
    public AudioMixerGroup? outputAudioMixerGroup { get => _group; set => _group = value; }

    /// <summary>When set, a clip that plays to its end (without looping) has its audio data released.</summary>
    public bool releaseClipWhenDone { get => _releaseClipWhenDone; set => _releaseClipWhenDone = value; }

    // ---- state --------------------------------------------------------------------------------

    public bool isPlaying => _v.State == PlayState.Playing && Readable(_clip);

    /// <summary>Paused by <see cref="Pause"/> and not yet resumed.</summary>
    public bool isPaused => _v.State == PlayState.Paused && Readable(_clip);

    /// <summary>Seconds into the clip. Setting it seeks (for a streamed clip, the decoder too).</summary>
    public float time
    {
        get => _clip is { frequency: > 0 } c ? (float)(PositionFrames / c.frequency) : 0f;
        set
        {
            if (_clip is not { frequency: > 0 } c) return;
            SeekFrames((long)Math.Round((double)(float.IsNaN(value) ? 0 : value) * c.frequency));
        }
    }

    /// <summary>Frames into the clip (at the clip's own rate). Setting it seeks.</summary>
    public long timeSamples
    {
        get => (long)Math.Floor(PositionFrames);
        set => SeekFrames(value);
    }

    double PositionFrames
    {
        get
        {
            var v = _v;
            if (v.State != PlayState.Stopped && v.Primed) return v.AIndex + v.Frac;
            return v.Pos;
        }
    }

    bool Readable(AudioClip? c) => c != null && c.Generation == _v.Generation && c.IsReadableBy(this);

    // ---- control ------------------------------------------------------------------------------

    /// <summary>Starts the clip now (see the class notes for where it starts).</summary>
    public void Play() => Begin(0);

    /// <summary>Starts the clip after <paramref name="delay"/> seconds of sound; it counts as playing meanwhile.</summary>
    public void PlayDelayed(float delay) => Begin(float.IsNaN(delay) || delay <= 0 ? 0 : (long)Math.Round((double)delay * AudioMixer.SampleRate));

    void Begin(long delayFrames)
    {
        var c = _clip;
        if (c == null || c.loadState != AudioDataLoadState.Loaded) return;
        var v = _v;
        long from = v.State == PlayState.Stopped ? v.Pos : 0;
        if (from >= c.samples) from = 0;
        v.ResetCursor(from);
        v.DelayFrames = delayFrames;
        v.Generation = c.Generation;
        c.Claim(this, from, _loop);
        v.State = PlayState.Playing;
        v.Mixer = AudioMixer.For(Runtime.Current);
        v.Mixer.Add(this);
    }

    public void Stop()
    {
        var v = _v;
        v.Mixer?.Remove(this);
        v.State = PlayState.Stopped;
        v.DelayFrames = 0;
        v.ResetCursor(0);
    }

    /// <summary>Stops and releases the clip's audio data (closes its file if streamed). The clip stays set.</summary>
    public void StopAndRelease()
    {
        Stop();
        _clip?.Release();
    }

    public void Pause()
    {
        var v = _v;
        if (v.State != PlayState.Playing) return;
        v.State = PlayState.Paused;
        v.Mixer?.Remove(this);
    }

    public void UnPause()
    {
        var v = _v;
        if (v.State != PlayState.Paused || !Readable(_clip)) return;
        v.State = PlayState.Playing;
        v.LastGain = -1f;
        v.Mixer ??= AudioMixer.For(Runtime.Current);
        v.Mixer.Add(this);
    }

    void SeekFrames(long frame)
    {
        var c = _clip;
        if (c == null) return;
        frame = Math.Clamp(frame, 0, c.samples);
        bool wasPlaying = _v.State != PlayState.Stopped;
        float gain = _v.LastGain;
        _v.ResetCursor(frame);
        if (wasPlaying) _v.LastGain = gain;
    }

    protected override void OnEnable()
    {
        if (_playOnAwake && _clip != null) Play();
    }

    protected override void OnDisable() => Stop();

    internal override void OnCloned(Component original) => _v = new Voice();

    // ---- mixing (called by the mixer) ---------------------------------------------------------

    internal void StopFromMixer()
    {
        _v.State = PlayState.Stopped;
        _v.DelayFrames = 0;
        _v.ResetCursor(0);
    }

    /// <summary>Decodes ahead for a streamed clip this source is playing.</summary>
    internal void DecodeAhead()
    {
        if (_v.State == PlayState.Playing && _clip?.Stream is { } s && s.Owner == this) s.TopUp();
    }

    /// <summary>
    /// Adds <paramref name="frames"/> frames (at most <see cref="AudioMixer.RampFrames"/>) of this
    /// source into <paramref name="stereo"/>, moving from the last gain to <paramref name="gain"/>.
    /// False when the source is done and leaves the mixer.
    /// </summary>
    internal bool MixInto(Span<float> stereo, int frames, float gain)
    {
        var v = _v;
        if (v.State != PlayState.Playing) return false;
        var c = _clip;
        if (c == null || !Readable(c)) { StopFromMixer(); return false; }
        float g0 = v.LastGain < 0 ? gain : v.LastGain;
        v.LastGain = gain;
        int offset = 0;
        if (v.DelayFrames > 0)
        {
            offset = (int)Math.Min(v.DelayFrames, frames);
            v.DelayFrames -= offset;
            if (offset == frames) return true;
            g0 = gain;
        }
        int count = frames - offset;
        if (v.Scratch.Length < AudioMixer.RampFrames * c.channels) v.Scratch = new float[AudioMixer.RampFrames * c.channels];
        var dest = stereo.Slice(offset * 2, count * 2);
        bool more = c.frequency == AudioMixer.SampleRate ? MixDirect(c, dest, count, g0, gain) : MixResampled(c, dest, count, g0, gain);
        if (more) return true;
        bool natural = Readable(c);
        StopFromMixer();
        if (natural && _releaseClipWhenDone) c.Release();
        return false;
    }

    /// <summary>A clip at the mixer's rate: frames copied straight across.</summary>
    bool MixDirect(AudioClip c, Span<float> dest, int count, float g0, float g1)
    {
        var v = _v;
        int ch = c.channels;
        float step = (g1 - g0) / count;
        int done = 0, emptyReads = 0;
        while (done < count)
        {
            long left = c.samples - v.Pos;
            if (left <= 0)
            {
                if (!_loop) return false;
                v.Pos = 0;
                continue;
            }
            int want = (int)Math.Min(count - done, left);
            int got = c.Read(this, v.Pos, v.Scratch, want);
            if (got < 0) return false;
            if (got == 0)
            {
                // The decoder ran out before the length the file claims (a damaged tail).
                if (!_loop || v.Pos == 0 || ++emptyReads > 1) return false;
                v.Pos = 0;
                continue;
            }
            var s = v.Scratch;
            if (g0 == g1)
            {
                if (ch == 1) for (int i = 0; i < got; i++) { float x = s[i] * g1; int o = (done + i) * 2; dest[o] += x; dest[o + 1] += x; }
                else for (int i = 0; i < got; i++) { int o = (done + i) * 2, k = i * ch; dest[o] += s[k] * g1; dest[o + 1] += s[k + 1] * g1; }
            }
            else
            {
                for (int i = 0; i < got; i++)
                {
                    float g = g0 + step * (done + i + 1);
                    int o = (done + i) * 2, k = i * ch;
                    dest[o] += s[k] * g;
                    dest[o + 1] += (ch == 1 ? s[k] : s[k + 1]) * g;
                }
            }
            v.Pos += got;
            done += got;
        }
        return _loop || v.Pos < c.samples;
    }

    /// <summary>A clip at another rate: linear interpolation between neighbouring frames.</summary>
    bool MixResampled(AudioClip c, Span<float> dest, int count, float g0, float g1)
    {
        var v = _v;
        double ratio = (double)c.frequency / AudioMixer.SampleRate;
        float step = (g1 - g0) / count;
        if (!v.Primed)
        {
            if (!NextInput(c, out v.AL, out v.AR, out v.AIndex)) return false;
            v.BValid = NextInput(c, out v.BL, out v.BR, out v.BIndex);
            v.Frac = 0;
            v.Primed = true;
        }
        for (int i = 0; i < count; i++)
        {
            float f = (float)v.Frac, g = g0 == g1 ? g1 : g0 + step * (i + 1);
            dest[i * 2] += (v.AL + (v.BL - v.AL) * f) * g;
            dest[i * 2 + 1] += (v.AR + (v.BR - v.AR) * f) * g;
            v.Frac += ratio;
            while (v.Frac >= 1)
            {
                v.Frac -= 1;
                if (!v.BValid) return false;
                v.AL = v.BL; v.AR = v.BR; v.AIndex = v.BIndex;
                v.BValid = NextInput(c, out v.BL, out v.BR, out v.BIndex);
            }
        }
        return true;
    }

    /// <summary>The next clip frame for the resampler, wrapping when looping; false at the end.</summary>
    bool NextInput(AudioClip c, out float l, out float r, out long index)
    {
        var v = _v;
        int ch = c.channels;
        int emptyReads = 0;
        while (v.ScratchIdx >= v.ScratchLen)
        {
            long left = c.samples - v.Pos;
            if (left <= 0)
            {
                if (!_loop || ++emptyReads > 2) { l = r = 0; index = c.samples; return false; }
                v.Pos = 0;
                continue;
            }
            int got = c.Read(this, v.Pos, v.Scratch, (int)Math.Min(AudioMixer.RampFrames, left));
            if (got < 0 || (got == 0 && (!_loop || v.Pos == 0 || ++emptyReads > 2))) { l = r = 0; index = c.samples; return false; }
            if (got == 0) { v.Pos = 0; continue; }
            v.ScratchStart = v.Pos;
            v.ScratchIdx = 0;
            v.ScratchLen = got;
            v.Pos += got;
        }
        int k = v.ScratchIdx * ch;
        l = v.Scratch[k];
        r = ch == 1 ? l : v.Scratch[k + 1];
        index = v.ScratchStart + v.ScratchIdx;
        v.ScratchIdx++;
        return true;
    }
}

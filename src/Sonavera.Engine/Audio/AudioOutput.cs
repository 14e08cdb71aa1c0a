namespace Sonavera.Engine;

/// <summary>
/// Where the mixed sound goes: 44 100 frames a second of interleaved stereo floats
/// (left, right, left, right…). Once or more per frame the mixer asks how many frames the output
/// takes now and hands over exactly that many in one block. The mixer owns its output and
/// disposes it when replaced or when the runtime ends.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>Stereo frames the output takes now (0 when it is full).</summary>
    int FramesWanted(Runtime rt);

    /// <summary>Takes the mixed frames asked for: <c>block.Length / 2</c> stereo frames.</summary>
    void Submit(ReadOnlySpan<float> block);
}

/// <summary>
/// The output used when nothing else is set: it plays nothing and takes sound on the engine clock,
/// exactly the frames that match each frame's unscaled time step, so clips end on time without a
/// sound device (headless runs, tests, a desktop without one). <see cref="Capture"/> keeps what it
/// was given, for tests.
/// </summary>
public sealed class HeadlessAudioOutput : IAudioOutput
{
    double? _start;

    /// <summary>Stereo frames taken since the output started.</summary>
    public long FramesConsumed { get; private set; }

    /// <summary>When set, every block given to the output is appended here (interleaved stereo).</summary>
    public List<float>? Capture { get; set; }

    public int FramesWanted(Runtime rt)
    {
        // The first frame that asks counts from its own start, so it takes one step of sound.
        _start ??= rt.Time.UnscaledTime - rt.Time.UnscaledDeltaTime;
        long due = (long)Math.Round((rt.Time.UnscaledTime - _start.Value) * AudioMixer.SampleRate);
        return (int)Math.Clamp(due - FramesConsumed, 0, int.MaxValue);
    }

    public void Submit(ReadOnlySpan<float> block)
    {
        FramesConsumed += block.Length / 2;
        Capture?.AddRange(block);
    }

    public void Dispose() { }
}

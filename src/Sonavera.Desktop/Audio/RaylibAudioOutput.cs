using System.Runtime.InteropServices;
using Raylib_cs;
using Sonavera.Engine;

namespace Sonavera.Desktop;

/// <summary>
/// Plays the engine's mix on the sound device through a Raylib audio stream (44.1 kHz, 32-bit
/// float, stereo). The stream has two halves of <see cref="HalfFrames"/> frames; each frame the
/// mixer fills every half the device has finished with, so about 46 to 93 ms of sound is always
/// queued, more than a 60 Hz frame (17 ms) needs; when a frame runs longer, the host's sound feed
/// tops it up between frames. One thread at a time: the frame or the feed, never both.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    /// <summary>Frames in each half of the stream's buffer.</summary>
    public const int HalfFrames = 2048;

    public const string NoDeviceMessage = "Sound device unavailable: sound is off";

    AudioStream _stream;
    bool _open;

    RaylibAudioOutput(AudioStream stream)
    {
        _stream = stream;
        _open = true;
    }

    /// <summary>
    /// Opens the sound device and a stream on it. Without a device, logs one line and returns
    /// null (the mixer then keeps time with its headless output and the app goes on silently).
    /// Use as <c>AudioMixer.For(rt).Output = RaylibAudioOutput.TryStart(rt);</c>
    /// </summary>
    public static IAudioOutput? TryStart(Runtime rt)
    {
        try
        {
            // The sound library tries every backend in turn; the ones missing here would each print
            // their own complaint. The one line below says what matters.
            QuietAlsa();
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            try { Raylib.InitAudioDevice(); }
            finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
            if (!Raylib.IsAudioDeviceReady())
            {
                rt.Logger.Write(LogType.Warning, NoDeviceMessage);
                return null;
            }
            Raylib.SetAudioStreamBufferSizeDefault(HalfFrames);
            var stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, AudioMixer.Channels);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                rt.Logger.Write(LogType.Warning, NoDeviceMessage + " (no audio stream)");
                return null;
            }
            Raylib.PlayAudioStream(stream);
            return new RaylibAudioOutput(stream);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            rt.Logger.Write(LogType.Warning, $"{NoDeviceMessage} ({ex.Message})");
            return null;
        }
    }

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    static extern int SetAlsaErrorHandler(delegate* unmanaged<nint, int, nint, int, nint, void> handler);

    [UnmanagedCallersOnly]
    static void IgnoreAlsaError(nint file, int line, nint function, int err, nint format) { }

    /// <summary>Keeps ALSA's own error lines (no sound card, no mixer) off the terminal.</summary>
    static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { SetAlsaErrorHandler(&IgnoreAlsaError); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Halves written so far (for checks that the device keeps taking sound).</summary>
    public long BlocksWritten { get; private set; }

    public int FramesWanted(Runtime rt) => _open && Raylib.IsAudioStreamProcessed(_stream) ? HalfFrames : 0;

    public void Submit(ReadOnlySpan<float> block)
    {
        if (!_open || block.IsEmpty) return;
        fixed (float* p = block) Raylib.UpdateAudioStream(_stream, p, block.Length / AudioMixer.Channels);
        BlocksWritten++;
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}

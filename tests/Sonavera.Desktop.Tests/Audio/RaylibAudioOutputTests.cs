/*
 * Tries to start the raylib sound output on a live runtime and checks whichever outcome the
 * machine gives. A null result must be logged once, and a clip must still play to its end on
 * engine frames alone. Otherwise a looping tone feeds the output in real time, and the blocks
 * written are counted.
 */
using Sonavera.Desktop;
using Sonavera.Engine;

namespace Sonavera.Desktop.Tests.Audio;

[Collection("window")]
public class RaylibAudioOutputTests
{
    [Fact]
    public void Starting_sound_either_reports_no_device_once_or_keeps_the_device_fed()
    {
        using var rt = new Runtime();
        var logs = new List<LogEntry>();
        // Attached before TryStart, so the message it logs on failure is captured.
        rt.Logger.SetHandlers(e => logs.Add(e));
        var host = new HeadlessHost(rt);

        var output = RaylibAudioOutput.TryStart(rt);
        if (output == null)
        {
            Assert.Single(logs, l => l.Message.StartsWith(RaylibAudioOutput.NoDeviceMessage));
            // The app goes on: sound keeps time on the engine clock.
            var mixer = AudioMixer.For(rt);
            mixer.Output = null;
            // 4410 samples at 44100 Hz last 0.1 s, which the seven frames below must outlast for
            // isPlaying to turn false.
            var src = new SceneObject("s").AddComponent<AudioSource>(s => s.clip = AudioClip.Create("c", new float[4410], 1, 44100));
            src.Play();
            host.RunFrames(7);
            Assert.False(src.isPlaying);
            return;
        }

        // A device (or the sound library's null device) is there: feed it for about a second.
        var m = AudioMixer.For(rt);
        m.Output = output;
        var tone = new float[44100];
        for (int i = 0; i < tone.Length; i++) tone[i] = 0.1f * MathF.Sin(2 * MathF.PI * 440 * i / 44100f);
        // The tone lasts exactly 1 s, so looping keeps the source sounding if the timed loop
        // overruns.
        var s = new SceneObject("s").AddComponent<AudioSource>(a => { a.clip = AudioClip.Create("tone", tone, 1, 44100); a.loop = true; });
        s.Play();
        var until = DateTime.UtcNow.AddSeconds(1);
        while (DateTime.UtcNow < until)
        {
            host.RunFrame();
            Thread.Sleep(16);
        }
        var written = ((RaylibAudioOutput)output).BlocksWritten;
        // Sleeping 16 ms per frame allows about 62 frames in the second, so exceeding 100 would
        // take more than one block per frame.
        Assert.InRange(written, 2, 100);
        Assert.Equal(0, rt.UnhandledExceptions);
        Assert.DoesNotContain(logs, l => l.Type != LogType.Log);
        m.Output = null;   // closes the stream and the device
    }
}

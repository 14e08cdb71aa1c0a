/*
 * Follows one activation from the call that starts it to the closing of the player. The player
 * picks a voice clip or none, waits for it in a routine, and then starts the looped frequency on a
 * second source; tags on the entry put a begin control or a scan in between. Each test starts an
 * entry made by the fixture, notes the runtime's clock and measures when the frequency is first
 * heard. Clip lengths are read from the files, so the expected times follow the recordings.
 */
using halvek.Activations;
using Sonavera.Engine;
using static Sonavera.Tests.Playback.PlaybackFixture;

namespace Sonavera.Tests.Playback;

/// <summary>
/// One activation through the media player on the headless host with real Ogg files: the voice-over,
/// then the frequency looped, the guide clip on a first start, the begin control of
/// "WaitToPlayFrequency" activations, stopping before the frequency starts, and closing.
/// </summary>
public sealed class MediaPlayerTests : IDisposable
{
    const float Frame = 1f / 60f;
    readonly PlaybackFixture _f = new();

    public void Dispose() => _f.Dispose();

    public static TheoryData<string, float> VoiceThenFrequency() => new()
    {
        // The frequency waits for the voice-over to end…
        { "Short", ShortVoiceSeconds },
        // …and, with no voice-over to wait for (its file is missing), starts 0.2 s after the call.
        { "No Such Voice", 0.2f },
    };

    /// <summary>
    /// The entry's name selects the voice file: "Short" finds Short_voiceText.ogg, while the other
    /// name has no file and logs one failed load.
    /// </summary>
    [Theory]
    [MemberData(nameof(VoiceThenFrequency))]
    public void The_frequency_starts_once_the_voice_over_has_ended(string name, float expectedStart)
    {
        double t0 = _f.Now;
        MediaPlayerManager.PlayActivation(Entry(name), 0);

        Assert.True(MediaPlayerManager.IsOpen());
        Assert.True(_f.Player.sceneObject.activeSelf);
        Assert.Equal(name, _f.Player.StopButtonText!.text);
        Assert.True(_f.Player._stopButton!.activeSelf);
        Assert.True(_f.Player._informationButton!.activeSelf);
        Assert.Null(Playing(_f.FrequencySource));
        if (name == "Short")
        {
            Assert.Equal("Short_voiceText", Playing(_f.VoiceSource));
            Assert.Equal(0.3f, _f.VoiceSource.volume);
        }
        else Assert.Equal(1, _f.Count(AudioStreamingUtil.DownloadFailed));

        double start = _f.RunUntil(() => Playing(_f.FrequencySource) == "Tone", 5);
        // With a voice of about 2.5 s the tone must begin between 2.5 and 2.55 s; without one,
        // between 0.2 and 0.25 s.
        Assert.InRange(start - t0, expectedStart, expectedStart + 3 * Frame);
        Assert.Null(Playing(_f.VoiceSource));
        Assert.True(_f.FrequencySource.loop);
        Assert.Equal(1f, _f.FrequencySource.volume);
        Assert.True(_f.Logged(AudioStreamingUtil.PlayingClip + Path.Combine(_f.AssetsDir, "Frequencies/Tone.ogg")));

        // Looped: still playing well past its 20 s length.
        _f.Host.RunSeconds(21);
        Assert.Equal("Tone", Playing(_f.FrequencySource));
    }

    /// <summary>
    /// One row of the voice choice. A null voice means that silence is expected, and the tone then
    /// starts after the short 0.2 s wait.
    /// </summary>
    public sealed record GuideCase(string Name, string Scene, bool Playlist, bool PlaylistVoice, string? Voice)
    {
        /// <summary>
        /// Gives the test runner a readable case name in place of the record's full list of values.
        /// </summary>
        public override string ToString() => Name;
    }

    public static TheoryData<GuideCase> GuideCases() => new()
    {
        new("basic visualisation on a first start: the guide clip", "BasicFrequencyVisualization", false, false, "MeetNyla"),
        new("the scene name is compared ignoring case", "basicFREQUENCYvisualization", false, false, "MeetNyla"),
        new("another scene: the activation's own voice-over", "Plain", false, false, "Short_voiceText"),
        new("in a playlist that speaks: the voice-over, never the guide", "BasicFrequencyVisualization", true, true, "Short_voiceText"),
        new("in a silent playlist: no voice at all", "BasicFrequencyVisualization", true, false, null),
    };

    [Theory]
    [MemberData(nameof(GuideCases))]
    public void Which_voice_an_activation_starts_with(GuideCase c)
    {
        var entry = Entry(scene: c.Scene);
        double t0 = _f.Now;
        if (c.Playlist)
        {
            // The playlist's own flag decides whether its items speak. The 100 s given to the item
            // is far longer than the test runs.
            var playlist = new Playlist("Evening") { _useOrlaVoice = c.PlaylistVoice };
            playlist.AddActivation(entry, 100);
            MediaPlayerManager.PlayPlaylist(playlist);
        }
        else MediaPlayerManager.PlayActivation(entry, 0);

        Assert.Equal(c.Voice, Playing(_f.VoiceSource));
        // The log line must appear once with the guide clip and not at all otherwise.
        Assert.Equal(c.Voice == "MeetNyla" ? 1 : 0, _f.Count("Meet Nyla ..."));

        // The frequency waits for whichever clip was chosen, so the expected start is that clip's
        // length: about 3.7 s for the guide, 2.5 s for the voice-over.
        float voiceLength = c.Voice switch { "MeetNyla" => GuideClipSeconds, "Short_voiceText" => ShortVoiceSeconds, _ => 0.2f };
        double start = _f.RunUntil(() => Playing(_f.FrequencySource) == "Tone", 6);
        Assert.InRange(start - t0, voiceLength, voiceLength + 4 * Frame);
    }

    [Fact]
    public void A_wait_to_play_activation_plays_its_voice_until_the_begin_control_fades_it()
    {
        // The tag keeps the voice-over but removes the automatic start, which leaves the frequency
        // to the begin control.
        MediaPlayerManager.PlayActivation(Entry(tags: MediaPlayerManager.WaitToPlayFrequencyTag), 0);
        Assert.Equal("Short_voiceText", Playing(_f.VoiceSource));
        Assert.True(_f.Player._stopButton!.activeSelf);
        Assert.True(_f.Player._informationButton!.activeSelf);

        // Well past the voice-over's end the frequency has still not started on its own.
        _f.Host.RunSeconds(1);
        Assert.Null(Playing(_f.FrequencySource));

        double t0 = _f.Now;
        MediaPlayerManager.StopVoicePlayFrequency();
        _f.Host.RunSeconds(0.15f);
        // The voice starts from 0.3, so half way through its 0.3 s fade it should be near 0.15.
        Assert.InRange(_f.VoiceSource.volume, 0.05f, 0.25f);
        double start = _f.RunUntil(() => Playing(_f.FrequencySource) == "Tone", 2);
        // The tone begins only when the voice has faded out, within two frames after 0.3 s.
        Assert.InRange(start - t0, 0.3, 0.3 + 2 * Frame);
        Assert.Null(Playing(_f.VoiceSource));
        // The source still refers to the clip, but its audio data has been released.
        Assert.Equal(AudioDataLoadState.Unloaded, _f.VoiceSource.clip!.loadState);

        _f.Host.RunSeconds(ShortVoiceSeconds);
        Assert.Equal("Tone", Playing(_f.FrequencySource));
    }

    [Fact]
    public void A_scanner_activation_waits_for_its_scan_before_any_sound()
    {
        // The scanner has to be in the scene, and to have had a frame, before an activation with
        // its tag is started.
        var scanner = new SceneObject("Scanner").AddComponent<ScannerManager>();
        _f.Host.RunFrame();
        MediaPlayerManager.PlayActivation(Entry(tags: MediaPlayerManager.ScannerTag), 0);
        Assert.Equal(ScannerManager.ScannerMode.Activation, scanner._scannerMode);
        Assert.Equal(ScannerManager.ScannerState.ANIMATING_IN, scanner._currentState);
        // Both controls stay hidden during the scan and come back when it completes.
        Assert.False(_f.Player._stopButton!.activeSelf);
        Assert.False(_f.Player._informationButton!.activeSelf);
        _f.Host.RunSeconds(1);
        // Only the scanner's own voice: neither the activation's voice-over nor its frequency.
        Assert.NotEqual("Short_voiceText", Playing(_f.VoiceSource));
        Assert.Null(Playing(_f.FrequencySource));

        // Reports the scan as done directly, without playing it through. The voice starts within
        // this call, and the rest follows as for a plain activation.
        MediaPlayerManager.ScannerComplete();
        Assert.Equal("Short_voiceText", Playing(_f.VoiceSource));
        Assert.True(_f.Player._stopButton.activeSelf);
        Assert.True(_f.Player._informationButton.activeSelf);
        _f.RunUntil(() => Playing(_f.FrequencySource) == "Tone", ShortVoiceSeconds + 0.5f);
    }

    [Theory]
    [InlineData("stop the frequency")]
    [InlineData("close the player")]
    public void Stopping_while_the_voice_still_plays_means_the_frequency_never_starts(string how)
    {
        MediaPlayerManager.PlayActivation(Entry(), 0);
        // One second into a voice of about 2.5 s, so the player is still waiting to start the
        // frequency.
        _f.Host.RunSeconds(1);
        _f.ClearLogs();

        if (how == "close the player") _f.Player.Close();
        else MainMediaPlayer.StopPlaying();
        Assert.Equal(1, _f.Count("clear wait to play"));
        // The waiting routine must be gone at once. The run below then goes well past the time at
        // which it would have started the tone.
        Assert.Null(_f.Player._waitForVoiceRoutine);

        _f.Host.RunSeconds(ShortVoiceSeconds + 1);
        Assert.Null(Playing(_f.FrequencySource));
        Assert.False(_f.Logged(AudioStreamingUtil.PlayingClip));
    }

    [Fact]
    public void Closing_fades_the_frequency_and_brings_the_earth_back()
    {
        MainLogic.PlayActivation(Entry(), ClearPlaylist: true);
        // The intention prompt's "Set Intention".
        _f.Popup.Button0Press();
        // Held here so that the closed scene can still be asked whether it was destroyed.
        var scene = _f.Main._currentActivation!;
        _f.RunUntil(() => Playing(_f.FrequencySource) == "Tone", ShortVoiceSeconds + 0.5f);
        // Locked on purpose, to show that closing the player releases the camera again.
        CameraControl.SetCameraLocked(true);
        var tone = _f.FrequencySource.clip!;

        _f.Click(_f.Player._stopButton!);
        Assert.False(MediaPlayerManager.IsOpen());
        Assert.True(scene.IsDestroyed);
        Assert.True(_f.Main._atEarth);
        Assert.NotNull(Playing(_f.StarSource));

        // The fade: half way down after 0.15 s, silent and released at 0.3 s.
        _f.Host.RunSeconds(0.15f);
        Assert.InRange(_f.FrequencySource.volume, 0.3f, 0.7f);
        // The player object has to stay active while its sound fades; it is switched off only
        // after the fade, although the player already counts as closed.
        Assert.True(_f.Player.sceneObject.activeSelf);
        _f.Host.RunSeconds(0.2f);
        Assert.Null(Playing(_f.FrequencySource));
        Assert.Equal(AudioDataLoadState.Unloaded, tone.loadState);
        Assert.False(_f.Player.sceneObject.activeSelf);
        Assert.False(_f.Camera._cameraLocked);

        _f.Host.RunSeconds(2.1f);
        Assert.Equal(155f, _f.Camera._cameraDistancer!.localPosition.Z, 2);
        // The star song may still be playing here, but it is held in memory and so leaves the
        // stream count at zero.
        Assert.Equal(0, AudioMixer.Current.OpenStreamCount);
    }

    [Fact]
    public void The_information_control_shows_the_entry_in_the_popup_with_a_button_sound()
    {
        // The wait tag keeps the frequency from starting while the popup is checked.
        MediaPlayerManager.PlayActivation(Entry(tags: MediaPlayerManager.WaitToPlayFrequencyTag), 0);
        _f.Host.RunSeconds(0.5f);

        _f.Click(_f.Player._informationButton!);
        Assert.True(_f.Popup.IsShown);
        // The popup shows the entry's name in capitals, while the body keeps the text as written.
        Assert.Equal("SHORT", _f.Popup._title!.text);
        Assert.Equal("About Short", _f.Popup._bodyTexts[0].text);
        Assert.True(_f.Popup._backButton!.activeSelf);
        Assert.Contains(_f.ButtonSource.clip!, _f.Parts.Sounds._buttonConfirm);
        Assert.True(_f.ButtonSource.isPlaying);
    }
}

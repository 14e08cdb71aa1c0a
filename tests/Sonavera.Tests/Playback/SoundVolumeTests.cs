using System.Numerics;
using Sonavera.Engine;
using Sonavera.Tests.App;

namespace Sonavera.Tests.Playback;

/// <summary>The volume sliders of the settings panel and the M key, heard in the mix of the real app.</summary>
public sealed class SoundVolumeTests : IDisposable
{
    const string Rows = "Settings Panel/Sheet/Body/List/Viewport/Rows";
    readonly string _dataDir = Directory.CreateTempSubdirectory("sonavera-volume-").FullName;
    AppFixture _f;

    public SoundVolumeTests() => _f = new AppFixture(dataDir: _dataDir);

    public void Dispose()
    {
        _f.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    void OpenSettings()
    {
        _f.ClickEntry("Settings");
        _f.Settle();
    }

    RectTransform Track(SoundVolumes.Channel c) => (RectTransform)_f.Find($"{Rows}/{c} Volume/Slider/Track").transform;

    /// <summary>Presses on a volume slider at <paramref name="at"/> of its track (0 the left end, 1 the right).</summary>
    void PressSlider(SoundVolumes.Channel c, float at)
    {
        var r = Track(c).GetScreenRect();
        _f.Host.Click(new Vector2(r.xMin + at * r.width, r.center.Y));
    }

    string PercentShown(SoundVolumes.Channel c) => _f.Find($"{Rows}/{c} Volume/Value").GetComponent<TextLabel>()!.text;

    /// <summary>RMS of what the mixer sends out over the next <paramref name="seconds"/>.</summary>
    double MixRms(float seconds = 0.3f)
    {
        var output = new HeadlessAudioOutput { Capture = new List<float>() };
        AudioMixer.For(_f.Rt).Output = output;
        _f.Host.RunSeconds(seconds);
        var s = output.Capture;
        return s.Count == 0 ? 0 : Math.Sqrt(s.Sum(x => (double)x * x) / s.Count);
    }

    /// <summary>A steady tone on the voice player at the volume the player itself sets.</summary>
    AudioSource VoiceTone()
    {
        var tone = new float[44100 * 4];
        for (int i = 0; i < tone.Length; i++) tone[i] = 0.5f * MathF.Sin(2 * MathF.PI * 440 * i / 44100f);
        var voice = _f.VoiceSource!;
        voice.clip = AudioClip.Create("tone", tone, 1, 44100);
        voice.loop = true;
        voice.volume = 0.3f;
        voice.Play();
        return voice;
    }

    [Fact]
    public void A_volume_slider_scales_what_its_players_play_and_is_kept_for_the_next_start()
    {
        OpenSettings();
        var voice = VoiceTone();
        double full = MixRms();
        Assert.True(full > 0.05, $"the tone is not in the mix ({full:0.000})");

        PressSlider(SoundVolumes.Channel.Voice, 0.25f);
        Assert.InRange(SoundVolumes.Get(SoundVolumes.Channel.Voice), 0.23f, 0.27f);
        Assert.Equal("25 %", PercentShown(SoundVolumes.Channel.Voice));
        double quarter = MixRms();
        // The player's own volume stays; the slider scales it.
        Assert.Equal(0.3f, voice.volume);
        Assert.InRange(quarter / full, 0.22, 0.28);

        // A drag along the frequency slider sets the frequency player's and the pyramid tones' groups.
        var track = Track(SoundVolumes.Channel.Frequency).GetScreenRect();
        _f.Host.Drag(new Vector2(track.xMax, track.center.Y), new Vector2(track.xMin + 0.6f * track.width, track.center.Y), 0.3f);
        Assert.InRange(SoundVolumes.Get(SoundVolumes.Channel.Frequency), 0.57f, 0.63f);
        var mixer = AudioMixer.For(_f.Rt);
        Assert.Equal(SoundVolumes.Get(SoundVolumes.Channel.Frequency), mixer.FindGroup("Frequencies")!.volume);
        Assert.Equal(SoundVolumes.Get(SoundVolumes.Channel.Frequency), mixer.FindGroup("Pyramids")!.volume);
        // Untouched: the voice is not the frequency, the master is not moved.
        Assert.InRange(quarter / full, 0.22, 0.28);
        Assert.Equal(1f, mixer.Master.volume);

        // The master scales everything, down to silence at the left end.
        PressSlider(SoundVolumes.Channel.Master, 0f);
        Assert.Equal("0 %", PercentShown(SoundVolumes.Channel.Master));
        Assert.True(MixRms() < 1e-4);

        // Kept once the hand rests, and there again at the next start.
        _f.Host.RunSeconds((float)SoundVolumes.SaveAfterSeconds + 0.2f);
        var stored = File.ReadAllText(Path.Combine(_dataDir, SettingsStore.FileName));
        Assert.Contains(SoundVolumes.Key(SoundVolumes.Channel.Voice), stored);
        _f.Dispose();
        _f = new AppFixture(dataDir: _dataDir);
        Assert.InRange(AudioMixer.For(_f.Rt).FindGroup("Voices")!.volume, 0.23f, 0.27f);
        Assert.Equal(0f, AudioMixer.For(_f.Rt).Master.volume);
        OpenSettings();
        Assert.Equal("25 %", PercentShown(SoundVolumes.Channel.Voice));
        Assert.Equal("100 %", PercentShown(SoundVolumes.Channel.Interface));
    }

    [Fact]
    public void M_mutes_and_unmutes_everything_but_not_while_a_text_field_is_typed_in()
    {
        OpenSettings();
        VoiceTone();
        double before = MixRms();
        var mute = _f.Find($"{Rows}/Mute").GetComponent<Toggle>()!;

        _f.Host.Key(KeyCode.M);
        Assert.True(SoundVolumes.Muted);
        Assert.True(MixRms() < 1e-4);
        _f.Host.RunFrame();
        Assert.True(mute.isOn, "the mute switch does not show the key's mute");

        _f.Host.Key(KeyCode.M);
        Assert.False(SoundVolumes.Muted);
        Assert.InRange(MixRms() / before, 0.95, 1.05);

        // Typed into a field, M is a letter.
        var canvas = UIFactory.Canvas("Test Field Canvas", 200);
        var field = UIFactory.InputField("Field", canvas.transform, "type here");
        ((RectTransform)field.transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 60));
        _f.Host.RunFrame();
        _f.Click(field.sceneObject);
        Assert.True(field.isFocused);
        _f.Host.Key(KeyCode.M);
        _f.Host.RunFrame();
        Assert.False(SoundVolumes.Muted);
        canvas.sceneObject.SetActive(false);

        // The switch in the panel does the same, and the mute is kept.
        _f.Click(mute.sceneObject);
        Assert.True(SoundVolumes.Muted);
        Assert.Equal(2, _f.CountExact(SoundVolumes.MutedLine));
        _f.Dispose();
        _f = new AppFixture(dataDir: _dataDir);
        Assert.True(AudioMixer.For(_f.Rt).Master.mute);
    }

    [Fact]
    public void The_players_volume_card_sets_the_same_volumes_shows_the_mute_and_goes_with_escape_or_a_press_elsewhere()
    {
        const string Bar = "Player/Media Player/Controls";
        MediaPlayerManager.PlayActivation(ActivationDataLoader.GetActivationDataFromName("Grounding 174 Hz")!, 0);
        _f.Settle();
        var menu = PlayerVolumeMenu._instance!;
        _f.Click(Bar + "/Volume Button");
        Assert.True(menu.Shown);

        var track = ((RectTransform)_f.Find($"{Bar}/Volume Button/Volume Menu/Voice/Slider/Track").transform).GetScreenRect();
        var cardRect = ((RectTransform)_f.Find($"{Bar}/Volume Button/Volume Menu").transform).GetScreenRect();
        _f.Host.Click(new Vector2(track.xMin + 0.5f * track.width, track.center.Y));
        Assert.InRange(SoundVolumes.Get(SoundVolumes.Channel.Voice), 0.47f, 0.53f);
        Assert.True(menu.Shown, $"a press on the card closed it: card {cardRect} track {track}");

        var icon = _f.Find(Bar + "/Volume Button/Icon").GetComponent<Image>()!;
        Assert.Same(PlayerIcons.Volume, icon.texture);
        _f.Host.Key(KeyCode.M);
        _f.Host.RunFrame();
        Assert.Same(PlayerIcons.Muted, icon.texture);
        Assert.True(_f.Find($"{Bar}/Volume Button/Volume Menu/Mute").GetComponent<Toggle>()!.isOn);

        // Escape takes the card away and nothing else; a press elsewhere too.
        _f.Host.Key(KeyCode.Escape);
        _f.Host.RunFrame();
        Assert.False(menu.Shown);
        Assert.False(SettingsManager._instance!.IsOpen());
        _f.Click(Bar + "/Volume Button");
        Assert.True(menu.Shown);
        _f.Host.Click(new Vector2(_f.Rt.Screen.Width / 2f, _f.Rt.Screen.Height * 0.8f));
        Assert.False(menu.Shown);

        // The settings panel shows what the card set.
        OpenSettings();
        Assert.Equal("50 %", PercentShown(SoundVolumes.Channel.Voice));
    }
}

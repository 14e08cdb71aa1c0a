using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The settings panel: the display mode, the volumes, the picture switches, the frequency update, restart and
/// quit, the version, and the on-screen log (shown on demand).
/// <code>
/// Settings Panel / Sheet / Body / List / Viewport / Rows   (scrolls when the window is low)
///   Display          label + "FULLSCREEN" / "WINDOWED" control (ResolutionHelper.ToggleWindowedFullscreen)
///   Master Volume, Frequency Volume, Voice Volume, Interface Volume
///                    caption, slider and per cent (SoundVolumes; kept)
///   Mute             all sound off and on again (also the M key; kept)
///   Glow             bloom of the main camera on or off
///   Smooth Edges     antialiasing of the main camera on or off
///   Grid Lines       the lines drawn on the globe shown or hidden (kept)
///   Reduce Motion    the large motions slowed or stopped, flashes softened (Motion.Reduced; kept)
///   Picture          "EFFECTS …" steps the picture effects High → Med → Low → None; "QUALITY …" the quality level
///   Update At Start  fetch the catalogue at every start (the user's choice, kept)
///   Update Frequencies, Update Beta Frequencies (beta builds only)
///   Restart, Quit    (Quit is removed in mobile builds)
///   Show Log         shows or hides the log box
///   Log / Viewport / Content / Text
/// </code>
/// </summary>
public static class SettingsLayout
{
    public const string GlowKey = "Settings.Glow";
    public const string SmoothEdgesKey = "Settings.SmoothEdges";
    public const string ReduceMotionCaption = "Reduce motion and flashes";

    /// <summary>The parts of the settings panel.</summary>
    public sealed record Parts(SettingsManager Manager, TextLabel LogText, Toggle Glow, Toggle SmoothEdges, Toggle UpdateAtStart, Button UpdateFrequencies);

    /// <summary>Builds the settings panel (hidden).</summary>
    public static Parts Build(Transform? parent, Action onClose)
    {
        var sheet = SheetLayout.BuildSheet("Settings Panel", "Settings", parent, onClose);
        // The rows scroll when the window is too low for all of them.
        var rows = SheetLayout.ScrollList(sheet.Body, 14, out _);
        rows.sceneObject.name = "Rows";

        // Display mode.
        var display = Row(rows, "Display", "Display mode");
        var modeButton = Styled.Button("Mode", display.transform, SettingsManager.WindowedText, ResolutionHelper.sToggleWindowedFullscreen, UIPalette.Accent.WithAlpha(0.12f), 20);
        ((RectTransform)modeButton.transform).Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(200, 52));
        var modeText = UIFactory.Caption(modeButton)!;
        modeText.color = UIPalette.Accent;

        // Volumes: one slider each, and the mute switch (also the M key).
        var volumes = rows.sceneObject.AddComponent<VolumeControls>();
        foreach (var channel in SoundVolumes.Channels)
            volumes.Add(channel, VolumeRow(rows, channel));
        var mute = Styled.Toggle("Mute", rows, "Mute all sound (M)", SoundVolumes.Muted);
        UIFactory.LayoutSize(mute.sceneObject, preferredHeight: 48);
        mute.onValueChanged.AddListener(on => SoundVolumes.Muted = on);
        volumes.mute = mute;

        var glow = SwitchRow(rows, "Glow", "Glow", GlowKey, on => SetEffects(bloom: on));
        var smooth = SwitchRow(rows, "Smooth Edges", "Smooth edges", SmoothEdgesKey, on => SetEffects(antialiasing: on));
        SwitchRow(rows, "Grid Lines", "Grid lines", GlobeGrid.ShowKey, GlobeGrid.SetShown);
        var reduce = Styled.Toggle("Reduce Motion", rows, ReduceMotionCaption, Motion.Reduced);
        UIFactory.LayoutSize(reduce.sceneObject, preferredHeight: 48);
        reduce.onValueChanged.AddListener(on => Motion.Reduced = on);

        // Picture effects (High, Med, Low, None) and the engine's quality level, each stepped by its button.
        var picture = Row(rows, "Picture", "Picture");
        TextLabel? effectsText = null, qualityText = null;
        var effects = Styled.Button("Effects", picture.transform, EffectsCaption(), () =>
        {
            var c = CameraControl.instance;
            if (c == null) return;
            c.TogglePostProcessing();
            // The switches show (and keep) what the step set.
            var profile = Camera.main?.GetComponent<PostProcessing>()?.profile;
            if (profile != null)
            {
                glow.SetIsOnWithoutNotify(profile.bloom.enabled);
                smooth.SetIsOnWithoutNotify(profile.antialiasing.enabled);
                StoredSettings.SetInt(GlowKey, profile.bloom.enabled ? 1 : 0);
                StoredSettings.SetInt(SmoothEdgesKey, profile.antialiasing.enabled ? 1 : 0);
                StoredSettings.Save();
            }
            if (effectsText != null) effectsText.text = EffectsCaption();
        }, UIPalette.Accent.WithAlpha(0.12f), 18);
        ((RectTransform)effects.transform).Place(new Vector2(1, 0.5f), new Vector2(-170, 0), new Vector2(160, 52));
        effectsText = UIFactory.Caption(effects);
        if (effectsText != null) effectsText.color = UIPalette.Accent;
        var quality = Styled.Button("Quality", picture.transform, QualityCaption(), () =>
        {
            CameraControl.instance?.ChangeQualityLevel();
            if (qualityText != null) qualityText.text = QualityCaption();
        }, UIPalette.Accent.WithAlpha(0.12f), 18);
        ((RectTransform)quality.transform).Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(160, 52));
        qualityText = UIFactory.Caption(quality);
        if (qualityText != null) qualityText.color = UIPalette.Accent;

        var readAloud = Styled.Toggle("Read Aloud", rows, "Read messages aloud", ReadAloud.Enabled);
        UIFactory.LayoutSize(readAloud.sceneObject, preferredHeight: 48);
        readAloud.onValueChanged.AddListener(on => { ReadAloud.Enabled = on; if (!on) ReadAloud.StopReading(); });

        var atStart = Styled.Toggle("Update At Start", rows, "Update frequencies at every start", RemoteFileUpdates.UpdateFrequenciesAtStart);
        UIFactory.LayoutSize(atStart.sceneObject, preferredHeight: 48);
        atStart.onValueChanged.AddListener(RemoteFileUpdates.SetUpdateFrequenciesAtStart);

        Spacer(rows, 6);
        var update = SheetLayout.WideButton("Update Frequencies", rows, "Update frequencies", RemoteFileUpdates.UpdateFrequenciesPressed);
        if (RemoteFileUpdates.IsBetaBuild)
            SheetLayout.WideButton("Update Beta Frequencies", rows, "Update beta frequencies", RemoteFileUpdates.UpdateBetaFrequenciesPressed, UIPalette.Gold);
        var restart = SheetLayout.WideButton("Restart", rows, "Restart", () => SettingsManager._instance?.Restart());
        var quit = SheetLayout.WideButton("Quit", rows, "Quit", () => SettingsManager._instance?.Quit(), UIPalette.Ruby);
        quit.sceneObject.AddComponent<RemoveIfPlatform>(r => r.MyBitmaskEnum = PlatformEnum.MOBILE);

        Spacer(rows, 6);
        var version = Styled.Label("Version", rows, "Version " + Application.version, 18, FontFace.Regular, UIPalette.TextSecondary, TextAnchor.MiddleLeft);
        UIFactory.LayoutSize(version.sceneObject, preferredHeight: 28);

        // The log box, hidden until asked for.
        var logBox = UIFactory.Image("Log", rows, new Color(0, 0, 0, 0.35f), 10);
        UIFactory.LayoutSize(logBox.sceneObject, preferredHeight: 260);
        var logContent = SheetLayout.ScrollList(logBox.transform, 0, out var logScroll);
        ((RectTransform)logScroll.transform).Stretch(12, 12, 10, 10);
        var logText = Styled.Label("Text", logContent, "", 14, FontFace.Regular, UIPalette.TextSecondary, TextAnchor.UpperLeft);
        // The newest lines are the ones wanted: the box opens at its end and keeps up with new lines.
        logBox.sceneObject.AddComponent<FollowNewest>(f => f._scroll = logScroll);
        logBox.sceneObject.SetActive(false);
        var showLog = Styled.Toggle("Show Log", rows, "Show log", false);
        UIFactory.LayoutSize(showLog.sceneObject, preferredHeight: 44);
        showLog.onValueChanged.AddListener(on => logBox.sceneObject.SetActive(on));
        showLog.transform.SetSiblingIndex(logBox.transform.GetSiblingIndex());

        var manager = sheet.Root.AddComponent<SettingsManager>(m =>
        {
            m._canvas = sheet.Canvas;
            m._fullscreenText = modeText;
        });
        SheetLayout.AddSlide(sheet);
        return new Parts(manager, logText, glow, smooth, atStart, update);
    }

    static string EffectsCaption() => "EFFECTS " + (CameraControl.instance?._postProcessingQuality ?? CameraControl.PostProcessingQuality.High).ToString().ToUpperInvariant();

    static string QualityCaption() => "QUALITY " + QualitySettings.current.name.ToUpperInvariant();

    /// <summary>Switches the main camera's bloom or antialiasing and remembers the choice.</summary>
    public static void SetEffects(bool? bloom = null, bool? antialiasing = null)
    {
        var profile = Camera.main?.GetComponent<PostProcessing>()?.profile;
        if (bloom is { } b)
        {
            StoredSettings.SetInt(GlowKey, b ? 1 : 0);
            if (profile != null) profile.bloom.enabled = b;
        }
        if (antialiasing is { } a)
        {
            StoredSettings.SetInt(SmoothEdgesKey, a ? 1 : 0);
            if (profile != null) profile.antialiasing.enabled = a;
        }
        StoredSettings.Save();
    }

    /// <summary>Applies the remembered picture switches to a camera's effects (both on unless switched off).</summary>
    public static void ApplyStoredEffects(PostProcessingProfile? profile)
    {
        if (profile == null) return;
        profile.bloom.enabled = StoredSettings.GetInt(GlowKey, 1) != 0;
        profile.antialiasing.enabled = StoredSettings.GetInt(SmoothEdgesKey, 1) != 0;
    }

    static SceneObject Row(Transform parent, string name, string caption)
    {
        var row = SceneObject.CreateUI(name, parent);
        UIFactory.LayoutSize(row, preferredHeight: 56);
        var label = Styled.Label("Label", row.transform, caption, UIPalette.RowSize, FontFace.Regular, UIPalette.Text, TextAnchor.MiddleLeft);
        label.wrapping = false;
        label.rectTransform.Stretch(0, 210, 0, 0);
        return row;
    }

    /// <summary>Captions of the volume rows.</summary>
    public static string VolumeCaption(SoundVolumes.Channel c) => c switch
    {
        SoundVolumes.Channel.Master => "Volume",
        SoundVolumes.Channel.Frequency => "Frequencies",
        SoundVolumes.Channel.Voice => "Voice",
        _ => "Interface sounds",
    };

    /// <summary>A volume row: its caption, the slider and the value in per cent.</summary>
    static Slider VolumeRow(Transform parent, SoundVolumes.Channel channel)
    {
        var row = SceneObject.CreateUI(channel + " Volume", parent);
        UIFactory.LayoutSize(row, preferredHeight: 44);
        var label = Styled.Label("Label", row.transform, VolumeCaption(channel), UIPalette.RowSize, FontFace.Regular, UIPalette.Text, TextAnchor.MiddleLeft);
        label.wrapping = false;
        label.rectTransform.Stretch(0, 300, 0, 0);
        var slider = Styled.Slider("Slider", row.transform, SoundVolumes.Get(channel));
        ((RectTransform)slider.transform).Place(new Vector2(1, 0.5f), new Vector2(-64, 0), new Vector2(236, 44));
        var percent = Styled.Label("Value", row.transform, Percent(slider.value), 18, FontFace.Regular, UIPalette.TextSecondary, TextAnchor.MiddleRight);
        percent.wrapping = false;
        percent.rectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(60, 44));
        slider.onValueChanged.AddListener(v =>
        {
            SoundVolumes.Set(channel, v);
            percent.text = Percent(v);
        });
        return slider;
    }

    public static string Percent(float v) => FormattableString.Invariant($"{MathF.Round(v * 100):0} %");

    static Toggle SwitchRow(Transform parent, string name, string caption, string key, Action<bool> onChange)
    {
        var t = Styled.Toggle(name, parent, caption, StoredSettings.GetInt(key, 1) != 0);
        UIFactory.LayoutSize(t.sceneObject, preferredHeight: 48);
        t.onValueChanged.AddListener(v => onChange(v));
        return t;
    }

    static void Spacer(Transform parent, float height) => UIFactory.LayoutSize(UIFactory.Rect("Spacer", parent).sceneObject, preferredHeight: height);
}

/// <summary>
/// Keeps the settings panel's volume sliders, their per-cent labels and the mute switch in step
/// with the kept values (the M key changes the mute while the panel is open).
/// </summary>
public class VolumeControls : Behaviour
{
    readonly List<(SoundVolumes.Channel Channel, Slider Slider)> _sliders = new();
    public Toggle? mute;

    public void Add(SoundVolumes.Channel channel, Slider slider) => _sliders.Add((channel, slider));

    public Slider? SliderFor(SoundVolumes.Channel channel) => _sliders.FirstOrDefault(s => s.Channel == channel).Slider;

    protected override void Update()
    {
        foreach (var (channel, slider) in _sliders)
        {
            float v = SoundVolumes.Get(channel);
            if (slider.value != v)
            {
                slider.SetValueWithoutNotify(v);
                if (slider.transform.parent?.Find("Value")?.GetComponent<TextLabel>() is { } label) label.text = SettingsLayout.Percent(v);
            }
        }
        if (mute != null && mute.isOn != SoundVolumes.Muted) mute.SetIsOnWithoutNotify(SoundVolumes.Muted);
    }
}

using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Reads messages and wisdom posts aloud when the user has asked for it (the stored setting
/// "ReadMessagesAloud"): a post opened in the popup is spoken through the system's speech, and the
/// speech stops when the popup closes.
/// </summary>
public class ReadAloud : Behaviour
{
    public const string SettingKey = "ReadMessagesAloud";

    static ReadAloud? _instance { get => Single<ReadAloud>.Value; set => Single<ReadAloud>.Value = value; }
    public static ReadAloud? instance => _instance;

    /// <summary>The speech command of this system (none on Windows, which uses its voice library).</summary>
    public SpeechCommandSynth? _synth;

    /// <summary>True while a post is being read and its popup is up.</summary>
    public bool _reading;

    /// <summary>What was last handed to the speech, for the log and the tests.</summary>
    public string? _lastSpoken;

    public static bool Enabled
    {
        get => SettingsStore.Current.GetInt(SettingKey, 0) != 0;
        set { SettingsStore.Current.SetInt(SettingKey, value ? 1 : 0); SettingsStore.Current.Save(); }
    }

    protected override void Awake()
    {
        _instance = this;
        if (OperatingSystem.IsMacOS()) _synth = sceneObject.AddComponent<AppleSpeechSynth>();
        else if (OperatingSystem.IsWindows()) sceneObject.AddComponent<WindowsVoice>();
        else _synth = sceneObject.AddComponent<LinuxSpeechSynth>();
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>A post has been opened in the popup: read its title and body when reading aloud is on.</summary>
    public static void Post(string title, string body)
    {
        var r = _instance;
        if (r == null || !Enabled) return;
        var text = TextLabel.PlainText(title).Trim();
        var plain = TextLabel.PlainText(body).Trim();
        if (plain.Length > 0) text = text.Length > 0 ? text + ". " + plain : plain;
        if (text.Length == 0) return;
        r._lastSpoken = text;
        r._reading = true;
        if (r._synth != null) r._synth.Speak(text);
        else WindowsVoice.speak(text);
    }

    /// <summary>Stops the reading at once.</summary>
    public static void StopReading()
    {
        var r = _instance;
        if (r == null || !r._reading) return;
        r._reading = false;
        if (r._synth != null) r._synth.Stop();
        else WindowsVoice.Native?.clearSpeechQueue();
    }

    protected override void LateUpdate()
    {
        if (_reading && PopupManager.instance is not { IsShown: true }) StopReading();
    }
}

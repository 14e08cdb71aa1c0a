using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The listener's volumes: master, frequency, voice and interface sounds, each 0 to 1 (all 1 at
/// first), and a mute switch, kept in the stored settings. They are the gains of the mixer groups
/// the players play into, so they scale whatever volume each player sets (a voice at 0.3 with the
/// voice volume at 0.5 plays at 0.15) and fades keep working under them. The frequency volume
/// covers the frequency player and the pyramid tones; the interface volume the button sounds and
/// the star songs. The M key mutes and unmutes (not while a text field is typed in).
/// </summary>
public class SoundVolumes : Behaviour
{
    public enum Channel { Master, Frequency, Voice, Interface }

    public const string KeyPrefix = "Volume.";
    public const string MutedKey = "Volume.Muted";
    public const string MutedLine = "Sound muted";
    public const string UnmutedLine = "Sound unmuted";

    /// <summary>The mixer groups each channel sets (the master channel sets the mixer's master).</summary>
    static readonly Dictionary<Channel, string[]> Groups = new()
    {
        [Channel.Frequency] = ["Frequencies", "Pyramids"],
        [Channel.Voice] = ["Voices"],
        [Channel.Interface] = ["Interface", "Star Songs"],
    };

    public static IReadOnlyList<Channel> Channels { get; } = Enum.GetValues<Channel>();

    public static string Key(Channel c) => KeyPrefix + c;

    /// <summary>When the run's last volume change was made and not yet written (unscaled seconds).</summary>
    sealed class Unsaved { public double? Since; }

    static Unsaved Pending => Runtime.Current.GetOrAddService(static _ => new Unsaved());

    /// <summary>A dragged slider changes the volume every frame; the file is written once the hand rests this long.</summary>
    public const double SaveAfterSeconds = 0.5;

    public static float Get(Channel c)
    {
        float v = StoredSettings.GetFloat(Key(c), 1f);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
    }

    /// <summary>Sets a volume and applies it at once; it is written to the stored settings shortly after.</summary>
    public static void Set(Channel c, float v)
    {
        v = float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
        if (v == Get(c) && StoredSettings.HasKey(Key(c))) return;
        StoredSettings.SetFloat(Key(c), v);
        Apply();
        Pending.Since = Time.unscaledTime;
    }

    public static bool Muted
    {
        get => StoredSettings.GetInt(MutedKey, 0) != 0;
        set
        {
            if (value == Muted) return;
            StoredSettings.SetInt(MutedKey, value ? 1 : 0);
            StoredSettings.Save();
            Apply();
            Log.Info(value ? MutedLine : UnmutedLine);
        }
    }

    /// <summary>Puts the kept volumes on the current runtime's mixer.</summary>
    public static void Apply()
    {
        var mixer = AudioMixer.Current;
        mixer.Master.volume = Get(Channel.Master);
        mixer.Master.mute = Muted;
        foreach (var (channel, names) in Groups)
        {
            float v = Get(channel);
            foreach (var name in names)
                (mixer.FindGroup(name) ?? mixer.CreateGroup(name)).volume = v;
        }
    }

    protected override void Awake() => Apply();

    protected override void Update()
    {
        if (AppKeys.GetKeyDown(KeyCode.M)) Muted = !Muted;
        if (Pending.Since is { } since && Time.unscaledTime - since >= SaveAfterSeconds) SaveNow();
    }

    protected override void OnApplicationQuit() => SaveNow();

    static void SaveNow()
    {
        var pending = Pending;
        if (pending.Since == null) return;
        pending.Since = null;
        StoredSettings.Save();
    }
}

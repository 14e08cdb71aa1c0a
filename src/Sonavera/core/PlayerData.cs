using Sonavera.Engine;

namespace Sonavera;

/// <summary>The user's persisted state. Placeholder until player data lands.</summary>
public class PlayerData : Behaviour
{
    static PlayerData? _instance;
    public static PlayerData? instance => _instance;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Plays the greeting clip once a run; true when it played now.</summary>
    public static bool PlayKaLeiAloha() => false;

    /// <summary>How many times the guide's introduction has played (kept in memory here).</summary>
    public int _nylaCountsInt;

    /// <summary>The guide's introduction: always the first time, then with a chance of 30 %, then 10 %, then never.</summary>
    public bool PlayMeetNyla()
    {
        int n = _nylaCountsInt;
        bool play = n == 0 || (n is 1 or 2 && Random.Shared.NextDouble() > (n == 1 ? 0.7 : 0.9));
        if (!play) return false;
        _nylaCountsInt = n + 1;
        VoiceAudioManager.PlayAudio("MeetNyla", 0);
        return true;
    }

    public static bool sPlayMeetNyla() => _instance?.PlayMeetNyla() ?? false;
}

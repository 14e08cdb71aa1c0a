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
}

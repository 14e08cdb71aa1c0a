using Sonavera.Engine;

namespace Sonavera;

/// <summary>The intention prompt. Placeholder until the prompt lands: asking logs the request and
/// keeps the callback; nothing is shown.</summary>
public class IntentionManager : Behaviour
{
    static IntentionManager? _instance;
    public static IntentionManager? instance => _instance;

    public IntentionType _intentionType;
    public Action? intentionSetCallback;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public static void SetAnIntention(IntentionType intentionType, Action callback)
    {
        if (_instance == null) return;
        _instance._intentionType = intentionType;
        _instance.intentionSetCallback = callback;
    }

    /// <summary>The prompt's button: runs the callback given with the request.</summary>
    public static void IntentionSetCallback() => _instance?.intentionSetCallback?.Invoke();

    public static void HideAndClearIntention(IntentionType intentionType) { }

    public static void HideAndClearIntentionRegardlessOfType() { }

    /// <summary>Places the intention panel for the player's state (open or not).</summary>
    public static void UpdateIntentionPosition() { }
}

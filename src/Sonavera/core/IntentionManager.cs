using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The intention prompt. Before a frequency, a light packet or the pyramids' waves it asks, in
/// the popup, for an intention (one text field, the button "Set Intention") while the guide says
/// the request; the text entered then shows in the intention panel, a pill at the top centre, until
/// the work ends.
/// <para>
/// The panel slides in and out through its <see cref="UITransitionHelper"/>. Its shown position
/// depends on the player: <see cref="inYFrequency"/> while the player panel is open,
/// <see cref="inYNormal"/> otherwise (the layout measures both upward from the bottom of a band
/// along the top edge, so the pill rises a little while the player is open).
/// </para>
/// </summary>
public class IntentionManager : Behaviour
{
    public const string Title = "INTENTION";
    public const string Placeholder = "intention goes here";
    public const string ButtonText = "Set Intention";
    public const string FrequencyBody = "Please Set an Intention for working with this Frequency";
    public const string LightPacketBody = "Please Set an Intention for working with this Light Packet";
    public const string PyramidsBody = "Please Set an Intention for working with the Aqua Plasma Waves";

    static IntentionManager? _instance { get => Single<IntentionManager>.Value; set => Single<IntentionManager>.Value = value; }
    public static IntentionManager? instance => _instance;

    // ---- scene references and settings ----------------------------------------------------------
    /// <summary>The panel object that is shown and hidden (the pill).</summary>
    public SceneObject? _intentionPanel;
    /// <summary>Shows the intention text inside the panel.</summary>
    public InputField? _intentionInputField;
    /// <summary>Voice clip of the pyramid-waves request.</summary>
    public string _pleaseSetIntention = "PleaseSetIntention";
    /// <summary>Voice clip of the frequency request.</summary>
    public string _pleaseSetIntention_frequency = "PleaseSetIntention_Frequency";
    /// <summary>Voice clip of the light packet request.</summary>
    public string _pleaseSetIntention_lightPacket = "PleaseSetIntention_LightPacket";
    /// <summary>Slides the panel; its shown position is set here before each slide in.</summary>
    public UITransitionHelper? uITransitionHelper;
    /// <summary>Shown height of the panel while the player panel is closed.</summary>
    public float inYNormal = 10;
    /// <summary>Shown height of the panel while the player panel is open.</summary>
    public float inYFrequency = 95;

    // ---- state ------------------------------------------------------------------------------------
    /// <summary>An intention was entered and the panel shows it.</summary>
    public bool _intentionSet;
    /// <summary>The type of the last request.</summary>
    public IntentionType _intentionType;
    /// <summary>What runs when the user confirms the request.</summary>
    public ButtonCallback intentionSetCallback = new();
    /// <summary>What runs when the user cancels the request (its close control or Escape).</summary>
    public ButtonCallback intentionCancelCallback = new();

    protected override void Awake()
    {
        _instance = this;
        // Hidden until an intention is entered.
        _intentionSet = false;
        _intentionPanel?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    // ---- asking ---------------------------------------------------------------------------------

    /// <summary>Asks for an intention; <paramref name="callback"/> alone runs when the user confirms.</summary>
    public static void SetAnIntention(IntentionType intentionType, Action callback) => SetAnIntention(intentionType, callback, null);

    /// <summary>
    /// Asks for an intention; <paramref name="callback"/> alone runs when the user confirms,
    /// <paramref name="onCancel"/> alone when the user closes the prompt without confirming.
    /// </summary>
    public static void SetAnIntention(IntentionType intentionType, Action callback, Action? onCancel)
    {
        var m = Require(nameof(SetAnIntention));
        if (m == null) return;
        m.intentionSetCallback.RemoveAllListeners();
        m.intentionSetCallback.AddListener(callback);
        m.intentionCancelCallback.RemoveAllListeners();
        m.intentionCancelCallback.AddListener(onCancel);
        SetAnIntention(intentionType);
    }

    /// <summary>Shows the request for <paramref name="intentionType"/> in the popup and plays its voice clip.</summary>
    public static void SetAnIntention(IntentionType intentionType)
    {
        var m = Require(nameof(SetAnIntention));
        if (m == null) return;
        m._intentionType = intentionType;
        m.SetShownHeight(MediaPlayerManager.IsOpen() ? m.inYFrequency : m.inYNormal);

        string body, clip;
        switch (intentionType)
        {
            case IntentionType.FREQUENCY: body = FrequencyBody; clip = m._pleaseSetIntention_frequency; break;
            case IntentionType.LIGHT_PACKET: body = LightPacketBody; clip = m._pleaseSetIntention_lightPacket; break;
            case IntentionType.AQUA_PLASMA_PYRAMIDS: body = PyramidsBody; clip = m._pleaseSetIntention; break;
            default: return;
        }
        // The prompt has a close control (Escape too): the user may change their mind.
        PopupManager.ShowPopupWithInputFieldsAndCallback(Title, [body], [Placeholder], [ButtonText], [IntentionSetCallback], true);
        PopupManager.SetBackCallback(CancelIntention);
        VoiceAudioManager.PlayAudio(clip, 0);
    }

    /// <summary>
    /// The prompt's close control: the request's voice fades, the confirmation callbacks are
    /// dropped (nothing starts) and the cancel callbacks run once.
    /// </summary>
    public static void CancelIntention()
    {
        var m = Require(nameof(CancelIntention));
        if (m == null) return;
        Log.Info("intention cancelled");
        VoiceAudioManager.StopPlaying();
        m.intentionSetCallback = new ButtonCallback();
        var cancel = m.intentionCancelCallback;
        m.intentionCancelCallback = new ButtonCallback();
        cancel.Invoke();
    }

    /// <summary>
    /// The popup's "Set Intention": shows the typed text in the panel unless it is blank, then runs
    /// the waiting callbacks once, also for a blank text. The callbacks are taken off before they
    /// run, so one that asks again (the pyramids do when no intention was entered) keeps its new
    /// callback for the next confirmation.
    /// </summary>
    public static void IntentionSetCallback()
    {
        var m = Require(nameof(IntentionSetCallback));
        if (m == null) return;
        var text = PopupManager.GetInputFieldText(0);
        if (m._intentionInputField != null) m._intentionInputField.text = text;
        if (!string.IsNullOrWhiteSpace(text))
        {
            ShowIntention();
            m._intentionSet = true;
        }
        var waiting = m.intentionSetCallback;
        m.intentionSetCallback = new ButtonCallback();
        m.intentionCancelCallback = new ButtonCallback();
        waiting.Invoke();
    }

    // ---- the panel ------------------------------------------------------------------------------

    /// <summary>Shows the panel and slides it in.</summary>
    public static void ShowIntention()
    {
        var m = Require(nameof(ShowIntention));
        if (m == null) return;
        m._intentionPanel?.SetActive(true);
        m.uITransitionHelper?.AnimateIn(null);
    }

    /// <summary>Whether the panel is on screen.</summary>
    public static bool HasIntention() => _instance?._intentionPanel?.activeSelf ?? false;

    /// <summary>Whether an intention has been entered (and not cleared since).</summary>
    public static bool IsIntentionSet() => _instance?._intentionSet ?? false;

    /// <summary>Moves the panel above the player while it is open; clears the intention once it has closed.</summary>
    public static void UpdateIntentionPosition()
    {
        var m = _instance;
        if (m == null || !m._intentionSet) return;
        if (MediaPlayerManager.IsOpen())
        {
            m.SetShownHeight(m.inYFrequency);
            m.uITransitionHelper?.AnimateToIn(null);
        }
        else m.SlideOutAndClear();
    }

    /// <summary>Hides and clears the intention, but only one asked for with <paramref name="intentionType"/>.</summary>
    public static void HideAndClearIntention(IntentionType intentionType)
    {
        var m = _instance;
        if (m == null || intentionType != m._intentionType) return;
        Log.Info("hiding intention");
        m.SlideOutAndClear();
    }

    /// <summary>Hides and clears whatever intention is shown.</summary>
    public static void HideAndClearIntentionRegardlessOfType()
    {
        var m = _instance;
        if (m == null) return;
        Log.Info("hiding intention");
        m.SlideOutAndClear();
    }

    /// <summary>No intention: the panel is hidden.</summary>
    public static void ClearIntention()
    {
        var m = _instance;
        if (m == null) return;
        m._intentionSet = false;
        m._intentionPanel?.SetActive(false);
    }

    void SlideOutAndClear()
    {
        // A panel that is not on screen has nothing to slide.
        if (uITransitionHelper == null || _intentionPanel is { activeInHierarchy: false }) ClearIntention();
        else uITransitionHelper.AnimateOut(ClearIntention);
    }

    void SetShownHeight(float y)
    {
        if (uITransitionHelper != null) uITransitionHelper._inV2 = new Vector2(0, y);
    }

    static IntentionManager? Require(string what)
    {
        if (_instance == null) Log.Warning($"IntentionManager: no intention prompt for {what}");
        return _instance;
    }
}

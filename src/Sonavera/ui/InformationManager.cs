using Sonavera.Engine;

namespace Sonavera;

/// <summary>The sections of the information panel.</summary>
public enum InformationSection
{
    GENERAL = 0,
    TUTORIAL = 1,
    KEYBOARD = 2,
}

/// <summary>
/// The information panel: a general page and a tutorial page, each with its voice-over, and the
/// keyboard page (the keys the app answers; it has no voice-over, so the voice stops). Reopening
/// the panel shows (and speaks) the page that was up when it was closed. The globe's zoom is off
/// while the panel is shown.
/// </summary>
public class InformationManager : MenuPanel
{
    static InformationManager? _instance { get => Single<InformationManager>.Value; set => Single<InformationManager>.Value = value; }
    public static InformationManager? instance => _instance;

    public string _informationClip = "Information_General";
    public string _tutorialClip = "Information_Tutorial";
    public SceneObject? _generalInformation;
    public SceneObject? _tutorial;
    public SceneObject? _keyboard;
    public InformationSection _state = InformationSection.GENERAL;

    protected override void Awake()
    {
        _instance = this;
        _zoomOffWhileShown = true;
        sceneObject.SetActive(false);
        _generalInformation?.SetActive(true);
        _tutorial?.SetActive(false);
        _keyboard?.SetActive(false);
        _state = InformationSection.GENERAL;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }


    public void GotoOverview() => SetState(InformationSection.GENERAL);

    public void GotoTutorial() => SetState(InformationSection.TUTORIAL);

    public void GotoKeyboard() => SetState(InformationSection.KEYBOARD);

    SceneObject? PageOf(InformationSection s) => s switch
    {
        InformationSection.GENERAL => _generalInformation,
        InformationSection.TUTORIAL => _tutorial,
        _ => _keyboard,
    };

    public void SetState(InformationSection newState)
    {
        Log.Info(_state + " " + "False");
        PageOf(_state)?.SetActive(false);
        _state = newState;
        PageOf(_state)?.SetActive(true);
        PlayVoiceForCurrentState();
    }

    public void PlayVoiceForCurrentState()
    {
        switch (_state)
        {
            case InformationSection.GENERAL: VoiceAudioManager.PlayAudio(_informationClip, 0); break;
            case InformationSection.TUTORIAL: VoiceAudioManager.PlayAudio(_tutorialClip, 0); break;
            default: VoiceAudioManager.StopPlaying(); break;
        }
    }

    /// <summary>Shows the panel on the page last shown and speaks it.</summary>
    public override void Open()
    {
        base.Open();
        PlayVoiceForCurrentState();
    }

    /// <summary>Stops the voice-over and slides the panel out.</summary>
    public override void Close()
    {
        VoiceAudioManager.StopPlaying();
        base.Close();
    }
}

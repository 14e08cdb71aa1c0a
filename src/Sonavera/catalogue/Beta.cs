using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The thank-you notice of beta builds: shown once per run, a set time after the scene has loaded,
/// in at most three runs of an installation ("BetaCount" counts them). Left Control + E shows it on
/// the next frame.
/// </summary>
public class Beta : Behaviour
{
    public const string CountKey = "BetaCount";
    public const string FeedbackEmailKey = "FeedbackEmail";
    public const string DefaultFeedbackEmail = "beta@sonavera.app";
    public const string PopupSecondsKey = "BetaPopupSeconds";
    public const float DefaultPopupSeconds = 30f;
    public const string BodyStart = "Thank you for being a part of the Aurelith Beta Test.  We appreciate your feedback and support as we continue to bring in these Technologies from the Future.\n\nPlease send e-mails to ";

    public float _betaPopupTimer = DefaultPopupSeconds;
    public bool _popupPlayed;
    public string _thankYouBeta = "ThankYouBeta";
    public bool leftControl;
    public int _betaCounter;

    protected override void Awake() => _betaCounter = SettingsStore.Current.GetInt(CountKey, 0);

    protected override void Update()
    {
        if (_popupPlayed || _betaCounter > 2) return;
        if (Time.timeSinceLevelLoad > _betaPopupTimer)
        {
            _popupPlayed = true;
            SettingsStore.Current.SetInt(CountKey, _betaCounter + 1);
            SettingsStore.Current.Save();
            PopupManager.ShowPopup("", BodyStart + AppConfig.Current.GetString(FeedbackEmailKey, DefaultFeedbackEmail), true);
            VoiceAudioManager.PlayAudio(_thankYouBeta, 0);
            return;
        }
        if (EventSystem.current.IsTextInputActive) return;
        if (Input.GetKeyDown(KeyCode.LeftControl)) leftControl = true;
        if (Input.GetKeyUp(KeyCode.LeftControl)) leftControl = false;
        if ((leftControl || Input.GetKey(KeyCode.LeftControl)) && Input.GetKeyDown(KeyCode.E)) _betaPopupTimer = 0;
    }
}

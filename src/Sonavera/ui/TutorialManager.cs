using System.Collections;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// One step of the spoken tutorial: a voice clip, its delay, and the button whose first press plays it.
/// </summary>
[Serializable]
public sealed class Tutorial
{
    public string _baseTutorialClip = "";
    public float _delay;
    public Button? _buttonTrigger;

    /// <summary>Listens to the trigger's press (once, however often the tutorial is started).</summary>
    public void SetupTutorial()
    {
        if (_buttonTrigger == null) return;
        _buttonTrigger.onClick.RemoveListener(PlayTutorial);
        _buttonTrigger.onClick.AddListener(PlayTutorial);
    }

    /// <summary>Plays the clip after its delay and stops listening, so the step plays once per start.</summary>
    public void PlayTutorial()
    {
        VoiceAudioManager.PlayAudio(_baseTutorialClip, _delay);
        _buttonTrigger?.onClick.RemoveListener(PlayTutorial);
    }
}

/// <summary>
/// The spoken tutorial: steps tied to interface buttons, each explaining its part of the app on the
/// first press after the tutorial has started. At the end of the intro the guide asks whether to take
/// it, in a popup with three answers: now, not now (asked again at the next start) and never (stored,
/// never asked again). Once taken, it is not offered at the start again; the information panel can
/// start it at any time.
/// </summary>
public class TutorialManager : Behaviour
{
    public const string ASK_TO_SHOW_INTRO = "askToShowIntro";
    public const string FIRST_TIME = "firstTime";
    /// <summary>Configuration switch: with false the start never offers the tutorial (kiosks, scripted runs).</summary>
    public const string OfferKey = "OfferTutorial";
    public const string QuestionClip = "Tutorial_firstStartUp";
    public const string QuestionTitle = "Welcome";
    public const string QuestionBody = "Would you like a short spoken tour of Sonavera? Nyla explains each part of the app the first time you open it.";
    public static readonly string[] Answers = ["Yes", "Not now", "Never"];

    static TutorialManager? _instance { get => Single<TutorialManager>.Value; set => Single<TutorialManager>.Value = value; }
    public static TutorialManager? instance => _instance;

    public Tutorial[] _introTutorials = [];
    public int _baseTutorialPhase;

    /// <summary>The longest the question waits for a voice that is still speaking.</summary>
    public float _maxWaitForVoice = 20f;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public static void StartBaseTutorial()
    {
        var t = _instance;
        if (t == null) return;
        t._baseTutorialPhase = 0;
        foreach (var step in t._introTutorials) step.SetupTutorial();
        if (t._introTutorials.Length > 0) VoiceAudioManager.PlayAudio(t._introTutorials[0]._baseTutorialClip, 0);
    }

    public static void AdvanceBaseTutorial()
    {
        if (_instance != null) _instance._baseTutorialPhase++;
    }

    /// <summary>Plays the question whether to take the tutorial.</summary>
    public static void IsThisFirstTime() => VoiceAudioManager.PlayAudio(QuestionClip, 0);

    /// <summary>Takes the tutorial now; the start no longer offers it.</summary>
    public void Yes()
    {
        StoredSettings.SetInt(FIRST_TIME, 0);
        StoredSettings.Save();
        StartBaseTutorial();
    }

    /// <summary>Not now: asked again at the next start.</summary>
    public void No() { }

    /// <summary>Never: stored, and the start never asks again.</summary>
    public void Never()
    {
        StoredSettings.SetInt(ASK_TO_SHOW_INTRO, 1);
        StoredSettings.Save();
    }

    /// <summary>Whether the start should offer the tutorial: not after "Never", not once it was taken, not when configured off.</summary>
    public static bool ShouldAsk => AppConfig.Current.GetBool(OfferKey, true)
        && StoredSettings.GetInt(ASK_TO_SHOW_INTRO, 0) != 1 && StoredSettings.GetInt(FIRST_TIME, 1) != 0;

    /// <summary>
    /// The end of the intro: when the tutorial should be offered, waits until the voice that may still
    /// be speaking (the intro's own) has ended, then asks with the guide's voice and the popup.
    /// </summary>
    public static void OfferAtStart()
    {
        var t = _instance;
        if (t == null || !ShouldAsk) return;
        t.StopAllRoutines();
        t.StartRoutine(t.cOffer());
    }

    IEnumerator cOffer()
    {
        float waited = 0;
        while (VoiceAudioManager._instance?._audio is { isPlaying: true } && waited < _maxWaitForVoice)
        {
            waited += Time.unscaledDeltaTime;
            yield return null;
        }
        IsThisFirstTime();
        PopupManager.ShowPopupWithCallback(QuestionTitle, QuestionBody, Answers, [Yes, No, Never], ButtonLayout.Horizontal, false);
    }
}

using System.Collections;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The start of the run. On its first frame it starts loading the Earth scene; with
/// <see cref="_skipIntro"/> it waits for the Earth (checking every frame) and hands over at once to
/// the Earth view and the main menu. Otherwise the title screen shows the logo over the turning cube,
/// then the line that invites a tap; the tap fades the title out, the guide speaks, the cube speeds up
/// and bursts into the Earth view, and the camera draws back before the menu slides in.
/// </summary>
public class IntroManager : Behaviour
{
    public const float FadeSeconds = 0.333f;

    public TextLabel? _aurelith;
    public Image? _sonaveraImage;
    public TextLabel? _tapToActivate;
    public SceneObject? _ui;
    public CubeIntroAnimation? _cube;
    /// <summary>Where the camera draws back to at the hand-over, and how long it takes.</summary>
    public float _handOverDistance = 333f, _handOverSeconds = 6.77f;
    public string _VRNClip = "VRN";
    /// <summary>True while a fade runs; taps are ignored then.</summary>
    public bool _loading;
    public bool _skipIntro;
    /// <summary>Set by the main flow when the Earth scene has loaded.</summary>
    public bool _earthLoaded;

    protected override void Start() => StartRoutine(cIntro());

    IEnumerator cIntro()
    {
        _earthLoaded = false;
        if (_skipIntro)
        {
            // Nothing of the title screen shows while the Earth loads.
            _ui?.SetActive(false);
            MainLogic.LoadEarth();
            while (!_earthLoaded) yield return null;
            sceneObject.SetActive(false);
            MainLogic.IntroOver();
            MasterUI.IntroOver();
            _cube?.IntroOver();
            yield break;
        }
        SetAlpha(_aurelith, 0);
        SetAlpha(_tapToActivate, 0);
        _loading = true;
        if (_sonaveraImage != null) StartRoutine(cFadeImage(_sonaveraImage, 0, 1));
        MainLogic.LoadEarth();
        yield return Wait.Seconds(3f);
        if (_tapToActivate != null) yield return cFadeText(_tapToActivate, 0, 1);
        _loading = false;
    }

    /// <summary>The tap on the title screen: ignored while a fade runs, and after the first tap.</summary>
    public void StepIntroForward()
    {
        if (_loading) return;
        VireVodizod.PlayRandomOpenButton();
        StartRoutine(cFadeOut());
        _loading = true;
    }

    IEnumerator cFadeOut()
    {
        if (_sonaveraImage != null) StartRoutine(cFadeImage(_sonaveraImage, 1, 0));
        if (_tapToActivate != null) StartRoutine(cFadeText(_tapToActivate, 1, 0));
        yield return Wait.Seconds(0.5f);
        VoiceAudioManager.PlayAudio(_VRNClip, 0);
        if (_cube != null) yield return _cube.cSpeedUpExplode();
        else MainLogic.ActivateEarth();
        _ui?.SetActive(false);
        yield return Wait.Seconds(2f);
        CameraControl.ZoomIn(_handOverDistance, _handOverSeconds, 0);
        VireVodizod.PlayRandomStarSong();
        MainLogic.IntroOver();
        MasterUI.IntroOver();
    }

    static void SetAlpha(Graphic? g, float a)
    {
        if (g != null) g.color = g.color.WithAlpha(a);
    }

    /// <summary>Fades an image's alpha over 0.333 s of scene time.</summary>
    public IEnumerator cFadeImage(Image image, float startAlpha, float endAlpha) => cFade(image, startAlpha, endAlpha);

    /// <summary>Fades a label's alpha over 0.333 s of scene time.</summary>
    public IEnumerator cFadeText(TextLabel text, float startAlpha, float endAlpha) => cFade(text, startAlpha, endAlpha);

    static IEnumerator cFade(Graphic g, float startAlpha, float endAlpha)
    {
        var start = g.color.WithAlpha(startAlpha);
        var end = g.color.WithAlpha(endAlpha);
        float endTime = Time.timeSinceLevelLoad + FadeSeconds;
        while (Time.timeSinceLevelLoad < endTime)
        {
            g.color = Color.Lerp(start, end, 1 - (endTime - Time.timeSinceLevelLoad) / FadeSeconds);
            yield return null;
        }
        g.color = end;
    }
}

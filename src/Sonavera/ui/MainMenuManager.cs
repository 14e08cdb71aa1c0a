using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The sliding main menu: fully slid in (<see cref="_inV3"/>), slid out to its compact form
/// (<see cref="_outV3"/>) or off screen (<see cref="_closeV3"/>). The show and hide buttons slide it
/// between the first two; the menu controller opens it (to whichever of the two it was last in)
/// and closes it.
/// </summary>
public class MainMenuManager : Behaviour
{
    public const float OpenSeconds = 0.333f;
    public const float SlideSeconds = 0.444f;

    public static MainMenuManager? instance { get => Single<MainMenuManager>.Value; set => Single<MainMenuManager>.Value = value; }

    public Canvas? _canvas;
    public RectTransform? _slideContainer;
    public Vector3 _inV3;
    public Vector3 _outV3;
    public Vector3 _closeV3;
    public bool _animating;
    public bool _isOpen;
    public SceneObject? _showButton;
    public SceneObject? _hideButton;

    TweenHandle _slide;

    protected override void Awake()
    {
        instance = this;
        sceneObject.SetActive(true);
        _showButton?.SetActive(true);
        _hideButton?.SetActive(false);
        _isOpen = false;
        if (_slideContainer != null) _slideContainer.anchoredPosition = At(_closeV3);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    static Vector2 At(Vector3 v) => new(v.X, v.Y);

    /// <summary>Brings the menu in from off screen to its slid-in or compact position.</summary>
    public void Open()
    {
        if (_slideContainer == null) { sceneObject.SetActive(true); return; }
        StopSlide();
        _slideContainer.anchoredPosition = At(_closeV3);
        sceneObject.SetActive(true);
        _slide = Tween.MoveAnchored(_slideContainer, At(_isOpen ? _inV3 : _outV3), OpenSeconds).SetEase(Easing.StrongEaseOut);
    }

    /// <summary>Takes a slid-in menu off screen; a compact menu stays where it is.</summary>
    public void Close()
    {
        if (!_isOpen || _slideContainer == null) return;
        StopSlide();
        _slide = Tween.MoveAnchored(_slideContainer, At(_closeV3), OpenSeconds)
            .SetEase(Easing.StrongEaseInOut)
            .OnStart(SlidingOut)
            .OnComplete(SetClose);
    }

    /// <summary>The show button: from compact to fully slid in. Ignored while a slide runs.</summary>
    public void SlideIn()
    {
        if (_animating || _slideContainer == null) return;
        _animating = true;
        _isOpen = true;
        _slide = Tween.MoveAnchored(_slideContainer, At(_inV3), SlideSeconds)
            .SetEase(Easing.StrongEaseInOut)
            .OnStart(SlidingIn)
            .OnComplete(DoneAnimating);
    }

    /// <summary>The hide button: from slid in to compact. Ignored while a slide runs.</summary>
    public void SlideOut()
    {
        if (_animating || _slideContainer == null) return;
        _animating = true;
        _isOpen = false;
        _slide = Tween.MoveAnchored(_slideContainer, At(_outV3), SlideSeconds)
            .SetEase(Easing.StrongEaseInOut)
            .OnStart(SlidingOut)
            .OnComplete(DoneAnimating);
    }

    /// <summary>
    /// An open or close replaces a running slide, whose completion then never comes: the slide is
    /// over, so the show and hide buttons must work again.
    /// </summary>
    void StopSlide()
    {
        if (_animating && _slide.IsRunning) _animating = false;
    }

    public void SlidingIn()
    {
        _showButton?.SetActive(false);
        _hideButton?.SetActive(true);
    }

    public void SlidingOut()
    {
        _showButton?.SetActive(true);
        _hideButton?.SetActive(false);
    }

    public void SetClose()
    {
        sceneObject.SetActive(false);
        _isOpen = false;
        _showButton?.SetActive(true);
        _hideButton?.SetActive(false);
    }

    public void DoneAnimating() => _animating = false;
}

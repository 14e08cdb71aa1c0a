using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Slides a panel between its out and in positions and fades an optional background image with
/// it. Panels that close through it deactivate their own object in the completion callback. A new
/// slide on the same panel stops the one still running, whose completion callback then never runs.
/// </summary>
public class UITransitionHelper : Behaviour
{
    const float SlideSeconds = 0.3f;

    public RectTransform? _animationRectTransform;
    public Vector2 _outV2;
    public Vector2 _inV2;
    public Image? _imageColor;
    public Color _imageColorIn = Color.white;
    public Color _imageColorOut = Color.clear;
    public bool _startOut;
    public bool _animateInOnEnable = true;

    TweenHandle _colorTween;

    protected override void OnEnable()
    {
        if (!_startOut && _animateInOnEnable) AnimateIn(null);
    }

    protected override void Start()
    {
        if (!_startOut) return;
        _startOut = false;
        if (_animationRectTransform != null) _animationRectTransform.anchoredPosition = _outV2;
    }

    /// <summary>Jumps to the out position, then slides and fades in.</summary>
    public void AnimateIn(Action? completeCallback)
    {
        if (_animationRectTransform != null) _animationRectTransform.anchoredPosition = _outV2;
        AnimateToIn(completeCallback);
    }

    /// <summary>Slides and fades in from wherever the panel is now.</summary>
    public void AnimateToIn(Action? completeCallback)
    {
        if (_imageColor != null)
        {
            _imageColor.color = _imageColorOut;
            Fade(_imageColorOut, _imageColorIn);
        }
        Slide(_inV2, Easing.StrongEaseOut, completeCallback);
    }

    /// <summary>Slides and fades out.</summary>
    public void AnimateOut(Action? completeCallback)
    {
        if (_imageColor != null) Fade(_imageColorIn, _imageColorOut);
        Slide(_outV2, Easing.StrongEaseIn, completeCallback);
    }

    void Slide(Vector2 to, AnimationCurve ease, Action? completeCallback)
    {
        if (_animationRectTransform == null)
        {
            Log.Warning($"UITransitionHelper on '{name}' has no panel to move");
            completeCallback?.Invoke();
            return;
        }
        var t = Tween.MoveAnchored(_animationRectTransform, to, SlideSeconds).SetEase(ease);
        if (completeCallback != null) t.OnComplete(completeCallback);
    }

    void Fade(Color from, Color to)
    {
        _colorTween.Cancel();
        var image = _imageColor!;
        _colorTween = Tween.Color(from, to, SlideSeconds, c => image.color = c).SetEase(Easing.Linear).SetTarget(image);
    }
}

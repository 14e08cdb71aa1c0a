using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Keeps a vertical scroll list at its end (the newest lines of a log): when it is shown and
/// whenever its content grows, unless the user has scrolled back to read; scrolling to the end
/// again resumes following.
/// </summary>
public sealed class FollowNewest : Behaviour
{
    public ScrollRect? _scroll;
    public bool _following = true;
    float _lastHeight = -1;
    bool _fresh;

    protected override void OnEnable()
    {
        _following = true;
        _fresh = true;
    }

    protected override void LateUpdate()
    {
        if (_scroll?.content is not { } content) return;
        var view = (_scroll.viewport ?? _scroll.rectTransform).GetScreenRect();
        var c = content.GetScreenRect();
        // Window rectangles run upwards: the content's end, its last line, is its lower edge.
        bool atEnd = c.height <= view.height + 0.5f || c.yMin >= view.yMin - 1f;
        bool grew = MathF.Abs(c.height - _lastHeight) > 0.5f;
        if (_following && !atEnd && !grew && !_fresh) _following = false;   // the user scrolled back
        else if (!_following && atEnd) _following = true;
        if (_following && !atEnd)
        {
            float scale = content.rect.height > 0 ? c.height / content.rect.height : 1f;
            var pos = content.anchoredPosition;
            pos.Y += (view.yMin - c.yMin) / scale;
            content.anchoredPosition = pos;
            _scroll.velocity = default;
        }
        _lastHeight = c.height;
        _fresh = false;
    }
}

using System.Numerics;

namespace Sonavera.Engine;

/// <summary>
/// Moves a content rectangle inside a viewport with the wheel and by dragging. Content taller than
/// the viewport scrolls between its top and bottom edges; shorter content stays at the top (or left).
/// Put a <see cref="RectMask2D"/> on the viewport to clip the content.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType
    {
        /// <summary>The content may go anywhere.</summary>
        Unrestricted,
        /// <summary>The content may be pulled past its edges and springs back.</summary>
        Elastic,
        /// <summary>The content stays within its edges.</summary>
        Clamped,
    }

    public RectTransform? content;
    /// <summary>The visible area (this object's rectangle when not set).</summary>
    public RectTransform? viewport;
    public bool horizontal;
    public bool vertical = true;
    public MovementType movementType = MovementType.Clamped;
    /// <summary>Seconds the content takes to spring back (Elastic).</summary>
    public float elasticity = 0.1f;
    /// <summary>Keep moving after a drag ends, slowing down.</summary>
    public bool inertia = true;
    /// <summary>Share of the speed left after one second of coasting.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Reference pixels per wheel notch.</summary>
    public float scrollSensitivity = 60f;
    /// <summary>The normalised position, whenever the content moves.</summary>
    public UIEvent<Vector2> onValueChanged = new();

    Vector2 _velocity;
    bool _dragging;
    Vector2 _pointerStart, _contentStart;
    Vector2 _prevPosition;
    bool _hasPrev;

    public RectTransform rectTransform => (RectTransform)transform;
    public Vector2 velocity { get => _velocity; set => _velocity = value; }
    public bool isDragging => _dragging;

    RectTransform View => viewport ?? (RectTransform)transform;

    /// <summary>Window pixels per reference pixel of the content's parent.</summary>
    Vector2 ContentScale()
    {
        if (content?.parent is not RectTransform p) return Vector2.One;
        UIGeometry.WorldMapping(p, out _, out var s);
        return new Vector2(MathF.Abs(s.X) < 1e-6f ? 1 : MathF.Abs(s.X), MathF.Abs(s.Y) < 1e-6f ? 1 : MathF.Abs(s.Y));
    }

    /// <summary>How far (window pixels) the content must move to be back within its edges.</summary>
    Vector2 OutOfBounds(Vector2 extraMove)
    {
        if (content == null) return Vector2.Zero;
        var view = View.GetScreenRect();
        var c = content.GetScreenRect();
        c = new Rect(c.x + extraMove.X, c.y + extraMove.Y, c.width, c.height);
        var d = Vector2.Zero;
        if (horizontal)
        {
            if (c.width <= view.width || c.xMin > view.xMin) d.X = view.xMin - c.xMin;
            else if (c.xMax < view.xMax) d.X = view.xMax - c.xMax;
        }
        if (vertical)
        {
            if (c.height <= view.height || c.yMax < view.yMax) d.Y = view.yMax - c.yMax;
            else if (c.yMin > view.yMin) d.Y = view.yMin - c.yMin;
        }
        return d;
    }

    void MoveContentTo(Vector2 anchored)
    {
        if (content == null) return;
        var old = content.anchoredPosition;
        if (!horizontal) anchored.X = old.X;
        if (!vertical) anchored.Y = old.Y;
        if (anchored == old) return;
        content.anchoredPosition = anchored;
        onValueChanged.Invoke(normalizedPosition);
    }

    void Clamp()
    {
        if (content == null) return;
        var d = OutOfBounds(Vector2.Zero);
        if (d == Vector2.Zero) return;
        var s = ContentScale();
        MoveContentTo(content.anchoredPosition + d / s);
        if (d.X != 0) _velocity.X = 0;
        if (d.Y != 0) _velocity.Y = 0;
    }

    // ---- pointer ---------------------------------------------------------------------------------------

    public void OnScroll(PointerEventData e)
    {
        if (content == null || !isActiveAndEnabled) return;
        var delta = Vector2.Zero;
        if (vertical) delta.Y = -e.scrollDelta * scrollSensitivity;
        else if (horizontal) delta.X = e.scrollDelta * scrollSensitivity;
        _velocity = Vector2.Zero;
        MoveContentTo(content.anchoredPosition + delta);
        if (movementType == MovementType.Clamped || movementType == MovementType.Elastic) Clamp();
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (content == null) return;
        _dragging = true;
        _velocity = Vector2.Zero;
        _pointerStart = e.pressPosition;
        _contentStart = content.anchoredPosition;
        _hasPrev = false;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || content == null) return;
        var s = ContentScale();
        var target = _contentStart + (e.position - _pointerStart) / s;
        if (movementType == MovementType.Clamped)
        {
            var current = content.anchoredPosition;
            var d = OutOfBounds((target - current) * s);
            target += d / s;
        }
        else if (movementType == MovementType.Elastic)
        {
            var current = content.anchoredPosition;
            var over = OutOfBounds((target - current) * s);
            var view = View.GetScreenRect();
            if (over.X != 0) target.X += (over.X - RubberDelta(over.X, view.width)) / s.X;
            if (over.Y != 0) target.Y += (over.Y - RubberDelta(over.Y, view.height)) / s.Y;
        }
        MoveContentTo(target);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    /// <summary>How far past an edge the content follows the pointer: less and less the further it is pulled.</summary>
    static float RubberDelta(float overStretching, float viewSize)
        => (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(1, viewSize) + 1)) * viewSize * MathF.Sign(overStretching);

    // ---- coasting and springing back -------------------------------------------------------------------

    protected override void LateUpdate()
    {
        if (content == null) return;
        float dt = Time.unscaledDeltaTime;
        var pos = content.anchoredPosition;
        if (_dragging)
        {
            if (_hasPrev && dt > 0) _velocity = Vector2.Lerp(_velocity, (pos - _prevPosition) / dt, 0.5f);
            _prevPosition = pos; _hasPrev = true;
            return;
        }
        _hasPrev = false;
        var s = ContentScale();
        var off = OutOfBounds(Vector2.Zero) / s;
        if (movementType == MovementType.Elastic && off != Vector2.Zero)
        {
            float k = elasticity <= 0 ? 1 : 1 - MathF.Exp(-dt / elasticity * 3f);
            var step = off * k;
            if (MathF.Abs(off.X) < 0.5f) step.X = off.X;
            if (MathF.Abs(off.Y) < 0.5f) step.Y = off.Y;
            if (off.X != 0) _velocity.X = 0;
            if (off.Y != 0) _velocity.Y = 0;
            MoveContentTo(pos + step);
            pos = content.anchoredPosition;
        }
        if (inertia && _velocity != Vector2.Zero && dt > 0)
        {
            _velocity *= MathF.Pow(decelerationRate, dt);
            if (_velocity.Length() < 1f) _velocity = Vector2.Zero;
            MoveContentTo(pos + _velocity * dt);
        }
        else if (!inertia) _velocity = Vector2.Zero;
        if (movementType == MovementType.Clamped) Clamp();
    }

    protected override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    // ---- normalised position ---------------------------------------------------------------------------

    /// <summary>0 at the left/bottom end of the content, 1 at the right/top end.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { horizontalNormalizedPosition = value.X; verticalNormalizedPosition = value.Y; }
    }

    public float horizontalNormalizedPosition
    {
        get
        {
            if (content == null) return 0;
            var view = View.GetScreenRect(); var c = content.GetScreenRect();
            if (c.width <= view.width) return view.xMin > c.xMin ? 1 : 0;
            return (view.xMin - c.xMin) / (c.width - view.width);
        }
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        get
        {
            if (content == null) return 0;
            var view = View.GetScreenRect(); var c = content.GetScreenRect();
            if (c.height <= view.height) return view.yMin > c.yMin ? 1 : 0;
            return (view.yMin - c.yMin) / (c.height - view.height);
        }
        set => SetNormalized(1, value);
    }

    void SetNormalized(int axis, float value)
    {
        if (content == null) return;
        var view = View.GetScreenRect(); var c = content.GetScreenRect();
        var s = ContentScale();
        var pos = content.anchoredPosition;
        if (axis == 0)
        {
            float hidden = c.width - view.width;
            float targetMin = view.xMin - value * hidden;
            pos.X += (targetMin - c.xMin) / s.X;
        }
        else
        {
            float hidden = c.height - view.height;
            float targetMin = view.yMin - value * hidden;
            pos.Y += (targetMin - c.yMin) / s.Y;
        }
        bool h = horizontal, v = vertical;
        horizontal = true; vertical = true;
        MoveContentTo(pos);
        horizontal = h; vertical = v;
        _velocity = Vector2.Zero;
    }
}

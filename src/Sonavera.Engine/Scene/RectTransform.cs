using System.Numerics;

namespace Sonavera.Engine;

/// <summary>
/// The transform of an interface element: anchors (fractions of the parent's rectangle), a pivot,
/// the pivot's offset from the anchors (<see cref="anchoredPosition"/>) and the size beyond the
/// anchors (<see cref="sizeDelta"/>). Units are canvas reference pixels, y up.
/// <para>
/// The local position is derived: its x and y are the pivot's place in the parent's rectangle
/// space (whose origin is the parent's pivot), so setting it moves the anchored position. On a
/// canvas, world positions are window pixels with the origin at the bottom left, y up.
/// </para>
/// </summary>
public class RectTransform : Transform
{
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    Vector2 _anchoredPosition, _sizeDelta = new(100, 100);
    int _rectVersion = -1;
    Rect _rect;

    /// <summary>The layout sizes of this element per axis, worked out once per layout pass.</summary>
    internal struct LayoutMemo { public int Pass; public float Min, Preferred, Flexible; }
    internal LayoutMemo Memo0 = new() { Pass = -1 }, Memo1 = new() { Pass = -1 };

    public Vector2 anchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; Changed(); } } }
    public Vector2 anchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; Changed(); } } }
    public Vector2 pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; Changed(); } } }
    // Moving an element changes no layout sizes, so it does not ask for a layout pass.
    public Vector2 anchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition != value) { _anchoredPosition = value; Touch(); } } }
    public Vector2 sizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; Changed(); } } }

    /// <summary>The anchored position with a depth: x, y as <see cref="anchoredPosition"/>, z the local depth.</summary>
    public Vector3 anchoredPosition3D
    {
        get => new(_anchoredPosition.X, _anchoredPosition.Y, base.localPosition.Z);
        set { anchoredPosition = new Vector2(value.X, value.Y); SetDepth(value.Z); }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - offsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
            Changed();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - offsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
            Changed();
        }
    }

    /// <summary>Pivot position in the parent's rectangle space (x, y) and the depth (z).</summary>
    public override Vector3 localPosition
    {
        get
        {
            var r = AnchorReference();
            return new Vector3(r.X + _anchoredPosition.X, r.Y + _anchoredPosition.Y, base.localPosition.Z);
        }
        set
        {
            var r = AnchorReference();
            var ap = new Vector2(value.X - r.X, value.Y - r.Y);
            if (ap != _anchoredPosition) { _anchoredPosition = ap; Touch(); }
            SetDepth(value.Z);
        }
    }

    void SetDepth(float z)
    {
        var lp = base.localPosition;
        if (lp.Z != z) base.localPosition = new Vector3(0, 0, z);
    }

    /// <summary>This element's rectangle in its local space, with the pivot at the origin.</summary>
    public Rect rect
    {
        get
        {
            if (_rectVersion == Version) return _rect;
            var size = parent is RectTransform p ? SizeIn(p.rect.size) : _sizeDelta;
            _rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
            _rectVersion = Version;
            return _rect;
        }
    }

    /// <summary>The size this element takes inside a parent rectangle of <paramref name="parentSize"/>.</summary>
    internal Vector2 SizeIn(Vector2 parentSize) => parentSize * (_anchorMax - _anchorMin) + _sizeDelta;

    /// <summary>The point of the parent's rectangle the anchored position is measured from.</summary>
    internal Vector2 AnchorReference()
    {
        if (parent is not RectTransform p) return Vector2.Zero;
        return AnchorReferenceIn(p.rect);
    }

    internal Vector2 AnchorReferenceIn(Rect parentRect)
    {
        var a = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return new Vector2(parentRect.x + a.X * parentRect.width, parentRect.y + a.Y * parentRect.height);
    }

    /// <summary>Sets the size along one axis (0 = horizontal, 1 = vertical), whatever the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var pr = parent is RectTransform p ? p.rect : default;
        var s = _sizeDelta;
        if (axis == 0) s.X = size - pr.width * (_anchorMax.X - _anchorMin.X);
        else s.Y = size - pr.height * (_anchorMax.Y - _anchorMin.Y);
        sizeDelta = s;
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size) => SetSizeWithCurrentAnchors((int)axis, size);

    /// <summary>
    /// Anchors the element to one edge of its parent on that edge's axis, <paramref name="inset"/>
    /// from it, with <paramref name="size"/> along the axis.
    /// </summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchor = end ? 1 : 0;
        var amin = _anchorMin; var amax = _anchorMax; var sd = _sizeDelta; var ap = _anchoredPosition;
        if (axis == 0) { amin.X = amax.X = anchor; sd.X = size; ap.X = end ? -inset - size * (1 - _pivot.X) : inset + size * _pivot.X; }
        else { amin.Y = amax.Y = anchor; sd.Y = size; ap.Y = end ? -inset - size * (1 - _pivot.Y) : inset + size * _pivot.Y; }
        _anchorMin = amin; _anchorMax = amax; _sizeDelta = sd; _anchoredPosition = ap;
        Changed();
    }

    /// <summary>Stretches the element over its parent, with insets from each edge.</summary>
    public void Stretch(float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        Changed();
        offsetMin = new Vector2(left, bottom);
        offsetMax = new Vector2(-right, -top);
    }

    /// <summary>Places the element at one anchor point of its parent with a size (anchor and pivot the same point).</summary>
    public void Place(Vector2 anchorAndPivot, Vector2 position, Vector2 size)
    {
        _anchorMin = _anchorMax = _pivot = anchorAndPivot;
        _anchoredPosition = position;
        _sizeDelta = size;
        Changed();
    }

    // ---- where the element is on the window ------------------------------------------------------------

    /// <summary>
    /// The element's rectangle on the window in pixels, origin at the BOTTOM-LEFT and y up (the space
    /// of touches and the pointer). Local scales along the parent chain apply around each pivot.
    /// </summary>
    public Rect GetScreenRect()
    {
        UIGeometry.WorldMapping(this, out var offset, out var scale);
        return UIGeometry.MapRect(rect, offset, scale);
    }

    /// <summary>The element's rectangle on the window in pixels, origin at the TOP-LEFT and y down (drawing space).</summary>
    public Rect GetScreenRectTopLeft()
    {
        var r = GetScreenRect();
        return new Rect(r.x, UIGeometry.WindowHeight - r.y - r.height, r.width, r.height);
    }

    /// <summary>The four corners on the window (bottom-left origin): lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        var r = GetScreenRect();
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>Whether a window point (bottom-left origin) is inside the element's rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => GetScreenRect().Contains(screenPoint);

    /// <summary>A window point (bottom-left origin) in this element's local space (pivot at the origin).</summary>
    public Vector2 ScreenPointToLocal(Vector2 screenPoint)
    {
        UIGeometry.WorldMapping(this, out var offset, out var scale);
        return new Vector2(Div(screenPoint.X - offset.X, scale.X), Div(screenPoint.Y - offset.Y, scale.Y));
        static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0 : a / b;
    }

    // ---- change tracking --------------------------------------------------------------------------------

    void Changed()
    {
        Touch();
        UILayoutStamp.Bump();
    }

    protected override void OnParentChanged() => UILayoutStamp.Bump();
    protected override void OnSiblingIndexChanged() => UILayoutStamp.Bump();
    internal void OnActiveChanged() => UILayoutStamp.Bump();
    internal override void OnRemoved() => UILayoutStamp.Bump();

    /// <summary>Sets anchors, pivot, position and size without change notifications (layout writes through this).</summary>
    internal void SetLayoutAxis(int axis, float anchor, float position, float? size)
    {
        bool changed = false;
        if (axis == 0)
        {
            if (_anchorMin.X != anchor || _anchorMax.X != anchor) { _anchorMin.X = _anchorMax.X = anchor; changed = true; }
            if (size is { } s && _sizeDelta.X != s) { _sizeDelta.X = s; changed = true; }
            if (_anchoredPosition.X != position) { _anchoredPosition.X = position; changed = true; }
        }
        else
        {
            if (_anchorMin.Y != anchor || _anchorMax.Y != anchor) { _anchorMin.Y = _anchorMax.Y = anchor; changed = true; }
            if (size is { } s && _sizeDelta.Y != s) { _sizeDelta.Y = s; changed = true; }
            if (_anchoredPosition.Y != position) { _anchoredPosition.Y = position; changed = true; }
        }
        if (changed) Touch();
    }
}

/// <summary>An axis-aligned rectangle: x, y of its lower-left corner (y up), width and height.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
    public Vector2 size => new(width, height);
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
    public bool Overlaps(Rect o) => o.xMax > xMin && o.xMin < xMax && o.yMax > yMin && o.yMin < yMax;

    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    /// <summary>The overlap of two rectangles (empty, with zero size, when they do not meet).</summary>
    public Rect Intersect(Rect o)
    {
        float x0 = MathF.Max(xMin, o.xMin), y0 = MathF.Max(yMin, o.yMin);
        float x1 = MathF.Min(xMax, o.xMax), y1 = MathF.Min(yMax, o.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}

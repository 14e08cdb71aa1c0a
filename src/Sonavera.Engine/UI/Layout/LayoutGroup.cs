namespace Sonavera.Engine;

/// <summary>
/// Base of the layout groups: lays out the active children (those not ignoring layout) inside its
/// rectangle less the padding. Its own minimum/preferred/flexible sizes come from the children.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutController
{
    RectOffset _padding;
    TextAnchor _alignment = TextAnchor.UpperLeft;
    internal readonly List<RectTransform> RectChildren = new();
    int _childrenPass = -1;
    readonly int[] _calcPass = { -1, -1 };
    readonly float[] _totalMin = new float[2], _totalPreferred = new float[2], _totalFlexible = new float[2];

    public RectOffset padding { get => _padding; set { _padding = value; UILayoutStamp.Bump(); } }
    public TextAnchor childAlignment { get => _alignment; set { _alignment = value; UILayoutStamp.Bump(); } }

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The children this group places, gathered once per layout pass.</summary>
    protected List<RectTransform> Children()
    {
        int pass = LayoutRebuilder.PassId;
        if (_childrenPass == pass) return RectChildren;
        _childrenPass = pass;
        RectChildren.Clear();
        var kids = transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            if (kids[i] is not RectTransform child || !child.sceneObject.activeInHierarchy) continue;
            if (LayoutUtility.IgnoresLayout(child)) continue;
            RectChildren.Add(child);
        }
        return RectChildren;
    }

    protected abstract void CalculateAlongAxis(int axis, out float min, out float preferred, out float flexible);
    protected abstract void SetChildrenAlongAxis(int axis);

    void EnsureCalculated(int axis)
    {
        int pass = LayoutRebuilder.PassId;
        if (_calcPass[axis] == pass) return;
        _calcPass[axis] = pass;
        CalculateAlongAxis(axis, out _totalMin[axis], out _totalPreferred[axis], out _totalFlexible[axis]);
    }

    protected float GetTotalMinSize(int axis) { EnsureCalculated(axis); return _totalMin[axis]; }
    protected float GetTotalPreferredSize(int axis) { EnsureCalculated(axis); return _totalPreferred[axis]; }
    protected float GetTotalFlexibleSize(int axis) { EnsureCalculated(axis); return _totalFlexible[axis]; }

    public float minWidth => GetTotalMinSize(0);
    public float preferredWidth => GetTotalPreferredSize(0);
    public float flexibleWidth => GetTotalFlexibleSize(0);
    public float minHeight => GetTotalMinSize(1);
    public float preferredHeight => GetTotalPreferredSize(1);
    public float flexibleHeight => GetTotalFlexibleSize(1);
    public int layoutPriority => 0;

    public void SetLayoutHorizontal() => SetChildrenAlongAxis(0);
    public void SetLayoutVertical() => SetChildrenAlongAxis(1);

    /// <summary>0 (left/top), 0.5 or 1 (right/bottom) for the child alignment on an axis.</summary>
    protected float AlignmentOnAxis(int axis)
    {
        int a = (int)_alignment;
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    /// <summary>Where content of <paramref name="requiredSpaceWithoutPadding"/> starts on an axis, after padding and alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.horizontal : _padding.vertical);
        float available = axis == 0 ? rectTransform.rect.width : rectTransform.rect.height;
        float surplus = available - required;
        return (axis == 0 ? _padding.left : _padding.top) + surplus * AlignmentOnAxis(axis);
    }

    /// <summary>Places a child along an axis: <paramref name="pos"/> from the left (x) or top (y) edge, with an optional size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size)
    {
        var pivot = child.pivot;
        float s = size ?? (axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y);
        if (axis == 0) child.SetLayoutAxis(0, 0f, pos + s * pivot.X, size);
        else child.SetLayoutAxis(1, 1f, -pos - s * (1f - pivot.Y), size);
    }

    protected override void OnEnable() => UILayoutStamp.Bump();
    protected override void OnDisable() => UILayoutStamp.Bump();
}

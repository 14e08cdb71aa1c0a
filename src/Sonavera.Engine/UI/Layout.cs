using System.Numerics;

namespace Sonavera.Engine;

/// <summary>Where content sits inside its box (text in its rectangle, children in a layout group).</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// What an element asks of the layout that places it: minimum, preferred and flexible size per
/// axis (a negative value asks nothing). Of several on one object the highest priority wins.
/// </summary>
public interface ILayoutElement
{
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    int layoutPriority { get; }
}

/// <summary>Sets rectangles during the layout pass: widths first over the whole tree, then heights.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller of its own object's rectangle; runs before the object's other controllers.</summary>
public interface ILayoutSelfController : ILayoutController { }

/// <summary>Space around the children of a layout group.</summary>
public readonly record struct RectOffset(int left, int right, int top, int bottom)
{
    public int horizontal => left + right;
    public int vertical => top + bottom;
    public static RectOffset All(int v) => new(v, v, v, v);
}

/// <summary>Overrides the sizes an element asks for, or takes it out of its parent's layout.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    float _minW = -1, _minH = -1, _prefW = -1, _prefH = -1, _flexW = -1, _flexH = -1;
    bool _ignore;
    int _priority = 1;

    public bool ignoreLayout { get => _ignore; set { _ignore = value; UILayoutStamp.Bump(); } }
    public float minWidth { get => _minW; set { _minW = value; UILayoutStamp.Bump(); } }
    public float minHeight { get => _minH; set { _minH = value; UILayoutStamp.Bump(); } }
    public float preferredWidth { get => _prefW; set { _prefW = value; UILayoutStamp.Bump(); } }
    public float preferredHeight { get => _prefH; set { _prefH = value; UILayoutStamp.Bump(); } }
    public float flexibleWidth { get => _flexW; set { _flexW = value; UILayoutStamp.Bump(); } }
    public float flexibleHeight { get => _flexH; set { _flexH = value; UILayoutStamp.Bump(); } }
    public int layoutPriority { get => _priority; set { _priority = value; UILayoutStamp.Bump(); } }

    protected override void OnEnable() => UILayoutStamp.Bump();
    protected override void OnDisable() => UILayoutStamp.Bump();
}

/// <summary>Resizes its own rectangle to the minimum or preferred size of its content.</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    FitMode _h, _v;
    public FitMode horizontalFit { get => _h; set { _h = value; UILayoutStamp.Bump(); } }
    public FitMode verticalFit { get => _v; set { _v = value; UILayoutStamp.Bump(); } }

    public void SetLayoutHorizontal() => Fit(0, _h);
    public void SetLayoutVertical() => Fit(1, _v);

    void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained || transform is not RectTransform rt) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.MinSize(rt, axis) : LayoutUtility.PreferredSize(rt, axis);
        var current = rt.rect.size;
        if ((axis == 0 ? current.X : current.Y) != size) rt.SetSizeWithCurrentAnchors(axis, size);
    }

    protected override void OnEnable() => UILayoutStamp.Bump();
    protected override void OnDisable() => UILayoutStamp.Bump();
}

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

/// <summary>Lines children up one after another, vertically or horizontally.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    float _spacing;
    bool _controlW = true, _controlH = true, _expandW = true, _expandH = true;

    public float spacing { get => _spacing; set { _spacing = value; UILayoutStamp.Bump(); } }
    /// <summary>Set the children's widths from their layout sizes (otherwise only their positions).</summary>
    public bool childControlWidth { get => _controlW; set { _controlW = value; UILayoutStamp.Bump(); } }
    public bool childControlHeight { get => _controlH; set { _controlH = value; UILayoutStamp.Bump(); } }
    /// <summary>Give spare width to children even when they ask for no flexible width.</summary>
    public bool childForceExpandWidth { get => _expandW; set { _expandW = value; UILayoutStamp.Bump(); } }
    public bool childForceExpandHeight { get => _expandH; set { _expandH = value; UILayoutStamp.Bump(); } }

    protected abstract bool IsVertical { get; }

    void GetChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        if (!control)
        {
            min = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.MinSize(child, axis);
            preferred = LayoutUtility.PreferredSize(child, axis);
            flexible = LayoutUtility.FlexibleSize(child, axis);
        }
        if (expand) flexible = MathF.Max(flexible, 1);
    }

    protected override void CalculateAlongAxis(int axis, out float totalMin, out float totalPreferred, out float totalFlexible)
    {
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        bool control = axis == 0 ? _controlW : _controlH;
        bool expand = axis == 0 ? _expandW : _expandH;
        totalMin = combinedPadding; totalPreferred = combinedPadding; totalFlexible = 0;
        bool alongOther = IsVertical ^ (axis == 1);
        var kids = Children();
        for (int i = 0; i < kids.Count; i++)
        {
            GetChildSizes(kids[i], axis, control, expand, out var min, out var pref, out var flex);
            if (alongOther)
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(pref + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flex, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += pref + _spacing;
                totalFlexible += flex;
            }
        }
        if (!alongOther && kids.Count > 0) { totalMin -= _spacing; totalPreferred -= _spacing; }
        totalPreferred = MathF.Max(totalMin, totalPreferred);
    }

    protected override void SetChildrenAlongAxis(int axis)
    {
        var r = rectTransform.rect;
        float size = axis == 0 ? r.width : r.height;
        bool control = axis == 0 ? _controlW : _controlH;
        bool expand = axis == 0 ? _expandW : _expandH;
        float alignment = AlignmentOnAxis(axis);
        bool alongOther = IsVertical ^ (axis == 1);
        var kids = Children();

        if (alongOther)
        {
            float inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (int i = 0; i < kids.Count; i++)
            {
                var child = kids[i];
                GetChildSizes(child, axis, control, expand, out var min, out var pref, out var flex);
                float max = flex > 0 ? size : pref;
                float required = inner < min ? min : inner > max ? max : inner;
                float start = GetStartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    float own = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
                    SetChildAlongAxis(child, axis, start + (required - own) * alignment, null);
                }
            }
            return;
        }

        float pos = axis == 0 ? padding.left : padding.top;
        float itemFlexibleMultiplier = 0;
        float totalPref = GetTotalPreferredSize(axis), totalMin = GetTotalMinSize(axis), totalFlex = GetTotalFlexibleSize(axis);
        float surplus = size - totalPref;
        if (surplus > 0)
        {
            if (totalFlex == 0) pos = GetStartOffset(axis, totalPref - (axis == 0 ? padding.horizontal : padding.vertical));
            else itemFlexibleMultiplier = surplus / totalFlex;
        }
        float minMaxLerp = 0;
        if (totalMin != totalPref) minMaxLerp = Math.Clamp((size - totalMin) / (totalPref - totalMin), 0f, 1f);

        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i];
            GetChildSizes(child, axis, control, expand, out var min, out var pref, out var flex);
            float childSize = min + (pref - min) * minMaxLerp + flex * itemFlexibleMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                float own = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment, null);
            }
            pos += childSize + _spacing;
        }
    }
}

/// <summary>Stacks children from the top down.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}

/// <summary>Lines children up from left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

/// <summary>Reads the layout sizes of an element from the layout components on its object.</summary>
public static class LayoutUtility
{
    enum Prop { MinW, PrefW, FlexW, MinH, PrefH, FlexH }

    public static float GetMinSize(RectTransform rect, int axis) => Query(rect, axis, Prop.MinW);
    public static float GetPreferredSize(RectTransform rect, int axis) => Query(rect, axis, Prop.PrefW);
    public static float GetFlexibleSize(RectTransform rect, int axis) => Query(rect, axis, Prop.FlexW);
    public static float GetMinWidth(RectTransform rect) => GetMinSize(rect, 0);
    public static float GetMinHeight(RectTransform rect) => GetMinSize(rect, 1);
    public static float GetPreferredWidth(RectTransform rect) => GetPreferredSize(rect, 0);
    public static float GetPreferredHeight(RectTransform rect) => GetPreferredSize(rect, 1);
    public static float GetFlexibleWidth(RectTransform rect) => GetFlexibleSize(rect, 0);
    public static float GetFlexibleHeight(RectTransform rect) => GetFlexibleSize(rect, 1);

    /// <summary>A size asked outside the layout pass: group sizes are worked out afresh.</summary>
    static float Query(RectTransform rect, int axis, Prop kind)
    {
        LayoutRebuilder.BeginPass();
        try
        {
            return kind switch
            {
                Prop.MinW => MinSize(rect, axis),
                Prop.PrefW => PreferredSize(rect, axis),
                _ => FlexibleSize(rect, axis),
            };
        }
        finally { LayoutRebuilder.EndPass(); }
    }

    internal static float MinSize(RectTransform rect, int axis) => Props(rect, axis).Min;
    internal static float PreferredSize(RectTransform rect, int axis) => Props(rect, axis).Preferred;
    internal static float FlexibleSize(RectTransform rect, int axis) => Props(rect, axis).Flexible;

    internal static bool IgnoresLayout(RectTransform t)
    {
        var comps = t.sceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutElement { ignoreLayout: true } le && le.isActiveAndEnabled) return true;
        return false;
    }

    /// <summary>
    /// The minimum, preferred (at least the minimum) and flexible size of an element on an axis:
    /// for each, the value of the highest-priority layout component that gives one (the largest
    /// among equals); 0 when none does. Worked out once per layout pass.
    /// </summary>
    static ref RectTransform.LayoutMemo Props(RectTransform rect, int axis)
    {
        ref var memo = ref axis == 0 ? ref rect.Memo0 : ref rect.Memo1;
        int pass = LayoutRebuilder.PassId;
        if (memo.Pass == pass) return ref memo;
        var comps = rect.sceneObject.Components;
        float min = 0, pref = 0, flex = 0;
        int minP = int.MinValue, prefP = int.MinValue, flexP = int.MinValue;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e) continue;
            if (comps[i] is Behaviour b && !b.isActiveAndEnabled) continue;
            if (e is LayoutElement { ignoreLayout: true }) continue;
            int priority = e.layoutPriority;
            if (axis == 0)
            {
                Pick(e.minWidth, priority, ref min, ref minP);
                Pick(e.preferredWidth, priority, ref pref, ref prefP);
                Pick(e.flexibleWidth, priority, ref flex, ref flexP);
            }
            else
            {
                Pick(e.minHeight, priority, ref min, ref minP);
                Pick(e.preferredHeight, priority, ref pref, ref prefP);
                Pick(e.flexibleHeight, priority, ref flex, ref flexP);
            }
        }
        memo.Pass = pass;
        memo.Min = min;
        memo.Preferred = MathF.Max(min, pref);
        memo.Flexible = flex;
        return ref memo;

        static void Pick(float v, int priority, ref float best, ref int bestPriority)
        {
            if (v < 0 || priority < bestPriority) return;
            if (priority > bestPriority || v > best) { best = v; bestPriority = priority; }
        }
    }
}

/// <summary>
/// Runs the layout controllers of a tree: widths top-down over the whole tree, then heights (text
/// heights depend on the widths). The interface runs it before hit-testing and drawing when anything
/// changed; code that needs sizes at once calls <see cref="ForceRebuild"/>.
/// </summary>
public static class LayoutRebuilder
{
    [ThreadStatic] static int _passId;
    [ThreadStatic] static int _depth;

    /// <summary>Group sizes are worked out once per pass; a new pass works them out again.</summary>
    internal static int PassId => _passId;

    internal static void BeginPass() { if (_depth++ == 0) _passId++; }
    internal static void EndPass() => _depth--;

    /// <summary>Lays out <paramref name="root"/> and everything below it now.</summary>
    public static void ForceRebuild(RectTransform root)
    {
        if (root == null || root.IsDestroyed) return;
        Rebuild(root);
    }

    /// <summary>Asks for a layout pass before the next hit test or drawing.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect) => UILayoutStamp.Bump();

    internal static void Rebuild(RectTransform root)
    {
        if (!root.sceneObject.activeInHierarchy) return;
        BeginPass();
        try { Control(root, 0); }
        finally { EndPass(); }
        BeginPass();
        try { Control(root, 1); }
        finally { EndPass(); }
    }

    static void Run(Component component, ILayoutController c, int axis)
    {
        if (component is Behaviour b && !b.isActiveAndEnabled) return;
        if (axis == 0) c.SetLayoutHorizontal(); else c.SetLayoutVertical();
    }

    static void Control(RectTransform t, int axis)
    {
        var comps = t.sceneObject.Components;
        // Controllers of the object's own rectangle first, then those of its children.
        bool others = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutController c) continue;
            if (c is not ILayoutSelfController) { others = true; continue; }
            Run(comps[i], c, axis);
        }
        if (others)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is ILayoutController c and not ILayoutSelfController) Run(comps[i], c, axis);
        var kids = t.ChildList;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i] is RectTransform child && child.sceneObject.activeSelf && !child.IsDestroyed) Control(child, axis);
    }
}

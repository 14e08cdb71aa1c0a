/*
 * Measures and places the children of a row or column, with one algorithm for both directions.
 * LayoutGroup drives it: CalculateAlongAxis yields the group's totals, which the base caches per
 * layout pass, and SetChildrenAlongAxis reads them back to share out the real rectangle. On the
 * stacking axis sizes add up; on the other axis each child is fitted by itself. Both steps go
 * through GetChildSizes with the same control and expand flags, so the totals match the sizes
 * handed out later. The subclasses only choose the direction through IsVertical.
 */
namespace Sonavera.Engine;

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
        // An uncontrolled child keeps its sizeDelta as both min and preferred, so it never
        // shrinks; force-expand can still widen its slot, though not the child itself.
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
        // True on the axis across the stacking direction: a column gives true for axis 0 and false
        // for axis 1, a row the reverse.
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
        // The loop adds a spacing after every child, so the last is taken off: sizes 10, 20 and 30
        // with spacing 5 and padding 8 total 8 + 75 - 5 = 78.
        if (!alongOther && kids.Count > 0) { totalMin -= _spacing; totalPreferred -= _spacing; }
        // Keeps preferred at or above min, so the interpolation in SetChildrenAlongAxis never
        // divides by a negative range.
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
                // The min test comes first, so a child larger than the inner space overflows
                // instead of shrinking; without flexibility it stops at its preferred size.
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
            // With nothing flexible, the whole block shifts by the alignment. Padding is
            // subtracted because GetStartOffset adds it again.
            if (totalFlex == 0) pos = GetStartOffset(axis, totalPref - (axis == 0 ? padding.horizontal : padding.vertical));
            else itemFlexibleMultiplier = surplus / totalFlex;
        }
        float minMaxLerp = 0;
        // Goes from 0 at the total minimum to 1 at the total preferred size; the test avoids
        // dividing by zero. With totals 100 and 200 in a size of 150 it is 0.5, so a child of min
        // 40 and preferred 80 gets 60.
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
                // Aligns the unresized child inside its slot: a slot of 100, a child of 60 and
                // centre alignment shift it by 20.
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment, null);
            }
            // Advances by the slot, not the child's own size, so uncontrolled children keep the
            // spacing the totals assumed.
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

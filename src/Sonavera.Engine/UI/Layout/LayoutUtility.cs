/*
 * Answers what size a rectangle asks for on an axis (0 for width, 1 for height) by merging the
 * values of the layout components on its object. The public getters go through Query, which
 * brackets the read in a layout pass; the internal ones go straight to Props. Props keeps its
 * result on the rectangle, stamped with the pass id of LayoutRebuilder, so repeated reads within
 * one pass cost one walk over the components.
 */
namespace Sonavera.Engine;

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
        // Only the outermost BeginPass raises the pass id, so a call made while a pass is running
        // keeps that id and reuses its stored sizes. The finally keeps the depth balanced if a
        // component's getter throws; otherwise no later pass would get a new id.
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

    /// <summary>
    /// These open no pass, so outside one they can return sizes stored under the last id.
    /// </summary>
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
        // A ref into the rectangle's own storage, one slot per axis, so the writes below persist.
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
        // Minimum and preferred may come from different components: minimum 80 with preferred 50
        // gives 80.
        memo.Preferred = MathF.Max(min, pref);
        memo.Flexible = flex;
        return ref memo;

        static void Pick(float v, int priority, ref float best, ref int bestPriority)
        {
            // A negative value leaves the priority untouched, so a lower-priority component can
            // still supply the size. With 120 at priority 0 and 50 at priority 1, 50 wins in
            // either order.
            if (v < 0 || priority < bestPriority) return;
            if (priority > bestPriority || v > best) { best = v; bestPriority = priority; }
        }
    }
}

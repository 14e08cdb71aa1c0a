namespace Sonavera.Engine;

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

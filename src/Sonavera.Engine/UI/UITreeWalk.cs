using System.Numerics;

namespace Sonavera.Engine;

/// <summary>What the groups and masks above an element say about it during a walk.</summary>
internal readonly struct UIWalkState
{
    public readonly Canvas Root;
    /// <summary>Window rectangle (bottom-left origin) everything of the element is clipped to.</summary>
    public readonly Rect Clip;
    /// <summary>The product of the group alphas above (always above 0: a faded-out part is not walked).</summary>
    public readonly float Alpha;
    /// <summary>Whether the groups above let the user interact (buttons show it in their tint).</summary>
    public readonly bool Interactable;
    /// <summary>Whether the groups above let the pointer hit the element.</summary>
    public readonly bool BlocksRaycasts;

    public UIWalkState(Canvas root, Rect clip, float alpha, bool interactable, bool blocksRaycasts)
    {
        Root = root; Clip = clip; Alpha = alpha; Interactable = interactable; BlocksRaycasts = blocksRaycasts;
    }

    public UIWalkState With(Rect clip) => new(Root, clip, Alpha, Interactable, BlocksRaycasts);
    public UIWalkState With(float alpha, bool interactable, bool blocks) => new(Root, Clip, alpha, interactable, blocks);
}

/// <summary>What a walk of the interface tree does with the elements it reaches.</summary>
internal interface IUIWalkVisitor
{
    /// <summary>
    /// Whether to go on into an element (or, after its own graphics, into its children) under a
    /// clip; the hit test stops where its point is outside.
    /// </summary>
    bool Enter(Rect clip);

    /// <summary>
    /// One enabled graphic at least touching its clip, back to front. <paramref name="shown"/> is
    /// false for the graphic of a mask that only clips (it draws nothing but is still the mask's
    /// area for the pointer).
    /// </summary>
    void Graphic(Graphic g, in UIFrame frame, in UIWalkState state, bool shown);

    /// <summary>Everything from here to the matching <see cref="PopClip"/> is clipped to a window rectangle.</summary>
    void PushClip(Rect clip);
    void PopClip();
}

/// <summary>
/// The one walk of the interface tree that drawing and hit-testing share, so that what the pointer
/// hits is what is drawn where it points. It reads, per element: active state (inactive children
/// are skipped), canvases (a disabled canvas inside another hides its part of the tree; root
/// canvases come in sort order from <see cref="UISystem.RootCanvases"/>), canvas groups (alpha
/// multiplies down and a part faded to 0 is neither drawn nor hit; interactable and blocksRaycasts
/// combine down unless a group ignores its parents) and masks (<see cref="Mask"/> clips the
/// children to the element's rectangle, <see cref="RectMask2D"/> to it less its padding; an
/// element's own graphics are clipped by the masks above it, not by its own).
/// </summary>
internal static class UITreeWalk
{
    /// <summary>
    /// Walks every enabled root canvas of a runtime, bottom first (the caller makes it current and
    /// lays it out). With <paramref name="failingAs"/>, a canvas whose walk throws is reported as
    /// "{failingAs} canvas 'name'" and the next one is walked; without it the exception goes on.
    /// </summary>
    public static void Canvases<V>(Runtime rt, UISystem ui, ref V visitor, string? failingAs = null)
        where V : struct, IUIWalkVisitor
    {
        var window = new Rect(0, 0, rt.Screen.Width, rt.Screen.Height);
        var roots = ui.RootCanvases();
        for (int i = 0; i < roots.Count; i++)
        {
            var canvas = roots[i];
            if (failingAs == null) { Canvas(canvas, rt.Screen, window, ref visitor); continue; }
            try { Canvas(canvas, rt.Screen, window, ref visitor); }
            catch (Exception ex) { rt.ReportException(ex, $"{failingAs} canvas '{canvas.name}'"); }
        }
    }

    static void Canvas<V>(Canvas canvas, ScreenState screen, Rect window, ref V visitor) where V : struct, IUIWalkVisitor =>
        Walk(canvas.sceneObject, UIFrame.ForCanvas(canvas, screen), new UIWalkState(canvas, window, 1f, true, true), ref visitor);

    static void Walk<V>(SceneObject o, in UIFrame f, UIWalkState s, ref V visitor) where V : struct, IUIWalkVisitor
    {
        var comps = o.Components;
        Mask? mask = null;
        RectMask2D? rectMask = null;
        float alpha = s.Alpha;
        bool interactable = s.Interactable, blocks = s.BlocksRaycasts;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.isActiveAndEnabled:
                    alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                    interactable = g.ignoreParentGroups ? g.interactable : interactable && g.interactable;
                    blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
                    break;
                case Canvas c when c != s.Root && !c.enabled:
                    return;
                case Mask m when m.isActiveAndEnabled:
                    mask = m;
                    break;
                case RectMask2D r when r.isActiveAndEnabled:
                    rectMask = r;
                    break;
            }
        }
        if (alpha <= 0f) return;
        s = s.With(alpha, interactable, blocks);
        var clip = s.Clip;
        if (!visitor.Enter(clip)) return;

        if (UIFrame.Touches(f.Screen, clip))
        {
            bool shown = mask == null || mask.showMaskGraphic;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic g && g.isActiveAndEnabled)
                    visitor.Graphic(g, f, s, shown);
        }

        bool clips = mask != null || rectMask != null;
        if (clips)
        {
            if (mask != null) clip = clip.Intersect(f.Screen);
            if (rectMask != null)
            {
                var p = rectMask.padding;
                float sx = MathF.Abs(f.Scale.X), sy = MathF.Abs(f.Scale.Y);
                clip = clip.Intersect(Rect.MinMax(f.Screen.xMin + p.left * sx, f.Screen.yMin + p.bottom * sy,
                                                  f.Screen.xMax - p.right * sx, f.Screen.yMax - p.top * sy));
            }
            if (clip.width <= 0 || clip.height <= 0 || !visitor.Enter(clip)) return;
            s = s.With(clip);
            visitor.PushClip(clip);
        }

        var kids = o.transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            if (kids[i] is not RectTransform child || !child.sceneObject.activeSelf || child.IsDestroyed) continue;
            Walk(child.sceneObject, f.Child(child), s, ref visitor);
        }

        if (clips) visitor.PopClip();
    }

    /// <summary>Whether an element and every group above it let the user interact (the same rule the walk applies downwards).</summary>
    internal static bool GroupsAllowInteraction(SceneObject o)
    {
        for (var t = o.transform; t != null; t = t.parent)
        {
            var comps = t.sceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g.isActiveAndEnabled)
                {
                    if (!g.interactable) return false;
                    if (g.ignoreParentGroups) return true;
                }
        }
        return true;
    }
}

/*
 * Turns the enabled canvases of a runtime into a back-to-front command list by walking each canvas
 * tree depth first. Layout is brought up to date before the walk; each root canvas then gets a
 * frame that spans the window, and child frames are derived from their parent's on the way down.
 * Clip rectangle, group alpha and interactability travel as parameters, so what one element
 * changes reaches its descendants but not its siblings. Frames use window pixels with a
 * bottom-left origin, and ToDraw flips them to the top-left origin of the commands.
 */
using System.Numerics;

namespace Sonavera.Engine;

/// <summary>
/// An element's placement during a walk of the tree: its rectangle in its local space (pivot at
/// the origin), the mapping of that space to the window (bottom-left origin) and the mapped rectangle.
/// </summary>
internal readonly struct UIFrame
{
    public readonly Vector2 Offset, Scale;
    public readonly Rect Local, Screen;

    /// <summary>
    /// Screen is derived from the other three fields here, so it cannot drift from them. MapRect
    /// swaps edges, so a negative scale still gives a positive size.
    /// </summary>
    public UIFrame(Vector2 offset, Vector2 scale, Rect local)
    {
        Offset = offset; Scale = scale; Local = local;
        Screen = UIGeometry.MapRect(local, offset, scale);
    }

    /// <summary>The frame of a root canvas: its rectangle spans the window.</summary>
    public static UIFrame ForCanvas(Canvas c, ScreenState screen)
    {
        // Dividing by the scale gives the canvas size in its own units: a 1920x1080 window at
        // scale 1.5 makes a 1280x720 rectangle centred on the origin, whose left edge maps back to
        // 960 - 1.5 * 640 = 0.
        float s = c.ScaleFor(screen.Width, screen.Height);
        float w = screen.Width / s, h = screen.Height / s;
        return new UIFrame(new Vector2(screen.Width / 2f, screen.Height / 2f), new Vector2(s, s), new Rect(-w / 2, -h / 2, w, h));
    }

    /// <summary>
    /// Applies the same offset and scale formula as UIGeometry.WorldMapping; the two must change
    /// together or elements are drawn elsewhere than that mapping says.
    /// </summary>
    public UIFrame Child(RectTransform t)
    {
        var size = t.SizeIn(Local.size);
        var pivot = t.pivot;
        // The pivot is a fraction of the size: 200x50 with pivot (0.5, 0) spans x -100 to 100 and
        // y 0 to 50.
        var local = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        var lp = t.AnchorReferenceIn(Local) + t.anchoredPosition;
        var ls = t.localScale;
        return new UIFrame(Offset + Scale * lp, Scale * new Vector2(ls.X, ls.Y), local);
    }

    /// <summary>Whether a rectangle is at least touching another (zero-size rectangles count).</summary>
    public static bool Touches(Rect a, Rect b) => a.xMax >= b.xMin && a.xMin <= b.xMax && a.yMax >= b.yMin && a.yMin <= b.yMax;
}

/// <summary>State of one draw-list build.</summary>
internal sealed class UIRenderContext
{
    /// <summary>
    /// Set only for the length of a build; BuildCanvases drops it after the last canvas.
    /// </summary>
    public UIRenderList List = null!;
    public float WindowHeight;
    /// <summary>Group alpha of the element being drawn.</summary>
    public float Alpha = 1f;

    public void Add(in UIDrawCommand c) => List.Commands.Add(c);

    /// <summary>A window rectangle (bottom-left origin) in drawing space (top-left origin, y down).</summary>
    public Rect ToDraw(Rect screen) => UIGeometry.ToTopLeft(screen, WindowHeight);
}

public static partial class UIRenderer
{
    [ThreadStatic] static UIRenderContext? _ctx;

    static partial void BuildCanvases(Runtime rt, UIRenderList into)
    {
        var ui = rt.GetService<UISystem>();
        if (ui == null) return;
        // Code reached from here may ask for the current runtime, as UIGeometry.WindowHeight does.
        // The earlier one, if any, is restored even when layout throws.
        var previous = Runtime.CurrentOrNull;
        rt.MakeCurrent();
        try
        {
            ui.EnsureLayout();
            var ctx = _ctx ??= new UIRenderContext();
            ctx.List = into;
            ctx.WindowHeight = rt.Screen.Height;
            var window = new Rect(0, 0, rt.Screen.Width, rt.Screen.Height);
            var roots = ui.RootCanvases();
            for (int i = 0; i < roots.Count; i++)
            {
                var canvas = roots[i];
                try { Draw(ctx, canvas.sceneObject, canvas, UIFrame.ForCanvas(canvas, rt.Screen), window, 1f, true); }
                catch (Exception ex) { rt.ReportException(ex, $"drawing canvas '{canvas.name}'"); }
            }
            ctx.List = null!;
        }
        finally { previous?.MakeCurrent(); }
    }

    static void Draw(UIRenderContext ctx, SceneObject o, Canvas root, in UIFrame f, Rect clip, float alpha, bool interactable)
    {
        var comps = o.Components;
        Mask? mask = null;
        RectMask2D? rectMask = null;
        // Groups and masks are gathered before anything is drawn, so their position in the
        // component list does not matter: a CanvasGroup listed after a Graphic still dims it.
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.isActiveAndEnabled:
                    alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                    interactable = g.ignoreParentGroups ? g.interactable : interactable && g.interactable;
                    break;
                case Canvas c when c != root && !c.enabled:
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

        // Gates only this element's own graphics. Children are walked regardless, as they may lie
        // outside their parent's rectangle.
        bool visible = UIFrame.Touches(f.Screen, clip);
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.isActiveAndEnabled) continue;
            if (mask != null && !mask.showMaskGraphic) continue;
            if (!visible) continue;
            ctx.Alpha = alpha;
            g.Emit(ctx, f, g.CurrentTint(interactable));
        }

        bool clips = mask != null || rectMask != null;
        if (clips)
        {
            var area = f.Screen;
            if (rectMask != null)
            {
                var p = rectMask.padding;
                // Padding is in local units, so it is scaled to pixels: 10 at scale 1.5 moves an
                // edge by 15. The sign is dropped because f.Screen is already normalised.
                float sx = MathF.Abs(f.Scale.X), sy = MathF.Abs(f.Scale.Y);
                area = Rect.MinMax(area.xMin + p.left * sx, area.yMin + p.bottom * sy, area.xMax - p.right * sx, area.yMax - p.top * sy);
            }
            clip = clip.Intersect(area);
            // Leaves before PushClip is added, so no PopClip is owed.
            if (clip.width <= 0 || clip.height <= 0) return;
            ctx.Add(new UIDrawCommand { Kind = UIDrawKind.PushClip, Rect = ctx.ToDraw(clip) });
        }

        var kids = o.transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            if (kids[i] is not RectTransform child || !child.sceneObject.activeSelf || child.IsDestroyed) continue;
            Draw(ctx, child.sceneObject, root, f.Child(child), clip, alpha, interactable);
        }

        if (clips) ctx.Add(new UIDrawCommand { Kind = UIDrawKind.PopClip });
    }

    /// <summary>Whether an element and every group above it let the user interact.</summary>
    internal static bool GroupsAllowInteraction(SceneObject o)
    {
        // Climbs from the element and stops at the first group that forbids interaction or ignores
        // its parents.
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

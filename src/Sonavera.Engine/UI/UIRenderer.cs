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
        var previous = Runtime.CurrentOrNull;
        rt.MakeCurrent();
        try
        {
            ui.EnsureLayout();
            var ctx = _ctx ??= new UIRenderContext();
            ctx.List = into;
            ctx.WindowHeight = rt.Screen.Height;
            var draw = new DrawVisitor(ctx);
            UITreeWalk.Canvases(rt, ui, ref draw, failingAs: "drawing");
            ctx.List = null!;
        }
        finally { previous?.MakeCurrent(); }
    }

    /// <summary>Adds the shown graphics and the clips of the shared walk to the draw list.</summary>
    readonly struct DrawVisitor(UIRenderContext ctx) : IUIWalkVisitor
    {
        public bool Enter(Rect clip) => true;

        public void Graphic(Graphic g, in UIFrame frame, in UIWalkState state, bool shown)
        {
            if (!shown) return;
            ctx.Alpha = state.Alpha;
            g.Emit(ctx, frame, g.CurrentTint(state.Interactable));
        }

        public void PushClip(Rect clip) => ctx.Add(new UIDrawCommand { Kind = UIDrawKind.PushClip, Rect = ctx.ToDraw(clip) });
        public void PopClip() => ctx.Add(new UIDrawCommand { Kind = UIDrawKind.PopClip });
    }
}

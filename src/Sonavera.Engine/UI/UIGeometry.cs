using System.Numerics;

namespace Sonavera.Engine;

/// <summary>
/// Counts changes that can move interface layout (rectangles, hierarchy, activation, text, layout
/// settings). The layout pass runs again when the count moved since its last run. Each thread has
/// its own count, as each thread runs its own runtime; a runtime that finds itself on another
/// thread than at its last pass lays out again.
/// </summary>
internal static class UILayoutStamp
{
    internal sealed class Counter { public int Value; }

    [ThreadStatic] static Counter? _counter;

    public static Counter Current => _counter ??= new Counter();
    public static int Value => Current.Value;
    public static void Bump() => Current.Value++;
}

/// <summary>Mapping between element rectangles and window pixels.</summary>
internal static class UIGeometry
{
    /// <summary>
    /// Where an element's local space lands on the window (bottom-left origin): a window point is
    /// <c>offset + scale * local</c>. Rotations are ignored; local scales apply around each pivot.
    /// </summary>
    public static void WorldMapping(RectTransform t, out Vector2 offset, out Vector2 scale)
    {
        if (t.parent is RectTransform p)
        {
            WorldMapping(p, out var po, out var ps);
            var lp = t.AnchorReferenceIn(p.rect) + t.anchoredPosition;
            offset = po + ps * lp;
            var ls = t.localScale;
            scale = ps * new Vector2(ls.X, ls.Y);
            return;
        }
        var wp = t.position;
        var s = t.lossyScale;
        offset = new Vector2(wp.X, wp.Y);
        scale = new Vector2(s.X, s.Y);
    }

    /// <summary>A local rectangle mapped to the window, normalised to a positive size.</summary>
    public static Rect MapRect(Rect local, Vector2 offset, Vector2 scale)
    {
        float x0 = offset.X + scale.X * local.xMin, x1 = offset.X + scale.X * local.xMax;
        float y0 = offset.Y + scale.Y * local.yMin, y1 = offset.Y + scale.Y * local.yMax;
        if (x1 < x0) (x0, x1) = (x1, x0);
        if (y1 < y0) (y0, y1) = (y1, y0);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The window height of the current runtime, in pixels.</summary>
    public static float WindowHeight => Runtime.CurrentOrNull?.Screen.Height ?? 0;

    /// <summary>A window rectangle (bottom-left origin) in drawing space (top-left origin, y down).</summary>
    public static Rect ToTopLeft(Rect r, float windowHeight) => new(r.x, windowHeight - r.y - r.height, r.width, r.height);
}

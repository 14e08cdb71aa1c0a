using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Resizes its rectangle to the preferred size of a text label, within limits, on the axes it
/// controls. It works only when the text or the rectangle changed, or after <see cref="Refresh"/>.
/// </summary>
public class TextSizer : Behaviour
{
    [Flags]
    public enum Mode
    {
        None = 0,
        Horizontal = 1,
        Vertical = 2,
        Both = 3,
    }

    public TextLabel? text;
    public Vector2 padding = Vector2.Zero;
    public Vector2 maxSize = new(1000, float.PositiveInfinity);
    public Vector2 minSize = Vector2.Zero;
    public Mode controlAxes = Mode.Both;
    public string? lastText;
    public Vector2 lastSize = Vector2.Zero;
    public bool forceRefresh;

    /// <summary>Resizes on the next frame even if nothing changed.</summary>
    public void Refresh() => forceRefresh = true;

    protected override void Update()
    {
        if (text == null) return;
        if (transform is not RectTransform rect) return;
        var current = text.text ?? "";
        var size = rect.rect.size;
        if (current == lastText && Vector2.DistanceSquared(size, lastSize) < 1e-10f && !forceRefresh) return;
        lastText = current;

        bool horizontal = (controlAxes & Mode.Horizontal) != 0;
        bool vertical = (controlAxes & Mode.Vertical) != 0;
        float minX = horizontal ? minSize.X : size.X - padding.X;
        float maxX = horizontal ? maxSize.X : size.X - padding.X;
        float minY = vertical ? minSize.Y : size.Y - padding.Y;
        float maxY = vertical ? maxSize.Y : size.Y - padding.Y;

        var preferred = text.GetPreferredValues(current, maxX, maxY);
        float w = Math.Clamp(preferred.X, minX, Math.Max(minX, maxX));
        float h = Math.Clamp(preferred.Y, minY, Math.Max(minY, maxY));
        if (horizontal) rect.SetSizeWithCurrentAnchors(0, w + padding.X);
        if (vertical) rect.SetSizeWithCurrentAnchors(1, h + padding.Y);

        lastSize = rect.rect.size;
        forceRefresh = false;
    }
}

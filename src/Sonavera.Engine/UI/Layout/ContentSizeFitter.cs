/*
 * Resizes the RectTransform one axis at a time: the two SetLayout methods pass axis 0 (width) or 1
 * (height) to Fit, which asks LayoutUtility for the size, while setting a mode or toggling the
 * component bumps UILayoutStamp.
 */
namespace Sonavera.Engine;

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
        // Writes only on a difference, so a rectangle that already fits is left untouched.
        if ((axis == 0 ? current.X : current.Y) != size) rt.SetSizeWithCurrentAnchors(axis, size);
    }

    protected override void OnEnable() => UILayoutStamp.Bump();
    protected override void OnDisable() => UILayoutStamp.Bump();
}

using Sonavera.Engine;

namespace Sonavera;

/// <summary>When enabled, makes its rectangle as wide as its parent's, keeping its height.</summary>
public class MatchParentWidth : Behaviour
{
    protected override void OnEnable()
    {
        if (transform is RectTransform rect && rect.parent is RectTransform parent)
            rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, parent.rect.width);
    }
}

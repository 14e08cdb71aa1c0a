using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Makes a row take no height while none of its children is active, so a row whose padding holds
/// the gap above its content vanishes with that content (the popup's body and button rows).
/// </summary>
public sealed class CollapseWhenEmpty : Behaviour, ILayoutElement
{
    bool Empty
    {
        get
        {
            foreach (var child in transform.Children)
                if (child.sceneObject.activeSelf) return false;
            return true;
        }
    }

    float Size => Empty ? 0 : -1;

    public float minWidth => -1;
    public float preferredWidth => -1;
    public float flexibleWidth => -1;
    public float minHeight => Size;
    public float preferredHeight => Size;
    public float flexibleHeight => -1;
    public int layoutPriority => 1;
}

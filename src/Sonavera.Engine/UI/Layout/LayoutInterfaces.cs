namespace Sonavera.Engine;

/// <summary>
/// What an element asks of the layout that places it: minimum, preferred and flexible size per
/// axis (a negative value asks nothing). Of several on one object the highest priority wins.
/// </summary>
public interface ILayoutElement
{
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    int layoutPriority { get; }
}

/// <summary>Sets rectangles during the layout pass: widths first over the whole tree, then heights.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller of its own object's rectangle; runs before the object's other controllers.</summary>
public interface ILayoutSelfController : ILayoutController { }

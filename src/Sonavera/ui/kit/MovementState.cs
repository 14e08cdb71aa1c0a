namespace Sonavera;

/// <summary>Where a collapsible group is in its expand/collapse cycle.</summary>
public enum MovementState
{
    COLLAPSED = 0,
    EXPANDING = 1,
    EXPANDED = 2,
    COLLAPSING = 3,
}

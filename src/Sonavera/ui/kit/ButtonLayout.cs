namespace Sonavera;

/// <summary>How the popup lines up its buttons.</summary>
public enum ButtonLayout
{
    Vertical = 0,
    Horizontal = 1,
}

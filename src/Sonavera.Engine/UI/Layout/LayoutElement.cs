/*
 * Holds layout sizes, a priority and an ignore flag as plain values for the layout code to read;
 * nothing is computed here, and each change, like enabling or disabling, bumps UILayoutStamp.
 */
namespace Sonavera.Engine;

/// <summary>Overrides the sizes an element asks for, or takes it out of its parent's layout.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    float _minW = -1, _minH = -1, _prefW = -1, _prefH = -1, _flexW = -1, _flexH = -1;
    bool _ignore;
    /// <summary>
    /// Starts one above the constant 0 that LayoutGroup reports.
    /// </summary>
    int _priority = 1;

    /// <summary>
    /// Setters store without validating or comparing, so assigning the value already held still
    /// bumps the stamp.
    /// </summary>
    public bool ignoreLayout { get => _ignore; set { _ignore = value; UILayoutStamp.Bump(); } }
    public float minWidth { get => _minW; set { _minW = value; UILayoutStamp.Bump(); } }
    public float minHeight { get => _minH; set { _minH = value; UILayoutStamp.Bump(); } }
    public float preferredWidth { get => _prefW; set { _prefW = value; UILayoutStamp.Bump(); } }
    public float preferredHeight { get => _prefH; set { _prefH = value; UILayoutStamp.Bump(); } }
    public float flexibleWidth { get => _flexW; set { _flexW = value; UILayoutStamp.Bump(); } }
    public float flexibleHeight { get => _flexH; set { _flexH = value; UILayoutStamp.Bump(); } }
    public int layoutPriority { get => _priority; set { _priority = value; UILayoutStamp.Bump(); } }

    protected override void OnEnable() => UILayoutStamp.Bump();
    protected override void OnDisable() => UILayoutStamp.Bump();
}

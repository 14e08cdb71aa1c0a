using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// One group of the activation browser: its name, its own entries and its sub-groups, filled by the
/// catalogue before the group first becomes active. The browser builds the buttons from them.
/// </summary>
public class ActivationGroup : Behaviour
{
    /// <summary>Container of the group's buttons and sub-groups.</summary>
    public Transform? _body;
    public string _activationGroupName = "";
    public List<ActivationData> _activationData = new();
    public List<ActivationGroup> _subActivationGroups = new();
    public int _indentation;
}

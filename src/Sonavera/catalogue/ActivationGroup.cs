namespace Sonavera;

/// <summary>
/// One group of the activation browser: its name, its own entries and its sub-groups, filled by the
/// catalogue before the group first becomes active. The browser builds the buttons from them.
/// </summary>
public class ActivationGroup : GenericUIGroup
{
    public string _activationGroupName = "";
    public List<ActivationData> _activationData = new();
    public List<ActivationGroup> _subActivationGroups = new();
    public int _indentation;
}

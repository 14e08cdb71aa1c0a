namespace Sonavera.Engine;

/// <summary>
/// The animation state of an object as far as behaviours drive it: named triggers fired at it,
/// which the object's own figure reacts to through <see cref="Triggered"/>. The last trigger and
/// a count of all of them are kept for whoever draws the figure.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>Called with the trigger's name each time one is fired.</summary>
    public event Action<string>? Triggered;

    public string? lastTrigger { get; private set; }
    public int triggerCount { get; private set; }

    public void SetTrigger(string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        lastTrigger = name;
        triggerCount++;
        Triggered?.Invoke(name);
    }
}

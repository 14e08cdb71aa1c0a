using System.Collections;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>One timed switch: after <see cref="delay"/> seconds, <see cref="go"/> is made active or inactive by <see cref="state"/>.</summary>
[Serializable]
public class EnableDisableTimingObj
{
    public SceneObject? go;
    public bool state;
    public float delay;
}

/// <summary>Each time it is enabled, starts one timed switch per entry.</summary>
public class EnableDisableTiming : Behaviour
{
    public List<EnableDisableTimingObj> _timingObjects = new();

    protected override void OnEnable()
    {
        foreach (var entry in _timingObjects)
            if (entry != null) StartRoutine(cSwitch(entry));
    }

    static IEnumerator cSwitch(EnableDisableTimingObj entry)
    {
        yield return Wait.Seconds(entry.delay);
        if (entry.go != null && !entry.go.IsDestroyed) entry.go.SetActive(entry.state);
    }
}

/// <summary>On its first frame: waits <see cref="_cleanupTime"/> seconds, then deactivates its own object.</summary>
public class DisableObjectAfterTime : Behaviour
{
    public float _cleanupTime = 1f;

    protected override void Start() => StartRoutine(cDisable());

    IEnumerator cDisable()
    {
        yield return Wait.Seconds(_cleanupTime);
        sceneObject.SetActive(false);
    }
}

/// <summary>On its first frame: waits <see cref="_cleanupTime"/> seconds, then removes <see cref="_scriptToRemove"/> and itself.</summary>
public class RemoveScriptAfterTime : Behaviour
{
    public float _cleanupTime = 1f;
    public Behaviour? _scriptToRemove;

    protected override void Start() => StartRoutine(cRemove());

    IEnumerator cRemove()
    {
        yield return Wait.Seconds(_cleanupTime);
        if (_scriptToRemove != null && !_scriptToRemove.IsDestroyed) Destroy(_scriptToRemove);
        Destroy(this);
    }
}

/// <summary>On creation: moves its object under <see cref="_parent"/> (keeping its local placement, not its world one), then removes itself.</summary>
public class NestOnStart : Behaviour
{
    public Transform? _parent;

    protected override void Awake()
    {
        if (_parent != null && !_parent.IsDestroyed) transform.SetParent(_parent, false);
        Destroy(this);
    }
}

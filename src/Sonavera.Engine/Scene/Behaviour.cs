using System.Collections;
using System.Reflection;

namespace Sonavera.Engine;

/// <summary>
/// A component with per-frame notifications. Subclasses override the notifications they need;
/// the frame runner only visits behaviours whose type overrides <c>Update</c>, <c>FixedUpdate</c> or <c>LateUpdate</c>.
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool EnabledNotified;   // OnEnable ran and OnDisable has not yet
    internal int CreationOrder;
    internal readonly BehaviourTraits Traits;

    protected Behaviour() { Traits = BehaviourTraits.Of(GetType()); }

    /// <summary>Whether the behaviour gets its notifications. Turning it off sends <c>OnDisable</c>.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            var owner = OwnerOrNull;
            if (owner is null || !Awoken || IsDestroyed) return;
            if (owner.activeInHierarchy)
            {
                if (value) Runtime.Current.NotifyEnable(this);
                else Runtime.Current.NotifyDisable(this);
            }
        }
    }

    internal void SetEnabledSilently(bool v) => _enabled = v;

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && !IsDestroyed && OwnerOrNull is { activeInHierarchy: true };

    // ---- notifications -------------------------------------------------------------------
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    /// <summary>Once per fixed physics step (see <see cref="PhysicsWorld"/>); <see cref="Time.deltaTime"/> is the fixed step here.</summary>
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    // Entry points for the frame runner (the notifications themselves stay protected).
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationQuit() => OnApplicationQuit();
    internal void CallOnApplicationPause(bool p) => OnApplicationPause(p);

    // ---- timed routines ------------------------------------------------------------------

    /// <summary>Starts a timed routine owned by this behaviour; it runs at once up to its first wait.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Runtime.Current.Routines.Start(this, routine);
    }

    /// <summary>Stops one routine of this behaviour. A finished or foreign handle is ignored.</summary>
    public void StopRoutine(RoutineHandle? handle)
    {
        if (handle is null || handle.Owner != this) return;
        handle.Stop();
    }

    /// <summary>Stops every routine of this behaviour.</summary>
    public void StopAllRoutines() => Runtime.CurrentOrNull?.Routines.StopAll(this);

    // ---- scheduled calls by name ---------------------------------------------------------

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="delay"/> seconds.</summary>
    public void Invoke(string methodName, float delay) => Runtime.Current.Invokes.Schedule(this, methodName, delay, -1f);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="delay"/> and then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate) => Runtime.Current.Invokes.Schedule(this, methodName, delay, rate);

    /// <summary>Cancels every pending call of <paramref name="methodName"/> on this behaviour.</summary>
    public void CancelInvoke(string methodName) => Runtime.CurrentOrNull?.Invokes.Cancel(this, methodName);

    /// <summary>Cancels every pending call on this behaviour.</summary>
    public void CancelInvoke() => Runtime.CurrentOrNull?.Invokes.Cancel(this, null);

    public bool IsInvoking(string methodName) => Runtime.CurrentOrNull?.Invokes.IsPending(this, methodName) ?? false;
    public bool IsInvoking() => Runtime.CurrentOrNull?.Invokes.IsPending(this, null) ?? false;
}

/// <summary>Which notifications a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourTraits
{
    static readonly Dictionary<Type, BehaviourTraits> Cache = new();
    public readonly bool HasUpdate, HasLateUpdate, HasFixedUpdate, HasStart, HasPause, HasQuit;

    BehaviourTraits(Type t)
    {
        HasUpdate = Overrides(t, "Update");
        HasLateUpdate = Overrides(t, "LateUpdate");
        HasFixedUpdate = Overrides(t, "FixedUpdate");
        HasStart = Overrides(t, "Start");
        HasPause = Overrides(t, "OnApplicationPause");
        HasQuit = Overrides(t, "OnApplicationQuit");
    }

    static bool Overrides(Type t, string method)
    {
        for (var c = t; c != null && c != typeof(Behaviour); c = c.BaseType)
            if (c.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly) is { } m
                && m.GetBaseDefinition().DeclaringType == typeof(Behaviour))
                return true;
        return false;
    }

    public static BehaviourTraits Of(Type t)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(t, out var traits)) Cache[t] = traits = new BehaviourTraits(t);
            return traits;
        }
    }
}

namespace Sonavera.Engine;

/// <summary>
/// The one <typeparamref name="T"/> of the current runtime, kept among its services: a behaviour
/// that exists once per app sets <see cref="Value"/> on <c>Awake</c> and clears it when destroyed,
/// and class-level state that is not a behaviour (routine handles, a flag, a made picture) lives in
/// a small state object from <see cref="Get"/>. Two runtimes (two tests on two threads) each see
/// their own; with no runtime current there is none, and disposing the runtime forgets it.
/// </summary>
public static class Single<T> where T : class
{
    sealed class Slot { public T? Value; }

    static Slot? Find() => Runtime.CurrentOrNull?.GetService<Slot>();

    /// <summary>
    /// The current runtime's instance, or null (none set, no runtime current, or an engine object
    /// that has been destroyed). Setting it needs a current runtime, except to clear it.
    /// </summary>
    public static T? Value
    {
        get => Find()?.Value is { } v && !(v is EngineObject { IsDestroyed: true }) ? v : null;
        set
        {
            var rt = Runtime.CurrentOrNull;
            if (rt is null)
            {
                if (value is null) return;
                throw new InvalidOperationException($"No engine runtime is current to hold the single {typeof(T).Name}.");
            }
            rt.GetOrAddService(static _ => new Slot()).Value = value;
        }
    }

    /// <summary>Clears the instance if it is still <paramref name="who"/> (what <c>OnDestroy</c> does).</summary>
    public static void Clear(T who)
    {
        if (Find() is { } s && ReferenceEquals(s.Value, who)) s.Value = null;
    }

    /// <summary>The current runtime's <typeparamref name="T"/>, made by <paramref name="make"/> on first use.</summary>
    public static T Get(Func<T> make)
    {
        var slot = Runtime.Current.GetOrAddService(static _ => new Slot());
        return slot.Value ??= make();
    }
}

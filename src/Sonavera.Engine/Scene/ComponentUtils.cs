using System.Collections.Concurrent;
using System.Reflection;

namespace Sonavera.Engine;

/// <summary>Copying the settings of one behaviour into another of the same kind.</summary>
public static class ComponentUtils
{
    const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    static readonly ConcurrentDictionary<Type, (PropertyInfo[] props, FieldInfo[] fields)> Cache = new();

    /// <summary>
    /// Adds to <paramref name="go"/> a component of the same kind as <paramref name="toAdd"/> with
    /// <paramref name="toAdd"/>'s settings copied in (<see cref="GetCopyOf{T}"/>). The copy is made
    /// before the new component awakes, so its Awake already sees the settings.
    /// </summary>
    public static T AddComponent<T>(this SceneObject go, T toAdd) where T : Component
    {
        ArgumentNullException.ThrowIfNull(go);
        ArgumentNullException.ThrowIfNull(toAdd);
        return (T)go.AddComponent(toAdd.GetType(), c => GetCopyOf(c, toAdd));
    }

    /// <summary>
    /// Copies <paramref name="other"/>'s settings into <paramref name="comp"/> when both are of exactly
    /// the same kind, and returns <paramref name="comp"/>; returns null (copying nothing) otherwise.
    /// <para>
    /// What is copied is what that kind itself declares: first every property with a getter and a
    /// setter (public or not, no indexers; a setter that throws is skipped), then every instance
    /// field (public or not). Members inherited from base classes, the engine's <c>name</c>,
    /// <c>enabled</c>, <c>tag</c>, <c>transform</c> among them, are left alone, so the target keeps
    /// its own object and state. Readonly fields are left alone too: they hold what the object built
    /// for itself (its own lists and caches), which must not end up shared with the template.
    /// Values are copied shallowly: a list or an asset in a plain field is then shared.
    /// </para>
    /// </summary>
    public static T? GetCopyOf<T>(this Component comp, T other) where T : Component
    {
        ArgumentNullException.ThrowIfNull(comp);
        ArgumentNullException.ThrowIfNull(other);
        var type = comp.GetType();
        if (type != other.GetType()) return null;
        var (props, fields) = Cache.GetOrAdd(type, Members);
        foreach (var p in props)
        {
            try { p.SetValue(comp, p.GetValue(other)); }
            catch (Exception) { /* a property that refuses the value keeps its own */ }
        }
        foreach (var f in fields) f.SetValue(comp, f.GetValue(other));
        return (T)comp;
    }

    static (PropertyInfo[], FieldInfo[]) Members(Type type)
    {
        var props = type.GetProperties(Declared)
            .Where(p => p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0)
            .ToArray();
        var fields = type.GetFields(Declared).Where(f => !f.IsInitOnly && !f.IsLiteral).ToArray();
        return (props, fields);
    }
}

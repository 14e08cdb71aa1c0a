/*
 * Copies a scene object with its children and components in separate passes, because a reference
 * may point to something later in the tree. Instantiate first has CopyTree build the bare copies
 * and record each original with its copy in a map. It then fills transforms and fields, sending
 * field values through Remap, which looks up or extends that same map. After that the copy is
 * placed under its parent or in a scene, the components are told they were cloned and behaviours
 * are registered, and last the active state is refreshed from the root.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Sonavera.Engine;

/// <summary>
/// Copies a whole hierarchy. Every reference that points inside the copied hierarchy (objects,
/// components, delegates bound to them) is remapped to its copy. Value fields and strings are
/// copied; lists and arrays become new containers with remapped elements; objects of classes
/// marked [Serializable] are copied field by field the same way; everything else (meshes,
/// materials, curves, data assets) is shared with the original.
/// </summary>
internal static class Cloner
{
    const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    /// <summary>
    /// Filled on first use of a type and read under its own lock in FieldsOf, so the reflection
    /// walk runs once per component type.
    /// </summary>
    static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>
    /// Given a component, this copies the whole object it sits on and returns the matching
    /// component of the copy.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        var rt = Runtime.Current;
        var rootOriginal = original switch
        {
            SceneObject so => so,
            Component c => c.sceneObject,
            _ => throw new ArgumentException($"Cannot instantiate {original.GetType().Name}."),
        };
        if (rootOriginal.IsDestroyed) throw new ArgumentException($"Cannot instantiate destroyed object '{rootOriginal.name}'.");

        // Keyed by identity, so two distinct objects that compare equal still get two copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var objects = new List<(SceneObject orig, SceneObject copy)>();
        var copyRoot = CopyTree(rootOriginal, null, map, objects);

        // Fill fields now that every copy exists, so references can be remapped.
        foreach (var (orig, copy) in objects)
        {
            CopyTransform(orig.transform, copy.transform);
            // Slot 0 is skipped here and in CopyTree because the transform is handled by
            // CopyTransform.
            for (int i = 1; i < orig.Components.Count; i++)
            {
                var oc = orig.Components[i];
                if (oc.IsDestroyed) continue;
                var cc = (Component)map[oc];
                CopyFields(oc, cc, oc.GetType(), map);
            }
        }

        // Place the copy.
        var t = copyRoot.transform;
        if (parent != null)
        {
            if (worldPositionStays)
            {
                t.SetParentInternal(parent, false, notify: false);
                // Parenting keeps the copied local values, so the world position and rotation are
                // written afterwards. The local scale stays as copied, and the world size
                // therefore follows the new parent.
                t.position = rootOriginal.transform.position;
                t.rotation = rootOriginal.transform.rotation;
            }
            else t.SetParentInternal(parent, false, notify: false);
        }
        else
        {
            var scene = rt.SceneForNewObjects;
            copyRoot.SceneRef = scene;
            scene.Roots.Add(copyRoot);
            // Without a parent the copied local values would be read as world values. A child at
            // local (1,0,0) under an unrotated, unscaled parent at (5,0,0) must land at (6,0,0).
            // Children of the template root keep their local values instead.
            if (rootOriginal.transform.parent != null && rootOriginal.transform.parent.sceneObject != rt.TemplateRoot)
            {
                t.position = rootOriginal.transform.position;
                t.rotation = rootOriginal.transform.rotation;
            }
        }

        foreach (var (orig, copy) in objects)
            foreach (var oc in orig.Components)
            {
                if (oc is Transform || oc.IsDestroyed) continue;
                var cc = (Component)map[oc];
                // Runs after the fields are filled, so an override can correct what plain copying
                // got wrong. Renderer uses it to drop its own material, which would otherwise be
                // shared with the original.
                cc.OnCloned(oc);
                if (cc is Behaviour b) rt.RegisterBehaviour(b, wake: false);
            }
        // Comes after the loop, when the whole hierarchy has its fields, place and registrations;
        // the behaviours above were registered with wake off.
        rt.RefreshActive(copyRoot);

        return original is SceneObject ? (T)(object)copyRoot : (T)map[original];
    }

    /// <summary>
    /// Works parent first and recurses into the children, adding to the map and the list as it
    /// goes. Fields still hold their constructor values when it returns.
    /// </summary>
    static SceneObject CopyTree(SceneObject orig, SceneObject? copyParent, Dictionary<object, object> map, List<(SceneObject, SceneObject)> objects)
    {
        var copy = new SceneObject(orig.name, orig.transform is RectTransform, detached: true)
        {
            tag = orig.tag,
            layer = orig.layer,
        };
        copy.SetActiveSelfSilently(orig.activeSelf);
        map[orig] = copy;
        map[orig.transform] = copy.transform;
        objects.Add((orig, copy));
        if (copyParent != null) copy.transform.SetParentInternal(copyParent.transform, false, notify: false);
        for (int i = 1; i < orig.Components.Count; i++)
        {
            var oc = orig.Components[i];
            if (oc.IsDestroyed) continue;
            // Component types need a parameterless constructor, which may be private; without one
            // this throws. Whatever it sets in copied fields is overwritten later by CopyFields.
            var cc = (Component)Activator.CreateInstance(oc.GetType(), nonPublic: true)!;
            copy.AddClonedComponent(cc);
            map[oc] = cc;
        }
        foreach (var child in orig.transform.ChildList) CopyTree(child.sceneObject, copy, map, objects);
        return copy;
    }

    static void CopyTransform(Transform from, Transform to)
    {
        to.localPosition = from.localPosition;
        to.localRotation = from.localRotation;
        to.localScale = from.localScale;
        if (from is RectTransform a && to is RectTransform b)
        {
            b.anchorMin = a.anchorMin; b.anchorMax = a.anchorMax; b.pivot = a.pivot;
            b.anchoredPosition = a.anchoredPosition; b.sizeDelta = a.sizeDelta;
        }
    }

    /// <summary>Copies the fields a component type declares (down to, not including, the engine's own bases).</summary>
    static void CopyFields(object from, object to, Type type, Dictionary<object, object> map)
    {
        // Reference fields of the copy are replaced too, including what its initialisers created.
        foreach (var f in FieldsOf(type))
            f.SetValue(to, Remap(f.GetValue(from), map));
        // Behaviour's enabled flag is the one piece of engine state a copy keeps.
        if (from is Behaviour fb && to is Behaviour tb) tb.SetEnabledSilently(fb.enabled);
    }

    static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var fs)) return fs;
            var list = new List<FieldInfo>();
            // Walks up class by class because reflection does not return a base class's private
            // fields from a derived type. For a Renderer subclass this also reaches the private
            // fields of Renderer.
            for (var t = type; t != null && !IsEngineBase(t); t = t.BaseType)
                foreach (var f in t.GetFields(Fields))
                    if (!f.IsInitOnly || !IsEngineBase(f.DeclaringType!)) list.Add(f);
            return FieldCache[type] = list.ToArray();
        }
    }

    /// <summary>
    /// The walk in FieldsOf stops at these types. Their fields describe one instance, such as
    /// Behaviour's Awoken and Started flags, and a copy must not take them over.
    /// </summary>
    static bool IsEngineBase(Type t) =>
        t == typeof(object) || t == typeof(EngineObject) || t == typeof(Component) || t == typeof(Behaviour) ||
        t == typeof(Transform) || t == typeof(RectTransform);

    /// <summary>
    /// Returns what the copy should hold in place of the value. The order of the checks matters:
    /// engine objects and delegates are settled before the general rules, and value types before
    /// the identity lookup, since a boxed struct has no lasting identity.
    /// </summary>
    static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            // An engine object outside the copied hierarchy is not in the map, so the copy refers
            // to the same one.
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : eo;
            case Delegate d: return RemapDelegate(d, map);
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || type == typeof(decimal) || type == typeof(Vector2) || type == typeof(Vector3) ||
            type == typeof(Vector4) || type == typeof(Quaternion)) return value;
        if (type.IsValueType)
        {
            // Structs are copied; their fields are remapped in case they hold references.
            var boxed = RuntimeHelpersCopy(value);
            // SetValue changes the box in place, so the struct must stay boxed until its fields
            // are done. A FloatRange passes through untouched, as both of its fields are
            // primitive.
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (!f.FieldType.IsPrimitive) f.SetValue(boxed, Remap(f.GetValue(boxed), map));
            return boxed;
        }
        // Two fields that share one list in the original share one copy as well. The branches
        // below enter their copy in the map before filling it, so a cycle ends here instead of
        // recursing forever.
        if (map.TryGetValue(value, out var seen)) return seen;
        if (value is Array arr)
        {
            var copy = (Array)arr.Clone();
            map[value] = copy;
            var et = type.GetElementType()!;
            // The clone already holds primitive and enum elements correctly; other elements still
            // point at the originals and are remapped one by one.
            if (!et.IsPrimitive && !et.IsEnum)
                for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(arr.GetValue(i), map), i);
            return copy;
        }
        // Matches List itself, not classes derived from it. A Dictionary or HashSet reaches the
        // end of the method and stays shared, so a change made through the copy shows in the
        // original.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, src.Count)!;
            map[value] = copy;
            foreach (var item in src) copy.Add(Remap(item, map));
            return copy;
        }
        // The attribute must be on the class itself, not inherited. ColorRamp and FloatRamp
        // qualify, so a copy's keys can be edited without touching the original's.
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null
            && !type.Namespace!.StartsWith("System", StringComparison.Ordinal))
        {
            var copy = Activator.CreateInstance(type, nonPublic: true)!;
            map[value] = copy;
            // Goes up to object so that private fields of base classes are copied too.
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(Fields))
                    f.SetValue(copy, Remap(f.GetValue(value), map));
            return copy;
        }
        return value;
    }

    /// <summary>
    /// Gives a new box, so that writing fields into it leaves the caller's value unchanged.
    /// </summary>
    static object RuntimeHelpersCopy(object boxedStruct)
    {
        // Boxing a fresh copy: unbox-and-rebox through a cloned byte image is not needed; MemberwiseClone does it.
        var clone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
        return clone.Invoke(boxedStruct, null)!;
    }

    static Delegate RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        // Handlers of one event can have different targets, so each is remapped alone and they are
        // joined again in the same order.
        var parts = d.GetInvocationList();
        if (parts.Length > 1)
        {
            Delegate? combined = null;
            foreach (var p in parts) combined = Delegate.Combine(combined, RemapDelegate(p, map));
            return combined!;
        }
        // A handler bound to a copied component, such as one on Animator.Triggered, is bound to
        // that component's copy. Static handlers and those bound to anything else, a closure for
        // instance, are kept, so the copy calls the same target as the original.
        if (d.Target is EngineObject target && map.TryGetValue(target, out var mapped))
            return Delegate.CreateDelegate(d.GetType(), mapped, d.Method);
        return d;
    }
}

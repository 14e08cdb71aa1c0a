namespace Sonavera.Engine;

/// <summary>An object of a scene: a name, a tag, an active flag, a transform and behaviours.</summary>
public sealed class SceneObject : EngineObject
{
    readonly List<Component> _components = new();
    bool _activeSelf = true;
    internal bool ActiveInHierarchyCache;
    internal Scene? SceneRef;

    /// <summary>Creates an object at the root of the scene being built (or the active scene).</summary>
    public SceneObject(string name = "New Object") : this(name, null, false) { }

    /// <summary>Creates an object under <paramref name="parent"/> (or at the root of the current scene).</summary>
    public SceneObject(string name, Transform? parent, bool rect = false)
    {
        this.name = name;
        var t = rect ? new RectTransform() : new Transform();
        t.Attach(this);
        transform = t;
        _components.Add(t);
        var rt = Runtime.Current;
        if (parent != null)
        {
            SceneRef = null;
            t.SetParentInternal(parent.transform, false, notify: false);
            ActiveInHierarchyCache = parent.sceneObject.activeInHierarchy;
        }
        else
        {
            SceneRef = rt.SceneForNewObjects;
            SceneRef.Roots.Add(this);
            ActiveInHierarchyCache = true;
        }
    }

    /// <summary>A detached object for the cloner: in no scene, under no parent, not yet active.</summary>
    internal SceneObject(string name, bool rect, bool detached)
    {
        this.name = name;
        var t = rect ? new RectTransform() : new Transform();
        t.Attach(this);
        transform = t;
        _components.Add(t);
    }

    internal void SetActiveSelfSilently(bool v) => _activeSelf = v;

    /// <summary>Creates an interface object (with a <see cref="RectTransform"/>).</summary>
    public static SceneObject CreateUI(string name, Transform? parent) => new(name, parent, rect: true);

    public Transform transform { get; }
    public RectTransform? rectTransform => transform as RectTransform;

    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }
    public bool CompareTag(string t) => tag == t;

    /// <summary>The scene of this object's root, or null for templates.</summary>
    public Scene? scene => transform.root.sceneObject.SceneRef;

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => ActiveInHierarchyCache && !IsDestroyed;

    /// <summary>Turns the object on or off; its behaviours get OnEnable/OnDisable and lose their routines when turned off.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        Runtime.Current.RefreshActive(this);
        (transform as RectTransform)?.OnActiveChanged();
    }

    internal bool ComputeActiveInHierarchy()
    {
        if (!_activeSelf) return false;
        var p = transform.parent;
        if (p == null) return SceneRef != null;
        return p.sceneObject.ActiveInHierarchyCache;
    }

    // ---- components ----------------------------------------------------------------------

    internal List<Component> Components => _components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentCore(new T(), null);

    /// <summary>Adds a component and lets <paramref name="init"/> set its fields before it awakes.</summary>
    public T AddComponent<T>(Action<T> init) where T : Component, new()
    {
        var c = new T();
        return (T)AddComponentCore(c, () => init(c));
    }

    public Component AddComponent(Type type) => AddComponent(type, null);

    /// <summary>Adds a component of <paramref name="type"/>; <paramref name="init"/> runs before it awakes.</summary>
    internal Component AddComponent(Type type, Action<Component>? init)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        return AddComponentCore(c, init == null ? null : () => init(c));
    }

    Component AddComponentCore(Component c, Action? init)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed object {name}.");
        c.Attach(this);
        _components.Add(c);
        init?.Invoke();
        if (c is Behaviour b) Runtime.Current.RegisterBehaviour(b);
        return c;
    }

    /// <summary>Adds a component made elsewhere (the cloner's copies).</summary>
    internal void AddClonedComponent(Component c)
    {
        c.Attach(this);
        _components.Add(c);
    }

    internal void RemoveComponentNow(Component c)
    {
        if (c is Transform) { DestroyNow(); return; }
        if (c.IsDestroyed) return;
        if (c is Behaviour b) Runtime.Current.DestroyBehaviour(b);
        c.IsDestroyed = true;
        c.OnRemoved();
        _components.Remove(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components) if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.ChildList)
        {
            var r = child.sceneObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();

        static void Collect(SceneObject o, List<T> into, bool inactive)
        {
            if (!inactive && !o.activeInHierarchy) return;
            foreach (var c in o._components) if (c is T t && !c.IsDestroyed) into.Add(t);
            foreach (var child in o.transform.ChildList) Collect(child.sceneObject, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.sceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- finding ------------------------------------------------------------------------

    /// <summary>
    /// Finds an active object by name, or by a '/'-separated path of names (a leading '/' anchors
    /// the first name at a scene root), over all loaded scenes.
    /// </summary>
    public static SceneObject? Find(string nameOrPath)
    {
        var rt = Runtime.Current;
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        bool anchored = nameOrPath.StartsWith('/');
        var parts = nameOrPath.Trim('/').Split('/');
        foreach (var scene in rt.LoadedScenes)
            foreach (var root in scene.Roots)
            {
                var hit = anchored ? MatchPath(root, parts, 0) : FindIn(root, parts);
                if (hit != null) return hit;
            }
        return null;

        static SceneObject? FindIn(SceneObject o, string[] parts)
        {
            if (!o.activeInHierarchy) return null;
            var hit = MatchPath(o, parts, 0);
            if (hit != null) return hit;
            foreach (var c in o.transform.ChildList)
            {
                hit = FindIn(c.sceneObject, parts);
                if (hit != null) return hit;
            }
            return null;
        }

        static SceneObject? MatchPath(SceneObject o, string[] parts, int i)
        {
            if (!o.activeInHierarchy || o.name != parts[i]) return null;
            if (i == parts.Length - 1) return o;
            foreach (var c in o.transform.ChildList)
            {
                var hit = MatchPath(c.sceneObject, parts, i + 1);
                if (hit != null) return hit;
            }
            return null;
        }
    }

    /// <summary>The first active object with the tag.</summary>
    public static SceneObject? FindWithTag(string tag) => FindAllWithTag(tag).FirstOrDefault();

    public static SceneObject[] FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var scene in Runtime.Current.LoadedScenes)
            foreach (var root in scene.Roots) Walk(root);
        return list.ToArray();

        void Walk(SceneObject o)
        {
            if (!o.activeInHierarchy) return;
            if (o.tag == tag) list.Add(o);
            foreach (var c in o.transform.ChildList) Walk(c.sceneObject);
        }
    }

    /// <summary>Every behaviour of type T on active objects of the loaded scenes.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in Runtime.Current.LoadedScenes)
            foreach (var root in scene.Roots) list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list.ToArray();
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => FindObjectsOfType<T>(includeInactive).FirstOrDefault();

    /// <summary>The '/'-separated path of names from the scene root.</summary>
    public string Path
    {
        get
        {
            var names = new List<string>();
            for (var t = transform; t != null; t = t.parent) names.Add(t.sceneObject.name);
            names.Reverse();
            return string.Join('/', names);
        }
    }

    // ---- destruction --------------------------------------------------------------------

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        var rt = Runtime.Current;
        // Children first, from the last one, as the notifications of a parent may still look at its children.
        var kids = transform.ChildList;
        for (int i = kids.Count - 1; i >= 0; i--) kids[i].sceneObject.DestroyNow();
        for (int i = _components.Count - 1; i >= 0; i--)
            if (_components[i] is Behaviour { IsDestroyed: false } b) rt.DestroyBehaviour(b);
        foreach (var c in _components) { c.IsDestroyed = true; c.OnRemoved(); }
        IsDestroyed = true;
        ActiveInHierarchyCache = false;
        transform.DetachFromParent();
        SceneRef?.Roots.Remove(this);
        SceneRef = null;
    }
}

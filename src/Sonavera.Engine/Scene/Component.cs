namespace Sonavera.Engine;

/// <summary>A part of a scene object: a transform, a behaviour, a renderer…</summary>
public abstract class Component : EngineObject
{
    SceneObject? _owner;

    /// <summary>The object this component is on.</summary>
    public SceneObject sceneObject => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not on an object.");

    internal SceneObject? OwnerOrNull => _owner;
    internal void Attach(SceneObject owner) => _owner = owner;

    public Transform transform => sceneObject.transform;

    public override string name { get => _owner?.name ?? ""; set { if (_owner != null) _owner.name = value; } }

    public string tag { get => sceneObject.tag; set => sceneObject.tag = value; }
    public bool CompareTag(string t) => sceneObject.CompareTag(t);

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public Component? GetComponent(Type t) => sceneObject.GetComponent(t);
    public T[] GetComponents<T>() where T : class => sceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => sceneObject.GetComponentInParent<T>();

    /// <summary>Called when the component is removed or its object destroyed (after OnDisable/OnDestroy).</summary>
    internal virtual void OnRemoved() { }

    /// <summary>Called on the copy after <see cref="Cloner"/> has filled its fields, before any notification.</summary>
    internal virtual void OnCloned(Component original) { }
}

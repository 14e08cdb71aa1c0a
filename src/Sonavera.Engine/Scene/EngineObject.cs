namespace Sonavera.Engine;

/// <summary>Base of everything that lives in a scene: objects and their components.</summary>
public abstract class EngineObject
{
    static int _nextId;
    readonly int _id = Interlocked.Increment(ref _nextId);
    string _name = "";

    public int InstanceId => _id;

    public virtual string name { get => _name; set => _name = value ?? ""; }

    /// <summary>True once the object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True for a reference that is set and not destroyed.</summary>
    public static bool Alive(EngineObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>Destroys the object (or component) at the end of the frame.</summary>
    public static void Destroy(EngineObject? o) => Destroy(o, 0f);

    /// <summary>Destroys the object after <paramref name="delay"/> seconds of scaled time, at the end of that frame.</summary>
    public static void Destroy(EngineObject? o, float delay)
    {
        if (o is null || o.IsDestroyed) return;
        Runtime.Current.ScheduleDestroy(o, delay);
    }

    /// <summary>Destroys the object (or component) now.</summary>
    public static void DestroyImmediate(EngineObject? o)
    {
        if (o is null || o.IsDestroyed) return;
        switch (o)
        {
            case SceneObject so: so.DestroyNow(); break;
            case Transform t: t.sceneObject.DestroyNow(); break;
            case Component c: c.sceneObject.RemoveComponentNow(c); break;
        }
    }

    /// <summary>Clones a scene object or component's object; see <see cref="Cloner"/>.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject
        => Cloner.Instantiate(original, parent, worldPositionStays);

    /// <summary>Clones and places the copy at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
    {
        var copy = Cloner.Instantiate(original, parent, false);
        var t = copy switch { SceneObject so => so.transform, Component c => c.transform, _ => null };
        if (t != null) { t.position = position; t.rotation = rotation; }
        return copy;
    }

    public override string ToString() => $"{name} ({GetType().Name})";
}

namespace Sonavera.Engine;

/// <summary>
/// Built-in templates loaded by path ("Activations/Activation Group"). The app registers a builder
/// per path; the first load builds the template once, inactive in the hierarchy and outside every
/// scene, and later loads return the same template for <c>Instantiate</c>.
/// </summary>
public static class Resources
{
    sealed class Registry
    {
        public readonly Dictionary<string, (Action<SceneObject> build, bool rect)> Builders = new(StringComparer.Ordinal);
        public readonly Dictionary<string, SceneObject> Built = new(StringComparer.Ordinal);
    }

    static Registry R => Runtime.Current.GetOrAddService(_ => new Registry());

    /// <summary>Registers how to build the template at <paramref name="path"/>; the builder fills the given root.</summary>
    public static void Register(string path, Action<SceneObject> build, bool rect = false)
    {
        var r = R;
        r.Builders[path] = (build, rect);
        r.Built.Remove(path);
    }

    public static bool Exists(string path) => R.Builders.ContainsKey(path);

    /// <summary>The template at <paramref name="path"/>, or null (with a log line) when none is registered.</summary>
    public static SceneObject? Load(string path)
    {
        var r = R;
        if (r.Built.TryGetValue(path, out var t) && !t.IsDestroyed) return t;
        if (!r.Builders.TryGetValue(path, out var entry))
        {
            Log.Warning($"No template at \"{path}\".");
            return null;
        }
        var name = path.Contains('/') ? path[(path.LastIndexOf('/') + 1)..] : path;
        var root = new SceneObject(name, Runtime.Current.TemplateRoot.transform, entry.rect);
        entry.build(root);
        r.Built[path] = root;
        return root;
    }

    /// <summary>The component of type T on the template at <paramref name="path"/>.</summary>
    public static T? Load<T>(string path) where T : class => Load(path)?.GetComponent<T>();
}

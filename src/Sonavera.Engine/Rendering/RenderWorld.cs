namespace Sonavera.Engine;

/// <summary>
/// The drawable things of one runtime that are enabled on active objects: what the desktop host
/// walks each frame, and what picking and visibility read. Components add themselves when
/// enabled and leave when disabled, so nothing walks the scene tree per frame.
/// </summary>
public sealed class RenderWorld
{
    internal readonly List<Camera> Cameras = new();
    internal readonly List<Renderer> Renderers = new();
    internal readonly List<Light> Lights = new();
    internal readonly List<ParticleSystem> ParticleSystems = new();

    /// <summary>The render world of the current runtime.</summary>
    public static RenderWorld Current => Of(Runtime.Current);

    public static RenderWorld Of(Runtime rt) => rt.GetOrAddService(static _ => new RenderWorld());

    // Views rather than interfaces: walking them every frame allocates no enumerator.
    public ListView<Camera> AllCameras => new(Cameras);
    public ListView<Renderer> AllRenderers => new(Renderers);
    public ListView<Light> AllLights => new(Lights);
    public ListView<ParticleSystem> AllParticleSystems => new(ParticleSystems);

    internal static void Add<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item)) list.Add(item);
    }
}

/// <summary>
/// A read-only view of a list whose <c>foreach</c> takes the list's own struct enumerator, so a
/// walk allocates nothing (through <see cref="IReadOnlyList{T}"/> the enumerator is boxed).
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    readonly List<T> _list;
    public ListView(List<T> list) => _list = list;
    public int Count => _list.Count;
    public T this[int index] => _list[index];
    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => _list.GetEnumerator();
}

/// <summary>Scene-wide drawing settings of the current runtime.</summary>
public sealed class RenderSettingsState
{
    /// <summary>Light that reaches every surface regardless of direction (added to Lit materials).</summary>
    public Color AmbientLight = new(0.10f, 0.11f, 0.16f, 1f);
}

/// <summary>Class-level access to the current runtime's drawing settings.</summary>
public static class RenderSettings
{
    static RenderSettingsState S => Runtime.Current.GetOrAddService(static _ => new RenderSettingsState());
    public static Color ambientLight { get => S.AmbientLight; set => S.AmbientLight = value; }
}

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

    public IReadOnlyList<Camera> AllCameras => Cameras;
    public IReadOnlyList<Renderer> AllRenderers => Renderers;
    public IReadOnlyList<Light> AllLights => Lights;
    public IReadOnlyList<ParticleSystem> AllParticleSystems => ParticleSystems;

    internal static void Add<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item)) list.Add(item);
    }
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

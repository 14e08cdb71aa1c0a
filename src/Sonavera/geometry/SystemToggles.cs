using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// A whole scene system (the krystal star, the dolphins, the Earth, the silver Earth's reflection
/// probe): one object, reached through a class-level single instance, brought in and out with
/// <c>Activate()</c> and <c>DeActivate()</c>.
/// </summary>
public abstract class SceneSystem<T> : Behaviour where T : SceneSystem<T>
{
    static T? _instance { get => Single<T>.Value; set => Single<T>.Value = value; }
    public static T? instance => _instance is { IsDestroyed: false } ? _instance : null;

    protected override void Awake() => _instance = (T)this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public static void Activate() => instance?.sceneObject.SetActive(true);

    public static void DeActivate() => instance?.sceneObject.SetActive(false);

    /// <summary>Whether the system's object is active now.</summary>
    public static bool IsActive => instance is { } i && i.sceneObject.activeSelf;
}

public class KrystalStarSystem : SceneSystem<KrystalStarSystem> { }

public class DolphinSystem : SceneSystem<DolphinSystem> { }

public class EarthSystem : SceneSystem<EarthSystem> { }

public class SilverEarthReflectionProbe : SceneSystem<SilverEarthReflectionProbe> { }

/// <summary>Brings the krystal star in while its own object is enabled.</summary>
public class KrystalStarActivator : Behaviour
{
    protected override void OnEnable() => KrystalStarSystem.Activate();
    protected override void OnDisable() => KrystalStarSystem.DeActivate();
}

/// <summary>Takes the krystal star out while its own object is enabled.</summary>
public class KrystalStarDeactivator : Behaviour
{
    protected override void OnEnable() => KrystalStarSystem.DeActivate();
    protected override void OnDisable() => KrystalStarSystem.Activate();
}

/// <summary>Takes the dolphins out while its own object is enabled.</summary>
public class DolphinDeactivator : Behaviour
{
    protected override void OnEnable() => DolphinSystem.DeActivate();
    protected override void OnDisable() => DolphinSystem.Activate();
}

/// <summary>Brings the Earth in while its own object is enabled.</summary>
public class EarthActivator : Behaviour
{
    protected override void OnEnable() => EarthSystem.Activate();
    protected override void OnDisable() => EarthSystem.DeActivate();
}

/// <summary>Brings the silver Earth's reflection probe in while its own object is enabled.</summary>
public class SilverEarthActivator : Behaviour
{
    protected override void OnEnable() => SilverEarthReflectionProbe.Activate();
    protected override void OnDisable() => SilverEarthReflectionProbe.DeActivate();
}

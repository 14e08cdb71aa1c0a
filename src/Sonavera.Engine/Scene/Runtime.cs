namespace Sonavera.Engine;

/// <summary>Where in the frame a registered system runs (see <see cref="FrameRunner"/>).</summary>
public enum FrameStage
{
    /// <summary>After input is read, before <c>Start</c> (the interface event system).</summary>
    Input,
    /// <summary>After scheduled calls, before <c>LateUpdate</c> (tweens).</summary>
    Tweens,
    /// <summary>After <c>LateUpdate</c>, before drawing (layout, sound mixing).</summary>
    BeforeDraw,
}

/// <summary>The engine's frame systems by name; <see cref="FrameRunner.SystemOrder"/> gives their stage and order.</summary>
public enum FrameSystemSlot
{
    WebResponses,
    InterfaceEvents,
    SceneLoads,
    SceneRestart,
    Tweens,
    Sound,
    Layout,
}

/// <summary>A piece of the engine that runs once per frame at a fixed stage.</summary>
public interface IFrameSystem
{
    void Tick(Runtime rt);
}

/// <summary>
/// One running engine: its scenes, behaviours, routines, scheduled calls, clock, input and logger.
/// Each thread has at most one current runtime; class-level accessors (<see cref="Time"/>,
/// <see cref="Log"/>, <see cref="SceneObject.Find"/>…) read it.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] static Runtime? _current;

    readonly List<Behaviour> _all = new();
    readonly List<Behaviour> _update = new();
    readonly List<Behaviour> _lateUpdate = new();
    readonly List<Behaviour> _fixedUpdate = new();
    readonly List<Behaviour> _startQueue = new();
    readonly List<(EngineObject obj, double due)> _destroyQueue = new();
    // Kept sorted by stage, then by rank in the frame runner's table (systems by stage alone after
    // the declared ones), then by registration.
    readonly List<(FrameStage stage, int rank, IFrameSystem system)> _systems = new();
    readonly Dictionary<Type, object> _services = new();
    readonly List<Scene> _scenes = new();
    bool _listsDirty;
    int _creationCounter;
    Scene? _building;

    public Runtime()
    {
        Logger = new Logger();
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Input = new InputState();
        MakeCurrent();
        var main = new Scene("Main", 0);
        _scenes.Add(main);
        ActiveScene = main;
        TemplateRoot = new SceneObject("[templates]", null) { };
        main.Roots.Remove(TemplateRoot);
        TemplateRoot.SceneRef = null;
        TemplateRoot.ActiveInHierarchyCache = false;
    }

    public static Runtime Current => _current ?? throw new InvalidOperationException("No engine runtime is current on this thread.");
    public static Runtime? CurrentOrNull => _current;

    /// <summary>Makes this runtime the current one of the calling thread.</summary>
    public void MakeCurrent() => _current = this;

    public Logger Logger { get; }
    public TimeState Time { get; } = new();
    public WallClock Clock { get; } = new();
    public InputState Input { get; }
    public ScreenState Screen { get; } = new();
    internal RoutineScheduler Routines { get; }
    internal InvokeScheduler Invokes { get; }

    /// <summary>Holder of inactive template objects (never part of a scene).</summary>
    internal SceneObject TemplateRoot { get; }

    /// <summary>Exceptions thrown by behaviours, routines and calls, logged and counted.</summary>
    public int UnhandledExceptions { get; private set; }

    /// <summary>Set by <see cref="Application.Quit"/>; the host ends its loop.</summary>
    public bool QuitRequested { get; internal set; }

    public int BehaviourCount => _all.Count;
    public int RoutineCount => Routines.Count;

    // ---- services -----------------------------------------------------------------------

    /// <summary>Registers a per-runtime service (folders, settings, the tween facility, the mixer…).</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Gets a service, creating it with <paramref name="create"/> the first time.</summary>
    public T GetOrAddService<T>(Func<Runtime, T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        _services[typeof(T)] = made;
        return made;
    }

    /// <summary>Runs a system every frame in its slot: the stage and place <see cref="FrameRunner.SystemOrder"/> gives it.</summary>
    public void AddSystem(FrameSystemSlot slot, IFrameSystem system)
        => Insert(FrameRunner.StageOf(slot), FrameRunner.RankOf(slot), system);

    /// <summary>Runs a system every frame at <paramref name="stage"/>, after the stage's declared systems, in the order of registration.</summary>
    public void AddSystem(FrameStage stage, IFrameSystem system) => Insert(stage, int.MaxValue, system);

    void Insert(FrameStage stage, int rank, IFrameSystem system)
    {
        int at = _systems.Count;
        while (at > 0 && (_systems[at - 1].stage > stage || (_systems[at - 1].stage == stage && _systems[at - 1].rank > rank))) at--;
        _systems.Insert(at, (stage, rank, system));
    }

    public void RemoveSystem(IFrameSystem system) => _systems.RemoveAll(s => s.system == system);

    /// <summary>The registered systems of <paramref name="stage"/> in the order they run.</summary>
    public IEnumerable<IFrameSystem> SystemsOf(FrameStage stage)
    {
        foreach (var (st, _, sys) in _systems)
            if (st == stage) yield return sys;
    }

    internal void TickSystems(FrameStage stage)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            var (st, _, sys) = _systems[i];
            if (st != stage) continue;
            try { sys.Tick(this); }
            catch (Exception ex) { ReportException(ex, sys.GetType().Name); }
        }
    }

    // ---- scenes -------------------------------------------------------------------------

    public Scene ActiveScene { get; private set; }
    public IReadOnlyList<Scene> LoadedScenes => _scenes;
    internal Scene SceneForNewObjects => _building ?? ActiveScene;

    /// <summary>Makes a new loaded scene and runs <paramref name="build"/> with new objects going into it.</summary>
    internal Scene BuildScene(string name, int buildIndex, Action<Scene> build)
    {
        var scene = buildIndex == 0 && _scenes.Count > 0 && _scenes[0].buildIndex == 0 && _scenes[0].Roots.Count == 0
            ? _scenes[0]
            : AddScene(name, buildIndex);
        scene.isLoaded = true;
        var previous = _building;
        _building = scene;
        try { build(scene); }
        finally { _building = previous; }
        if (buildIndex == 0) Time.LevelLoadTime = Time.Time;
        return scene;
    }

    Scene AddScene(string name, int index)
    {
        var s = new Scene(name, index);
        _scenes.Add(s);
        return s;
    }

    public Scene? GetSceneByBuildIndex(int index) => _scenes.FirstOrDefault(s => s.buildIndex == index && s.isLoaded);

    /// <summary>Destroys every object of a scene and forgets it.</summary>
    public void UnloadScene(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray()) root.DestroyNow();
        scene.isLoaded = false;
        if (scene != _scenes[0]) _scenes.Remove(scene);
    }

    // ---- behaviour lifecycle ------------------------------------------------------------

    internal void RegisterBehaviour(Behaviour b, bool wake = true)
    {
        b.CreationOrder = ++_creationCounter;
        _all.Add(b);
        if (b.Traits.HasUpdate) _update.Add(b);
        if (b.Traits.HasLateUpdate) _lateUpdate.Add(b);
        if (b.Traits.HasFixedUpdate) _fixedUpdate.Add(b);
        if (wake && b.sceneObject.activeInHierarchy) WakeAndEnable(b);
    }

    void WakeAndEnable(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            try { b.CallAwake(); }
            catch (Exception ex) { ReportException(ex, $"{b.GetType().Name}.Awake on '{b.name}'"); }
        }
        if (b.enabled && !b.IsDestroyed && b.sceneObject.activeInHierarchy) NotifyEnable(b);
    }

    internal void NotifyEnable(Behaviour b)
    {
        if (b.EnabledNotified) return;
        b.EnabledNotified = true;
        try { b.CallOnEnable(); }
        catch (Exception ex) { ReportException(ex, $"{b.GetType().Name}.OnEnable on '{b.name}'"); }
        if (!b.Started && !b.StartQueued) { b.StartQueued = true; _startQueue.Add(b); }
    }

    internal void NotifyDisable(Behaviour b)
    {
        if (!b.EnabledNotified) return;
        b.EnabledNotified = false;
        try { b.CallOnDisable(); }
        catch (Exception ex) { ReportException(ex, $"{b.GetType().Name}.OnDisable on '{b.name}'"); }
    }

    internal void DestroyBehaviour(Behaviour b)
    {
        if (b.IsDestroyed) return;
        NotifyDisable(b);
        Routines.StopAll(b);
        Invokes.CancelAllOf(b);
        if (b.Awoken)
        {
            try { b.CallOnDestroy(); }
            catch (Exception ex) { ReportException(ex, $"{b.GetType().Name}.OnDestroy on '{b.name}'"); }
        }
        b.IsDestroyed = true;
        _listsDirty = true;
    }

    /// <summary>Recomputes whether an object and its subtree are active and sends the notifications.</summary>
    internal void RefreshActive(SceneObject so)
    {
        bool now = so.ComputeActiveInHierarchy();
        if (now == so.ActiveInHierarchyCache) return;
        so.ActiveInHierarchyCache = now;
        var comps = so.Components;
        if (now)
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour { IsDestroyed: false } b && so.ActiveInHierarchyCache) WakeAndEnable(b);
        }
        else
        {
            Routines.StopAllOn(so);
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour b) NotifyDisable(b);
        }
        var kids = so.transform.ChildList;
        for (int i = 0; i < kids.Count; i++) RefreshActive(kids[i].sceneObject);
    }

    internal void ScheduleDestroy(EngineObject o, float delay) => _destroyQueue.Add((o, Time.Time + Math.Max(0, delay)));

    // ---- the frame steps (called by FrameRunner in order) --------------------------------

    internal void RunStarts()
    {
        int n = _startQueue.Count;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            var b = _startQueue[i];
            b.StartQueued = false;
            if (b.IsDestroyed || b.Started || !b.isActiveAndEnabled) continue;
            b.Started = true;
            if (!b.Traits.HasStart) continue;
            try { b.CallStart(); }
            catch (Exception ex) { ReportException(ex, $"{b.GetType().Name}.Start on '{b.name}'"); }
        }
        _startQueue.RemoveRange(0, n);
    }

    internal void RunUpdates()
    {
        int n = _update.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _update[i];
            if (!b.Started || !b.isActiveAndEnabled) continue;
            try { b.CallUpdate(); }
            catch (Exception ex) { ReportException(ex, $"{b.GetType().Name}.Update on '{b.name}'"); }
        }
    }

    /// <summary>
    /// The physics stage: as many fixed steps as the frame's time holds (see
    /// <see cref="TimeState.FixedDeltaTime"/>); each step runs <c>FixedUpdate</c> of the started
    /// behaviours and then moves the rigid bodies. Time left over is kept for the next frame, so the
    /// steps do not depend on the frame rate.
    /// </summary>
    internal void RunPhysics()
    {
        int steps = Time.TakeFixedSteps();
        if (steps == 0) return;
        var world = GetService<PhysicsWorld>();
        for (int s = 0; s < steps; s++)
        {
            Time.BeginFixedStep();
            try
            {
                int n = _fixedUpdate.Count;
                for (int i = 0; i < n; i++)
                {
                    var b = _fixedUpdate[i];
                    if (!b.Started || !b.isActiveAndEnabled) continue;
                    try { b.CallFixedUpdate(); }
                    catch (Exception ex) { ReportException(ex, $"{b.GetType().Name}.FixedUpdate on '{b.name}'"); }
                }
                try { world?.Step(Time.FixedDeltaTime); }
                catch (Exception ex) { ReportException(ex, "physics step"); }
            }
            finally { Time.EndFixedStep(); }
        }
    }

    internal void RunLateUpdates()
    {
        int n = _lateUpdate.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _lateUpdate[i];
            if (!b.Started || !b.isActiveAndEnabled) continue;
            try { b.CallLateUpdate(); }
            catch (Exception ex) { ReportException(ex, $"{b.GetType().Name}.LateUpdate on '{b.name}'"); }
        }
    }

    internal void RunDeferredDestroys()
    {
        if (_destroyQueue.Count > 0)
        {
            double now = Time.Time;
            for (int i = 0; i < _destroyQueue.Count; i++)
            {
                var (o, due) = _destroyQueue[i];
                if (due > now) continue;
                _destroyQueue.RemoveAt(i--);
                EngineObject.DestroyImmediate(o);
            }
        }
        if (_listsDirty)
        {
            _listsDirty = false;
            _all.RemoveAll(static b => b.IsDestroyed);
            _update.RemoveAll(static b => b.IsDestroyed);
            _lateUpdate.RemoveAll(static b => b.IsDestroyed);
            _fixedUpdate.RemoveAll(static b => b.IsDestroyed);
        }
    }

    // ---- pause and quit -----------------------------------------------------------------

    /// <summary>Tells every enabled behaviour that the application was paused or resumed.</summary>
    public void SendPause(bool paused)
    {
        foreach (var b in _all.ToArray())
            if (b.Traits.HasPause && b.isActiveAndEnabled)
                try { b.CallOnApplicationPause(paused); }
                catch (Exception ex) { ReportException(ex, $"{b.GetType().Name}.OnApplicationPause"); }
    }

    /// <summary>Tells every enabled behaviour that the application is quitting.</summary>
    public void SendQuit()
    {
        foreach (var b in _all.ToArray())
            if (b.Traits.HasQuit && b.isActiveAndEnabled)
                try { b.CallOnApplicationQuit(); }
                catch (Exception ex) { ReportException(ex, $"{b.GetType().Name}.OnApplicationQuit"); }
    }

    internal void ReportException(Exception ex, string where)
    {
        UnhandledExceptions++;
        Logger.Write(LogType.Exception, $"{ex.GetType().Name} in {where}: {ex.Message}\n{ex.StackTrace}");
    }

    public void Dispose()
    {
        foreach (var s in _scenes.ToArray()) UnloadScene(s);
        foreach (var svc in _services.Values) (svc as IDisposable)?.Dispose();
        _services.Clear();
        if (_current == this) _current = null;
    }
}

namespace Sonavera.Engine;

/// <summary>The scene build list: scenes are made by code registered under a build index.</summary>
public static class SceneLoader
{
    sealed class BuildList
    {
        public readonly Dictionary<int, (string name, Action<Scene> build)> Scenes = new();
    }

    static BuildList L => Runtime.Current.GetOrAddService(_ => new BuildList());

    /// <summary>Registers the scene with build index <paramref name="buildIndex"/>.</summary>
    public static void Register(int buildIndex, string name, Action<Scene> build) => L.Scenes[buildIndex] = (name, build);

    /// <summary>Builds a scene now (the host builds the main scene this way at start).</summary>
    public static Scene Load(int buildIndex)
    {
        if (!L.Scenes.TryGetValue(buildIndex, out var s)) throw new ArgumentException($"No scene with build index {buildIndex}.");
        return Runtime.Current.BuildScene(s.name, buildIndex, s.build);
    }

    /// <summary>
    /// Loads a scene beside those already loaded. The operation's progress rises over a few frames
    /// (<see cref="LoadFrames"/>, or <paramref name="frames"/> when given: 1 builds it on the next
    /// frame) and the scene is built on the frame the operation becomes done.
    /// </summary>
    public static SceneLoadOperation LoadAdditive(int buildIndex, int frames = LoadFrames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        var rt = Runtime.Current;
        var op = new SceneLoadOperation(buildIndex, frames);
        if (!L.Scenes.ContainsKey(buildIndex))
        {
            rt.Logger.Write(LogType.Error, $"Scene with build index {buildIndex} couldn't be loaded because it has not been added to the build list.");
            op.Fail();
            return op;
        }
        rt.GetOrAddService(r => { var d = new LoadDriver(); r.AddSystem(FrameSystemSlot.SceneLoads, d); return d; }).Pending.Add(op);
        return op;
    }

    /// <summary>Frames a scene load takes from start to done.</summary>
    public const int LoadFrames = 4;

    internal sealed class LoadDriver : IFrameSystem
    {
        public readonly List<SceneLoadOperation> Pending = new();
        public void Tick(Runtime rt)
        {
            for (int i = 0; i < Pending.Count; i++)
            {
                var op = Pending[i];
                op.Frames++;
                if (op.Frames < op.FramesToLoad) continue;
                Pending.RemoveAt(i--);
                var (name, build) = L.Scenes[op.BuildIndex];
                op.Complete(rt.BuildScene(name, op.BuildIndex, build));
            }
        }
    }
}

/// <summary>A scene loading over frames; routines can yield it.</summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    bool _done;
    internal int Frames;
    internal readonly int FramesToLoad;
    internal SceneLoadOperation(int buildIndex, int framesToLoad = SceneLoader.LoadFrames)
    {
        BuildIndex = buildIndex;
        FramesToLoad = framesToLoad;
    }

    public int BuildIndex { get; }
    public Scene? scene { get; private set; }
    public bool Failed { get; private set; }
    public override bool isDone => _done;
    public override float progress => _done ? 1f : Math.Min(0.9f, 0.9f * Frames / FramesToLoad);

    internal void Complete(Scene s) { scene = s; _done = true; RaiseCompletedOnce(); }
    internal void Fail() { Failed = true; _done = true; }
}

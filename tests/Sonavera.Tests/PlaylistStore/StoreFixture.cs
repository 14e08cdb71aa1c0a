using Sonavera.Engine;

namespace Sonavera.Tests.PlaylistStore;

/// <summary>
/// A playlist store on the headless host with a real temporary app data folder. <see cref="Restart"/>
/// starts a new run of the app on the same folder.
/// </summary>
public sealed class StoreFixture : IDisposable
{
    public readonly string Folder = Directory.CreateTempSubdirectory("sonavera-playlists-").FullName;
    public readonly List<LogEntry> Logs = new();
    public Runtime Rt { get; private set; } = null!;
    public HeadlessHost Host { get; private set; } = null!;
    public Playlists Store { get; private set; } = null!;

    public StoreFixture() => NewRuntime();

    public string UserFile => Folder + "/" + Playlists.UserPlaylistFile;

    void NewRuntime()
    {
        Rt = new Runtime();
        Rt.Logger.SetHandlers(e => { lock (Logs) Logs.Add(e); });
        Host = new HeadlessHost(Rt);
    }

    /// <summary>Creates the store (fields set by <paramref name="init"/> before it wakes) and runs its first frame.</summary>
    public Playlists Start(Action<Playlists>? init = null)
    {
        Store = new SceneObject("Playlists").AddComponent<Playlists>(p =>
        {
            p._dataFolder = Folder;
            init?.Invoke(p);
        });
        Host.RunFrame();
        return Store;
    }

    /// <summary>Ends this run and starts a new store on the same folder.</summary>
    public Playlists Restart(Action<Playlists>? init = null)
    {
        Rt.Dispose();
        lock (Logs) Logs.Clear();
        NewRuntime();
        return Start(init);
    }

    public string[] Messages(LogType? type = null)
    {
        lock (Logs) return Logs.Where(l => type is null || l.Type == type).Select(l => l.Message).ToArray();
    }

    public void Dispose()
    {
        Rt.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}

using System.Numerics;
using halvek.Activations;
using Sonavera.Engine;
using Sonavera.Tests.PlaylistStore;
using Sonavera.Tests.Ui;

namespace Sonavera.Tests.PlaylistScreens;

/// <summary>
/// The playlist screens on the headless host (1920 × 1080): the interface shell with its dialog, the
/// playlist panel and popup, an interface canvas with the player panel (and room for test
/// controls), the menu controller, the main flow and the playlist store on a real temporary app
/// data folder. The user playlist file can be
/// written before the store starts.
/// </summary>
public sealed class ScreensFixture : IDisposable
{
    public readonly string Folder = Directory.CreateTempSubdirectory("sonavera-screens-").FullName;
    public readonly List<LogEntry> Logs = new();
    public Runtime Rt { get; private set; } = null!;
    public HeadlessHost Host { get; private set; } = null!;
    public UIShell Shell { get; private set; } = null!;
    public Canvas Canvas { get; private set; } = null!;
    public PlaylistsManager Panel { get; private set; } = null!;
    public PlaylistPopupManager Popup { get; private set; } = null!;
    public MasterUI Menu { get; private set; } = null!;
    public MediaPlayerManager Player { get; private set; } = null!;

    /// <summary>The panel's sheet, the part that slides.</summary>
    public RectTransform Sheet => (RectTransform)Panel.transform.Find("Sheet")!;
    public Playlists Store { get; private set; } = null!;

    public string UserFile => Folder + "/" + Playlists.UserPlaylistFile;

    /// <summary>Writes the user playlist file as a previous run would have left it.</summary>
    public void WriteUserFile(params Playlist[] playlists)
    {
        using var file = File.Create(UserFile);
        PlaylistFileWriter.Write(file, playlists.ToList());
    }

    /// <summary>What the user playlist file holds now.</summary>
    public List<Playlist> ReadUserFile() => PlaylistFileReader.Read(File.ReadAllBytes(UserFile), out _);

    /// <summary>Builds the scene, the store last (fields set by <paramref name="init"/>), and runs its first frame.</summary>
    public ScreensFixture Start(Action<Playlists>? init = null)
    {
        Rt = new Runtime();
        Rt.Logger.SetHandlers(e => { lock (Logs) Logs.Add(e); });
        Rt.Screen.Width = 1920;
        Rt.Screen.Height = 1080;
        Host = new HeadlessHost(Rt);
        Shell = UIShell.Build(Rt);
        Canvas = UIFactory.Canvas("Interface", 10);
        var parts = PlaylistScreensLayout.Build(new SceneObject("UI").transform);
        Panel = parts.Manager;
        Popup = parts.Popup;
        Menu = new SceneObject("MasterUI").AddComponent<MasterUI>(m => m._playlistsManager = Panel);
        Player = PlayerPanelLayout.Build(Canvas.transform);
        new SceneObject("MainLogic").AddComponent<MainLogic>();
        Store = new SceneObject("Playlists").AddComponent<Playlists>(p =>
        {
            p._dataFolder = Folder;
            init?.Invoke(p);
        });
        Host.RunFrame();
        return this;
    }

    /// <summary>Opens the panel through the menu controller and lets it slide in.</summary>
    public void OpenPanel()
    {
        Menu.OpenPlaylists();
        Settle();
    }

    /// <summary>Lets every 0.3 s slide and the 0.5 s group animations end.</summary>
    public void Settle() => Host.RunSeconds(0.7f);

    public static Vector2 CentreOf(Component c) => ((RectTransform)c.transform).GetScreenRect().center;

    /// <summary>Presses and releases the pointer over the middle of an element, as a user would.</summary>
    public void Click(Component c) => Host.Click(CentreOf(c));

    public void Click(SceneObject o) => Click(o.transform);

    /// <summary>The objects the list shows, top to bottom.</summary>
    public List<SceneObject> Items()
    {
        var content = Panel._content!;
        var items = new List<SceneObject>();
        for (int i = 0; i < content.childCount; i++)
        {
            var o = content.GetChild(i).sceneObject;
            if (o.activeSelf && !o.IsDestroyed) items.Add(o);
        }
        return items;
    }

    /// <summary>The list as the user reads it: "section:", "playlist (rows)", "[create]", top to bottom.</summary>
    public List<string> Outline() => Items().Select(o =>
    {
        if (o.GetComponent<PlaylistUIGroup>() is { } g)
            return $"{g._groupName!.text} ({g._body!.childCount})";
        if (o.GetComponent<CreatePlaylistButton>() != null) return "[create]";
        return o.GetComponent<GenericUIGroup>()!._groupName!.text + ":";
    }).ToList();

    public PlaylistUIGroup Group(string name) => Items().Select(o => o.GetComponent<PlaylistUIGroup>()).First(g => g != null && g._groupName!.text == name)!;

    public SceneObject? CreateControl => Items().FirstOrDefault(o => o.GetComponent<CreatePlaylistButton>() != null);

    public AddToPlaylistButton[] PopupRows => Popup._popup!.GetComponentsInChildren<AddToPlaylistButton>();

    /// <summary>The texts drawn now, one per label.</summary>
    public List<string> DrawnTexts() => DrawnText.Of(Rt);

    /// <summary>Whether some label draws <paramref name="text"/> now (compared without spaces, which draw no glyph).</summary>
    public bool Draws(string text)
    {
        var want = text.Replace(" ", "");
        return DrawnTexts().Any(t => t.Contains(want, StringComparison.Ordinal));
    }

    public string[] Messages(LogType? type = null)
    {
        lock (Logs) return Logs.Where(l => type is null || l.Type == type).Select(l => l.Message).ToArray();
    }

    public int Count(string text) { lock (Logs) return Logs.Count(l => l.Message.Contains(text)); }

    /// <summary>An included playlist asset with one entry per activation name.</summary>
    public static PlaylistSO Included(string name, params (string activation, float seconds)[] entries)
        => Included(name, voice: false, entries);

    /// <summary>An included playlist asset with one entry per activation name, its voice-overs on or off.</summary>
    public static PlaylistSO Included(string name, bool voice, params (string activation, float seconds)[] entries)
    {
        var asset = PlaylistSO.CreatePlaylist();
        asset._playlistName = name;
        asset._playVoice = voice;
        asset._activationData = new();
        asset._time = new();
        foreach (var (activation, seconds) in entries)
        {
            var data = new ActivationDataSO();
            data.GenerateDataFromActivationData(PlaylistGraphs.Activation(activation));
            asset._activationData.Add(data);
            asset._time.Add(seconds);
        }
        return asset;
    }

    public static Playlist User(string name, params string[] activations)
    {
        var p = new Playlist(name);
        foreach (var a in activations) p.AddActivation(PlaylistGraphs.Activation(a), 333);
        return p;
    }

    public void Dispose()
    {
        Rt?.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}

using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Tests.Playback;

/// <summary>
/// A fresh runtime on the headless host (1920 × 1080) with the playback pieces built as the main
/// scene builds them, the main flow, the camera rig, the popup, the intention prompt and the player
/// data, and the log lines collected.
/// <para>
/// By default the packaged assets folder is a temporary one holding real Ogg files copied from the
/// program's assets under the names the tests' entries use, picked short so the tests run quickly
/// (the voice-over "Short" lasts about 2.5 s, "MeetNyla" about 3.7 s, the frequencies 20 s), a small bundle
/// with the scenes "Plain" and "BasicFrequencyVisualization", an empty file and a file that is no
/// Ogg file. With <c>packaged: true</c> the program's own assets folder is used as it ships.
/// </para>
/// </summary>
public sealed class PlaybackFixture : IDisposable
{
    /// <summary>How long the copied voice clips last, read from the files (the voices are made again now and then).</summary>
    public static readonly float ShortVoiceSeconds = Seconds("Scanner/Vexa_ScanningComplete_Sequence_01.ogg");
    public static readonly float GuideClipSeconds = Seconds("Scanner/Vexa_ScanningComplete_Sequence_02.ogg");

    static float Seconds(string packaged) => (float)Content.OggFiles.Decode(Path.Combine(PackagedAssets, packaged)).Seconds;

    const string Bundle = """
        { "format": "sonavera-bundle", "version": 1, "assets": {
            "Plain": { },
            "BasicFrequencyVisualization": { }
        } }
        """;

    static readonly (string To, string From)[] Copies =
    [
        ("Frequencies/Tone.ogg", "Frequencies/Solfeggio174.ogg"),
        ("Frequencies/Other.ogg", "Frequencies/Solfeggio285.ogg"),
        ("Short_voiceText.ogg", "Scanner/Vexa_ScanningComplete_Sequence_01.ogg"),
        ("MeetNyla.ogg", "Scanner/Vexa_ScanningComplete_Sequence_02.ogg"),
        ("PyramidTone.ogg", "PyramidTone.ogg"),
        ("Sounds/StarSong01.ogg", "Sounds/StarSong01.ogg"),
        ("Sounds/StarSong02.ogg", "Sounds/StarSong02.ogg"),
        ("Sounds/StarSong03.ogg", "Sounds/StarSong03.ogg"),
        ("Sounds/ButtonOpen01.ogg", "Sounds/ButtonOpen01.ogg"),
        ("Sounds/ButtonOpen02.ogg", "Sounds/ButtonOpen02.ogg"),
        ("Sounds/ButtonClose01.ogg", "Sounds/ButtonClose01.ogg"),
        ("Sounds/ButtonClose02.ogg", "Sounds/ButtonClose02.ogg"),
    ];

    public readonly Runtime Rt;
    public readonly HeadlessHost Host;
    public readonly List<LogEntry> Logs = new();
    public readonly string DataDir = Directory.CreateTempSubdirectory("sonavera-playback-data-").FullName;
    public readonly string AssetsDir;
    readonly bool _ownAssets;

    public readonly PlaybackLayout.Parts Parts;
    public readonly MainLogic Main;
    public readonly PlayerData PlayerData;
    public readonly PopupManager Popup;
    public readonly CameraControl Camera;
    public readonly IntentionManager Intention;

    public static string PackagedAssets => Path.Combine(AppContext.BaseDirectory, "assets");

    public PlaybackFixture(bool packaged = false, int pyramidPoolSize = 4, float step = 1f / 60f)
    {
        _ownAssets = !packaged;
        AssetsDir = packaged ? PackagedAssets : MakeAssets();
        Rt = new Runtime();
        Rt.SetService(new AppFolders(DataDir, AssetsDir, Rt.Logger));
        Rt.Logger.SetHandlers(e => { lock (Logs) Logs.Add(e); });
        Rt.Screen.Width = 1920;
        Rt.Screen.Height = 1080;
        Host = new HeadlessHost(Rt, step);

        var canvas = UIFactory.Canvas("Interface");
        ((RectTransform)canvas.transform).Stretch();
        Parts = PlaybackLayout.Build(canvas.transform, new SceneObject("Audio").transform, pyramidPoolSize);
        PlayerData = new SceneObject("PlayerData").AddComponent<PlayerData>();
        Popup = PopupLayout.Build();
        Camera = CameraControl.BuildRig();
        Intention = new SceneObject("Intention").AddComponent<IntentionManager>();
        var loader = new SceneObject("Loader").AddComponent<ActivationDataLoader>(l => l.loadCatalogueOnCreation = false);
        Main = EarthScene.BuildMainFlow(null, loader, null);
        // The popup hides itself on its first frame.
        Host.RunFrame();
    }

    static string MakeAssets()
    {
        var dir = Directory.CreateTempSubdirectory("sonavera-playback-assets-").FullName;
        foreach (var (to, from) in Copies)
        {
            var dest = Path.Combine(dir, to);
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(Path.Combine(PackagedAssets, from), dest);
        }
        File.WriteAllBytes(Path.Combine(dir, "Frequencies", "Empty.ogg"), []);
        File.WriteAllText(Path.Combine(dir, "Broken_voiceText.ogg"), "OggS but not really an Ogg Vorbis stream");
        File.WriteAllText(Path.Combine(dir, ActivationDataLoader.BundleFileName), Bundle);
        return dir;
    }

    // ---- the players ------------------------------------------------------------------------------

    public MediaPlayerManager Player => Parts.Player;
    public AudioSource FrequencySource => Parts.Frequency._audio!;
    public AudioSource VoiceSource => Parts.Voice._audio!;
    public AudioSource StarSource => Parts.StarSongs._audio!;
    public AudioSource ButtonSource => Parts.Interface._audio!;

    /// <summary>The name of the clip a source is playing, or null when it is silent.</summary>
    public static string? Playing(AudioSource s) => s.isPlaying ? s.clip?.name : null;

    /// <summary>Seconds since the main scene was loaded (the clock the streaming loader's delays use).</summary>
    public double Now => Rt.Time.TimeSinceLevelLoad;

    /// <summary>Runs frames until <paramref name="condition"/> holds and returns the time it first held.</summary>
    public double RunUntil(Func<bool> condition, float maxSeconds)
    {
        Assert.True(Host.RunUntil(condition, maxSeconds), $"still waiting after {maxSeconds} s");
        return Now;
    }

    public static ActivationData Entry(string name = "Short", string audio = "Frequencies/Tone", string scene = "Plain", string tags = "")
        => new() { Name = name, Text = "About " + name, Audio = audio, Scene = scene, Tags = tags, SubGroup = "None", Type = "Frequency" };

    // ---- the log ----------------------------------------------------------------------------------

    public int Count(string text) { lock (Logs) return Logs.Count(l => l.Message == text); }

    public bool Logged(string text) { lock (Logs) return Logs.Any(l => l.Message.Contains(text, StringComparison.Ordinal)); }

    public void ClearLogs() { lock (Logs) Logs.Clear(); }

    // ---- the interface ----------------------------------------------------------------------------

    public static Vector2 CentreOf(SceneObject o) => ((RectTransform)o.transform).GetScreenRect().center;

    public void Click(SceneObject o) => Host.Click(CentreOf(o));

    public void Dispose()
    {
        Rt.Dispose();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
        if (_ownAssets) try { Directory.Delete(AssetsDir, recursive: true); } catch (IOException) { }
    }
}

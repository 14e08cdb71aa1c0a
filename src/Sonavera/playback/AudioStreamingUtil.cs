using System.Collections;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Opens long audio (frequencies, voice-overs, guide clips, pyramid tones) from the packaged assets
/// folder as streamed Ogg Vorbis clips and starts them on a source once they are open and a delay
/// has passed. Nothing is cached: every play opens the file again, and a streamed clip that a new
/// one replaces on a source has its audio data released. Each request runs as its own timed
/// routine, so several may be under way at once; each plays its clip when it finishes, and on a
/// shared source the last one to finish wins.
/// </summary>
public class AudioStreamingUtil : Behaviour
{
    public const string DownloadFailed = "Ogg vorbis download failed. (Incorrect link?)";
    public const string PlayingClip = "Playing Clip - ";

    public static AudioStreamingUtil? _instance { get => Single<AudioStreamingUtil>.Value; set => Single<AudioStreamingUtil>.Value = value; }

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Streams <paramref name="fileName"/> (a file name inside the packaged assets folder) and plays it on <paramref name="source"/> after <paramref name="delay"/> seconds.</summary>
    public static void LoadAudioClip(string fileName, AudioSource? source, float delay)
    {
        var u = Require(fileName);
        if (u == null || source == null) return;
        u.StartRoutine(u.cLoadAudioClip(fileName, source, delay));
    }

    /// <summary>Loads the audio data of a clip already referenced and plays it on <paramref name="source"/> once loaded and <paramref name="delay"/> seconds have passed.</summary>
    public static void LoadAudioClip(AudioClip? clip, AudioSource? source, float delay)
    {
        var u = Require(clip?.name ?? "");
        if (u == null || source == null || clip == null) return;
        u.StartRoutine(u.cLoadReferencedClip(clip, source, delay));
    }

    /// <summary>The full path of an asset file (for the log), whether or not it exists.</summary>
    public static string LocationOf(string fileName) => Path.Combine(AppFolders.Current.AssetsDir, fileName ?? "");

    static AudioStreamingUtil? Require(string what)
    {
        if (_instance != null) return _instance;
        Log.Warning($"AudioStreamingUtil: no streaming loader to play \"{what}\"");
        return null;
    }

    static double SceneTime => Runtime.Current.Time.TimeSinceLevelLoad;

    IEnumerator cLoadAudioClip(string fileName, AudioSource source, float delay)
    {
        double endTime = SceneTime + delay;
        string location = LocationOf(fileName);
        Log.Info(location);

        // The file is opened here and decoded a little at a time while it plays.
        var clip = Open(fileName);
        if (clip == null)
        {
            Log.Warning(DownloadFailed);
            yield break;
        }

        while (SceneTime < endTime) yield return null;

        if (source.IsDestroyed)
        {
            clip.Release();
            yield break;
        }
        Put(source, clip);
        source.Play();
        Log.Info(PlayingClip + location);
    }

    IEnumerator cLoadReferencedClip(AudioClip clip, AudioSource source, float delay)
    {
        double endTime = SceneTime + delay;
        clip.LoadAudioData();
        while (clip.loadState == AudioDataLoadState.Loading) yield return null;
        if (clip.loadState != AudioDataLoadState.Loaded)
        {
            // Waiting on would never end: the clip's file has gone or become unreadable.
            Log.Warning($"Audio clip \"{clip.name}\" could not be loaded; it is not played");
            yield break;
        }

        while (SceneTime < endTime) yield return null;

        if (source.IsDestroyed) yield break;
        Put(source, clip);
        source.Play();
    }

    /// <summary>
    /// The clip for a file name, streamed; null when the name is refused, the file is missing or
    /// empty, or it is no playable Ogg Vorbis file (the last gives its own log line too).
    /// </summary>
    static AudioClip? Open(string fileName)
    {
        if (string.IsNullOrEmpty(fileName)) return null;
        var path = AppFolders.Current.ResolveAsset(fileName);
        if (path == null) return null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length <= 0) return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
        return AudioClip.OpenStream(path);
    }

    /// <summary>Sets <paramref name="clip"/> on the source; a streamed clip it replaces is released.</summary>
    internal static void Put(AudioSource source, AudioClip clip)
    {
        var old = source.clip;
        source.clip = clip;
        if (old != null && !ReferenceEquals(old, clip) && old.isStreamed) old.Release();
    }
}

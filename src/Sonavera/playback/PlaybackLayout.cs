using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Composition of the playback pieces: the player panel on the interface, and under an audio root
/// the streaming loader, the frequency and voice players, the pyramid tone pool, the star song and
/// button sound players and the short sounds themselves, each player on its own mixer group.
/// <code>
/// (audio root)
///   Audio Streaming          AudioStreamingUtil
///   Frequency Player         AudioSource, MainMediaPlayer          → group "Frequencies"
///   Voice Player             AudioSource, VoiceAudioManager        → group "Voices"
///   Pyramid Tones            PyramidAudioPlayer, pyramid_0..n-1    → group "Pyramids"
///   Star Song Player         AudioSource, VireVodizodMediaPlayer   → group "Star Songs"
///   Interface Sounds         AudioSource, UIAudioManager           → group "Interface"
///   Vire Vodizod             VireVodizod (clips from assets/Sounds)
/// </code>
/// </summary>
public static class PlaybackLayout
{
    public const string SoundsFolder = "Sounds";
    public static readonly string[] StarSongFiles = ["StarSong01.ogg", "StarSong02.ogg", "StarSong03.ogg"];
    public static readonly string[] OpenButtonFiles = ["ButtonOpen01.ogg", "ButtonOpen02.ogg"];
    public static readonly string[] CloseButtonFiles = ["ButtonClose01.ogg", "ButtonClose02.ogg"];

    /// <summary>What <see cref="Build"/> made.</summary>
    public sealed record Parts(
        MediaPlayerManager Player,
        AudioStreamingUtil Streaming,
        MainMediaPlayer Frequency,
        VoiceAudioManager Voice,
        PyramidAudioPlayer PyramidTones,
        VireVodizod Sounds,
        VireVodizodMediaPlayer StarSongs,
        UIAudioManager Interface);

    /// <summary>
    /// Builds the panel under <paramref name="canvasRoot"/> and the players under
    /// <paramref name="audioRoot"/> in the current runtime. The short sounds are read from the
    /// packaged assets folder now; one that cannot be read is logged and left out of its set.
    /// </summary>
    public static Parts Build(Transform canvasRoot, Transform audioRoot, int pyramidPoolSize = 4)
    {
        var mixer = AudioMixer.Current;
        AudioMixerGroup Group(string name) => mixer.FindGroup(name) ?? mixer.CreateGroup(name);

        var streaming = new SceneObject("Audio Streaming", audioRoot).AddComponent<AudioStreamingUtil>();

        // The session's sounds play through one group, which the session timer fades out.
        var session = Group(SessionTimer.FadeGroupName);
        AudioMixerGroup SessionGroup(string name)
        {
            var g = Group(name);
            g.parent = session;
            return g;
        }
        new SceneObject("Session Timer", audioRoot).AddComponent<SessionTimer>(t => t._fadeGroup = session);

        var frequencySource = Source("Frequency Player", audioRoot, SessionGroup("Frequencies"));
        var frequency = frequencySource.sceneObject.AddComponent<MainMediaPlayer>(p => p._audio = frequencySource);

        var voiceSource = Source("Voice Player", audioRoot, SessionGroup("Voices"));
        var voice = voiceSource.sceneObject.AddComponent<VoiceAudioManager>(v => v._audio = voiceSource);

        var pyramidGroup = SessionGroup("Pyramids");
        var tones = new SceneObject("Pyramid Tones", audioRoot).AddComponent<PyramidAudioPlayer>(p =>
        {
            p._maxPyramidsPlaying = pyramidPoolSize;
            p._pyramidMixerGroup = pyramidGroup;
        });

        var starSource = Source("Star Song Player", audioRoot, Group("Star Songs"));
        var stars = starSource.sceneObject.AddComponent<VireVodizodMediaPlayer>(p => p._audio = starSource);

        var uiSource = Source("Interface Sounds", audioRoot, Group("Interface"));
        var ui = uiSource.sceneObject.AddComponent<UIAudioManager>(p => p._audio = uiSource);

        var sounds = new SceneObject("Vire Vodizod", audioRoot).AddComponent<VireVodizod>(s =>
        {
            s._vireVodizod = LoadSounds(StarSongFiles);
            s._buttonConfirm = LoadSounds(OpenButtonFiles);
            s._buttonBack = LoadSounds(CloseButtonFiles);
        });

        var player = PlayerPanelLayout.Build(canvasRoot);
        return new Parts(player, streaming, frequency, voice, tones, sounds, stars, ui);
    }

    static AudioSource Source(string name, Transform parent, AudioMixerGroup group)
        => new SceneObject(name, parent).AddComponent<AudioSource>(s => s.outputAudioMixerGroup = group);

    /// <summary>
    /// Starts decoding the short sounds on workers (the start does this before the scene is built;
    /// <see cref="Build"/> takes them, or decodes them itself when they were not started).
    /// </summary>
    public static void DecodeSoundsAhead(Runtime rt)
    {
        var folders = AppFolders.For(rt);
        var ahead = rt.GetOrAddService(_ => new SoundsAhead());
        foreach (var f in StarSongFiles.Concat(OpenButtonFiles).Concat(CloseButtonFiles))
            if (folders.ResolveAsset(SoundsFolder + "/" + f) is { } path && !ahead.Pending.ContainsKey(path))
                ahead.Pending[path] = Task.Run(() => AudioClip.TryLoadInMemory(path, out _));
    }

    /// <summary>The short sounds being decoded on workers, by path, until <see cref="Build"/> takes them.</summary>
    sealed class SoundsAhead
    {
        public readonly Dictionary<string, Task<AudioClip?>> Pending = new(StringComparer.Ordinal);

        /// <summary>The clip decoded ahead for <paramref name="path"/> (waiting for its worker), or null when none was started or it failed.</summary>
        public static AudioClip? Take(string path)
        {
            if (Runtime.CurrentOrNull?.GetService<SoundsAhead>() is not { } ahead || !ahead.Pending.Remove(path, out var task)) return null;
            try { return task.GetAwaiter().GetResult(); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        }
    }

    /// <summary>Short sounds, decoded whole into memory (they are played often and are tiny).</summary>
    static AudioClip[] LoadSounds(string[] files)
    {
        var folders = AppFolders.Current;
        var clips = new List<AudioClip>(files.Length);
        foreach (var f in files)
        {
            var path = folders.ResolveAsset(SoundsFolder + "/" + f);
            if (path == null) continue;
            var clip = SoundsAhead.Take(path) ?? AudioClip.LoadInMemory(path);
            if (clip != null) clips.Add(clip);
        }
        return clips.ToArray();
    }
}

using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Pictures the first frames need and the short sounds held in memory, decoded on workers while
/// the main scene is built (the Earth's day map takes longer to decode than the rest of the start;
/// the star songs and button sounds would hold up the build). Whoever needs one takes it; a
/// picture or sound nobody asked for ahead, or one whose decoding failed, is loaded the ordinary
/// way (which writes its log line).
/// </summary>
public sealed class AssetPrefetch
{
    readonly Dictionary<string, Task<Texture2D?>> _pending = new(StringComparer.Ordinal);
    readonly Dictionary<string, Task<AudioClip?>> _sounds = new(StringComparer.Ordinal);

    public static AssetPrefetch Of(Runtime rt) => rt.GetOrAddService(_ => new AssetPrefetch());

    /// <summary>Starts decoding the image at <paramref name="path"/> on a worker.</summary>
    public void Texture(string? path)
    {
        if (path == null || _pending.ContainsKey(path)) return;
        _pending[path] = Task.Run(() => File.Exists(path) ? Texture2D.Load(path) : null);
    }

    /// <summary>The image decoded ahead for <paramref name="path"/> (waiting for the worker if it is not done), or null.</summary>
    public Texture2D? Take(string? path)
    {
        if (path == null || !_pending.Remove(path, out var task)) return null;
        try { return task.GetAwaiter().GetResult(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>The image decoded ahead for <paramref name="path"/> in the current runtime, or null.</summary>
    public static Texture2D? TakeTexture(string? path) => Runtime.CurrentOrNull?.GetService<AssetPrefetch>()?.Take(path);

    /// <summary>Starts decoding the short Ogg Vorbis file at <paramref name="path"/> whole on a worker.</summary>
    public void Sound(string? path)
    {
        if (path == null || _sounds.ContainsKey(path)) return;
        _sounds[path] = Task.Run(() => AudioClip.TryLoadInMemory(path, out _));
    }

    /// <summary>The sound decoded ahead for <paramref name="path"/> (waiting for the worker if it is not done), or null.</summary>
    public AudioClip? TakeSoundClip(string? path)
    {
        if (path == null || !_sounds.Remove(path, out var task)) return null;
        try { return task.GetAwaiter().GetResult(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>The sound decoded ahead for <paramref name="path"/> in the current runtime, or null.</summary>
    public static AudioClip? TakeSound(string? path) => Runtime.CurrentOrNull?.GetService<AssetPrefetch>()?.TakeSoundClip(path);
}

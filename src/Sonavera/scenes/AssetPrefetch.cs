using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Pictures the first frames need, decoded on a worker while the main scene is built (the Earth's
/// day map takes longer to decode than the rest of the start). Whoever needs one takes it; a
/// picture nobody asked for ahead, or one whose decoding failed, is loaded the ordinary way.
/// </summary>
public sealed class AssetPrefetch
{
    readonly Dictionary<string, Task<Texture2D?>> _pending = new(StringComparer.Ordinal);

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
}

using System.Text.Json;

namespace Sonavera.Engine;

/// <summary>
/// A bundle of scene templates read from one JSON file. The file is read and checked when the
/// bundle is opened; each template is built the first time it is asked for, from the types of the
/// allow-list the bundle was opened with only (see <see cref="BundleTypes"/>), and kept until the
/// bundle is unloaded. Templates are inactive and belong to no scene; callers instantiate them.
/// </summary>
/// <remarks>
/// The document:
/// <code>
/// { "format": "sonavera-bundle", "version": 1,
///   "assets": { "AssetName": OBJECT, ... } }
/// OBJECT = { "name": text, "active": bool, "position": [x,y,z], "rotation": [x,y,z] (Euler degrees),
///            "scale": [x,y,z] or number, "components": [ { "type": TypeName, "enabled": bool, field: value, ... } ],
///            "children": [ OBJECT, ... ] }
/// </code>
/// Field values are set by name on public fields; see <see cref="BundleReader"/> for the value forms.
/// </remarks>
public sealed class AssetBundle
{
    public const string Format = "sonavera-bundle";
    public const int Version = 1;

    readonly JsonDocument _document;
    readonly BundleTypes _types;
    readonly Dictionary<string, JsonElement> _assets = new(StringComparer.Ordinal);
    readonly Dictionary<string, SceneObject> _loaded = new(StringComparer.Ordinal);
    readonly List<string> _order = new();

    AssetBundle(string name, JsonDocument document, BundleTypes types)
    {
        this.name = name;
        _document = document;
        _types = types;
    }

    /// <summary>The bundle's file name.</summary>
    public string name { get; }

    /// <summary>True once <see cref="Unload"/> has run; nothing more can be loaded.</summary>
    public bool IsUnloaded { get; private set; }

    /// <summary>
    /// Opens the bundle file at <paramref name="path"/>, whose templates may use the types
    /// <paramref name="types"/> allows; null (with a log line) when it is missing or not a bundle.
    /// </summary>
    public static AssetBundle? LoadFromFile(string path, BundleTypes types)
    {
        ArgumentNullException.ThrowIfNull(types);
        if (!File.Exists(path))
        {
            Log.Error($"Asset bundle \"{path}\" does not exist");
            return null;
        }
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Asset bundle \"{path}\" could not be read: {ex.Message}");
            return null;
        }
        return LoadFromText(text, Path.GetFileName(path), types);
    }

    /// <summary>Opens a bundle from its text; null (with a log line) when the text is not a bundle.</summary>
    public static AssetBundle? LoadFromText(string json, string name, BundleTypes types)
    {
        ArgumentNullException.ThrowIfNull(types);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 64 });
        }
        catch (JsonException ex)
        {
            Log.Error($"Asset bundle \"{name}\" is not valid JSON: {ex.Message}");
            return null;
        }
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != Format)
        {
            Log.Error($"Asset bundle \"{name}\" is not a bundle file (no \"format\": \"{Format}\")");
            doc.Dispose();
            return null;
        }
        if (root.TryGetProperty("version", out var version) && (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out var v) || v > Version))
        {
            Log.Error($"Asset bundle \"{name}\" has version {version}, this program reads version {Version}");
            doc.Dispose();
            return null;
        }
        if (!root.TryGetProperty("assets", out var assets) || assets.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"Asset bundle \"{name}\" has no \"assets\" object");
            doc.Dispose();
            return null;
        }
        var bundle = new AssetBundle(name, doc, types);
        foreach (var p in assets.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Asset bundle \"{name}\": asset \"{p.Name}\" is not an object; left out");
                continue;
            }
            if (bundle._assets.TryAdd(p.Name, p.Value)) bundle._order.Add(p.Name);
            else Log.Warning($"Asset bundle \"{name}\": asset \"{p.Name}\" is given twice; the first is kept");
        }
        return bundle;
    }

    public bool Contains(string assetName) => !IsUnloaded && _assets.ContainsKey(assetName);

    /// <summary>The names of the bundle's assets, in file order.</summary>
    public string[] GetAllAssetNames() => IsUnloaded ? Array.Empty<string>() : _order.ToArray();

    /// <summary>
    /// The template named <paramref name="assetName"/>, built on first use; null (with a log line)
    /// when the bundle has no such asset or has been unloaded.
    /// </summary>
    public SceneObject? LoadAsset(string? assetName)
    {
        if (IsUnloaded)
        {
            Log.Error($"Asset bundle \"{name}\" has been unloaded; \"{assetName}\" cannot be loaded");
            return null;
        }
        if (assetName is null || !_assets.TryGetValue(assetName, out var element))
        {
            Log.Error($"Asset bundle \"{name}\" has no asset \"{assetName}\"");
            return null;
        }
        if (_loaded.TryGetValue(assetName, out var built) && !built.IsDestroyed) return built;

        // Templates live with the built-in resources: inactive, outside every scene.
        var path = $"{name}/{assetName}";
        Resources.Register(path, root => new BundleReader(name, assetName, _types).Build(element, root));
        var template = Resources.Load(path);
        if (template != null) _loaded[assetName] = template;
        return template;
    }

    /// <summary>Closes the bundle; with <paramref name="unloadAllLoadedObjects"/> its templates are destroyed too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        if (unloadAllLoadedObjects && Runtime.CurrentOrNull != null)
            foreach (var t in _loaded.Values) EngineObject.DestroyImmediate(t);
        _loaded.Clear();
        _assets.Clear();
        _order.Clear();
        _document.Dispose();
    }
}

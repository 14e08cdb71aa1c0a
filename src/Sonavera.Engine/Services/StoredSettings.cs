using System.Globalization;
using System.Text.Json;

namespace Sonavera.Engine;

/// <summary>
/// The key-value store of integers, floats and texts that the app keeps between runs: one JSON
/// file ("settings.json") in the app data folder.
/// <para>
/// The file is read when the store is made (UTF-8, with or without a byte-order mark). A file that
/// cannot be decoded (not UTF-8, not JSON, not an object) is logged, renamed with a ".corrupt"
/// suffix (kept for a person to look at) and the store starts empty. A single entry of an unknown
/// form is logged and skipped; the others are kept. A file that exists but cannot be read (an
/// input/output error) is left where it is and never overwritten during the run: saves are refused
/// with a log line, so a passing fault cannot cost the user's settings.
/// </para>
/// <para>
/// Changes stay in memory until <see cref="Save"/>, which writes a temporary file beside the real
/// one, flushes it to disk and renames it over the old file, so a save cut short leaves the old
/// file whole. A failed save is logged, returns false, and leaves the changes pending for the next
/// save. The store also saves pending changes when its runtime is disposed (the app quitting).
/// </para>
/// A key holds one value of one kind; reading it as another kind gives the default.
/// </summary>
public sealed class SettingsStore : IDisposable
{
    public const string FileName = "settings.json";

    enum Kind { Int, Float, Text }

    readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    readonly object _gate = new();
    readonly Logger? _logger;
    bool _dirty;
    /// <summary>The file could not be read: it is kept as it is and not written this run.</summary>
    bool _keepFile;

    /// <summary>Opens the store kept in <paramref name="filePath"/> and reads it.</summary>
    public SettingsStore(string filePath, Logger? logger = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        FilePath = Path.GetFullPath(filePath);
        _logger = logger;
        Load();
    }

    public string FilePath { get; }

    /// <summary>The temporary file a save writes before renaming it over <see cref="FilePath"/>.</summary>
    public string TempPath => AtomicFile.TempPathFor(FilePath);

    /// <summary>True while there are changes not yet saved.</summary>
    public bool IsDirty { get { lock (_gate) return _dirty; } }

    Logger Logger => _logger ?? Log.Current;

    /// <summary>The store of the current runtime.</summary>
    public static SettingsStore Current => For(Runtime.Current);

    /// <summary>The store of <paramref name="rt"/>: "settings.json" in its app data folder, opened the first time.</summary>
    public static SettingsStore For(Runtime rt)
        => rt.GetOrAddService(r => new SettingsStore(Path.Join(AppFolders.For(r).DataDir, FileName), r.Logger));

    // ---- values ---------------------------------------------------------------------------

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.TryGetValue(key, out var e) && e.Kind == Kind.Text ? e.Text! : defaultValue;
    }

    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string? value) => Put(key, new Entry(Kind.Text, 0, 0, value ?? ""));

    void Put(string key, Entry e)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old == e) return;
            _values[key] = e;
            _dirty = true;
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count == 0) return;
            _values.Clear();
            _dirty = true;
        }
    }

    /// <summary>The keys held, in ordinal order.</summary>
    public IReadOnlyList<string> Keys { get { lock (_gate) return _values.Keys.Order(StringComparer.Ordinal).ToArray(); } }

    // ---- file -----------------------------------------------------------------------------

    /// <summary>
    /// Writes pending changes to the file atomically. True when the file holds the current values
    /// (also when nothing was pending); false, with an error line in the log, when writing failed.
    /// </summary>
    public bool Save()
    {
        byte[] content;
        lock (_gate)
        {
            if (!_dirty) return true;
            if (_keepFile)
            {
                Logger.Write(LogType.Error, $"Stored settings not saved: {FilePath} could not be read at start and is kept as it is.");
                return false;
            }
            content = Serialize();
            _dirty = false;
        }
        if (AtomicFile.TryWrite(FilePath, content, Logger,
                ex => $"Stored settings could not be saved to {FilePath}: {ex.Message} The previous file is unchanged.", tempPath: TempPath))
            return true;
        lock (_gate) _dirty = true;
        return false;
    }

    public void Dispose()
    {
        if (IsDirty) Save();
    }

    byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var key in _values.Keys.Order(StringComparer.Ordinal))
            {
                var e = _values[key];
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case Kind.Int: w.WriteNumber("int", e.Int); break;
                    case Kind.Float:
                        if (float.IsFinite(e.Float)) w.WriteNumber("float", e.Float);
                        else w.WriteString("float", e.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default: w.WriteString("text", e.Text); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath)) return;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _keepFile = File.Exists(FilePath);
            Logger.Write(LogType.Error, $"Stored settings could not be read from {FilePath}: {ex.Message} Starting with no stored settings; the file is kept and not written this run.");
            return;
        }

        try
        {
            ReadOnlyMemory<byte> json = bytes;
            if (bytes.AsSpan().StartsWith("\uFEFF"u8)) json = json[3..];
            if (!System.Text.Unicode.Utf8.IsValid(json.Span)) throw new JsonException("it is not valid UTF-8 text");
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException($"the top level is {doc.RootElement.ValueKind}, not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (TryRead(p.Value, out var e)) _values[p.Name] = e;
                else Logger.Write(LogType.Warning, $"Stored setting \"{p.Name}\" in {FilePath} has an unknown form and was skipped.");
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            _values.Clear();
            var aside = MoveAside();
            _keepFile = aside is null;
            Logger.Write(LogType.Error, $"Stored settings file {FilePath} is broken ({ex.Message}); "
                + (aside != null ? $"it was moved to {aside}" : "it could not be moved aside") + " and the settings start empty.");
        }
    }

    static bool TryRead(JsonElement v, out Entry e)
    {
        e = default;
        if (v.ValueKind != JsonValueKind.Object) return false;
        using var props = v.EnumerateObject();
        if (!props.MoveNext()) return false;
        var p = props.Current;
        if (props.MoveNext()) return false;
        switch (p.Name)
        {
            case "int" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i):
                e = new Entry(Kind.Int, i, 0, null);
                return true;
            case "float" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out var f):
                e = new Entry(Kind.Float, 0, f, null);
                return true;
            case "float" when p.Value.ValueKind == JsonValueKind.String
                              && float.TryParse(p.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var nf):
                e = new Entry(Kind.Float, 0, nf, null);
                return true;
            case "text" when p.Value.ValueKind == JsonValueKind.String:
                e = new Entry(Kind.Text, 0, 0, p.Value.GetString() ?? "");
                return true;
            default:
                return false;
        }
    }

    /// <summary>Renames the broken file to "settings.json.corrupt" (or ".1.corrupt"… when taken); null when that fails.</summary>
    string? MoveAside()
    {
        try
        {
            var target = FilePath + ".corrupt";
            for (int n = 1; File.Exists(target) || Directory.Exists(target); n++) target = $"{FilePath}.{n}.corrupt";
            File.Move(FilePath, target);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

/// <summary>Class-level access to the current runtime's stored settings (<see cref="SettingsStore"/>).</summary>
public static class StoredSettings
{
    static SettingsStore S => SettingsStore.Current;
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    /// <summary>Writes the settings to disk now (atomically); false when that failed (logged).</summary>
    public static bool Save() => S.Save();
}

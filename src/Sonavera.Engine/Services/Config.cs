using System.Globalization;
using System.Text.Json;

namespace Sonavera.Engine;

/// <summary>
/// The app's configuration: addresses of the content server and the form services, links, the
/// feedback address, beta switches. Three sources, each overriding the one before:
/// <list type="number">
/// <item><c>appsettings.json</c> beside the executable (nested objects give keys "Outer:Inner",
/// arrays "List:0", "List:1"…; comments and trailing commas are allowed);</item>
/// <item>environment variables <c>SONAVERA_Key</c> (a double underscore stands for ':');</item>
/// <item>the command line: <c>--Key=Value</c>, <c>--Key Value</c>, or a bare <c>--Key</c> meaning
/// "true".</item>
/// </list>
/// Keys are compared without regard to case. A missing file is normal; a broken one is logged and
/// ignored. A value that does not read as the type asked for is logged (once per key) and the
/// default is used.
/// </summary>
public sealed class AppConfig
{
    public const string FileName = "appsettings.json";
    public const string EnvironmentPrefix = "SONAVERA_";

    /// <summary>The content server's base URL (ends with "/").</summary>
    public const string ContentBaseUrlKey = "ContentBaseUrl";
    public const string DefaultContentBaseUrl = "http://127.0.0.1:8080/";

    readonly Dictionary<string, string> _values = new(StringComparer.OrdinalIgnoreCase);
    readonly Dictionary<string, string> _sources = new(StringComparer.OrdinalIgnoreCase);
    readonly HashSet<string> _warned = new(StringComparer.OrdinalIgnoreCase);
    readonly Logger? _logger;

    /// <summary>
    /// Builds the configuration from a JSON file (none when null), environment variables (all of
    /// them; only those with the prefix are used) and command-line arguments.
    /// </summary>
    public AppConfig(string? jsonPath, IEnumerable<KeyValuePair<string, string?>>? environment, IReadOnlyList<string>? args, Logger? logger = null)
    {
        _logger = logger;
        if (jsonPath != null) ReadFile(jsonPath);
        if (environment != null) ReadEnvironment(environment);
        if (args != null) ReadArgs(args);
    }

    /// <summary>The configuration of this process: the file beside the executable, its environment, and <paramref name="args"/>.</summary>
    public static AppConfig FromProcess(IReadOnlyList<string> args, Logger? logger = null)
        => new(Path.Join(AppContext.BaseDirectory, FileName), ProcessEnvironment(), args, logger);

    /// <summary>The configuration of the current runtime.</summary>
    public static AppConfig Current => For(Runtime.Current);

    /// <summary>The configuration of <paramref name="rt"/>; made from this process the first time unless a host set one.</summary>
    public static AppConfig For(Runtime rt)
        => rt.GetOrAddService(r => FromProcess(Environment.GetCommandLineArgs().Skip(1).ToArray(), r.Logger));

    Logger Logger => _logger ?? Log.Current;

    static IEnumerable<KeyValuePair<string, string?>> ProcessEnvironment()
    {
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables())
            yield return new((string)e.Key, e.Value as string);
    }

    // ---- sources --------------------------------------------------------------------------

    void ReadFile(string path)
    {
        string text;
        try
        {
            if (!File.Exists(path)) return;
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Logger.Write(LogType.Error, $"Configuration file {path} could not be read: {ex.Message} Using defaults.");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException($"the top level is {doc.RootElement.ValueKind}, not an object");
            var found = new List<KeyValuePair<string, string>>();
            Flatten(doc.RootElement, "", found);
            foreach (var (k, v) in found) Put(k, v, path);
        }
        catch (JsonException ex)
        {
            Logger.Write(LogType.Error, $"Configuration file {path} is broken ({ex.Message}); its values are ignored.");
        }
    }

    static void Flatten(JsonElement e, string prefix, List<KeyValuePair<string, string>> into)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject()) Flatten(p.Value, prefix.Length == 0 ? p.Name : prefix + ":" + p.Name, into);
                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in e.EnumerateArray()) Flatten(item, prefix + ":" + (i++).ToString(CultureInfo.InvariantCulture), into);
                break;
            case JsonValueKind.String: into.Add(new(prefix, e.GetString() ?? "")); break;
            case JsonValueKind.Number: into.Add(new(prefix, e.GetRawText())); break;
            case JsonValueKind.True: into.Add(new(prefix, "true")); break;
            case JsonValueKind.False: into.Add(new(prefix, "false")); break;
            // null and undefined leave the key unset
        }
    }

    void ReadEnvironment(IEnumerable<KeyValuePair<string, string?>> environment)
    {
        foreach (var (name, value) in environment)
        {
            if (value is null || name.Length <= EnvironmentPrefix.Length
                || !name.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase)) continue;
            Put(name[EnvironmentPrefix.Length..].Replace("__", ":"), value, "environment " + name);
        }
    }

    void ReadArgs(IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (a.Length <= 2 || !a.StartsWith("--", StringComparison.Ordinal)) continue;
            int eq = a.IndexOf('=');
            if (eq > 2) { Put(a[2..eq], a[(eq + 1)..], "command line"); continue; }
            if (eq == 2) continue;
            if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) Put(a[2..], args[++i], "command line");
            else Put(a[2..], "true", "command line");
        }
    }

    void Put(string key, string value, string source)
    {
        if (key.Length == 0) return;
        _values[key] = value;
        _sources[key] = source;
    }

    // ---- reading --------------------------------------------------------------------------

    /// <summary>The raw text of a key, or null when no source sets it.</summary>
    public string? this[string key] => _values.TryGetValue(key, out var v) ? v : null;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>Where a key's value came from (the file path, "environment NAME", "command line"), or null.</summary>
    public string? SourceOf(string key) => _sources.TryGetValue(key, out var s) ? s : null;

    /// <summary>Every key with its value (for a diagnostic dump).</summary>
    public IReadOnlyDictionary<string, string> Values => _values;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public int GetInt(string key, int defaultValue = 0)
        => Read(key, defaultValue, "an integer", (string s, out int r) => int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out r));

    public float GetFloat(string key, float defaultValue = 0f)
        => Read(key, defaultValue, "a number", (string s, out float r) =>
            float.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out r) && float.IsFinite(r));

    /// <summary>"true"/"false", "1"/"0", "yes"/"no", "on"/"off" (any case).</summary>
    public bool GetBool(string key, bool defaultValue = false) => Read(key, defaultValue, "true or false", TryParseBool);

    /// <summary>An absolute address with its scheme written out ("/x" or "C:\x" is not taken as a file address).</summary>
    public Uri? GetUri(string key, Uri? defaultValue = null)
        => Read<Uri?>(key, defaultValue, "an absolute address", (string s, out Uri? r) =>
            Uri.TryCreate(s.Trim(), UriKind.Absolute, out r) && s.Trim().StartsWith(r.Scheme + ":", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// The content server's base URL: an absolute http or https address, with a "/" added at the end
    /// when missing so that file names can be appended. Anything else gives the default.
    /// </summary>
    public Uri ContentBaseUrl
    {
        get
        {
            var fallback = new Uri(DefaultContentBaseUrl);
            var u = Read(ContentBaseUrlKey, fallback, "an http or https address", (string s, out Uri r) =>
                Uri.TryCreate(s.Trim(), UriKind.Absolute, out r!) && (r.Scheme == Uri.UriSchemeHttp || r.Scheme == Uri.UriSchemeHttps));
            return u.AbsolutePath.EndsWith('/') ? u : new Uri(u.GetLeftPart(UriPartial.Path) + "/" + u.Query);
        }
    }

    delegate bool Parser<T>(string s, out T value);

    T Read<T>(string key, T defaultValue, string what, Parser<T> parse)
    {
        if (!_values.TryGetValue(key, out var raw)) return defaultValue;
        if (parse(raw, out var value)) return value;
        bool first;
        lock (_warned) first = _warned.Add(key);
        if (first)
            Logger.Write(LogType.Warning, $"Setting {key} = \"{UrlText.Redact(raw)}\" (from {SourceOf(key)}) is not {what}; using the default {defaultValue}.");
        return defaultValue;
    }

    static bool TryParseBool(string s, out bool value)
    {
        switch (s.Trim().ToLowerInvariant())
        {
            case "true" or "1" or "yes" or "on": value = true; return true;
            case "false" or "0" or "no" or "off": value = false; return true;
            default: value = false; return false;
        }
    }
}

/// <summary>Class-level access to the current runtime's configuration (<see cref="AppConfig"/>).</summary>
public static class Config
{
    static AppConfig C => AppConfig.Current;
    public static string GetString(string key, string defaultValue = "") => C.GetString(key, defaultValue);
    public static int GetInt(string key, int defaultValue = 0) => C.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => C.GetFloat(key, defaultValue);
    public static bool GetBool(string key, bool defaultValue = false) => C.GetBool(key, defaultValue);
    public static Uri? GetUri(string key, Uri? defaultValue = null) => C.GetUri(key, defaultValue);
    public static bool HasKey(string key) => C.HasKey(key);
    /// <summary>The content server's base URL, ending with "/".</summary>
    public static Uri ContentBaseUrl => C.ContentBaseUrl;
}

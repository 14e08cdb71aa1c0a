using System.Text.Json;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The last activations played, newest first, at most <see cref="Max"/>, each once. They are kept in
/// the stored settings by name (not in the catalogue, which a download replaces); a name the
/// catalogue no longer has is passed over when the list is shown and kept until it falls off the end.
/// </summary>
public static class RecentlyPlayed
{
    public const string Key = "Browser.RecentlyPlayed";
    public const int Max = 10;
    /// <summary>The browser group's title.</summary>
    public const string GroupName = "Recently played";

    /// <summary>The kept names, newest first; an unreadable value counts as none (and is logged).</summary>
    public static List<string> Names()
    {
        var text = StoredSettings.GetString(Key, "");
        if (text.Length == 0) return new List<string>();
        try
        {
            var names = JsonSerializer.Deserialize(text, RecentlyPlayedJson.Default.ListString);
            if (names != null) return names.Where(n => !string.IsNullOrEmpty(n)).Select(n => n!).Distinct(StringComparer.Ordinal).Take(Max).ToList();
        }
        catch (JsonException) { }
        Log.Warning($"The recently played list in the settings cannot be read; it starts again empty");
        return new List<string>();
    }

    /// <summary>Puts <paramref name="activation"/> at the front (moving it there if it was already listed), keeps the newest <see cref="Max"/> and saves.</summary>
    public static void Add(ActivationData? activation)
    {
        var name = activation?.Name;
        if (string.IsNullOrEmpty(name)) return;
        var names = Names();
        if (names.Count > 0 && names[0] == name) return;
        names.Remove(name);
        names.Insert(0, name);
        if (names.Count > Max) names.RemoveRange(Max, names.Count - Max);
        StoredSettings.SetString(Key, JsonSerializer.Serialize(names, RecentlyPlayedJson.Default.ListString));
        StoredSettings.Save();
        ActivationManager.instance?.RefreshRecentlyPlayed();
    }

    /// <summary>The kept names that the catalogue has, as its entries, newest first.</summary>
    public static List<ActivationData> Entries(Func<string, ActivationData?> lookup)
    {
        var list = new List<ActivationData>();
        foreach (var n in Names())
            if (lookup(n) is { } a) list.Add(a);
        return list;
    }
}

/// <summary>The list's reader and writer, made at build time (the published, trimmed build has no serializer reflection).</summary>
[System.Text.Json.Serialization.JsonSerializable(typeof(List<string?>))]
internal sealed partial class RecentlyPlayedJson : System.Text.Json.Serialization.JsonSerializerContext;

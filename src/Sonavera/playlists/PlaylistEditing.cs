using System.Globalization;
using halvek.Activations;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Changes to the user's own playlists from the playlist panel: rename, delete (asked first),
/// remove an entry, move an entry up or down, change an entry's time. Each change is saved at once
/// through the user playlist file and the panel's list is rebuilt. Included playlists are not
/// changed here. The dialogs are the single popup's (title, text, one field, buttons).
/// </summary>
public static class PlaylistEditing
{
    public const string EditTitle = "Edit Playlist";
    public const string DeleteTitle = "Delete Playlist";
    public const string NotATimeTitle = "Not a Time";
    /// <summary>The longest time an entry may be given: a day.</summary>
    public const float LongestSeconds = 24 * 3600;

    // ---- the changes ------------------------------------------------------------------------------

    /// <summary>Gives <paramref name="playlist"/> a new name (empty and repeated names are allowed, as when created).</summary>
    public static bool Rename(Playlist playlist, string name)
    {
        if (!IsUsers(playlist, "rename")) return false;
        playlist._name = name;
        Log.Info($"playlist renamed to \"{name}\"");
        return SaveAndShow();
    }

    /// <summary>Takes <paramref name="playlist"/> out of the user playlists.</summary>
    public static bool Delete(Playlist playlist)
    {
        if (!IsUsers(playlist, "delete")) return false;
        Playlists.GetUserPlaylists().Remove(playlist);
        Log.Info($"playlist \"{playlist._name}\" deleted");
        return SaveAndShow();
    }

    /// <summary>Takes entry <paramref name="index"/> out of <paramref name="playlist"/>.</summary>
    public static bool RemoveEntry(Playlist playlist, int index)
    {
        if (!IsUsers(playlist, "remove an entry of") || !HasEntry(playlist, index)) return false;
        playlist._activationPlaylistDatas.RemoveAt(index);
        return SaveAndShow();
    }

    /// <summary>Moves entry <paramref name="index"/> one place earlier (<paramref name="step"/> -1) or later (+1); nothing at either end.</summary>
    public static bool MoveEntry(Playlist playlist, int index, int step)
    {
        if (!IsUsers(playlist, "reorder") || !HasEntry(playlist, index)) return false;
        var entries = playlist._activationPlaylistDatas;
        int to = index + Math.Sign(step);
        if (to < 0 || to >= entries.Count) return false;
        (entries[index], entries[to]) = (entries[to], entries[index]);
        return SaveAndShow();
    }

    /// <summary>Gives entry <paramref name="index"/> a playing time of <paramref name="seconds"/> (above 0, at most a day).</summary>
    public static bool SetEntryTime(Playlist playlist, int index, float seconds)
    {
        if (!IsUsers(playlist, "change a time in") || !HasEntry(playlist, index)) return false;
        if (!(seconds > 0 && seconds <= LongestSeconds))
        {
            Log.Warning($"An entry's time must be above 0 and at most a day; {seconds} s was not kept");
            return false;
        }
        playlist._activationPlaylistDatas[index]._time = seconds;
        return SaveAndShow();
    }

    /// <summary>
    /// Reads a time as the user types it: minutes ("7", "7.5") or minutes and seconds ("7:30"),
    /// or hours, minutes and seconds ("1:05:00"). Null when it is none of these, or not above 0.
    /// </summary>
    public static float? ParseTime(string? text)
    {
        var t = (text ?? "").Trim();
        if (t.Length == 0) return null;
        var parts = t.Split(':');
        if (parts.Length == 1)
        {
            if (!float.TryParse(t.Replace(',', '.'), NumberStyles.Float, CultureInfo.InvariantCulture, out var minutes)) return null;
            return minutes > 0 && float.IsFinite(minutes) ? minutes * 60 : null;
        }
        if (parts.Length > 3) return null;
        float seconds = 0;
        for (int i = 0; i < parts.Length; i++)
        {
            if (parts[i].Length == 0 || !parts[i].All(char.IsAsciiDigit)) return null;
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return null;
            // Past the first part, minutes and seconds stay under 60.
            if (i > 0 && n >= 60) return null;
            seconds = seconds * 60 + n;
        }
        return seconds > 0 ? seconds : null;
    }

    // ---- the dialogs ------------------------------------------------------------------------------

    /// <summary>The edit control of a user playlist: its name in a field, "Rename" and "Delete".</summary>
    public static void ShowEdit(Playlist playlist)
    {
        VireVodizod.PlayRandomOpenButton();
        PopupManager.ShowPopupWithInputFieldsAndCallback(EditTitle, ["Playlist Name"], ["Playlist Name"], ["Rename", "Delete"],
            [() => Rename(playlist, PopupManager.GetInputFieldText(0)), () => AskDelete(playlist)], true);
        Prefill(playlist._name ?? "");
    }

    /// <summary>Asks before a playlist goes: "Delete" deletes it, "Keep" and the back control leave it.</summary>
    public static void AskDelete(Playlist playlist)
    {
        int n = playlist._activationPlaylistDatas.Count;
        var body = $"Delete \"{playlist._name}\" and its {n} {(n == 1 ? "entry" : "entries")}? This cannot be undone.";
        PopupManager.ShowPopupWithCallback(DeleteTitle, body, ["Delete", "Keep"], [() => Delete(playlist), null], ButtonLayout.Horizontal, true);
    }

    /// <summary>A press on an entry of a user playlist: a field for its time (the current one shown greyed), "Set Time" and "Remove".</summary>
    public static void ShowEntry(Playlist playlist, int index)
    {
        if (!HasEntry(playlist, index)) return;
        var entry = playlist._activationPlaylistDatas[index];
        VireVodizod.PlayRandomOpenButton();
        var body = $"Plays for {MediaPlayerManager.Clock(entry._time)} in \"{playlist._name}\". Type a new time in minutes (7 or 7.5) or minutes and seconds (7:30).";
        PopupManager.ShowPopupWithInputFieldsAndCallback(entry._activationData?.Name ?? "", [body], [MediaPlayerManager.Clock(entry._time)], ["Set Time", "Remove"],
            [() => SetTimeAsTyped(playlist, entry), () => RemoveEntry(playlist, playlist._activationPlaylistDatas.IndexOf(entry))], true);
    }

    static void SetTimeAsTyped(Playlist playlist, ActivationPlaylistData entry)
    {
        var typed = PopupManager.GetInputFieldText(0);
        // Nothing typed: the time stays as it is.
        if (typed.Trim().Length == 0) return;
        var seconds = ParseTime(typed);
        if (seconds == null || seconds > LongestSeconds)
        {
            Log.Warning($"\"{typed}\" is not a time an entry can play for; the time stays {MediaPlayerManager.Clock(entry._time)}");
            PopupManager.ShowPopup(NotATimeTitle,
                $"\"{typed}\" is not a time. Type minutes (7 or 7.5) or minutes and seconds (7:30), at most a day. The time stays {MediaPlayerManager.Clock(entry._time)}.", true);
            return;
        }
        SetEntryTime(playlist, playlist._activationPlaylistDatas.IndexOf(entry), seconds.Value);
    }

    /// <summary>Puts <paramref name="text"/> into the dialog's first field, ready to be typed over.</summary>
    static void Prefill(string text)
    {
        if (PopupManager.instance?._inputFields is { Length: > 0 } fields && fields[0] != null) fields[0].text = text;
    }

    // ---- helpers ----------------------------------------------------------------------------------

    static bool IsUsers(Playlist playlist, string what)
    {
        if (Playlists.Instance != null && Playlists.GetUserPlaylists().Contains(playlist)) return true;
        Log.Warning($"Only the user's own playlists can be changed; cannot {what} \"{playlist._name}\"");
        return false;
    }

    static bool HasEntry(Playlist playlist, int index)
    {
        if (index >= 0 && index < playlist._activationPlaylistDatas.Count) return true;
        Log.Warning($"Playlist \"{playlist._name}\" has no entry {index}");
        return false;
    }

    static bool SaveAndShow()
    {
        Playlists.Instance?.SaveUserPlaylists();
        PlaylistsManager.sPopulatePlaylists();
        return true;
    }
}

namespace Sonavera;

/// <summary>
/// What a published file must look like before a download may replace its saved copy. A captive
/// portal's page, a redirect's "moved" text, random bytes or a file cut short fail these, and the
/// copy saved earlier stays. Each check returns why a body fails, or null. The checks of one
/// file's own format (the catalogue's rows, the pyramid sites' placemarks) live with its owner.
/// </summary>
public static class RemoteFileChecks
{
    /// <summary>The longest header line taken, in characters.</summary>
    public const int MaxHeaderChars = 64 * 1024;

    /// <summary>A header line, split at <paramref name="separator"/>, that names every one of <paramref name="columns"/>.</summary>
    public static Func<string, string?> Header(char separator, params string[] columns) => text =>
    {
        int end = text.IndexOf('\n');
        var first = (end < 0 ? text : text[..end]).TrimEnd('\r');
        if (first.Length > MaxHeaderChars) return "its first line is far too long for a header";
        var cells = first.Split(separator);
        var missing = columns.Where(c => !cells.Contains(c, StringComparer.Ordinal)).ToArray();
        return missing.Length == 0 ? null : "its header does not name the columns " + string.Join(", ", missing);
    };
}

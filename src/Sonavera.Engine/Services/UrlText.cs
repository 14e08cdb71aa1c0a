namespace Sonavera.Engine;

/// <summary>Addresses as they may be shown: in a log line or a message.</summary>
public static class UrlText
{
    /// <summary>
    /// <paramref name="url"/> with any user name and password in it replaced by "***"
    /// ("http://***@host/x"). Works on text that is not a valid address too; null gives "".
    /// </summary>
    public static string Redact(string? url)
    {
        if (string.IsNullOrEmpty(url)) return "";
        int scheme = url.IndexOf("://", StringComparison.Ordinal);
        int start = scheme >= 0 ? scheme + 3 : 0;
        int end = url.IndexOfAny(['/', '?', '#', '\\'], start);
        if (end < 0) end = url.Length;
        if (end == start) return url;
        int at = url.LastIndexOf('@', end - 1, end - start);
        if (at < 0) return url;
        return string.Concat(url.AsSpan(0, start), "***", url.AsSpan(at));
    }

    /// <summary><see cref="Redact(string?)"/> of an address.</summary>
    public static string Redact(Uri? url) => Redact(url?.OriginalString);
}

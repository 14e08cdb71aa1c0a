using System.Xml;

namespace Sonavera;

/// <summary>
/// What each published file must look like before a download may replace its saved copy. A
/// captive portal's page, a redirect's "moved" text, random bytes or a file cut short fail these,
/// and the copy saved earlier stays. Each check returns why a body fails, or null.
/// </summary>
public static class RemoteFileChecks
{
    /// <summary>The columns of "Messages.tsv" a downloaded feed must name.</summary>
    public static readonly string[] MessageColumns = { "Title", "Date", "Message" };
    /// <summary>The columns of "Wisdom.tsv" a downloaded feed must name.</summary>
    public static readonly string[] WisdomColumns = { "WisdomKeeper", "Title", "Message" };
    /// <summary>The columns of "Versions.csv", all read by the version check.</summary>
    public static readonly string[] VersionColumns = { "iosVersion", "androidVersion", "desktopVersion", "Required" };

    /// <summary>A header line, split at <paramref name="separator"/>, that names every one of <paramref name="columns"/>.</summary>
    public static Func<string, string?> Header(char separator, params string[] columns) => text =>
    {
        int end = text.IndexOf('\n');
        var first = (end < 0 ? text : text[..end]).TrimEnd('\r');
        if (first.Length > CatalogueFile.MaxRowChars) return "its first line is far too long for a header";
        var cells = first.Split(separator);
        var missing = columns.Where(c => !cells.Contains(c, StringComparer.Ordinal)).ToArray();
        return missing.Length == 0 ? null : "its header does not name the columns " + string.Join(", ", missing);
    };

    /// <summary>
    /// Well-formed XML (no document type declarations) with at least one Placemark element, which
    /// the pyramid reader itself can read: after its rewrite it is still a document with placemarks.
    /// </summary>
    public static string? Kml(string text)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true };
        int placemarks = 0;
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), settings);
            while (reader.Read())
                if (reader.NodeType == XmlNodeType.Element && reader.LocalName == "Placemark") placemarks++;
        }
        // A malformed XML declaration (a bad version number) is reported as an ArgumentException.
        catch (Exception ex) when (ex is XmlException or ArgumentException) { return "it is not well-formed XML: " + ex.Message; }
        if (placemarks == 0) return "it has no Placemark";
        var doc = PyramidFile.ParseXml(PyramidFile.RewriteKml(text), text.Length + 1024L, out var error);
        if (doc is null) return "the pyramid reader cannot read it: " + error;
        if (doc.SelectNodes(PyramidFile.PlacemarkQuery)?.Count is null or 0) return "the pyramid reader finds no Placemark in it";
        return null;
    }
}

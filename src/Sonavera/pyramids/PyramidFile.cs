using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.XPath;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Reading the pyramid file: the KML text is rewritten into plain XML (the lines holding the
/// <c>kml</c> root tags dropped, every ":" turned into "_", so prefixed names become plain
/// names), parsed without a DTD or external entities and within a size limit, and each selected
/// placemark becomes a <see cref="PyramidData"/>. A placemark with a broken description or
/// broken coordinates is left out with a log line naming it and its fault; the others are kept.
/// </summary>
public static class PyramidFile
{
    /// <summary>Selects every placemark element, also one whose prefix the rewrite turned into "kml_Placemark".</summary>
    public const string PlacemarkQuery = "//*[name()='Placemark' or substring(name(), string-length(name()) - 9) = '_Placemark']";

    /// <summary>
    /// A start or end tag of the <c>kml</c> root element, plain or with a prefix ("&lt;kml xmlns=…&gt;",
    /// "&lt;kml:kml&gt;", "&lt;/kml&gt;"), but not a prefixed element such as "&lt;kml:Placemark&gt;".
    /// </summary>
    static readonly Regex RootTag = new(@"</?(?:[\w.-]+:)?kml(?=[\s>/]|$)", RegexOptions.CultureInvariant);

    /// <summary>
    /// The KML-to-XML rewrite: every line holding a tag of the <c>kml</c> root element is dropped
    /// (with whatever else stands on it), every ":" of the other lines becomes "_", and each kept
    /// line is ended with the platform line ending.
    /// </summary>
    public static string RewriteKml(string kml)
    {
        var sb = new StringBuilder(kml.Length);
        using var reader = new StringReader(kml);
        for (var line = reader.ReadLine(); line != null; line = reader.ReadLine())
        {
            if (RootTag.IsMatch(line)) continue;
            sb.Append(line.Replace(':', '_')).Append(Environment.NewLine);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Parses <paramref name="xml"/> safely: no DTD (a document that declares one is refused), no
    /// outside entities or files, at most <paramref name="maxCharacters"/> characters. Null, with
    /// <paramref name="error"/> saying why, when it is not a well-formed document.
    /// </summary>
    public static XmlDocument? ParseXml(string xml, long maxCharacters, out string? error)
        => SafeXml.Parse(xml, maxCharacters, out error);

    /// <summary>
    /// The placemarks <paramref name="query"/> selects in <paramref name="doc"/>, in document
    /// order. Null (with <paramref name="error"/>) when the query itself is not valid.
    /// </summary>
    public static List<PyramidData>? ReadPlacemarks(XmlDocument doc, string query, out string? error)
    {
        error = null;
        XmlNodeList? nodes;
        try { nodes = doc.SelectNodes(query); }
        catch (XPathException ex)
        {
            error = $"the placemark query \"{query}\" is not valid: {ex.Message}";
            return null;
        }
        var list = new List<PyramidData>();
        if (nodes is null) return list;
        int index = 0;
        foreach (XmlNode node in nodes)
        {
            index++;
            if (node is not XmlElement placemark) continue;
            var data = ReadPlacemark(placemark, out var fault);
            if (fault is null) list.Add(data);
            else
            {
                var who = data.label.Length > 0 ? $"\"{data.label}\"" : $"number {index.ToString(CultureInfo.InvariantCulture)}";
                Log.Error($"Pyramid file: placemark {who} left out: {fault}");
            }
        }
        return list;
    }

    /// <summary>One placemark; <paramref name="fault"/> names what is wrong with it, or is null.</summary>
    public static PyramidData ReadPlacemark(XmlElement placemark, out string? fault)
    {
        fault = null;
        var d = new PyramidData();
        foreach (XmlNode child in placemark.ChildNodes)
        {
            if (child is not XmlElement e) continue;
            var name = LocalName(e.Name);
            if (name.Equals("name", StringComparison.OrdinalIgnoreCase)) d.label = e.InnerText;
            else if (name.Equals("description", StringComparison.OrdinalIgnoreCase)) fault ??= ReadDescription(e.InnerText, d);
            else if (name.Equals("Point", StringComparison.OrdinalIgnoreCase))
            {
                foreach (XmlNode c in e.ChildNodes)
                    if (c is XmlElement ce && LocalName(ce.Name).Equals("coordinates", StringComparison.OrdinalIgnoreCase))
                        fault ??= ReadCoordinates(ce.InnerText, d);
            }
        }
        if (fault != null) return d;
        if (d._metaTag == PyramidData.MetaTag.Server) Log.Info(d.label + " is the Server");
        return d;
    }

    /// <summary>A name without the prefix the rewrite left on it ("kml_name" → "name").</summary>
    static string LocalName(string name)
    {
        int i = name.IndexOf('_');
        return i >= 0 && i < name.Length - 1 ? name[(i + 1)..] : name;
    }

    static string? ReadDescription(string text, PyramidData d)
    {
        var fields = text.Split(',');
        if (fields.Length < 2) return $"its description \"{Shorten(text)}\" has fewer than two fields (group, tier)";
        var levelText = NoWhiteSpace(fields[1]);
        if (!int.TryParse(levelText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int level))
            return $"its tier \"{Shorten(fields[1])}\" is not a whole number";
        d.group = fields[0];
        d.level = level == 0 ? PyramidData.MasterLevel : level;
        if (fields.Length > 2)
        {
            var tag = NoWhiteSpace(fields[2]);
            if (tag.Equals("server", StringComparison.OrdinalIgnoreCase)) d._metaTag = PyramidData.MetaTag.Server;
            else if (tag.Equals("zerazireva", StringComparison.OrdinalIgnoreCase)) d._metaTag = PyramidData.MetaTag.Zerazireva;
        }
        return null;
    }

    static string? ReadCoordinates(string text, PyramidData d)
    {
        var fields = text.Split(',');
        if (fields.Length < 2) return $"its coordinates \"{Shorten(text)}\" have fewer than two fields (longitude, latitude)";
        if (!TryNumber(fields[0], out float lon) || !TryNumber(fields[1], out float lat))
            return $"its coordinates \"{Shorten(text)}\" are not numbers";
        d.longitude = lon;
        d.latitude = lat;
        return null;
    }

    static bool TryNumber(string s, out float v)
        => float.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    static string NoWhiteSpace(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (var c in s) if (!char.IsWhiteSpace(c)) sb.Append(c);
        return sb.ToString();
    }

    static string Shorten(string s)
    {
        s = s.Trim();
        return s.Length <= 60 ? s : s[..57] + "...";
    }

    /// <summary>
    /// The check a downloaded "VRN.kml" passes before it replaces the saved copy: well-formed XML
    /// (no document type declarations) with at least one Placemark element, which this reader itself
    /// can read: after its rewrite it is still a document with placemarks. Why it fails, or null.
    /// </summary>
    public static string? Check(string text)
    {
        var settings = SafeXml.ReaderSettings(maxCharacters: 0);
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
        var doc = ParseXml(RewriteKml(text), text.Length + 1024L, out var error);
        if (doc is null) return "the pyramid reader cannot read it: " + error;
        if (doc.SelectNodes(PlacemarkQuery)?.Count is null or 0) return "the pyramid reader finds no Placemark in it";
        return null;
    }
}

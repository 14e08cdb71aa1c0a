using System.Text;
using System.Text.RegularExpressions;
using System.Xml;

namespace Sonavera.Tests.Content;

/// <summary>
/// Where the packaged content lives, and independent readers of the content files that follow
/// the published reading rules: the catalogue by its quote-aware comma pattern, the feeds by
/// tabs, the pyramid file by its line rewrite and then XPath.
/// </summary>
internal static class ContentFiles
{
    public static readonly string RepoRoot = FindRepoRoot();
    public static readonly string Assets = Path.Combine(RepoRoot, "assets");
    public static readonly string Uploads = Path.Combine(RepoRoot, "content", "QRV", "uploads");
    public static readonly string Tools = Path.Combine(RepoRoot, "tools");

    public static readonly string[] PublishedNames = ["Activations.csv", "Messages.tsv", "Wisdom.tsv", "Versions.csv", "VRN.kml"];

    /// <summary>The packaged file of a clip name (name + ".ogg" inside the assets folder).</summary>
    public static string AssetOgg(string clipName) => Path.Combine(Assets, clipName.Replace('/', Path.DirectorySeparatorChar) + ".ogg");

    static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Sonavera.slnx"))) return dir.FullName;
        throw new InvalidOperationException("Sonavera.slnx not found above " + AppContext.BaseDirectory);
    }

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The lines of a published text file; fails on a byte-order mark or broken UTF-8.</summary>
    public static string[] ReadLines(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.False(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF,
            $"{Path.GetFileName(path)} starts with a byte-order mark, which would become part of its first header cell");
        var text = StrictUtf8.GetString(bytes);
        var lines = text.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        if (lines.Count > 0 && lines[^1].Length == 0) lines.RemoveAt(lines.Count - 1);
        return lines.ToArray();
    }

    // A row is split at each comma followed by an even number of double quotes up to the line end.
    public static readonly Regex RowSplit = new(",(?=(?:[^\"]*\"[^\"]*\")*[^\"]*$)", RegexOptions.Compiled);

    public sealed record Catalogue(string[] Header, List<string[]> RawCells, List<Dictionary<string, string>> Rows);

    public static Catalogue ReadCatalogue(string path)
    {
        var lines = ReadLines(path);
        var header = lines[0].Split(',');
        var raw = new List<string[]>();
        var rows = new List<Dictionary<string, string>>();
        foreach (var line in lines.Skip(1))
        {
            var cells = RowSplit.Split(line);
            Assert.True(cells.Length >= header.Length, $"row with {cells.Length} cells for {header.Length} columns: {line[..Math.Min(60, line.Length)]}");
            if (cells[0].Length == 0) continue;
            raw.Add(cells);
            var row = new Dictionary<string, string>(StringComparer.Ordinal);
            for (var i = 0; i < header.Length; i++) row[header[i]] = cells[i].Replace("\"", "");
            rows.Add(row);
        }
        return new Catalogue(header, raw, rows);
    }

    public static (string[] Header, List<Dictionary<string, string>> Rows) ReadTsv(string path)
    {
        var lines = ReadLines(path);
        var header = lines[0].Split('\t');
        var rows = new List<Dictionary<string, string>>();
        foreach (var line in lines.Skip(1))
        {
            var cells = line.Split('\t');
            Assert.True(cells.Length >= header.Length, $"{Path.GetFileName(path)}: row with {cells.Length} cells for {header.Length} columns: {line}");
            var row = new Dictionary<string, string>(StringComparer.Ordinal);
            for (var i = 0; i < header.Length; i++) row[header[i]] = cells[i];
            rows.Add(row);
        }
        return (header, rows);
    }

    /// <summary>The pyramid file as the app reads it: lines holding the kml root tags dropped,
    /// every ":" turned into "_", the rest parsed as one XML document.</summary>
    public static XmlDocument ReadPyramidXml(string path)
    {
        var kept = ReadLines(path).Where(l => !l.Contains("<kml") && !l.Contains("</kml>")).Select(l => l.Replace(':', '_'));
        var doc = new XmlDocument();
        doc.LoadXml(string.Join("\n", kept));
        return doc;
    }

    /// <summary>The catalogue's voice texts in the export form, one "Name_voiceText:Voice" line each.</summary>
    public static string VoiceExport(Catalogue catalogue)
    {
        var sb = new StringBuilder();
        foreach (var row in catalogue.Rows)
            if (row["Voice"] is { Length: > 0 } voice && voice != "Null")
                sb.Append(row["Name"]).Append("_voiceText:").Append(voice).Append('\n');
        return sb.ToString();
    }

    public static readonly Lazy<Catalogue> Activations = new(() => ReadCatalogue(Path.Combine(Uploads, "Activations.csv")));
}

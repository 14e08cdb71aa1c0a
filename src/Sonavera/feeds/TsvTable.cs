using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// A tab-separated table read from a published file: the header's cells name the columns, and
/// every further line is one record. UTF-8 (the byte-order mark is dropped by the reader), one
/// record per line, cells split at single tabs, no quoting.
/// </summary>
public sealed class TsvTable
{
    /// <summary>Skipped lines logged one by one; the rest are counted in one line.</summary>
    public const int MaxSkipWarnings = 100;

    public string[] Header = [];
    /// <summary>The records, in file order; each has at least as many cells as the header.</summary>
    public List<string[]> Rows = new();

    /// <summary>
    /// Splits <paramref name="text"/> into its header and rows. A line with fewer cells than the
    /// header (a cut or hand-edited row) is skipped with a log line naming <paramref name="fileName"/>
    /// and the line number; a blank line is skipped silently. Null when there is no header line.
    /// </summary>
    public static TsvTable? Parse(string text, string fileName)
    {
        var lines = text.Split('\n');
        if (lines.Length == 0) return null;
        static string Line(string l) => l.EndsWith('\r') ? l[..^1] : l;
        var first = Line(lines[0]);
        if (first.Length > 0 && first[0] == '\uFEFF') first = first[1..];
        var table = new TsvTable { Header = first.Split('\t') };
        // A text ending with a line break has no record after it.
        int count = lines.Length > 1 && lines[^1].Length == 0 ? lines.Length - 1 : lines.Length;
        int skipped = 0;
        for (int i = 1; i < count; i++)
        {
            var line = Line(lines[i]);
            if (line.Length == 0) continue;
            var cells = line.Split('\t');
            if (cells.Length < table.Header.Length)
            {
                // A file of thousands of broken lines logs the first ones and a count of the rest.
                if (++skipped <= MaxSkipWarnings)
                    Log.Warning($"{fileName} line {i + 1} has {cells.Length} cells where the header names {table.Header.Length}; the line is skipped");
                continue;
            }
            table.Rows.Add(cells);
        }
        if (skipped > MaxSkipWarnings) Log.Warning($"{fileName}: {skipped - MaxSkipWarnings} more lines were skipped the same way");
        return table;
    }

    /// <summary>
    /// For each header cell, the setter of the record field it names exactly (case matters), or
    /// null for a column no field takes.
    /// </summary>
    public Action<T, string>?[] Columns<T>(IReadOnlyDictionary<string, Action<T, string>> fields)
        => Header.Select(h => fields.TryGetValue(h, out var set) ? set : null).ToArray();

    /// <summary>Stores each cell of <paramref name="row"/> in the field of its column.</summary>
    public static void Fill<T>(T record, string[] row, Action<T, string>?[] columns)
    {
        for (int c = 0; c < columns.Length && c < row.Length; c++) columns[c]?.Invoke(record, row[c]);
    }
}

using System.Globalization;
using System.Reflection;

namespace Sonavera;

/// <summary>
/// The "Activations.csv" format: the header of column names, the row split, the bounds a catalogue
/// must keep, and the parse of a whole file into records. Nothing here touches the scene, so a
/// parse can run on a worker thread and its result be applied on the main thread in one step.
/// </summary>
public static class CatalogueFile
{
    /// <summary>The longest row taken, in characters; a longer one refuses the whole file.</summary>
    public const int MaxRowChars = 64 * 1024;
    /// <summary>The largest catalogue file taken, in bytes.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    /// <summary>The columns without which no entry can reach the browser; a downloaded catalogue must name them all.</summary>
    public static readonly string[] RequiredColumns =
    {
        nameof(ActivationData.Name), nameof(ActivationData.MainGroup), nameof(ActivationData.Type), nameof(ActivationData.frequencyDone),
    };

    /// <summary>The text fields a column can fill, by exact column name, each with its setter.</summary>
    static readonly Dictionary<string, (string name, Action<ActivationData, string> set)> ColumnFields = typeof(ActivationData)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.FieldType == typeof(string))
        .ToDictionary(f => f.Name, f => (f.Name, Setter(f)), StringComparer.Ordinal);

    // Plain reflection: a catalogue is a few thousand cells at most, and compiled setters would
    // bring in the expression compiler and its generated code for the life of the process.
    static Action<ActivationData, string> Setter(FieldInfo f) => (record, value) => f.SetValue(record, value);

    /// <summary>Whether a header cell names a field.</summary>
    public static bool IsColumn(string name) => ColumnFields.ContainsKey(name);

    /// <summary>
    /// Splits a row at every comma that is followed by an even number of double quotes up to the
    /// end of the line, in one pass: the quotes are counted from the end once, so each comma's
    /// parity is known when the scan reaches it. Cells keep their quotes.
    /// </summary>
    public static string[] Split(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        var cuts = new List<int>();
        Cuts(line, cuts);
        var cells = new string[cuts.Count + 1];
        for (int n = 0; n < cells.Length; n++) cells[n] = line[CellRange(line, cuts, n)];
        return cells;
    }

    /// <summary>The positions of the commas that split <paramref name="line"/>, in order, into <paramref name="cuts"/>.</summary>
    static void Cuts(string line, List<int> cuts)
    {
        cuts.Clear();
        // Walk from the end: "quotes" is the number of quotes after position i.
        int quotes = 0;
        for (int i = line.Length - 1; i >= 0; i--)
        {
            char c = line[i];
            if (c == '"') quotes++;
            else if (c == ',' && (quotes & 1) == 0) cuts.Add(i);
        }
        cuts.Reverse();
    }

    /// <summary>Where cell <paramref name="n"/> of a row with the splitting commas <paramref name="cuts"/> is.</summary>
    static Range CellRange(string line, List<int> cuts, int n)
        => new(n == 0 ? 0 : cuts[n - 1] + 1, n < cuts.Count ? cuts[n] : line.Length);

    /// <summary>
    /// One string for each short cell value that repeats (group names, "x", types): a large
    /// catalogue then holds each once instead of once per row. Bounded, so a file of unique
    /// values cannot grow it without end.
    /// </summary>
    sealed class CellPool
    {
        const int MaxLength = 48, MaxEntries = 8192;
        readonly Dictionary<string, string> _pool = new(StringComparer.Ordinal);
        readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> _lookup;

        public CellPool() => _lookup = _pool.GetAlternateLookup<ReadOnlySpan<char>>();

        public string Get(ReadOnlySpan<char> cell)
        {
            if (cell.Length == 0) return "";
            if (cell.Length > MaxLength) return cell.ToString();
            if (_lookup.TryGetValue(cell, out var known)) return known;
            var made = cell.ToString();
            if (_pool.Count < MaxEntries) _pool[made] = made;
            return made;
        }
    }

    /// <summary>Warnings kept of one file; further ones are counted in one closing line.</summary>
    public const int MaxWarnings = 100;

    /// <summary>The records of one catalogue file, or why it was refused.</summary>
    public sealed class Result
    {
        public List<ActivationData> all = new();
        public List<ActivationData> frequencies = new();
        public List<ActivationData> lightPackets = new();
        /// <summary>Why the file was refused (nothing of it is to be used), or null.</summary>
        public string? refusal;
        /// <summary>Lines that were skipped, each with its reason (rows with too few cells), at most <see cref="MaxWarnings"/> and a count of the rest.</summary>
        public List<string> warnings = new();
        public int rows;
        int _unlisted;

        internal void Warn(string warning)
        {
            if (warnings.Count < MaxWarnings) warnings.Add(warning);
            else _unlisted++;
        }

        internal void EndWarnings()
        {
            if (_unlisted > 0) warnings.Add($"{_unlisted} more warnings of this file are not listed");
        }
    }

    /// <summary>
    /// Parses a catalogue. <paramref name="cellLog"/>, when given, receives one line per stored cell
    /// ("field: value"). A row longer than <see cref="MaxRowChars"/> refuses the file; a row with
    /// fewer cells than the header is skipped with a warning, or, when <paramref name="strict"/>,
    /// refuses the file. An empty file, or a header naming no field, refuses it. A strict parse
    /// only checks the rows: it counts them and makes no records.
    /// </summary>
    public static Result Parse(TextReader reader, bool zerazirevaVersion, Action<string>? cellLog = null, bool strict = false)
    {
        var result = new Result();
        var header = reader.ReadLine();
        if (header is null) { result.refusal = "the file is empty"; return result; }
        if (header.Length > MaxRowChars) { result.refusal = $"its header is longer than {MaxRowChars} characters"; return result; }
        var columns = header.Split(',');
        var fields = new (string name, Action<ActivationData, string> set)?[columns.Length];
        bool hasVolume = false, anyField = false;
        for (int i = 0; i < columns.Length; i++)
        {
            fields[i] = ColumnFields.TryGetValue(columns[i], out var f) ? f : null;
            anyField |= fields[i] != null;
            if (columns[i] == nameof(ActivationData.Volume)) hasVolume = true;
        }
        if (!anyField) { result.refusal = "its header names no catalogue column"; return result; }

        int lineNumber = 1;
        var cuts = new List<int>();
        var pool = new CellPool();
        for (string? line; (line = reader.ReadLine()) != null;)
        {
            lineNumber++;
            if (line.Length > MaxRowChars)
            {
                result.refusal = $"line {lineNumber} is {line.Length} characters long, more than the {MaxRowChars} a row may have";
                return result;
            }
            Cuts(line, cuts);
            int cellCount = cuts.Count + 1;
            bool named = line.Length != 0 && (cuts.Count == 0 || cuts[0] != 0);
            if (named && cellCount < columns.Length)
            {
                var why = $"line {lineNumber} has {cellCount} cells where the header has {columns.Length}";
                if (strict) { result.refusal = why; return result; }
                result.Warn(why + "; row skipped");
                continue;
            }
            if (strict) { result.rows++; continue; }
            var record = new ActivationData();
            if (named)
            {
                for (int i = 0; i < columns.Length; i++)
                {
                    if (fields[i] is not { } field) continue;
                    var cell = line.AsSpan()[CellRange(line, cuts, i)];
                    var value = cell.Contains('"') ? cell.ToString().Replace("\"", "") : pool.Get(cell);
                    field.set(record, value);
                    cellLog?.Invoke(field.name + ": " + value);
                }
            }
            record.VolumeAdjustment = VolumeFactor(record, hasVolume, result);
            result.rows++;

            if (!string.IsNullOrEmpty(record.Name)) result.all.Add(record);
            bool listed = zerazirevaVersion || record.zerazirevaBuildOnly != "x";
            if (string.Equals(record.Type, "lightpacket", StringComparison.OrdinalIgnoreCase) && record.frequencyDone == "x")
            {
                record.SubGroup = "Light Packets";
                if (listed) result.lightPackets.Add(record);
            }
            else if (string.Equals(record.Type, "frequency", StringComparison.OrdinalIgnoreCase) && record.frequencyDone == "x" && listed)
            {
                result.frequencies.Add(record);
            }
        }
        result.EndWarnings();
        return result;
    }

    /// <summary>
    /// Why a downloaded body is not a catalogue, or null when it is one: its header must name the
    /// <see cref="RequiredColumns"/>, and every row must parse (within the bounds, with at least as
    /// many cells as the header).
    /// </summary>
    public static string? Check(string text)
    {
        using var reader = new StringReader(text);
        var first = reader.ReadLine() ?? "";
        var header = first.Length > MaxRowChars ? Array.Empty<string>() : first.Split(',');
        var missing = RequiredColumns.Where(c => !header.Contains(c, StringComparer.Ordinal)).ToArray();
        if (missing.Length > 0) return "its header does not name the catalogue columns " + string.Join(", ", missing);
        return Parse(new StringReader(text), zerazirevaVersion: true, strict: true).refusal;
    }

    /// <summary>1 for an empty volume, the number otherwise, 0 when the file has no volume column.</summary>
    static float VolumeFactor(ActivationData record, bool hasVolume, Result result)
    {
        if (!hasVolume) return 0f;
        if (string.IsNullOrEmpty(record.Volume)) return 1f;
        if (float.TryParse(record.Volume, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)) return v;
        result.Warn($"Volume \"{record.Volume}\" of \"{record.Name}\" is not a number; 1 is used");
        return 1f;
    }
}

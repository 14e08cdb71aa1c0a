using System.Buffers.Binary;

namespace Sonavera.Engine;

/// <summary>
/// The metrics of a TrueType font, read from its file: the character map (formats 4 and 12),
/// horizontal advances, ascent, descent, line gap and pair kerning from the 'kern' table.
/// Values are in ems (multiply by the font size in pixels). Outlines are not read: the drawing host
/// rasterises the same file.
/// </summary>
public sealed class TrueTypeFont
{
    readonly ushort[] _bmp = new ushort[0x10000];
    readonly Dictionary<int, ushort> _supplementary = new();
    float[] _advance = Array.Empty<float>();
    // Kerning pairs (left glyph << 16 | right glyph) in ascending order, and their values: two
    // arrays a quarter the size of a dictionary of the thirty thousand pairs a font may have.
    uint[] _kernKeys = Array.Empty<uint>();
    float[] _kernValues = Array.Empty<float>();

    TrueTypeFont() { }

    public string Name { get; private set; } = "";
    public int UnitsPerEm { get; private set; } = 1000;
    /// <summary>Height above the baseline, in ems.</summary>
    public float Ascent { get; private set; } = 0.8f;
    /// <summary>Depth below the baseline, in ems (positive).</summary>
    public float Descent { get; private set; } = 0.2f;
    /// <summary>Extra space between lines, in ems.</summary>
    public float LineGap { get; private set; }
    public int GlyphCount => _advance.Length;
    public bool HasKerning => _kernKeys.Length > 0;
    /// <summary>True for the stand-in used when a font file could not be read.</summary>
    public bool IsFallback { get; private set; }

    /// <summary>Ascent + descent + line gap, in ems.</summary>
    public float LineHeight => Ascent + Descent + LineGap;

    /// <summary>The glyph of a character (0, the missing glyph, when the font has none).</summary>
    public int GlyphIndex(int codepoint)
    {
        if ((uint)codepoint < 0x10000) return _bmp[codepoint];
        return _supplementary.TryGetValue(codepoint, out var g) ? g : 0;
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>How far the pen moves after the character, in ems.</summary>
    public float Advance(int codepoint)
    {
        int g = GlyphIndex(codepoint);
        return (uint)g < (uint)_advance.Length ? _advance[g] : 0f;
    }

    /// <summary>The kerning adjustment between two characters, in ems (usually negative).</summary>
    public float Kerning(int left, int right)
    {
        if (_kernKeys.Length == 0) return 0;
        uint key = ((uint)GlyphIndex(left) << 16) | (uint)GlyphIndex(right);
        int at = Array.BinarySearch(_kernKeys, key);
        return at >= 0 ? _kernValues[at] : 0;
    }

    /// <summary>Reads a font file; throws <see cref="InvalidDataException"/> when it is not a usable TrueType font.</summary>
    public static TrueTypeFont Load(string path)
    {
        var font = Parse(File.ReadAllBytes(path));
        font.Name = Path.GetFileNameWithoutExtension(path);
        return font;
    }

    /// <summary>Metrics for when no font file can be read: every character half an em wide.</summary>
    public static TrueTypeFont CreateFallback()
    {
        // Glyph 0 (every character but the space) is a little over half an em; glyph 1 is the space.
        var f = new TrueTypeFont { Name = "fallback", IsFallback = true, UnitsPerEm = 1000, Ascent = 0.8f, Descent = 0.25f };
        f._advance = new[] { 0.55f, 0.26f };
        f._bmp[' '] = 1;
        return f;
    }

    public static TrueTypeFont Parse(byte[] data)
    {
        try { return ParseCore(data); }
        catch (Exception ex) when (ex is IndexOutOfRangeException or ArgumentOutOfRangeException or ArgumentException)
        {
            throw new InvalidDataException("The font file is truncated or damaged.", ex);
        }
    }

    static TrueTypeFont ParseCore(byte[] data)
    {
        var d = data.AsSpan();
        if (d.Length < 12) throw new InvalidDataException("Not a TrueType font: too short.");
        uint version = U32(d, 0);
        if (version != 0x00010000 && version != 0x74727565 /* 'true' */ && version != 0x4F54544F /* 'OTTO' */)
            throw new InvalidDataException($"Not a TrueType font (version 0x{version:X8}).");
        int numTables = U16(d, 4);
        var tables = new Dictionary<string, (int off, int len)>();
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(d.Slice(rec, 4));
            int off = (int)U32(d, rec + 8), len = (int)U32(d, rec + 12);
            if (off < 0 || len < 0 || (long)off + len > d.Length) throw new InvalidDataException($"Font table '{tag}' lies outside the file.");
            tables[tag] = (off, len);
        }
        foreach (var need in new[] { "head", "hhea", "hmtx", "maxp", "cmap" })
            if (!tables.ContainsKey(need)) throw new InvalidDataException($"The font has no '{need}' table.");

        var f = new TrueTypeFont();
        var head = tables["head"].off;
        f.UnitsPerEm = U16(d, head + 18);
        if (f.UnitsPerEm < 16 || f.UnitsPerEm > 16384) throw new InvalidDataException($"Bad units per em: {f.UnitsPerEm}.");
        float upm = f.UnitsPerEm;

        var hhea = tables["hhea"].off;
        f.Ascent = S16(d, hhea + 4) / upm;
        f.Descent = -S16(d, hhea + 6) / upm;
        f.LineGap = Math.Max(0, (int)S16(d, hhea + 8)) / upm;
        int numHMetrics = U16(d, hhea + 34);
        int numGlyphs = U16(d, tables["maxp"].off + 4);
        if (numGlyphs == 0 || numHMetrics == 0) throw new InvalidDataException("The font has no glyphs.");

        var hmtx = tables["hmtx"];
        f._advance = new float[numGlyphs];
        float last = 0;
        for (int g = 0; g < numGlyphs; g++)
        {
            if (g < numHMetrics)
            {
                int at = hmtx.off + 4 * g;
                if (at + 2 > hmtx.off + hmtx.len) break;
                last = U16(d, at) / upm;
            }
            f._advance[g] = last;
        }

        ReadCmap(f, d, tables["cmap"], numGlyphs);
        if (tables.TryGetValue("kern", out var kern)) ReadKern(f, d, kern, upm);
        return f;
    }

    static void ReadCmap(TrueTypeFont f, ReadOnlySpan<byte> d, (int off, int len) cmap, int numGlyphs)
    {
        int n = U16(d, cmap.off + 2);
        int best = -1, bestScore = 0;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap.off + 4 + 8 * i;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            int sub = cmap.off + (int)U32(d, rec + 4);
            if (sub + 2 > cmap.off + cmap.len) continue;
            int format = U16(d, sub);
            int score = (platform, encoding, format) switch
            {
                (3, 10, 12) => 6,
                (0, _, 12) => 5,
                (3, 1, 4) => 4,
                (0, _, 4) => 3,
                (_, _, 12) => 2,
                (_, _, 4) => 1,
                _ => 0,
            };
            if (score > bestScore) { bestScore = score; best = sub; }
        }
        if (best < 0) throw new InvalidDataException("The font has no Unicode character map (format 4 or 12).");
        if (U16(d, best) == 4) ReadFormat4(f, d, best, numGlyphs);
        else ReadFormat12(f, d, best, numGlyphs);
    }

    static void ReadFormat4(TrueTypeFont f, ReadOnlySpan<byte> d, int sub, int numGlyphs)
    {
        int segX2 = U16(d, sub + 6);
        int ends = sub + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(d, ends + 2 * s), start = U16(d, starts + 2 * s);
            int delta = S16(d, deltas + 2 * s);
            int rangePos = ranges + 2 * s;
            int rangeOffset = U16(d, rangePos);
            if (start > end) continue;
            for (int c = start; c <= end; c++)
            {
                int g;
                if (rangeOffset == 0) g = (c + delta) & 0xFFFF;
                else
                {
                    int at = rangePos + rangeOffset + 2 * (c - start);
                    if (at + 2 > d.Length) break;
                    g = U16(d, at);
                    if (g != 0) g = (g + delta) & 0xFFFF;
                }
                if (g < numGlyphs && c != 0xFFFF) f._bmp[c] = (ushort)g;
            }
        }
    }

    static void ReadFormat12(TrueTypeFont f, ReadOnlySpan<byte> d, int sub, int numGlyphs)
    {
        uint groups = U32(d, sub + 12);
        for (uint i = 0; i < groups; i++)
        {
            int rec = sub + 16 + (int)(12 * i);
            if (rec + 12 > d.Length) break;
            uint start = U32(d, rec), end = U32(d, rec + 4), glyph = U32(d, rec + 8);
            if (end > 0x10FFFF || start > end) continue;
            for (uint c = start; c <= end; c++)
            {
                uint g = glyph + (c - start);
                if (g >= numGlyphs) break;
                if (c < 0x10000) f._bmp[c] = (ushort)g;
                else f._supplementary[(int)c] = (ushort)g;
            }
        }
    }

    static void ReadKern(TrueTypeFont f, ReadOnlySpan<byte> d, (int off, int len) kern, float upm)
    {
        if (kern.len < 4 || U16(d, kern.off) != 0) return;   // only the common (version 0) layout
        int nTables = U16(d, kern.off + 2);
        int at = kern.off + 4, end = kern.off + kern.len;
        var pairs = new List<(uint key, float value)>();
        for (int t = 0; t < nTables && at + 6 <= end; t++)
        {
            int length = U16(d, at + 2), coverage = U16(d, at + 4);
            bool horizontal = (coverage & 1) != 0, minimum = (coverage & 2) != 0, cross = (coverage & 4) != 0;
            if ((coverage >> 8) == 0 && horizontal && !minimum && !cross && at + 14 <= end)
            {
                int nPairs = U16(d, at + 6);
                int p = at + 14;
                pairs.EnsureCapacity(pairs.Count + nPairs);
                for (int i = 0; i < nPairs && p + 6 <= end; i++, p += 6)
                    pairs.Add((((uint)U16(d, p) << 16) | (uint)U16(d, p + 2), S16(d, p + 4) / upm));
                // The 16-bit length of a large subtable overflows; the pairs tell where it ends.
                at = Math.Max(p, at + length);
            }
            else at += Math.Max(length, 6);
        }
        (f._kernKeys, f._kernValues) = KerningTable(pairs);
    }

    /// <summary>
    /// The pairs as ascending keys and their values. A table's pairs come in ascending order;
    /// should they not (or a pair come twice), they are sorted keeping their order among equals,
    /// and the last of a pair wins.
    /// </summary>
    internal static (uint[] keys, float[] values) KerningTable(List<(uint key, float value)> pairs)
    {
        bool ascending = true;
        for (int i = 1; i < pairs.Count && ascending; i++) ascending = pairs[i - 1].key < pairs[i].key;
        if (!ascending)
        {
            var order = new int[pairs.Count];
            for (int i = 0; i < order.Length; i++) order[i] = i;
            Array.Sort(order, (a, b) => pairs[a].key != pairs[b].key ? pairs[a].key.CompareTo(pairs[b].key) : a.CompareTo(b));
            var sorted = new List<(uint key, float value)>(pairs.Count);
            foreach (int i in order)
                if (sorted.Count > 0 && sorted[^1].key == pairs[i].key) sorted[^1] = pairs[i];
                else sorted.Add(pairs[i]);
            pairs = sorted;
        }
        var keys = new uint[pairs.Count];
        var values = new float[pairs.Count];
        for (int i = 0; i < pairs.Count; i++) (keys[i], values[i]) = pairs[i];
        return (keys, values);
    }

    static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
    static short S16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.Slice(at, 2));
    static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
}

using System.Buffers.Binary;

namespace Sonavera.Desktop;

/// <summary>The vertical metrics of a TrueType file that glyph placement needs (from 'head' and 'hhea').</summary>
internal readonly record struct FontMetrics(int UnitsPerEm, int Ascender, int Descender)
{
    /// <summary>Ascender minus descender, in font units (what a pixel-height raster size spans).</summary>
    public int Height => Ascender - Descender;

    /// <summary>Reads the metrics; throws <see cref="InvalidDataException"/> for a file that is not TrueType.</summary>
    public static FontMetrics Read(ReadOnlySpan<byte> ttf)
    {
        if (ttf.Length < 12) throw new InvalidDataException("The font file is too short.");
        int tables = BinaryPrimitives.ReadUInt16BigEndian(ttf[4..]);
        int head = -1, hhea = -1;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            if (rec + 16 > ttf.Length) break;
            var tag = ttf.Slice(rec, 4);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(ttf[(rec + 8)..]);
            if (tag.SequenceEqual("head"u8)) head = offset;
            else if (tag.SequenceEqual("hhea"u8)) hhea = offset;
        }
        if (head < 0 || hhea < 0 || head + 20 > ttf.Length || hhea + 10 > ttf.Length)
            throw new InvalidDataException("The font file has no 'head' or 'hhea' table.");
        int upem = BinaryPrimitives.ReadUInt16BigEndian(ttf[(head + 18)..]);
        int asc = BinaryPrimitives.ReadInt16BigEndian(ttf[(hhea + 4)..]);
        int desc = BinaryPrimitives.ReadInt16BigEndian(ttf[(hhea + 6)..]);
        if (upem <= 0 || asc - desc <= 0) throw new InvalidDataException("The font file has unusable metrics.");
        return new FontMetrics(upem, asc, desc);
    }
}

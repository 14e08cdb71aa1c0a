namespace Sonavera.Engine;

/// <summary>
/// Cheap checks of an Ogg file before it is handed to the decoder: it exists, it is not empty,
/// it starts with an Ogg page, and its last page is whole (checksum right) and marks the end of
/// the stream. A file cut short by a failed copy or download fails the last check.
/// </summary>
internal static class OggFile
{
    const int HeaderSize = 27;
    const int MaxPageSize = HeaderSize + 255 + 255 * 255;

    /// <summary>Null when the file looks whole; otherwise why not, in a few words.</summary>
    public static string? Problem(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return "file not found";
            long length = info.Length;
            if (length == 0) return "file is empty";
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
            Span<byte> head = stackalloc byte[4];
            if (fs.Read(head) < 4 || !IsCapture(head)) return "not an Ogg Vorbis file";

            int tailLength = (int)Math.Min(length, MaxPageSize);
            var tail = new byte[tailLength];
            fs.Seek(length - tailLength, SeekOrigin.Begin);
            fs.ReadExactly(tail);
            return LastPageProblem(tail);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return "cannot read it: " + ex.Message;
        }
    }

    /// <summary>Looks for a page that ends exactly at the end of <paramref name="tail"/>.</summary>
    static string? LastPageProblem(byte[] tail)
    {
        for (int at = tail.Length - HeaderSize; at >= 0; at--)
        {
            if (!IsCapture(tail.AsSpan(at)) || tail[at + 4] != 0) continue;
            int segments = tail[at + 26];
            if (at + HeaderSize + segments > tail.Length) continue;
            int body = 0;
            for (int i = 0; i < segments; i++) body += tail[at + HeaderSize + i];
            int end = at + HeaderSize + segments + body;
            if (end != tail.Length) continue;
            if (!ChecksumMatches(tail.AsSpan(at, end - at))) continue;
            return (tail[at + 5] & 0x04) != 0 ? null : "file is truncated (its last page does not end the stream)";
        }
        return "file is truncated (its last page is incomplete)";
    }

    static bool IsCapture(ReadOnlySpan<byte> b) => b.Length >= 4 && b[0] == (byte)'O' && b[1] == (byte)'g' && b[2] == (byte)'g' && b[3] == (byte)'S';

    static readonly uint[] CrcTable = MakeCrcTable();

    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint r = i << 24;
            for (int k = 0; k < 8; k++) r = (r & 0x80000000u) != 0 ? (r << 1) ^ 0x04C11DB7u : r << 1;
            t[i] = r;
        }
        return t;
    }

    /// <summary>The page checksum: CRC-32 (polynomial 0x04C11DB7, not reflected) with its own field read as zero.</summary>
    static bool ChecksumMatches(ReadOnlySpan<byte> page)
    {
        uint stored = (uint)(page[22] | page[23] << 8 | page[24] << 16 | page[25] << 24);
        uint crc = 0;
        for (int i = 0; i < page.Length; i++)
        {
            byte b = i is >= 22 and < 26 ? (byte)0 : page[i];
            crc = (crc << 8) ^ CrcTable[(byte)(crc >> 24) ^ b];
        }
        return crc == stored;
    }
}

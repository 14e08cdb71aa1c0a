/*
 * Builds a PNG in memory. Make lays out raw scanlines, compresses them, then writes the signature
 * and three chunks through Chunk, which frames each with its length and checksum.
 */
using System.IO.Compression;
using System.Text;

namespace Sonavera.Tests.Support;

/// <summary>A plain PNG writer for test pictures (8-bit RGB, no filtering).</summary>
public static class TestPng
{
    public static byte[] Make(int width, int height, Func<int, int, (byte r, byte g, byte b)>? colour = null)
    {
        // The default is a gradient: red grows with x, green with y. Max keeps a one-pixel side
        // from dividing by zero.
        colour ??= (x, y) => ((byte)(x * 255 / Math.Max(1, width - 1)), (byte)(y * 255 / Math.Max(1, height - 1)), 128);
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each scanline must begin with its filter type; 0 means none.
            raw.WriteByte(0);
            for (int x = 0; x < width; x++)
            {
                var (r, g, b) = colour(x, y);
                raw.WriteByte(r); raw.WriteByte(g); raw.WriteByte(b);
            }
        }
        var packed = new MemoryStream();
        // Disposing the stream writes the final block and checksum, so packed is complete only
        // afterwards.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(z);

        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BigEndian(ihdr, 0, (uint)width);
        BigEndian(ihdr, 4, (uint)height);
        // Bit depth 8, colour type 2 (RGB); the last three bytes stay zero.
        ihdr[8] = 8; ihdr[9] = 2;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[4];
        BigEndian(head, 0, (uint)data.Length);
        s.Write(head);
        // The checksum covers type and data but not the length.
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        BigEndian(head, 0, Crc(typed));
        s.Write(head);
    }

    static void BigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    static uint Crc(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var d in data)
        {
            c ^= d;
            // Bitwise CRC-32 with the reflected polynomial.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }
}

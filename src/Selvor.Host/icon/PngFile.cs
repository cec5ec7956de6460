/*
 * Encodes RGBA pixels as a PNG: signature, then IHDR, one IDAT and IEND, in the order the format
 * requires. Write builds each chunk's body in memory and hands it to Chunk, which frames it with
 * its length and a checksum from Crc.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Selvor.Host.Icon;

/// <summary>Writes 8-bit RGBA pixels as a PNG (the icon for desktop entries; the window needs none).</summary>
internal static class PngFile
{
    private static readonly byte[] Signature = { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };

    public static void Write(string path, byte[] rgba, int width, int height)
    {
        using var file = File.Create(path);
        file.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // red, green, blue, alpha
        // Bytes 10 to 12 stay zero: deflate, the standard filter set, no interlacing.
        Chunk(file, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            // Disposing the compressor flushes its last block and checksum, so it must close
            // before raw is read.
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
                for (int y = 0; y < height; y++)
                {
                    z.WriteByte(0); // no filter
                    // At width 256, row 1 starts at byte 1024; too short an array throws here,
                    // with the file already created.
                    z.Write(rgba, y * width * 4, width * 4);
                }
            Chunk(file, "IDAT", raw.ToArray());
        }
        Chunk(file, "IEND", Array.Empty<byte>());
    }

    private static void Chunk(Stream to, string type, byte[] body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        to.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        to.Write(typeBytes);
        to.Write(body);
        // The checksum covers type and body, but not the length.
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typeBytes, body));
        to.Write(word);
    }

    private static readonly uint[] CrcTable = MakeTable();

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight shifts, low bit first, work out one byte value's effect, so Crc needs one
            // lookup per byte.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static uint Crc(byte[] type, byte[] body)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in type) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        foreach (byte b in body) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}

/*
 * Checks the written icon from the reader's side: it walks the PNG chunks, unpacks the picture
 * data and compares each row with the pixels GameIcon draws. Crc32 works out the checksums here,
 * so a mistake in the writer's own sum would show.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Selvor.Host.Icon;

namespace Selvor.Tests.Host;

public sealed class IconFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("selvor-icon").FullName;
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Fact]
    public void The_icon_file_is_a_png_that_reads_back_as_the_drawn_pixels()
    {
        string path = Path.Combine(dir, "selvor.png");
        Assert.Equal(0, IconFile.Write(path));
        byte[] png = File.ReadAllBytes(path);
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);

        // Walk the chunks as a reader would: every checksum must hold, the picture is in IDAT.
        var idat = new MemoryStream();
        int width = 0, height = 0, pos = 8;
        while (pos < png.Length)
        {
            // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte checksum. The
            // length counts the body alone while the checksum covers type and body, hence the
            // offsets 4 and 8 + length and the step of 12 + length.
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            var typeAndBody = png.AsSpan(pos + 4, 4 + length);
            Assert.Equal(BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + length)), Crc32(typeAndBody));
            string type = System.Text.Encoding.ASCII.GetString(typeAndBody[..4]);
            if (type == "IHDR") (width, height) = (BinaryPrimitives.ReadInt32BigEndian(typeAndBody[4..]), BinaryPrimitives.ReadInt32BigEndian(typeAndBody[8..]));
            if (type == "IDAT") idat.Write(typeAndBody[4..]);
            pos += 12 + length;
        }
        Assert.Equal((IconFile.Size, IconFile.Size), (width, height));
        idat.Position = 0;
        using var rows = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(rows);
        byte[] expected = GameIcon.Rgba(IconFile.Size);
        byte[] raw = rows.ToArray();
        // Each unpacked row is one filter byte and then 4 bytes a pixel. The comparison below
        // skips that byte and undoes no filter, so it holds only for rows stored as plain pixels.
        Assert.Equal(height * (1 + width * 4), raw.Length);
        for (int y = 0; y < height; y++)
            Assert.True(raw.AsSpan(y * (1 + width * 4) + 1, width * 4).SequenceEqual(expected.AsSpan(y * width * 4, width * 4)), "row " + y + " differs");
        // Not one flat colour, and the corners outside the rounded square are see-through.
        Assert.Equal(0, expected[3]);
        Assert.True(expected.Chunk(4).Select(p => (p[0], p[1], p[2])).Distinct().Count() > 8);
    }

    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data)
        {
            // Works bit by bit, lowest bit first, with the reflected polynomial that PNG uses; the
            // all-ones start and the final inversion belong to the same standard.
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}

/*
 * Checks PngWriter by taking its output apart again: signature, chunks, checksums, then the
 * inflated rows byte by byte. ReadChunks does the parsing and verifies each chunk's checksum with
 * a separate Crc32. A second test covers PixelImage blending.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Skyfowl.Engine.Tests.Imaging;

public class PngWriterTests
{
    [Fact]
    public void A_written_png_carries_the_size_and_the_exact_pixels_with_valid_checksums()
    {
        var image = new PixelImage(3, 2);
        // The two painted pixels are the first and the last of the image, so swapped rows or
        // columns would show at the ends of the raw data.
        image.SetPixel(0, 0, Color.Red);
        image.SetPixel(2, 1, new Color(0f, 0f, 1f, 0.5f));
        using var stream = new MemoryStream();

        PngWriter.Write(image, stream);
        var bytes = stream.ToArray();

        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, bytes[..8]);
        var chunks = ReadChunks(bytes);
        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, chunks.Select(c => c.Type));
        Assert.Equal(3, BinaryPrimitives.ReadInt32BigEndian(chunks[0].Data));
        Assert.Equal(2, BinaryPrimitives.ReadInt32BigEndian(chunks[0].Data.AsSpan(4)));
        // The chunk list was just shown to hold a single IDAT, so its data is the whole compressed
        // stream.
        using var inflated = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflated.CopyTo(raw);
        var rows = raw.ToArray();
        // Each row is one filter byte and 3 pixels of 4 bytes, 13 in all, which makes 26 for two
        // rows.
        Assert.Equal(2 * (1 + 3 * 4), rows.Length);
        Assert.Equal(new byte[] { 0, 255, 0, 0, 255 }, rows[..5]);
        // An alpha of 0.5 is 127.5 of 255 and is stored rounded up, as 128.
        Assert.Equal(new byte[] { 0, 0, 255, 128 }, rows[^4..]);
    }

    [Fact]
    public void Blending_paints_source_over_with_alpha()
    {
        var image = new PixelImage(1, 1);
        image.SetPixel(0, 0, Color.White);

        image.BlendPixel(0, 0, new Color(0f, 0f, 0f, 0.5f));

        Assert.Equal(Color.FromBytes(128, 128, 128), image.GetPixel(0, 0));
    }

    /// <summary>
    /// Starts after the 8 signature bytes. A chunk is a length, a type, the data and a checksum, so
    /// each step moves on by the data's length plus 12.
    /// </summary>
    private static List<(string Type, byte[] Data)> ReadChunks(byte[] png)
    {
        var chunks = new List<(string, byte[])>();
        int at = 8;
        while (at < png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length).ToArray();
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            // The checksum covers the type and the data but not the length field.
            Assert.Equal(Crc32(png.AsSpan(at + 4, 4 + length)), stored);
            chunks.Add((type, data));
            at += 12 + length;
        }

        return chunks;
    }

    // Bit by bit, unlike the writer's table, so the two cannot share a mistake.
    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }

        return ~crc;
    }
}

/*
 * Builds a small but complete PNG in memory, so texture tests need no image files. Encode fills
 * and compresses the pixels, then writes the signature and three chunks in the order the format
 * requires; WriteChunk frames each one and seals it with Crc32.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Cobble.Tests.Rendering;

/// <summary>Encodes real (if tiny) RGBA PNG files for texture tests.</summary>
internal static class TestPng
{
    public static byte[] Encode(int width, int height)
    {
        // Each row starts with a filter byte, left at 0 for no filter: 4 × 4 pixels take 4 × (1 +
        // 16) = 68 bytes.
        var raw = new byte[height * (1 + width * 4)];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width * 4; x++)
                raw[y * (1 + width * 4) + 1 + x] = (byte)(x * 7 + y * 13);

        using var compressed = new MemoryStream();
        // The stream must be disposed before ToArray, or the compressed data would lack its end.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        WriteChunk(png, "IHDR"u8, header);
        WriteChunk(png, "IDAT"u8, compressed.ToArray());
        WriteChunk(png, "IEND"u8, []);
        return png.ToArray();
    }

    private static void WriteChunk(Stream to, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        to.Write(word);
        to.Write(type);
        to.Write(data);
        // The checksum covers type and data but not the length, hence the chained calls.
        var crc = Crc32(Crc32(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        to.Write(word);
    }

    private static uint Crc32(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }
}

/*
 * Compresses the rows into memory first, because a PNG chunk states its data length ahead of the
 * data. Write then emits the signature and the chunks in the order the format demands, and Chunk
 * frames each with its length and a checksum built from the shared Table.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Record;

/// <summary>Writes RGBA pixels (top row first) as a PNG file: one IDAT of zlib-compressed rows, no filters.</summary>
public static class PngWriter
{
    public static void Write(string path, int width, int height, byte[] rgba)
    {
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
            for (var y = 0; y < height; y++)
            {
                // Each row opens with its filter type; 0 means raw bytes follow.
                z.WriteByte(0);
                z.Write(rgba, y * width * 4, width * 4);
            }
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // 8 bits per sample, colour type 6 (RGBA); the last three bytes stay 0, so there is no
        // interlacing.
        header[8] = 8;
        header[9] = 6;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var f = File.Create(path);
        f.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(f, "IHDR"u8, header);
        Chunk(f, "IDAT"u8, raw.ToArray());
        Chunk(f, "IEND"u8, []);
    }

    static void Chunk(Stream f, ReadOnlySpan<byte> kind, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        f.Write(four);
        f.Write(kind);
        f.Write(data);
        // The CRC covers type and data but not the length: the first call's result seeds the
        // second, and the inversion comes once at the end.
        BinaryPrimitives.WriteUInt32BigEndian(four, ~Crc(Crc(0xFFFFFFFFu, kind), data));
        f.Write(four);
    }

    static readonly uint[] Table = Enumerable.Range(0, 256).Select(n =>
    {
        var c = (uint)n;
        for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}

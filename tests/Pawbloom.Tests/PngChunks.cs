using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Pawbloom.Tests;

/// <summary>PNG files put together chunk by chunk from given rows (each with its filter byte), checksums right, for pictures of any kind; <c>split</c> cuts the image data into chunks of that many bytes.</summary>
internal static class PngChunks
{
    public static byte[] Build(int width, int height, int colour, IEnumerable<byte[]> rows, int depth = 8, bool palette = false, bool interlaced = false, int split = 0)
    {
        using var png = new MemoryStream();
        png.Write(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A });
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = (byte)depth;
        header[9] = (byte)colour;
        header[12] = (byte)(interlaced ? 1 : 0);
        Chunk(png, "IHDR", header);
        if (palette) Chunk(png, "PLTE", new byte[] { 0, 0, 0, 255, 255, 255 });
        using var data = new MemoryStream();
        using (var z = new ZLibStream(data, CompressionLevel.Fastest, leaveOpen: true))
            foreach (byte[] row in rows) z.Write(row);
        byte[] compressed = data.ToArray();
        // As many encoders do: the image data in chunks of a few bytes or kilobytes each.
        int size = split > 0 ? split : Math.Max(1, compressed.Length);
        for (int at = 0; at < compressed.Length; at += size) Chunk(png, "IDAT", compressed[at..Math.Min(compressed.Length, at + size)]);
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void Chunk(Stream to, string type, byte[] body)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, body.Length);
        to.Write(length);
        byte[] typed = Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
        to.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(typed));
        to.Write(crc);
    }

    private static uint Crc(byte[] bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }
}

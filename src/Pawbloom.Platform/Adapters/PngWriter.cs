/*
 * Builds a PNG in memory from packed RGB bytes. Solid fills a one-colour buffer and hands it to
 * Encode, which compresses the rows into a zlib stream and then writes the signature and the IHDR,
 * IDAT and IEND chunks in that order. Chunk frames each one with its length and a checksum taken
 * from the shared table.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Pawbloom.Platform.Adapters;

/// <summary>Writes plain 8-bit RGB PNG files: enough for the headless screen and for pictures made in tests.</summary>
public static class PngWriter
{
    private static readonly uint[] s_crcTable = MakeCrcTable();

    /// <summary>A picture of one colour.</summary>
    public static byte[] Solid(int width, int height, byte r, byte g, byte b)
    {
        var rgb = new byte[width * height * 3];
        for (int i = 0; i < rgb.Length; i += 3)
        {
            rgb[i] = r;
            rgb[i + 1] = g;
            rgb[i + 2] = b;
        }
        return Encode(width, height, rgb);
    }

    /// <summary><paramref name="rgb"/> holds the rows top to bottom, three bytes a pixel.</summary>
    public static byte[] Encode(int width, int height, byte[] rgb)
    {
        // The exact length check keeps the row slices below inside the buffer; a 2 by 2 picture
        // needs 12 bytes.
        if (width <= 0 || height <= 0 || rgb.Length != width * height * 3) throw new ArgumentException("the pixels do not match the size");
        using var raw = new MemoryStream();
        // The inner block disposes the compressor before raw is read, since only then are the last
        // compressed bytes and the zlib trailer written.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                // Each row is preceded by its filter type, so a row 2 pixels wide takes 7 bytes
                // before compression.
                z.WriteByte(0); // no filter
                z.Write(rgb, y * width * 3, width * 3);
            }
        }
        using var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 2; // RGB
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        byte[] name = Encoding.ASCII.GetBytes(type);
        s.Write(name);
        s.Write(data);
        // The CRC covers the type name and the data but not the length.
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in name) crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        foreach (byte b in data) crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        BinaryPrimitives.WriteUInt32BigEndian(four, crc ^ 0xFFFFFFFFu);
        s.Write(four);
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Entry n is byte n after eight shift steps, letting Chunk take a whole byte per
            // lookup; entry 128 becomes 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}

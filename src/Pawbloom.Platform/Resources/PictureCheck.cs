using System.Buffers.Binary;
using System.IO.Compression;

namespace Pawbloom.Platform;

/// <summary>
/// Whether a PNG file from outside the built-in assets (a photo in the player's folder) holds a picture that can be
/// decoded: a plain file with the PNG signature, a sane header, a palette where one is needed, and image data that
/// inflates to every row with a known filter. It reads the file once, in blocks, and keeps no pixels; it is slow
/// enough to belong off the frame thread. Checksums are not required to match, as decoders do not require it.
/// </summary>
public static class PictureCheck
{
    /// <summary>Wider or taller than this is refused: no texture that large can be made.</summary>
    public const int MAX_SIDE = 16384;

    /// <summary>A file larger than this is not read through.</summary>
    public const long MAX_BYTES = 64L * 1024 * 1024;

    private static readonly byte[] Signature = { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>Null when the picture can be shown; otherwise why not, in a few words.</summary>
    public static string? Problem(string file)
    {
        if (!RegularFile.Is(file)) return "it is not a plain file";
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 64 * 1024, FileOptions.SequentialScan);
            if (stream.Length > MAX_BYTES) return $"it is larger than {MAX_BYTES / (1024 * 1024)} MiB";
            return Check(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "it cannot be read: " + e.Message;
        }
    }

    private static string? Check(Stream stream)
    {
        Span<byte> head = stackalloc byte[8];
        if (!ReadExactly(stream, head)) return "it is cut short";
        if (!head.SequenceEqual(Signature)) return "it is not a PNG picture";

        int width = 0, height = 0, depth = 0, colour = 0, interlace = 0;
        bool palette = false;
        var data = new MemoryStream();
        byte[] header = new byte[8];
        for (bool first = true; ; first = false)
        {
            if (!ReadExactly(stream, header)) break;
            long length = BinaryPrimitives.ReadUInt32BigEndian(header);
            string type = System.Text.Encoding.ASCII.GetString(header, 4, 4);
            if (length > int.MaxValue || length > stream.Length - stream.Position) return "it is cut short";
            if (first != (type == "IHDR")) return "its header is missing";
            byte[] body = new byte[length];
            if (!ReadExactly(stream, body)) return "it is cut short";
            stream.Seek(4, SeekOrigin.Current); // the checksum
            switch (type)
            {
                case "IHDR":
                    if (length != 13) return "its header is damaged";
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body.AsSpan(4));
                    depth = body[8];
                    colour = body[9];
                    interlace = body[12];
                    if (width <= 0 || height <= 0 || width > MAX_SIDE || height > MAX_SIDE) return $"its size {width}x{height} is not a picture's";
                    if (Channels(colour, depth) == 0 || body[10] != 0 || body[11] != 0 || interlace > 1) return "its header is damaged";
                    break;
                case "PLTE":
                    palette = true;
                    break;
                case "IDAT":
                    data.Write(body);
                    break;
                case "IEND":
                    return Inflate(data, width, height, depth, colour, interlace, palette);
            }
        }
        return Inflate(data, width, height, depth, colour, interlace, palette);
    }

    // The image data inflated row by row: every row there, each with a filter byte of 0 to 4.
    private static string? Inflate(MemoryStream data, int width, int height, int depth, int colour, int interlace, bool palette)
    {
        if (width == 0) return "its header is missing";
        if (colour == 3 && !palette) return "its palette is missing";
        if (data.Length == 0) return "it holds no image data";
        data.Position = 0;
        int bits = Channels(colour, depth) * depth;
        try
        {
            using var z = new ZLibStream(data, CompressionMode.Decompress);
            byte[] row = new byte[(long)width * bits / 8 + 2];
            foreach ((int w, int h) in Passes(width, height, interlace))
            {
                if (w == 0 || h == 0) continue;
                int rowBytes = 1 + (int)(((long)w * bits + 7) / 8);
                for (int y = 0; y < h; y++)
                {
                    if (!ReadExactly(z, row.AsSpan(0, rowBytes))) return "its image data is cut short";
                    if (row[0] > 4) return "its image data is damaged";
                }
            }
        }
        catch (InvalidDataException)
        {
            return "its image data is damaged";
        }
        return null;
    }

    private static IEnumerable<(int w, int h)> Passes(int width, int height, int interlace)
    {
        if (interlace == 0)
        {
            yield return (width, height);
            yield break;
        }
        // Adam7: start and step of each of the seven passes, across and down.
        int[] x0 = { 0, 4, 0, 2, 0, 1, 0 }, dx = { 8, 8, 4, 4, 2, 2, 1 };
        int[] y0 = { 0, 0, 4, 0, 2, 0, 1 }, dy = { 8, 8, 8, 4, 4, 2, 2 };
        for (int p = 0; p < 7; p++)
            yield return (Math.Max(0, (width - x0[p] + dx[p] - 1) / dx[p]), Math.Max(0, (height - y0[p] + dy[p] - 1) / dy[p]));
    }

    // Samples per pixel for a valid colour type and depth, 0 for a combination PNG does not have.
    private static int Channels(int colour, int depth) => colour switch
    {
        0 when depth is 1 or 2 or 4 or 8 or 16 => 1,
        2 when depth is 8 or 16 => 3,
        3 when depth is 1 or 2 or 4 or 8 => 1,
        4 when depth is 8 or 16 => 2,
        6 when depth is 8 or 16 => 4,
        _ => 0,
    };

    private static bool ReadExactly(Stream s, Span<byte> into)
    {
        int done = 0;
        while (done < into.Length)
        {
            int n = s.Read(into[done..]);
            if (n == 0) return false;
            done += n;
        }
        return true;
    }
}

/*
 * Decodes a PNG into one RGBA byte array so that tests can look at single pixels or count dark
 * ones. Load walks the chunks, joins and inflates the IDAT data, undoes the row filters and widens
 * RGB to RGBA. The indexer and CountDark then work on that array, top row first.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Pawbloom.Tests;

/// <summary>Reads 8-bit RGB/RGBA PNG files (what the game's screenshots are) into RGBA pixels.</summary>
public sealed class TestPng
{
    private TestPng(int width, int height, byte[] rgba)
    {
        this.width = width;
        this.height = height;
        this.rgba = rgba;
    }

    public int width { get; }

    public int height { get; }

    public byte[] rgba { get; }

    /// <summary>
    /// Rows follow each other without padding, four bytes a pixel: at width 10, pixel (3, 2) starts
    /// at (2 * 10 + 3) * 4 = 92. x must stay below width, or the index lands in the next row.
    /// </summary>
    public (byte r, byte g, byte b, byte a) this[int x, int y]
    {
        get
        {
            int i = (y * width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
    }

    public static TestPng Load(string file)
    {
        byte[] data = File.ReadAllBytes(file);
        if (data.Length < 8 || data[0] != 0x89 || data[1] != (byte)'P') throw new InvalidDataException("not a PNG");
        int pos = 8, width = 0, height = 0, colorType = 0;
        using var idat = new MemoryStream();
        // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte CRC. At least 8 bytes
        // must be left to read length and type.
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            ReadOnlySpan<byte> body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8) throw new InvalidDataException("only 8-bit PNGs");
                colorType = body[9];
                if (colorType is not (2 or 6)) throw new InvalidDataException("only RGB/RGBA PNGs");
                if (body[12] != 0) throw new InvalidDataException("no interlaced PNGs");
            }
            else if (type == "IDAT")
            {
                // The IDAT bodies are pieces of one zlib stream, so they are joined before
                // inflating.
                idat.Write(body);
            }
            else if (type == "IEND")
            {
                break;
            }
            // 12 is length, type and CRC: the 13-byte IHDR at 8 leads to 33.
            pos += 12 + len;
        }
        int channels = colorType == 6 ? 4 : 3;
        int stride = width * channels;
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        byte[] src = raw.ToArray();
        var pixels = new byte[stride * height];
        // Stays zero for the first row, which has no row above it.
        var prev = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            // Inflated rows are stride + 1 bytes long, as a filter byte precedes each.
            int filter = src[y * (stride + 1)];
            Span<byte> line = pixels.AsSpan(y * stride, stride);
            src.AsSpan(y * (stride + 1) + 1, stride).CopyTo(line);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and upper left neighbours, already unfiltered because the row is
                // rebuilt in place from left to right.
                int a = i >= channels ? line[i - channels] : 0;
                int b = prev[i];
                int c = i >= channels ? prev[i - channels] : 0;
                // The byte casts wrap as the format requires: 250 + 10 gives 4.
                line[i] = filter switch
                {
                    0 => line[i],
                    1 => (byte)(line[i] + a),
                    2 => (byte)(line[i] + b),
                    3 => (byte)(line[i] + (a + b) / 2),
                    4 => (byte)(line[i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException("bad PNG filter"),
                };
            }
            line.CopyTo(prev);
        }
        if (channels == 4) return new TestPng(width, height, pixels);
        var rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            rgba[p * 4] = pixels[p * 3];
            rgba[p * 4 + 1] = pixels[p * 3 + 1];
            rgba[p * 4 + 2] = pixels[p * 3 + 2];
            rgba[p * 4 + 3] = 255;
        }
        return new TestPng(width, height, rgba);
    }

    /// <summary>
    /// Returns the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20, 12 the
    /// estimate is 18, so 20 wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>How many pixels in the rectangle are darker than <paramref name="luma"/>.</summary>
    public int CountDark(int x0, int y0, int x1, int y1, int luma)
    {
        int n = 0;
        // The rectangle is clipped to the picture, and x1 and y1 are exclusive.
        for (int y = Math.Max(0, y0); y < Math.Min(height, y1); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(width, x1); x++)
            {
                var (r, g, b, _) = this[x, y];
                // The weights add up to 1000, so brightness runs from 0 to 255; pure red gives 76.
                // Alpha is ignored.
                if ((r * 299 + g * 587 + b * 114) / 1000 < luma) n++;
            }
        }

        return n;
    }
}

using System.Buffers.Binary;
using System.IO.Compression;

namespace Pawbloom.Platform;

/// <summary>
/// Whether a PNG file from outside the built-in assets (a photo in the player's folder) holds a picture that can be
/// decoded: a plain file with the PNG signature, a sane header, a palette where one is needed, and image data that
/// inflates to every row with a known filter. It reads the file once, in blocks, and keeps neither pixels nor the
/// compressed data, so checking costs the same small memory for any photo; it is slow enough to belong off the frame
/// thread. Checksums are not required to match, as decoders do not require it.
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
        byte[] header = new byte[8];
        byte[] ihdr = new byte[13];
        for (bool first = true; ; first = false)
        {
            if (!ReadExactly(stream, header)) return "it holds no image data";
            long length = BinaryPrimitives.ReadUInt32BigEndian(header);
            string type = System.Text.Encoding.ASCII.GetString(header, 4, 4);
            if (length > int.MaxValue || length > stream.Length - stream.Position) return "it is cut short";
            if (first != (type == "IHDR")) return "its header is missing";
            switch (type)
            {
                case "IHDR":
                    if (length != 13 || !ReadExactly(stream, ihdr)) return "its header is damaged";
                    width = BinaryPrimitives.ReadInt32BigEndian(ihdr);
                    height = BinaryPrimitives.ReadInt32BigEndian(ihdr.AsSpan(4));
                    depth = ihdr[8];
                    colour = ihdr[9];
                    interlace = ihdr[12];
                    if (width <= 0 || height <= 0 || width > MAX_SIDE || height > MAX_SIDE) return $"its size {width}x{height} is not a picture's";
                    if (Channels(colour, depth) == 0 || ihdr[10] != 0 || ihdr[11] != 0 || interlace > 1) return "its header is damaged";
                    stream.Seek(4, SeekOrigin.Current); // the checksum
                    break;
                case "IDAT":
                    if (colour == 3 && !palette) return "its palette is missing";
                    // The image data, read through its run of IDAT chunks as one stream: no copy of it is kept.
                    return Inflate(new ChunkData(stream, length), width, height, depth, colour, interlace);
                case "IEND":
                    return "it holds no image data";
                default:
                    if (type == "PLTE") palette = true;
                    stream.Seek(length + 4, SeekOrigin.Current);
                    break;
            }
        }
    }

    // The image data inflated row by row: every row there, each with a filter byte of 0 to 4.
    private static string? Inflate(Stream data, int width, int height, int depth, int colour, int interlace)
    {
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

    /// <summary>The bodies of a run of IDAT chunks, the first already begun, read as one stream; it ends at the first other chunk.</summary>
    private sealed class ChunkData : Stream
    {
        private readonly Stream _file;
        private long _left;
        private readonly byte[] _header = new byte[8];

        public ChunkData(Stream file, long firstLength)
        {
            _file = file;
            _left = firstLength;
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> into)
        {
            while (_left == 0)
            {
                // The checksum, then the next chunk: more image data, or the end of it.
                _file.Seek(4, SeekOrigin.Current);
                if (!PictureCheck.ReadExactly(_file, _header) || System.Text.Encoding.ASCII.GetString(_header, 4, 4) != "IDAT") return 0;
                _left = BinaryPrimitives.ReadUInt32BigEndian(_header);
                if (_left > _file.Length - _file.Position) _left = Math.Max(0, _file.Length - _file.Position);
                if (_left == 0 && _file.Position >= _file.Length) return 0;
            }
            int n = _file.Read(into[..(int)Math.Min(into.Length, _left)]);
            _left -= n;
            if (n == 0) _left = 0;
            return n;
        }

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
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

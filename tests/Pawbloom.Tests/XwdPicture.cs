using System.Buffers.Binary;

namespace Pawbloom.Tests;

/// <summary>
/// A screen dump as <c>xwd -root</c> writes it (the X Window Dump format, version 7, 24 or 32 bits a pixel in a
/// true-colour visual): what another program would see on the desktop, compositor and shapes included.
/// </summary>
public sealed class XwdPicture
{
    private readonly byte[] _data;
    private readonly int _offset, _bytesPerLine, _bytesPerPixel;
    private readonly bool _msbFirst;
    private readonly uint _red, _green, _blue;

    public int width { get; }

    public int height { get; }

    public XwdPicture(byte[] data)
    {
        _data = data;
        uint Field(int i) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(i * 4, 4));
        if (data.Length < 100 || Field(1) != 7) throw new InvalidDataException("not an X window dump of version 7");
        int headerSize = (int)Field(0);
        width = (int)Field(4);
        height = (int)Field(5);
        _msbFirst = Field(7) == 1;
        int bitsPerPixel = (int)Field(11);
        if (bitsPerPixel is not (24 or 32)) throw new InvalidDataException($"{bitsPerPixel} bits a pixel are not read here");
        _bytesPerPixel = bitsPerPixel / 8;
        _bytesPerLine = (int)Field(12);
        _red = Field(14);
        _green = Field(15);
        _blue = Field(16);
        int colours = (int)Field(19);
        _offset = headerSize + colours * 12;
        if (_offset + (long)_bytesPerLine * height > data.Length) throw new InvalidDataException("the dump is cut short");
    }

    public static XwdPicture Load(string file) => new(File.ReadAllBytes(file));

    /// <summary>The pixel at (<paramref name="x"/>, <paramref name="y"/>), top left first, as 8-bit red, green, blue.</summary>
    public (byte r, byte g, byte b) this[int x, int y]
    {
        get
        {
            int at = _offset + y * _bytesPerLine + x * _bytesPerPixel;
            uint v = 0;
            for (int i = 0; i < _bytesPerPixel; i++)
            {
                int k = _msbFirst ? i : _bytesPerPixel - 1 - i;
                v = (v << 8) | _data[at + k];
            }
            return (Channel(v, _red), Channel(v, _green), Channel(v, _blue));
        }
    }

    private static byte Channel(uint value, uint mask)
    {
        if (mask == 0) return 0;
        int shift = System.Numerics.BitOperations.TrailingZeroCount(mask);
        uint max = mask >> shift;
        return (byte)(((value & mask) >> shift) * 255 / max);
    }
}

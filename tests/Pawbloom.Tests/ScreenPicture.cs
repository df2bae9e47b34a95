namespace Pawbloom.Tests;

/// <summary>
/// The whole desktop as a screenshot tool sees it (ImageMagick's <c>import -window root</c>, which reads each window
/// in its own visual, so a see-through window shows as it is composed; a plain root dump leaves such windows undefined).
/// </summary>
public sealed class ScreenPicture
{
    private readonly byte[] _rgb;

    public int width { get; }

    public int height { get; }

    public ScreenPicture(byte[] rgb, int width, int height)
    {
        if (rgb.Length != width * height * 3) throw new InvalidDataException($"{rgb.Length} bytes are not a {width}x{height} picture");
        _rgb = rgb;
        this.width = width;
        this.height = height;
    }

    /// <summary>The pixel at (<paramref name="x"/>, <paramref name="y"/>), top left first.</summary>
    public (byte r, byte g, byte b) this[int x, int y]
    {
        get
        {
            int at = (y * width + x) * 3;
            return (_rgb[at], _rgb[at + 1], _rgb[at + 2]);
        }
    }
}

namespace Pawbloom.Platform;

/// <summary>A rectangle of the desktop in screen pixels (a monitor, a window).</summary>
public readonly record struct ScreenRect(int x, int y, int width, int height)
{
    /// <summary>The width and height of the part this rectangle shares with <paramref name="other"/> (zero when none).</summary>
    public (int width, int height) Overlap(ScreenRect other)
    {
        long x0 = Math.Max((long)x, other.x), y0 = Math.Max((long)y, other.y);
        long x1 = Math.Min((long)x + width, (long)other.x + other.width), y1 = Math.Min((long)y + height, (long)other.y + other.height);
        return ((int)Math.Max(0, x1 - x0), (int)Math.Max(0, y1 - y0));
    }
}

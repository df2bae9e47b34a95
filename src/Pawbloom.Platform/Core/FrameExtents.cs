namespace Pawbloom.Platform;

/// <summary>
/// How far a window manager's frame (title bar, borders) reaches beyond a window on each side, as it announces
/// it on the window; zero for an undecorated window or a manager that says nothing.
/// </summary>
public readonly record struct FrameExtents(int left, int right, int top, int bottom)
{
    /// <summary>No frame is this thick; a larger or negative announcement is damage and taken as no frame.</summary>
    public const int MAX_SIDE = 1024;

    public static readonly FrameExtents None = new(0, 0, 0, 0);

    /// <summary>The extents from the four numbers announced (left, right, top, bottom), or none when they are not a frame's.</summary>
    public static FrameExtents From(ReadOnlySpan<long> announced)
    {
        if (announced.Length < 4) return None;
        foreach (long side in announced[..4])
            if (side < 0 || side > MAX_SIDE) return None;
        return new FrameExtents((int)announced[0], (int)announced[1], (int)announced[2], (int)announced[3]);
    }

    /// <summary>The frame around a window whose inside covers <paramref name="client"/> on the screen.</summary>
    public ScreenRect Around(ScreenRect client) =>
        new(client.x - left, client.y - top, client.width + left + right, client.height + top + bottom);
}

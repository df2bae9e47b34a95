namespace Pawbloom.Game.Desktop;

/// <summary>
/// A level edge the puppy can stand on, in screen pixels: the bottom of a work area, or the top edge of another
/// program's window (its id, to tell when that window moves away or closes).
/// </summary>
public readonly record struct DesktopSurface(float y, float left, float right, ulong? windowId)
{
    public bool isWindow => windowId != null;

    public bool spans(float x) => x >= left && x <= right;
}

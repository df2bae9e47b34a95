using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.Ports;

namespace Pawbloom.Game.Desktop;

/// <summary>
/// What the puppy stands on out on the desktop: the work areas it may be in (a monitor's without its panels), and
/// the edge under a point (the top edge of a window below it, else the work area's bottom). Screen pixels, y down.
/// </summary>
public static class DesktopGround
{
    /// <summary>Larger than any monitor: a work area beyond this (or empty) is a broken report, not a place to walk.</summary>
    public const int MAX_SIDE = 65536;

    /// <summary>The smallest work area the puppy's window fits into.</summary>
    public const int MIN_SIDE = 64;

    /// <summary>A work area fit to stand in: of a sensible size, and not so far out that its edges overflow.</summary>
    public static bool isVisible(ScreenRect a) =>
        a.width >= MIN_SIDE && a.height >= MIN_SIDE && a.width <= MAX_SIDE && a.height <= MAX_SIDE
        && Math.Abs((long)a.x) <= MAX_SIDE * 4L && Math.Abs((long)a.y) <= MAX_SIDE * 4L;

    /// <summary>A stand-in when every reported area is broken: a common laptop screen.</summary>
    public static readonly ScreenRect FALLBACK_AREA = new(0, 0, 1366, 728);

    /// <summary>
    /// The work area for a point: the visible one it lies in (its x within the area and not below its bottom), else
    /// the visible one nearest to it, else the stand-in.
    /// </summary>
    public static ScreenRect areaFor(IReadOnlyList<ScreenRect> areas, Vector2 p)
    {
        ScreenRect? best = null;
        double bestDistance = double.MaxValue;
        foreach (ScreenRect a in areas)
        {
            if (!isVisible(a)) continue;
            double d = distance(a, p);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = a;
            }
        }
        return best ?? FALLBACK_AREA;
    }

    /// <summary>Whether the point lies inside the area (edges included).</summary>
    public static bool contains(ScreenRect a, Vector2 p) =>
        p.X >= a.x && p.X <= (long)a.x + a.width && p.Y >= a.y && p.Y <= (long)a.y + a.height;

    private static double distance(ScreenRect a, Vector2 p)
    {
        double dx = Math.Max(0.0, Math.Max(a.x - (double)p.X, p.X - ((double)a.x + a.width)));
        double dy = Math.Max(0.0, Math.Max(a.y - (double)p.Y, p.Y - ((double)a.y + a.height)));
        return Math.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>The point moved into the area, so that the puppy is on that monitor.</summary>
    public static Vector2 clampInto(ScreenRect a, Vector2 p, float margin) => new(
        Math.Clamp(p.X, a.x + MathF.Min(margin, a.width / 2f), a.x + a.width - MathF.Min(margin, a.width / 2f)),
        Math.Clamp(p.Y, a.y, a.y + a.height));

    /// <summary>
    /// How far above the work area's bottom the puppy stands, pixels: its window may not go lower than the work area,
    /// and the paws and the bowl nearer the camera than its feet show a little below them.
    /// </summary>
    public const float FLOOR_LIFT = 4f;

    /// <summary>The work area's bottom edge, as the puppy stands on it.</summary>
    public static DesktopSurface bottomOf(ScreenRect a) => new(a.y + a.height - FLOOR_LIFT, a.x, a.x + a.width, null);

    /// <summary>
    /// The edge the puppy at <paramref name="p"/> (its feet) lands on: of the windows whose top edge spans its x, lies
    /// at or below its feet and inside the work area, the topmost in the stacking order; else the work area's bottom.
    /// </summary>
    public static DesktopSurface surfaceBelow(IReadOnlyList<DesktopWindow> windows, ScreenRect area, Vector2 p)
    {
        float floor = area.y + area.height;
        for (int i = windows.Count - 1; i >= 0; i--)
        {
            ScreenRect f = windows[i].frame;
            if (f.width <= 0 || f.height <= 0) continue;
            if (p.X < f.x || p.X > (long)f.x + f.width) continue;
            if (f.y < p.Y - 0.5f || f.y <= area.y || f.y >= floor) continue;
            return new DesktopSurface(f.y, f.x, f.x + f.width, windows[i].id);
        }
        return bottomOf(area);
    }

    /// <summary>The window with <paramref name="id"/>, if it is still there.</summary>
    public static DesktopWindow? find(IReadOnlyList<DesktopWindow> windows, ulong id)
    {
        for (int i = 0; i < windows.Count; i++)
            if (windows[i].id == id) return windows[i];
        return null;
    }

    /// <summary>
    /// Whether the window edge the puppy stands on still holds it: the window is there, its top edge where it was,
    /// and still under the puppy's feet.
    /// </summary>
    public static bool stillHolds(IReadOnlyList<DesktopWindow> windows, DesktopSurface s, float x)
    {
        if (s.windowId is not ulong id) return true;
        if (find(windows, id) is not DesktopWindow w) return false;
        ScreenRect f = w.frame;
        return MathF.Abs(f.y - s.y) < 0.5f && x >= f.x && x <= (long)f.x + f.width;
    }
}

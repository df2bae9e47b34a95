/*
 * Runs DesktopWorkAreas.Choose over a table of layouts and compares both of its results: the list
 * of rectangles and the reason for rejecting the announced area. Each row of Cases feeds one run
 * of the single test, with Root as the fixed fallback rectangle. A null reason covers both an area
 * that was used and no area at all; a text goes with the monitors returned uncut.
 */
using Pawbloom.Platform;

namespace Pawbloom.Tests;

/// <summary>Where the figure may walk: the window manager's work area cut to each monitor, believed only when it makes sense.</summary>
public sealed class DesktopWorkAreasTests
{
    private static ScreenRect R(int x, int y, int w, int h) => new(x, y, w, h);

    /// <summary>
    /// Encloses both monitors: 1920 + 1280 = 3200 wide and as tall as the taller one, so its bottom
    /// 56 rows on the right belong to no monitor.
    /// </summary>
    private static readonly ScreenRect Root = R(0, 0, 3200, 1080);

    // A 1920x1080 monitor with a 1280x1024 one to its right, top edges level.
    private static readonly ScreenRect[] Two = { R(0, 0, 1920, 1080), R(1920, 0, 1280, 1024) };

    /// <summary>
    /// Expected pieces are plain intersections. With the 32 px top panel the area spans y 32 to
    /// 1080, but the right monitor ends at 1024, so its piece is 1024 - 32 = 992 high. An area
    /// starting at x = 3200 shares an edge and no pixels, which counts as off every monitor.
    /// </summary>
    public static TheoryData<string, ScreenRect?, ScreenRect[], ScreenRect[], string?> Cases() => new()
    {
        { "no work area announced: the monitors", null, Two, Two, null },
        { "no work area and no monitor: the root", null, Array.Empty<ScreenRect>(), new[] { Root }, null },
        {
            "a 40 px panel along the bottom of the left monitor only",
            // The desktop's one rectangle loses the panel's height over its whole width.
            R(0, 0, 3200, 1040), Two, new[] { R(0, 0, 1920, 1040), R(1920, 0, 1280, 1024) }, null
        },
        {
            "a 32 px top panel on the left monitor",
            R(0, 32, 3200, 1048), Two, new[] { R(0, 32, 1920, 1048), R(1920, 32, 1280, 992) }, null
        },
        {
            "an area reaching one monitor leaves the other whole",
            R(0, 0, 1920, 1040), Two, new[] { R(0, 0, 1920, 1040), R(1920, 0, 1280, 1024) }, null
        },
        { "a zero-sized area", R(0, 0, 0, 1040), Two, Two, "the work area 0x1040 at 0,0 is empty" },
        { "a negative height (a huge unsigned number read as int)", R(0, 0, 1920, -1), Two, Two, "the work area 1920x-1 at 0,0 is empty" },
        { "an area off every monitor", R(5000, 5000, 800, 600), Two, Two, "the work area 800x600 at 5000,5000 lies off every monitor" },
        { "an area merely touching a monitor's edge", R(3200, 0, 100, 100), Two, Two, "the work area 100x100 at 3200,0 lies off every monitor" },
        {
            "a monitor of no size is not a monitor",
            R(0, 0, 1920, 1050), new[] { R(0, 0, 1920, 1080), R(1920, 0, 0, 0) }, new[] { R(0, 0, 1920, 1050) }, null
        },
        {
            "only monitors of no size: the root, cut to the area",
            R(0, 0, 3200, 1000), new[] { R(0, 0, 0, 1080) }, new[] { R(0, 0, 3200, 1000) }, null
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Work_areas_are_the_announced_area_on_each_monitor_or_the_monitors(string what, ScreenRect? area, ScreenRect[] monitors, ScreenRect[] expected, string? reason)
    {
        IReadOnlyList<ScreenRect> areas = DesktopWorkAreas.Choose(area, monitors, Root, out string? rejected);
        // Order matters here: the pieces must come back in the order of the monitors.
        Assert.True(expected.SequenceEqual(areas), $"{what}: {string.Join(" ", areas)}");
        // Checked for accepted areas too, where the reason must stay null.
        Assert.Equal(reason, rejected);
    }
}

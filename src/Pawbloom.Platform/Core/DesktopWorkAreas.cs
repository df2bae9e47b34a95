namespace Pawbloom.Platform;

/// <summary>
/// The usable part of each monitor: the desktop's work area (the screen less the panels and docks, one rectangle
/// for the whole desktop as window managers announce it) cut to each monitor. What a window manager says is
/// checked first: an empty area or one off every monitor is not believed, and the whole monitors are used.
/// Never empty: with no monitor known, the root window's size is the one area.
/// </summary>
public static class DesktopWorkAreas
{
    /// <summary>
    /// The work areas for <paramref name="workArea"/> (null when none is announced) on <paramref name="monitors"/>,
    /// with <paramref name="root"/> as the last resort; <paramref name="rejected"/> says why an announced area was not used.
    /// </summary>
    public static IReadOnlyList<ScreenRect> Choose(ScreenRect? workArea, IReadOnlyList<ScreenRect> monitors, ScreenRect root, out string? rejected)
    {
        rejected = null;
        var screens = new List<ScreenRect>();
        foreach (ScreenRect m in monitors)
            if (m.width > 0 && m.height > 0) screens.Add(m);
        if (screens.Count == 0) screens.Add(root);
        if (workArea is not { } area) return screens;

        if (area.width <= 0 || area.height <= 0)
        {
            rejected = $"the work area {Describe(area)} is empty";
            return screens;
        }
        var areas = new List<ScreenRect>(screens.Count);
        bool touchesAny = false;
        foreach (ScreenRect m in screens)
        {
            (int width, int height) = m.Overlap(area);
            if (width > 0 && height > 0)
            {
                touchesAny = true;
                areas.Add(new ScreenRect(Math.Max(m.x, area.x), Math.Max(m.y, area.y), width, height));
            }
            else
            {
                // The one announced rectangle does not reach this monitor: what is usable there is unknown, so all of it.
                areas.Add(m);
            }
        }
        if (!touchesAny)
        {
            rejected = $"the work area {Describe(area)} lies off every monitor";
            return screens;
        }
        return areas;
    }

    private static string Describe(ScreenRect r) => $"{r.width}x{r.height} at {r.x},{r.y}";
}

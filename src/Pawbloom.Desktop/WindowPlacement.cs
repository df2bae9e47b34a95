using System.Runtime.InteropServices;
using Pawbloom.Platform;
using Pawbloom.Platform.Ports;

namespace Pawbloom.Desktop;

/// <summary>
/// Where the portrait window opens: 9:16, within about 90 % of the work area of the monitor it opens on (the
/// screen less its panels and docks), centred there. A 540×960 window on a 1366×768 laptop would put the care
/// buttons below the screen's edge; the canvas scales, so a smaller window loses nothing.
/// </summary>
public static class WindowPlacement
{
    /// <summary>Share of the work area the window may take.</summary>
    public const float WORK_AREA_SHARE = 0.9f;

    /// <summary>Work areas at least this tall (a large or high-density screen) may have a window beyond the default size.</summary>
    public const int LARGE_SCREEN_HEIGHT = 1800;

    /// <summary>The window's size for a work area of <paramref name="workWidth"/> × <paramref name="workHeight"/> pixels.</summary>
    public static (int width, int height) Fit(int workWidth, int workHeight, int defaultWidth = DesktopHost.DEFAULT_WIDTH, int defaultHeight = DesktopHost.DEFAULT_HEIGHT)
    {
        if (workWidth <= 0 || workHeight <= 0) return (defaultWidth, defaultHeight);
        float maxHeight = workHeight * WORK_AREA_SHARE;
        float maxWidth = workWidth * WORK_AREA_SHARE;
        if (workHeight < LARGE_SCREEN_HEIGHT) maxHeight = Math.Min(maxHeight, defaultHeight);
        float height = Math.Min(maxHeight, maxWidth * defaultHeight / defaultWidth);
        // Never below the window's minimum size, even on a tiny screen.
        height = Math.Max(height, DesktopHost.MIN_HEIGHT);
        int h = (int)MathF.Floor(height);
        int w = (int)MathF.Round(h * (float)defaultWidth / defaultHeight);
        return (w, h);
    }

    /// <summary>The top-left corner that centres a window of the given size in the work area.</summary>
    public static (int x, int y) Centre(WorkArea area, int width, int height) =>
        (area.x + Math.Max(0, (area.width - width) / 2), area.y + Math.Max(0, (area.height - height) / 2));

    /// <summary>
    /// The work area of the monitor at (<paramref name="monitorX"/>, <paramref name="monitorY"/>): the desktop's
    /// work area as the window manager announces it (_NET_WORKAREA), cut to that monitor; the whole monitor where
    /// none is announced (no window manager, not X11).
    /// </summary>
    public static WorkArea ForMonitor(int monitorX, int monitorY, int monitorWidth, int monitorHeight, ILog log)
    {
        var monitor = new WorkArea(monitorX, monitorY, monitorWidth, monitorHeight);
        WorkArea? announced = X11WorkArea(log);
        if (announced is not { } a) return monitor;
        int x0 = Math.Max(a.x, monitor.x), y0 = Math.Max(a.y, monitor.y);
        int x1 = Math.Min(a.x + a.width, monitor.x + monitor.width), y1 = Math.Min(a.y + a.height, monitor.y + monitor.height);
        // A work area that misses the monitor (a stale property) is not believed.
        return x1 - x0 >= 100 && y1 - y0 >= 100 ? new WorkArea(x0, y0, x1 - x0, y1 - y0) : monitor;
    }

    private static WorkArea? X11WorkArea(ILog log)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        IntPtr display = IntPtr.Zero;
        try
        {
            display = Xlib.XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            ulong atom = Xlib.XInternAtom(display, "_NET_WORKAREA", true);
            if (atom == 0) return null;
            const ulong XA_CARDINAL = 6;
            int status = Xlib.XGetWindowProperty(display, Xlib.XDefaultRootWindow(display), atom, 0, 4, false, XA_CARDINAL,
                out _, out int format, out ulong count, out _, out IntPtr data);
            if (status != 0 || data == IntPtr.Zero) return null;
            try
            {
                if (format != 32 || count < 4) return null;
                // Format-32 properties come as C longs, 8 bytes each on 64-bit systems.
                long x = Marshal.ReadInt64(data, 0), y = Marshal.ReadInt64(data, 8);
                long w = Marshal.ReadInt64(data, 16), h = Marshal.ReadInt64(data, 24);
                if (w <= 0 || h <= 0 || w > 100_000 || h > 100_000) return null;
                return new WorkArea((int)x, (int)y, (int)w, (int)h);
            }
            finally
            {
                Xlib.XFree(data);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Write(LogLevel.Info, "the desktop's work area could not be read; the window is fitted to the whole screen");
            return null;
        }
        finally
        {
            if (display != IntPtr.Zero) Xlib.XCloseDisplay(display);
        }
    }

}

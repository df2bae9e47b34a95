using System.Runtime.InteropServices;

namespace Pawbloom.Desktop;

/// <summary>
/// Whether a window can be opened at all. Without a reachable display raylib's window set-up does not fail
/// cleanly: it crashes inside GLFW. So the game asks first. The GLFW inside raylib's library is built for X11
/// only, so a Wayland session serves through its X server (XWayland, which sets DISPLAY); a Wayland socket
/// alone would still crash.
/// </summary>
public static class DisplayProbe
{
    public const string NO_DISPLAY_MESSAGE =
        "No display could be opened: Pawbloom needs a desktop session (or run it under xvfb-run). The save was not touched.";

    /// <summary>Null when an X display answers; otherwise why not, for the log.</summary>
    public static string? FindProblem(Func<string, string?> env)
    {
        string? x = env("DISPLAY");
        string? wayland = env("WAYLAND_DISPLAY");
        string onlyWayland = string.IsNullOrEmpty(wayland)
            ? ""
            : $" (WAYLAND_DISPLAY is {wayland}, but the window is opened through X11: the session's XWayland is needed)";
        if (string.IsNullOrEmpty(x)) return "DISPLAY is not set" + onlyWayland;
        try
        {
            // Xlib.XOpenDisplay(NULL) reads DISPLAY itself, as GLFW will.
            IntPtr display = Xlib.XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return $"the X display {x} cannot be opened" + onlyWayland;
            Xlib.XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X library ({Xlib.LIBRARY}) is missing, so the X display {x} cannot be reached";
        }
    }

}

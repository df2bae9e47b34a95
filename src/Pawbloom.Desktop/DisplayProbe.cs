using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Pawbloom.Desktop;

/// <summary>
/// Whether a window can be opened at all. Without a reachable display raylib's window set-up does not fail
/// cleanly: it crashes inside GLFW. So the game asks first: a Wayland compositor that answers on its socket,
/// or an X server that XOpenDisplay reaches.
/// </summary>
public static class DisplayProbe
{
    public const string NO_DISPLAY_MESSAGE =
        "No display could be opened: Pawbloom needs a desktop session (or run it under xvfb-run). The save was not touched.";

    /// <summary>Null when a display is there; otherwise why not, for the log.</summary>
    public static string? FindProblem(Func<string, string?> env)
    {
        string? wayland = env("WAYLAND_DISPLAY");
        if (!string.IsNullOrEmpty(wayland) && WaylandAnswers(wayland, env("XDG_RUNTIME_DIR"))) return null;

        string? x = env("DISPLAY");
        if (string.IsNullOrEmpty(x))
            return string.IsNullOrEmpty(wayland)
                ? "neither DISPLAY nor WAYLAND_DISPLAY is set"
                : $"the Wayland display {wayland} does not answer and DISPLAY is not set";
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return $"the X display {x} cannot be opened";
            XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X library ({X11}) is missing, so the X display {x} cannot be reached";
        }
    }

    // A name without a slash lives in $XDG_RUNTIME_DIR, as the compositors and clients agree.
    private static bool WaylandAnswers(string name, string? runtimeDir)
    {
        string path = Path.IsPathRooted(name) ? name : Path.Combine(runtimeDir ?? "", name);
        if (!Path.IsPathRooted(path) || !File.Exists(path)) return false;
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (Exception e) when (e is SocketException or IOException or ArgumentException)
        {
            return false;
        }
    }

    private const string X11 = "libX11.so.6";

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);
}

/*
 * Binds native libX11 entry points so the host can open a display, read window properties and
 * drain X events. XOpenDisplay comes first; the handle it returns is passed to the other display
 * calls until XCloseDisplay ends it.
 */
using System.Runtime.InteropServices;

namespace Pawbloom.Desktop;

/// <summary>The few Xlib calls the host makes beside raylib: the display probe, the work area and the click watcher.</summary>
internal static class Xlib
{
    public const string LIBRARY = "libX11.so.6";

    /// <summary>
    /// A zero name selects the display in the DISPLAY variable; a zero result means no connection.
    /// </summary>
    [DllImport(LIBRARY)]
    public static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(LIBRARY)]
    public static extern int XCloseDisplay(IntPtr display);

    [DllImport(LIBRARY)]
    public static extern ulong XDefaultRootWindow(IntPtr display);

    [DllImport(LIBRARY)]
    public static extern int XFlush(IntPtr display);

    [DllImport(LIBRARY, CharSet = CharSet.Ansi)]
    public static extern bool XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [DllImport(LIBRARY)]
    public static extern int XPending(IntPtr display);

    /// <summary>
    /// Blocks while the queue is empty, so check XPending first where waiting is unacceptable.
    /// </summary>
    [DllImport(LIBRARY)]
    public static extern int XNextEvent(IntPtr display, IntPtr xevent);

    /// <summary>
    /// After a true result, release the cookie's data with XFreeEventData.
    /// </summary>
    [DllImport(LIBRARY)]
    public static extern bool XGetEventData(IntPtr display, IntPtr cookie);

    [DllImport(LIBRARY)]
    public static extern void XFreeEventData(IntPtr display, IntPtr cookie);

    [DllImport(LIBRARY, CharSet = CharSet.Ansi)]
    public static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);

    /// <summary>
    /// Zero means success. Offset and length count 32-bit units, yet format 32 items arrive as C
    /// longs; free prop with XFree.
    /// </summary>
    [DllImport(LIBRARY)]
    public static extern int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, bool delete,
        ulong reqType, out ulong actualType, out int actualFormat, out ulong itemCount, out ulong bytesAfter, out IntPtr prop);

    [DllImport(LIBRARY)]
    public static extern int XFree(IntPtr data);
}

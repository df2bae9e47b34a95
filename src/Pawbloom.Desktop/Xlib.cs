/*
 * Binds native X11 client libraries directly, with no wrapper logic, so callers do their own
 * status checks and memory release. A session starts with XOpenDisplay, whose pointer goes into
 * nearly every other call, and ends with XCloseDisplay. Xlib's unsigned long is declared as the
 * 8-byte ulong, so the signatures and struct layouts fit 64-bit Linux. Buffers come back as raw
 * pointers: the structs mirror what Xlib fills or reads, while monitor and screen arrays are read
 * by the byte offsets at the end.
 */
using System.Runtime.InteropServices;

namespace Pawbloom.Desktop;

/// <summary>
/// The Xlib calls the host makes beside raylib: the display probe, the work area, the click watcher, and the
/// desktop figure's view of the screen (with the SHAPE, RandR and Xinerama extensions it reads and cuts with).
/// </summary>
internal static class Xlib
{
    public const string LIBRARY = "libX11.so.6";
    /// <summary>
    /// The runtime loads each library at the first call into it, so a missing extension library
    /// throws DllNotFoundException there and leaves the core calls usable.
    /// </summary>
    public const string EXT = "libXext.so.6";
    public const string RANDR = "libXrandr.so.2";
    public const string XINERAMA = "libXinerama.so.1";

    public const ulong None = 0;
    public const ulong AnyPropertyType = 0;
    /// <summary>
    /// Predefined atoms have fixed numbers in the X protocol, so they need no XInternAtom round
    /// trip.
    /// </summary>
    public const ulong XA_ATOM = 4, XA_CARDINAL = 6, XA_STRING = 31, XA_WINDOW = 33, XA_WM_NAME = 39;
    public const int PropModeReplace = 0;
    public const int IsViewable = 2;
    public const int ClientMessage = 33, PropertyNotify = 28;
    public const long PropertyChangeMask = 1L << 22, SubstructureNotifyMask = 1L << 19, SubstructureRedirectMask = 1L << 20;
    // SHAPE: which shape, how combined, and the order the rectangles come in.
    public const int ShapeBounding = 0, ShapeInput = 2, ShapeSet = 0, YXBanded = 3;

    /// <summary>
    /// A zero name means the DISPLAY variable; a zero result means no connection, and must not be
    /// passed on.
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
    /// Blocks while the queue is empty, so check XPending first where waiting is unacceptable. The
    /// buffer must hold a whole XEvent, 192 bytes.
    /// </summary>
    [DllImport(LIBRARY)]
    public static extern int XNextEvent(IntPtr display, IntPtr xevent);

    /// <summary>
    /// When this returns true, the cookie's data must be released with XFreeEventData.
    /// </summary>
    [DllImport(LIBRARY)]
    public static extern bool XGetEventData(IntPtr display, IntPtr cookie);

    [DllImport(LIBRARY)]
    public static extern void XFreeEventData(IntPtr display, IntPtr cookie);

    /// <summary>
    /// With onlyIfExists true, an unknown name gives None instead of creating the atom.
    /// </summary>
    [DllImport(LIBRARY, CharSet = CharSet.Ansi)]
    public static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);

    /// <summary>
    /// Offset and length count 32-bit units, but format-32 items arrive as 8-byte longs: length 4
    /// yields at most 4 items, filling 32 bytes here. Zero means success; release prop with XFree.
    /// </summary>
    [DllImport(LIBRARY)]
    public static extern int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, bool delete,
        ulong reqType, out ulong actualType, out int actualFormat, out ulong itemCount, out ulong bytesAfter, out IntPtr prop);

    [DllImport(LIBRARY)]
    public static extern int XFree(IntPtr data);

    /// <summary>
    /// The handler serves the whole process, not one display. A delegate behind the pointer must be
    /// kept referenced while installed, or the collector may free it.
    /// </summary>
    [DllImport(LIBRARY)]
    public static extern IntPtr XSetErrorHandler(IntPtr handler);

    /// <summary>
    /// Waits until the server has handled all earlier requests, so their errors have reached the
    /// handler on return; discard true also drops queued events.
    /// </summary>
    [DllImport(LIBRARY)]
    public static extern int XSync(IntPtr display, bool discard);

    [DllImport(LIBRARY)]
    public static extern int XDefaultScreen(IntPtr display);

    [DllImport(LIBRARY)]
    public static extern ulong XGetSelectionOwner(IntPtr display, ulong selection);

    [DllImport(LIBRARY)]
    public static extern int XGetWindowAttributes(IntPtr display, ulong window, out XWindowAttributes attributes);

    [DllImport(LIBRARY)]
    public static extern int XGetGeometry(IntPtr display, ulong drawable, out ulong root, out int x, out int y,
        out uint width, out uint height, out uint borderWidth, out uint depth);

    [DllImport(LIBRARY)]
    public static extern bool XTranslateCoordinates(IntPtr display, ulong source, ulong destination, int sourceX, int sourceY,
        out int destinationX, out int destinationY, out ulong child);

    [DllImport(LIBRARY)]
    public static extern bool XQueryPointer(IntPtr display, ulong window, out ulong root, out ulong child, out int rootX, out int rootY,
        out int windowX, out int windowY, out uint mask);

    /// <summary>
    /// Children are 8-byte ids in bottom-to-top stacking order; release a non-null list with XFree.
    /// </summary>
    [DllImport(LIBRARY)]
    public static extern int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);

    /// <summary>
    /// The long array suits only format 32, where Xlib reads one long per item and sends its low 32
    /// bits; count is in items, not bytes.
    /// </summary>
    [DllImport(LIBRARY)]
    public static extern int XChangeProperty(IntPtr display, ulong window, ulong property, ulong type, int format, int mode,
        long[] data, int count);

    [DllImport(LIBRARY)]
    public static extern int XSendEvent(IntPtr display, ulong window, bool propagate, long eventMask, ref XClientMessageEvent xevent);

    /// <summary>
    /// Replaces this client's earlier mask on the window, so pass every wanted bit together.
    /// </summary>
    [DllImport(LIBRARY)]
    public static extern int XSelectInput(IntPtr display, ulong window, long eventMask);

    [DllImport(EXT)]
    public static extern bool XShapeQueryExtension(IntPtr display, out int eventBase, out int errorBase);

    [DllImport(EXT)]
    public static extern int XShapeQueryVersion(IntPtr display, out int major, out int minor);

    /// <summary>
    /// Under ShapeSet, a count of zero leaves an empty shape; for ShapeInput that lets the pointer
    /// through the window. YXBanded promises that the rectangles are already sorted that way.
    /// </summary>
    [DllImport(EXT)]
    public static extern void XShapeCombineRectangles(IntPtr display, ulong window, int kind, int xOffset, int yOffset,
        XRectangle[] rectangles, int count, int operation, int ordering);

    /// <summary>
    /// Pixmap None with ShapeSet removes the shape, restoring the default region.
    /// </summary>
    [DllImport(EXT)]
    public static extern void XShapeCombineMask(IntPtr display, ulong window, int kind, int xOffset, int yOffset, ulong pixmap, int operation);

    [DllImport(RANDR)]
    public static extern bool XRRQueryExtension(IntPtr display, out int eventBase, out int errorBase);

    [DllImport(RANDR)]
    public static extern int XRRQueryVersion(IntPtr display, out int major, out int minor);

    /// <summary>
    /// The result is one block, released with XRRFreeMonitors. Entry i starts at i *
    /// MonitorInfoSize, so the second monitor's width is at 56 + 28 = 84.
    /// </summary>
    [DllImport(RANDR)]
    public static extern IntPtr XRRGetMonitors(IntPtr display, ulong window, bool getActive, out int count);

    [DllImport(RANDR)]
    public static extern void XRRFreeMonitors(IntPtr monitors);

    [DllImport(XINERAMA)]
    public static extern bool XineramaIsActive(IntPtr display);

    [DllImport(XINERAMA)]
    public static extern IntPtr XineramaQueryScreens(IntPtr display, out int count);

    /// <summary>
    /// Field order and sizes must match the C struct, since Xlib writes all 136 bytes of it;
    /// dropping an unused field would shift those after it.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XWindowAttributes
    {
        public int x, y, width, height, border_width, depth;
        public IntPtr visual;
        public ulong root;
        public int @class, bit_gravity, win_gravity, backing_store;
        public ulong backing_planes, backing_pixel;
        public int save_under;
        public ulong colormap;
        public int map_installed, map_state;
        public long all_event_masks, your_event_mask, do_not_propagate_mask;
        public int override_redirect;
        public IntPtr screen;
    }

    /// <summary>A client message as XSendEvent reads it: the size of the whole XEvent union.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 192)]
    public struct XClientMessageEvent
    {
        public int type;
        public ulong serial;
        public int send_event;
        public IntPtr display;
        public ulong window;
        public ulong message_type;
        public int format;
        /// <summary>
        /// The message's five data longs, starting at byte 56; with format 32 only the low 32 bits
        /// of each are sent.
        /// </summary>
        public long l0, l1, l2, l3, l4;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XRectangle
    {
        public short x, y;
        public ushort width, height;
    }

    // XRRMonitorInfo: name (Atom), primary, automatic, noutput, x, y, width, height, mwidth, mheight, outputs (pointer).
    public const int MonitorInfoSize = 56, MonitorX = 20, MonitorY = 24, MonitorWidth = 28, MonitorHeight = 32;

    // XineramaScreenInfo: screen_number (int), then x_org, y_org, width, height as shorts.
    public const int XineramaInfoSize = 12;
}

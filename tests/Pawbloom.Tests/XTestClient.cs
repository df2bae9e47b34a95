/*
 * Wraps one Xlib connection, opened in the constructor and closed in Dispose, through which tests
 * play the part of other desktop programs. Methods that change windows, properties, shapes, the
 * pointer or the event selection end with Sync, so the server has handled the change before they
 * return and another connection can observe it. Readers ask the server and copy the answer into
 * managed values, freeing Xlib's memory themselves. To receive messages sent to the root, call
 * ActAsWindowManager(true) before they are sent, then ClientMessages to drain them. XvfbDisplay
 * also opens one briefly to check that a new server accepts connections.
 */
using System.Runtime.InteropServices;
using System.Text;
using Pawbloom.Platform;

namespace Pawbloom.Tests;

/// <summary>
/// The tests' own connection to a virtual X server, with raw Xlib: it makes the windows and root properties a
/// window manager and other programs would, and reads back what the figure's view of the screen set.
/// </summary>
public sealed class XTestClient : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string EXT = "libXext.so.6";
    private const int ShapeBounding = 0, ShapeInput = 2;
    private const long SubstructureRedirectMask = 1L << 20;
    private const uint InputOutputClass = 1, InputOnlyClass = 2;
    private const ulong CWOverrideRedirect = 1 << 9;
    // XSetWindowAttributes on 64-bit: 112 bytes, override_redirect (a Bool) at 88.
    private const int SetWindowAttributesSize = 112, OverrideRedirectOffset = 88;

    /// <summary>
    /// Every call goes through this one connection, so requests reach the server in the order they
    /// are made.
    /// </summary>
    private readonly IntPtr _display;
    /// <summary>
    /// Unmanaged room for one XEvent, whose union is padded to 24 longs: 24 * 8 = 192 bytes on
    /// 64-bit. ClientMessages reuses it for each event.
    /// </summary>
    private readonly IntPtr _event = Marshal.AllocHGlobal(192);

    /// <summary>
    /// Throws InvalidOperationException when the display cannot be opened; XvfbDisplay catches
    /// exactly that type to move on to another display number.
    /// </summary>
    public XTestClient(string displayName)
    {
        _display = XOpenDisplay(displayName);
        if (_display == IntPtr.Zero) throw new InvalidOperationException($"the X display {displayName} could not be opened");
        root = XDefaultRootWindow(_display);
    }

    public ulong root { get; }

    /// <summary>
    /// The false argument creates a missing atom, so a name no other program has used yet still
    /// gets a valid id.
    /// </summary>
    public ulong Atom(string name) => XInternAtom(_display, name, false);

    /// <summary>
    /// A window at (x, y) of the given size, shown or not; a menu's or tooltip's kind (<paramref name="overrideRedirect"/>),
    /// or one that only takes input and shows nothing (<paramref name="inputOnly"/>).
    /// </summary>
    public ulong Window(int x, int y, int width, int height, bool mapped = true, int border = 0, ulong? parent = null,
        bool overrideRedirect = false, bool inputOnly = false)
    {
        ulong w;
        if (inputOnly)
        {
            // X requires depth 0 and border 0 for an input-only window, so the border argument is
            // not used here. The value mask is 0, so the attribute bytes are ignored.
            w = XCreateWindow(_display, parent ?? root, x, y, (uint)width, (uint)height, 0, 0, InputOnlyClass, IntPtr.Zero, 0, new byte[SetWindowAttributesSize]);
        }
        else if (overrideRedirect)
        {
            var attributes = new byte[SetWindowAttributesSize];
            // Setting the lowest byte makes the four-byte Bool 1 on a little-endian machine. The
            // mask passed below names only this field, so the zeros elsewhere are not applied.
            attributes[OverrideRedirectOffset] = 1;
            w = XCreateWindow(_display, parent ?? root, x, y, (uint)width, (uint)height, (uint)border, 0, InputOutputClass, IntPtr.Zero, CWOverrideRedirect, attributes);
        }
        else
        {
            w = XCreateSimpleWindow(_display, parent ?? root, x, y, (uint)width, (uint)height, (uint)border, 0, 0);
        }
        if (mapped) XMapWindow(_display, w);
        Sync();
        return w;
    }

    public void Map(ulong window)
    {
        XMapWindow(_display, window);
        Sync();
    }

    public void Destroy(ulong window)
    {
        XDestroyWindow(_display, window);
        Sync();
    }

    /// <summary>
    /// 6 is the predefined atom CARDINAL; 33 and 4 in the next two methods are WINDOW and ATOM.
    /// Predefined atoms have fixed ids and need no lookup.
    /// </summary>
    public void SetCardinals(ulong window, string property, params long[] values) => SetLongs(window, property, 6, values);

    public void SetWindows(ulong window, string property, params ulong[] ids) => SetLongs(window, property, 33, ids.Select(i => (long)i).ToArray());

    public void SetAtoms(ulong window, string property, params string[] names) => SetLongs(window, property, 4, names.Select(n => (long)Atom(n)).ToArray());

    public void SetText(ulong window, string property, string text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        // Format 8 means the count is in bytes, not characters: "é" passes 2. Mode 0 replaces the
        // old value, and no terminator is stored.
        XChangePropertyBytes(_display, window, Atom(property), Atom("UTF8_STRING"), 8, 0, bytes, bytes.Length);
        Sync();
    }

    public void Delete(ulong window, string property)
    {
        XDeleteProperty(_display, window, Atom(property));
        Sync();
    }

    /// <summary>The atoms' names in a property of type ATOM, or null when it is not set.</summary>
    public string[]? AtomNames(ulong window, string property)
    {
        // The length counts 32-bit units, so at most 1024 atoms are read. A result of 0 is
        // success; an unset property leaves the data pointer null.
        if (XGetWindowProperty(_display, window, Atom(property), 0, 1024, false, 4, out ulong type, out int format, out ulong n, out _, out IntPtr data) != 0 || data == IntPtr.Zero)
            return null;
        try
        {
            if (type == 0 || format != 32) return null;
            var names = new string[n];
            for (int i = 0; i < (int)n; i++)
            {
                // Xlib hands back format 32 items as C longs, 8 bytes each on 64-bit Linux, so
                // item 3 starts at byte 24.
                IntPtr name = XGetAtomName(_display, (ulong)Marshal.ReadInt64(data, i * 8));
                names[i] = Marshal.PtrToStringAnsi(name)!;
                XFree(name);
            }
            return names;
        }
        finally
        {
            XFree(data);
        }
    }

    /// <summary>
    /// Gives 0 when nobody owns the selection; XvfbDisplay polls for that to see a compositor come
    /// and go.
    /// </summary>
    public ulong SelectionOwner(string selection) => XGetSelectionOwner(_display, Atom(selection));

    public void WarpPointer(int x, int y)
    {
        // With no source window the move is unconditional, and with the root as destination x and
        // y are absolute screen coordinates.
        XWarpPointer(_display, 0, root, 0, 0, 0, 0, x, y);
        Sync();
    }

    /// <summary>The window's input or bounding shape, as the server holds it.</summary>
    public ScreenRect[] Shape(ulong window, bool input)
    {
        IntPtr rects = XShapeGetRectangles(_display, window, input ? ShapeInput : ShapeBounding, out int n, out _);
        try
        {
            var shape = new ScreenRect[n];
            for (int i = 0; i < n; i++)
            {
                IntPtr r = rects + i * 8;
                // An XRectangle is four 16-bit fields. Positions are signed, sizes unsigned: a
                // width of 40000 reads as -25536 and the cast restores it.
                shape[i] = new ScreenRect(Marshal.ReadInt16(r, 0), Marshal.ReadInt16(r, 2), (ushort)Marshal.ReadInt16(r, 4), (ushort)Marshal.ReadInt16(r, 6));
            }
            return shape;
        }
        finally
        {
            if (rects != IntPtr.Zero) XFree(rects);
        }
    }

    /// <summary>Sets the window's input shape to one rectangle, as another program could.</summary>
    public void SetInputShape(ulong window, ScreenRect r)
    {
        short[] rect = { (short)r.x, (short)r.y, (short)r.width, (short)r.height };
        // Operation 0 replaces the current input shape instead of combining with it; the rectangle
        // is relative to the window's origin.
        XShapeCombineRectangles(_display, window, ShapeInput, 0, 0, rect, 1, 0, 0);
        Sync();
    }

    /// <summary>Takes the root's substructure redirection, as a window manager does, so the root's client messages come here.</summary>
    public void ActAsWindowManager(bool on)
    {
        // The server lets only one client hold this redirection on a window, so it cannot be
        // shared with a running window manager. The mask replaces this connection's earlier
        // selection on the root, and 0 clears it.
        XSelectInput(_display, root, on ? SubstructureRedirectMask : 0);
        Sync();
    }

    /// <summary>The client messages delivered here since the last call: window, message type's name and the five numbers.</summary>
    public List<(ulong window, string type, long[] data)> ClientMessages()
    {
        // The round trip brings in events the server has already sent. XNextEvent blocks on an
        // empty queue, hence the XPending test before each read.
        Sync();
        var messages = new List<(ulong, string, long[])>();
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            // 33 is ClientMessage. Other events are taken off the queue and dropped.
            if (Marshal.ReadInt32(_event) != 33) continue;
            IntPtr name = XGetAtomName(_display, (ulong)Marshal.ReadInt64(_event, 40));
            string type = Marshal.PtrToStringAnsi(name)!;
            XFree(name);
            // In the 64-bit XClientMessageEvent the window is at byte 32, the message type at 40
            // and the data at 56, so the fifth number is at 56 + 4 * 8 = 88.
            long[] data = Enumerable.Range(0, 5).Select(i => Marshal.ReadInt64(_event, 56 + i * 8)).ToArray();
            messages.Add(((ulong)Marshal.ReadInt64(_event, 32), type, data));
        }
        return messages;
    }

    /// <summary>
    /// Passing false keeps queued events; discarding them would lose messages before ClientMessages
    /// reads them.
    /// </summary>
    public void Sync() => XSync(_display, false);

    public void Dispose()
    {
        // Closing the connection also destroys the windows made through it, under X's default
        // close-down mode.
        XCloseDisplay(_display);
        Marshal.FreeHGlobal(_event);
    }

    private void SetLongs(ulong window, string property, ulong type, long[] values)
    {
        // For format 32 Xlib expects an array of C longs, hence long[] even though the server
        // keeps 32 bits of each. The count is in items, and an empty array leaves the property set
        // but empty, unlike Delete.
        XChangeProperty(_display, window, Atom(property), type, 32, 0, values, values.Length);
        Sync();
    }

    [DllImport(X11, CharSet = CharSet.Ansi)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport(X11, CharSet = CharSet.Ansi)] private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(X11)] private static extern IntPtr XGetAtomName(IntPtr display, ulong atom);
    [DllImport(X11)] private static extern ulong XCreateSimpleWindow(IntPtr display, ulong parent, int x, int y, uint width, uint height, uint border, ulong borderPixel, ulong background);
    [DllImport(X11)]
    private static extern ulong XCreateWindow(IntPtr display, ulong parent, int x, int y, uint width, uint height, uint border, int depth,
        uint windowClass, IntPtr visual, ulong valueMask, byte[] attributes);
    [DllImport(X11)] private static extern int XMapWindow(IntPtr display, ulong window);
    [DllImport(X11)] private static extern int XDestroyWindow(IntPtr display, ulong window);
    [DllImport(X11)] private static extern int XSync(IntPtr display, bool discard);
    [DllImport(X11)] private static extern int XChangeProperty(IntPtr display, ulong window, ulong property, ulong type, int format, int mode, long[] data, int count);
    /// <summary>
    /// The same native function under a second name, so that format 8 data can be passed as bytes.
    /// </summary>
    [DllImport(X11, EntryPoint = "XChangeProperty")] private static extern int XChangePropertyBytes(IntPtr display, ulong window, ulong property, ulong type, int format, int mode, byte[] data, int count);
    [DllImport(X11)] private static extern int XDeleteProperty(IntPtr display, ulong window, ulong property);
    [DllImport(X11)]
    private static extern int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, bool delete,
        ulong reqType, out ulong actualType, out int actualFormat, out ulong itemCount, out ulong bytesAfter, out IntPtr prop);
    [DllImport(X11)] private static extern int XFree(IntPtr data);
    [DllImport(X11)] private static extern ulong XGetSelectionOwner(IntPtr display, ulong selection);
    [DllImport(X11)] private static extern int XWarpPointer(IntPtr display, ulong source, ulong destination, int sx, int sy, uint sw, uint sh, int dx, int dy);
    [DllImport(X11)] private static extern int XSelectInput(IntPtr display, ulong window, long mask);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, IntPtr xevent);
    [DllImport(EXT)] private static extern IntPtr XShapeGetRectangles(IntPtr display, ulong window, int kind, out int count, out int ordering);
    [DllImport(EXT)] private static extern void XShapeCombineRectangles(IntPtr display, ulong window, int kind, int x, int y, short[] rects, int n, int op, int ordering);
}

using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Pawbloom.Platform;
using Pawbloom.Platform.Ports;

namespace Pawbloom.Desktop;

/// <summary>
/// The desktop as the figure's window sees it on an X server, on a connection of its own: the work areas, the
/// other programs' windows, the pointer and our own frame, read once a frame; and the window cut to the
/// figure's silhouette (clicks beside the puppy reach the window underneath; with no compositor the window has
/// no box either). Other programs' windows come and go at any moment: an X error about one is trapped and the
/// window dropped, never left to Xlib's default handler, which would end the game.
/// </summary>
public sealed class X11DesktopScreen : IDesktopScreen, IDisposable
{
    /// <summary>The other windows are read at most this often (they move rarely; reading them is a round trip with five answers a window).</summary>
    public const double WINDOW_LIST_SECONDS = 0.1;

    /// <summary>The work areas are re-read when the root announces a change, and at least this often.</summary>
    public const double WORK_AREA_SECONDS = 1.0;

    private const int MaxListedWindows = 4096;

    private readonly IntPtr _display;
    private readonly ILog _log;
    private readonly ulong _root;
    private readonly int _screen;
    private readonly Atoms _atoms;
    private readonly bool _randrMonitors;
    private readonly IntPtr _xcb;

    private ulong _window;
    private bool _compositingLogged, _disposed;
    private string? _lastRejectedArea;
    private long _windowsReadAt, _areasReadAt;
    private bool _windowsDirty = true, _areasDirty = true;

    private IReadOnlyList<ScreenRect> _workAreas;
    private IReadOnlyList<DesktopWindow> _windows = Array.Empty<DesktopWindow>();
    private FrameExtents _ownExtents = FrameExtents.None;
    private ScreenRect? _placement;

    private readonly List<ScreenRect> _bands = new();
    private ScreenRect[]? _appliedBands;
    private bool _boundingCut;
    private Xlib.XRectangle[] _rectangles = Array.Empty<Xlib.XRectangle>();
    private readonly IntPtr _event = Marshal.AllocHGlobal(192);

    private X11DesktopScreen(IntPtr display, ILog log)
    {
        _display = display;
        _log = log;
        _root = Xlib.XDefaultRootWindow(display);
        _screen = Xlib.XDefaultScreen(display);
        ErrorTrap.Arm(display);
        _atoms = new Atoms(display, _screen);
        _workAreas = new[] { RootRect() };
        hasShape = QueryShape();
        _randrMonitors = QueryRandrMonitors();
        _xcb = Xcb.XGetXCBConnection(display);
        compositing = Xlib.XGetSelectionOwner(display, _atoms.compositorSelection) != Xlib.None;
        // The window manager announces a new work area, desktop or window list on the root.
        Xlib.XSelectInput(display, _root, Xlib.PropertyChangeMask);
        if (!hasShape) _log.Write(LogLevel.Info, "The X server has no SHAPE extension 1.1: the desktop figure's whole window takes clicks.");
        NoteCompositing();
    }

    /// <summary>A view of the X display in DISPLAY (or <paramref name="displayName"/>), or null with one log line where there is none.</summary>
    public static X11DesktopScreen? TryOpen(ILog log, string? displayName = null)
    {
        displayName ??= Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(displayName))
        {
            log.Write(LogLevel.Info, "No X display (DISPLAY is not set): the puppy cannot step onto the desktop.");
            return null;
        }
        try
        {
            IntPtr name = Marshal.StringToHGlobalAnsi(displayName);
            IntPtr display;
            try
            {
                display = Xlib.XOpenDisplay(name);
            }
            finally
            {
                Marshal.FreeHGlobal(name);
            }
            if (display == IntPtr.Zero)
            {
                log.Write(LogLevel.Info, $"The X display {displayName} could not be opened: the puppy cannot step onto the desktop.");
                return null;
            }
            return new X11DesktopScreen(display, log);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Write(LogLevel.Info, $"The X11 libraries are not usable ({e.GetType().Name}: {e.Message}): the puppy cannot step onto the desktop.");
            return null;
        }
    }

    /// <summary>Whether a compositing manager runs (owns _NET_WM_CM_S of our screen): then transparent pixels show what is below.</summary>
    public bool compositing { get; private set; }

    /// <summary>Whether the server can cut windows to a shape (SHAPE 1.1, which has input shapes).</summary>
    public bool hasShape { get; }

    public IReadOnlyList<ScreenRect> workAreas => _workAreas;

    public IReadOnlyList<DesktopWindow> windows => _windows;

    public Vector2? pointer { get; private set; }

    public ScreenRect figureWindow { get; private set; }

    public void placeFigure(ScreenRect rect) => _placement = rect;

    /// <summary>The placement the game asked for since the last call, cleared by taking it; the host moves the window there.</summary>
    public ScreenRect? TakePlacement()
    {
        ScreenRect? wish = _placement;
        _placement = null;
        return wish;
    }

    /// <summary>
    /// Our own top-level window: the one this process made (its _NET_WM_PID) under <paramref name="title"/>. raylib's
    /// window handle on X11 is GLFW's own window record, not the X window, so the host finds its window here.
    /// </summary>
    public ulong? FindOwnWindow(string title)
    {
        ErrorTrap.Arm(_display);
        return FindWindow(_root, Environment.ProcessId, title, depth: 0);
    }

    /// <summary>
    /// Takes <paramref name="window"/> as the figure's: above other windows, in no taskbar or pager, and of a type
    /// that window managers neither frame nor tile. Best called while the window is still hidden: most window
    /// managers read the type only when a window is first shown.
    /// </summary>
    public void Attach(ulong window)
    {
        _window = window;
        _appliedBands = null;
        _boundingCut = false;
        var trap = ErrorTrap.Arm(_display);
        // A utility window is kept floating by tiling managers and is left unframed when its Motif hints (raylib's
        // undecorated window sets them) ask for no decorations; a dock would be laid out as a panel by some.
        Xlib.XChangeProperty(_display, window, _atoms.windowType, Xlib.XA_ATOM, 32, Xlib.PropModeReplace, new[] { (long)_atoms.typeUtility }, 1);
        ulong[] wanted = { _atoms.stateAbove, _atoms.stateSkipTaskbar, _atoms.stateSkipPager };
        bool mapped = Xlib.XGetWindowAttributes(_display, window, out Xlib.XWindowAttributes a) != 0 && a.map_state != 0;
        if (!mapped)
        {
            // Unmapped: the state is a property the window manager reads when the window is shown.
            var states = new List<long>();
            if (ReadLongs(window, _atoms.wmState, Xlib.XA_ATOM) is { } present) states.AddRange(present);
            foreach (ulong s in wanted)
                if (!states.Contains((long)s)) states.Add((long)s);
            Xlib.XChangeProperty(_display, window, _atoms.wmState, Xlib.XA_ATOM, 32, Xlib.PropModeReplace, states.ToArray(), states.Count);
        }
        else
        {
            // Mapped: the window manager owns the property; ask it on the root (one message takes two states).
            SendState(window, wanted[0], wanted[1]);
            SendState(window, wanted[2], 0);
        }
        Xlib.XSync(_display, false);
        if (trap.errors > 0) _log.Write(LogLevel.Warning, $"The desktop figure's window 0x{window:x} could not be set up fully ({trap.errors} X errors).");
        _windowsDirty = true;
    }

    /// <summary>
    /// Reads the screen for this frame: cheap each frame (whether a compositor runs, our own frame, the pointer),
    /// the other windows and the work areas when the window manager announced a change or they are due.
    /// </summary>
    public void Refresh()
    {
        ErrorTrap.Arm(_display);
        DrainEvents();
        // One round trip a frame: a compositor started or stopped changes how the next outline is cut at once.
        bool before = compositing;
        compositing = Xlib.XGetSelectionOwner(_display, _atoms.compositorSelection) != Xlib.None;
        if (compositing != before) CompositingChanged();
        long now = Stopwatch.GetTimestamp();
        if (_areasDirty || Stopwatch.GetElapsedTime(_areasReadAt, now).TotalSeconds >= WORK_AREA_SECONDS)
        {
            _areasDirty = false;
            _areasReadAt = now;
            ReadWorkAreas();
        }
        if (_windowsDirty || Stopwatch.GetElapsedTime(_windowsReadAt, now).TotalSeconds >= WINDOW_LIST_SECONDS)
        {
            _windowsDirty = false;
            _windowsReadAt = now;
            _windows = ReadWindows();
            if (_window != 0) _ownExtents = ReadExtents(_window) ?? FrameExtents.None;
        }
        if (_window != 0 && ClientRect(_window, out ScreenRect own, out _)) figureWindow = _ownExtents.Around(own);
        pointer = Xlib.XQueryPointer(_display, _root, out _, out _, out int px, out int py, out _, out _, out _) ? new Vector2(px, py) : null;
    }

    /// <summary>
    /// Cuts the figure's window to the silhouette in <paramref name="rgba"/>: the frame as drawn, 8-bit RGBA,
    /// top row first (as <see cref="FrameAlpha"/> reads it), one pixel per window pixel. Clicks outside it go to
    /// the window below; without a compositor the window shows nothing outside it either. Nothing is sent when the
    /// silhouette is the one already set.
    /// </summary>
    public void ApplyShape(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (!hasShape || _window == 0) return;
        SilhouetteBands.Fill(rgba, width, height, _bands);
        bool cutBounding = !compositing;
        if (_appliedBands != null && cutBounding == _boundingCut && CollectionsMarshal.AsSpan(_bands).SequenceEqual(_appliedBands)) return;

        if (_rectangles.Length < _bands.Count) _rectangles = new Xlib.XRectangle[Math.Max(_bands.Count, _rectangles.Length * 2)];
        for (int i = 0; i < _bands.Count; i++)
        {
            ScreenRect b = _bands[i];
            _rectangles[i] = new Xlib.XRectangle
            {
                x = (short)Math.Min(b.x, short.MaxValue), y = (short)Math.Min(b.y, short.MaxValue),
                width = (ushort)Math.Min(b.width, ushort.MaxValue), height = (ushort)Math.Min(b.height, ushort.MaxValue),
            };
        }
        ErrorTrap.Arm(_display);
        Xlib.XShapeCombineRectangles(_display, _window, Xlib.ShapeInput, 0, 0, _rectangles, _bands.Count, Xlib.ShapeSet, Xlib.YXBanded);
        if (cutBounding)
            Xlib.XShapeCombineRectangles(_display, _window, Xlib.ShapeBounding, 0, 0, _rectangles, _bands.Count, Xlib.ShapeSet, Xlib.YXBanded);
        else if (_boundingCut)
            Xlib.XShapeCombineMask(_display, _window, Xlib.ShapeBounding, 0, 0, Xlib.None, Xlib.ShapeSet); // the whole window again
        _boundingCut = cutBounding;
        _appliedBands = _bands.ToArray();
        // Waited for: the new outline is in force before the frame it belongs to is shown, and an error about a
        // window gone meanwhile arrives now, with our handler in place.
        Xlib.XSync(_display, false);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        ErrorTrap.Arm(_display);
        Xlib.XCloseDisplay(_display);
        ErrorTrap.Forget(_display);
        Marshal.FreeHGlobal(_event);
    }

    private void NoteCompositing()
    {
        if (compositing || _compositingLogged) return;
        _compositingLogged = true;
        _log.Write(LogLevel.Info, "No compositing manager runs: the desktop figure's window is cut to the puppy's outline.");
    }

    private void CompositingChanged()
    {
        NoteCompositing();
        // The next frame's shape sets or lifts the bounding cut.
        _appliedBands = null;
    }

    private bool QueryShape()
    {
        try
        {
            return Xlib.XShapeQueryExtension(_display, out _, out _) && Xlib.XShapeQueryVersion(_display, out int major, out int minor) != 0
                && (major > 1 || (major == 1 && minor >= 1));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private bool QueryRandrMonitors()
    {
        try
        {
            return Xlib.XRRQueryExtension(_display, out _, out _) && Xlib.XRRQueryVersion(_display, out int major, out int minor) != 0
                && (major > 1 || (major == 1 && minor >= 5));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private void DrainEvents()
    {
        while (Xlib.XPending(_display) > 0)
        {
            Xlib.XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event) != Xlib.PropertyNotify) continue;
            // XPropertyEvent: type, serial, send_event, display, window, atom.
            ulong atom = (ulong)Marshal.ReadInt64(_event, 40);
            if (atom == _atoms.clientListStacking || atom == _atoms.activeWindow) _windowsDirty = true;
            else if (atom == _atoms.workArea || atom == _atoms.currentDesktop) _areasDirty = true;
        }
    }

    private void ReadWorkAreas()
    {
        ScreenRect root = RootRect();
        ScreenRect? area = null;
        long[]? all = ReadLongs(_root, _atoms.workArea, Xlib.XA_CARDINAL);
        if (all is { Length: >= 4 })
        {
            long desktop = ReadLongs(_root, _atoms.currentDesktop, Xlib.XA_CARDINAL) is { Length: > 0 } d ? d[0] : 0;
            if (desktop < 0 || desktop * 4 + 4 > all.Length) desktop = 0;
            int i = (int)desktop * 4;
            area = new ScreenRect((int)all[i], (int)all[i + 1], (int)all[i + 2], (int)all[i + 3]);
        }
        _workAreas = DesktopWorkAreas.Choose(area, ReadMonitors(), root, out string? rejected);
        if (rejected != null && rejected != _lastRejectedArea)
            _log.Write(LogLevel.Warning, $"The window manager's work area is not used ({rejected}): the puppy walks on the whole monitors.");
        _lastRejectedArea = rejected;
    }

    private List<ScreenRect> ReadMonitors()
    {
        var monitors = new List<ScreenRect>();
        if (_randrMonitors)
        {
            IntPtr info = Xlib.XRRGetMonitors(_display, _root, true, out int count);
            if (info != IntPtr.Zero)
            {
                for (int i = 0; i < count; i++)
                {
                    IntPtr m = info + i * Xlib.MonitorInfoSize;
                    monitors.Add(new ScreenRect(Marshal.ReadInt32(m, Xlib.MonitorX), Marshal.ReadInt32(m, Xlib.MonitorY),
                        Marshal.ReadInt32(m, Xlib.MonitorWidth), Marshal.ReadInt32(m, Xlib.MonitorHeight)));
                }
                Xlib.XRRFreeMonitors(info);
            }
            if (monitors.Count > 0) return monitors;
        }
        try
        {
            if (Xlib.XineramaIsActive(_display))
            {
                IntPtr screens = Xlib.XineramaQueryScreens(_display, out int count);
                if (screens != IntPtr.Zero)
                {
                    for (int i = 0; i < count; i++)
                    {
                        IntPtr s = screens + i * Xlib.XineramaInfoSize;
                        monitors.Add(new ScreenRect(Marshal.ReadInt16(s, 4), Marshal.ReadInt16(s, 6), (ushort)Marshal.ReadInt16(s, 8), (ushort)Marshal.ReadInt16(s, 10)));
                    }
                    Xlib.XFree(screens);
                }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No Xinerama library: the root window is the one monitor.
        }
        return monitors;
    }

    private ScreenRect RootRect() =>
        Xlib.XGetGeometry(_display, _root, out _, out _, out _, out uint w, out uint h, out _, out _) != 0
            ? new ScreenRect(0, 0, (int)w, (int)h)
            : new ScreenRect(0, 0, 1, 1);

    private IReadOnlyList<DesktopWindow> ReadWindows()
    {
        long[]? listed = ReadLongs(_root, _atoms.clientListStacking, Xlib.XA_WINDOW);
        // Without a window manager that keeps the list (none at all, or one like twm), the root's own children,
        // lowest first, are the programs' windows or the frames around them.
        bool fromTree = listed == null;
        var ids = new List<uint>();
        if (listed != null)
        {
            foreach (long id in listed)
                if ((ulong)id != _window && id != 0) ids.Add((uint)id);
        }
        else if (Xlib.XQueryTree(_display, _root, out _, out _, out IntPtr children, out uint count) != 0 && children != IntPtr.Zero)
        {
            ulong ownTop = _window != 0 ? TopLevel(_window) ?? _window : 0;
            for (int i = 0; i < count; i++)
            {
                ulong id = (ulong)Marshal.ReadInt64(children, i * 8);
                if (id != ownTop && id != _window) ids.Add((uint)id);
            }
            Xlib.XFree(children);
        }

        // Every question about every window goes out before the first answer is waited for.
        IntPtr c = _xcb;
        var cookies = new uint[ids.Count * 5];
        for (int i = 0; i < ids.Count; i++)
        {
            uint w = ids[i];
            cookies[i * 5] = Xcb.xcb_get_window_attributes(c, w);
            cookies[i * 5 + 1] = Xcb.xcb_get_geometry(c, w);
            cookies[i * 5 + 2] = Xcb.xcb_translate_coordinates(c, w, (uint)_root, 0, 0);
            cookies[i * 5 + 3] = Xcb.xcb_get_property(c, 0, w, (uint)_atoms.wmState, (uint)Xlib.XA_ATOM, 0, 64);
            cookies[i * 5 + 4] = Xcb.xcb_get_property(c, 0, w, (uint)_atoms.frameExtents, (uint)Xlib.XA_CARDINAL, 0, 4);
        }
        var found = new List<DesktopWindow>(ids.Count);
        for (int i = 0; i < ids.Count; i++)
        {
            // All five answers are taken (and freed) even for a window already known to be left out.
            IntPtr attributes = Xcb.Take(Xcb.xcb_get_window_attributes_reply(c, cookies[i * 5], out IntPtr e0), e0);
            IntPtr geometry = Xcb.Take(Xcb.xcb_get_geometry_reply(c, cookies[i * 5 + 1], out IntPtr e1), e1);
            IntPtr position = Xcb.Take(Xcb.xcb_translate_coordinates_reply(c, cookies[i * 5 + 2], out IntPtr e2), e2);
            uint[]? states = Xcb.Values(Xcb.Take(Xcb.xcb_get_property_reply(c, cookies[i * 5 + 3], out IntPtr e3), e3));
            uint[]? extents = Xcb.Values(Xcb.Take(Xcb.xcb_get_property_reply(c, cookies[i * 5 + 4], out IntPtr e4), e4));
            try
            {
                // Gone (an error in place of an answer), not shown, or minimised: not on the screen.
                if (attributes == IntPtr.Zero || geometry == IntPtr.Zero || position == IntPtr.Zero) continue;
                if (Marshal.ReadByte(attributes, Xcb.AttributesMapState) != Xlib.IsViewable) continue;
                // Menus, tooltips and input-only windows among the root's children are not programs' windows.
                if (fromTree && (Marshal.ReadByte(attributes, Xcb.AttributesOverrideRedirect) != 0
                    || (ushort)Marshal.ReadInt16(attributes, Xcb.AttributesClass) == Xcb.InputOnly))
                {
                    continue;
                }
                if (states != null && Array.IndexOf(states, (uint)_atoms.stateHidden) >= 0) continue;
                int b = (ushort)Marshal.ReadInt16(geometry, Xcb.GeometryBorder);
                var client = new ScreenRect(Marshal.ReadInt16(position, Xcb.TranslateX) - b, Marshal.ReadInt16(position, Xcb.TranslateY) - b,
                    (ushort)Marshal.ReadInt16(geometry, Xcb.GeometryWidth) + 2 * b, (ushort)Marshal.ReadInt16(geometry, Xcb.GeometryHeight) + 2 * b);
                if (fromTree)
                {
                    found.Add(new DesktopWindow(ids[i], client));
                    continue;
                }
                if (extents is { Length: >= 4 })
                {
                    found.Add(new DesktopWindow(ids[i], FrameExtents.From(new long[] { extents[0], extents[1], extents[2], extents[3] }).Around(client)));
                    continue;
                }
                // No extents announced: the frame a reparenting manager put around it, asked one by one (rare).
                int errors = ErrorTrap.Count(_display);
                ScreenRect frame = ParentFrame(ids[i]) ?? client;
                if (ErrorTrap.Count(_display) == errors) found.Add(new DesktopWindow(ids[i], frame));
            }
            finally
            {
                if (attributes != IntPtr.Zero) Xcb.free(attributes);
                if (geometry != IntPtr.Zero) Xcb.free(geometry);
                if (position != IntPtr.Zero) Xcb.free(position);
            }
        }
        return found;
    }

    /// <summary>The window's inside on the screen (its border included), and whether it is shown.</summary>
    private bool ClientRect(ulong id, out ScreenRect rect, out bool viewable)
    {
        rect = default;
        viewable = false;
        if (Xlib.XGetWindowAttributes(_display, id, out Xlib.XWindowAttributes a) == 0) return false;
        if (!Xlib.XTranslateCoordinates(_display, id, _root, 0, 0, out int x, out int y, out _)) return false;
        int b = a.border_width;
        rect = new ScreenRect(x - b, y - b, a.width + 2 * b, a.height + 2 * b);
        viewable = a.map_state == Xlib.IsViewable;
        return true;
    }

    private FrameExtents? ReadExtents(ulong id) =>
        ReadLongs(id, _atoms.frameExtents, Xlib.XA_CARDINAL) is { Length: >= 4 } v ? FrameExtents.From(v) : null;

    /// <summary>Without announced extents, the window manager's frame is the window's ancestor just below the root.</summary>
    private ScreenRect? ParentFrame(ulong id)
    {
        if (TopLevel(id) is not { } top || top == id) return null;
        if (Xlib.XGetGeometry(_display, top, out _, out int x, out int y, out uint w, out uint h, out uint b, out _) == 0) return null;
        return new ScreenRect(x, y, (int)(w + 2 * b), (int)(h + 2 * b));
    }

    /// <summary>The window's ancestor just below the root (the window itself when it is a child of the root); null when gone.</summary>
    private ulong? TopLevel(ulong id)
    {
        ulong top = id;
        for (int depth = 0; depth < 8; depth++)
        {
            if (Xlib.XQueryTree(_display, top, out _, out ulong parent, out IntPtr children, out _) == 0) return null;
            if (children != IntPtr.Zero) Xlib.XFree(children);
            if (parent == _root || parent == 0) break;
            top = parent;
        }
        return top;
    }

    private ulong? FindWindow(ulong parent, int pid, string title, int depth)
    {
        if (Xlib.XQueryTree(_display, parent, out _, out _, out IntPtr children, out uint count) == 0 || children == IntPtr.Zero) return null;
        var ids = new ulong[count];
        for (int i = 0; i < count; i++) ids[i] = (ulong)Marshal.ReadInt64(children, i * 8);
        Xlib.XFree(children);
        foreach (ulong id in ids)
        {
            if (ReadLongs(id, _atoms.wmPid, Xlib.XA_CARDINAL) is [long p, ..] && p == pid && Title(id) == title) return id;
        }
        // A reparenting window manager holds clients one or two levels down, inside its frames.
        if (depth >= 2) return null;
        foreach (ulong id in ids)
            if (FindWindow(id, pid, title, depth + 1) is { } inside) return inside;
        return null;
    }

    private string? Title(ulong id) =>
        ReadText(id, _atoms.wmName, _atoms.utf8String) ?? ReadText(id, Xlib.XA_WM_NAME, Xlib.AnyPropertyType);

    private void SendState(ulong window, ulong first, ulong second)
    {
        var message = new Xlib.XClientMessageEvent
        {
            type = Xlib.ClientMessage,
            window = window,
            message_type = _atoms.wmState,
            format = 32,
            l0 = 1, // _NET_WM_STATE_ADD
            l1 = (long)first,
            l2 = (long)second,
            l3 = 1, // asked by an application
        };
        Xlib.XSendEvent(_display, _root, false, Xlib.SubstructureRedirectMask | Xlib.SubstructureNotifyMask, ref message);
    }

    /// <summary>A format-32 property as longs (as Xlib hands them over), or null when the window has none or is gone.</summary>
    private long[]? ReadLongs(ulong window, ulong property, ulong type)
    {
        if (Xlib.XGetWindowProperty(_display, window, property, 0, MaxListedWindows, false, type,
                out ulong actualType, out int format, out ulong count, out _, out IntPtr data) != 0)
        {
            return null;
        }
        try
        {
            if (data == IntPtr.Zero || actualType == Xlib.None || format != 32) return null;
            var values = new long[count];
            Marshal.Copy(data, values, 0, (int)count);
            return values;
        }
        finally
        {
            if (data != IntPtr.Zero) Xlib.XFree(data);
        }
    }

    private string? ReadText(ulong window, ulong property, ulong type)
    {
        if (Xlib.XGetWindowProperty(_display, window, property, 0, 1024, false, type,
                out ulong actualType, out int format, out ulong count, out _, out IntPtr data) != 0)
        {
            return null;
        }
        try
        {
            if (data == IntPtr.Zero || actualType == Xlib.None || format != 8) return null;
            var bytes = new byte[count];
            Marshal.Copy(data, bytes, 0, (int)count);
            return Encoding.UTF8.GetString(bytes);
        }
        finally
        {
            if (data != IntPtr.Zero) Xlib.XFree(data);
        }
    }

    /// <summary>The atoms this view reads and sets, interned once.</summary>
    private sealed class Atoms
    {
        public readonly ulong wmState, stateAbove, stateSkipTaskbar, stateSkipPager, stateHidden;
        public readonly ulong windowType, typeUtility, clientListStacking, activeWindow, frameExtents;
        public readonly ulong workArea, currentDesktop, wmPid, wmName, utf8String, compositorSelection;

        public Atoms(IntPtr display, int screen)
        {
            ulong Intern(string name) => Xlib.XInternAtom(display, name, false);
            wmState = Intern("_NET_WM_STATE");
            stateAbove = Intern("_NET_WM_STATE_ABOVE");
            stateSkipTaskbar = Intern("_NET_WM_STATE_SKIP_TASKBAR");
            stateSkipPager = Intern("_NET_WM_STATE_SKIP_PAGER");
            stateHidden = Intern("_NET_WM_STATE_HIDDEN");
            windowType = Intern("_NET_WM_WINDOW_TYPE");
            typeUtility = Intern("_NET_WM_WINDOW_TYPE_UTILITY");
            clientListStacking = Intern("_NET_CLIENT_LIST_STACKING");
            activeWindow = Intern("_NET_ACTIVE_WINDOW");
            frameExtents = Intern("_NET_FRAME_EXTENTS");
            workArea = Intern("_NET_WORKAREA");
            currentDesktop = Intern("_NET_CURRENT_DESKTOP");
            wmPid = Intern("_NET_WM_PID");
            wmName = Intern("_NET_WM_NAME");
            utf8String = Intern("UTF8_STRING");
            compositorSelection = Intern($"_NET_WM_CM_S{screen}");
        }
    }

    /// <summary>
    /// Counts the X errors about our connection's requests from the moment it is armed. The handler is the process's one
    /// (Xlib has no other kind): put in place once and again whenever something else took its place, and never
    /// taken out, so that a second view on another thread cannot put Xlib's default back under the first. Errors
    /// on other connections (raylib's) go on to the handler that stood before, as if ours were not there.
    /// </summary>
    private readonly ref struct ErrorTrap
    {
        private static readonly object s_gate = new();
        private static readonly ConcurrentDictionary<IntPtr, StrongBox<int>> s_counts = new();
        private static IntPtr s_previous;

        private readonly StrongBox<int> _count;
        private readonly int _start;

        /// <summary>Counts from now the errors about <paramref name="display"/>, the handler in place.</summary>
        public static ErrorTrap Arm(IntPtr display) => new(display);

        private ErrorTrap(IntPtr display)
        {
            _count = s_counts.GetOrAdd(display, _ => new StrongBox<int>());
            _start = Volatile.Read(ref _count.Value);
            lock (s_gate)
            {
                unsafe
                {
                    IntPtr ours = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&Record;
                    IntPtr before = Xlib.XSetErrorHandler(ours);
                    if (before != ours) s_previous = before;
                }
            }
        }

        /// <summary>The errors about <paramref name="display"/> recorded so far.</summary>
        public static int Count(IntPtr display) => s_counts.TryGetValue(display, out StrongBox<int>? c) ? Volatile.Read(ref c.Value) : 0;

        /// <summary>The errors recorded since this trap was armed.</summary>
        public int errors => Volatile.Read(ref _count.Value) - _start;

        /// <summary>Forgets a connection that is closed (its pointer may be reused by the next).</summary>
        public static void Forget(IntPtr display) => s_counts.TryRemove(display, out _);

        [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
        private static int Record(IntPtr display, IntPtr error)
        {
            if (s_counts.TryGetValue(display, out StrongBox<int>? count))
            {
                Interlocked.Increment(ref count.Value);
                return 0;
            }
            IntPtr previous = s_previous;
            if (previous == IntPtr.Zero) return 0;
            unsafe
            {
                return ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)previous)(display, error);
            }
        }
    }
}

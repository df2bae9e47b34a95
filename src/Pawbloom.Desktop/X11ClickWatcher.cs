using System.Runtime.InteropServices;
using Pawbloom.Platform;
using Pawbloom.Platform.Ports;

namespace Pawbloom.Desktop;

/// <summary>
/// Counts the left-button presses and releases the X server delivers, through XInput 2 raw events on a
/// connection of its own. raylib keeps only the button's state at each frame, so a click that goes down and
/// up between two frames (a touchpad tap, a quick click on a busy frame) never shows there; the host makes
/// such a click from what this sees. Raw events are not tied to a window: the host counts them only while the
/// pointer is over its window. Without X11 or XInput 2 (Wayland, another system) it is simply off.
/// </summary>
internal sealed class X11ClickWatcher : IDisposable
{
    private const string XI = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XI_RawButtonPress = 15;
    private const int XI_RawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    private const int LeftButton = 1, RightButton = 3;
    // Sizes and offsets of the 64-bit X structures read here (XEvent, XGenericEventCookie, XIRawEvent).
    private const int XEventSize = 192;
    private const int CookieExtension = 32, CookieEvtype = 36, CookieData = 48;
    private const int RawDetail = 56;

    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly IntPtr _event;

    private X11ClickWatcher(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _event = Marshal.AllocHGlobal(XEventSize);
    }

    /// <summary>A watcher on the display the window is on, or none (with a log line) where there is none to be had.</summary>
    public static X11ClickWatcher? TryOpen(ILog log)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            IntPtr display = Xlib.XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            if (!Xlib.XQueryExtension(display, "XInputExtension", out int opcode, out _, out _))
            {
                Xlib.XCloseDisplay(display);
                log.Write(LogLevel.Info, "no XInput extension: a click shorter than a frame may be missed");
                return null;
            }
            // 2.1 or later: raw events also arrive while the window holds the pointer grab a press makes.
            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || (major == 2 && minor < 1))
            {
                Xlib.XCloseDisplay(display);
                log.Write(LogLevel.Info, "XInput 2.1 is not available: a click shorter than a frame may be missed");
                return null;
            }
            IntPtr bits = Marshal.AllocHGlobal(3);
            try
            {
                // XIMaskLen(XI_RawButtonRelease) = 3 bytes; one bit per event type.
                Marshal.WriteByte(bits, 0, 0);
                Marshal.WriteByte(bits, 1, (byte)(1 << (XI_RawButtonPress - 8)));
                Marshal.WriteByte(bits, 2, (byte)(1 << (XI_RawButtonRelease - 16)));
                var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 3, mask = bits };
                XISelectEvents(display, Xlib.XDefaultRootWindow(display), ref mask, 1);
                Xlib.XFlush(display);
            }
            finally
            {
                Marshal.FreeHGlobal(bits);
            }
            return new X11ClickWatcher(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Write(LogLevel.Info, $"X11 input libraries not usable ({e.GetType().Name}): a click shorter than a frame may be missed");
            return null;
        }
    }

    /// <summary>The left-button presses and releases delivered since the last call.</summary>
    public (int presses, int releases) Drain()
    {
        (int presses, int releases, _) = DrainWithSecondary();
        return (presses, releases);
    }

    /// <summary>As <see cref="Drain"/>, with the right button's presses as well (the desktop puppy's menu).</summary>
    public (int presses, int releases, int secondaryPresses) DrainWithSecondary()
    {
        int presses = 0, releases = 0, secondary = 0;
        while (Xlib.XPending(_display) > 0)
        {
            Xlib.XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event) != GenericEvent || Marshal.ReadInt32(_event, CookieExtension) != _opcode) continue;
            if (!Xlib.XGetEventData(_display, _event)) continue;
            try
            {
                int type = Marshal.ReadInt32(_event, CookieEvtype);
                IntPtr data = Marshal.ReadIntPtr(_event, CookieData);
                if (data == IntPtr.Zero) continue;
                int button = Marshal.ReadInt32(data, RawDetail);
                if (button == RightButton)
                {
                    if (type == XI_RawButtonPress) secondary++;
                }
                else if (button == LeftButton)
                {
                    if (type == XI_RawButtonPress) presses++;
                    else if (type == XI_RawButtonRelease) releases++;
                }
            }
            finally
            {
                Xlib.XFreeEventData(_display, _event);
            }
        }
        return (presses, releases, secondary);
    }

    public void Dispose()
    {
        Xlib.XCloseDisplay(_display);
        Marshal.FreeHGlobal(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public IntPtr mask;
    }

    [DllImport(XI)]
    private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [DllImport(XI)]
    private static extern int XISelectEvents(IntPtr display, ulong window, ref XIEventMask masks, int count);
}

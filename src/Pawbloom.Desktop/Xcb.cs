using System.Runtime.InteropServices;

namespace Pawbloom.Desktop;

/// <summary>
/// The few XCB calls made on Xlib's own connection where many questions go out at once: XCB sends them all and
/// then collects the answers, one round trip in all instead of one each. Cookies are returned and passed as the
/// sequence number they hold; replies are malloc'd and freed with <see cref="free"/>; an error comes back in
/// its reply's place and never reaches Xlib's error handler.
/// </summary>
internal static class Xcb
{
    public const string LIBRARY = "libxcb.so.1";
    public const string XLIB_XCB = "libX11-xcb.so.1";

    // Offsets in the replies (xproto.h).
    public const int AttributesClass = 12, AttributesMapState = 26, AttributesOverrideRedirect = 27;
    public const ushort InputOnly = 2;
    public const int GeometryWidth = 16, GeometryHeight = 18, GeometryBorder = 20;
    public const int TranslateX = 12, TranslateY = 14;
    public const int PropertyFormat = 1, PropertyType = 8, PropertyValueLength = 16, PropertyValue = 32;

    [DllImport(XLIB_XCB)]
    public static extern IntPtr XGetXCBConnection(IntPtr display);

    [DllImport(LIBRARY)]
    public static extern uint xcb_get_window_attributes(IntPtr c, uint window);

    [DllImport(LIBRARY)]
    public static extern IntPtr xcb_get_window_attributes_reply(IntPtr c, uint cookie, out IntPtr error);

    [DllImport(LIBRARY)]
    public static extern uint xcb_get_geometry(IntPtr c, uint drawable);

    [DllImport(LIBRARY)]
    public static extern IntPtr xcb_get_geometry_reply(IntPtr c, uint cookie, out IntPtr error);

    [DllImport(LIBRARY)]
    public static extern uint xcb_translate_coordinates(IntPtr c, uint source, uint destination, short x, short y);

    [DllImport(LIBRARY)]
    public static extern IntPtr xcb_translate_coordinates_reply(IntPtr c, uint cookie, out IntPtr error);

    [DllImport(LIBRARY)]
    public static extern uint xcb_get_property(IntPtr c, byte delete, uint window, uint property, uint type, uint offset, uint length);

    [DllImport(LIBRARY)]
    public static extern IntPtr xcb_get_property_reply(IntPtr c, uint cookie, out IntPtr error);

    [DllImport("libc")]
    public static extern void free(IntPtr pointer);

    /// <summary>The reply or null (an error, freed at once).</summary>
    public static IntPtr Take(IntPtr reply, IntPtr error)
    {
        if (error != IntPtr.Zero) free(error);
        return reply;
    }

    /// <summary>A format-32 property's values from its reply (null when unset or of another format); the reply is freed.</summary>
    public static uint[]? Values(IntPtr reply)
    {
        if (reply == IntPtr.Zero) return null;
        try
        {
            if (Marshal.ReadByte(reply, PropertyFormat) != 32 || Marshal.ReadInt32(reply, PropertyType) == 0) return null;
            int n = Marshal.ReadInt32(reply, PropertyValueLength);
            var values = new uint[n];
            for (int i = 0; i < n; i++) values[i] = (uint)Marshal.ReadInt32(reply, PropertyValue + i * 4);
            return values;
        }
        finally
        {
            free(reply);
        }
    }
}

using System.Runtime.InteropServices;
using Pawbloom.Platform;
using Raylib_cs;

namespace Pawbloom.Rendering;

/// <summary>What opening a window gave: who draws it, how many samples were wanted for it and how many it has.</summary>
public readonly record struct OpenedWindow(bool ready, string renderer, int wanted, int samples);

/// <summary>
/// How the game's window is opened: the desktop host and the render bench both open theirs here, so the bench
/// times the frame the game really draws (multisampling chosen for the renderer included).
/// </summary>
public static class WindowSettings
{
    public const ConfigFlags BASE_FLAGS = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;

    /// <summary>
    /// Opens the window, hidden, with the multisampling the player's choice and the renderer call for. Samples are
    /// fixed when a window is made and raylib can add them to a later window but never take them away, so the
    /// first window has none: when the renderer turns out to want them (a graphics card, or the choice "fine"),
    /// it is made again with them. A software renderer left to decide thus costs no second window.
    /// </summary>
    public static OpenedWindow Open(int width, int height, string title, RenderQuality quality)
    {
        LimitSoftwareThreads();
        bool asked = quality == RenderQuality.Fine;
        Raylib.SetConfigFlags(BASE_FLAGS | (asked ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) return new OpenedWindow(false, "", 0, 0);
        string renderer = GlInfo.Renderer();
        int wanted = AntiAliasing.Samples(renderer, quality);
        if (wanted > 0 && !asked)
        {
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(width, height, title);
            if (!Raylib.IsWindowReady()) return new OpenedWindow(false, renderer, wanted, 0);
        }
        return new OpenedWindow(true, renderer, wanted, GlInfo.Samples());
    }

    /// <summary>
    /// The puppy's own small window for the desktop: no frame, above other windows, its background see-through where
    /// the display can show that (an ARGB visual; without a compositor the host cuts the window to the puppy's shape).
    /// Never multisampled: the silhouette read back from it must be the one drawn, and it is small enough not to need it.
    /// </summary>
    public static OpenedWindow OpenFigure(int width, int height, string title)
    {
        LimitSoftwareThreads();
        Raylib.SetConfigFlags(ConfigFlags.TransparentWindow | ConfigFlags.UndecoratedWindow | ConfigFlags.TopmostWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) return new OpenedWindow(false, "", 0, 0);
        return new OpenedWindow(true, GlInfo.Renderer(), 0, GlInfo.Samples());
    }

    /// <summary>Threads Mesa's software rasterizer draws with, unless the environment already says.</summary>
    public const int SOFTWARE_RENDER_THREADS = 3;

    /// <summary>Mesa's variable for the software rasterizer's thread count (llvmpipe reads it when its first context is made).</summary>
    public const string SOFTWARE_THREADS_VARIABLE = "LP_NUM_THREADS";

    // llvmpipe starts a thread per core and splits every frame among them: for one small window the hand-offs cost
    // more than the extra threads draw (on 15 cores, 150 % of a core against 117 % with two, at the same 60 frames a
    // second). It reads the variable from the process's own environment, which .NET's setter does not reach, so it
    // is set through libc; a value the player set is kept. Hardware drivers ignore it.
    private static void LimitSoftwareThreads()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        try
        {
            setenv(SOFTWARE_THREADS_VARIABLE, SOFTWARE_RENDER_THREADS.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libc to ask: the rasterizer keeps its own default.
        }
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int setenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
}

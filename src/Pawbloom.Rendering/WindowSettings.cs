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
}

using Raylib_cs;

namespace Pawbloom.Rendering;

/// <summary>
/// How the game's window is opened: the desktop host and the render bench both take it from here, so the bench
/// times the frame the game really draws (multisampling included).
/// </summary>
public static class WindowSettings
{
    public const ConfigFlags configFlags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
}

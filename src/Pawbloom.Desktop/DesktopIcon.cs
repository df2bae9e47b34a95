using Pawbloom.Platform;
using Pawbloom.Platform.Ports;
using Raylib_cs;

namespace Pawbloom.Desktop;

/// <summary>Gives the window the puppy's face, the same picture as the menu entry's icon.</summary>
public static class DesktopIcon
{
    // Window managers scale it for title bars and task switchers; 128 px stays sharp in both.
    public const string FILE = "icons/pawbloom-128.png";

    public static void Apply(string assetsRoot, ILog log)
    {
        string path = Path.Combine(assetsRoot, FILE);
        if (!File.Exists(path))
        {
            log.Write(LogLevel.Warning, $"No window icon: {path} is missing.");
            return;
        }
        Image icon = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(icon))
        {
            log.Write(LogLevel.Warning, $"No window icon: {path} is not a picture raylib can read.");
            return;
        }
        // GLFW wants 8-bit RGBA.
        Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }
}

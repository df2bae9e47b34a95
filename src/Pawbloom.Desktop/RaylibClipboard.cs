using Pawbloom.Platform;
using Pawbloom.Platform.Ports;
using Raylib_cs;

namespace Pawbloom.Desktop;

/// <summary>The window system's clipboard, through raylib (frame thread only, like every raylib call).</summary>
public sealed class RaylibClipboard : IClipboard
{
    private readonly ILog _log;

    public RaylibClipboard(ILog log) => _log = log;

    public bool SetText(string text)
    {
        try
        {
            Raylib.SetClipboardText(text);
            return true;
        }
        catch (Exception e)
        {
            _log.Write(LogLevel.Warning, $"Clipboard: the text could not be copied: {e.Message}");
            return false;
        }
    }
}

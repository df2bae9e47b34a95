using Pawbloom.Platform;

namespace Quob;

/// <summary>Captures the screen into a PNG in the data folder and reports the file's path.</summary>
public sealed class ScreenShotService : SingletonComponent<ScreenShotService>
{
    public string fileNameNormal = "screenShotNormal.png";
    public string fileNameRect = "screenShotRect.png";

    /// <summary>Captures the whole screen, interface included; <paramref name="callback"/> gets the file's full path, or none when it could not be written.</summary>
    public void Take(Action<string?> callback) => throw new NotImplementedException("screen capture is being written");

    /// <summary>Captures the screen rectangle <paramref name="rect"/> (screen pixels from the top-left).</summary>
    public void TakeRect(GuiRect rect, Action<string?> callback) => throw new NotImplementedException("screen capture is being written");
}

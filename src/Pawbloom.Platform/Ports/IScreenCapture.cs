namespace Pawbloom.Platform.Ports;

/// <summary>
/// Reads what is on screen as a PNG. A request is answered on the frame thread once the frame being drawn is
/// complete, interface included but for the canvases others draw over the game (the ad views,
/// <see cref="UI.Canvas.excludeFromCapture"/>), as a phone's capture holds only the game's own picture; a host
/// without a window may answer at once. The answer is the PNG bytes of the whole screen, or of <c>rect</c> (screen
/// pixels from the top-left corner), or null when it failed.
/// </summary>
public interface IScreenCapture
{
    void Request(GuiRect? rect, Action<byte[]?> done);
}

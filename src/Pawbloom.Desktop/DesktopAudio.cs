using Pawbloom.Platform;

namespace Pawbloom.Desktop;

/// <summary>The host's per-frame audio work: keep music streams fed, and F1 shows or hides the audio debug panel.</summary>
public static class DesktopAudio
{
    public static void Frame(Runtime runtime)
    {
        runtime.audio.Update();
    }

    public static void ToggleDebugPanel(Runtime runtime)
    {
        runtime.MakeCurrent();
        AudioService.Instance.DebugMode = !AudioService.Instance.DebugMode;
    }
}

using Pawbloom.Platform;

namespace Pawbloom.Desktop;

/// <summary>The host's per-frame audio work: keep music streams fed.</summary>
public static class DesktopAudio
{
    public static void Frame(Runtime runtime)
    {
        runtime.audio.Update();
    }
}

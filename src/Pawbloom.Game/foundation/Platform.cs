using Pawbloom.Platform;

namespace Pawbloom.Game.Foundation;

/// <summary>Which platform this build runs on, and whether the player's language is Japanese.</summary>
public static class Platform
{
    public static bool isIos() => false;

    public static bool isAndroid() => Runtime.Current?.systemInfo.isAndroid ?? false;

    /// <summary>This is the desktop build, unless the host says it is an Android one.</summary>
    public static bool isPc() => !isAndroid();

    /// <summary>True when the system language is Japanese; every other language, unknown ones too, counts as English.</summary>
    public static bool isJa() => (Runtime.Current?.systemInfo.language ?? SystemLanguage.Japanese) == SystemLanguage.Japanese;
}

using Pawbloom.Platform;
using Pawbloom.Platform.Ports;
using Pawbloom.Platform.Adapters;

namespace Pawbloom.Desktop;

/// <summary>
/// The install this binary runs from, as the install script recorded it beside the binary; run from the source
/// folder there is none, and the game counts as not installed.
/// </summary>
public static class DesktopInstallation
{
    public static IInstallation Find(string baseDir, ILog log) =>
        InstallInfo.Find(baseDir, log) is { } info ? new FixedInstallation(info.launcher) : FixedInstallation.NotInstalled;
}

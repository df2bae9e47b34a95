using System.Text.Json;
using Pawbloom.Platform;

namespace Pawbloom.Desktop;

/// <summary>
/// The install this binary runs from, as the install script recorded it in "install.json" beside the binary
/// (its "launcher"); run from the source folder there is none, and the game counts as not installed.
/// </summary>
public static class DesktopInstallation
{
    public const string FILE_NAME = "install.json";

    public static IInstallation Find(string baseDir, ILog log)
    {
        string path = Path.Combine(baseDir, FILE_NAME);
        try
        {
            if (!File.Exists(path)) return FixedInstallation.NotInstalled;
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("launcher", out JsonElement l) && l.ValueKind == JsonValueKind.String
                && l.GetString() is { Length: > 0 } launcher && Path.IsPathRooted(launcher))
            {
                return new FixedInstallation(launcher);
            }
            log.Write(LogLevel.Warning, $"{path} names no launcher; the game counts as not installed.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Write(LogLevel.Warning, $"{path} could not be read ({e.Message}); the game counts as not installed.");
        }
        return FixedInstallation.NotInstalled;
    }
}

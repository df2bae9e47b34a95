using System.Text.Json;
using Pawbloom.Platform.Ports;

namespace Pawbloom.Platform;

/// <summary>
/// What install.sh recorded beside the installed program (install.json): the launcher that later features such as
/// reminders and start at login must call, and the version. Absent when the game runs from the source folder.
/// </summary>
public sealed class InstallInfo
{
    public const string FILE_NAME = "install.json";

    /// <summary>The installed launcher (~/.local/bin/pawbloom as a full path).</summary>
    public string launcher { get; }

    /// <summary>The folder the installed program runs from.</summary>
    public string appDir { get; }

    public string version { get; }

    private InstallInfo(string launcher, string appDir, string version)
    {
        this.launcher = launcher;
        this.appDir = appDir;
        this.version = version;
    }

    /// <summary>
    /// Reads the record in <paramref name="baseDir"/> (AppContext.BaseDirectory for the running game). No record
    /// means not installed; a damaged one is treated the same, with one log line, so nothing offers a launcher
    /// that may not exist.
    /// </summary>
    public static InstallInfo? Find(string baseDir, ILog log)
    {
        string file = Path.Combine(baseDir, FILE_NAME);
        if (!File.Exists(file)) return null;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(file));
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("launcher", out JsonElement l) || l.ValueKind != JsonValueKind.String
                || string.IsNullOrWhiteSpace(l.GetString()) || !Path.IsPathRooted(l.GetString()))
            {
                log.Write(LogLevel.Warning, $"The install record {file} names no launcher by its full path; running as not installed.");
                return null;
            }
            string version = root.TryGetProperty("version", out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
            return new InstallInfo(l.GetString()!, Path.GetFullPath(baseDir), version);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"The install record {file} cannot be read ({e.Message}); running as not installed.");
            return null;
        }
    }
}

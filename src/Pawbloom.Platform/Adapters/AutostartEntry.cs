using System.Text;

namespace Pawbloom.Platform.Adapters;

/// <summary>
/// The XDG autostart entry that starts the installed game when the player logs in (minimised, or on the desktop):
/// "pawbloom.desktop" in the autostart folder of the user's configuration ($XDG_CONFIG_HOME, else ~/.config).
/// Whether it is on is whether the file is there; nothing else records it.
/// </summary>
public sealed class AutostartEntry
{
    public const string FILE_NAME = "pawbloom.desktop";

    public AutostartEntry(string configHome) => folder = Path.Combine(configHome, "autostart");

    /// <summary>The user's configuration folder: $XDG_CONFIG_HOME when it is an absolute path, else ~/.config.</summary>
    public static string ConfigHome(Func<string, string?> env)
    {
        string? xdg = env("XDG_CONFIG_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return xdg;
        string home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".config");
    }

    public string folder { get; }

    public string path => Path.Combine(folder, FILE_NAME);

    public bool exists => File.Exists(path);

    /// <summary>
    /// Why <paramref name="launcher"/> cannot go into a desktop entry, or null when it can: no quoting or escape
    /// carries a line break, a tab or another control character through Exec.
    /// </summary>
    public static string? Refusal(string launcher)
    {
        if (!launcher.Any(char.IsControl)) return null;
        var shown = new StringBuilder();
        foreach (char c in launcher)
        {
            if (char.IsControl(c)) shown.Append($"\\u{(int)c:x4}");
            else shown.Append(c);
        }
        return $"the launcher path \"{shown}\" holds a control character, which a desktop entry cannot hold";
    }

    /// <summary>
    /// The entry's text for <paramref name="launcher"/>, which must pass <see cref="Refusal"/>: the game starts
    /// minimised in its room, or with <paramref name="desktop"/> the puppy comes out onto the desktop.
    /// </summary>
    public static string Contents(string launcher, bool desktop = false) =>
        Refusal(launcher) is { } why ? throw new ArgumentException(why, nameof(launcher)) :
        "[Desktop Entry]\n" +
        "Type=Application\n" +
        "Name=Pawbloom\n" +
        (desktop ? "Comment=Starts Pawbloom's puppy on the desktop at login\n" : "Comment=Starts Pawbloom minimised at login\n") +
        $"Exec={ExecArgument(launcher)} {(desktop ? "--desktop" : "--minimised")}\n" +
        "Icon=pawbloom\n" +
        "Terminal=false\n" +
        "X-GNOME-Autostart-enabled=true\n";

    // A path with spaces or other reserved characters is quoted as the desktop entry format asks; the value's own
    // escaping then doubles each backslash once more. A literal % is doubled, quoted or not, or it reads as a field
    // code.
    private static string ExecArgument(string launcher)
    {
        if (launcher.All(c => char.IsAsciiLetterOrDigit(c) || c is '/' or '.' or '_' or '-' or '+')) return launcher;
        var quoted = new StringBuilder("\"");
        foreach (char c in launcher)
        {
            if (c is '"' or '`' or '$' or '\\') quoted.Append('\\');
            quoted.Append(c);
        }
        quoted.Append('"');
        return quoted.ToString().Replace("\\", "\\\\").Replace("%", "%%");
    }

    /// <summary>Writes the entry (see <see cref="Contents"/>); null when done, else why it could not be (nothing half-written is left).</summary>
    public string? Enable(string launcher, bool desktop = false)
    {
        if (Refusal(launcher) is { } why) return why;
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(temp, Contents(launcher, desktop));
            File.Move(temp, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            return $"{path} could not be written ({e.Message})";
        }
    }

    /// <summary>Removes the entry; null when it is gone, else why it could not be removed.</summary>
    public string? Disable()
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
            return exists ? $"{path} could not be removed" : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{path} could not be removed ({e.Message})";
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next try to overwrite.
        }
    }
}

using Pawbloom.Platform.Ports;

namespace Pawbloom.Platform;

/// <summary>Where a real host keeps its data, and which language the player reads.</summary>
public static class HostEnvironment
{
    public const string DATA_DIR_VARIABLE = "PAWBLOOM_DATA_DIR";

    /// <summary>The data folder: the chosen one, else $PAWBLOOM_DATA_DIR, else $XDG_DATA_HOME/pawbloom, else ~/.local/share/pawbloom.</summary>
    public static string ResolveDataDir(string? chosen, Func<string, string?> env)
    {
        if (!string.IsNullOrWhiteSpace(chosen)) return Path.GetFullPath(chosen);
        string? own = env(DATA_DIR_VARIABLE);
        if (!string.IsNullOrWhiteSpace(own)) return Path.GetFullPath(own);
        string? xdg = env("XDG_DATA_HOME");
        // XDG base directories ignore relative values.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "pawbloom");
        string? home = env("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "pawbloom");
    }

    /// <summary>The chosen language, else the first of LANGUAGE, LC_ALL, LC_MESSAGES, LANG that names one, else the UI culture's.</summary>
    public static SystemLanguage ResolveLanguage(SystemLanguage? chosen, Func<string, string?> env, string uiCulture)
    {
        if (chosen is { } c) return c;
        foreach (string name in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string? v = env(name);
            if (string.IsNullOrWhiteSpace(v)) continue;
            string first = v.Split(':')[0];
            if (first.Length == 0 || first == "C" || first == "POSIX" || first.StartsWith("C.", StringComparison.Ordinal)) continue;
            return SystemInfo.FromLocale(first);
        }
        return SystemInfo.FromLocale(uiCulture);
    }
}

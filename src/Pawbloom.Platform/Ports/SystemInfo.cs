namespace Pawbloom.Platform.Ports;

/// <summary>What the host knows about the device: its language, and which kind of build this is.</summary>
public sealed class SystemInfo
{
    public SystemLanguage language { get; set; } = SystemLanguage.Japanese;

    /// <summary>The language the texts are shown in for this run only ("ja", "en"), as the command line asks; null: the player's setting.</summary>
    public string? textLanguage { get; set; }

    /// <summary>True on an Android build; the desktop host leaves it false. Some defaults differ by platform.</summary>
    public bool isAndroid { get; set; }

    /// <summary>Maps a locale text ("ja_JP.UTF-8", "en-US", "ja") to the language the game tells apart.</summary>
    public static SystemLanguage FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return SystemLanguage.Other;
        string lower = locale.Trim().ToLowerInvariant();
        if (lower == "ja" || lower.StartsWith("ja_", StringComparison.Ordinal) || lower.StartsWith("ja-", StringComparison.Ordinal) || lower.StartsWith("ja.", StringComparison.Ordinal))
            return SystemLanguage.Japanese;
        if (lower == "en" || lower.StartsWith("en_", StringComparison.Ordinal) || lower.StartsWith("en-", StringComparison.Ordinal) || lower.StartsWith("en.", StringComparison.Ordinal))
            return SystemLanguage.English;
        return SystemLanguage.Other;
    }
}

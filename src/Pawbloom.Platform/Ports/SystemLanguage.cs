/*
 * Separates the languages the game distinguishes; SystemInfo.FromLocale gives Other for blank or
 * unmatched locales.
 */
namespace Pawbloom.Platform.Ports;

public enum SystemLanguage
{
    Japanese,
    English,
    Other,
}

/*
 * Names the languages told apart; Japanese, being 0, is the default value.
 */
namespace Pawbloom.Platform;

public enum SystemLanguage
{
    Japanese,
    English,
    Other,
}

using System.Globalization;

namespace Pawbloom.Game.Foundation;

/// <summary>
/// The puppy's name as the screens show it: at most <see cref="MAX_SHOWN"/> characters, then "…"; and as it is
/// kept: at most <see cref="MAX_STORED"/> characters, so that no paste can make the save too large to be read back.
/// </summary>
public static class GrowNameText
{
    /// <summary>More than any real name, and few enough that a pasted page of text costs nothing to draw.</summary>
    public const int MAX_SHOWN = 20;

    public const string ELLIPSIS = "…";

    /// <summary>Characters a stored name keeps: far more than any name, far fewer than a pasted page.</summary>
    public const int MAX_STORED = 100;

    /// <summary>
    /// UTF-16 units a stored name keeps at most, whatever its characters: one character as seen may be built of
    /// any number of combining marks. A hundred of the longest emoji sequences in use (sixteen units) still fit.
    /// </summary>
    public const int MAX_STORED_UNITS = 1600;

    /// <summary>The name as it is stored: its first <see cref="MAX_STORED"/> characters as seen, never cut inside one.</summary>
    public static string stored(string name)
    {
        if (name.Length <= MAX_STORED) return name;
        int end = 0;
        for (int count = 0; end < name.Length && count < MAX_STORED; count++)
        {
            int next = StringInfo.GetNextTextElementLength(name, end);
            if (end + next > MAX_STORED_UNITS) break;
            end += next;
        }
        return end == name.Length ? name : name[..end];
    }

    public static string shown(string name)
    {
        // Counted in characters as seen (an emoji or an accented letter is one), and only as far as needed.
        int end = 0;
        for (int count = 0; end < name.Length; count++)
        {
            if (count == MAX_SHOWN) return name[..end] + ELLIPSIS;
            end += StringInfo.GetNextTextElementLength(name, end);
        }
        return name;
    }
}

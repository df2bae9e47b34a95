using System.Globalization;

namespace Pawbloom.Platform.UI;

/// <summary>
/// The characters of a text as a reader sees them, for revealing it one at a time: a grapheme (a surrogate pair,
/// a letter with its combining marks, an emoji sequence) is one, a line break ("\n", "\r\n" or the game's
/// "{br}") is one.
/// </summary>
public static class TextUnits
{
    public const string LINE_BREAK_MARK = "{br}";

    /// <summary>How many characters <paramref name="text"/> has.</summary>
    public static int Count(string text)
    {
        int n = 0;
        for (int i = 0; i < text.Length; i += Length(text, i)) n++;
        return n;
    }

    /// <summary>The length in UTF-16 code units of the first <paramref name="count"/> characters (all, if it has fewer).</summary>
    public static int PrefixLength(string text, int count)
    {
        int i = 0;
        for (int n = 0; n < count && i < text.Length; n++) i += Length(text, i);
        return i;
    }

    /// <summary>The first <paramref name="count"/> characters; the whole text for a negative count.</summary>
    public static string Prefix(string text, int count) => count < 0 ? text : text[..PrefixLength(text, count)];

    private static int Length(string text, int index)
    {
        if (text[index] == '{' && string.CompareOrdinal(text, index, LINE_BREAK_MARK, 0, LINE_BREAK_MARK.Length) == 0)
            return LINE_BREAK_MARK.Length;
        return StringInfo.GetNextTextElementLength(text, index);
    }
}

using System.Globalization;
using System.Text;

namespace Pawbloom.Platform;

/// <summary>
/// A reminder's title or body made fit for a command line and a notification: control characters (NUL, line
/// breaks, escapes) are removed, and the text is cut to a size in UTF-8 bytes, between whole characters (a character
/// built of several code points, an emoji with its modifiers, stays whole or goes whole). A cut text ends in "…".
/// </summary>
public static class ReminderText
{
    /// <summary>Far more than a notification shows; the title is the puppy's name (20 characters as shown) and a phrase.</summary>
    public const int TITLE_MAX_BYTES = 256;

    public const int BODY_MAX_BYTES = 1024;

    private const string ELLIPSIS = "…";

    public static string Title(string text) => Clean(text, TITLE_MAX_BYTES);

    public static string Body(string text) => Clean(text, BODY_MAX_BYTES);

    public static string Clean(string text, int maxBytes)
    {
        var kept = new StringBuilder(Math.Min(text.Length, maxBytes));
        foreach (Rune r in text.EnumerateRunes())
        {
            // A lone surrogate comes out as U+FFFD, so the result always encodes.
            if (Rune.IsControl(r) || Rune.GetUnicodeCategory(r) is UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator) continue;
            kept.Append(r.ToString());
            // Enough to decide the cut: what lies beyond is dropped anyway.
            if (kept.Length > 4 * maxBytes) break;
        }
        string clean = kept.ToString();
        if (Encoding.UTF8.GetByteCount(clean) <= maxBytes) return clean;

        int budget = maxBytes - Encoding.UTF8.GetByteCount(ELLIPSIS);
        if (budget < 0) return "";
        int used = 0;
        int end = 0;
        TextElementEnumerator elements = StringInfo.GetTextElementEnumerator(clean);
        while (elements.MoveNext())
        {
            int bytes = Encoding.UTF8.GetByteCount(elements.GetTextElement());
            if (used + bytes > budget) break;
            used += bytes;
            end = elements.ElementIndex + elements.GetTextElement().Length;
        }
        return clean[..end] + ELLIPSIS;
    }
}

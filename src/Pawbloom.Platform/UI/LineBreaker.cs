using System.Text;

namespace Pawbloom.Platform.UI;

/// <summary>
/// Breaks a text into lines no wider than a width. Japanese has no spaces: a line breaks at the last phrase
/// boundary that fits (see <see cref="PhraseBreaks"/>), a Latin word at the last space, and a phrase or word
/// longer than the whole line between characters. Closing punctuation and small kana never start a line: up to
/// <see cref="MAX_HANGING"/> of them hang past the edge instead. Line feeds always break.
/// </summary>
public static class LineBreaker
{
    /// <summary>
    /// How many characters may hang past the edge (「ね！」」 hangs its 「！」」); a longer run of them is moved down
    /// with what comes before it, so that even a name of long-vowel marks wraps.
    /// </summary>
    public const int MAX_HANGING = 2;

    private const string NO_LINE_START = "、。，．,.!?！？」』）)］]｝}〕〉》】ゝゞーぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ・：；:;…‥～";

    /// <summary>Whether a line may not begin with this character.</summary>
    public static bool NoLineStart(int codepoint) => codepoint < 0x10000 && NO_LINE_START.Contains((char)codepoint);

    /// <summary>
    /// The lines of <paramref name="text"/> (carriage returns left out), each character as wide as
    /// <paramref name="advance"/> says and <paramref name="spacing"/> between two of them. Without
    /// <paramref name="wrap"/> a line that is too wide is cut off instead. No more than <paramref name="maxLines"/>
    /// are made; <paramref name="more"/> tells whether anything was left out. <paramref name="starts"/> gets, for
    /// each line, the rune of the text (carriage returns left out) that it begins with: the spaces dropped at
    /// breaks and the line feeds belong to no line.
    /// </summary>
    public static List<string> Wrap(string text, Func<int, float> advance, float spacing, float width, bool wrap, int maxLines,
        PhraseBreaks phrases, out bool more, List<int> starts)
    {
        var lines = new List<string>();
        more = false;
        var runes = new List<Rune>();
        var breakBefore = new List<bool>();
        int index = 0;
        foreach (string paragraph in text.Replace("\r", "").Split('\n'))
        {
            if (lines.Count >= maxLines)
            {
                more = true;
                break;
            }
            int paragraphStart = index;
            Runes(paragraph, runes);
            if (wrap) BreakOpportunities(paragraph, runes, phrases, breakBefore);
            int lineStart = 0, lastBreak = -1, n = 0, hanging = 0;
            float w = 0f;
            for (int i = 0; i < runes.Count; i++)
            {
                Rune r = runes[i];
                if (wrap && i > lineStart && breakBefore[i]) lastBreak = i;
                float a = advance(r.Value);
                float next = n == 0 ? a : w + spacing + a;
                bool closing = wrap && NoLineStart(r.Value);
                if (n > 0 && next > width && closing && hanging < MAX_HANGING)
                {
                    hanging++;
                }
                else if (n > 0 && next > width)
                {
                    if (!wrap)
                    {
                        more = true;
                        break;
                    }
                    // A space that ends a line is dropped: the next line starts after it.
                    int end = i, nextStart = i;
                    if (r.Value == ' ') nextStart = i + 1;
                    else if (lastBreak > lineStart) end = nextStart = lastBreak;
                    else if (closing) end = nextStart = LastLineStart(runes, lineStart, i);
                    if (end > lineStart && nextStart == end && runes[end - 1].Value == ' ' && end - 1 > lineStart) end--;
                    starts.Add(paragraphStart + lineStart);
                    lines.Add(Join(runes, lineStart, end));
                    if (lines.Count >= maxLines)
                    {
                        more = true;
                        return lines;
                    }
                    lineStart = nextStart;
                    lastBreak = -1;
                    hanging = 0;
                    n = 0;
                    w = 0f;
                    for (int k = lineStart; k < i; k++)
                    {
                        float ca = advance(runes[k].Value);
                        w = n == 0 ? ca : w + spacing + ca;
                        n++;
                    }
                    if (r.Value == ' ') continue;
                    next = n == 0 ? a : w + spacing + a;
                }
                w = next;
                n++;
            }
            starts.Add(paragraphStart + lineStart);
            lines.Add(Join(runes, lineStart, lineStart + n));
            // Past the paragraph (a line cut off without wrapping stops early) and its line feed.
            index = paragraphStart + runes.Count + 1;
        }
        return lines;
    }

    // Where a line between from and at may end by character so that the next one does not begin with closing
    // punctuation: the last character that may begin one, or at itself when there is none.
    private static int LastLineStart(List<Rune> runes, int from, int at)
    {
        for (int k = at - 1; k > from; k--)
            if (!NoLineStart(runes[k].Value)) return k;
        return at;
    }

    private static void Runes(string paragraph, List<Rune> runes)
    {
        runes.Clear();
        foreach (Rune r in paragraph.EnumerateRunes()) runes.Add(r);
    }

    // breakBefore[i]: a line may begin with rune i. After a space; at a phrase boundary, unless it falls
    // between two Latin characters (a Latin word breaks at its spaces) or next to a space; never before a
    // character that may not start a line.
    private static void BreakOpportunities(string paragraph, List<Rune> runes, PhraseBreaks phrases, List<bool> breakBefore)
    {
        breakBefore.Clear();
        for (int i = 0; i < runes.Count; i++) breakBefore.Add(false);
        if (runes.Count < 2) return;
        for (int i = 1; i < runes.Count; i++)
            breakBefore[i] = runes[i - 1].Value == ' ' && runes[i].Value != ' ' && !NoLineStart(runes[i].Value);
        int[] cuts = phrases.Boundaries(paragraph);
        if (cuts.Length == 0) return;
        int c = 0, offset = 0;
        for (int i = 0; i < runes.Count && c < cuts.Length; i++)
        {
            if (offset == cuts[c])
            {
                c++;
                int before = runes[i - 1].Value, at = runes[i].Value;
                if (!NoLineStart(at) && before != ' ' && at != ' ' && !(IsLatin(before) && IsLatin(at))) breakBefore[i] = true;
            }
            offset += runes[i].Utf16SequenceLength;
        }
    }

    private static bool IsLatin(int codepoint) => codepoint < 0x2E80;

    private static string Join(List<Rune> runes, int from, int to)
    {
        var sb = new StringBuilder(to - from);
        for (int i = from; i < to; i++) sb.Append(runes[i].ToString());
        return sb.ToString();
    }
}

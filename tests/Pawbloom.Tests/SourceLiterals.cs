/*
 * Scans C# source text character by character and hands out its string literals with the line each
 * one opens on. Read walks the file, steps over comments and character literals so that quotes
 * inside them open nothing, and passes each literal to Quoted or Raw. Those two move the shared
 * position past the closing quotes, and Read then counts the line breaks they went over. SkipHole
 * lets both of them replace an interpolation hole by its number.
 */
using System.Text;

namespace Pawbloom.Tests;

/// <summary>A string literal found in a source file, with its line.</summary>
internal sealed record SourceLiteral(string file, int line, string text);

/// <summary>
/// The string literals of a C# source file, read past comments and character literals: regular, verbatim and raw
/// strings with their escapes undone, and interpolated strings with each hole as "{0}", "{1}", … in order, as a
/// catalogue pattern writes them.
/// </summary>
internal static class SourceLiterals
{
    /// <summary>
    /// An iterator: the file is opened only once the result is enumerated. The path in the results
    /// is shownPath, not the one read from.
    /// </summary>
    public static IEnumerable<SourceLiteral> Read(string file, string shownPath)
    {
        string s = File.ReadAllText(file, Encoding.UTF8);
        int i = 0, line = 1;
        while (i < s.Length)
        {
            char c = s[i];
            if (c == '\n') { line++; i++; continue; }
            if (c == '/' && i + 1 < s.Length && s[i + 1] == '/')
            {
                while (i < s.Length && s[i] != '\n') i++;
                // Stops on the line break itself, so that the branch above counts it.
                continue;
            }
            if (c == '/' && i + 1 < s.Length && s[i + 1] == '*')
            {
                int end = s.IndexOf("*/", i + 2, StringComparison.Ordinal);
                // A comment that is not closed runs to the end of the file. Its line breaks are
                // counted in one go, because the jump passes them by.
                end = end < 0 ? s.Length : end + 2;
                line += Count(s, i, end);
                i = end;
                continue;
            }
            if (c == '\'')
            {
                // A character literal: '"' must not open a string.
                int j = i + 1;
                while (j < s.Length && s[j] != '\'' && s[j] != '\n') j += s[j] == '\\' ? 2 : 1;
                // A backslash takes the next character with it, so '\'' ends at its third quote.
                // With no closing quote on the line, scanning goes on from the line break.
                i = j < s.Length && s[j] == '\'' ? j + 1 : j;
                continue;
            }
            int start = i;
            bool interpolated = false, verbatim = false;
            while (i < s.Length && (s[i] == '$' || s[i] == '@'))
            {
                interpolated |= s[i] == '$';
                verbatim |= s[i] == '@';
                i++;
            }
            if (i >= s.Length || s[i] != '"')
            {
                // No literal here: go on one character after the start, so that nothing behind a
                // lone $ or @ is missed.
                i = start + 1;
                continue;
            }
            // Kept before the literal's own line breaks are added, so a literal over several lines
            // is reported where it opens.
            int at = line;
            string text;
            if (i + 2 < s.Length && s[i + 1] == '"' && s[i + 2] == '"')
                text = Raw(s, ref i, interpolated);
            else
                text = Quoted(s, ref i, interpolated, verbatim);
            line += Count(s, start, i);
            yield return new SourceLiteral(shownPath, at, text);
        }
    }

    private static int Count(string s, int from, int to)
    {
        int n = 0;
        for (int k = from; k < to && k < s.Length; k++) if (s[k] == '\n') n++;
        return n;
    }

    private static string Quoted(string s, ref int i, bool interpolated, bool verbatim)
    {
        var b = new StringBuilder();
        int hole = 0;
        i++;
        while (i < s.Length)
        {
            char c = s[i];
            if (c == '"')
            {
                if (verbatim && i + 1 < s.Length && s[i + 1] == '"') { b.Append('"'); i += 2; continue; }
                i++;
                return b.ToString();
            }
            if (!verbatim && c == '\\' && i + 1 < s.Length)
            {
                char e = s[i + 1];
                // Other characters stand for themselves: \" gives a quote without ending the
                // literal, and \\ gives one backslash.
                b.Append(e switch { 'n' => '\n', 't' => '\t', 'r' => '\r', '0' => '\0', _ => e });
                i += 2;
                continue;
            }
            if (interpolated && c == '{')
            {
                if (i + 1 < s.Length && s[i + 1] == '{') { b.Append('{'); i += 2; continue; }
                // The hole is jumped whole, so quotes inside it do not end the literal: $"{a} of
                // {b}" becomes "{0} of {1}".
                i = SkipHole(s, i);
                b.Append('{').Append(hole++).Append('}');
                continue;
            }
            if (interpolated && c == '}' && i + 1 < s.Length && s[i + 1] == '}') { b.Append('}'); i += 2; continue; }
            b.Append(c);
            i++;
        }
        return b.ToString();
    }

    private static string Raw(string s, ref int i, bool interpolated)
    {
        int quotes = 0;
        while (i < s.Length && s[i] == '"') { quotes++; i++; }
        // It closes with as many quotes as it opened with, so after three, the single quotes in
        // """a "b" c""" belong to the text.
        string close = new('"', quotes);
        int end = s.IndexOf(close, i, StringComparison.Ordinal);
        if (end < 0) end = s.Length;
        string body = s[i..end];
        i = Math.Min(s.Length, end + quotes);
        if (!interpolated) return body;
        var b = new StringBuilder();
        int hole = 0;
        for (int k = 0; k < body.Length;)
        {
            if (body[k] == '{')
            {
                k = SkipHole(body, k);
                b.Append('{').Append(hole++).Append('}');
            }
            else
            {
                b.Append(body[k++]);
            }
        }
        return b.ToString();
    }

    // From a hole's "{" to just past its matching "}".
    private static int SkipHole(string s, int i)
    {
        // Braces inside the hole are paired off: for {new { A = 1 }} the depth goes 1, 2, 1, 0. A
        // hole without an end takes the rest of the text, which ends the caller's loop too.
        int depth = 0;
        for (; i < s.Length; i++)
        {
            if (s[i] == '{') depth++;
            else if (s[i] == '}' && --depth == 0) return i + 1;
        }
        return s.Length;
    }
}

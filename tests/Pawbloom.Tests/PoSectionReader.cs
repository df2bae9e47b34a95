/*
 * Reads a gettext file line by line into entries, and collects what it cannot understand as
 * messages in `problems` instead of throwing, so that one pass reports them together. `Load` hands
 * the lines to `Parse`, which holds the entry being built in local variables and passes quoted
 * text through `Unquote`. The local function `finish` stores the entry and clears that state; it
 * has to run before anything belonging to the next entry is taken in. The open section is kept
 * apart from this state, because it spans many entries and changes only at marker lines.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Pawbloom.Tests;

/// <summary>One entry of a gettext file, with the section it sits in and the line its msgid starts on.</summary>
internal sealed record PoEntry(string msgid, string msgstr, string? section, int line, bool fuzzy, IReadOnlyList<string> references);

/// <summary>
/// A small reader of the game's gettext files for the tests: msgid/msgstr with their C escapes and continued
/// lines, reference and flag comments, and the "# ---- NAME begin ----" / "# ---- NAME end ----" lines that mark
/// whose entries are whose.
/// </summary>
internal sealed class PoSectionReader
{
    public readonly List<PoEntry> entries = new();
    public readonly List<string> problems = new();

    /// <summary>
    /// Group 1 is the section name, which may hold no spaces, and group 2 is the word begin or end.
    /// "# ---- ROOM begin ----" gives ROOM and begin.
    /// </summary>
    private static readonly Regex s_marker = new(@"^#\s*----\s*(\S+)\s+(begin|end)\s*----\s*$", RegexOptions.CultureInvariant);
    /// <summary>
    /// Only bare numbers in braces match: "{0}" does, "{0:N2}" does not.
    /// </summary>
    private static readonly Regex s_placeholder = new(@"\{(\d+)\}", RegexOptions.CultureInvariant);

    public static string RepoRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Pawbloom.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("The tests run from inside the repository.");
    }

    public static PoSectionReader Load(string path) => Parse(File.ReadAllLines(path, Encoding.UTF8));

    public static PoSectionReader Parse(IReadOnlyList<string> lines)
    {
        var po = new PoSectionReader();
        string? section = null;
        var refs = new List<string>();
        bool fuzzy = false;
        // `current` points to whichever of `id` and `str` was opened last, so a continued line is
        // appended to the right text. While it is null, a quoted line has nothing to continue and
        // is reported.
        StringBuilder? id = null, str = null, current = null;
        int idLine = 0;

        void finish()
        {
            if (id != null)
            {
                // An entry with an empty msgid, the usual gettext header, is dropped without a
                // problem. The references are copied because the same list is cleared and reused
                // for the next entry.
                if (str == null) po.problems.Add($"line {idLine}: a msgid without a msgstr");
                else if (id.Length > 0) po.entries.Add(new PoEntry(id.ToString(), str.ToString(), section, idLine, fuzzy, refs.ToList()));
            }
            id = str = current = null;
            refs.Clear();
            fuzzy = false;
        }

        for (int n = 0; n < lines.Count; n++)
        {
            string line = lines[n].Trim();
            if (line.Length == 0)
            {
                // A blank line also discards references and a fuzzy flag that no msgid has
                // followed yet, so these comments must stand directly above their entry.
                finish();
                continue;
            }
            if (line.StartsWith('#'))
            {
                // A comment after a msgid ends that entry. This comes before the marker is looked
                // at, so an entry directly above an end line still gets the section it sits in.
                // With no entry open, the references gathered so far are kept.
                if (id != null) finish();
                Match m = s_marker.Match(line);
                if (m.Success)
                {
                    if (m.Groups[2].Value == "begin")
                    {
                        if (section != null) po.problems.Add($"line {n + 1}: section {m.Groups[1].Value} begins inside {section}");
                        // After a nested begin has been reported, the inner name replaces the
                        // outer one, as there is no stack of sections. The outer end line is then
                        // reported as well.
                        section = m.Groups[1].Value;
                    }
                    else
                    {
                        if (section != m.Groups[1].Value) po.problems.Add($"line {n + 1}: section {m.Groups[1].Value} ends but {section ?? "none"} is open");
                        section = null;
                    }
                }
                else if (line.StartsWith("#:", StringComparison.Ordinal))
                {
                    refs.AddRange(line[2..].Split(' ', StringSplitOptions.RemoveEmptyEntries));
                }
                else if (line.StartsWith("#,", StringComparison.Ordinal) && line.Contains("fuzzy", StringComparison.Ordinal))
                {
                    fuzzy = true;
                }
                continue;
            }
            if (line.StartsWith("msgid ", StringComparison.Ordinal))
            {
                if (id != null) finish();
                id = new StringBuilder();
                idLine = n + 1;
                current = id;
                current.Append(Unquote(line[6..], n + 1, po.problems));
            }
            else if (line.StartsWith("msgstr ", StringComparison.Ordinal) && id != null && str == null)
            {
                str = new StringBuilder();
                current = str;
                current.Append(Unquote(line[7..], n + 1, po.problems));
            }
            else if (line.StartsWith('"') && current != null)
            {
                current.Append(Unquote(line, n + 1, po.problems));
            }
            else
            {
                // Plural forms land here too: "msgid_plural" and "msgstr[0]" match neither prefix,
                // since each prefix ends in a space.
                po.problems.Add($"line {n + 1}: cannot read \"{line}\"");
            }
        }
        // The last entry may have no blank line after it.
        finish();
        if (section != null) po.problems.Add($"the section {section} never ends");
        return po;
    }

    private static string Unquote(string s, int line, List<string> problems)
    {
        s = s.Trim();
        // The length check rejects a single quote character, which would otherwise pass as both
        // the opening and the closing one.
        if (s.Length < 2 || s[0] != '"' || s[^1] != '"')
        {
            problems.Add($"line {line}: not a quoted string: {s}");
            return "";
        }
        var b = new StringBuilder();
        for (int i = 1; i < s.Length - 1; i++)
        {
            char c = s[i];
            if (c != '\\')
            {
                if (c == '"') problems.Add($"line {line}: an unescaped quote");
                b.Append(c);
                continue;
            }
            // The last character is the closing quote and cannot complete an escape. In "a\" the
            // backslash is at index 2 and the quote at 3, which is `s.Length - 1`, so the text
            // ends there with a problem.
            if (++i >= s.Length - 1)
            {
                problems.Add($"line {line}: a string ends in a lone backslash");
                break;
            }
            switch (s[i])
            {
                case 'n': b.Append('\n'); break;
                case 't': b.Append('\t'); break;
                case '"': b.Append('"'); break;
                case '\\': b.Append('\\'); break;
                default:
                    problems.Add($"line {line}: an unknown escape \\{s[i]}");
                    break;
            }
        }
        return b.ToString();
    }

    /// <summary>The placeholders ({0}, {1}, …) a text holds, in order of their numbers.</summary>
    public static IReadOnlyList<int> Placeholders(string text) =>
        s_placeholder.Matches(text).Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).Distinct().Order().ToList();
}

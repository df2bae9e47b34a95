using System.Text;

namespace Pawbloom.Tests;

/// <summary>One entry of a gettext file: its texts, the files its "#:" lines name and the section it sits in.</summary>
internal sealed record PoEntry(string msgid, string msgstr, IReadOnlyList<string> references, string? section, int line);

/// <summary>
/// Reads a gettext file as the tests need it: msgid/msgstr pairs (continued strings joined, C escapes undone),
/// the "#:" references above each, and the helper section ("# ---- NAME begin ----" … "# ---- NAME end ----")
/// each entry sits in. Anything it does not understand is a <see cref="FormatException"/> naming the line.
/// </summary>
internal static class PoFileReader
{
    public static List<PoEntry> Read(string path)
    {
        string[] lines = File.ReadAllLines(path, Encoding.UTF8);
        var entries = new List<PoEntry>();
        var references = new List<string>();
        string? section = null;
        StringBuilder? current = null;
        StringBuilder? id = null, str = null;
        int entryLine = 0;

        void Flush()
        {
            if (id != null && str != null) entries.Add(new PoEntry(id.ToString(), str.ToString(), references.ToArray(), section, entryLine));
            else if (id != null) throw new FormatException($"{path}:{entryLine}: msgid without a msgstr");
            id = str = current = null;
            references.Clear();
        }

        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            int n = i + 1;
            if (line.Length == 0) { Flush(); continue; }
            if (line.StartsWith('#'))
            {
                if (str != null) Flush();
                if (line.StartsWith("#:", StringComparison.Ordinal))
                    references.AddRange(line[2..].Split(' ', StringSplitOptions.RemoveEmptyEntries));
                else if (line.StartsWith("# ---- ", StringComparison.Ordinal) && line.EndsWith(" begin ----", StringComparison.Ordinal))
                    section = line["# ---- ".Length..^" begin ----".Length];
                else if (line.StartsWith("# ---- ", StringComparison.Ordinal) && line.EndsWith(" end ----", StringComparison.Ordinal))
                    section = null;
                continue;
            }
            if (line.StartsWith("msgid ", StringComparison.Ordinal))
            {
                if (str != null) Flush();
                if (id != null) throw new FormatException($"{path}:{n}: a second msgid before a msgstr");
                id = current = new StringBuilder(Unquote(line["msgid ".Length..], path, n));
                entryLine = n;
                continue;
            }
            if (line.StartsWith("msgstr ", StringComparison.Ordinal))
            {
                if (id == null || str != null) throw new FormatException($"{path}:{n}: msgstr without its msgid");
                str = current = new StringBuilder(Unquote(line["msgstr ".Length..], path, n));
                continue;
            }
            if (line.StartsWith('"') && current != null)
            {
                current.Append(Unquote(line, path, n));
                continue;
            }
            throw new FormatException($"{path}:{n}: not a gettext line: {line}");
        }
        Flush();
        return entries;
    }

    private static string Unquote(string s, string path, int line)
    {
        s = s.Trim();
        if (s.Length < 2 || s[0] != '"' || s[^1] != '"') throw new FormatException($"{path}:{line}: not a quoted string: {s}");
        var b = new StringBuilder();
        for (int i = 1; i < s.Length - 1; i++)
        {
            char c = s[i];
            if (c == '"') throw new FormatException($"{path}:{line}: an unescaped quote inside a string");
            if (c != '\\') { b.Append(c); continue; }
            if (++i >= s.Length - 1) throw new FormatException($"{path}:{line}: a string ends in a backslash");
            b.Append(s[i] switch
            {
                'n' => '\n',
                't' => '\t',
                '"' => '"',
                '\\' => '\\',
                _ => throw new FormatException($"{path}:{line}: unknown escape \\{s[i]}"),
            });
        }
        return b.ToString();
    }
}

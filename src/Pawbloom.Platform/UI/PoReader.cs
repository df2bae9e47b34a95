/*
 * Parses the catalogue text in one pass over its lines, gathering one entry at a time in fields
 * that are reused for the next. Read makes a reader and runs Parse, which sorts each line by its
 * first character or its keyword; Begin opens a field with the string on the keyword's line, and
 * Append adds the quoted lines that follow. Fail marks the current entry as spoiled, and Finish
 * keeps or drops it and resets the state. Finish therefore has to run before anything of the next
 * entry is stored, and once more after the last line.
 */
using System.Globalization;
using System.Text;

namespace Pawbloom.Platform.UI;

/// <summary>
/// Reads a gettext catalogue (.po): entries of msgid and msgstr, each a quoted string with C escapes that may go
/// on over further quoted lines, comments ("#…") before them. Entries flagged fuzzy, the header (an empty msgid)
/// and entries with a context are left out; of a plural entry the first form is taken. What cannot be read is
/// never thrown: the entry it stands in is left out and its line noted in <see cref="problems"/>.
/// </summary>
public sealed class PoReader
{
    /// <summary>An entry as read: its source text, its translation, and the line its msgid stands on.</summary>
    public readonly record struct Entry(string msgid, string msgstr, int line);

    /// <summary>A line that spoiled the entry it belongs to, and why.</summary>
    public readonly record struct Problem(int line, string reason);

    private readonly List<Entry> _entries = new();
    private readonly List<Problem> _problems = new();

    public IReadOnlyList<Entry> entries => _entries;

    public IReadOnlyList<Problem> problems => _problems;

    // The entry being read.
    private enum Field { None, Context, Id, Plural, Str, OtherStr }

    private readonly StringBuilder _id = new(), _str = new();
    /// <summary>
    /// The field that the last keyword opened, to which a line holding only a quoted string
    /// belongs; None before an entry's first keyword.
    /// </summary>
    private Field _field;
    private bool _fuzzy, _context, _hasId, _hasStr, _broken;
    private int _idLine, _entryLine;

    public static PoReader Read(string content)
    {
        var reader = new PoReader();
        reader.Parse(content);
        return reader;
    }

    private void Parse(string content)
    {
        int number = 0;
        foreach (string raw in content.Split('\n'))
        {
            number++;
            string line = raw.TrimEnd('\r').Trim();
            // Trim does not count a byte order mark as white space, so it is taken off here; left
            // in place it would become part of the first keyword or hide a leading '#'.
            if (number == 1 && line.Length > 0 && line[0] == '\uFEFF') line = line[1..].Trim();
            if (line.Length == 0)
            {
                // A blank line ends an entry, as msgmerge writes them.
                Finish();
                continue;
            }
            if (line[0] == '#')
            {
                // A comment belongs to the entry below it, so the one above is closed before the
                // fuzzy flag is set, which Finish would otherwise clear. After a msgctxt alone
                // nothing is closed, and the context still counts for the msgid that follows.
                if (_hasStr || _hasId || _broken) Finish();
                if (line.StartsWith("#,", StringComparison.Ordinal) && line[2..].Split(',').Any(f => f.Trim() == "fuzzy")) _fuzzy = true;
                continue;
            }
            if (line[0] == '"')
            {
                if (_field == Field.None) Fail(number, "a string outside any entry");
                else if (Unquote(line, number) is { } more) Append(more);
                continue;
            }
            int space = line.IndexOfAny([' ', '\t']);
            string keyword = space < 0 ? line : line[..space];
            string rest = space < 0 ? "" : line[space..].Trim();
            switch (keyword)
            {
                case "msgctxt":
                    if (_hasId || _hasStr || _broken) Finish();
                    _context = true;
                    Begin(Field.Context, rest, number);
                    break;
                case "msgid":
                    // Of two msgid in a row the first is closed here, and Finish reports it as
                    // lacking a msgstr.
                    if (_hasStr || _broken || _hasId) Finish();
                    _hasId = true;
                    _idLine = number;
                    Begin(Field.Id, rest, number);
                    break;
                case "msgid_plural":
                    Begin(Field.Plural, rest, number);
                    break;
                case "msgstr":
                case "msgstr[0]":
                    if (!_hasId) Fail(number, "a msgstr without a msgid");
                    _hasStr = true;
                    Begin(Field.Str, rest, number);
                    break;
                default:
                    // Further plural forms do not set _hasStr, so an entry with only msgstr[1]
                    // counts as having no msgstr.
                    if (keyword.StartsWith("msgstr[", StringComparison.Ordinal)) Begin(Field.OtherStr, rest, number);
                    else Fail(number, $"\"{Short(line)}\" is neither a keyword nor a string");
                    break;
            }
        }
        Finish();
    }

    private void Begin(Field field, string quoted, int number)
    {
        _field = field;
        if (_entryLine == 0) _entryLine = number;
        if (field == Field.Str) _str.Clear();
        if (field == Field.Id) _id.Clear();
        if (Unquote(quoted, number) is { } s) Append(s);
    }

    private void Append(string s)
    {
        // Text of a context, a plural id or a further plural form is dropped, but Unquote has
        // already checked it, so a malformed string there still spoils the entry.
        if (_field == Field.Id) _id.Append(s);
        else if (_field == Field.Str) _str.Append(s);
    }

    private void Fail(int number, string reason)
    {
        // Only the first problem of an entry is noted; later ones stay silent until Finish clears
        // the flag.
        if (!_broken) _problems.Add(new Problem(number, reason));
        _broken = true;
    }

    private void Finish()
    {
        // A missing msgstr is reported only for an entry that would otherwise be kept. An empty
        // msgstr is kept as an empty translation, and a repeated msgid gives a second entry, so
        // callers must expect both.
        if (_hasId && !_broken && !_fuzzy && !_context && _id.Length > 0)
        {
            if (!_hasStr) _problems.Add(new Problem(_idLine, "a msgid without a msgstr"));
            else _entries.Add(new Entry(_id.ToString(), _str.ToString(), _idLine));
        }
        _id.Clear();
        _str.Clear();
        _field = Field.None;
        _fuzzy = _context = _hasId = _hasStr = _broken = false;
        _idLine = _entryLine = 0;
    }

    // The text of one quoted string with its escapes worked out; null (and the entry spoiled) when it is not one.
    private string? Unquote(string quoted, int number)
    {
        // The length check rejects a lone quote, which would pass as both first and last
        // character. A keyword with nothing after it fails here too.
        if (quoted.Length < 2 || quoted[0] != '"' || quoted[^1] != '"')
        {
            Fail(number, "a string that is not in double quotes");
            return null;
        }
        var sb = new StringBuilder(quoted.Length);
        for (int i = 1; i < quoted.Length - 1; i++)
        {
            char c = quoted[i];
            if (c == '"')
            {
                Fail(number, "a double quote inside a string that is not escaped");
                return null;
            }
            if (c != '\\')
            {
                sb.Append(c);
                continue;
            }
            // Steps onto the escaped character. In "ab\" the last quote is taken as the closing
            // one, which leaves the backslash nothing to escape.
            if (++i >= quoted.Length - 1)
            {
                Fail(number, "a backslash at the end of a string");
                return null;
            }
            char e = quoted[i];
            switch (e)
            {
                case 'n': sb.Append('\n'); break;
                case 't': sb.Append('\t'); break;
                case 'r': sb.Append('\r'); break;
                case 'a': sb.Append('\a'); break;
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'v': sb.Append('\v'); break;
                case '\\': sb.Append('\\'); break;
                case '"': sb.Append('"'); break;
                case '\'': sb.Append('\''); break;
                case '?': sb.Append('?'); break;
                case 'x':
                {
                    int start = i + 1, end = start;
                    while (end < quoted.Length - 1 && Uri.IsHexDigit(quoted[end])) end++;
                    if (end == start)
                    {
                        Fail(number, "\\x without hex digits");
                        return null;
                    }
                    // The whole run of hex digits is consumed, but only the first four give the
                    // value, which keeps it within a char: \x41 and \x00410 both give 'A'.
                    sb.Append((char)int.Parse(quoted.AsSpan(start, Math.Min(end - start, 4)), NumberStyles.HexNumber, CultureInfo.InvariantCulture));
                    i = end - 1;
                    break;
                }
                case >= '0' and <= '7':
                {
                    int start = i, end = i;
                    while (end < quoted.Length - 1 && end - start < 3 && quoted[end] is >= '0' and <= '7') end++;
                    // Takes one to three octal digits, the first being e itself: \101 is 64 + 0 +
                    // 1 = 65, 'A'. The largest, \777, is 511 and still fits a char.
                    sb.Append((char)Convert.ToInt32(quoted[start..end], 8));
                    // The loop's own i++ then moves on to end, the first character after the
                    // digits.
                    i = end - 1;
                    break;
                }
                default:
                    Fail(number, $"an unknown escape \\{e}");
                    return null;
            }
        }
        return sb.ToString();
    }

    private static string Short(string line) => line.Length <= 40 ? line : line[..40] + "…";
}

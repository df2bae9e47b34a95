using System.Text.RegularExpressions;
using Pawbloom.Platform.Ports;

namespace Pawbloom.Platform.UI;

/// <summary>
/// The game's texts in the player's language. Texts are written in Japanese where they are made (a label, a
/// dialog, a notification); the Japanese text is also the key into each language's gettext file
/// (assets/Locales/LANG.po), so Japanese shows exactly as written and another language swaps it where it is shown.
/// A text built from parts is found by an entry whose msgid has numbered places ("{0}日目" → "Day {0}"): the
/// exact entry wins, then the most particular pattern that matches the whole text; each captured part is
/// translated too when it has an exact entry of its own (a title's name). An entry that cannot be used (bad
/// syntax, an empty msgstr, a place in the msgstr that the msgid lacks) is left out, so its text stays Japanese,
/// and the file is named once in the log; so is a missing file. Nothing here throws into a frame.
/// Used from the frame thread.
/// </summary>
public sealed partial class TextCatalog
{
    /// <summary>The language the game is written in, which needs no file.</summary>
    public const string SOURCE_LANGUAGE = "ja";

    /// <summary>Where the language files lie in the assets folder.</summary>
    public const string FOLDER = "Locales";

    /// <summary>Translations kept per language; past this many the cache starts again, so changing texts cannot grow it.</summary>
    public const int MAX_CACHED_TEXTS = 2048;

    /// <summary>Longer texts are only looked up exactly: no text the game builds from parts is this long, a pasted page may be.</summary>
    public const int MAX_PATTERN_TEXT = 4096;

    private readonly string? _folder;
    private readonly ILog? _log;
    private readonly Dictionary<string, Table> _tables = new(StringComparer.Ordinal);
    private Table? _table;

    // One language's entries, read once.
    private sealed class Table
    {
        public readonly Dictionary<string, string> exact = new(StringComparer.Ordinal);
        public readonly List<TextPattern> patterns = new();
        public readonly Dictionary<string, string> cache = new(StringComparer.Ordinal);
    }

    /// <summary>Japanese only: no language files.</summary>
    public TextCatalog()
    {
    }

    /// <summary>The languages whose files lie in <paramref name="folder"/>, read when first used.</summary>
    public TextCatalog(string folder, ILog log)
    {
        _folder = folder;
        _log = log;
    }

    /// <summary>The language files of the assets folder <paramref name="assetsRoot"/>.</summary>
    public static TextCatalog InAssets(string assetsRoot, ILog log) => new(Path.Combine(assetsRoot, FOLDER), log);

    /// <summary>The language texts are shown in now ("ja", "en", …).</summary>
    public string language { get; private set; } = SOURCE_LANGUAGE;

    private List<string>? _languages;

    /// <summary>The languages offered: Japanese first, then each language that has a file, by name (looked for once).</summary>
    public IReadOnlyList<string> languages => _languages ??= FindLanguages();

    private List<string> FindLanguages()
    {
        var found = new List<string> { SOURCE_LANGUAGE };
        if (_folder == null) return found;
        try
        {
            if (!Directory.Exists(_folder)) return found;
            found.AddRange(Directory.EnumerateFiles(_folder, "*.po").Select(Path.GetFileNameWithoutExtension).OfType<string>()
                .Where(n => IsLanguageCode(n) && n != SOURCE_LANGUAGE).Order(StringComparer.Ordinal));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Write(LogLevel.Warning, $"The language folder {_folder} could not be listed ({e.Message}): only Japanese is offered.");
        }
        return found;
    }

    /// <summary>Whether <paramref name="code"/> reads as a language's code ("en", "pt_BR"), so it can name a file.</summary>
    public static bool IsLanguageCode(string? code) => code != null && LanguageCode().IsMatch(code);

    [GeneratedRegex("^[a-z]{2,3}(_[A-Z]{2})?$")]
    private static partial Regex LanguageCode();

    /// <summary><paramref name="source"/> (a Japanese text as the game makes it) in the current language; itself when there is none.</summary>
    public string Translate(string source)
    {
        Table? table = _table;
        if (table == null || string.IsNullOrEmpty(source)) return source;
        if (table.cache.TryGetValue(source, out string? known)) return known;
        string result = Look(table, source);
        if (table.cache.Count >= MAX_CACHED_TEXTS) table.cache.Clear();
        table.cache[source] = result;
        return result;
    }

    private static string Look(Table table, string source)
    {
        if (table.exact.TryGetValue(source, out string? exact)) return exact;
        if (source.Length > MAX_PATTERN_TEXT) return source;
        foreach (TextPattern pattern in table.patterns)
        {
            string? made = pattern.Apply(source, part => table.exact.TryGetValue(part, out string? p) ? p : part);
            if (made != null) return made;
        }
        return source;
    }

    /// <summary>Every text the language files know, in Japanese and in each language: what the game may ever draw.</summary>
    public IEnumerable<string> knownTexts()
    {
        foreach (string code in languages)
        {
            if (code == SOURCE_LANGUAGE) continue;
            foreach ((string source, string shown) in TableOf(code).exact)
            {
                yield return source;
                yield return shown;
            }
        }
    }

    /// <summary>
    /// Switches the language texts are shown in. A code that is no language's counts as Japanese; a language
    /// without a usable file shows Japanese (and says so once in the log).
    /// </summary>
    public void Use(string language)
    {
        string code = IsLanguageCode(language) ? language : SOURCE_LANGUAGE;
        this.language = code;
        _table = code == SOURCE_LANGUAGE ? null : TableOf(code);
    }

    private Table TableOf(string code)
    {
        if (_tables.TryGetValue(code, out Table? table)) return table;
        table = new Table();
        _tables[code] = table;
        if (_folder == null)
        {
            _log?.Write(LogLevel.Warning, $"No language files are known, so \"{code}\" cannot be shown: texts show in Japanese.");
            return table;
        }
        string file = Path.Combine(_folder, code + ".po");
        string content;
        try
        {
            content = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            string why = e is FileNotFoundException or DirectoryNotFoundException ? "is missing" : $"could not be read ({e.Message})";
            _log?.Write(LogLevel.Warning, $"The language file {file} {why}: texts show in Japanese.");
            return table;
        }
        Fill(table, PoReader.Read(content), file);
        return table;
    }

    private void Fill(Table table, PoReader read, string file)
    {
        var problems = new List<PoReader.Problem>(read.problems);
        foreach (PoReader.Entry entry in read.entries)
        {
            if (entry.msgstr.Length == 0)
            {
                problems.Add(new PoReader.Problem(entry.line, "an empty msgstr"));
                continue;
            }
            var sourcePlaces = new HashSet<int>(TextPattern.Places(entry.msgid));
            int stray = TextPattern.Places(entry.msgstr).FirstOrDefault(p => !sourcePlaces.Contains(p), -1);
            if (stray >= 0)
            {
                problems.Add(new PoReader.Problem(entry.line, $"the msgstr has {{{stray}}}, which the msgid lacks"));
                continue;
            }
            Add(table, entry.msgid, entry.msgstr, sourcePlaces.Count > 0);
            // The game's line-break mark is a line feed by the time a text is shown.
            if (entry.msgid.Contains(TextUnits.LINE_BREAK_MARK, StringComparison.Ordinal))
            {
                Add(table, entry.msgid.Replace(TextUnits.LINE_BREAK_MARK, "\n", StringComparison.Ordinal),
                    entry.msgstr.Replace(TextUnits.LINE_BREAK_MARK, "\n", StringComparison.Ordinal), sourcePlaces.Count > 0);
            }
        }
        // The most particular pattern first (file order among equals): "{0}さんの{1}" must not take what "{0}さんの日記{1}" is for.
        List<TextPattern> ordered = table.patterns.OrderByDescending(p => p.literalLength).ToList();
        table.patterns.Clear();
        table.patterns.AddRange(ordered);
        if (problems.Count == 0) return;
        problems.Sort((a, b) => a.line.CompareTo(b.line));
        PoReader.Problem first = problems[0];
        string others = problems.Count > 1 ? $" and {problems.Count - 1} more" : "";
        _log?.Write(LogLevel.Warning, $"The language file {file} has entries that cannot be used, from line {first.line} ({first.reason}){others}: those texts show in Japanese.");
    }

    private static void Add(Table table, string msgid, string msgstr, bool hasPlaces)
    {
        table.exact[msgid] = msgstr;
        if (hasPlaces) table.patterns.Add(TextPattern.Make(msgid, msgstr));
    }
}

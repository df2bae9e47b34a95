using Pawbloom.Platform.Testing;
using Pawbloom.Platform.UI;
using System.Text.Json;
using System.Text.RegularExpressions;
using Decoration;
using Pawbloom.Game.Growth;

namespace Pawbloom.Tests;

/// <summary>
/// The English file's texts for the puppy's room: every Japanese text the growth, dress-up, puppy, foundation and
/// scene code shows, every title and item of the two catalogues, and the texts those parts compose (dialogs with
/// a name, a date or an item in them) read through the file as the game looks them up.
/// </summary>
public sealed class EnglishCatalogueTextsTests
{
    private const string SECTION = "ltr2";

    /// <summary>Japanese literals of these folders that are never shown on their own.</summary>
    private static readonly HashSet<string> s_neverShown = new(StringComparer.Ordinal)
    {
        // The tail of the room's share text, which is looked up whole where that text is composed.
        "#ころもち育成中",
    };

    private static readonly Regex s_japanese = new(@"[\p{IsHiragana}\p{IsKatakana}\p{IsCJKUnifiedIdeographs}]", RegexOptions.Compiled);
    private static readonly Regex s_placeholder = new(@"\{(\d+)\}", RegexOptions.Compiled);

    private static string Root()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Pawbloom.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("The tests run from inside the repository.");
    }

    private static readonly Lazy<List<PoEntry>> s_file = new(() => PoFileReader.Read(Path.Combine(Root(), "assets", "Locales", "en.po")));

    private static List<PoEntry> All => s_file.Value;

    private static List<PoEntry> Mine => All.Where(e => e.section == SECTION).ToList();

    // Dialogs turn their "{br}" marks into line breaks before the text is shown and looked up.
    private static string Shown(string message) => message.Replace("{br}", "\n", StringComparison.Ordinal);

    private static bool IsPattern(string msgid) => s_placeholder.IsMatch(msgid);

    // ---- every text shown has an entry ----

    [Theory]
    [InlineData("growth")]
    [InlineData("dressup")]
    [InlineData("puppy")]
    [InlineData("foundation")]
    [InlineData("scenes")]
    public void Every_japanese_text_the_folder_shows_has_an_english_entry_naming_its_file(string folder)
    {
        string dir = Path.Combine(Root(), "src", "Pawbloom.Game", folder);
        var missing = new List<string>();
        foreach (string file in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string shownPath = Path.GetRelativePath(Root(), file).Replace(Path.DirectorySeparatorChar, '/');
            foreach (SourceLiteral literal in SourceLiterals.Read(file, shownPath))
            {
                if (!s_japanese.IsMatch(literal.text) || s_neverShown.Contains(literal.text)) continue;
                string text = Shown(literal.text);
                // A whole text is an entry of its own; a part of a composed text lies inside one piece of a pattern.
                bool covered = All.Any(e => e.msgstr.Length > 0 && e.references.Contains(shownPath)
                    && (e.msgid == text || (IsPattern(e.msgid) && s_placeholder.Split(e.msgid).Any(piece => piece.Contains(text, StringComparison.Ordinal)))));
                if (!covered) missing.Add($"{literal.file}:{literal.line}: \"{literal.text}\"");
            }
        }
        Assert.True(missing.Count == 0, "No English entry (with this file in its \"#:\" lines) for:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void Every_title_name_and_description_and_every_item_name_has_an_english_entry()
    {
        string jsons = Path.Combine(Root(), "assets", "Jsons");
        var texts = new List<(string where, string text)>();
        using (JsonDocument degrees = JsonDocument.Parse(File.ReadAllText(Path.Combine(jsons, "degree_master.json"))))
        {
            foreach (JsonElement d in degrees.RootElement.EnumerateArray())
            {
                string id = d.GetProperty("id").GetString()!;
                texts.Add(("title " + id, d.GetProperty("title").GetString()!));
                texts.Add(("description of title " + id, d.GetProperty("description").GetString()!));
            }
        }
        using (JsonDocument items = JsonDocument.Parse(File.ReadAllText(Path.Combine(jsons, "decoration_item_master.json"))))
        {
            foreach (JsonElement m in items.RootElement.EnumerateArray())
                texts.Add(("item " + m.GetProperty("master_id").GetInt32(), m.GetProperty("title").GetString()!));
        }

        Assert.Contains(texts, t => t.text == "はじめまして");
        Assert.Contains(texts, t => t.text == "金メダル");
        string[] missing = texts
            .Where(t => !All.Any(e => e.msgid == t.text && e.msgstr.Length > 0))
            .Select(t => $"{t.where}: \"{t.text}\"")
            .ToArray();
        Assert.True(missing.Length == 0, "No English entry for:\n" + string.Join("\n", missing));
    }

    // ---- the entries themselves ----

    [Fact]
    public void Each_english_text_is_written_keeps_the_placeholders_of_its_japanese_and_has_no_japanese_left()
    {
        Assert.Contains(Mine, e => e.msgid == "あなたのこいぬ" && e.msgstr == "Your puppy");
        var bad = new List<string>();
        foreach (PoEntry e in Mine)
        {
            string[] want = s_placeholder.Matches(e.msgid).Select(m => m.Value).Distinct().Order(StringComparer.Ordinal).ToArray();
            string[] have = s_placeholder.Matches(e.msgstr).Select(m => m.Value).Distinct().Order(StringComparer.Ordinal).ToArray();
            if (e.msgstr.Trim().Length == 0) bad.Add($"line {e.line}: \"{e.msgid}\" has no English");
            else if (!want.SequenceEqual(have)) bad.Add($"line {e.line}: \"{e.msgid}\" has {string.Join(",", have)} for {string.Join(",", want)}");
            if (s_japanese.IsMatch(e.msgstr)) bad.Add($"line {e.line}: \"{e.msgid}\" keeps Japanese: \"{e.msgstr}\"");
            if (e.references.Count == 0) bad.Add($"line {e.line}: \"{e.msgid}\" names no file");
        }
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    [Fact]
    public void No_japanese_text_has_two_entries_in_the_file()
    {
        string[] twice = All.Where(e => e.msgid.Length > 0)
            .GroupBy(e => e.msgid, StringComparer.Ordinal)
            .Where(g => g.Count() > 1)
            .Select(g => $"\"{g.Key}\" at lines {string.Join(", ", g.Select(e => e.line))}")
            .ToArray();
        Assert.True(twice.Length == 0, "Texts with more than one entry (keep one, with every file in its \"#:\" lines):\n" + string.Join("\n", twice));
    }

    // Two patterns may both fit a text; the game tries the more particular first. Each pattern must still be the
    // one that translates the texts it is for, as the game's own catalogue looks them up.
    [Fact]
    public void Every_pattern_translates_the_texts_it_is_for_as_the_game_looks_them_up()
    {
        Assert.Contains(All, e => e.msgid == "({0})");
        var catalogue = TextCatalog.InAssets(Path.Combine(Root(), "assets"), new MemoryLog());
        catalogue.Use("en");
        var wrong = new List<string>();
        foreach (PoEntry a in All.Where(e => IsPattern(e.msgid)))
        {
            // Parts with no entry of their own, so they come through as they are.
            string Fill(string text) => s_placeholder.Replace(text, m => "x" + m.Groups[1].Value + "x");
            string shown = catalogue.Translate(Fill(a.msgid).Replace("{br}", "\n"));
            string expected = Fill(a.msgstr).Replace("{br}", "\n");
            if (shown != expected) wrong.Add($"\"{a.msgid}\" (line {a.line}) is shown as \"{shown}\", not \"{expected}\"");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    // ---- composed texts ----

    private static string PatternRegex(string msgid) =>
        "^" + string.Concat(Regex.Split(msgid, @"(\{\d+\})").Select(p =>
            s_placeholder.Match(p) is { Success: true } m && m.Value == p ? $"(?<p{p[1..^1]}>.+?)" : Regex.Escape(p))) + "$";

    /// <summary>
    /// A text looked up as the game does: its own entry, or the one pattern whose placeholders take the parts
    /// (shortest first), each part itself looked up exactly. Null when nothing matches.
    /// </summary>
    private static string? English(string text)
    {
        PoEntry? exact = All.FirstOrDefault(e => e.msgid == text);
        if (exact != null) return exact.msgstr;
        var found = new List<(PoEntry entry, Match match)>();
        foreach (PoEntry e in All.Where(e => IsPattern(e.msgid)))
        {
            Match m = Regex.Match(text, PatternRegex(e.msgid), RegexOptions.Singleline);
            if (m.Success) found.Add((e, m));
        }
        Assert.True(found.Count <= 1, $"\"{text}\" matches several patterns: " + string.Join(" | ", found.Select(f => f.entry.msgid)));
        if (found.Count == 0) return null;
        (PoEntry entry, Match match) = found[0];
        return s_placeholder.Replace(entry.msgstr, p =>
        {
            string part = match.Groups["p" + p.Groups[1].Value].Value;
            return All.FirstOrDefault(e => e.msgid == part)?.msgstr ?? part;
        });
    }

    public static TheoryData<string, string> Composed => new()
    {
        // the Japanese the game shows, the English the file gives for it
        { GrowDegreeManager.earnedMessage("はんとしの家族"), "New title: “Family for Half a Year”!" },
        { Shown(GrowAppManager.clockQuestion(new DateTime(2031, 5, 6), null)),
            "Your computer's clock says 2031/05/06.\nIs that right?\n\nIf not, we'll pause your puppy's time until the clock is fixed." },
        { Shown(GrowAppManager.clockQuestion(new DateTime(2031, 5, 6), new DateTime(2027, 1, 3))),
            "Your computer's clock says 2031/05/06.\nLast time it said 2027/01/03.\nIs that right?\n\nIf not, we'll pause your puppy's time until the clock is fixed." },
        { Shown(GrowAppManager.clockUnusable(new DateTime(9999, 12, 31), null)),
            "Your computer's clock says 9999/12/31.\n\nYour puppy's progress can't be saved with that date, so we'll pause its time until the clock is fixed." },
        { Shown(GrowAppManager.clockUnusable(new DateTime(1999, 1, 1), new DateTime(2027, 1, 3))),
            "Your computer's clock says 1999/01/01.\nLast time it said 2027/01/03.\n\nYour puppy's progress can't be saved with that date, so we'll pause its time until the clock is fixed." },
        // The default name reads as English; a name the player gave stays as written.
        { Shown(GrowAppManager.runawayMessage1("あなたのこいぬ")), "Your puppy went without care for too long, and ran away from home…" },
        { Shown(GrowAppManager.runawayMessage2("ココ")), "ココ has surely found a kind new family and is living happily.\n\nSo please don't worry." },
        { Shown(GrowAppManager.runawayMessage3("あなたのこいぬ")),
            "Oh? A lost puppy seems to have found its way to you.\n\nYour puppy's very own lookalike!\n\nLet's raise a puppy once more. This time, keep it close!" },
        { Shown(DecorationGachaManager.hitMessage("金メダル")), "You got the Gold Medal!" },
        { Shown(DecorationGachaManager.missMessage("すずの首輪")),
            "You got the Bell Collar!\n…or not! So close!\nYou already have the Bell Collar.\nTry again soon!" },
        { DecorationGachaManager.shareMessage("サンタさんの帽子"), "I got the Santa Hat!" },
        // A title's description as the titles list shows it.
        { "(ごはんを10回あげました)", "(Served 10 meals)" },
    };

    [Theory]
    [MemberData(nameof(Composed))]
    public void A_composed_text_reads_in_english_with_its_parts_in_place(string japanese, string english)
    {
        Assert.Equal(english, English(japanese));
    }
}

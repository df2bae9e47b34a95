using Pawbloom.Platform.Ports;
using Pawbloom.Platform.Testing;
using Pawbloom.Platform.UI;

namespace Pawbloom.Tests;

/// <summary>
/// The text catalogue on language files written into a scratch folder: exact entries, texts built from parts,
/// what a damaged or missing file leaves (Japanese, one log line naming the file), and a language the game has
/// never heard of, which needs nothing but its file.
/// </summary>
public sealed class TextCatalogTests : IDisposable
{
    private readonly ScratchFolder _folder = new("text-catalog");
    private readonly MemoryLog _log = new();

    public void Dispose() => _folder.Dispose();

    private const string English = """
        msgid ""
        msgstr ""
        "Language: en\n"
        "Content-Type: text/plain; charset=UTF-8\n"

        # the status card
        msgid "ごはんをあげる"
        msgstr "Feed"

        msgid "{0}日目"
        msgstr "Day {0}"

        msgid "おなかがすくまで あと{0}時間"
        msgstr "{0} hours until hungry"

        msgid "称号「{0}」を獲得しました！"
        msgstr "You earned the title “{0}”!"

        msgid "はじめまして"
        msgstr "Nice to meet you"

        msgid "ポチ"
        msgstr "Your puppy"

        msgid "{0}は{1}"
        msgstr "{0}: {1}"

        msgid "{0}は{1}を見つけた"
        msgstr "{0} found {1}"

        msgid ""
        "おめでとう！{br}"
        "こいぬが\"やってきました\""
        msgstr ""
        "Congratulations!{br}"
        "A puppy has \"arrived\"\t\\o/"

        msgid "麦わら帽子"
        msgstr "straw hat"

        msgid "{0}をGET!{br}と思ったら惜しい！{br}{0}はもう持っていましたね…。"
        msgstr "You got the {0}!{br}Oh, but you already had the {0}…"

        #, fuzzy
        msgid "あそぶ"
        msgstr "Play"
        """;

    private TextCatalog Catalog(string language, params (string file, string content)[] files)
    {
        foreach ((string file, string content) in files) File.WriteAllText(_folder[file], content);
        var catalog = new TextCatalog(_folder.path, _log);
        catalog.Use(language);
        return catalog;
    }

    public static TheoryData<string, string> Lookups => new()
    {
        // Exact entries win.
        { "ごはんをあげる", "Feed" },
        // A pattern takes the whole text; its part has no entry and is kept as it is.
        { "30日目", "Day 30" },
        { "おなかがすくまで あと28時間", "28 hours until hungry" },
        // A part with an entry of its own is translated too.
        { "称号「はじめまして」を獲得しました！", "You earned the title “Nice to meet you”!" },
        { "称号「たんけんか」を獲得しました！", "You earned the title “たんけんか”!" },
        // Two parts, each looked up; the most particular pattern wins over the one that also matches.
        { "ポチはボールを見つけた", "Your puppy found ボール" },
        { "ポチはねむい", "Your puppy: ねむい" },
        // The least run first: the first place stops at the first は.
        { "はなははなを見つけた", "はな found はな" },
        // Escapes and strings over several lines; the game's line-break mark as the line feed the label holds.
        { "おめでとう！\nこいぬが\"やってきました\"", "Congratulations!\nA puppy has \"arrived\"\t\\o/" },
        { "おめでとう！{br}こいぬが\"やってきました\"", "Congratulations!{br}A puppy has \"arrived\"\t\\o/" },
        // A place used twice takes the same run both times, and the translation may use it twice too.
        { "麦わら帽子をGET!\nと思ったら惜しい！\n麦わら帽子はもう持っていましたね…。", "You got the straw hat!\nOh, but you already had the straw hat…" },
        // Two different runs do not match it: the next pattern that does takes the text ("{0}は{1}").
        { "麦わら帽子をGET!\nと思ったら惜しい！\nベレー帽はもう持っていましたね…。", "麦わら帽子をGET!\nと思ったら惜しい！\nベレー帽: もう持っていましたね…。" },
        // No entry, a fuzzy one, a text that only looks like a pattern's start or end: Japanese stays.
        { "こいぬがねています", "こいぬがねています" },
        { "あそぶ", "あそぶ" },
        { "日目", "日目" },
        { "30日目です", "30日目です" },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void A_text_is_looked_up_exactly_then_by_the_patterns_with_each_part_translated(string source, string shown)
    {
        TextCatalog catalog = Catalog("en", ("en.po", English));
        Assert.Equal(shown, catalog.Translate(source));
        // Asked again (from the cache), the same.
        Assert.Equal(shown, catalog.Translate(source));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Japanese_shows_every_text_as_written_and_switching_back_and_forth_follows_at_once()
    {
        TextCatalog catalog = Catalog("ja", ("en.po", English));
        Assert.Equal("ja", catalog.language);
        Assert.Equal("30日目", catalog.Translate("30日目"));
        catalog.Use("en");
        Assert.Equal(("en", "Day 30"), (catalog.language, catalog.Translate("30日目")));
        catalog.Use("ja");
        Assert.Equal("30日目", catalog.Translate("30日目"));
        catalog.Use("en");
        Assert.Equal("Day 30", catalog.Translate("30日目"));
    }

    [Fact]
    public void Entries_that_cannot_be_used_are_left_out_and_the_file_is_named_once_with_the_first_bad_line()
    {
        const string damaged = """
            msgid "ごはんをあげる"
            msgstr "Feed"

            msgid "{0}日目"
            msgstr "Day {1}"

            msgid "あそぶ"
            msgstr ""

            msgid "なでる
            msgstr "Stroke"

            msgid "おやすみ"
            msgstr "Good night" trailing

            msgid "とじる"
            msgstr "Close"
            """;
        TextCatalog catalog = Catalog("en", ("en.po", damaged));

        Assert.Equal("Feed", catalog.Translate("ごはんをあげる"));
        Assert.Equal("Close", catalog.Translate("とじる"));
        // A place the msgid lacks, an empty msgstr, a string not closed, text after one: Japanese, never a key or a blank.
        Assert.Equal("30日目", catalog.Translate("30日目"));
        Assert.Equal("あそぶ", catalog.Translate("あそぶ"));
        Assert.Equal("なでる", catalog.Translate("なでる"));
        Assert.Equal("おやすみ", catalog.Translate("おやすみ"));
        (LogLevel level, string message) = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains(_folder["en.po"], message, StringComparison.Ordinal);
        Assert.Contains("line 4", message, StringComparison.Ordinal);
        // Switching away and back reads nothing again and says nothing more.
        catalog.Use("ja");
        catalog.Use("en");
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void A_missing_file_shows_Japanese_and_is_said_once()
    {
        TextCatalog catalog = Catalog("en");
        Assert.Equal("en", catalog.language);
        Assert.Equal("30日目", catalog.Translate("30日目"));
        Assert.Equal("ごはんをあげる", catalog.Translate("ごはんをあげる"));
        catalog.Use("ja");
        catalog.Use("en");
        string line = Assert.Single(_log.Messages);
        Assert.Contains(_folder["en.po"], line, StringComparison.Ordinal);
        Assert.Contains("missing", line, StringComparison.Ordinal);
        Assert.Equal(new[] { "ja" }, catalog.languages);
    }

    [Fact]
    public void A_language_the_game_does_not_know_is_offered_and_shown_from_its_file_alone()
    {
        const string made = """
            msgid "ごはんをあげる"
            msgstr "Fiid"

            msgid "{0}日目"
            msgstr "{0}. dai"
            """;
        TextCatalog catalog = Catalog("xx", ("en.po", English), ("xx.po", made), ("notes.txt", "not a language"), ("Bad-Name.po", made));

        Assert.Equal(new[] { "ja", "en", "xx" }, catalog.languages);
        Assert.Equal("Fiid", catalog.Translate("ごはんをあげる"));
        Assert.Equal("7. dai", catalog.Translate("7日目"));
        Assert.Equal("こいぬがねています", catalog.Translate("こいぬがねています"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void The_known_texts_are_every_language_s_sources_and_translations_whichever_language_is_shown()
    {
        const string made = """
            msgid "ごはんをあげる"
            msgstr "Fiid"

            msgid "日記をひらく"
            msgstr "Åpne dagboka"
            """;
        TextCatalog catalog = Catalog("ja", ("en.po", English), ("xx.po", made));

        HashSet<string> known = catalog.knownTexts().ToHashSet();

        Assert.Contains("称号「{0}」を獲得しました！", known);
        Assert.Contains("You earned the title “{0}”!", known);
        Assert.Contains("日記をひらく", known);
        Assert.Contains("Åpne dagboka", known);
        Assert.Equal("ごはんをあげる", catalog.Translate("ごはんをあげる"));
        Assert.Empty(new TextCatalog().knownTexts());
    }

    [Theory]
    [InlineData("../en")]
    [InlineData("")]
    [InlineData("EN")]
    public void A_code_that_is_no_language_shows_Japanese_and_opens_no_file(string code)
    {
        TextCatalog catalog = Catalog(code, ("en.po", English));
        Assert.Equal(("ja", "ごはんをあげる"), (catalog.language, catalog.Translate("ごはんをあげる")));
        Assert.Empty(_log.Lines);
    }
}

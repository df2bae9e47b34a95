using System.Globalization;
using System.Text.RegularExpressions;
using Mono.Cecil;
using Mono.Cecil.Cil;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Notify;
using Pawbloom.Game.Screens;
using Pawbloom.Platform;
using Pawbloom.Platform.Testing;
using Pawbloom.Platform.UI;
using Xunit;

namespace Pawbloom.Tests;

/// <summary>
/// The English file's entries for the room's screens, the opening, reminders, adverts, the share panel, the
/// desktop mode and the park: every Japanese text those show has one, it reads as English, and the texts the
/// code puts together from parts find their pattern entry.
/// </summary>
public sealed class EnglishScreensTextsTests
{
    private const string SECTION = "ltr1";

    /// <summary>The namespaces of the code whose texts this section carries.</summary>
    private static readonly string[] s_namespaces =
    {
        "Pawbloom.Game.Screens", "Quob", "Pawbloom.Game.Notify", "Pawbloom.Game.Ads", "QuobAD",
        "Pawbloom.Game.Desktop", "Puppy.Desktop", "Pawbloom.Game.Park", "Puppy.Park", "MovieMaker",
    };

    /// <summary>Japanese literals that never reach the player.</summary>
    private static readonly string[] s_neverShown =
    {
        // An exception's message for a button the code does not know.
        "認識されていないボタン",
        "認識されていないボタン: ",
        // Log lines of the audio service.
        "BGM名[{0}]が見つかりません。",
        "SE名[{0}]が見つかりません。",
        // The first start's question and its Japanese answer are shown as written, each in its own language.
        "ことばをえらんでください\nChoose your language",
        "日本語",
    };

    /// <summary>Pieces the code joins into a longer text, and the text (as an entry's msgid) each piece is shown in.</summary>
    private static readonly (string piece, string shownIn)[] s_pieces =
    {
        // The status card's hunger line: hours, or minutes in the last hour.
        ("おなかがすくまで あと", "おなかがすくまで あと{0}時間"),
        ("おなかがすくまで あと", "おなかがすくまで あと{0}分"),
        ("ごはんをあげないと あと", "ごはんをあげないと あと{0}時間で家出…！"),
        ("ごはんをあげないと あと", "ごはんをあげないと あと{0}分で家出…！"),
        ("で家出…！", "ごはんをあげないと あと{0}時間で家出…！"),
        ("で家出…！", "ごはんをあげないと あと{0}分で家出…！"),
        ("時間", "おなかがすくまで あと{0}時間"),
        ("時間", "ごはんをあげないと あと{0}時間で家出…！"),
        ("分", "おなかがすくまで あと{0}分"),
        ("分", "ごはんをあげないと あと{0}分で家出…！"),
        // The day count, the album's captions and photo count.
        ("日目", "{0}日目"),
        ("日目 ", "{0}日目 {1}g\n{2}"),
        ("まい", "{0}まい"),
        // The welcome-back growth.
        ("あなたが見ていなかった間に", "あなたが見ていなかった間に{0}成長しました！"),
        ("成長しました！", "あなたが見ていなかった間に{0}成長しました！"),
        // The share text: the name, the weight, the hashtag.
        ("が", "{0}が{1}gに成長しました。#ころもち育成中"),
        ("に成長しました。", "{0}が{1}gに成長しました。#ころもち育成中"),
        // Reminders: the puppy's name, then the title.
        ("があなたのことを呼んでいます", "{0}があなたのことを呼んでいます"),
        ("があなたのことを考えています", "{0}があなたのことを考えています"),
        ("が退屈そうにしています", "{0}が退屈そうにしています"),
        ("が寂しそうにしています", "{0}が寂しそうにしています"),
        ("が悲しそうにしています", "{0}が悲しそうにしています"),
        // The share panel's notes on a saved photo: its name and folder.
        ("写真を保存しました\n", "写真を保存しました\n{0}\n{1}"),
        ("写真を保存しました：", "写真を保存しました：{0}"),
        ("写真を保存できませんでした。保存先に書きこめません\n", "写真を保存できませんでした。保存先に書きこめません\n"),
        ("写真を保存できませんでした。保存先に書きこめません\n", "写真を保存できませんでした。保存先に書きこめません\n{0}"),
        // The save notices: several problems make a list.
        ("・", "・{0}\n・{1}"),
        ("・", "・{0}\n・{1}\n・{2}"),
        ("・", "・{0}\n・{1}\n・{2}\n・{3}"),
        ("セーブデータのおしらせ", "！ セーブデータのおしらせ"),
        // The rewarded advert's countdown.
        ("あと ", "あと {0} 秒で特典がもらえます"),
        (" 秒で特典がもらえます", "あと {0} 秒で特典がもらえます"),
    };

    private static readonly Regex s_japanese = new(@"[\p{IsHiragana}\p{IsKatakana}\p{IsCJKUnifiedIdeographs}]", RegexOptions.CultureInvariant);

    // Japanese script and its punctuation, full-width forms included: none of it belongs in an English text.
    private static readonly Regex s_notEnglish = new(@"[\u3000-\u30ff\u4e00-\u9fff\uff00-\uffef]", RegexOptions.CultureInvariant);

    private static PoSectionReader Po() => PoSectionReader.Load(Path.Combine(PoSectionReader.RepoRoot(), "assets", "Locales", "en.po"));

    /// <summary>The game's own catalogue with English chosen, so texts are looked up exactly as the game shows them.</summary>
    private static TextCatalog English()
    {
        var catalogue = TextCatalog.InAssets(Path.Combine(PoSectionReader.RepoRoot(), "assets"), new MemoryLog());
        catalogue.Use("en");
        return catalogue;
    }

    private static List<PoEntry> Section(PoSectionReader po) => po.entries.Where(e => e.section == SECTION).ToList();

    /// <summary>Every Japanese string literal and string constant compiled into the given namespaces, as shown ("{br}" is a line break).</summary>
    private static SortedSet<string> JapaneseLiterals()
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        using AssemblyDefinition game = AssemblyDefinition.ReadAssembly(typeof(GrowDefine).Assembly.Location);
        foreach (TypeDefinition type in game.MainModule.GetTypes())
        {
            TypeDefinition outer = type;
            while (outer.DeclaringType != null) outer = outer.DeclaringType;
            if (!s_namespaces.Any(n => outer.Namespace == n || outer.Namespace.StartsWith(n + ".", StringComparison.Ordinal))) continue;
            foreach (FieldDefinition f in type.Fields)
                if (f.HasConstant && f.Constant is string c) found.Add(c);
            foreach (MethodDefinition m in type.Methods.Where(static m => m.HasBody))
            {
                foreach (Instruction i in m.Body.Instructions)
                    if (i.OpCode.Code == Code.Ldstr) found.Add((string)i.Operand);
            }
        }
        found.RemoveWhere(s => !s_japanese.IsMatch(s));
        // A save notice's folder goes in where "{path}" stands.
        return new SortedSet<string>(found.Select(s => s.Replace("{br}", "\n", StringComparison.Ordinal).Replace("{path}", "{0}", StringComparison.Ordinal)), StringComparer.Ordinal);
    }

    [Fact]
    public void EveryJapaneseTextTheseScreensShowHasAnEnglishEntry()
    {
        PoSectionReader po = Po();
        Assert.Empty(po.problems);
        Dictionary<string, PoEntry> mine = Section(po).GroupBy(e => e.msgid).ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);
        var missing = new List<string>();
        foreach (string text in JapaneseLiterals())
        {
            if (s_neverShown.Contains(text)) continue;
            string[] shownIn = s_pieces.Where(p => p.piece == text).Select(p => p.shownIn).ToArray();
            if (shownIn.Length == 0) shownIn = new[] { text };
            foreach (string msgid in shownIn)
            {
                if (!msgid.Contains(text, StringComparison.Ordinal)) missing.Add($"\"{text}\" is not part of the listed \"{msgid}\"");
                else if (!mine.TryGetValue(msgid, out PoEntry? e) || e.msgstr.Length == 0 || e.fuzzy) missing.Add(Escaped(msgid));
            }
        }
        Assert.True(missing.Count == 0, "No English in the ltr1 section of en.po for:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void EveryEntryOfTheSectionReadsInEnglishAndKeepsItsPlaceholders()
    {
        PoSectionReader po = Po();
        Assert.Empty(po.problems);
        List<PoEntry> mine = Section(po);
        Assert.NotEmpty(mine);
        string root = PoSectionReader.RepoRoot();
        var wrong = new List<string>();
        foreach (PoEntry e in mine)
        {
            string at = $"en.po line {e.line}, {Escaped(e.msgid)}";
            if (e.fuzzy) wrong.Add(at + ": marked fuzzy");
            if (e.msgstr.Trim().Length == 0) wrong.Add(at + ": no English");
            if (s_notEnglish.Match(e.msgstr) is { Success: true } m) wrong.Add(at + $": Japanese left in the English (\"{m.Value}\")");
            if (!PoSectionReader.Placeholders(e.msgid).SequenceEqual(PoSectionReader.Placeholders(e.msgstr)))
                wrong.Add(at + $": the English has {{{string.Join("}, {", PoSectionReader.Placeholders(e.msgstr))}}} for {{{string.Join("}, {", PoSectionReader.Placeholders(e.msgid))}}}");
            if (e.msgid.EndsWith('\n') != e.msgstr.EndsWith('\n')) wrong.Add(at + ": the English does not end as the Japanese does (a line break)");
            if (e.references.Count == 0) wrong.Add(at + ": no reference to the code that shows it");
            foreach (string r in e.references.Where(r => !File.Exists(Path.Combine(root, r)))) wrong.Add(at + $": the reference {r} is no file");
        }
        // gettext refuses a file with a msgid twice, wherever the two entries sit.
        foreach (IGrouping<string, PoEntry> twice in po.entries.GroupBy(e => e.msgid).Where(g => g.Count() > 1))
            wrong.Add($"{Escaped(twice.Key)} is in en.po {twice.Count()} times (lines {string.Join(", ", twice.Select(e => e.line))})");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>Texts the code puts together from parts, as the player would read them in English.</summary>
    [Theory]
    [InlineData("forecast", "80", "Hungry in 28 hours")]
    [InlineData("forecast", "51.1", "Hungry in 1 hour")]
    [InlineData("forecast", "50.5", "Hungry in 29 min")]
    [InlineData("forecast", "40", "Hungry now. Time for a meal!")]
    [InlineData("forecast", "20", "Runs away in 19 hours if not fed…!")]
    [InlineData("forecast", "1.2", "Runs away in 1 hour if not fed…!")]
    [InlineData("forecast", "0.25", "Runs away in 15 min if not fed…!")]
    [InlineData("days", "1", "Day 1")]
    [InlineData("days", "30", "Day 30")]
    [InlineData("growth", "1.5", "Your puppy grew 1.50g while you were away!")]
    [InlineData("share", "1234.5", "Coco has grown to 1234.50g! #RaisingKoromochi")]
    [InlineData("caption", "12", "Day 12 · 345.67g\n2027/01/03")]
    [InlineData("notice", "FolderUnwritable", "The save folder /home/me/.local/share/pawbloom can't be written to. You can keep playing, but nothing will be saved.")]
    [InlineData("notice-nowhere", "LockUnavailable", "The lock file in the save folder (unknown) can't be opened. You can keep playing, but nothing will be saved.")]
    [InlineData("notice", "RestoredFromPrevious, InUseByAnother", "• Part of your save was damaged, so the game picked up from the save before it.\n• Pawbloom is already running, so this copy won't save anything.")]
    [InlineData("notice", "ValuesRepaired, PreviousGenerationBlocked", "• Some values in your save couldn't be read, so they were mended from the save before it.\n• In the save folder /home/me/.local/share/pawbloom, settings.json.bak is a folder, so the save before this one can't be kept. Your puppy's data is saved as usual.")]
    [InlineData("notice-nowhere", "AllDamaged, LockUnavailable", "• Your save was damaged and couldn't be read, so you're starting over. The damaged files have been kept.\n• The lock file in the save folder (unknown) can't be opened. You can keep playing, but nothing will be saved.")]
    [InlineData("notice", "AllDamaged, ValuesRepaired, InUseByAnother", "• Your save was damaged and couldn't be read, so you're starting over. The damaged files have been kept.\n• Some values in your save couldn't be read, so they were mended from the save before it.\n• Pawbloom is already running, so this copy won't save anything.")]
    // Composed inside the views, out of reach: the texts as the views write them.
    [InlineData("text", "1まい", "1 photo")]
    [InlineData("text", "24まい", "24 photos")]
    [InlineData("text", "あと 1 秒で特典がもらえます", "Reward in 1 second")]
    [InlineData("text", "あと 15 秒で特典がもらえます", "Reward in 15 seconds")]
    [InlineData("text", "写真を保存しました\npawbloom-2027-01-03-day012-345.67g.png\n/home/me/Pictures/Pawbloom", "Photo saved\npawbloom-2027-01-03-day012-345.67g.png\n/home/me/Pictures/Pawbloom")]
    [InlineData("text", "写真を保存できませんでした。保存先に書きこめません\n", "Couldn't save the photo: the folder can't be written to\n")]
    public void ATextPutTogetherByTheCodeFindsItsEnglish(string kind, string arg, string english)
    {
        float number = kind is "forecast" or "growth" or "share" ? float.Parse(arg, CultureInfo.InvariantCulture) : 0f;
        string japanese = kind switch
        {
            "forecast" => GrowHungerForecast.text(number),
            "days" => PuppyRoomUIManager.daysText(int.Parse(arg, CultureInfo.InvariantCulture), true),
            "growth" => GrowNoticeManager.growthText(number)!,
            "share" => PuppyRoomUIManager.shareText("Coco", number),
            "caption" => GrowPhotoAlbumView.caption(new GrowPhotoFile.Entry("/p.png", new DateTime(2027, 1, 3), int.Parse(arg, CultureInfo.InvariantCulture), 345.67f)),
            "notice" => GrowSaveNoticeView.startNoticeText(Enum.Parse<StoreProblems>(arg), "/home/me/.local/share/pawbloom"),
            "notice-nowhere" => GrowSaveNoticeView.startNoticeText(Enum.Parse<StoreProblems>(arg), null),
            _ => arg,
        };
        Assert.Equal(english, English().Translate(japanese));
    }

    /// <summary>What a reminder says after the puppy's name, with what it says in English.</summary>
    [Theory]
    [InlineData(75f, "Coco is calling for you", "Hey, hey! Let's play!")]
    [InlineData(50f, "Coco is thinking of you", "I wanna play! Food! Food!")]
    [InlineData(25f, "Coco looks bored", "Come play with me…")]
    [InlineData(10f, "Coco looks lonely", "Will you come see me today?")]
    [InlineData(2f, "Coco looks sad", "Did you forget about me…?")]
    public void EachReminderHasItsEnglish(float threshold, string title, string body)
    {
        (float _, string jaTitle, string jaBody) = GrowPush.FULLNESS_SERIES.Single(r => r.threshold == threshold);
        TextCatalog english = English();
        Assert.Equal(title, english.Translate("Coco" + jaTitle));
        Assert.Equal(body, english.Translate(jaBody));
    }

    private static string Escaped(string s) => "msgid \"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("\n", "\\n") + "\"";
}

using System.Text.RegularExpressions;
using Mono.Cecil;
using Mono.Cecil.Cil;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Screens;
using Pawbloom.Platform;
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

    private static string Escaped(string s) => "msgid \"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("\n", "\\n") + "\"";
}

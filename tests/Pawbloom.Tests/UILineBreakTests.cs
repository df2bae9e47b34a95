using System.Reflection;
using System.Text;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Screens;

namespace Pawbloom.Tests;

/// <summary>
/// Lines of Japanese break between phrases, never before closing punctuation or small kana, and a phrase longer
/// than the line breaks by character; line feeds stay; Latin words break at their spaces. Widths are in
/// full-width characters: a CJK character is 1 wide, any other 0.5.
/// </summary>
public sealed class UILineBreakTests
{
    private static readonly PhraseBreaks Shipped = PhraseBreaks.InAssets(ResourceStore.DefaultAssetsRoot(), new MemoryLog());

    private static float Advance(int c) => c >= 0x2E80 ? 1f : 0.5f;

    private static List<string> Lines(string text, float width, PhraseBreaks? phrases = null) =>
        LineBreaker.Wrap(text, Advance, 0f, width, true, int.MaxValue, phrases ?? Shipped, out _, new List<int>());

    [Theory]
    // Today: おめでとう！こ / いぬがあなたの / 家にやってきま / した！
    [InlineData("おめでとう！こいぬがあなたの家にやってきました！", 7, "おめでとう！/こいぬが/あなたの家に/やってきました！")]
    // Today: … / 遊んであげたりしなが / ら健やかに…
    [InlineData("ご飯をあげたり、一緒に遊んであげたりしながら健やかに育ててください。", 21, "ご飯をあげたり、一緒に/遊んであげたりしながら健やかに/育ててください。")]
    // Today: 「ね！」 alone on the last line.
    [InlineData("良かった！こいぬがごはんを食べてくれましたね！", 21, "良かった！こいぬがごはんを/食べてくれましたね！")]
    [InlineData("ハートがいっぱいになるまでなでなでしてね！", 12, "ハートがいっぱいに/なるまでなでなでしてね！")]
    [InlineData("もし4日以上ご飯をあげなかったら、こいぬが家出しちゃうかも・・・。", 10, "もし4日以上ご飯を/あげなかったら、/こいぬが/家出しちゃうかも・・・。")]
    [InlineData("Pawbloom がもうひとつ起動しているため、こちらではデータは保存されません。", 10, "Pawbloom がもう/ひとつ起動している/ため、こちらでは/データは/保存されません。")]
    // A phrase longer than the line is broken by character, and the next phrase starts a line again.
    [InlineData("一緒に遊んであげたりしながら健やかに", 4, "一緒に/遊んであ/げたりし/ながら/健やかに")]
    // Closing punctuation, the long-vowel mark and small kana hang at the end of the line instead of starting one.
    [InlineData("食べてくれましたね！", 3, "食べて/くれま/したね！")]
    [InlineData("ハートがいっぱい", 1, "ハー/ト/が/いっ/ぱ/い")]
    // No more than two hang: a longer run moves down with the character before it, or, with nothing else on
    // the line, is broken all the same (a name of long-vowel marks still wraps).
    [InlineData("すごーーーーい！", 3, "す/ごーーーー/い！")]
    [InlineData("ーーーーーー", 2, "ーーーー/ーー")]
    // Line feeds stay where they are, also where the next paragraph would still have fitted.
    [InlineData("こいぬをタップしたり、床をタップしてみてね！\n\nそうだ！", 12, "こいぬをタップしたり、/床をタップしてみてね！//そうだ！")]
    [InlineData("おなかもいっぱい\r\nになったね", 20, "おなかもいっぱい/になったね")]
    // A Latin word is carried over whole, also on a line that began in Japanese; the space at the break is dropped.
    [InlineData("こいぬと遊ぼう Pawbloom Desktop", 10, "こいぬと遊ぼう/Pawbloom Desktop")]
    [InlineData("Hello world again", 3, "Hello/world/again")]
    [InlineData("Supercalifragilistic", 4, "Supercal/ifragili/stic")]
    public void Lines_break_between_phrases(string text, float width, string lines)
    {
        Assert.Equal(lines.Split('/'), Lines(text, width));
    }

    [Fact]
    public void A_two_hundred_character_name_with_no_phrase_boundary_still_wraps_by_character()
    {
        string name = string.Concat(Enumerable.Repeat("ポチ", 100));
        List<string> lines = Lines(name, 30);
        Assert.Equal(7, lines.Count);
        for (int i = 0; i < 6; i++) Assert.Equal(name.Substring(i * 30, 30), lines[i]);
        Assert.Equal(name[180..], lines[6]);

        // In a sentence, the name begins a line of its own and is broken inside.
        string story = "お世話をしなかったため、" + name + "は家出してしまいました・・・。";
        lines = Lines(story, 30);
        Assert.Equal("お世話をしなかったため、", lines[0]);
        Assert.Equal(name[..30], lines[1]);
        Assert.Equal(story, string.Concat(lines));
        Assert.All(lines, l => Assert.True(l.Length <= 30, l));
    }

    [Fact]
    public void Without_a_model_lines_break_by_character()
    {
        var log = new MemoryLog();
        var none = PhraseBreaks.InAssets(Path.Combine(Path.GetTempPath(), "pawbloom-no-model-" + Guid.NewGuid().ToString("N")), log);
        Assert.Equal(["良かった！こいぬがごはんを食べてくれました", "ね！"], Lines("良かった！こいぬがごはんを食べてくれましたね！", 21, none));
        Assert.Equal(["ハー", "ト", "が", "いっ", "ぱ", "い"], Lines("ハートがいっぱい", 1, none));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void Each_line_knows_the_character_it_starts_at_and_a_cut_text_says_so()
    {
        // Runes of the text without carriage returns: the dropped space (6) and the line feed (14) belong to no line.
        var starts = new List<int>();
        List<string> lines = LineBreaker.Wrap("こいぬと遊ぼう Pawbloom\r\n🐶ポチ", Advance, 0f, 8f, true, int.MaxValue, Shipped, out bool more, starts);
        Assert.Equal(["こいぬと遊ぼう", "Pawbloom", "🐶ポチ"], lines);
        Assert.Equal([0, 8, 17], starts);
        Assert.False(more);

        starts.Clear();
        lines = LineBreaker.Wrap("おめでとう！こいぬがあなたの家にやってきました！", Advance, 0f, 7f, true, 2, Shipped, out more, starts);
        Assert.Equal(["おめでとう！", "こいぬが"], lines);
        Assert.Equal([0, 6], starts);
        Assert.True(more);

        // Not wrapped: the line is cut off where it leaves the width.
        starts.Clear();
        lines = LineBreaker.Wrap("おめでとう！こいぬが", Advance, 0f, 4f, false, int.MaxValue, Shipped, out more, starts);
        Assert.Equal(["おめでと"], lines);
        Assert.True(more);
    }

    private const string CLOSING = "、。，．！？」』）］｝〕〉》】ーぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ・：；…‥～";

    /// <summary>Every Japanese text of the game that has no Latin letters or spaces, its {br} as line feeds.</summary>
    public static TheoryData<string> GameTexts()
    {
        var texts = new SortedSet<string>(StringComparer.Ordinal);
        foreach (Type type in typeof(GrowTutorialManager).Assembly.GetTypes())
        {
            foreach (FieldInfo f in type.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
            {
                IEnumerable<string?> values = f.IsLiteral && f.FieldType == typeof(string) ? [(string?)f.GetRawConstantValue()]
                    : f.IsInitOnly && f.FieldType == typeof(string[]) ? (string?[]?)f.GetValue(null) ?? []
                    : [];
                foreach (string? v in values)
                {
                    if (v == null || !v.Any(c => c is >= '\u3040' and <= '\u30FF') || v.Any(c => c == ' ' || char.IsAsciiLetter(c))) continue;
                    texts.Add(v.Replace("{br}", "\n", StringComparison.Ordinal));
                }
            }
        }
        var data = new TheoryData<string>();
        foreach (string t in texts) data.Add(t);
        return data;
    }

    [Theory]
    [MemberData(nameof(GameTexts))]
    public void Game_texts_break_at_phrase_boundaries_at_every_narrow_width(string text)
    {
        var segmenter = PhraseSegmenter.Parse(File.ReadAllText(Path.Combine(ResourceStore.DefaultAssetsRoot(), "budoux", "ja.json")));
        string[] paragraphs = text.Split('\n');
        for (int width = 3; width <= 24; width++)
        {
            // Each line feed ends a line: the text's lines are its paragraphs' lines.
            var perParagraph = new List<string>();
            foreach (string paragraph in paragraphs)
            {
                List<string> lines = Lines(paragraph, width);
                perParagraph.AddRange(lines);
                Assert.Equal(paragraph, string.Concat(lines));
                // Where a phrase begins (in runes): after each boundary, unless closing punctuation follows it there.
                var phraseStarts = new HashSet<int>();
                int offset = 0, rune = 0;
                int[] cuts = segmenter.Boundaries(paragraph);
                foreach (Rune r in paragraph.EnumerateRunes())
                {
                    if (cuts.Contains(offset) && !CLOSING.Contains(r.ToString(), StringComparison.Ordinal)) phraseStarts.Add(rune);
                    offset += r.Utf16SequenceLength;
                    rune++;
                }
                int at = 0;
                for (int i = 0; i < lines.Count; i++)
                {
                    string l = lines[i];
                    string where = $"width {width}: 「{l}」 in {string.Join(" / ", lines)}";
                    Assert.True(l.Length > 0 || paragraph.Length == 0, "empty line: " + where);
                    Assert.True(i == 0 || !CLOSING.Contains(l[0]), "starts with closing punctuation: " + where);
                    // Past the width only by what hangs at its end.
                    Assert.True(l.TrimEnd(CLOSING.ToCharArray()).EnumerateRunes().Sum(r => Advance(r.Value)) <= width, "too wide: " + where);
                    int end = at + l.EnumerateRunes().Count();
                    // A line ends at a phrase boundary, or else no phrase began on it after its start: it is a piece
                    // of a phrase longer than the line.
                    if (i < lines.Count - 1)
                        Assert.True(phraseStarts.Contains(end) || !phraseStarts.Any(p => p > at && p < end), "broken inside a phrase: " + where);
                    at = end;
                }
            }
            Assert.Equal(perParagraph, Lines(text, width));
        }
    }
}

using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Platform.Ports;
using Pawbloom.Platform.Testing;

namespace Pawbloom.Tests;

/// <summary>
/// The phrase segmenter on the shipped Japanese model gives what BudouX's own implementation gives (the outputs
/// below were taken from budoux 0.10.4's parser under node); a missing or damaged model is reported once and
/// leaves texts without phrase boundaries.
/// </summary>
public sealed class UIPhraseSegmenterTests
{
    private static readonly string Model = Path.Combine(ResourceStore.DefaultAssetsRoot(), "budoux", "ja.json");

    private static PhraseSegmenter Shipped() => PhraseSegmenter.Parse(File.ReadAllText(Model));

    [Theory]
    [InlineData("今日は天気です。", "今日は|天気です。")]
    [InlineData("おめでとう！こいぬがあなたの家にやってきました！", "おめでとう！|こいぬが|あなたの|家に|やってきました！")]
    [InlineData("ご飯をあげたり、一緒に遊んであげたりしながら健やかに育ててください。", "ご飯を|あげたり、|一緒に|遊んであげたりしながら|健やかに|育ててください。")]
    [InlineData("良かった！こいぬがごはんを食べてくれましたね！", "良かった！|こいぬが|ごはんを|食べてくれましたね！")]
    [InlineData("ハートがいっぱいになるまでなでなでしてね！", "ハートが|いっぱいに|なるまでなでなでしてね！")]
    [InlineData("もし4日以上ご飯をあげなかったら、こいぬが家出しちゃうかも・・・。", "もし|4日以上|ご飯を|あげなかったら、|こいぬが|家出しちゃうかも・・・。")]
    [InlineData("これから よろしくね！", "これから| よろしくね！")]
    [InlineData("Pawbloom がもうひとつ起動しているため、こちらではデータは保存されません。", "Pawbloom が|もう|ひとつ|起動している|ため、|こちらでは|データは|保存されません。")]
    [InlineData("🐶ポチ🐶はかわいい𠮷野家でごはんを食べました。", "🐶ポチ🐶は|かわいい|𠮷野家で|ごはんを|食べました。")]
    [InlineData("Hello world, Pawbloom OK!", "Hello world, Pawbloom OK!")]
    [InlineData("あ", "あ")]
    public void Phrases_are_those_of_budoux(string sentence, string phrases)
    {
        Assert.Equal(phrases.Split('|'), Shipped().Phrases(sentence));
    }

    [Fact]
    public void Boundaries_are_utf16_offsets_with_characters_counted_as_code_points()
    {
        PhraseSegmenter s = Shipped();
        // 🐶 and 𠮷 are two code units each, one character each for the features.
        Assert.Equal([7, 11, 16, 20], s.Boundaries("🐶ポチ🐶はかわいい𠮷野家でごはんを食べました。"));
        Assert.Empty(s.Boundaries(""));
        Assert.Empty(s.Phrases(""));
        // A long name has no boundary at all: it can only be broken by character.
        Assert.Empty(s.Boundaries(string.Concat(Enumerable.Repeat("ポチ", 100))));
    }

    // A model of one feature: the base is minus half its score, so the sum is positive only at the one boundary
    // where the feature stands in its place (U one character, B two, T three; numbered from the left of the boundary).
    [Theory]
    [InlineData("UW1", "d", "abcdefg", 6)]
    [InlineData("UW2", "d", "abcdefg", 5)]
    [InlineData("UW3", "d", "abcdefg", 4)]
    [InlineData("UW4", "d", "abcdefg", 3)]
    [InlineData("UW5", "d", "abcdefg", 2)]
    [InlineData("UW6", "d", "abcdefg", 1)]
    [InlineData("BW1", "cd", "abcdefg", 4)]
    [InlineData("BW2", "cd", "abcdefg", 3)]
    [InlineData("BW3", "cd", "abcdefg", 2)]
    [InlineData("TW1", "bcd", "abcdefg", 4)]
    [InlineData("TW2", "bcd", "abcdefg", 3)]
    [InlineData("TW3", "bcd", "abcdefg", 2)]
    [InlineData("TW4", "bcd", "abcdefg", 1)]
    [InlineData("UW4", "d", "a🐶cdefg", 4)]
    [InlineData("TW2", "🐶cd", "a🐶cdefg", 4)]
    public void Each_feature_is_read_at_its_place_around_the_boundary(string group, string feature, string text, int boundary)
    {
        PhraseSegmenter s = PhraseSegmenter.Parse($"{{\"{group}\": {{\"{feature}\": 1000}}}}");
        Assert.Equal([boundary], s.Boundaries(text));
    }

    [Fact]
    public void Scores_of_groups_it_does_not_know_still_count_in_the_base()
    {
        Assert.Equal([3], PhraseSegmenter.Parse("{\"UW4\": {\"d\": 1000}, \"XX9\": {\"q\": 900}}").Boundaries("abcdefg"));
        Assert.Empty(PhraseSegmenter.Parse("{\"UW4\": {\"d\": 1000}, \"XX9\": {\"q\": 1000}}").Boundaries("abcdefg"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("[]")]
    [InlineData("{\"UW1\": 3}")]
    [InlineData("{\"UW1\": {\"あ\": \"x\"}}")]
    [InlineData("{\"XX1\": {\"あ\": 3}}")]
    public void A_damaged_model_is_refused(string json)
    {
        Assert.Throws<FormatException>(() => PhraseSegmenter.Parse(json));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{\"UW3\": {\"。\": 29")]
    [InlineData("not a model")]
    public void A_missing_or_damaged_model_file_is_reported_once_and_gives_no_boundaries(string? content)
    {
        string folder = Path.Combine(Path.GetTempPath(), "pawbloom-phrase-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "budoux"));
        try
        {
            if (content != null) File.WriteAllText(Path.Combine(folder, "budoux", "ja.json"), content);
            var log = new MemoryLog();
            PhraseBreaks breaks = PhraseBreaks.InAssets(folder, log);

            Assert.Empty(breaks.Boundaries("今日は天気です。"));
            Assert.Empty(breaks.Boundaries("おめでとう！こいぬがあなたの家にやってきました！"));
            Assert.False(breaks.available);
            (LogLevel level, string message) = Assert.Single(log.Lines);
            Assert.Equal(LogLevel.Warning, level);
            Assert.Contains("ja.json", message);
            Assert.Contains("break between any two characters", message);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_shipped_model_is_read_when_first_needed_and_logs_nothing()
    {
        var log = new MemoryLog();
        PhraseBreaks breaks = PhraseBreaks.InAssets(ResourceStore.DefaultAssetsRoot(), log);
        Assert.Equal([3], breaks.Boundaries("今日は天気です。"));
        Assert.True(breaks.available);
        Assert.Empty(log.Lines);
    }
}

using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Platform.Testing;

namespace Pawbloom.Tests;

/// <summary>The per-character reveal of a text: its pace in game time, what counts as one character, finishing.</summary>
public sealed class CutSceneRevealTests
{
    private static (HeadlessHost host, Text text, TextReveal reveal) Label(string content, float rate = 10f)
    {
        HeadlessHost host = FrameKit.Host();
        var o = new GameObject(host.runtime, "Caption");
        Text text = o.AddComponent<Text>();
        text.text = content;
        TextReveal reveal = o.AddComponent<TextReveal>();
        reveal.charactersPerSecond = rate;
        host.Step();
        return (host, text, reveal);
    }

    // Sampled every 0.05 s, which both rates step onto exactly: a reveal that counted frames would run three
    // times as fast at 60 frames a second as at 20.
    [Fact]
    public void The_visible_count_over_time_is_the_same_at_20_and_60_frames_a_second()
    {
        const string line = "こいぬがあなたの家にやってきました！ふわふわの毛並みです。";
        List<int> Samples(int fps)
        {
            (HeadlessHost host, Text text, TextReveal reveal) = Label(line, 12f);
            reveal.play();
            var counts = new List<int>();
            int perSample = fps / 20;
            for (int sample = 0; sample < 60; sample++)
            {
                for (int i = 0; i < perSample; i++) host.Step(1f / fps);
                counts.Add(text.visibleCharacters);
            }
            return counts;
        }

        List<int> at20 = Samples(20), at60 = Samples(60);

        Assert.Equal(at20, at60);
        // 12 a second: 0.6 after the first 0.05 s, 1.2 after the second …, the whole line (-1) once 29 have shown.
        var expected = Enumerable.Range(1, 60).Select(k => (int)Math.Floor(k * 0.05 * 12 + 1e-9)).Select(n => n >= 29 ? -1 : n);
        Assert.Equal(expected, at20);
    }

    public static TheoryData<string, string[]> Texts => new()
    {
        // A dog and a paw print outside the basic plane, each a surrogate pair.
        { "a🐶b🐾", new[] { "", "a", "a🐶", "a🐶b", "a🐶b🐾" } },
        // A letter with a combining accent, and an emoji with a skin-tone modifier, stay whole.
        { "e\u0301x👍🏽", new[] { "", "e\u0301", "e\u0301x", "e\u0301x👍🏽" } },
        // Line breaks of every kind are one character each.
        { "あ{br}い\nう\r\nえ", new[] { "", "あ", "あ{br}", "あ{br}い", "あ{br}い\n", "あ{br}い\nう", "あ{br}い\nう\r\n", "あ{br}い\nう\r\nえ" } },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_reveal_shows_whole_characters_one_at_a_time(string content, string[] steps)
    {
        (HeadlessHost host, Text text, TextReveal reveal) = Label(content, 10f);
        Assert.Equal("", text.visibleText);

        reveal.play();
        var seen = new List<string> { text.visibleText };
        while (!reveal.isDone)
        {
            host.Step(0.1f);
            if (seen[^1] != text.visibleText) seen.Add(text.visibleText);
        }

        Assert.Equal(steps, seen);
        Assert.Equal(content, text.visibleText);
        Assert.Equal(steps.Length - 1, TextUnits.Count(content));
    }

    [Fact]
    public void Finish_shows_everything_at_once_and_play_starts_again_from_the_first_character()
    {
        (HeadlessHost host, Text text, TextReveal reveal) = Label("ただいま、わんわん", 10f);
        int completions = 0;
        reveal.onComplete = () => completions++;
        reveal.play();
        host.Step(0.25f);
        Assert.True(reveal.isPlaying);
        Assert.Equal("ただ", text.visibleText);

        reveal.finish();

        Assert.Equal("ただいま、わんわん", text.visibleText);
        Assert.True(reveal.isDone);
        Assert.False(reveal.isPlaying);
        host.Step(0.25f);
        Assert.Equal(1, completions);

        reveal.play();
        Assert.Equal("", text.visibleText);
        host.Step(0.15f);
        Assert.Equal("た", text.visibleText);
        host.Step(1f / 3f);
        host.Step(1f / 3f);
        host.Step(1f / 3f);
        Assert.True(reveal.isDone);
        Assert.Equal(2, completions);
    }

    [Fact]
    public void A_text_shows_in_full_until_a_reveal_hides_it_and_an_empty_text_is_done_at_once()
    {
        (HeadlessHost host, Text text, TextReveal reveal) = Label("");
        // A text with no reveal on it shows all of itself.
        Assert.Equal(-1, new Text().visibleCharacters);
        reveal.play();
        Assert.True(reveal.isDone);

        Assert.Equal("", text.visibleText);
        var o = new GameObject(host.runtime, "Shown");
        Text shown = o.AddComponent<Text>();
        shown.text = "おかえり";
        TextReveal r = o.AddComponent<TextReveal>();
        r.hideBeforePlay = false;
        host.Step();
        Assert.Equal("おかえり", shown.visibleText);
    }
}

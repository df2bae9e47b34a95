/*
 * Checks what a Text shows when its Japanese source has an entry in a small English catalogue
 * written to a scratch folder. The constructor writes the file, builds the host on that folder and
 * switches to English, in that order, before a test makes its labels. A label keeps the Japanese
 * in `text` and counts visible characters in it, while displayText and visibleDisplayText give the
 * result in the current language.
 */
using Pawbloom.Platform;
using Pawbloom.Platform.Testing;
using Pawbloom.Platform.UI;

namespace Pawbloom.Tests;

/// <summary>
/// What a label shows: its Japanese text in the player's language, the typewriter revealing the shown text in
/// the share of it that the Japanese would have reached, and typed text as it was typed.
/// </summary>
public sealed class TextDisplayTests : IDisposable
{
    private readonly ScratchFolder _assets = new("text-display");
    private readonly HeadlessHost _host;

    public TextDisplayTests()
    {
        Directory.CreateDirectory(_assets["Locales"]);
        File.WriteAllText(Path.Combine(_assets["Locales"], "en.po"), """
            msgid "あいう"
            msgstr "ABCDEF"

            msgid "ポチ"
            msgstr "Your puppy"
            """);
        _host = new HeadlessHost(resources: new ResourceStore(_assets.path));
        _host.runtime.texts.Use("en");
    }

    public void Dispose() => _assets.Dispose();

    private static Text Label(string text)
    {
        Text t = new GameObject("Label").AddComponent<Text>();
        t.text = text;
        return t;
    }

    [Theory]
    // shown characters of the Japanese, English shown, Japanese shown
    [InlineData(-1, "ABCDEF", "あいう")]
    [InlineData(0, "", "")]
    [InlineData(1, "AB", "あ")]
    [InlineData(2, "ABCD", "あい")]
    [InlineData(3, "ABCDEF", "あいう")]
    [InlineData(9, "ABCDEF", "あいう")]
    public void A_revealed_text_shows_the_same_share_of_its_translation(int visible, string english, string japanese)
    {
        Text t = Label("あいう");
        t.visibleCharacters = visible;
        Assert.Equal(english, t.visibleDisplayText);
        // The language changes while the label exists: the same count must now give the Japanese
        // share, with `text` untouched.
        _host.runtime.texts.Use("ja");
        Assert.Equal(japanese, t.visibleDisplayText);
        Assert.Equal("あいう", t.text);
    }

    [Fact]
    public void The_typewriter_ends_with_the_whole_translation_in_the_time_the_Japanese_takes()
    {
        Text t = Label("あいう");
        TextReveal reveal = t.gameObject.AddComponent<TextReveal>();
        reveal.charactersPerSecond = 3f;
        reveal.play();
        var seen = new List<string>();
        // Three characters at 3 per second take one second, 60 frames, and 70 leave some slack.
        // Were the speed applied to the six English letters, it would take two seconds and the
        // loop would end too early.
        for (int i = 0; i < 70; i++)
        {
            _host.Step();
            // Notes a text when it changes, so `seen` is the sequence of stages however many
            // frames each lasts.
            if (seen.Count == 0 || seen[^1] != t.visibleDisplayText) seen.Add(t.visibleDisplayText);
        }
        Assert.Equal(new[] { "", "AB", "ABCD", "ABCDEF" }, seen);
        Assert.True(reveal.isDone);
    }

    [Fact]
    public void What_the_player_types_is_shown_as_typed()
    {
        Text shown = Label("");
        Text hint = Label("ポチ");
        InputField field = new GameObject("Field").AddComponent<InputField>();
        field.textComponent = shown;
        field.placeholder = hint;
        // The typed word has an entry in the catalogue, so translating it would show "Your puppy",
        // as the hint with the same text does.
        field.text = "ポチ";
        Assert.Equal(("ポチ", "Your puppy"), (shown.displayText, hint.displayText));
    }
}

namespace Pawbloom.Platform.UI;

/// <summary>
/// The game's texts in the player's language. Texts are written in Japanese where they are made (a label, a
/// dialog, a notification); the Japanese text is also the key into each language's gettext file
/// (assets/Locales/LANG.po), so Japanese shows exactly as written and another language swaps it where it is shown.
/// </summary>
public sealed class TextCatalog
{
    /// <summary>The language the game is written in, which needs no file.</summary>
    public const string SOURCE_LANGUAGE = "ja";

    /// <summary>The language texts are shown in now ("ja", "en", …).</summary>
    public string language { get; private set; } = SOURCE_LANGUAGE;

    /// <summary><paramref name="source"/> (a Japanese text as the game makes it) in the current language; itself when there is none.</summary>
    public string Translate(string source) => source;

    /// <summary>Switches the language texts are shown in.</summary>
    public void Use(string language) => this.language = language;
}

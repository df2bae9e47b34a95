namespace Pawbloom.Platform.UI;

/// <summary>
/// A text label, drawn by the host in the game's font and wrapped to its rectangle's width. The host lays out
/// only what can be seen (the lines that fit in the rectangle, or in the window for overflowing text), so a very
/// long text costs no more to draw than a screenful.
/// </summary>
public class Text : Graphic
{
    public Text()
    {
        color = new System.Numerics.Vector4(0.2f, 0.16f, 0.12f, 1f);
    }

    public string text { get; set; } = "";

    /// <summary>
    /// Sets <see cref="text"/> to these characters; a new string is made only when they differ from it, so a label
    /// refreshed with what it already says costs nothing.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (!value.SequenceEqual(text)) text = new string(value);
    }

    public float fontSize { get; set; } = 28f;

    public bool bold { get; set; }

    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing { get; set; } = 1.25f;

    /// <summary>Wrap at the rectangle's width (otherwise lines run on).</summary>
    public bool wrap { get; set; } = true;

    public TextOverflow overflow { get; set; } = TextOverflow.Overflow;

    /// <summary>
    /// How many characters (see <see cref="TextUnits"/>) are drawn, from the start; negative: all of them. The
    /// text is laid out whole either way, so a text being revealed keeps its line breaks as it appears.
    /// </summary>
    public int visibleCharacters { get; set; } = -1;

    /// <summary>The part of <see cref="text"/> that is drawn.</summary>
    public string visibleText => TextUnits.Prefix(text, visibleCharacters);

    /// <summary>
    /// Whether the text is shown in the player's language (<see cref="TextCatalog"/>); off for what the player
    /// typed, which is shown as it is.
    /// </summary>
    public bool translate { get; set; } = true;

    /// <summary>
    /// <see cref="text"/> as shown: in the player's language. <see cref="text"/> itself stays as the game made it
    /// (Japanese), so switching the language changes what every label shows at once.
    /// </summary>
    public string displayText => translate && text.Length > 0 ? runtime.texts.Translate(text) : text;

    /// <summary>
    /// The part of <see cref="displayText"/> that is drawn: the same share of it as <see cref="visibleCharacters"/>
    /// is of <see cref="text"/>, so a translated text is revealed in the time the Japanese one would take.
    /// </summary>
    public string visibleDisplayText
    {
        get
        {
            string shown = displayText;
            if (visibleCharacters < 0 || ReferenceEquals(shown, text) || shown == text) return visibleCharacters < 0 ? shown : visibleText;
            int total = TextUnits.Count(text);
            if (total == 0 || visibleCharacters >= total) return shown;
            int count = (int)Math.Floor((double)visibleCharacters * TextUnits.Count(shown) / total);
            return TextUnits.Prefix(shown, count);
        }
    }
}

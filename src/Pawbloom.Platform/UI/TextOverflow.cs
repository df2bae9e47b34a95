namespace Pawbloom.Platform.UI;

/// <summary>What becomes of the lines of a text that do not fit in its rectangle.</summary>
public enum TextOverflow
{
    /// <summary>They run on below (or beside) the rectangle, as far as the window reaches.</summary>
    Overflow,

    /// <summary>Only the lines that fit are drawn; the last one ends in "…" when text was left out.</summary>
    Ellipsis,
}

using System.Globalization;

/// <summary>
/// The puppy's name as the screens show it: at most <see cref="MAX_SHOWN"/> characters, then "…". The stored
/// name stays as it was typed; only what is drawn (the HUD's label, dialogs and tickers that name the puppy) is cut.
/// </summary>
public static class GrowNameText
{
    /// <summary>More than any real name, and few enough that a pasted page of text costs nothing to draw.</summary>
    public const int MAX_SHOWN = 20;

    public const string ELLIPSIS = "…";

    public static string shown(string name)
    {
        // Counted in characters as seen (an emoji or an accented letter is one), and only as far as needed.
        int end = 0;
        for (int count = 0; end < name.Length; count++)
        {
            if (count == MAX_SHOWN) return name[..end] + ELLIPSIS;
            end += StringInfo.GetNextTextElementLength(name, end);
        }
        return name;
    }
}

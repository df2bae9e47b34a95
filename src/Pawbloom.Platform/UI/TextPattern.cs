using System.Text;

namespace Pawbloom.Platform.UI;

/// <summary>
/// A source text with numbered places ("{0}日目", "称号「{0}」を獲得しました！") that matches whole texts the game
/// builds from it, and the translation with the same places. A place matches a run of at least one character,
/// the shortest that lets the rest match. Braces that are not a number in braces ("{br}") are plain text.
/// </summary>
public sealed class TextPattern
{
    // The source cut into literal pieces and places: a place is its number, a piece is text.
    private readonly (string literal, int place)[] _parts;
    private readonly (string literal, int place)[] _translation;
    private readonly int _places;

    private TextPattern((string, int)[] parts, (string, int)[] translation, int places, int literalLength)
    {
        _parts = parts;
        _translation = translation;
        _places = places;
        this.literalLength = literalLength;
    }

    /// <summary>How many characters of the source are not places: the more, the more particular the pattern.</summary>
    public int literalLength { get; }

    /// <summary>Whether <paramref name="text"/> has at least one place ("{0}").</summary>
    public static bool HasPlaces(string text) => Split(text).Any(p => p.place >= 0);

    /// <summary>The numbers of the places in <paramref name="text"/>.</summary>
    public static IEnumerable<int> Places(string text) => Split(text).Where(p => p.place >= 0).Select(p => p.place).Distinct();

    /// <summary>The pattern of <paramref name="source"/> and its <paramref name="translation"/>.</summary>
    public static TextPattern Make(string source, string translation)
    {
        (string literal, int place)[] parts = Split(source);
        int places = parts.Where(p => p.place >= 0).Select(p => p.place + 1).DefaultIfEmpty(0).Max();
        int literal = parts.Where(p => p.place < 0).Sum(p => p.literal.Length);
        return new TextPattern(parts, Split(translation), places, literal);
    }

    /// <summary>
    /// The translation of <paramref name="text"/> with each captured run put in its place after
    /// <paramref name="part"/> (its own translation, or itself); null when the text does not match.
    /// </summary>
    public string? Apply(string text, Func<string, string> part)
    {
        var captured = new string?[_places];
        if (!Match(text, 0, 0, captured)) return null;
        var sb = new StringBuilder(text.Length + 16);
        foreach ((string literal, int place) in _translation)
        {
            if (place < 0) sb.Append(literal);
            else if (place < captured.Length && captured[place] is { } run) sb.Append(part(run));
        }
        return sb.ToString();
    }

    private bool Match(string text, int at, int index, string?[] captured)
    {
        if (index == _parts.Length) return at == text.Length;
        (string literal, int place) = _parts[index];
        if (place < 0)
            return At(text, at, literal) && Match(text, at + literal.Length, index + 1, captured);
        // The same place twice must capture the same run.
        if (captured[place] is { } before)
        {
            return At(text, at, before) && Match(text, at + before.Length, index + 1, captured);
        }
        for (int end = at + 1; end <= text.Length; end++)
        {
            // Never cut a surrogate pair in two.
            if (end < text.Length && char.IsLowSurrogate(text[end])) continue;
            captured[place] = text[at..end];
            if (Match(text, end, index + 1, captured)) return true;
        }
        captured[place] = null;
        return false;
    }

    private static bool At(string text, int at, string piece) =>
        at + piece.Length <= text.Length && string.CompareOrdinal(text, at, piece, 0, piece.Length) == 0;

    private static (string literal, int place)[] Split(string text)
    {
        var parts = new List<(string, int)>();
        var literal = new StringBuilder();
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '{')
            {
                int close = i + 1;
                while (close < text.Length && char.IsAsciiDigit(text[close])) close++;
                if (close > i + 1 && close < text.Length && text[close] == '}' && close - i - 1 <= 2)
                {
                    if (literal.Length > 0) parts.Add((literal.ToString(), -1));
                    literal.Clear();
                    parts.Add(("", int.Parse(text.AsSpan(i + 1, close - i - 1), System.Globalization.CultureInfo.InvariantCulture)));
                    i = close;
                    continue;
                }
            }
            literal.Append(text[i]);
        }
        if (literal.Length > 0) parts.Add((literal.ToString(), -1));
        return parts.ToArray();
    }
}

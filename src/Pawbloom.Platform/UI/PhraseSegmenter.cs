using System.Text.Json;

namespace Pawbloom.Platform.UI;

/// <summary>
/// Splits Japanese into phrases (文節) the way BudouX does, from a BudouX model: for each place between two
/// characters, the scores of the characters around it (one, two and three at a time, up to three on either side)
/// are added to a base of minus half the model's total, and a positive sum is a phrase boundary. Characters are
/// code points, as the reference implementation counts them; boundaries are UTF-16 offsets into the text.
/// </summary>
public sealed class PhraseSegmenter
{
    // Feature groups of the model: U single characters, B pairs, T triples; the number tells where they stand
    // around the boundary between the characters at i - 1 and i.
    private const int UW1 = 0, UW2 = 1, UW3 = 2, UW4 = 3, UW5 = 4, UW6 = 5, BW1 = 6, BW2 = 7, BW3 = 8, TW1 = 9, TW2 = 10, TW3 = 11, TW4 = 12;
    private static readonly string[] GROUPS = { "UW1", "UW2", "UW3", "UW4", "UW5", "UW6", "BW1", "BW2", "BW3", "TW1", "TW2", "TW3", "TW4" };

    private readonly Dictionary<string, double>.AlternateLookup<ReadOnlySpan<char>>[] _groups;
    private readonly double _baseScore;

    private PhraseSegmenter(Dictionary<string, double>[] groups, double total)
    {
        _groups = groups.Select(g => g.GetAlternateLookup<ReadOnlySpan<char>>()).ToArray();
        _baseScore = -0.5 * total;
    }

    /// <summary>
    /// A segmenter from a model's JSON text (an object of groups, each an object of feature → score). Throws
    /// <see cref="FormatException"/> when it is not one or holds none of the groups.
    /// </summary>
    public static PhraseSegmenter Parse(string json)
    {
        var groups = new Dictionary<string, double>[GROUPS.Length];
        for (int i = 0; i < groups.Length; i++) groups[i] = new Dictionary<string, double>(StringComparer.Ordinal);
        double total = 0;
        bool any = false;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the model is not a JSON object");
            foreach (JsonProperty group in doc.RootElement.EnumerateObject())
            {
                if (group.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"group {group.Name} is not an object");
                int index = Array.IndexOf(GROUPS, group.Name);
                foreach (JsonProperty feature in group.Value.EnumerateObject())
                {
                    if (feature.Value.ValueKind != JsonValueKind.Number || !feature.Value.TryGetDouble(out double score) || !double.IsFinite(score))
                        throw new FormatException($"the score of {group.Name} {feature.Name} is not a number");
                    // Every score counts in the base, as in the reference, also those of groups it does not know.
                    total += score;
                    if (index >= 0) groups[index][feature.Name] = score;
                }
                any |= index >= 0;
            }
        }
        catch (JsonException e)
        {
            throw new FormatException("the model is not valid JSON: " + e.Message, e);
        }
        if (!any) throw new FormatException("the model has none of the feature groups " + string.Join(", ", GROUPS));
        return new PhraseSegmenter(groups, total);
    }

    /// <summary>The UTF-16 offsets in <paramref name="sentence"/> where a phrase ends and the next begins.</summary>
    public int[] Boundaries(string sentence)
    {
        if (sentence.Length == 0) return [];
        // at[k] is where the k-th code point starts; at[n] is the end. A feature of characters j..k-1 is then
        // the span at[j]..at[k] of the sentence itself: nothing is put together to look it up.
        var at = new List<int>(sentence.Length + 1);
        for (int i = 0; i < sentence.Length; i += char.IsHighSurrogate(sentence[i]) && i + 1 < sentence.Length && char.IsLowSurrogate(sentence[i + 1]) ? 2 : 1)
            at.Add(i);
        int n = at.Count;
        at.Add(sentence.Length);
        ReadOnlySpan<char> s = sentence;
        var result = new List<int>();
        for (int i = 1; i < n; i++)
        {
            double score = _baseScore;
            if (i > 2)
            {
                score += Score(UW1, s, at, i - 3, i - 2);
                score += Score(TW1, s, at, i - 3, i);
            }
            if (i > 1)
            {
                score += Score(UW2, s, at, i - 2, i - 1);
                score += Score(BW1, s, at, i - 2, i);
                score += Score(TW2, s, at, i - 2, i + 1);
            }
            score += Score(UW3, s, at, i - 1, i);
            score += Score(UW4, s, at, i, i + 1);
            score += Score(BW2, s, at, i - 1, i + 1);
            if (i + 1 < n)
            {
                score += Score(UW5, s, at, i + 1, i + 2);
                score += Score(BW3, s, at, i, i + 2);
                score += Score(TW3, s, at, i - 1, i + 2);
            }
            if (i + 2 < n)
            {
                score += Score(UW6, s, at, i + 2, i + 3);
                score += Score(TW4, s, at, i, i + 3);
            }
            if (score > 0) result.Add(at[i]);
        }
        return result.ToArray();
    }

    /// <summary>The phrases of <paramref name="sentence"/>, in order; nothing for an empty one.</summary>
    public string[] Phrases(string sentence)
    {
        if (sentence.Length == 0) return [];
        int[] cuts = Boundaries(sentence);
        var phrases = new string[cuts.Length + 1];
        int start = 0;
        for (int i = 0; i < cuts.Length; i++)
        {
            phrases[i] = sentence[start..cuts[i]];
            start = cuts[i];
        }
        phrases[^1] = sentence[start..];
        return phrases;
    }

    // The score of the characters from..to-1 in one group; a feature the model does not list scores nothing.
    private double Score(int group, ReadOnlySpan<char> s, List<int> at, int from, int to)
        => _groups[group].TryGetValue(s[at[from]..at[to]], out double v) ? v : 0;
}

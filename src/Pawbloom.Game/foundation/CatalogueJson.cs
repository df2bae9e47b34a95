using System.Text.Json;

namespace Pawbloom.Game.Foundation;

/// <summary>
/// Reading the game's JSON catalogues: the whole text refused with one clear message when it is missing, not JSON
/// or not an array, and single fields read leniently — a missing key (or null) is its default, a value of the
/// wrong kind is a fault naming the key, so one bad entry can be skipped while the rest load.
/// </summary>
public static class CatalogueJson
{
    /// <summary>The catalogue's array; the caller disposes it. <paramref name="what"/> names the catalogue in messages ("the titles catalogue"), <paramref name="entries"/> its elements ("titles").</summary>
    public static JsonDocument parseArray(string? json, string what, string path, string entries)
    {
        if (json == null) throw new InvalidDataException($"{what} \"{path}\" is missing");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{what} \"{path}\" is not valid JSON: {e.Message}", e);
        }
        if (doc.RootElement.ValueKind == JsonValueKind.Array) return doc;
        doc.Dispose();
        throw new InvalidDataException($"{what} \"{path}\" must be a JSON array of {entries}");
    }

    /// <summary>None when the key is a text, missing or null (then ""); otherwise why not.</summary>
    public static string? text(JsonElement e, string key, out string text)
    {
        text = "";
        if (!e.TryGetProperty(key, out JsonElement v) || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String) return $"\"{key}\" must be a text";
        text = v.GetString()!;
        return null;
    }

    /// <summary>None when the key is a number within the integer range (a fraction is cut), missing or null (then 0); otherwise why not.</summary>
    public static string? number(JsonElement e, string key, out int number)
    {
        number = 0;
        if (!e.TryGetProperty(key, out JsonElement v) || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.Number) return $"\"{key}\" must be a number";
        if (v.TryGetInt32(out number)) return null;
        if (v.TryGetDouble(out double d) && d >= int.MinValue && d <= int.MaxValue)
        {
            number = (int)d;
            return null;
        }
        return $"\"{key}\" is out of range";
    }

    /// <summary>Problems named in a summary line; the rest are only counted.</summary>
    public const int FIRST_REPORTED = 3;

    /// <summary>
    /// One line for many problems of a catalogue, so a file with thousands of bad entries logs one line, not one
    /// each: how many there are ("1 entry left out", "2998 entries left out": <paramref name="one"/>, <paramref name="many"/>), then the first few, each given
    /// without the catalogue's name when it starts with it. None when there are none.
    /// </summary>
    public static string? summary(string what, string path, IReadOnlyList<string> problems, string one, string many)
    {
        if (problems.Count == 0) return null;
        string where = $"{what} \"{path}\": ";
        IEnumerable<string> first = problems.Take(FIRST_REPORTED).Select(p => p.StartsWith(where, StringComparison.Ordinal) ? p[where.Length..] : p);
        string more = problems.Count > FIRST_REPORTED ? $"; and {problems.Count - FIRST_REPORTED} more" : "";
        string label = problems.Count == 1 ? "the first" : $"the first {Math.Min(FIRST_REPORTED, problems.Count)}";
        return $"{where}{problems.Count} {(problems.Count == 1 ? one : many)}; {label}: {string.Join("; ", first)}{more}";
    }
}

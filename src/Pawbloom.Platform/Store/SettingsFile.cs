using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Pawbloom.Platform;

/// <summary>
/// The settings file: <c>{"format":"pawbloom-settings","version":1,"sha256":…,"data":{"ints":{},"floats":{},"texts":{}}}</c>.
/// The checksum covers the exact bytes of the data object, so a file damaged in a way that still parses as
/// JSON is caught too. A file without one, or of another shape, is not a save of ours and counts as damaged.
/// </summary>
public static class SettingsFile
{
    public const string FORMAT = "pawbloom-settings";
    public const int VERSION = 1;

    // Text as UTF-8 itself: a Japanese character takes its 3 bytes instead of the 6 of "\\uXXXX". Quotes, backslashes
    // and control characters are still escaped (and characters beyond the basic plane), so the file stays JSON that
    // every reader of ours takes. The "unsafe" is about pasting into HTML, which a save never is.
    private static readonly JsonWriterOptions WRITER_OPTIONS = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static byte[] Serialize(IReadOnlyList<KeyValuePair<string, StoreValue>> entries)
    {
        var sorted = entries.OrderBy(e => e.Key, StringComparer.Ordinal).ToArray();
        var dataBuffer = new ArrayBufferWriter<byte>(256 + entries.Count * 48);
        using (var w = new Utf8JsonWriter(dataBuffer, WRITER_OPTIONS))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints");
            foreach (var e in sorted)
                if (e.Value.kind == StoreValueKind.Int) w.WriteNumber(e.Key, e.Value.intValue);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var e in sorted)
            {
                if (e.Value.kind != StoreValueKind.Float) continue;
                float f = e.Value.floatValue;
                // JSON has no NaN or infinities; they are kept as their names.
                if (float.IsFinite(f)) w.WriteNumber(e.Key, f);
                else w.WriteString(e.Key, f.ToString(CultureInfo.InvariantCulture));
            }
            w.WriteEndObject();
            w.WriteStartObject("texts");
            foreach (var e in sorted)
                if (e.Value.kind == StoreValueKind.Text) w.WriteString(e.Key, e.Value.textValue ?? "");
            w.WriteEndObject();
            w.WriteEndObject();
        }
        ReadOnlySpan<byte> data = dataBuffer.WrittenSpan;
        string hash = Convert.ToHexStringLower(SHA256.HashData(data));

        var file = new ArrayBufferWriter<byte>(data.Length + 128);
        file.Write(Encoding.UTF8.GetBytes($"{{\"format\":\"{FORMAT}\",\"version\":{VERSION},\"sha256\":\"{hash}\",\"data\":"));
        file.Write(data);
        file.Write("}\n"u8);
        return file.WrittenSpan.ToArray();
    }

    /// <summary>A real save is a few KiB; anything this large is not one (and must not be rewritten every second).</summary>
    public const int MAX_FILE_BYTES = 4 * 1024 * 1024;

    /// <summary>
    /// Reads a settings file. Returns false with the reason when the file as a whole cannot be trusted: not ours
    /// (another shape, format or version), damaged (its checksum, missing or not matching, does not cover these
    /// bytes), a value of the wrong type, too large, or any content the reader cannot take. Never throws.
    /// Non-finite floats are returned as they are: whether a value makes sense is the store's question.
    /// </summary>
    public static bool TryParse(byte[] bytes, out List<KeyValuePair<string, StoreValue>> entries, out string problem, List<string> warnings)
    {
        entries = new List<KeyValuePair<string, StoreValue>>();
        problem = "";
        if (bytes.Length == 0)
        {
            problem = "the file is empty";
            return false;
        }
        if (bytes.Length > MAX_FILE_BYTES)
        {
            problem = $"the file is {bytes.Length:N0} bytes, far larger than a save can be";
            return false;
        }
        try
        {
            return TryParseDocument(bytes, entries, out problem);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException or DecoderFallbackException)
        {
            // Invalid UTF-8 inside a string, say: damage like any other.
            entries.Clear();
            problem = $"the file cannot be read ({e.GetType().Name}: {e.Message})";
            return false;
        }
    }

    private static bool TryParseDocument(byte[] bytes, List<KeyValuePair<string, StoreValue>> entries, out string problem)
    {
        problem = "";
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            problem = $"the file is not valid JSON ({e.Message})";
            return false;
        }
        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("data", out JsonElement data) || data.ValueKind != JsonValueKind.Object)
            {
                problem = "the file has no settings object";
                return false;
            }
            if (!root.TryGetProperty("format", out JsonElement fmt) || fmt.ValueKind != JsonValueKind.String || fmt.GetString() != FORMAT)
            {
                problem = "the file is not a Pawbloom settings file";
                return false;
            }
            if (!root.TryGetProperty("version", out JsonElement ver) || ver.ValueKind != JsonValueKind.Number || !ver.TryGetInt32(out int v) || v != VERSION)
            {
                problem = "the file is of an unknown version";
                return false;
            }
            if (!root.TryGetProperty("sha256", out JsonElement sum) || sum.ValueKind != JsonValueKind.String)
            {
                problem = "the file has no checksum";
                return false;
            }
            string expected = sum.GetString() ?? "";
            string actual = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(data.GetRawText())));
            if (!string.Equals(expected, actual, StringComparison.OrdinalIgnoreCase))
            {
                problem = "the file's checksum does not match its contents";
                return false;
            }
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (JsonProperty p in data.EnumerateObject())
            {
                if (p.Name is not ("ints" or "floats" or "texts"))
                {
                    problem = $"the file has an unknown section \"{p.Name}\"";
                    return false;
                }
            }
            return ReadSection(data, "ints", StoreValueKind.Int, entries, seen, ref problem)
                   && ReadSection(data, "floats", StoreValueKind.Float, entries, seen, ref problem)
                   && ReadSection(data, "texts", StoreValueKind.Text, entries, seen, ref problem);
        }
    }

    private static bool ReadSection(JsonElement data, string section, StoreValueKind kind, List<KeyValuePair<string, StoreValue>> entries,
        HashSet<string> seen, ref string problem)
    {
        if (!data.TryGetProperty(section, out JsonElement obj) || obj.ValueKind != JsonValueKind.Object)
        {
            problem = $"the \"{section}\" section is missing or not an object";
            return false;
        }
        foreach (JsonProperty p in obj.EnumerateObject())
        {
            if (!seen.Add(p.Name))
            {
                problem = $"key \"{p.Name}\" appears twice";
                return false;
            }
            if (!TryRead(p.Value, kind, out StoreValue value))
            {
                problem = $"key \"{p.Name}\" in \"{section}\" holds a value of the wrong type ({p.Value.ValueKind})";
                return false;
            }
            entries.Add(new(p.Name, value));
        }
        return true;
    }

    private static bool TryRead(JsonElement v, StoreValueKind kind, out StoreValue value)
    {
        value = default;
        switch (kind)
        {
            case StoreValueKind.Int when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                value = StoreValue.Of(i);
                return true;
            case StoreValueKind.Float when v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d):
                // Beyond float's range reads as infinite, for the store to judge like any non-finite value.
                value = StoreValue.Of((float)d);
                return true;
            case StoreValueKind.Float when v.ValueKind == JsonValueKind.String && IsNamedFloat(v.GetString(), out float named):
                value = StoreValue.Of(named);
                return true;
            case StoreValueKind.Text when v.ValueKind == JsonValueKind.String:
                value = StoreValue.Of(v.GetString() ?? "");
                return true;
            default:
                return false;
        }
    }

    private static bool IsNamedFloat(string? s, out float f)
    {
        f = 0;
        if (s is not ("NaN" or "Infinity" or "-Infinity")) return false;
        return float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out f);
    }
}

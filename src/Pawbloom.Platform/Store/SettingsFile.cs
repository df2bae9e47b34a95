using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Pawbloom.Platform;

/// <summary>
/// The settings file: <c>{"format":"pawbloom-settings","version":1,"sha256":…,"data":{"ints":{},"floats":{},"texts":{}}}</c>.
/// The checksum covers the exact bytes of the data object, so a file damaged in a way that still parses as
/// JSON is caught too. A file without a checksum (written by hand) is accepted.
/// </summary>
public static class SettingsFile
{
    public const string FORMAT = "pawbloom-settings";
    public const int VERSION = 1;

    public static byte[] Serialize(IReadOnlyList<KeyValuePair<string, StoreValue>> entries)
    {
        var sorted = entries.OrderBy(e => e.Key, StringComparer.Ordinal).ToArray();
        var dataBuffer = new ArrayBufferWriter<byte>(256 + entries.Count * 48);
        using (var w = new Utf8JsonWriter(dataBuffer))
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

    /// <summary>Reads a settings file. Returns false with the reason when the file as a whole cannot be trusted.</summary>
    public static bool TryParse(byte[] bytes, out List<KeyValuePair<string, StoreValue>> entries, out string problem, List<string> warnings)
    {
        entries = new List<KeyValuePair<string, StoreValue>>();
        problem = "";
        if (bytes.Length == 0)
        {
            problem = "the file is empty";
            return false;
        }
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
            if (root.TryGetProperty("format", out JsonElement fmt) && (fmt.ValueKind != JsonValueKind.String || fmt.GetString() != FORMAT))
            {
                problem = "the file is not a Pawbloom settings file";
                return false;
            }
            if (root.TryGetProperty("sha256", out JsonElement sum))
            {
                string expected = sum.ValueKind == JsonValueKind.String ? sum.GetString() ?? "" : "";
                string actual = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(data.GetRawText())));
                if (!string.Equals(expected, actual, StringComparison.OrdinalIgnoreCase))
                {
                    problem = "the file's checksum does not match its contents";
                    return false;
                }
            }
            ReadSection(data, "ints", StoreValueKind.Int, entries, warnings);
            ReadSection(data, "floats", StoreValueKind.Float, entries, warnings);
            ReadSection(data, "texts", StoreValueKind.Text, entries, warnings);
        }
        return true;
    }

    private static void ReadSection(JsonElement data, string section, StoreValueKind kind, List<KeyValuePair<string, StoreValue>> entries, List<string> warnings)
    {
        if (!data.TryGetProperty(section, out JsonElement obj)) return;
        if (obj.ValueKind != JsonValueKind.Object)
        {
            warnings.Add($"the \"{section}\" section is not an object and was skipped");
            return;
        }
        foreach (JsonProperty p in obj.EnumerateObject())
        {
            if (TryRead(p.Value, kind, out StoreValue value)) entries.Add(new(p.Name, value));
            else warnings.Add($"key \"{p.Name}\" in \"{section}\" holds a value of the wrong type ({p.Value.ValueKind}) and was skipped");
        }
    }

    private static bool TryRead(JsonElement v, StoreValueKind kind, out StoreValue value)
    {
        value = default;
        switch (kind)
        {
            case StoreValueKind.Int when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                value = StoreValue.Of(i);
                return true;
            case StoreValueKind.Float when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f):
                value = StoreValue.Of(f);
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

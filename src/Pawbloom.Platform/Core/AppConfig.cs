using System.Text.Json;
using Pawbloom.Platform.Ports;

namespace Pawbloom.Platform;

/// <summary>
/// Settings that are not game data: server addresses, link addresses, ad ids. Read from
/// <c>assets/config.json</c>; each key can be overridden by the environment variable PAWBLOOM_ + the key in
/// upper case (share_url → PAWBLOOM_SHARE_URL).
/// </summary>
public sealed class AppConfig
{
    private readonly Dictionary<string, string> _values;
    private readonly Func<string, string?> _env;

    public static readonly AppConfig Empty = new(new Dictionary<string, string>(), _ => null);

    public AppConfig(IReadOnlyDictionary<string, string> values, Func<string, string?>? environment = null)
    {
        _values = new Dictionary<string, string>(values, StringComparer.Ordinal);
        _env = environment ?? Environment.GetEnvironmentVariable;
    }

    public static string EnvironmentName(string key) => "PAWBLOOM_" + key.ToUpperInvariant();

    public string Get(string key, string fallback = "")
    {
        string? env = _env(EnvironmentName(key));
        if (env != null) return env;
        return _values.TryGetValue(key, out string? v) ? v : fallback;
    }

    /// <summary>Loads the file; a missing or broken file gives an empty configuration and a log line.</summary>
    public static AppConfig Load(string path, ILog log, Func<string, string?>? environment = null)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            if (File.Exists(path))
            {
                using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                    throw new JsonException("the top level is not an object");
                foreach (JsonProperty p in doc.RootElement.EnumerateObject())
                {
                    values[p.Name] = p.Value.ValueKind switch
                    {
                        JsonValueKind.String => p.Value.GetString() ?? "",
                        JsonValueKind.Null => "",
                        _ => p.Value.GetRawText(),
                    };
                }
            }
            else
            {
                log.Write(LogLevel.Warning, $"Config file {path} not found: using built-in defaults.");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Error, $"Config file {path} could not be read ({e.Message}): using built-in defaults.");
            values.Clear();
        }
        return new AppConfig(values, environment);
    }
}

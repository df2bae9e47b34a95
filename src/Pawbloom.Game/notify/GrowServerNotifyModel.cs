using System.Text.Json;
using System.Text.Json.Nodes;
using Pawbloom.Platform;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Game.Notify;

/// <summary>
/// Fetches the maker's notice document, reads it into a <see cref="Response"/> in the device language and
/// posts "onServerNotifyModel" when it holds a message. The document comes from outside: every key is optional
/// and a value of the wrong kind reads as empty or 0. Belongs to the room scene; keeps nothing between requests.
/// </summary>
public sealed class GrowServerNotifyModel : SingletonComponent<GrowServerNotifyModel>
{
    /// <summary>What to fetch; made by the caller.</summary>
    public sealed class Request
    {
        public string app_id = "";
        public string api_url = "";
    }

    /// <summary>One server notice.</summary>
    public sealed class Response
    {
        public string id = "";
        public string title = "";
        public string message = "";
        public string url = "";
        public int show_count;
        public int admob_start;
        public int admob_interval;
    }

    /// <summary>
    /// The longest notice id taken, in characters. The id becomes part of a key in the save, so a longer one (a
    /// server gone wrong, or one trying to fill the save) makes the whole notice ignored.
    /// </summary>
    public const int MAX_ID_CHARS = 64;

    /// <summary>Whether <paramref name="id"/> is short enough to be a notice id; a character outside the basic plane counts as one.</summary>
    public static bool idFits(string id) =>
        id.Length <= MAX_ID_CHARS || id.Length <= 2 * MAX_ID_CHARS && id.EnumerateRunes().Count() <= MAX_ID_CHARS;

    /// <summary>The address of the document: no escaping, both parts are the app's own fixed texts.</summary>
    public static string url(Request req) => req.api_url + "?app_id=" + req.app_id;

    public void request(Request req)
    {
        NetworkService.Instance.getJson(url(req), json =>
        {
            // The service outlives the room: an answer that lands after the room has gone is nobody's.
            if (isDestroyed) return;
            _setData(json);
        });
    }

    internal void _setData(JsonNode? json)
    {
        if (json is not JsonObject doc) return;
        bool ja = Foundation.Platform.isJa();
        var res = new Response
        {
            id = _text(doc, "id"),
            url = _text(doc, "url"),
            show_count = _integer(doc, "show_count"),
        };
        // The desktop's ad set-up mirrors the Android build's.
        JsonObject? platform = _object(_object(doc, "platform"), Foundation.Platform.isIos() ? "ios" : "android");
        res.admob_start = _integer(platform, "admob_start");
        res.admob_interval = _integer(platform, "admob_interval");
        JsonObject? texts = _object(doc, ja ? "ja" : "en");
        res.title = _text(texts, "title");
        res.message = _text(texts, "message");

        if (res.message.Length == 0) return;
        if (!idFits(res.id))
        {
            Debug.LogWarning($"GrowServerNotifyModel: the notice's id is {res.id.EnumerateRunes().Count()} characters long, more than the {MAX_ID_CHARS} taken; the notice is ignored.");
            return;
        }
        NotificationCenter.DefaultCenter.PostNotification(this, GrowEventName.onServerNotifyModel,
            new Dictionary<string, object?> { ["response"] = res });
    }

    private static JsonObject? _object(JsonObject? o, string key) => o != null && o.TryGetPropertyValue(key, out JsonNode? v) ? v as JsonObject : null;

    private static string _text(JsonObject? o, string key) =>
        o != null && o.TryGetPropertyValue(key, out JsonNode? v) && v is JsonValue value && value.GetValueKind() == JsonValueKind.String
            ? value.GetValue<string>()
            : "";

    /// <summary>A whole number, a fraction cut toward zero; anything else, or a number past the 32-bit range, is 0.</summary>
    private static int _integer(JsonObject? o, string key)
    {
        if (o == null || !o.TryGetPropertyValue(key, out JsonNode? v) || v is not JsonValue value || value.GetValueKind() != JsonValueKind.Number) return 0;
        if (value.TryGetValue(out int i)) return i;
        if (value.TryGetValue(out double d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
        return 0;
    }
}

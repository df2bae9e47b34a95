using System.Text.Json.Nodes;
using Pawbloom.Platform;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Game.Notify;

/// <summary>
/// Would ask the maker's server-switch service which advertising set-up to use. The desktop build keeps the
/// ad set-up chosen at start, so <see cref="init"/> sends nothing and <see cref="data"/> stays none; the
/// address form and the answer path are kept so the request can be switched on by making it in one place.
/// Belongs to the room scene.
/// </summary>
public class ServerSwitchModel : SingletonComponent<ServerSwitchModel>
{
    /// <summary>Setting with the service endpoint, a path ending in "serverswitcher/switch/index/"; empty by default.</summary>
    public const string BASE_URL_SETTING = "server_switch_base";

    public const string APP_KEY = "gravon";

    public const string VERSION = "1";

    public string baseUrl = "";

    /// <summary>The last server-switch answer; none, since no request is made.</summary>
    public JsonNode? data;

    protected override void Awake()
    {
        base.Awake();
        if (instance != this) return;
        baseUrl = runtime.config.Get(BASE_URL_SETTING).Trim();
    }

    /// <summary>Called at every room start; makes no request.</summary>
    public void init() => Debug.Log("ServerSwitchModel: init; the server switch is not asked.");

    /// <summary>The request address: base, app key, platform and version, and the version again as a query.</summary>
    public string url() => baseUrl + APP_KEY + "/" + "android/" + VERSION + "/" + "?v=" + VERSION;

    /// <summary>Where an answer fetched as JSON would land: kept and announced; none (a time-out) changes nothing.</summary>
    internal void _setData(JsonNode? json)
    {
        if (json == null) return;
        data = json;
        NotificationCenter.DefaultCenter.PostNotification(this, GrowEventName.onServerSwitchModel);
    }
}

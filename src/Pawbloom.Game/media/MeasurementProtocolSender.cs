using System.Globalization;
using System.Text;
using Pawbloom.Platform;
using Pawbloom.Platform.Ports;

namespace Quob;

/// <summary>
/// Sends analytics hits to the collector as Measurement Protocol (version 1) form posts, one request per hit.
/// Hits are queued on the frame thread and sent one after another from <see cref="Tick"/>, each when the one
/// before it has been answered, so they reach the collector in the order sent, a slow collector never holds up a
/// frame, and everything runs on the runtime's frames (a scripted HTTP port drives it without waiting). Nothing
/// is retried: after the first hit that gets no answer (refused, unreachable, timed out) the collector is taken as
/// gone and later hits of this run are dropped, so a dead endpoint costs one time-out and one log line. At quit,
/// <see cref="Close"/> sends what is still queued, waiting a short while for the answers.
/// </summary>
public sealed class MeasurementProtocolSender
{
    /// <summary>Settings store key of this install's client id; not in the game's key table, so a raising restart keeps it.</summary>
    public const string CLIENT_ID_KEY = "analytics_client_id";

    public const string CLIENT_ID_PREFIX = "rnd.";

    public const string ENDPOINT_SETTING = "analytics_endpoint";

    /// <summary>Hits waiting beyond this many are dropped rather than held in memory.</summary>
    private const int QUEUE_LIMIT = 256;

    /// <summary>How long the quit waits for the last hits to go out.</summary>
    public static readonly TimeSpan FLUSH_TIME = TimeSpan.FromSeconds(2);

    private readonly Runtime _runtime;
    private readonly Queue<KeyValuePair<string, string>[]>? _queue;
    private HttpRequest? _inFlight;
    private string? _clientId;
    private bool _collectorGone;
    private bool _closed;

    /// <param name="runner">The component the sender works for; its runtime supplies settings, store, screen and HTTP port.</param>
    public MeasurementProtocolSender(string trackingId, string appName, string appVersion, Component runner)
    {
        _runtime = runner.runtime;
        this.trackingId = trackingId;
        this.appName = appName;
        this.appVersion = appVersion;
        endpoint = _runtime.config.Get(ENDPOINT_SETTING).Trim();
        if (endpoint.Length == 0)
        {
            _runtime.log.Write(LogLevel.Info, "Analytics: no collector endpoint set; hits are not sent.");
            return;
        }
        _queue = new Queue<KeyValuePair<string, string>[]>();
    }

    public string trackingId { get; }

    public string appName { get; }

    public string appVersion { get; }

    /// <summary>The collector address; empty means hits are not sent.</summary>
    public string endpoint { get; }

    /// <summary>This install's client id, made and stored on first use.</summary>
    public string clientId => _clientId ??= LoadOrMakeClientId(_runtime);

    public void StartSession() => Send(Hit(("sc", "start")));

    public void StopSession() => Send(Hit(("sc", "end")));

    public void LogScreen(string screenName) => Send(Hit(("t", "appview"), ("cd", screenName)));

    public void LogEvent(string category, string action, string label, long value) =>
        Send(Hit(("t", "event"), ("ec", category), ("ea", action), ("el", label), ("ev", value.ToString(CultureInfo.InvariantCulture))));

    /// <summary>Hits queued and not yet answered (the one in flight included).</summary>
    public int pending => (_queue?.Count ?? 0) + (_inFlight != null ? 1 : 0);

    /// <summary>Once a frame: takes the answer to the hit in flight and sends the next.</summary>
    public void Tick()
    {
        if (_queue == null) return;
        if (_inFlight != null)
        {
            if (_inFlight.result is not { } result) return;
            _inFlight = null;
            // The port has already logged why; the answer itself (any status) is not looked at.
            if (!result.answered)
            {
                _collectorGone = true;
                _queue.Clear();
                return;
            }
        }
        if (_collectorGone || _queue.Count == 0) return;
        _inFlight = _runtime.http.PostForm(endpoint, _queue.Dequeue());
    }

    /// <summary>No more hits; those still queued are sent now, the quit waiting up to <paramref name="within"/> for them.</summary>
    public void Close(TimeSpan within)
    {
        if (_closed) return;
        _closed = true;
        if (_queue == null) return;
        long giveUp = Environment.TickCount64 + (long)within.TotalMilliseconds;
        Tick();
        while (_inFlight != null)
        {
            long left = giveUp - Environment.TickCount64;
            if (left <= 0 || !_inFlight.completion.Wait(TimeSpan.FromMilliseconds(left))) break;
            Tick();
        }
        if (pending > 0) _runtime.log.Write(LogLevel.Info, $"Analytics: {pending} hits were not sent before the game closed.");
        _queue.Clear();
    }

    private void Send(Func<KeyValuePair<string, string>[]> build)
    {
        // Built only when it can be sent: without a collector no client id is made and no random draw spent.
        if (_queue == null || _collectorGone || _closed || _queue.Count >= QUEUE_LIMIT) return;
        _queue.Enqueue(build());
        Tick();
    }

    private Func<KeyValuePair<string, string>[]> Hit(params (string Key, string Value)[] own) => () =>
    {
        string screen = string.Create(CultureInfo.InvariantCulture, $"{_runtime.screenWidth}x{_runtime.screenHeight}");
        var fields = new List<KeyValuePair<string, string>>(8 + own.Length)
        {
            new("v", "1"),
            new("tid", trackingId),
            new("an", appName),
            new("av", appVersion),
            new("cid", clientId),
            new("sr", screen),
            // The window is the whole screen the game has, so the viewport is the same size.
            new("vp", screen),
            new("ul", _runtime.systemInfo.language == SystemLanguage.Japanese ? "ja" : "en"),
        };
        foreach ((string key, string value) in own) fields.Add(new(key, value));
        return fields.ToArray();
    };

    internal static string LoadOrMakeClientId(Runtime runtime)
    {
        string stored = runtime.store.GetString(CLIENT_ID_KEY, "");
        if (stored.Length > 0) return stored;
        var id = new StringBuilder(CLIENT_ID_PREFIX, CLIENT_ID_PREFIX.Length + 32);
        for (int i = 0; i < 8; i++) id.Append(runtime.random.Range(0, 0x10000).ToString("x4", CultureInfo.InvariantCulture));
        string made = id.ToString();
        runtime.store.SetString(CLIENT_ID_KEY, made);
        return made;
    }
}

using System.Diagnostics;
using System.Text;
using Pawbloom.Platform;
using Pawbloom.Game.Notify;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Tests;

/// <summary>Keeps every server notice posted in its scene.</summary>
public sealed class NoticeListener : Component
{
    internal readonly List<GrowServerNotifyModel.Response> heard = new();

    protected override void Awake() => NotificationCenter.DefaultCenter.AddObserver(this, GrowEventName.onServerNotifyModel);

    public void onServerNotifyModel(Notification n) => heard.Add((GrowServerNotifyModel.Response)n.data!["response"]!);
}

/// <summary>The real port, remembering the requests it was given so a test can wait for their answers.</summary>
internal sealed class KeepingPort : IHttpPort, IDisposable
{
    private readonly HttpClientPort _inner;
    private readonly List<HttpRequest> _requests = new();

    public KeepingPort(ILog log, double timeoutSeconds = 30) => _inner = HttpKit.RealPort(log, timeoutSeconds);

    public IReadOnlyList<HttpRequest> requests
    {
        get { lock (_requests) return _requests.ToArray(); }
    }

    public HttpRequest Get(string url) => Keep(_inner.Get(url));

    public HttpRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields) => Keep(_inner.PostForm(url, fields));

    private HttpRequest Keep(HttpRequest r)
    {
        lock (_requests) _requests.Add(r);
        return r;
    }

    public void Dispose() => _inner.Dispose();
}

internal static class NoticeKit
{
    public const string DOC_PATH = "/json/pawbloom_admob.json?app_id=pawbloom";

    public static AppConfig Config(string? baseUrl) =>
        new(baseUrl == null ? new Dictionary<string, string>() : new Dictionary<string, string> { ["notice_server_base"] = baseUrl }, _ => null);

    /// <summary>A plain answer with a declared length.</summary>
    public static Task Answer(Stream stream, string body, CancellationToken stop, int status = 200) =>
        Answer(stream, Encoding.UTF8.GetBytes(body), stop, status);

    /// <summary>
    /// An answer of raw bytes with a declared length, the content type given (none: no such header) and any other
    /// header lines, each ending in CRLF.
    /// </summary>
    public static async Task Answer(Stream stream, byte[] payload, CancellationToken stop, int status = 200,
        string? contentType = "application/json", string headers = "")
    {
        string type = contentType == null ? "" : $"Content-Type: {contentType}\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status} X\r\n{type}{headers}Content-Length: {payload.Length}\r\nConnection: close\r\n\r\n"), stop);
        await stream.WriteAsync(payload, stop);
    }

    /// <summary>A small scene with the notice model and a listener, on a host talking to <paramref name="http"/>.</summary>
    public static (HeadlessHost host, NoticeListener listener) ModelScene(IHttpPort http, SystemLanguage language = SystemLanguage.Japanese)
    {
        var host = new HeadlessHost(language: language, http: http);
        host.runtime.rethrowExceptions = true;
        NoticeListener? listener = null;
        FrameKit.Load(host, "notice_model", () =>
        {
            new GameObject("GrowServerNotifyModel").AddComponent<GrowServerNotifyModel>();
            listener = new GameObject("Listener").AddComponent<NoticeListener>();
        });
        host.Step();
        return (host, listener!);
    }

    public static GrowServerNotifyModel.Request Request(string baseUrl) =>
        new() { app_id = "pawbloom", api_url = baseUrl + "/json/pawbloom_admob.json" };

    /// <summary>Waits in real time, without stepping a frame, until every wait of the service has its answer read.</summary>
    public static void AwaitAnswers(HeadlessHost host)
    {
        var watch = Stopwatch.StartNew();
        while (NetworkService.Instance.sessions.Any(s => !s.isReady))
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "the answer was not read within 20 s");
            Task.Delay(2).Wait();
        }
    }

    /// <summary>Steps frames, with real pauses between them, until <paramref name="done"/> holds or the game time runs out.</summary>
    public static void StepUntil(HeadlessHost host, Func<bool> done, float gameSeconds, int pauseMs = 0)
    {
        float end = host.runtime.time + gameSeconds;
        while (!done() && host.runtime.time < end)
        {
            host.Step();
            if (pauseMs > 0) Task.Delay(pauseMs).Wait();
        }
    }

    /// <summary>
    /// Waits for a task on the test's own thread: the runtime belongs to this thread, so the test cannot await and
    /// go on elsewhere. Bounded at 10 s.
    /// </summary>
    public static bool Block(Task task) => task.Wait(TimeSpan.FromSeconds(10));

    /// <summary>Every stored value, for telling what a run changed.</summary>
    public static Dictionary<string, StoreValue> Snapshot(ISettingsStore store)
    {
        var store2 = (MemorySettingsStore)store;
        var all = new Dictionary<string, StoreValue>();
        foreach (string key in store2.Keys.ToArray())
            if (store2.TryGet(key, out StoreValue v)) all[key] = v;
        return all;
    }
}

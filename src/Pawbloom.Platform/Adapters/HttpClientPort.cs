using System.Globalization;
using System.Net;
using Pawbloom.Platform.Ports;

namespace Pawbloom.Platform.Adapters;

/// <summary>
/// The real HTTP port over <see cref="HttpClient"/>. Each request runs on the thread pool with short time-outs and
/// is tried once; a failure of any kind becomes an error result and one log line. Bodies are capped so a
/// misbehaving server cannot fill memory. Redirects are handed back as answers, never followed: the game talks
/// only to the addresses its settings name, and a server cannot send it elsewhere, not even on its own host (a
/// document that has moved is a change of the setting).
/// </summary>
public sealed class HttpClientPort : IHttpPort, IDisposable
{
    /// <summary>Longer than the game's own 10 s wait for the notice feed, so that wait decides, not this one.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(12);

    public static readonly TimeSpan DefaultConnectTimeout = TimeSpan.FromSeconds(5);

    /// <summary>
    /// The largest body taken in. Four times the largest notice document the game expects (1 MiB), so a long
    /// notice still arrives; a bigger answer is refused as it comes in (a declared length past it at once,
    /// an undeclared one as soon as the buffered bytes pass it), so it never sits in memory whole.
    /// </summary>
    public const int MAX_BODY_BYTES = 4 * 1024 * 1024;

    private readonly HttpClient _client;
    private readonly ILog _log;
    private volatile bool _disposed;

    /// <param name="useSystemProxy">False sends straight to the address (tests that talk to a loopback server).</param>
    public HttpClientPort(ILog log, TimeSpan? timeout = null, TimeSpan? connectTimeout = null, bool useSystemProxy = true)
    {
        _log = log;
        this.timeout = timeout ?? DefaultTimeout;
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = connectTimeout ?? DefaultConnectTimeout,
            UseProxy = useSystemProxy,
            AllowAutoRedirect = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
        };
        _client = new HttpClient(handler)
        {
            Timeout = this.timeout,
            MaxResponseContentBufferSize = MAX_BODY_BYTES,
        };
        _client.DefaultRequestHeaders.UserAgent.ParseAdd("Pawbloom/1.0");
    }

    public TimeSpan timeout { get; }

    public HttpRequest Get(string url) => Start(new HttpRequest("GET", url));

    public HttpRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields) =>
        Start(new HttpRequest("POST", url, fields.ToArray()));

    private HttpRequest Start(HttpRequest request)
    {
        if (HttpAddress.Refuse(request, _log, out Uri? uri)) return request;
        if (_disposed)
        {
            request.Complete(HttpResult.Failure("closed"));
            return request;
        }
        // Even the synchronous part of a send (name lookup, connection set-up) stays off the frame thread.
        _ = Task.Run(() => RunAsync(request, uri!));
        return request;
    }

    private async Task RunAsync(HttpRequest request, Uri uri)
    {
        try
        {
            using var message = new HttpRequestMessage(new HttpMethod(request.method), uri);
            if (request.form != null) message.Content = new FormUrlEncodedContent(request.form);
            using HttpResponseMessage response = await _client.SendAsync(message, HttpCompletionOption.ResponseContentRead).ConfigureAwait(false);
            byte[] body = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            string? type = response.Content.Headers.ContentType?.MediaType?.ToLowerInvariant();
            int status = (int)response.StatusCode;
            string? location = status is >= 300 and < 400 ? response.Headers.Location?.OriginalString : null;
            request.Complete(HttpResult.Answer(status, body, type, location));
        }
        catch (Exception e)
        {
            string why = Describe(e);
            // A request cut short by shutting down is not worth a line.
            if (!_disposed) _log.Write(LogLevel.Warning, $"HTTP: {request.method} {request.url} failed: {why}");
            request.Complete(HttpResult.Failure(why));
        }
    }

    private string Describe(Exception e) => e switch
    {
        TaskCanceledException or OperationCanceledException =>
            string.Create(CultureInfo.InvariantCulture, $"no answer within {timeout.TotalSeconds:0.###} s"),
        HttpRequestException { InnerException: { } inner } => $"{e.Message} ({inner.Message})",
        _ => e.Message,
    };

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _client.Dispose();
    }
}

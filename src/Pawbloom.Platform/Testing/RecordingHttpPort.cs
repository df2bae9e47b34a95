using Pawbloom.Platform.Ports;

namespace Pawbloom.Platform.Testing;

/// <summary>
/// The HTTP port of headless runs: nothing goes on the network. Every request is recorded; an optional
/// responder answers it at once, otherwise it stays in flight until a test ends it with
/// <see cref="Answer"/> or <see cref="Fail"/>. Refuses the same addresses as the real port. Safe to call from
/// any thread.
/// </summary>
public sealed class RecordingHttpPort : IHttpPort
{
    private readonly object _gate = new();
    private readonly List<HttpRequest> _requests = new();
    private readonly ILog? _log;
    private readonly Func<HttpRequest, HttpResult?>? _responder;

    public RecordingHttpPort(ILog? log = null, Func<HttpRequest, HttpResult?>? responder = null)
    {
        _log = log;
        _responder = responder;
    }

    /// <summary>Every request made, refused ones included, in the order made.</summary>
    public IReadOnlyList<HttpRequest> requests
    {
        get { lock (_gate) return _requests.ToArray(); }
    }

    public HttpRequest Get(string url) => Record(new HttpRequest("GET", url));

    public HttpRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields) =>
        Record(new HttpRequest("POST", url, fields.ToArray()));

    public bool Answer(HttpRequest request, int status, string body, string? contentType = null) =>
        request.Complete(HttpResult.Answer(status, body, contentType));

    public bool Fail(HttpRequest request, string error) => request.Complete(HttpResult.Failure(error));

    private HttpRequest Record(HttpRequest request)
    {
        lock (_gate) _requests.Add(request);
        if (HttpAddress.Refuse(request, _log, out _)) return request;
        HttpResult? answer = _responder?.Invoke(request);
        if (answer != null) request.Complete(answer);
        return request;
    }
}

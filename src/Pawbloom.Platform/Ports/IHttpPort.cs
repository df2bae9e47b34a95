using System.Text;

namespace Pawbloom.Platform;

/// <summary>
/// Outgoing HTTP. A call returns at once with a <see cref="HttpRequest"/> handle and never blocks the frame;
/// the answer lands on the handle from another thread, where the frame thread sees it by polling
/// <see cref="HttpRequest.isDone"/> once a frame (so callbacks run on the frame thread, in a later frame),
/// and where a background worker can await <see cref="HttpRequest.completion"/>. Failures never throw:
/// they end the request with an error result. Only http and https addresses are fetched.
/// </summary>
public interface IHttpPort
{
    HttpRequest Get(string url);

    /// <summary>POSTs the fields URL-encoded as a form, in the order given.</summary>
    HttpRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields);
}

/// <summary>One request in flight or finished. Its result is set once and never changes.</summary>
public sealed class HttpRequest
{
    private readonly TaskCompletionSource<HttpResult> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private HttpResult? _result;

    public HttpRequest(string method, string url, IReadOnlyList<KeyValuePair<string, string>>? form = null)
    {
        this.method = method;
        this.url = url;
        this.form = form;
    }

    public string method { get; }

    public string url { get; }

    /// <summary>The form fields of a POST; none for a GET.</summary>
    public IReadOnlyList<KeyValuePair<string, string>>? form { get; }

    public bool isDone => Volatile.Read(ref _result) != null;

    /// <summary>None until done.</summary>
    public HttpResult? result => Volatile.Read(ref _result);

    /// <summary>For background workers only: awaiting it on the frame thread would stall the frame.</summary>
    public Task<HttpResult> completion => _done.Task;

    /// <summary>Ends the request; a second completion (a late answer after a failure) is ignored.</summary>
    internal bool Complete(HttpResult result)
    {
        if (Interlocked.CompareExchange(ref _result, result, null) != null) return false;
        _done.SetResult(result);
        return true;
    }
}

/// <summary>What came back: a status and body when the server answered (any status), or an error when it did not.</summary>
public sealed class HttpResult
{
    private HttpResult(int status, byte[] body, string? error)
    {
        this.status = status;
        this.body = body;
        this.error = error;
    }

    /// <summary>The HTTP status, or 0 when no answer arrived.</summary>
    public int status { get; }

    public byte[] body { get; }

    /// <summary>Why no answer arrived (refused address, connection failure, time-out); none when one did.</summary>
    public string? error { get; }

    /// <summary>True when the server answered, whatever the status.</summary>
    public bool answered => error == null;

    public string text => Encoding.UTF8.GetString(body);

    public static HttpResult Answer(int status, byte[] body) => new(status, body, null);

    public static HttpResult Answer(int status, string body) => new(status, Encoding.UTF8.GetBytes(body), null);

    public static HttpResult Failure(string error) => new(0, Array.Empty<byte>(), error);
}

/// <summary>The address rule shared by every HTTP port: absolute http or https with a host, nothing else.</summary>
public static class HttpAddress
{
    public static bool IsAllowed(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out Uri? parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    /// <summary>Ends <paramref name="request"/> as refused, with one log line, when its address breaks the rule.</summary>
    internal static bool Refuse(HttpRequest request, ILog? log, out Uri? uri)
    {
        if (IsAllowed(request.url, out uri)) return false;
        log?.Write(LogLevel.Warning, $"HTTP: refused {request.method} \"{request.url}\": only http and https addresses are fetched.");
        request.Complete(HttpResult.Failure("refused: not an http or https address"));
        return true;
    }
}

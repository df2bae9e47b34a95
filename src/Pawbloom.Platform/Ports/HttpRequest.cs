namespace Pawbloom.Platform.Ports;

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

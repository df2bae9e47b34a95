namespace Pawbloom.Platform.Ports;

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

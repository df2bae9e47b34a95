using System.Text;

namespace Pawbloom.Platform.Ports;

/// <summary>What came back: a status and body when the server answered (any status), or an error when it did not.</summary>
public sealed class HttpResult
{
    private HttpResult(int status, byte[] body, string? error, string? contentType, string? location)
    {
        this.status = status;
        this.body = body;
        this.error = error;
        this.contentType = contentType;
        this.location = location;
    }

    /// <summary>The HTTP status, or 0 when no answer arrived.</summary>
    public int status { get; }

    public byte[] body { get; }

    /// <summary>Why no answer arrived (refused address, connection failure, time-out); none when one did.</summary>
    public string? error { get; }

    /// <summary>The media type the answer declared, in lower case and without its parameters; none when it declared none.</summary>
    public string? contentType { get; }

    /// <summary>Where a redirect points, as the server wrote it; none for any other answer. Redirects are never followed.</summary>
    public string? location { get; }

    /// <summary>True when the server answered, whatever the status.</summary>
    public bool answered => error == null;

    public string text => Encoding.UTF8.GetString(body);

    public static HttpResult Answer(int status, byte[] body, string? contentType = null, string? location = null) =>
        new(status, body, null, contentType, location);

    public static HttpResult Answer(int status, string body, string? contentType = null) =>
        new(status, Encoding.UTF8.GetBytes(body), null, contentType, null);

    public static HttpResult Failure(string error) => new(0, Array.Empty<byte>(), error, null, null);
}

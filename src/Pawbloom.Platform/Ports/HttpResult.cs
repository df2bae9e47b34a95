using System.Text;

namespace Pawbloom.Platform;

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

namespace Pawbloom.Platform.Ports;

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

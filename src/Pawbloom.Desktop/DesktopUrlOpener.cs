using System.Diagnostics;
using Pawbloom.Platform;
using Pawbloom.Platform.Ports;

namespace Pawbloom.Desktop;

/// <summary>
/// Opens web addresses with the desktop's default browser (xdg-open). Only http and https are handed over,
/// and the address goes as a single argument, never through a shell; anything else is logged and dropped.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly ILog _log;

    public DesktopUrlOpener(ILog log) => _log = log;

    public bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _log.Write(LogLevel.Warning, $"not opening \"{url}\": only web addresses can be opened on this desktop");
            return false;
        }
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            using Process? p = Process.Start(start);
            return p != null;
        }
        catch (Exception e)
        {
            _log.Write(LogLevel.Warning, $"could not open \"{url}\": {e.Message}");
            return false;
        }
    }
}

using Pawbloom.Platform.Ports;

namespace Pawbloom.Platform.Testing;

/// <summary>Keeps the addresses asked for; headless runs open nothing.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> opened { get; } = new();

    public bool Open(string url)
    {
        opened.Add(url);
        return false;
    }
}

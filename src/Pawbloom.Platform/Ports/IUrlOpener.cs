namespace Pawbloom.Platform;

/// <summary>Hands an address to the system (a browser or a store). Never throws; answers whether it was handed over.</summary>
public interface IUrlOpener
{
    bool Open(string url);
}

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

namespace Pawbloom.Platform.Ports;

/// <summary>Hands an address to the system (a browser or a store). Never throws; answers whether it was handed over.</summary>
public interface IUrlOpener
{
    bool Open(string url);
}

namespace Pawbloom.Platform.Ports;

/// <summary>The system clipboard. Never throws; answers whether the text was put there.</summary>
public interface IClipboard
{
    bool SetText(string text);
}

using Pawbloom.Platform.Ports;

namespace Pawbloom.Platform.Testing;

/// <summary>Keeps what was copied; headless runs have no system clipboard.</summary>
public sealed class RecordingClipboard : IClipboard
{
    public List<string> copied { get; } = new();

    public bool SetText(string text)
    {
        copied.Add(text);
        return true;
    }
}

using Pawbloom.Platform.Ports;

namespace Pawbloom.Platform.Adapters;

/// <summary>
/// The microphone of a host that has none to offer (the voice file it was told to use could not be read): it lists
/// no device and never starts, so the game runs without voice input and says why when asked.
/// </summary>
public sealed class NoMicrophone : IMicrophone
{
    public NoMicrophone(string reason) => _reason = reason;

    private readonly string _reason;

    public bool hasDevice => false;

    public bool isRecording => false;

    public string lastError { get; private set; } = "";

    public long samplesWritten => 0;

    public bool Start(int lengthSeconds, int frequency)
    {
        lastError = _reason;
        return false;
    }

    public void Stop()
    {
    }

    public void ReadLatest(Span<float> destination) => destination.Clear();
}

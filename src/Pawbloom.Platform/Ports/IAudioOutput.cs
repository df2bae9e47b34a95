namespace Pawbloom.Platform.Ports;

/// <summary>Where sound goes: the host's speakers, or a recorder in tests. Every call comes from the frame thread.</summary>
public interface IAudioOutput
{
    /// <summary>A new, silent channel (one per audio source).</summary>
    IAudioChannel CreateChannel(string name);

    /// <summary>Called once a frame by the host so streamed music keeps flowing.</summary>
    void Update();
}

namespace Pawbloom.Platform.Ports;

/// <summary>
/// The default capture device. Every call comes from the frame thread; the device itself fills a
/// <see cref="SampleRing"/> on its own (audio) thread, and the frame thread only reads that ring.
/// </summary>
public interface IMicrophone
{
    /// <summary>True when at least one capture device is listed.</summary>
    bool hasDevice { get; }

    /// <summary>True from a successful <see cref="Start"/> until <see cref="Stop"/>, or until the device fails or goes away.</summary>
    bool isRecording { get; }

    /// <summary>
    /// Starts recording mono at <paramref name="frequency"/> samples a second into a looping buffer of
    /// <paramref name="lengthSeconds"/> s. False when it cannot start; <see cref="lastError"/> then says why.
    /// </summary>
    bool Start(int lengthSeconds, int frequency);

    /// <summary>Why the last start failed or the device stopped, in a few words; empty when nothing went wrong.</summary>
    string lastError { get; }

    void Stop();

    /// <summary>Samples that have arrived since the last start; 0 while the device has delivered nothing yet.</summary>
    long samplesWritten { get; }

    /// <summary>Copies the newest samples into <paramref name="destination"/>, oldest first; zeros where none have arrived.</summary>
    void ReadLatest(Span<float> destination);
}

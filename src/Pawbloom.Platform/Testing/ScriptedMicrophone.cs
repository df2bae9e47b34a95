using Pawbloom.Platform.Ports;

namespace Pawbloom.Platform.Testing;

/// <summary>
/// The headless microphone: tests say whether a device is listed and whether starting it fails, and feed
/// samples as the capture thread would. Samples fed while it is not recording are dropped, as a stopped
/// device delivers nothing.
/// </summary>
public sealed class ScriptedMicrophone : IMicrophone
{
    private SampleRing _ring = new(1);

    public bool hasDevice { get; set; }

    /// <summary>When true, <see cref="Start"/> fails as a device that refuses to open.</summary>
    public bool failOnStart { get; set; }

    public bool isRecording { get; private set; }

    public string lastError { get; private set; } = "";

    public int startCount { get; private set; }

    public int stopCount { get; private set; }

    /// <summary>The frequency the last start asked for.</summary>
    public int frequency { get; private set; }

    /// <summary>Called each time the recording position is asked for, so tests can see the polling.</summary>
    public Action? onPosition { get; set; }

    public long samplesWritten
    {
        get
        {
            onPosition?.Invoke();
            return isRecording ? _ring.written : 0;
        }
    }

    public bool Start(int lengthSeconds, int frequency)
    {
        startCount++;
        if (!hasDevice || failOnStart)
        {
            lastError = hasDevice ? "the device refused to open" : "no capture device is listed";
            return false;
        }
        lastError = "";
        this.frequency = frequency;
        _ring = new SampleRing(Math.Max(1, lengthSeconds * frequency));
        isRecording = true;
        return true;
    }

    public void Stop()
    {
        stopCount++;
        isRecording = false;
    }

    /// <summary>Delivers samples as the device would.</summary>
    public void Feed(ReadOnlySpan<float> samples)
    {
        if (isRecording) _ring.Write(samples);
    }

    /// <summary>Delivers <paramref name="count"/> copies of one value: a steady level.</summary>
    public void FeedConstant(float value, int count)
    {
        Span<float> block = count <= 4096 ? stackalloc float[count] : new float[count];
        block.Fill(value);
        Feed(block);
    }

    /// <summary>The device goes away while recording: it stops delivering and reports it is no longer recording.</summary>
    public void Disappear()
    {
        isRecording = false;
        hasDevice = false;
        lastError = "the device went away";
    }

    public void ReadLatest(Span<float> destination)
    {
        if (!isRecording) destination.Clear();
        else _ring.ReadLatest(destination);
    }
}

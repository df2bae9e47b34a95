using Pawbloom.Platform.Ports;

namespace Pawbloom.Platform.Adapters;

/// <summary>
/// A WAV file, looped, standing in for the capture device. It delivers the file's samples only as time is
/// handed to <see cref="Advance"/> (by the host's pacing thread, or a test's frames), so the game hears it as
/// a live microphone: nothing before recording starts, then sound in real time.
/// </summary>
public sealed class WavMicrophone : IMicrophone
{
    private readonly object _gate = new();
    private readonly float[] _file;
    private readonly int _fileRate;
    private float[] _samples;
    private int _rate;
    private int _cursor;
    private double _debt;
    private volatile SampleRing? _ring;

    public WavMicrophone(float[] samples, int rate)
    {
        if (samples.Length == 0) throw new ArgumentException("A stand-in microphone needs at least one sample.", nameof(samples));
        _file = samples;
        _fileRate = rate;
        _samples = samples;
        _rate = rate;
    }

    /// <summary>The file as a microphone at <paramref name="rate"/>, or null with the reason it cannot be used.</summary>
    public static WavMicrophone? Open(string path, int rate, out string error)
    {
        float[]? samples = WavSamples.Read(path, rate, out error);
        return samples == null ? null : new WavMicrophone(samples, rate);
    }

    public bool hasDevice => true;

    public bool isRecording => _ring != null;

    public string lastError => "";

    public long samplesWritten => _ring?.written ?? 0;

    /// <summary>Seconds of the file; it loops after them.</summary>
    public double seconds => (double)_samples.Length / _rate;

    public bool Start(int lengthSeconds, int frequency)
    {
        lock (_gate)
        {
            if (frequency != _rate)
            {
                _samples = frequency == _fileRate ? _file : WavSamples.Resample(_file, _fileRate, frequency);
                _rate = frequency;
            }
            _cursor = 0;
            _debt = 0;
            _ring = new SampleRing(Math.Max(1, lengthSeconds * frequency));
        }
        return true;
    }

    public void Stop()
    {
        lock (_gate) _ring = null;
    }

    /// <summary>Delivers the next <paramref name="elapsedSeconds"/> of the file, looping; nothing while not recording.</summary>
    public void Advance(double elapsedSeconds)
    {
        lock (_gate)
        {
            SampleRing? ring = _ring;
            if (ring == null || elapsedSeconds <= 0) return;
            _debt += elapsedSeconds * _rate;
            // A long stall delivers at most one ring's worth, as a device's buffer would have overrun.
            long due = (long)Math.Min(_debt, ring.capacity);
            _debt -= due;
            if (_debt > ring.capacity) _debt = 0;
            while (due > 0)
            {
                int n = (int)Math.Min(due, _samples.Length - _cursor);
                ring.Write(_samples.AsSpan(_cursor, n));
                _cursor = (_cursor + n) % _samples.Length;
                due -= n;
            }
        }
    }

    public void ReadLatest(Span<float> destination)
    {
        SampleRing? ring = _ring;
        if (ring == null) destination.Clear();
        else ring.ReadLatest(destination);
    }
}

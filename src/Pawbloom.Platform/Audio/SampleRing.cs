namespace Pawbloom.Platform;

/// <summary>
/// A looping buffer of mono samples with one writer (the capture thread) and one reader (the frame thread),
/// without locks: the writer stores the samples first and publishes the new count after them, so the reader
/// never sees a count ahead of its samples. The reader takes only the newest few hundred samples of a ring
/// that holds seconds, so the writer cannot lap it while it copies.
/// </summary>
public sealed class SampleRing
{
    private readonly float[] _buffer;
    private long _written;

    public SampleRing(int capacity)
    {
        if (capacity <= 0) throw new ArgumentOutOfRangeException(nameof(capacity), "A ring holds at least one sample.");
        _buffer = new float[capacity];
    }

    public int capacity => _buffer.Length;

    /// <summary>Samples written since the last <see cref="Clear"/>; read by the frame thread.</summary>
    public long written => Volatile.Read(ref _written);

    /// <summary>Adds samples at the write position, wrapping round; called by the one writer.</summary>
    public void Write(ReadOnlySpan<float> samples)
    {
        long start = _written;
        int n = samples.Length;
        if (n == 0) return;
        // More than a whole ring at once: only its last ring-full can survive.
        if (n > _buffer.Length)
        {
            start += n - _buffer.Length;
            samples = samples[^_buffer.Length..];
            n = _buffer.Length;
        }
        int at = (int)(start % _buffer.Length);
        int first = Math.Min(n, _buffer.Length - at);
        samples[..first].CopyTo(_buffer.AsSpan(at));
        if (first < n) samples[first..].CopyTo(_buffer);
        Volatile.Write(ref _written, start + n);
    }

    /// <summary>Copies the newest samples, oldest first, into <paramref name="destination"/>; zeros before the first sample.</summary>
    public void ReadLatest(Span<float> destination)
    {
        long end = Volatile.Read(ref _written);
        int n = destination.Length;
        long from = end - n;
        int missing = 0;
        if (from < 0)
        {
            missing = (int)Math.Min(n, -from);
            destination[..missing].Clear();
            from = 0;
        }
        int count = n - missing;
        if (count <= 0) return;
        if (count > _buffer.Length)
        {
            // Asked for more than the ring holds: the oldest part is gone.
            destination[missing..(n - _buffer.Length)].Clear();
            missing = n - _buffer.Length;
            from = end - _buffer.Length;
            count = _buffer.Length;
        }
        int at = (int)(from % _buffer.Length);
        int first = Math.Min(count, _buffer.Length - at);
        _buffer.AsSpan(at, first).CopyTo(destination[missing..]);
        if (first < count) _buffer.AsSpan(0, count - first).CopyTo(destination[(missing + first)..]);
    }

    /// <summary>Forgets every sample; only while no writer runs.</summary>
    public void Clear()
    {
        Array.Clear(_buffer);
        Volatile.Write(ref _written, 0);
    }
}

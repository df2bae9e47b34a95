/*
 * Turns the bytes of a RIFF/WAVE file into one array of floats from -1 to 1. Read loads the file
 * and hands its bytes to Decode, which walks the chunks, checks the format, averages the channels
 * of each frame and calls Resample when the rates differ. Unreadable files and unsupported formats
 * come back as null with a message, while success leaves the message empty. No state is kept
 * between calls.
 */
using System.Buffers.Binary;

namespace Pawbloom.Platform;

/// <summary>
/// A WAV file read into mono float samples at a chosen rate: PCM of 8, 16, 24 or 32 bits or 32-bit float,
/// any channel count (mixed down) and any rate (resampled linearly). Anything else is refused with a reason.
/// </summary>
public static class WavSamples
{
    /// <summary>The samples, or null with <paramref name="error"/> saying what is wrong with the file.</summary>
    public static float[]? Read(string path, int targetRate, out string error)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"{path} cannot be read ({e.Message})";
            return null;
        }
        return Decode(bytes, targetRate, out error, path);
    }

    /// <summary>
    /// The name is used only in error messages, so bytes that never were a file can be decoded too.
    /// </summary>
    public static float[]? Decode(byte[] bytes, int targetRate, out string error, string name = "the file")
    {
        ReadOnlySpan<byte> b = bytes;
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            error = $"{name} is not a WAV file";
            return null;
        }
        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> data = default;
        bool haveFmt = false, haveData = false;
        int at = 12;
        // A chunk header takes 8 bytes (id and size), so a shorter tail ends the walk.
        while (at + 8 <= b.Length)
        {
            ReadOnlySpan<byte> id = b.Slice(at, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(at + 4, 4));
            int body = at + 8;
            // The size is unsigned 32-bit and comes from the file; capping it at the bytes left
            // keeps the slices in range and the cast to int from overflowing.
            int available = (int)Math.Min(size, b.Length - body);
            if (id.SequenceEqual("fmt "u8) && available >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 14, 2));
                // The extensible form keeps the real format in its sub-format's first two bytes.
                if (format == 0xFFFE && available >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 24, 2));
                haveFmt = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // A stream written without knowing its length may say 0 or too much: take what is there.
                data = b.Slice(body, size == 0 || size > b.Length - body ? b.Length - body : (int)size);
                haveData = true;
            }
            // Chunks are padded to an even length, so a 5-byte chunk moves the position on by 6.
            at = body + available + (available & 1);
            if (haveFmt && haveData) break;
        }
        if (!haveFmt || !haveData)
        {
            error = $"{name} is a broken WAV file (no {(haveFmt ? "data" : "format")} chunk)";
            return null;
        }
        bool pcm = format == 1 && bits is 8 or 16 or 24 or 32;
        bool ieee = format == 3 && bits == 32;
        if (!(pcm || ieee) || channels <= 0 || rate <= 0)
        {
            error = $"{name} holds sound this game cannot read (format {format}, {bits} bits, {channels} channels, {rate} Hz)";
            return null;
        }
        // A frame is one sample of each channel: 16-bit stereo takes 4 bytes, so 10 bytes of data
        // give 2 frames and the last 2 bytes are dropped.
        int frameBytes = bits / 8 * channels;
        int frames = data.Length / frameBytes;
        if (frames == 0)
        {
            error = $"{name} holds no sound";
            return null;
        }
        var mono = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            float sum = 0f;
            for (int c = 0; c < channels; c++)
            {
                ReadOnlySpan<byte> s = data.Slice(f * frameBytes + c * (bits / 8), bits / 8);
                // 8-bit samples are unsigned with silence at 128; the wider ones are signed. The
                // 24-bit case shifts up and back down to spread the sign: FF FF FF becomes -256,
                // then -1, not 16777215.
                float v = ieee ? BinaryPrimitives.ReadSingleLittleEndian(s) : bits switch
                {
                    8 => (s[0] - 128) / 128f,
                    16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                    24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                    _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                };
                // A NaN or infinity in a float file counts as silence, otherwise it would spoil
                // the whole frame's sum.
                sum += float.IsFinite(v) ? v : 0f;
            }
            // Float files may hold values beyond full scale, hence the clamp after averaging.
            mono[f] = Math.Clamp(sum / channels, -1f, 1f);
        }
        error = "";
        return rate == targetRate ? mono : Resample(mono, rate, targetRate);
    }

    /// <summary>Linear resampling; good enough for measuring loudness.</summary>
    public static float[] Resample(float[] source, int fromRate, int toRate)
    {
        // The product is taken in long because length times rate soon exceeds an int. 44100
        // samples from 44100 to 16000 Hz give 16000, and very short input still gives one.
        long count = Math.Max(1, (long)source.Length * toRate / fromRate);
        var result = new float[count];
        double step = (double)fromRate / toRate;
        for (long i = 0; i < count; i++)
        {
            double pos = i * step;
            int j = (int)pos;
            float t = (float)(pos - j);
            float a = source[Math.Min(j, source.Length - 1)];
            // Past the last sample there is no right neighbour, so the last one is held: doubling
            // the rate of 2 samples reads position 1.5 as sample 1.
            float c = source[Math.Min(j + 1, source.Length - 1)];
            result[i] = a + (c - a) * t;
        }
        return result;
    }
}

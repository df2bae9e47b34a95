/*
 * Checks how WAV bytes become mono samples, how a microphone fed with such samples gives them out
 * over time, and how its ring returns the newest ones. Wav builds PCM files in memory; the tests
 * pass them straight to WavSamples.Decode, or write them to a temporary folder for
 * WavMicrophone.Open. The pacing test hands samples to the constructor and passes elapsed seconds
 * to Advance, so its counts are exact and need no waiting.
 */
using System.Buffers.Binary;
using Pawbloom.Platform;
using Pawbloom.Platform.Adapters;

namespace Pawbloom.Tests;

/// <summary>A WAV file standing in for the microphone: what it accepts, converts and refuses, and how it is paced.</summary>
public sealed class WavMicrophoneTests
{
    /// <summary>A 16-bit PCM file of a steady square wave, each channel at its own amplitude.</summary>
    private static byte[] Wav(int rate, int channels, int frames, params float[] amplitude)
    {
        int dataBytes = frames * channels * 2;
        var b = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36 header bytes plus the
        // samples.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        // Bytes per second, then bytes per frame: 48000 Hz stereo gives 192000 and 4.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataBytes);
        for (int f = 0; f < frames; f++)
        {
            for (int c = 0; c < channels; c++)
            {
                // A slow square wave: the level stays steady through linear resampling.
                float v = (f / 50 % 2 == 0 ? 1 : -1) * amplitude[c];
                // Channels are interleaved: in stereo, frame 1 of channel 1 lands at 44 + (1 * 2 +
                // 1) * 2 = 50. Scaling by 32767 keeps an amplitude of 1 inside a short.
                BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + (f * channels + c) * 2), (short)(v * 32767));
            }
        }

        return b;
    }

    /// <summary>
    /// The signed mean of a square wave is near zero, so the level is measured on absolute values.
    /// </summary>
    private static float MeanAbs(float[] s) => s.Sum(MathF.Abs) / s.Length;

    [Theory]
    [InlineData(44100, 1)]
    [InlineData(22050, 1)]
    [InlineData(48000, 2)]
    [InlineData(8000, 6)]
    public void other_rates_and_channel_counts_are_converted_to_mono_at_44100(int rate, int channels)
    {
        float[] amps = Enumerable.Repeat(0.4f, channels).ToArray();
        // Unequal channels show that they are averaged: stereo expects 0.3, where taking the first
        // channel alone would give 0.4.
        if (channels > 1) amps[1] = 0.2f;
        float[]? s = WavSamples.Decode(Wav(rate, channels, rate, amps), 44100, out string error);
        Assert.NotNull(s);
        Assert.Equal("", error);
        // The file holds as many frames as its rate, one second, so about 44100 samples come out
        // whatever the input rate; the margin leaves room for rounding at the ends.
        Assert.InRange(s!.Length, 44000, 44200);
        Assert.Equal(amps.Average(), MeanAbs(s), 1);
    }

    [Fact]
    public void a_missing_file_or_one_that_is_not_a_wav_is_refused_with_a_reason()
    {
        string dir = Directory.CreateTempSubdirectory("pawbloom-wav").FullName;
        try
        {
            Assert.Null(WavMicrophone.Open(Path.Combine(dir, "nope.wav"), 44100, out string missing));
            Assert.Contains("nope.wav", missing, StringComparison.Ordinal);

            string text = Path.Combine(dir, "notes.wav");
            File.WriteAllText(text, "this is not sound at all, just words");
            Assert.Null(WavMicrophone.Open(text, 44100, out string notWav));
            Assert.Contains("not a WAV", notWav, StringComparison.Ordinal);

            // Thirty bytes keep the RIFF and WAVE marks but end inside the format chunk, so the
            // file counts as a broken WAV and not as something else.
            byte[] cut = Wav(44100, 1, 100, 0.5f)[..30];
            string broken = Path.Combine(dir, "cut.wav");
            File.WriteAllBytes(broken, cut);
            Assert.Null(WavMicrophone.Open(broken, 44100, out string brokenWhy));
            Assert.Contains("broken", brokenWhy, StringComparison.Ordinal);

            byte[] adpcm = Wav(44100, 1, 100, 0.5f);
            // Offset 20 holds the format tag, 1 for PCM. Changing it alone shows that the encoding
            // is what gets refused.
            BinaryPrimitives.WriteInt16LittleEndian(adpcm.AsSpan(20), 2);
            Assert.Null(WavSamples.Decode(adpcm, 44100, out string odd));
            Assert.Contains("cannot read", odd, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void it_delivers_nothing_before_recording_then_as_much_as_time_passes_looping_the_file()
    {
        var mic = new WavMicrophone(new float[] { 0.1f, 0.2f, 0.3f, 0.4f }, 44100);
        mic.Advance(1.0);
        Assert.Equal(0, mic.samplesWritten);
        Assert.True(mic.Start(10, 44100));
        mic.Advance(0.5);
        Assert.Equal(22050, mic.samplesWritten);
        var latest = new float[6];
        mic.ReadLatest(latest);
        // 22050 samples of a four-sample loop end on its second sample.
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f, 0.4f, 0.1f, 0.2f }, latest);
        // A stall longer than the ring delivers one ring, not a backlog.
        mic.Advance(60.0);
        // Sixty seconds would be 2646000 samples; the count grows by 10 * 44100 = 441000 instead.
        Assert.Equal(22050 + 441000, mic.samplesWritten);
        mic.Stop();
        // Stopping clears both the count and the sound still held, so a later read gets silence.
        Assert.Equal(0, mic.samplesWritten);
        mic.ReadLatest(latest);
        Assert.All(latest, v => Assert.Equal(0f, v));
    }

    [Fact]
    public void the_ring_gives_the_newest_samples_in_order_across_its_wrap_and_zeros_before_the_first()
    {
        var ring = new SampleRing(8);
        var out4 = new float[4];
        ring.Write(new float[] { 1, 2 });
        ring.ReadLatest(out4);
        Assert.Equal(new float[] { 0, 0, 1, 2 }, out4);
        ring.Write(new float[] { 3, 4, 5, 6, 7, 8, 9, 10 });
        ring.ReadLatest(out4);
        Assert.Equal(new float[] { 7, 8, 9, 10 }, out4);
        // One write of 20 samples, 11 to 30, into a ring of 8: the last eight, 23 to 30, must
        // survive.
        ring.Write(Enumerable.Range(11, 20).Select(i => (float)i).ToArray());
        var out8 = new float[8];
        ring.ReadLatest(out8);
        Assert.Equal(Enumerable.Range(23, 8).Select(i => (float)i), out8);
        // The count covers what has passed through, 2 + 8 + 20, not what the ring still holds.
        Assert.Equal(30, ring.written);
    }
}

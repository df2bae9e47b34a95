/*
 * Checks the sound files themselves, without playing them. ResourceStore turns a resource path
 * into a clip with a file, and the nested Wav record parses that file's bytes, asserting the
 * container's structure as it reads. The tests then judge the parsed values: format, length and
 * peak for each listed clip, and the join between end and start for the looping room music.
 */
using System.Buffers.Binary;
using Pawbloom.Platform;

namespace Pawbloom.Tests;

/// <summary>Every music and effect name the game asks for is a real, sane sound file among the assets.</summary>
public sealed class AudioAssetsTests
{
    /// <summary>
    /// Each row is a resource path without extension, then the shortest and longest length
    /// accepted, in seconds.
    /// </summary>
    public static TheoryData<string, double, double> Clips => new()
    {
        { "Audio/BGM/dova5422_room", 30.0, 90.0 },
        { "Audio/SE/DM-CGS-21", 0.03, 0.5 },
        { "Audio/SE/DM-CGS-32", 0.03, 0.5 },
        { "Audio/SE/camera", 0.1, 1.5 },
        { "Audio/SE/call", 0.3, 3.0 },
        { "Audio/SE/ball", 0.1, 1.5 },
        { "Audio/SE/kuchibue_se0005", 0.4, 3.0 },
        { "Audio/SE/SELabo_walk_01", 0.05, 0.6 },
        { "Audio/SE/SELabo_walk_02", 0.05, 0.6 },
        { "Audio/SE/SELabo_dog1", 0.15, 2.0 },
        { "Audio/SE/koukaonlabo_sweet", 0.3, 3.0 },
        { "Audio/SE/gacha_hit", 0.5, 4.0 },
        { "Audio/SE/gacha_miss", 0.5, 4.0 },
        { "Audio/BGM/opening_arrival", 15.0, 40.0 },
        { "Audio/SE/opening_chime", 0.5, 4.0 },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void The_clip_resolves_and_is_a_pcm_wav_of_sensible_length_and_level(string path, double minSeconds, double maxSeconds)
    {
        var store = new ResourceStore(ResourceStore.DefaultAssetsRoot());
        AudioClip? clip = store.LoadAudioClip(path);
        Assert.NotNull(clip);
        // The clip's name is the last part of the path: "Audio/SE/camera" gives "camera".
        Assert.Equal(path[(path.LastIndexOf('/') + 1)..], clip.name);

        Wav wav = Wav.Read(File.ReadAllBytes(clip.file));
        // Format 1 is plain PCM in the WAV header.
        Assert.Equal(1, wav.format);
        Assert.Equal(16, wav.bits);
        Assert.InRange(wav.channels, 1, 2);
        Assert.Contains(wav.rate, new[] { 22050, 44100, 48000 });
        Assert.InRange(wav.seconds, minSeconds, maxSeconds);

        // Loud enough to hear, never at full scale (clipped).
        int peak = wav.samples.Max(s => Math.Abs((int)s));
        // Integer division makes the lower bound 3276, a tenth of full scale. The upper bound
        // shuts out 32767 and 32768, the two extremes. Samples are widened to int first because
        // Math.Abs throws on the short value -32768.
        Assert.InRange(peak, 32768 / 10, 32766);
    }

    [Fact]
    public void The_room_music_loops_without_a_step_at_the_seam()
    {
        var store = new ResourceStore(ResourceStore.DefaultAssetsRoot());
        Wav wav = Wav.Read(File.ReadAllBytes(store.LoadAudioClip("Audio/BGM/dova5422_room")!.file));
        short[] x = wav.samples;
        var steps = new int[x.Length - 1];
        for (int i = 0; i < steps.Length; i++) steps[i] = Math.Abs(x[i + 1] - x[i]);
        Array.Sort(steps);
        // The median step. For samples 0, 3, 5, 4 the steps 3, 2, 1 sort to 1, 2, 3 and give 2;
        // the seam there is 4, so that sound would fail.
        int typical = steps[steps.Length / 2];

        // Looping plays the last sample, then the first: that jump must be no bigger than an ordinary one.
        int seam = Math.Abs(x[0] - x[^1]);
        Assert.True(seam <= typical, $"seam step {seam} vs median step {typical}");
        // Nor may the level drop or swell there (a fade at either end would be heard every loop).
        double Rms(int from, int count) => Math.Sqrt(Enumerable.Range(from, count).Average(i => (double)x[i] * x[i]));
        // Compares the level of the last stretch with that of the first, each a quarter of the
        // sample rate long. A ratio outside 0.5 to 2 fails.
        int quarter = wav.rate / 4;
        Assert.InRange(Rms(x.Length - quarter, quarter) / Rms(0, quarter), 0.5, 2.0);
    }

    private sealed record Wav(int format, int channels, int rate, int bits, short[] samples)
    {
        /// <summary>
        /// Samples of all channels lie in one array, hence the division by channels: 88200 samples
        /// in stereo at 44100 last 1 s.
        /// </summary>
        public double seconds => (double)samples.Length / channels / rate;

        public static Wav Read(byte[] b)
        {
            Assert.True(b.Length > 44, "too short for a WAV file");
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
            Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(b, 8, 4));
            // The RIFF size leaves out the 8 bytes of its own tag and length, so a truncated file
            // or one with extra bytes fails here.
            Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
            int format = 0, channels = 0, rate = 0, bits = 0;
            short[]? samples = null;
            // Chunks start after the 12-byte RIFF header. Any order is accepted, and unknown
            // chunks are stepped over by their size.
            for (int at = 12; at + 8 <= b.Length;)
            {
                string id = System.Text.Encoding.ASCII.GetString(b, at, 4);
                int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at + 4));
                // Must come before the slice: it rejects a negative size or one that runs past the
                // end of the file.
                Assert.InRange(size, 0, b.Length - at - 8);
                ReadOnlySpan<byte> body = b.AsSpan(at + 8, size);
                if (id == "fmt ")
                {
                    format = BinaryPrimitives.ReadInt16LittleEndian(body);
                    channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                    rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                    // The byte rate has to match two bytes per sample: 44100 in stereo needs
                    // 176400.
                    Assert.Equal(rate * channels * 2, BinaryPrimitives.ReadInt32LittleEndian(body[8..]));
                    bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
                }
                else if (id == "data")
                {
                    samples = new short[size / 2];
                    for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(2 * i)..]);
                }
                // Chunks are padded to an even length. One of size 5 at offset 12 is followed by
                // the next at 12 + 8 + 5 + 1 = 26.
                at += 8 + size + (size & 1);
            }
            Assert.NotNull(samples);
            return new Wav(format, channels, rate, bits, samples);
        }
    }
}

namespace Pawbloom.SoundGen;

/// <summary>
/// "dova5422_room": a 3/4 lullaby in F major for the puppy's room — a music-box melody and accompaniment
/// over a warm pad and a soft bass. Every note is written modulo the loop length, so tails that run past
/// the end ring on at the start and the file loops without a seam.
/// </summary>
public static class RoomTune
{
    public const int RATE = 22050;
    private const double BPM = 90;
    private const int BEATS_PER_BAR = 3;
    private const double BEAT = 60.0 / BPM;

    // One chord per bar (pitch classes; the first is the root).
    private static readonly int[][] Chords =
    {
        new[] { 5, 9, 0 }, new[] { 2, 5, 9 }, new[] { 10, 2, 5 }, new[] { 0, 4, 7 },
        new[] { 5, 9, 0 }, new[] { 9, 0, 4 }, new[] { 10, 2, 5 }, new[] { 0, 4, 7 },
        new[] { 2, 5, 9 }, new[] { 9, 0, 4 }, new[] { 10, 2, 5 }, new[] { 5, 9, 0 },
        new[] { 7, 10, 2 }, new[] { 0, 4, 7 }, new[] { 5, 9, 0 }, new[] { 0, 4, 7, 10 },
    };

    // (bar, beat in bar, midi note, length in beats)
    private static readonly (int bar, double beat, int note, double beats)[] Melody =
    {
        (0, 0, 81, 1), (0, 1, 84, 1), (0, 2, 89, 1),
        (1, 0, 86, 2), (1, 2, 81, 1),
        (2, 0, 82, 1), (2, 1, 86, 1), (2, 2, 89, 1),
        (3, 0, 88, 2), (3, 2, 84, 1),
        (4, 0, 81, 1), (4, 1, 84, 1), (4, 2, 93, 1),
        (5, 0, 91, 1), (5, 1, 88, 1), (5, 2, 84, 1),
        (6, 0, 86, 1), (6, 1, 89, 1), (6, 2, 86, 1),
        (7, 0, 84, 2), (7, 2, 79, 1),
        (8, 0, 89, 1), (8, 1, 88, 0.5), (8, 1.5, 86, 0.5), (8, 2, 81, 1),
        (9, 0, 84, 1), (9, 1, 88, 1), (9, 2, 81, 1),
        (10, 0, 86, 1), (10, 1, 89, 1), (10, 2, 94, 1),
        (11, 0, 93, 2), (11, 2, 89, 1),
        (12, 0, 91, 1), (12, 1, 89, 0.5), (12, 1.5, 86, 0.5), (12, 2, 82, 1),
        (13, 0, 84, 1), (13, 1, 88, 1), (13, 2, 91, 1),
        (14, 0, 89, 2), (14, 2, 84, 1),
        (15, 0, 91, 1), (15, 1, 88, 1), (15, 2, 82, 1),
    };

    public static double LoopSeconds => Chords.Length * BEATS_PER_BAR * BEAT;

    public static double[] Render()
    {
        int n = (int)Math.Round(LoopSeconds * RATE);
        var x = new double[n];
        var jitter = new Noise(5422);
        double bar = BEATS_PER_BAR * BEAT;

        foreach ((int b, double beat, int note, double _) in Melody)
        {
            double at = b * bar + beat * BEAT + jitter.White() * 0.006; // a hand-wound box is never exact
            double velocity = (beat == 0 ? 1.0 : 0.8) * (0.94 + 0.06 * jitter.Next());
            Dsp.AddLooped(x, RATE, at, 4.5, t => MusicBox(t, Dsp.MidiToHz(note)) * 0.5 * velocity);
        }

        for (int b = 0; b < Chords.Length; b++)
        {
            int[] chord = Chords[b];
            double start = b * bar;

            // Accompaniment: the chord's upper tones on beats 2 and 3, an octave under the tune.
            for (int k = 1; k <= 2; k++)
            {
                int note = Dsp.Place(chord[k], 67, 78);
                Dsp.AddLooped(x, RATE, start + k * BEAT + jitter.White() * 0.006, 3.0, t => MusicBox(t, Dsp.MidiToHz(note)) * 0.17);
            }

            int root = Dsp.Place(chord[0], 41, 52);
            Dsp.AddLooped(x, RATE, start, 3.5, t => Bass(t, Dsp.MidiToHz(root)) * 0.32);

            // Pad: each bar's chord swells in and overlaps the next bar's as it releases.
            foreach (int pc in chord)
            {
                int note = Dsp.Place(pc, 55, 66);
                double hz = Dsp.MidiToHz(note);
                Dsp.AddLooped(x, RATE, start - 0.2, bar + 1.2, t => Pad(t, hz, bar) * 0.085);
            }
        }

        double[] room = Dsp.LoopedRoom(x, RATE, wet: 0.35, decaySeconds: 1.6);
        Dsp.RemoveMean(room);
        Dsp.Normalise(room, -4.0);
        return room;
    }

    /// <summary>A struck steel tine: a pure fundamental that rings, bright upper partials that die fast.</summary>
    private static double MusicBox(double t, double hz)
    {
        double tau = 1.4 * Math.Pow(440.0 / hz, 0.35);
        double v = Math.Sin(Dsp.TAU * hz * t) * Dsp.Strike(t, 0.002, tau)
                 + 0.28 * Math.Sin(Dsp.TAU * 2 * hz * t) * Dsp.Strike(t, 0.002, tau * 0.35)
                 + 0.10 * Math.Sin(Dsp.TAU * 3 * hz * t) * Dsp.Strike(t, 0.002, tau * 0.18);
        double ping = 4.2 * hz;
        if (ping < RATE * 0.45) v += 0.14 * Math.Sin(Dsp.TAU * ping * t) * Dsp.Strike(t, 0.001, 0.04);
        return v;
    }

    /// <summary>A soft round bass: sine and a little octave, gently plucked.</summary>
    private static double Bass(double t, double hz) =>
        (Math.Sin(Dsp.TAU * hz * t) + 0.25 * Math.Sin(Dsp.TAU * 2 * hz * t)) * Dsp.Strike(t, 0.02, 0.9);

    /// <summary>Two slightly detuned voices of falling harmonics (a warm, string-like pad) with a slow breath.</summary>
    private static double Pad(double t, double hz, double bar)
    {
        double env = Dsp.Swell(t, 0.6, bar - 0.4, 1.0);
        if (env == 0) return 0;
        double v = 0;
        foreach (double detune in new[] { 0.9977, 1.0023 })
        {
            for (int h = 1; h <= 6; h++) v += Math.Sin(Dsp.TAU * hz * detune * h * t + h) / Math.Pow(h, 1.7);
        }
        return v * env * (0.9 + 0.1 * Math.Sin(Dsp.TAU * 0.3 * t));
    }
}

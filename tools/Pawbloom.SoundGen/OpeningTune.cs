namespace Pawbloom.SoundGen;

/// <summary>
/// "opening_arrival": the opening's tune, eight bars of 4/4 in G major at a slow walk — a celesta-like melody
/// that rises as the puppy comes in, over a pad and a plucked bass, settling on the home chord for the title.
/// Written modulo its length like the room's tune, so the channel's loop has no seam if the scene runs long.
/// </summary>
public static class OpeningTune
{
    public const int RATE = 22050;
    private const double BPM = 80;
    private const int BEATS_PER_BAR = 4;
    private const double BEAT = 60.0 / BPM;

    // One chord per bar (pitch classes; the first is the root): G  Em  C  D  G  Bm  C  D→G.
    private static readonly int[][] Chords =
    {
        new[] { 7, 11, 2 }, new[] { 4, 7, 11 }, new[] { 0, 4, 7 }, new[] { 2, 6, 9 },
        new[] { 7, 11, 2 }, new[] { 11, 2, 6 }, new[] { 0, 4, 7 }, new[] { 2, 6, 9, 0 },
    };

    // (bar, beat in bar, midi note, length in beats)
    private static readonly (int bar, double beat, int note, double beats)[] Melody =
    {
        (0, 0, 79, 1.5), (0, 1.5, 81, 0.5), (0, 2, 83, 2),
        (1, 0, 86, 1.5), (1, 1.5, 83, 0.5), (1, 2, 79, 2),
        (2, 0, 81, 1), (2, 1, 83, 1), (2, 2, 84, 1), (2, 3, 88, 1),
        (3, 0, 86, 3), (3, 3, 81, 1),
        (4, 0, 83, 1.5), (4, 1.5, 86, 0.5), (4, 2, 91, 2),
        (5, 0, 90, 1), (5, 1, 86, 1), (5, 2, 83, 2),
        (6, 0, 84, 1), (6, 1, 88, 1), (6, 2, 91, 1), (6, 3, 88, 1),
        (7, 0, 86, 2), (7, 2, 90, 1), (7, 3, 91, 1),
    };

    public static double LoopSeconds => Chords.Length * BEATS_PER_BAR * BEAT;

    public static double[] Render()
    {
        int n = (int)Math.Round(LoopSeconds * RATE);
        var x = new double[n];
        var jitter = new Noise(8080);
        double bar = BEATS_PER_BAR * BEAT;

        foreach ((int b, double beat, int note, double beats) in Melody)
        {
            double at = b * bar + beat * BEAT + jitter.White() * 0.005;
            double velocity = (beat == 0 ? 1.0 : 0.82) * (0.95 + 0.05 * jitter.Next());
            Dsp.AddLooped(x, RATE, at, Math.Max(2.5, beats * BEAT + 1.5), t => Celesta(t, Dsp.MidiToHz(note)) * 0.46 * velocity);
        }

        for (int b = 0; b < Chords.Length; b++)
        {
            int[] chord = Chords[b];
            double start = b * bar;

            // Broken chord under the tune, one tone on each of beats 2 to 4.
            for (int k = 1; k <= 3; k++)
            {
                int note = Dsp.Place(chord[k % chord.Length], 64, 75);
                Dsp.AddLooped(x, RATE, start + k * BEAT + jitter.White() * 0.005, 2.5, t => Celesta(t, Dsp.MidiToHz(note)) * 0.14);
            }

            int root = Dsp.Place(chord[0], 40, 51);
            Dsp.AddLooped(x, RATE, start, 3.0, t => Bass(t, Dsp.MidiToHz(root)) * 0.3);
            Dsp.AddLooped(x, RATE, start + 2 * BEAT, 2.0, t => Bass(t, Dsp.MidiToHz(root + 7)) * 0.18);

            foreach (int pc in chord)
            {
                int note = Dsp.Place(pc, 55, 66);
                double hz = Dsp.MidiToHz(note);
                Dsp.AddLooped(x, RATE, start - 0.25, bar + 1.4, t => Pad(t, hz, bar) * 0.08);
            }
        }

        double[] tune = Dsp.LoopedRoom(x, RATE, wet: 0.4, decaySeconds: 1.9);
        Dsp.RemoveMean(tune);
        Dsp.Normalise(tune, -5.0);
        return tune;
    }

    /// <summary>"opening_chime": the title's soft bell, a rising G–B–D–G with a little room around it.</summary>
    public static double[] Chime()
    {
        double[] x = Dsp.Buffer(Effects.RATE, 3.2);
        int[] notes = { 79, 83, 86, 91 };
        for (int k = 0; k < notes.Length; k++)
        {
            double at = k * 0.11;
            double hz = Dsp.MidiToHz(notes[k]);
            int first = (int)(at * Effects.RATE);
            for (int s = first; s < x.Length; s++) x[s] += Celesta((double)(s - first) / Effects.RATE, hz) * (k == notes.Length - 1 ? 0.5 : 0.36);
        }
        double[] wet = Dsp.LoopedRoom(x, Effects.RATE, wet: 0.3, decaySeconds: 1.2);
        wet = Dsp.FadeTail(wet, Effects.RATE, 0.6);
        Dsp.RemoveMean(wet);
        Dsp.Normalise(wet, -6.0);
        return wet;
    }

    /// <summary>A soft bell: a round fundamental with an octave that fades first, and a quiet shimmer on the strike.</summary>
    private static double Celesta(double t, double hz)
    {
        double tau = 1.1 * Math.Pow(440.0 / hz, 0.3);
        double v = Math.Sin(Dsp.TAU * hz * t) * Dsp.Strike(t, 0.004, tau)
                 + 0.22 * Math.Sin(Dsp.TAU * 2 * hz * t) * Dsp.Strike(t, 0.003, tau * 0.4)
                 + 0.06 * Math.Sin(Dsp.TAU * 4 * hz * t) * Dsp.Strike(t, 0.002, tau * 0.12);
        return v;
    }

    private static double Bass(double t, double hz) =>
        (Math.Sin(Dsp.TAU * hz * t) + 0.2 * Math.Sin(Dsp.TAU * 2 * hz * t)) * Dsp.Strike(t, 0.025, 0.8);

    /// <summary>Detuned falling harmonics, as the room's pad, breathing a little slower.</summary>
    private static double Pad(double t, double hz, double bar)
    {
        double env = Dsp.Swell(t, 0.8, bar - 0.5, 1.2);
        if (env == 0) return 0;
        double v = 0;
        foreach (double detune in new[] { 0.9975, 1.0025 })
        {
            for (int h = 1; h <= 5; h++) v += Math.Sin(Dsp.TAU * hz * detune * h * t + h) / Math.Pow(h, 1.8);
        }
        return v * env * (0.9 + 0.1 * Math.Sin(Dsp.TAU * 0.22 * t));
    }
}

namespace Pawbloom.SoundGen;

/// <summary>The game's sound effects, each synthesised from sines, harmonic series and filtered noise.</summary>
public static class Effects
{
    public const int RATE = 44100;

    /// <summary>Confirm: a bright, round "pip" that drops a little in pitch as it pops.</summary>
    public static double[] Confirm()
    {
        double[] x = Dsp.Buffer(RATE, 0.12);
        double phase = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / RATE;
            double hz = 1760 + 700 * Math.Exp(-t / 0.006);
            phase += Dsp.TAU * hz / RATE;
            x[i] = (Math.Sin(phase) + 0.3 * Math.Sin(2 * phase)) * Dsp.Strike(t, 0.0008, 0.022);
        }
        AddTick(x, 6000, 0.25, seed: 21);
        return Finish(x, -1.0);
    }

    /// <summary>Cancel: the same kind of click, lower and falling further, so it reads as "back".</summary>
    public static double[] Cancel()
    {
        double[] x = Dsp.Buffer(RATE, 0.15);
        double phase = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / RATE;
            double hz = 560 + 380 * Math.Exp(-t / 0.02);
            phase += Dsp.TAU * hz / RATE;
            x[i] = (Math.Sin(phase) + 0.2 * Math.Sin(2 * phase)) * Dsp.Strike(t, 0.0008, 0.032);
        }
        AddTick(x, 3000, 0.18, seed: 32);
        return Finish(x, -1.0);
    }

    /// <summary>A camera shutter: the blind's clack and, 80 ms later, the mirror's return.</summary>
    public static double[] Camera()
    {
        double[] x = Dsp.Buffer(RATE, 0.32);
        Dsp.Mix(x, Clack(3200, 180, 0.9, seed: 1), 0);
        Dsp.Mix(x, Clack(2500, 140, 0.7, seed: 2), (int)(RATE * 0.085));
        return Finish(x, -1.0);
    }

    private static double[] Clack(double centre, double thump, double gain, ulong seed)
    {
        double[] noise = Dsp.Buffer(RATE, 0.12);
        var rnd = new Noise(seed);
        for (int i = 0; i < noise.Length; i++) noise[i] = rnd.White();
        Dsp.BandPass(noise, RATE, centre, 1.4);
        double[] x = new double[noise.Length];
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / RATE;
            double body = Math.Sin(Dsp.TAU * thump * t * (1 - 0.3 * t / 0.12)) * Dsp.Strike(t, 0.001, 0.018);
            double ring = (Math.Sin(Dsp.TAU * 4180 * t) + 0.6 * Math.Sin(Dsp.TAU * 6230 * t)) * Dsp.Strike(t, 0.0005, 0.012);
            x[i] = gain * (3.0 * noise[i] * Dsp.Strike(t, 0.0003, 0.009) + 0.7 * body + 0.15 * ring);
        }
        return x;
    }

    /// <summary>A two-tone human whistle, as when calling a dog: up "fwee", then down "oo".</summary>
    public static double[] Whistle()
    {
        double[] x = Dsp.Buffer(RATE, 1.0);
        var rnd = new Noise(5);
        double[] breath = new double[x.Length];
        for (int i = 0; i < breath.Length; i++) breath[i] = rnd.White();
        Dsp.BandPass(breath, RATE, 1900, 3.0);
        Dsp.LowPass(breath, RATE, 4000);
        double phase = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / RATE;
            // Pitch (Hz) of the two notes; the lips slide between them.
            double hz = t < 0.42
                ? Dsp.Curve(t, (0.0, 1350), (0.09, 2050), (0.42, 2100))
                : Dsp.Curve(t, (0.42, 2150), (0.55, 1750), (0.92, 1480));
            hz *= 1 + 0.006 * Math.Sin(Dsp.TAU * 5.5 * t);
            phase += Dsp.TAU * hz / RATE;
            double env = Dsp.Swell(t, 0.035, 0.30, 0.05) + Dsp.Swell(t - 0.46, 0.04, 0.36, 0.12);
            x[i] = env * (Math.Sin(phase) + 0.04 * Math.Sin(2 * phase) + 0.6 * breath[i]);
        }
        // A held tone near 2 kHz sounds far louder than a click of the same peak.
        return Finish(x, -8.0);
    }

    /// <summary>A soft paw on the floor: a dull thud and, just after, a tiny claw tick.</summary>
    public static double[] Footstep(double thudHz, double tickDelay, double tickGain, ulong seed)
    {
        double[] x = Dsp.Buffer(RATE, 0.16);
        var rnd = new Noise(seed);
        double[] thud = new double[x.Length];
        for (int i = 0; i < thud.Length; i++) thud[i] = rnd.White();
        Dsp.LowPass(thud, RATE, thudHz);
        Dsp.LowPass(thud, RATE, thudHz);
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / RATE;
            double body = Math.Sin(Dsp.TAU * thudHz * 0.35 * t) * Dsp.Strike(t, 0.004, 0.025);
            x[i] = 12 * thud[i] * Dsp.Strike(t, 0.003, 0.03) + 0.5 * body;
        }
        double[] tick = new double[(int)(RATE * 0.02)];
        for (int i = 0; i < tick.Length; i++) tick[i] = rnd.White() * Dsp.Strike((double)i / RATE, 0.0002, 0.0025);
        Dsp.HighPass(tick, RATE, 2500);
        Dsp.LowPass(tick, RATE, 8000);
        Dsp.Mix(x, tick, (int)(RATE * tickDelay), tickGain);
        return Finish(x, -3.0);
    }

    /// <summary>
    /// Two yaps of a small dog: a glottal pulse train (harmonics of a gliding pitch) shaped by the small
    /// vocal tract's formants, with breathy, rough noise — "arf-arf".
    /// </summary>
    public static double[] Bark()
    {
        double[] x = Dsp.Buffer(RATE, 0.55);
        Dsp.Mix(x, Yap(1.0, 1.0, seed: 11), 0);
        Dsp.Mix(x, Yap(0.93, 0.85, seed: 12), (int)(RATE * 0.24));
        return Finish(x, -1.0);
    }

    private static double[] Yap(double pitch, double gain, ulong seed)
    {
        const double length = 0.17;
        double[] x = Dsp.Buffer(RATE, length);
        var rnd = new Noise(seed);
        double[] hiss = new double[x.Length];
        for (int i = 0; i < hiss.Length; i++) hiss[i] = rnd.White();
        Dsp.BandPass(hiss, RATE, 2200, 1.2);
        Dsp.LowPass(hiss, RATE, 5000);
        double[] phases = new double[40];
        double jitter = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / RATE;
            double f0 = pitch * Dsp.Curve(t, (0, 520), (0.025, 820), (0.07, 760), (length, 430));
            jitter = 0.995 * jitter + 0.005 * rnd.White();
            f0 *= 1 + 0.6 * jitter;
            // The mouth opens then closes: F1 rises and falls ("a" to "f").
            double f1 = Dsp.Curve(t, (0, 800), (0.04, 1250), (length, 900));
            double v = 0;
            for (int h = 1; h <= phases.Length; h++)
            {
                double hz = f0 * h;
                if (hz > RATE * 0.45) break;
                phases[h - 1] += Dsp.TAU * hz / RATE;
                double shape = Dsp.Formant(hz, f1, 500) + 0.8 * Dsp.Formant(hz, 2100, 700) + 0.35 * Dsp.Formant(hz, 3600, 900);
                v += Math.Sin(phases[h - 1]) * shape / Math.Pow(h, 0.5);
            }
            double env = Dsp.Curve(t, (0, 0), (0.006, 1), (0.05, 0.85), (0.12, 0.35), (length, 0));
            // Roughness: the cords flap unevenly, so the voice wobbles at half its pitch.
            double rough = 1 + 0.35 * Math.Sin(phases[0] * 0.5);
            x[i] = gain * env * (v * 0.35 * rough + 0.6 * hiss[i]);
        }
        return x;
    }

    /// <summary>Food chime: a quick rising bell arpeggio with a sprinkle of high glints.</summary>
    public static double[] Sweet()
    {
        double[] x = Dsp.Buffer(RATE, 1.6);
        int[] notes = { 84, 88, 91, 96 };
        for (int k = 0; k < notes.Length; k++)
            Dsp.Mix(x, Bell(Dsp.MidiToHz(notes[k]), 1.4, 0.35), (int)(RATE * 0.065 * k), k == 3 ? 0.9 : 0.7);
        var rnd = new Noise(77);
        for (int k = 0; k < 14; k++)
        {
            double hz = 3200 + 4200 * rnd.Next();
            double at = 0.05 + 0.75 * rnd.Next();
            double[] glint = new double[(int)(RATE * 0.25)];
            for (int i = 0; i < glint.Length; i++)
            {
                double t = (double)i / RATE;
                glint[i] = Math.Sin(Dsp.TAU * hz * t) * Dsp.Strike(t, 0.001, 0.04);
            }
            Dsp.Mix(x, glint, (int)(RATE * at), 0.08);
        }
        return Finish(x, -1.5);
    }

    /// <summary>A bright FM bell: carrier and a modulator at 3.5× whose depth dies away, leaving a pure tone.</summary>
    private static double[] Bell(double hz, double seconds, double tau)
    {
        double[] x = Dsp.Buffer(RATE, seconds);
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / RATE;
            double index = 2.2 * Math.Exp(-t / 0.08);
            x[i] = Math.Sin(Dsp.TAU * hz * t + index * Math.Sin(Dsp.TAU * 3.5 * hz * t)) * Dsp.Strike(t, 0.001, tau);
        }
        return Dsp.FadeTail(x, RATE, seconds * 0.4);
    }

    /// <summary>Gacha win: a brassy rising arpeggio, then a shimmering major chord and a sprinkle of glints.</summary>
    public static double[] GachaHit()
    {
        double[] x = Dsp.Buffer(RATE, 1.6);
        int[] run = { 72, 76, 79, 84 };
        for (int k = 0; k < run.Length; k++)
            Dsp.Mix(x, Brass(Dsp.MidiToHz(run[k]), 0.16, 0.12), (int)(RATE * 0.09 * k), 0.55);
        foreach (int note in new[] { 84, 88, 91 })
            Dsp.Mix(x, Brass(Dsp.MidiToHz(note), 1.05, 0.45), (int)(RATE * 0.36), 0.4);
        var rnd = new Noise(99);
        for (int k = 0; k < 10; k++)
        {
            double[] b = Bell(Dsp.MidiToHz(86 + 10 * rnd.Next()), 0.5, 0.12);
            Dsp.Mix(x, b, (int)(RATE * (0.38 + 0.7 * rnd.Next())), 0.12);
        }
        return Finish(x, -1.0);
    }

    /// <summary>A bright band-limited sawtooth with a brass-like swell, a small pitch scoop and late vibrato.</summary>
    private static double[] Brass(double hz, double hold, double release)
    {
        double[] x = Dsp.Buffer(RATE, hold + release);
        double phase = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / RATE;
            double f = hz * (1 - 0.03 * Math.Exp(-t / 0.02)) * (1 + 0.005 * Math.Sin(Dsp.TAU * 6 * t) * Math.Min(1, t / 0.3));
            phase += Dsp.TAU * f / RATE;
            // Brighter as it speaks: more harmonics join in over the first 40 ms.
            double bright = Math.Min(1, t / 0.04);
            double v = 0;
            for (int h = 1; h <= 12 && h * f < RATE * 0.45; h++)
                v += Math.Sin(h * phase) / Math.Pow(h, 1.25) * (h == 1 ? 1 : bright);
            x[i] = v * Dsp.Swell(t, 0.015, hold - 0.015, release);
        }
        return x;
    }

    /// <summary>Gacha miss: a soft muted-horn "wah wah waaah", each note lower, the last sagging with vibrato.</summary>
    public static double[] GachaMiss()
    {
        double[] x = Dsp.Buffer(RATE, 1.9);
        (double at, int note, double length)[] notes = { (0.0, 67, 0.3), (0.34, 66, 0.3), (0.68, 65, 1.1) };
        foreach ((double at, int note, double length) in notes)
            Dsp.Mix(x, Aww(Dsp.MidiToHz(note), length, last: note == 65), (int)(RATE * at));
        return Finish(x, -7.0);
    }

    private static double[] Aww(double hz, double length, bool last)
    {
        double[] x = Dsp.Buffer(RATE, length + 0.05);
        double[] phases = new double[16];
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / RATE;
            double sag = last ? Dsp.Curve(t, (0, 1), (0.3, 1), (length, 0.89)) : 1;
            double vib = last ? 1 + 0.012 * Math.Sin(Dsp.TAU * 5 * t) * Math.Min(1, t / 0.3) : 1;
            double f0 = hz * sag * vib;
            // A hand over the bell: dark "u" opening to "a" ("wah").
            double f1 = Dsp.Curve(t, (0, 350), (0.12, 750), (length, 600));
            double v = 0;
            for (int h = 1; h <= phases.Length; h++)
            {
                double f = f0 * h;
                if (f > RATE * 0.45) break;
                phases[h - 1] += Dsp.TAU * f / RATE;
                v += Math.Sin(phases[h - 1]) / Math.Pow(h, 1.3) * (0.15 + Dsp.Formant(f, f1, 300) + 0.5 * Dsp.Formant(f, 1150, 400));
            }
            x[i] = v * Dsp.Swell(t, 0.05, length - 0.2, 0.2);
        }
        return x;
    }

    /// <summary>The call jingle: a marimba "so-do-mi-so!", quick and cheerful.</summary>
    public static double[] Call()
    {
        double[] x = Dsp.Buffer(RATE, 1.4);
        (double at, int note, double gain)[] notes = { (0.0, 79, 0.7), (0.11, 84, 0.7), (0.22, 88, 0.75), (0.36, 91, 1.0) };
        foreach ((double at, int note, double gain) in notes)
            Dsp.Mix(x, Marimba(Dsp.MidiToHz(note), at == 0.36 ? 0.22 : 0.12), (int)(RATE * at), gain);
        return Finish(x, -1.0);
    }

    /// <summary>A wooden bar: fundamental plus its 4th and 10th partials, which die first.</summary>
    private static double[] Marimba(double hz, double tau)
    {
        double[] x = Dsp.Buffer(RATE, tau * 4.5);
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / RATE;
            x[i] = Math.Sin(Dsp.TAU * hz * t) * Dsp.Strike(t, 0.001, tau)
                 + 0.35 * Math.Sin(Dsp.TAU * 3.98 * hz * t) * Dsp.Strike(t, 0.0007, tau * 0.25)
                 + (9.9 * hz < RATE * 0.45 ? 0.1 * Math.Sin(Dsp.TAU * 9.9 * hz * t) * Dsp.Strike(t, 0.0005, 0.01) : 0);
        }
        return Dsp.FadeTail(x, RATE, tau * 1.5);
    }

    /// <summary>A rubber ball: a hollow "boing" thump with a short squeak as it deforms.</summary>
    public static double[] Ball()
    {
        double[] x = Dsp.Buffer(RATE, 0.36);
        double thumpPhase = 0, squeakPhase = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / RATE;
            double f = 120 + 160 * Math.Exp(-t / 0.03);
            thumpPhase += Dsp.TAU * f / RATE;
            double thump = (Math.Sin(thumpPhase) + 0.3 * Math.Sin(2.7 * thumpPhase)) * Dsp.Strike(t, 0.002, 0.07);
            double st = t - 0.015;
            double squeak = 0;
            if (st > 0)
            {
                double sf = Dsp.Curve(st, (0, 1500), (0.05, 2600), (0.14, 2100)) * (1 + 0.03 * Math.Sin(Dsp.TAU * 38 * st));
                squeakPhase += Dsp.TAU * sf / RATE;
                squeak = (Math.Sin(squeakPhase) + 0.35 * Math.Sin(2 * squeakPhase) + 0.15 * Math.Sin(3 * squeakPhase)) * Dsp.Swell(st, 0.01, 0.08, 0.08);
            }
            x[i] = thump + 0.45 * squeak;
        }
        return Finish(x, -1.0);
    }

    /// <summary>A tiny high-passed noise transient at the very start: the "contact" of a click.</summary>
    private static void AddTick(double[] x, double cutoff, double gain, ulong seed)
    {
        var rnd = new Noise(seed);
        double[] tick = new double[(int)(RATE * 0.004)];
        for (int i = 0; i < tick.Length; i++) tick[i] = rnd.White() * Dsp.Strike((double)i / RATE, 0.0001, 0.0006);
        Dsp.HighPass(tick, RATE, cutoff);
        Dsp.Mix(x, tick, 0, gain);
    }

    private static double[] Finish(double[] x, double peakDb)
    {
        Dsp.HighPass(x, RATE, 25);
        Dsp.Normalise(x, peakDb);
        Dsp.Edges(x, RATE, fadeOut: 0.02);
        return x;
    }
}

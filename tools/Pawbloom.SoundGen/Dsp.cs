namespace Pawbloom.SoundGen;

/// <summary>The building blocks: buffers, envelopes, filters and levels. Everything works on mono doubles.</summary>
public static class Dsp
{
    public const double TAU = Math.PI * 2.0;

    /// <summary>Writes a note's samples from <paramref name="at"/> seconds on into a loop, wrapping past its end.</summary>
    public static void AddLooped(double[] x, int rate, double at, double length, Func<double, double> voice)
    {
        int n = x.Length;
        int first = (int)Math.Floor(at * rate);
        int count = (int)(length * rate);
        for (int i = 0; i < count; i++)
        {
            int s = first + i;
            double t = (double)s / rate - at;
            if (t < 0) continue;
            x[((s % n) + n) % n] += voice(t);
        }
    }

    /// <summary>The note of <paramref name="pitchClass"/> (0 = C) between two MIDI notes, inclusive.</summary>
    public static int Place(int pitchClass, int low, int high)
    {
        for (int m = low; m <= high; m++)
            if (m % 12 == pitchClass) return m;
        throw new ArgumentOutOfRangeException(nameof(pitchClass));
    }

    public static double[] Buffer(int rate, double seconds) => new double[(int)Math.Round(rate * seconds)];

    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);

    /// <summary>Attack ramp (raised cosine) then exponential decay with time constant <paramref name="tau"/>.</summary>
    public static double Strike(double t, double attack, double tau)
    {
        if (t < 0) return 0;
        if (t < attack) return 0.5 - 0.5 * Math.Cos(Math.PI * t / attack);
        return Math.Exp(-(t - attack) / tau);
    }

    /// <summary>A smooth 0→1→0 envelope: raised-cosine attack, hold, raised-cosine release.</summary>
    public static double Swell(double t, double attack, double hold, double release)
    {
        if (t < 0) return 0;
        if (t < attack) return 0.5 - 0.5 * Math.Cos(Math.PI * t / attack);
        t -= attack;
        if (t < hold) return 1;
        t -= hold;
        if (t < release) return 0.5 + 0.5 * Math.Cos(Math.PI * t / release);
        return 0;
    }

    /// <summary>Linear interpolation along (time, value) points; flat beyond the ends.</summary>
    public static double Curve(double t, params (double time, double value)[] points)
    {
        if (t <= points[0].time) return points[0].value;
        for (int i = 1; i < points.Length; i++)
        {
            if (t > points[i].time) continue;
            (double t0, double v0) = points[i - 1];
            (double t1, double v1) = points[i];
            return v0 + (v1 - v0) * (t - t0) / (t1 - t0);
        }
        return points[^1].value;
    }

    /// <summary>Resonance gain of a formant at <paramref name="hz"/> (a peak of 1 at the centre).</summary>
    public static double Formant(double hz, double centre, double bandwidth)
    {
        double d = (hz - centre) / (bandwidth * 0.5);
        return 1.0 / (1.0 + d * d);
    }

    /// <summary>One-pole low-pass, in place.</summary>
    public static void LowPass(double[] x, int rate, double cutoff)
    {
        double a = Math.Exp(-TAU * cutoff / rate);
        double y = 0;
        for (int i = 0; i < x.Length; i++)
        {
            y = (1 - a) * x[i] + a * y;
            x[i] = y;
        }
    }

    /// <summary>One-pole high-pass, in place.</summary>
    public static void HighPass(double[] x, int rate, double cutoff)
    {
        double a = Math.Exp(-TAU * cutoff / rate);
        double low = 0;
        for (int i = 0; i < x.Length; i++)
        {
            low = (1 - a) * x[i] + a * low;
            x[i] -= low;
        }
    }

    /// <summary>Band-pass biquad (constant peak gain), in place.</summary>
    public static void BandPass(double[] x, int rate, double centre, double q)
    {
        double w = TAU * centre / rate;
        double alpha = Math.Sin(w) / (2 * q);
        double b0 = alpha, b2 = -alpha;
        double a0 = 1 + alpha, a1 = -2 * Math.Cos(w), a2 = 1 - alpha;
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double x0 = x[i];
            double y0 = (b0 * x0 + b2 * x2 - a1 * y1 - a2 * y2) / a0;
            x2 = x1;
            x1 = x0;
            y2 = y1;
            y1 = y0;
            x[i] = y0;
        }
    }

    /// <summary>Adds <paramref name="source"/> into <paramref name="target"/> from sample <paramref name="at"/>, scaled.</summary>
    public static void Mix(double[] target, double[] source, int at, double gain = 1.0)
    {
        for (int i = 0; i < source.Length && at + i < target.Length; i++)
            if (at + i >= 0) target[at + i] += source[i] * gain;
    }

    /// <summary>Short ramps at both ends so a clip starts and stops without a click.</summary>
    public static void Edges(double[] x, int rate, double fadeIn = 0.0005, double fadeOut = 0.008)
    {
        int a = Math.Max(1, (int)(rate * fadeIn));
        int b = Math.Max(1, (int)(rate * fadeOut));
        for (int i = 0; i < a && i < x.Length; i++) x[i] *= (double)i / a;
        for (int i = 0; i < b && i < x.Length; i++) x[x.Length - 1 - i] *= (double)i / b;
    }

    /// <summary>Removes the average: a DC offset that stays periodic, so a loop keeps its seam.</summary>
    public static void RemoveMean(double[] x)
    {
        double mean = x.Average();
        for (int i = 0; i < x.Length; i++) x[i] -= mean;
    }

    /// <summary>Fades the last <paramref name="seconds"/> out, so a voice cut short never ends in a step.</summary>
    public static double[] FadeTail(double[] x, int rate, double seconds)
    {
        int b = Math.Min(x.Length, (int)(rate * seconds));
        for (int i = 0; i < b; i++) x[x.Length - 1 - i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / b);
        return x;
    }

    public static double Peak(double[] x)
    {
        double p = 0;
        foreach (double v in x) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    /// <summary>Scales to the given peak (in dB below full scale).</summary>
    public static void Normalise(double[] x, double peakDb)
    {
        double peak = Peak(x);
        if (peak <= 0 || double.IsNaN(peak)) throw new InvalidOperationException("silent or broken buffer");
        double gain = Math.Pow(10, peakDb / 20) / peak;
        for (int i = 0; i < x.Length; i++) x[i] *= gain;
    }

    /// <summary>
    /// A small Schroeder room (four combs, two all-passes) applied as if the buffer repeated for ever:
    /// it runs over two periods and keeps the second, so a loop's reverb tail wraps into its start.
    /// </summary>
    public static double[] LoopedRoom(double[] dry, int rate, double wet, double decaySeconds)
    {
        int n = dry.Length;
        double[] input = new double[2 * n];
        Array.Copy(dry, 0, input, 0, n);
        Array.Copy(dry, 0, input, n, n);
        double[] sum = new double[2 * n];
        foreach (double ms in new[] { 29.7, 37.1, 41.1, 43.7 })
        {
            int d = (int)(rate * ms / 1000);
            double g = Math.Pow(10, -3.0 * ms / 1000 / decaySeconds);
            double[] line = new double[d];
            int p = 0;
            double damp = 0;
            for (int i = 0; i < 2 * n; i++)
            {
                double y = line[p];
                damp = 0.7 * y + 0.3 * damp; // darker tail, like a furnished room
                line[p] = input[i] + g * damp;
                p = (p + 1) % d;
                sum[i] += y * 0.25;
            }
        }
        foreach (double ms in new[] { 5.0, 1.7 })
        {
            int d = (int)(rate * ms / 1000);
            double[] line = new double[d];
            int p = 0;
            for (int i = 0; i < 2 * n; i++)
            {
                double delayed = line[p];
                double v = sum[i] + 0.5 * delayed;
                line[p] = v;
                sum[i] = delayed - 0.5 * v;
                p = (p + 1) % d;
            }
        }
        double[] output = new double[n];
        for (int i = 0; i < n; i++) output[i] = dry[i] + wet * sum[n + i];
        return output;
    }
}

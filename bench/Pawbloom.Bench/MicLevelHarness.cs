using System.Diagnostics;
using Pawbloom.Platform;
using Pawbloom.Game.Puppy;

namespace Pawbloom.Bench;

/// <summary>
/// The voice input's frame-thread cost: reading the newest 256 samples from the ring and working out the
/// loudness, while another thread keeps writing into the ring as the capture thread does. Time per read and
/// bytes allocated on the frame thread.
/// </summary>
internal static class MicLevelHarness
{
    private const int Reads = 2_000_000;
    private const double TargetMicroseconds = 5.0;

    public static int Run()
    {
        var signal = new float[44100];
        for (int i = 0; i < signal.Length; i++) signal[i] = 0.3f * MathF.Sin(i * 0.0627f);
        var mic = new WavMicrophone(signal, MicInput.RECORD_FREQUENCY);
        var host = new HeadlessHost(microphone: mic);
        var input = new GameObject(host.runtime, "MicInput").AddComponent<MicInput>();
        host.Step();
        input.setActive(true);
        // A quiet sine: loud enough to measure, too quiet to post events (so the read alone is timed).
        input.setSense(0.1f);

        using var stop = new CancellationTokenSource();
        var writer = new Thread(() =>
        {
            var clock = Stopwatch.StartNew();
            double last = 0;
            while (!stop.IsCancellationRequested)
            {
                double now = clock.Elapsed.TotalSeconds;
                mic.Advance(now - last);
                last = now;
                Thread.Sleep(1);
            }
        }) { IsBackground = true, Name = "capture" };
        writer.Start();
        while (!input.has_recorded) host.Step();

        // Warm-up, then the measured reads.
        for (int i = 0; i < 100_000; i++) input.CalcLoudness();
        var medians = new List<double>();
        long allocated = 0;
        for (int run = 0; run < 5; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < Reads; i++) input.CalcLoudness();
            double us = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000.0 / Reads;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            medians.Add(us);
        }
        stop.Cancel();
        writer.Join();
        medians.Sort();
        double median = medians[medians.Count / 2];
        Console.WriteLine($"mic-level: {median:0.000} µs a read (median of 5 runs of {Reads:N0}; runs {medians[0]:0.000}–{medians[^1]:0.000} µs), "
            + $"{allocated} bytes allocated on the frame thread, last loudness {input.loudness:0.00}, {mic.samplesWritten:N0} samples written meanwhile");
        bool ok = median < TargetMicroseconds && allocated == 0 && input.loudness > 0f;
        Console.WriteLine(ok ? "mic-level: all targets met" : "mic-level: TARGET MISSED");
        return ok ? 0 : 1;
    }
}

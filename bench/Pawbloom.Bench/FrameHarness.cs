using System.Diagnostics;
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.Testing;

namespace Pawbloom.Bench;

/// <summary>One component with an Update: moves its object a little every frame.</summary>
public sealed class BenchBob : Component
{
    private float _phase;

    protected override void Update()
    {
        _phase += Time.deltaTime;
        transform.localPosition = new Vector3(0f, MathF.Sin(_phase), 0f);
    }
}

/// <summary>Steps a headless scene of 200 objects, one Update component each, and reports frames per second.</summary>
internal static class FrameHarness
{
    private const int Objects = 200;
    private const double TargetFps = 50_000;

    public static int Run()
    {
        var host = new HeadlessHost(store: new MemorySettingsStore(), zone: BenchWorld.Zone);
        host.runtime.scenes.Register("bench", () =>
        {
            for (int i = 0; i < Objects; i++) new GameObject($"bob {i}").AddComponent<BenchBob>();
        });
        host.runtime.scenes.LoadScene("bench");
        const float dt = 1f / 60f;
        for (int i = 0; i < 20_000; i++) host.Step(dt);

        // The same frames two ways, alternating runs: one step called directly (the baseline), and the host's path of
        // a drawn frame of 1/60 s through the fixed-step accumulator (which then runs exactly one step).
        var rates = new List<double>();
        var fixedRates = new List<double>();
        long allocated = 0;
        long frames = 0;
        for (int run = 0; run < 5; run++)
        {
            const int n = 100_000;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < n; i++) host.Step(dt);
            long t1 = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
            frames += n;
            rates.Add(n / ((t1 - t0) / (double)Stopwatch.Frequency));

            long steps = 0;
            t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < n; i++) steps += host.Draw(dt);
            t1 = Stopwatch.GetTimestamp();
            if (steps != n) throw new InvalidOperationException($"{steps} fixed steps for {n} frames of 1/60 s");
            fixedRates.Add(n / ((t1 - t0) / (double)Stopwatch.Frequency));
        }
        rates.Sort();
        fixedRates.Sort();
        double median = BenchWorld.Median(rates);
        double fixedMedian = BenchWorld.Median(fixedRates);
        bool ok = median >= TargetFps && fixedMedian >= TargetFps;
        Console.WriteLine($"frames: {Objects} objects with one Update each, {frames} frames in 5 runs: median {median:N0} frames/s " +
            $"(min {rates[0]:N0}, max {rates[^1]:N0}; {1e6 / median:F2} us a frame; {allocated / (double)frames:F1} bytes allocated a frame) " +
            $"(target >= {TargetFps:N0}) {(ok ? "ok" : "MISSED")}");
        Console.WriteLine($"frames through the fixed step at 60 fps: median {fixedMedian:N0} frames/s (min {fixedRates[0]:N0}, max {fixedRates[^1]:N0}; " +
            $"{1e6 / fixedMedian:F2} us a frame, {1e6 / fixedMedian - 1e6 / median:+0.00;-0.00} us against the direct step)");
        return ok ? 0 : 1;
    }
}

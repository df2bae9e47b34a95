using System.Diagnostics;
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Park;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Bench;

/// <summary>
/// Ten simulated minutes of the real park, headless: the player steers the puppy about with the keys for a
/// while, lets it go, and throws the ball for it every half minute.
/// </summary>
internal static class ParkHarness
{
    private const int Frames = 36_000;
    private const double TargetSeconds = 0.6;

    // Five runs in one process: the first pays for the JIT's first tiers and the second often still does; the
    // median is a run at steady state, and every run is printed.
    private const int Runs = 5;

    public static int Run()
    {
        var results = new List<double>();
        for (int run = 0; run < Runs; run++)
        {
            var host = new HeadlessHost(store: new MemorySettingsStore(), zone: BenchWorld.Zone, seed: 7 + run);
            GrowScenes.register(host.runtime);
            host.runtime.scenes.LoadScene(GrowScenes.PARK);
            host.Step();
            PuppyParkController puppy = GameObject.FindObjectOfType<PuppyParkController>()!;
            Button ball = GameObject.Find("Canvas/" + GrowParkBuilder.BALL_BUTTON)!.GetComponent<Button>()!;
            const float dt = 1f / 60f;
            int fetches = 0, steered = 0;
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < Frames; i++)
            {
                // Each 30 s: 12 s steered, turning a quarter every 3 s, then 6 s alone, then a throw.
                int inCycle = i % 1800;
                Vector2 stick = Vector2.Zero;
                if (inCycle < 720)
                {
                    float a = inCycle / 180 * MathF.PI / 2f + run;
                    stick = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    steered++;
                }
                host.runtime.input.SetAxis("Horizontal", stick.X);
                host.runtime.input.SetAxis("Vertical", stick.Y);
                if (inCycle == 1080 && ball.interactable)
                {
                    ball.Press();
                    fetches++;
                }
                host.Step(dt);
            }
            results.Add(Stopwatch.GetElapsedTime(t0).TotalSeconds);
            string state = puppy.getAnimalState()?.GetType().Name ?? "none";
            Console.WriteLine($"  run {run + 1}: {results[^1]:F3} s, {fetches} throws, {steered} frames steered, puppy now in {state}, {host.log.Lines.Count(l => l.Level == LogLevel.Error)} errors logged");
        }
        results.Sort();
        double median = BenchWorld.Median(results);
        bool ok = median < TargetSeconds;
        Console.WriteLine($"park: {Frames} frames (10 simulated minutes), steered and fetching: median of {Runs} runs {median:F3} s = {Frames / median:N0} frames/s (target < {TargetSeconds} s) {(ok ? "ok" : "MISSED")}");
        return ok ? 0 : 1;
    }
}

using System.Diagnostics;
using Pawbloom.Platform;
using Pawbloom.Platform.Ports;
using Pawbloom.Platform.Testing;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Bench;

/// <summary>
/// Ten simulated minutes of the real room, headless: the puppy roaming and two toys in play. The first run also pays
/// for compiling the game's code, so it is reported apart and the target is judged on the warm runs.
/// </summary>
internal static class RoomHarness
{
    private const int Frames = 36_000;
    private const double TargetSeconds = 1.0;
    private const int WarmRuns = 3;

    public static int Run()
    {
        var results = new List<double>();
        for (int run = 0; run < 1 + WarmRuns; run++)
        {
            var host = new HeadlessHost(store: BenchWorld.ReturningPlayer(), zone: BenchWorld.Zone, seed: 7 + run);
            GrowScenes.register(host.runtime);
            host.runtime.scenes.LoadScene(GrowScenes.ROOM);
            host.Step();
            // Two toys: the puppy fetches the first, the second rolls and rests.
            PuppyPlayItemManager toys = GameObject.FindObjectOfType<PuppyPlayItemManager>()!;
            toys.createPlayItemObject();
            toys.createPlayItemObject();
            const float dt = 1f / 60f;
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < Frames; i++)
            {
                host.Step(dt);
                // A new toy whenever the room has none, so toys stay in play all along.
                if (i % 600 == 0 && GameObject.FindObjectsOfType<PlayItem>().Count < 2) toys.createPlayItemObject();
            }
            results.Add(Stopwatch.GetElapsedTime(t0).TotalSeconds);
            string state = GameObject.FindObjectOfType<PuppyRoomController>()?.getAnimalState()?.GetType().Name ?? "none";
            Console.WriteLine($"  {(run == 0 ? "first run" : $"warm run {run}")}: {results[^1]:F3} s, puppy now in {state}, {GameObject.FindObjectsOfType<PlayItem>().Count} toys, {host.log.Lines.Count(l => l.Level == LogLevel.Error)} errors logged");
        }
        double first = results[0];
        List<double> warm = results.Skip(1).Order().ToList();
        double median = BenchWorld.Median(warm);
        bool ok = median < TargetSeconds;
        Console.WriteLine($"room: {Frames} frames (10 simulated minutes) with the puppy and two toys: warm median {median:F3} s = {Frames / median:N0} frames/s over {WarmRuns} runs (target < {TargetSeconds} s) {(ok ? "ok" : "MISSED")}; the first run {first:F3} s");
        return ok ? 0 : 1;
    }
}

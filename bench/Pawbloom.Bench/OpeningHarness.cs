using System.Diagnostics;
using MovieMaker;
using Pawbloom.Platform;
using Pawbloom.Game.Scenes;
using Pawbloom.Game.Screens;

namespace Pawbloom.Bench;

/// <summary>
/// The opening, headless: how long its file takes to load (read, parse, build into the runner's tree) — the first
/// load in this process and then warm ones — and the logic step of its frames against the room's. The target is
/// for the first load in the game's own order; <c>--cold</c> shows it with nothing read before.
/// </summary>
internal static class OpeningHarness
{
    private const double LoadTargetMs = 20.0;
    private const int WarmLoads = 200;

    public static int Run(bool cold)
    {
        var resources = new ResourceStore(ResourceStore.DefaultAssetsRoot());

        // The first load in the process pays for everything a fresh start pays for (the JSON reader's warm-up
        // included): reading the file into records, then building the tree on the stage.
        var host = new HeadlessHost(store: new MemorySettingsStore(), zone: BenchWorld.Zone, resources: resources);
        // As the desktop starts: config.json is read (with the same JSON reader) before the first scene is built.
        // With --cold nothing comes first, and the reader's own warm-up is counted too.
        if (!cold) AppConfig.Load(Path.Combine(resources.assetsRoot, "config.json"), new MemoryLog());
        long t0 = Stopwatch.GetTimestamp();
        CutSceneFile.Scene scene = CutSceneFile.load(resources, GrowOpeningBuilder.CUT_SCENE_FILE)!;
        double firstRead = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        GrowScenes.register(host.runtime);
        host.runtime.scenes.LoadScene(GrowScenes.OPENING);
        host.Step();
        t0 = Stopwatch.GetTimestamp();
        CutSceneFile.build(scene, "Timed", name => GameObject.Find(name), resources);
        double firstBuild = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        double first = firstRead + firstBuild;

        var warm = new List<double>();
        for (int i = 0; i < WarmLoads; i++)
        {
            long t = Stopwatch.GetTimestamp();
            CutSceneFile.Scene s = CutSceneFile.load(resources, GrowOpeningBuilder.CUT_SCENE_FILE)!;
            GameObject.Destroy(CutSceneFile.build(s, "Timed", name => GameObject.Find(name), resources).gameObject);
            warm.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            host.Step();
        }
        warm.Sort();
        int acts = scene.groups.Sum(g => g.acts.Count);
        bool loadOk = first < LoadTargetMs;
        Console.WriteLine($"opening file ({(cold ? "nothing read before it" : "after config.json, as the game starts")}): {scene.groups.Count} groups, {acts} acts: first load {first:F2} ms (read {firstRead:F2} ms, tree {firstBuild:F2} ms), warm median {BenchWorld.Median(warm):F3} ms, " +
            $"worst {warm[^1]:F3} ms (target < {LoadTargetMs} ms) {(loadOk ? "ok" : "MISSED")}");

        // The logic step of every frame of the opening, against as many frames of the room.
        double[] opening = Frames(GrowScenes.OPENING, out int frames);
        double[] room = Frames(GrowScenes.ROOM, out _, frames);
        Console.WriteLine($"logic step, {frames} frames each: opening median {Percentile(opening, 0.5):F3} ms, p99 {Percentile(opening, 0.99):F3} ms, max {opening[^1]:F3} ms; " +
            $"room median {Percentile(room, 0.5):F3} ms, p99 {Percentile(room, 0.99):F3} ms, max {room[^1]:F3} ms");
        return loadOk ? 0 : 1;
    }

    // Steps a scene from a fresh save until it leaves (the opening) or for the given count (the room).
    private static double[] Frames(string name, out int frames, int count = int.MaxValue)
    {
        var host = new HeadlessHost(store: new MemorySettingsStore(), zone: BenchWorld.Zone, seed: 7);
        GrowScenes.register(host.runtime);
        host.runtime.scenes.LoadScene(name);
        host.Step();
        var times = new List<double>();
        while (times.Count < count && host.runtime.scenes.activeScene.name == name && times.Count < 60 * 60)
        {
            long t = Stopwatch.GetTimestamp();
            host.Step(1f / 60f);
            times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        // The frame that loaded the next scene is not the opening's own.
        if (name == GrowScenes.OPENING && times.Count > 0) times.RemoveAt(times.Count - 1);
        frames = times.Count;
        string slowest = string.Join(", ", times.Select((ms, i) => (ms, i)).OrderByDescending(p => p.ms).Take(3).Select(p => $"{p.ms:F2} ms at {(p.i + 2) / 60.0:F2} s"));
        Console.WriteLine($"  {name}: slowest steps {slowest}");
        times.Sort();
        return times.ToArray();
    }

    private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
}

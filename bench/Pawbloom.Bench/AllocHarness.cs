using System.Diagnostics.Tracing;
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Platform.Testing;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Bench;

/// <summary>
/// Bytes the frame thread allocates per frame in the steady room, the park and the opening, headless, after a
/// warm-up: measured around 600 frames with the thread's own allocation counter. <c>--types</c> also prints which
/// types the runtime's allocation sampling (one event about every 100 KB) saw over a longer stretch.
/// </summary>
internal static class AllocHarness
{
    public const int Frames = 600;
    public const long TargetBytesPerFrame = 256;
    private const float Dt = 1f / 60f;

    public static int Run(bool types)
    {
        bool ok = true;
        foreach (string scene in new[] { "room", "park", "opening" })
        {
            var (host, step) = Start(scene);
            for (int i = 0; i < WarmUpFrames(scene); i++) step(i);
            long before = GC.GetAllocatedBytesForCurrentThread();
            int gen0 = GC.CollectionCount(0);
            for (int i = 0; i < Frames; i++) step(WarmUpFrames(scene) + i);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            double perFrame = bytes / (double)Frames;
            bool met = perFrame <= TargetBytesPerFrame;
            ok &= met;
            Console.WriteLine($"{scene}: {bytes:N0} bytes over {Frames} frames = {perFrame:N1} B a frame, {GC.CollectionCount(0) - gen0} gen-0 collections, " +
                $"now in {host.runtime.scenes.activeScene.name} (target <= {TargetBytesPerFrame} B) {(met ? "ok" : "MISSED")}");
            if (types) PrintTypes(step, WarmUpFrames(scene) + Frames, scene == "opening" ? 600 : 18_000);
        }
        return ok ? 0 : 1;
    }

    // The opening is measured from 2 s in (after its first acts have set up) for 10 s of its ~23; the room and
    // the park after a simulated minute, so every tier of the JIT and every first-use cache is behind them.
    private static int WarmUpFrames(string scene) => scene == "opening" ? 120 : 3600;

    /// <summary>A fresh headless game in <paramref name="scene"/> and its frame: the room with two toys out, the park steered about.</summary>
    public static (HeadlessHost host, Action<int> step) Start(string scene, int seed = 7)
    {
        var host = new HeadlessHost(store: scene == "opening" ? new MemorySettingsStore() : BenchWorld.ReturningPlayer(), zone: BenchWorld.Zone, seed: seed);
        GrowScenes.register(host.runtime);
        host.runtime.scenes.LoadScene(scene switch { "park" => GrowScenes.PARK, "opening" => GrowScenes.OPENING, _ => GrowScenes.ROOM });
        host.Step();
        if (scene == "room")
        {
            PuppyPlayItemManager toys = GameObject.FindObjectOfType<PuppyPlayItemManager>()!;
            toys.createPlayItemObject();
            toys.createPlayItemObject();
            return (host, _ => host.Step(Dt));
        }
        if (scene == "park")
        {
            // Steered for 12 s of every 30, a quarter turn every 3 s, then left alone.
            return (host, i =>
            {
                int inCycle = i % 1800;
                Vector2 stick = Vector2.Zero;
                if (inCycle < 720)
                {
                    float a = inCycle / 180 * MathF.PI / 2f;
                    stick = new Vector2(MathF.Cos(a), MathF.Sin(a));
                }
                host.runtime.input.SetAxis("Horizontal", stick.X);
                host.runtime.input.SetAxis("Vertical", stick.Y);
                host.Step(Dt);
            });
        }
        return (host, _ => host.Step(Dt));
    }

    private static void PrintTypes(Action<int> step, int from, int frames)
    {
        using var listener = new AllocationSampler();
        for (int i = 0; i < frames; i++) step(from + i);
        foreach (var (type, count) in listener.Counts.OrderByDescending(p => p.Value).Take(25))
            Console.WriteLine($"    {count,5} samples  {type}");
    }

    private sealed class AllocationSampler : EventListener
    {
        public readonly Dictionary<string, int> Counts = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: AllocationTick
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName != "GCAllocationTick_V4" && e.EventName?.StartsWith("GCAllocationTick") != true) return;
            int i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
            string type = i >= 0 ? e.Payload?[i] as string ?? "?" : "?";
            lock (Counts) Counts[type] = Counts.GetValueOrDefault(type) + 1;
        }
    }
}

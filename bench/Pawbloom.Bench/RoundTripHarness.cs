using System.Diagnostics;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Ads;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Bench;

/// <summary>
/// Walks between the room and the park fifty times with the desktop's house ads and ad ids set, and compares the
/// room's frame time and object counts after the first trip with those after the fiftieth: a scene change that
/// leaves something behind shows up here as growth.
/// </summary>
internal static class RoundTripHarness
{
    private const int Trips = 50;
    private const int MeasuredFrames = 1200;
    private const int Runs = 5;
    private const float Dt = 1f / 60f;

    public static int Run()
    {
        // A throwaway run first, so the measured one is not timing the JIT.
        (HeadlessHost warm, HouseAds warmSdk) = Start();
        for (int i = 0; i < 3; i++) Trip(warm);
        Measure(warm, warmSdk);

        (HeadlessHost host, HouseAds sdk) = Start();
        Trip(host);
        (double ms, string counts) first = Measure(host, sdk);
        for (int i = 1; i < Trips; i++) Trip(host);
        (double ms, string counts) last = Measure(host, sdk);

        Console.WriteLine($"after 1 trip:   {first.ms:F4} ms a frame (median of {Runs} x {MeasuredFrames} frames), {first.counts}");
        Console.WriteLine($"after {Trips} trips: {last.ms:F4} ms a frame (median of {Runs} x {MeasuredFrames} frames), {last.counts}");
        bool flat = first.counts == last.counts;
        Console.WriteLine($"round-trips: objects {(flat ? "flat" : "GREW")}, frame time x{last.ms / first.ms:F2}");
        return flat ? 0 : 1;
    }

    private static (HeadlessHost host, HouseAds sdk) Start()
    {
        var sdk = new HouseAds();
        var config = new AppConfig(new Dictionary<string, string>
        {
            ["admob_banner_id"] = "bench/banner",
            ["admob_interstitial_id"] = "bench/interstitial",
            ["admob_rewarded_id"] = "bench/rewarded",
        }, _ => null);
        var host = new HeadlessHost(store: new MemorySettingsStore(), zone: BenchWorld.Zone, seed: 7, config: config, ads: sdk);
        GrowScenes.register(host.runtime);
        host.runtime.scenes.LoadScene(GrowScenes.ROOM);
        host.Run(2.0);
        return (host, sdk);
    }

    private static void Trip(HeadlessHost host)
    {
        GrowSceneChanger.load("park");
        host.Run(0.5);
        GrowSceneChanger.load("room");
        host.Run(HouseAds.LOAD_DELAY + 0.5);
    }

    private static (double ms, string counts) Measure(HeadlessHost host, HouseAds sdk)
    {
        var times = new List<double>();
        for (int run = 0; run < Runs; run++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < MeasuredFrames; i++) host.Step(Dt);
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds / MeasuredFrames);
        }
        times.Sort();
        SceneManager scenes = host.runtime.scenes;
        int roots = scenes.activeScene.rootObjects.Count + scenes.survivorScene.rootObjects.Count;
        int canvases = GameObject.FindObjectsOfType<Canvas>(includeInactive: true).Count;
        string counts = $"{host.runtime.componentCount} components, {roots} roots, {canvases} canvases, {sdk.bannerViews.Count} banner strips";
        return (BenchWorld.Median(times), counts);
    }
}

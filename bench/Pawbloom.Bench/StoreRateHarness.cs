/*
 * Checks the file store in three independent parts and turns the outcome into an exit code, 0 when
 * all pass and 1 otherwise. Each part opens its own FileSettingsStore in its own temporary folder,
 * fills it, closes it and removes the folder in a finally block, so no part sees another's keys.
 * The first counts disk writes under simulated time, the second times Save by the real clock, and
 * the third reads the file back right after Close.
 */
using System.Diagnostics;
using System.Globalization;
using Pawbloom.Platform;
using Pawbloom.Platform.Testing;

namespace Pawbloom.Bench;

/// <summary>
/// The file store under the growth model's load: forty writes a second with a tick every 1/60 s, the frame
/// thread's cost of <see cref="FileSettingsStore.Save"/> on a 500-key store, and whether Close waits.
/// </summary>
internal static class StoreRateHarness
{
    private const int Fps = 60;
    private const int Seconds = 60;
    /// <summary>
    /// One write for each simulated second, plus one for what Close may still have to put on disk:
    /// 61 for 60 seconds.
    /// </summary>
    private const int MaxDiskWrites = Seconds + 1;
    private const double SaveTargetMs = 0.5;

    public static int Run()
    {
        bool ok = true;
        // The &= operator does not short-circuit, so a miss here still lets the later checks run
        // and print their lines.
        ok &= WriteRate();
        ok &= SaveCost();
        ok &= CloseWaits();
        Console.WriteLine(ok ? "store-rate: all targets met" : "store-rate: TARGET MISSED");
        return ok ? 0 : 1;
    }

    private static bool WriteRate()
    {
        string dir = BenchWorld.TempFolder("store-rate");
        try
        {
            var store = new FileSettingsStore(dir, new MemoryLog());
            int sets = 0;
            for (int frame = 0; frame < Seconds * Fps; frame++)
            {
                // Four writes every tenth of a second, as a growth recomputation makes them.
                if (frame % (Fps / 10) == 0)
                {
                    // Adding the frame number gives each batch a new string, so no batch repeats
                    // the values before it.
                    string now = (-8584265728754775608L + frame).ToString(CultureInfo.InvariantCulture);
                    store.SetFloat("grow_last_fullness_value", 50f - frame * 1e-4f);
                    store.SetString("grow_last_fullness_modified", now);
                    store.SetFloat("grow_last_cleaness_value", 90f - frame * 1e-4f);
                    store.SetString("grow_last_cleaness_modified", now);
                    // With 60 fps a batch falls on every sixth frame: 600 batches over 3,600
                    // frames, 2,400 sets in all, or 40 a second.
                    sets += 4;
                }
                // The store is handed simulated seconds, so the minute need not pass in real time.
                // Without the cast, integer division would hold the time still for 60 frames at a
                // stretch.
                store.Tick(frame / (double)Fps);
                // Let every write that was asked for land, so the count is the worst case, not a lucky merge.
                store.WaitForIdle(TimeSpan.FromSeconds(10));
            }
            // Closed before diskWrites is read, so that a last write made by Close counts against
            // the limit.
            store.Close();
            bool ok = store.diskWrites <= MaxDiskWrites;
            Console.WriteLine($"write-behind: {sets} writes over {Seconds} simulated s ({sets / (double)Seconds:F0}/s), ticks at {Fps} fps " +
                $"-> {store.diskWrites} disk writes (target <= {MaxDiskWrites}) {(ok ? "ok" : "MISSED")}");
            return ok;
        }
        finally
        {
            BenchWorld.Remove(dir);
        }
    }

    private static bool SaveCost()
    {
        string dir = BenchWorld.TempFolder("store-save");
        try
        {
            var store = new FileSettingsStore(dir, new MemoryLog());
            for (int i = 0; i < 500; i++)
            {
                // Mixes the value types: 167 ints, 167 floats and 166 strings.
                switch (i % 3)
                {
                    case 0: store.SetInt($"grow_degree_id_{i}", i); break;
                    case 1: store.SetFloat($"decoration_value_{i}", i * 0.25f); break;
                    default: store.SetString($"grow_server_notice_text_{i}", $"お知らせ {i}: こいぬが待っています"); break;
                }
            }
            var times = new List<double>();
            int withCollection = 0;
            double worstWithCollection = 0;
            for (int round = 0; round < 1100; round++)
            {
                store.SetInt("grow_food_count", round);
                int gc0 = GC.CollectionCount(0);
                long t0 = Stopwatch.GetTimestamp();
                store.Save();
                // The clock stops before the wait, so only the caller's share of the save is
                // timed; the wait then keeps this round's write from running into the next round.
                long t1 = Stopwatch.GetTimestamp();
                bool collected = GC.CollectionCount(0) != gc0;
                store.WaitForIdle(TimeSpan.FromSeconds(10));
                if (round < 100) continue; // the first hundred warm up
                double ms = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
                times.Add(ms);
                if (collected)
                {
                    withCollection++;
                    worstWithCollection = Math.Max(worstWithCollection, ms);
                }
            }
            store.Close();
            times.Sort();
            double median = BenchWorld.Median(times);
            // With 1,000 timings kept this is index 990 of the sorted list, leaving nine slower
            // ones above it.
            double p99 = times[(int)(times.Count * 0.99)];
            double max = times[^1];
            // The maximum is judged too, so one slow save misses the target even if a garbage
            // collection overlapped it.
            bool ok = median < SaveTargetMs && max < SaveTargetMs;
            Console.WriteLine($"Save() on the frame thread, 500 keys, {times.Count} saves: median {median:F4} ms, p99 {p99:F4} ms, max {max:F4} ms " +
                $"(target < {SaveTargetMs} ms) {(ok ? "ok" : "MISSED")}; {store.diskWrites} disk writes; " +
                $"{withCollection} saves overlapped a garbage collection (worst {worstWithCollection:F4} ms)");
            return ok;
        }
        finally
        {
            BenchWorld.Remove(dir);
        }
    }

    private static bool CloseWaits()
    {
        string dir = BenchWorld.TempFolder("store-close");
        try
        {
            var store = new FileSettingsStore(dir, new MemoryLog());
            for (int i = 0; i < 500; i++) store.SetString($"key_{i}", new string('x', 200));
            string marker = Guid.NewGuid().ToString("N");
            store.SetString("marker", marker);
            // No Tick, Save or WaitForIdle comes before this, so getting the 500 long values and
            // the marker to disk rests on Close alone.
            store.Close();
            // Read at once, with nothing else waiting: what Close left is all there is.
            var warnings = new List<string>();
            bool parsed = SettingsFile.TryParse(File.ReadAllBytes(Path.Combine(dir, FileSettingsStore.FILE_NAME)), out var entries, out string problem, warnings);
            // The marker is a fresh GUID set after all other keys, so finding it shows that the
            // last change reached the file.
            bool ok = parsed && entries.Any(e => e.Key == "marker" && e.Value.textValue == marker);
            Console.WriteLine($"Close waits for the last write: {(ok ? "yes" : "NO")}{(parsed ? "" : " (" + problem + ")")}");
            return ok;
        }
        finally
        {
            BenchWorld.Remove(dir);
        }
    }
}

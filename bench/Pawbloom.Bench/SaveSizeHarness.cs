using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Pawbloom.Platform;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Bench;

/// <summary>
/// The save of a day-365 puppy with every title earned and every dress-up item owned, written by the real file
/// store after a minute of the real room: its size on disk, and the time of one whole write (the file built,
/// flushed to disk and renamed in place), over many writes. Once with a short name, once with the longest one.
/// </summary>
internal static class SaveSizeHarness
{
    private const int Writes = 200;

    public static int Run()
    {
        Measure("name ころもち", "ころもち");
        Measure("name of 100 犬", new string('犬', 100));
        return 0;
    }

    private static void Measure(string label, string name)
    {
        string dir = BenchWorld.TempFolder("save-size");
        try
        {
            var store = new FileSettingsStore(dir, new MemoryLog()) { writeInterval = double.PositiveInfinity };
            var host = new HeadlessHost(store: store, zone: BenchWorld.Zone);
            host.runtime.MakeCurrent();
            Seed(store, name);
            GrowScenes.register(host.runtime);
            host.runtime.scenes.LoadScene(GrowScenes.ROOM);
            for (int i = 0; i < 60 * 60; i++) host.Step();
            host.runtime.SetApplicationPaused(true);
            store.Save();
            store.WaitForIdle(TimeSpan.FromSeconds(30));
            byte[] file = File.ReadAllBytes(store.path);
            SettingsFile.TryParse(file, out var keys, out _, new List<string>());
            int days = GameObject.FindObjectOfType<GrowModel>()!.param.days;

            var times = new List<double>(Writes);
            for (int i = 0; i < Writes; i++)
            {
                store.SetInt("bench_round", i);
                long t0 = Stopwatch.GetTimestamp();
                store.Save();
                store.WaitForIdle(TimeSpan.FromSeconds(30));
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            store.Close();
            times.Sort();
            Console.WriteLine($"save, day {days}, {keys.Count} keys, {label}: {file.Length:N0} bytes; one write median {BenchWorld.Median(times):F3} ms, " +
                $"p99 {times[(int)(times.Count * 0.99)]:F3} ms, max {times[^1]:F3} ms over {Writes} writes");
        }
        finally
        {
            BenchWorld.Remove(dir);
        }
    }

    // A player of a year: the opening and first-time dialogs seen, every title and item, one of each worn, and the counters of a year's care.
    private static void Seed(ISettingsStore store, string name)
    {
        foreach (string seen in new[] { GrowSaveKey.OPENING_FIRST_BOOT, GrowSaveKey.TUTO_FIRST_DESC, GrowSaveKey.TUTO_FIRST_FULL, GrowSaveKey.TUTO_FIRST_DECORATION_MENU, GrowSaveKey.TUTO_FIRST_ADAPP, GrowSaveKey.TUTO_FIRST_WATCH_MODE })
            store.SetInt(seen, 1);
        store.SetString(GrowSaveKey.NAME, name);
        store.SetString(GrowSaveKey.START_TIME, DateUtil.toBinaryStr(DateUtil.getNow().AddDays(-364).AddMinutes(-5)));
        store.SetFloat(GrowSaveKey.FULLNESS_VALUE, 80f);
        store.SetString(GrowSaveKey.FULLNESS_MODIFIED, DateUtil.toBinaryStr(DateUtil.getNow()));
        store.SetInt(GrowSaveKey.FOOD_COUNT, 1095);
        store.SetInt(GrowSaveKey.CAPTURE_COUNT, 400);
        store.SetInt(GrowSaveKey.CONTINUE_FOOD_DAYS_COUNT, 364);
        store.SetInt(GrowSaveKey.LAST_FOOD_DAYS, 365);
        string assets = ResourceStore.DefaultAssetsRoot();
        using (JsonDocument titles = JsonDocument.Parse(File.ReadAllText(Path.Combine(assets, "Jsons", "degree_master.json"))))
        {
            foreach (JsonElement t in titles.RootElement.EnumerateArray()) store.SetInt(GrowSaveKey._DEGREE_ID_ + t.GetProperty("id").GetString(), 1);
            store.SetString(GrowSaveKey.DEGREE_SETTING, titles.RootElement[titles.RootElement.GetArrayLength() - 1].GetProperty("id").GetString()!);
        }
        var items = new List<int>();
        using (JsonDocument catalogue = JsonDocument.Parse(File.ReadAllText(Path.Combine(assets, "Jsons", "decoration_item_master.json"))))
            foreach (JsonElement e in catalogue.RootElement.EnumerateArray()) items.Add(e.GetProperty("master_id").GetInt32());
        foreach (int id in items) store.SetInt(GrowSaveKey._DECORATION_HAS_MASTER_ID_ + id.ToString(CultureInfo.InvariantCulture), 1);
        store.SetInt(GrowSaveKey.DECORATION_HAT_MASTER_ID, items.First(id => id / 100 == 1));
        store.SetInt(GrowSaveKey.DECORATION_BANDANA_MASTER_ID, items.First(id => id / 100 == 2));
    }
}

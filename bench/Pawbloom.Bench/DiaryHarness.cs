using System.Diagnostics;
using System.Globalization;
using System.Text;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Platform.Testing;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Scenes;
using Pawbloom.Game.Screens;

namespace Pawbloom.Bench;

/// <summary>
/// Opening the diary of a day-365 puppy over the real room, headless: from the press of its HUD button to the end
/// of the first frame that shows it, that frame's logic step and the interface's draw list (every graphic laid out,
/// masked and sorted, as the renderer takes it) included. The first opening in the process is reported apart (it
/// also compiles the screen's code); then it is closed and opened again, each time built anew. Target: 50 ms.
/// </summary>
internal static class DiaryHarness
{
    private const int Days = 365;
    private const int Runs = 21;
    private const double TargetMs = 50;

    public static int Run()
    {
        string data = BenchWorld.TempFolder("diary");
        try
        {
            File.WriteAllText(Path.Combine(data, DiaryFile.FILE_NAME), Year());
            MemorySettingsStore store = BenchWorld.ReturningPlayer();
            var host = new HeadlessHost(store: store, dataFolder: data, zone: BenchWorld.Zone);
            // Day 365 of raising, fed a little while ago.
            store.SetString(GrowSaveKey.START_TIME, DateUtil.toBinaryStr(DateUtil.getNow().AddSeconds(-(Days - 0.5) * GrowDefine.ONEDAY_TIME)));
            store.SetFloat(GrowSaveKey.FULLNESS_VALUE, 80f);
            store.SetString(GrowSaveKey.FULLNESS_MODIFIED, DateUtil.toBinaryStr(DateUtil.getNow()));
            GrowScenes.register(host.runtime);
            host.runtime.scenes.LoadScene(GrowScenes.ROOM);
            host.Run(2.0);

            Button hud = GameObject.FindObjectsOfType<Button>().First(b => b.gameObject.name == PuppyRoomUIManager.DIARY_BUTTON);
            GrowDiaryView view = GameObject.FindObjectOfType<GrowDiaryView>(includeInactive: true)!;
            (double first, int graphics) = Open(host, hud, view);
            if (view.book.lastDay != Days) throw new InvalidOperationException($"the diary holds {view.book.lastDay} days, not {Days}");
            var times = new List<double>();
            for (int i = 0; i < Runs; i++)
            {
                view.hide();
                host.Run(0.5);
                times.Add(Open(host, hud, view).ms);
            }
            times.Sort();
            double median = BenchWorld.Median(times);
            Console.WriteLine($"diary: a {Days}-day diary, {graphics} graphics in the first frame's draw list");
            Console.WriteLine($"diary: first opening in the process {first:F1} ms");
            Console.WriteLine($"diary: opening again (built anew)  median {median:F1} ms, fastest {times[0]:F1} ms, slowest {times[^1]:F1} ms ({Runs} runs)");
            bool ok = times[^1] <= TargetMs;
            Console.WriteLine($"diary: target {TargetMs} ms for every opening after the first {(ok ? "met" : "MISSED")}{(first <= TargetMs ? "; the first one too" : "")}");
            return ok ? 0 : 1;
        }
        finally
        {
            BenchWorld.Remove(data);
        }
    }

    private static (double ms, int graphics) Open(HeadlessHost host, Button hud, GrowDiaryView view)
    {
        long t = Stopwatch.GetTimestamp();
        hud.Press();
        host.Step();
        int graphics = host.runtime.ui.CollectDrawList().Count;
        double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        if (!view.isShown) throw new InvalidOperationException("the diary did not open");
        return (ms, graphics);
    }

    // A year of days played, a few weeks away and two days lost, with counts and moments.
    private static string Year()
    {
        var rng = new Random(7);
        var sb = new StringBuilder("{\"v\":1,\"days\":[");
        for (int d = 1; d <= Days; d++)
        {
            if (d > 1) sb.Append(',');
            float model = DiaryBook.weightAtEndOfDay(d);
            string w = model.ToString("0.0", CultureInfo.InvariantCulture);
            if (d is >= 40 and < 60 or >= 200 and < 230)
            {
                sb.Append($"{{\"d\":{d},\"k\":\"A\",\"w\":{w},\"lo\":30,\"av\":55}}");
                continue;
            }
            if (d is 100 or 101)
            {
                sb.Append($"{{\"d\":{d},\"k\":\"U\"}}");
                continue;
            }
            int av = 40 + rng.Next(50), lo = Math.Max(0, av - 10 - rng.Next(30));
            sb.Append(CultureInfo.InvariantCulture, $"{{\"d\":{d},\"k\":\"P\",\"w\":{w},\"lo\":{lo},\"av\":{av},\"n\":30,\"m\":{rng.Next(5)},\"c\":{rng.Next(10)},\"h\":{rng.Next(3)},\"ph\":{rng.Next(3)},\"o\":{5 + rng.Next(100)}");
            if (d is 7 or 30 or 200) sb.Append(",\"mo\":").Append(d == 7 ? 1 : d == 30 ? 2 : 8);
            sb.Append('}');
        }
        return sb.Append("]}").ToString();
    }
}

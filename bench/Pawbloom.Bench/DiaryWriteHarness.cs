using System.Diagnostics;
using Pawbloom.Platform;
using Pawbloom.Platform.Testing;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Growth;

namespace Pawbloom.Bench;

/// <summary>
/// The frame-thread cost of the diary's minute: a real DiaryRecord on day 365 with a year of busy days counts the
/// minute, reads the puppy, copies the book and hands it to its worker, which makes the text and writes the file
/// (flushed, renamed, the previous generation kept). Timed: the frame the minute falls in, against the other frames
/// of the minute, the same work done by hand with no frame around it, and that work with the text made on the frame
/// thread. The worker's write is waited for between rounds, outside the timed part, so each starts with it idle.
/// </summary>
internal static class DiaryWriteHarness
{
    private const int Rounds = 200;
    private const double TargetMilliseconds = 0.1;

    public static int Run()
    {
        string dir = BenchWorld.TempFolder("diary-write");
        try
        {
            var host = new HeadlessHost(store: BenchWorld.ReturningPlayer(), zone: BenchWorld.Zone);
            host.runtime.MakeCurrent();
            double life = 364.5 * GrowDefine.ONEDAY_TIME;
            host.store.SetString(GrowSaveKey.START_TIME, DateUtil.toBinaryStr(DateUtil.getNow().AddSeconds(-life)));
            DiaryBook year = BusyYear();
            year.start = host.store.GetString(GrowSaveKey.START_TIME);
            new DiaryFile(dir).write(year.toJson());

            var go = new GameObject("GrowModel");
            GrowModel model = go.AddComponent<GrowModel>();
            DiaryRecord record = go.AddComponent<DiaryRecord>();
            record.growModel = model;
            record.folder = dir;
            host.Step();
            record.flush();
            int bytes = record.book.toJson().Length;

            var minute = new List<double>(Rounds);
            var byHand = new List<double>(Rounds);
            var textOnFrame = new List<double>(Rounds);
            var plain = new List<double>(Rounds * 60);
            var first = new List<double>(20);
            DiaryBook book = record.book;
            DiaryFile file = record.file!;
            for (int round = -20; round < Rounds; round++)
            {
                // Frames of the minute, one by one, until the record counts it: that frame is the minute's.
                DiaryDay today = book.find(record.currentDay)!;
                int counted = today.openMinutes;
                double m;
                int frame = 0;
                while (true)
                {
                    long f0 = Stopwatch.GetTimestamp();
                    host.Step(1f / 60f);
                    double ms = Stopwatch.GetElapsedTime(f0).TotalMilliseconds;
                    if (today.openMinutes != counted)
                    {
                        m = ms;
                        break;
                    }
                    if (round >= 0 && frame++ % 60 == 0) plain.Add(ms);
                }
                record.flush();

                // Exactly the same work by hand, with no frame around it: the minute counted, the puppy read, the
                // days copied and handed to a worker that makes the text and writes it.
                long t0 = Stopwatch.GetTimestamp();
                int day = record.currentDay;
                book.addMinute(day);
                book.sample(day, DiaryRecord.currentLife, model.param.fullness, model.param.size);
                Func<string> later = book.textOfNow();
                Task handed = Task.Run(() => file.write(later()));
                double h = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                handed.Wait();

                // The same with the text made on the frame thread, as the record did before.
                t0 = Stopwatch.GetTimestamp();
                book.addMinute(day);
                book.sample(day, DiaryRecord.currentLife, model.param.fullness, model.param.size);
                string text = book.toJson();
                handed = Task.Run(() => file.write(text));
                double t = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                handed.Wait();

                if (round < 0)
                {
                    first.Add(m);
                    continue;
                }
                minute.Add(m);
                byHand.Add(h);
                textOnFrame.Add(t);
            }
            minute.Sort();
            first.Sort();
            byHand.Sort();
            textOnFrame.Sort();
            plain.Sort();
            DiaryDay last = record.book.find(record.currentDay)!;
            static string Figures(List<double> v) => $"median {BenchWorld.Median(v):0.000} ms, p99 {v[(int)(v.Count * 0.99)]:0.000} ms, max {v[^1]:0.000} ms";
            Console.WriteLine($"diary-write: a {record.book.days.Count}-day diary, {bytes:N0} characters of text, day {record.currentDay} open {last.openMinutes} minutes");
            Console.WriteLine($"diary-write: the frame the minute falls in: {Figures(minute)} ({Rounds} rounds)");
            Console.WriteLine($"diary-write: the same in the first 20 minutes of the process (not yet warm, not counted above): {Figures(first)}");
            Console.WriteLine($"diary-write: the other frames of the minute (one a second): {Figures(plain)}");
            Console.WriteLine($"diary-write: the same work by hand: {Figures(byHand)}");
            Console.WriteLine($"diary-write: by hand with the text made on the frame thread: {Figures(textOnFrame)}");
            bool ok = BenchWorld.Median(minute) < TargetMilliseconds && last.openMinutes >= Rounds;
            Console.WriteLine(ok ? "diary-write: target met" : "diary-write: TARGET MISSED");
            return ok ? 0 : 1;
        }
        finally
        {
            BenchWorld.Remove(dir);
        }
    }

    // A year of busy days: many readings, a dozen of each event, open all day; the largest text a year can make.
    private static DiaryBook BusyYear()
    {
        var book = new DiaryBook();
        for (int d = 1; d <= 364; d++)
        {
            for (int m = 0; m < 1440; m += 30) book.sample(d, (d - 1) * GrowDefine.ONEDAY_TIME + m * 60, 33.33f + m % 50, DiaryBook.weightAtEndOfDay(d));
            foreach (DiaryCount what in Enum.GetValues<DiaryCount>())
                for (int i = 0; i < 12; i++) book.note(d, what);
            for (int i = 0; i < 1400; i++) book.addMinute(d);
            if (d == 100) book.find(d)!.moments = DiaryMoment.Day100;
        }
        return book;
    }
}

using System.Diagnostics;
using Pawbloom.Platform;

namespace Pawbloom.Bench;

/// <summary>
/// What the closing pause costs the frame thread on the real reminder backend: ClearAll and five Schedule calls
/// (only queued), then the time until Flush returns with all six handed to a fake systemd-run / systemctl that
/// record their arguments as the tests' fakes do.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
internal static class ReminderHarness
{
    private const int Rounds = 20;
    private const double TargetMilliseconds = 50;

    public static int Run()
    {
        string folder = Path.Combine(Path.GetTempPath(), "pawbloom-reminder-bench-" + Guid.NewGuid().ToString("N"));
        string bin = Path.Combine(folder, "bin");
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(bin);
        Directory.CreateDirectory(data);
        foreach (string program in new[] { "systemd-run", "systemctl" })
        {
            string file = Path.Combine(bin, program);
            File.WriteAllText(file, $"#!/bin/sh\nprintf '%s\\0' \"$@\" >> '{Path.Combine(folder, program + ".calls")}'\nexit 0\n");
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        var log = new MemoryLog();
        var clock = new ManualClock(new DateTime(2026, 3, 14, 9, 0, 0, DateTimeKind.Utc));
        var frame = new List<double>();
        var flush = new List<double>();
        using (var backend = new SystemdReminders(data, new[] { "/usr/bin/pawbloom" }, log, clock, new ProcessRunner(bin), new DbusNotifier("unix:path=/nonexistent"), "bench"))
        {
            for (int round = 0; round < Rounds; round++)
            {
                var watch = Stopwatch.StartNew();
                backend.ClearAll();
                for (int i = 0; i < 5; i++) backend.Schedule(new LocalReminder("ポチがあなたのことを呼んでいます", "ねえねえ！あそぼ！", clock.UtcNow.AddMinutes(1440 * (i + 1))));
                frame.Add(watch.Elapsed.TotalMilliseconds);
                watch.Restart();
                if (!backend.Flush(TimeSpan.FromSeconds(30))) Console.Error.WriteLine($"round {round}: flush ran out of time");
                flush.Add(watch.Elapsed.TotalMilliseconds);
            }
        }
        Directory.Delete(folder, recursive: true);
        frame.Sort();
        flush.Sort();
        Console.WriteLine($"Reminders, {Rounds} rounds of ClearAll + 5 Schedule on the systemd backend (fake scheduler):");
        Console.WriteLine($"  frame thread: median {frame[Rounds / 2]:0.000} ms, max {frame[^1]:0.000} ms (target under {TargetMilliseconds} ms)");
        Console.WriteLine($"  until Flush returned: median {flush[Rounds / 2]:0.0} ms, max {flush[^1]:0.0} ms");
        return frame[^1] < TargetMilliseconds ? 0 : 1;
    }
}

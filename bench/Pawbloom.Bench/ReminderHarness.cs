using System.Diagnostics;
using Pawbloom.Platform;
using Pawbloom.Game.Foundation;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Bench;

/// <summary>
/// What the closing pause costs the frame thread on the real reminder backend: ClearAll and five Schedule calls
/// (only queued), then the time until Flush returns with all six handed to a fake systemd-run / systemctl that
/// record their arguments as the tests' fakes do. Then the same through the real room's pause: the weight saved,
/// the fullness series worked out by the game and handed to the backend, everything the frame thread does when the
/// window is minimised or closed.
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
        var pause = new List<double>();
        using (var backend = new SystemdReminders(data, new[] { "/usr/bin/pawbloom" }, log, clock, new ProcessRunner(bin), new DbusNotifier("unix:path=/nonexistent"), "bench-room"))
        {
            var host = new HeadlessHost(notifications: backend);
            host.store.SetFloat(GrowSaveKey.FULLNESS_VALUE, 100f);
            foreach (string seen in new[] { GrowSaveKey.TUTO_FIRST_DESC, GrowSaveKey.TUTO_FIRST_FULL, GrowSaveKey.OPENING_FIRST_BOOT }) host.store.SetInt(seen, 1);
            GrowScenes.register(host.runtime);
            host.runtime.scenes.LoadScene(GrowScenes.ROOM);
            host.Run(2.0);
            for (int round = 0; round < Rounds; round++)
            {
                var watch = Stopwatch.StartNew();
                host.runtime.SetApplicationPaused(true);
                pause.Add(watch.Elapsed.TotalMilliseconds);
                if (!backend.Flush(TimeSpan.FromSeconds(30))) Console.Error.WriteLine($"room round {round}: flush ran out of time");
                host.runtime.SetApplicationPaused(false);
                host.Run(0.5);
            }
        }
        // Each round of each part hands five timers over: a pause that scheduled nothing would time nothing.
        int timers = File.ReadAllText(Path.Combine(folder, "systemd-run.calls")).Split('\0').Count(a => a.StartsWith("--unit=", StringComparison.Ordinal));
        Directory.Delete(folder, recursive: true);
        frame.Sort();
        flush.Sort();
        pause.Sort();
        Console.WriteLine($"Reminders, {Rounds} rounds of ClearAll + 5 Schedule on the systemd backend (fake scheduler):");
        Console.WriteLine($"  frame thread: median {frame[Rounds / 2]:0.000} ms, max {frame[^1]:0.000} ms (target under {TargetMilliseconds} ms)");
        Console.WriteLine($"  until Flush returned: median {flush[Rounds / 2]:0.0} ms, max {flush[^1]:0.0} ms");
        Console.WriteLine($"  the room's whole pause (weight saved, five reminders worked out and queued): median {pause[Rounds / 2]:0.000} ms, max {pause[^1]:0.000} ms (target under {TargetMilliseconds} ms)");
        Console.WriteLine($"  timers handed to systemd-run: {timers} (expected {2 * Rounds * 5})");
        return frame[^1] < TargetMilliseconds && pause[^1] < TargetMilliseconds && timers == 2 * Rounds * 5 ? 0 : 1;
    }
}

/*
 * Checks how SystemdReminders turns reminders into systemd timers, using the scripts of
 * ReminderFakeScheduler in place of the real programs. ClearAll and Schedule only queue work for a
 * worker, so a test calls Flush and then reads the recorded argument lists. The unit names are
 * kept in reminders.json in the data folder, which is how a later run knows what to stop. Every
 * fake and backend is made through the helpers here, so that Dispose can release them.
 */
using Pawbloom.Platform;

namespace Pawbloom.Tests;

/// <summary>The systemd reminders against fake systemd-run and systemctl programs on PATH.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ReminderSchedulerTests : IDisposable
{
    /// <summary>
    /// Fixed, so the calendar times in the expected arguments can be written out.
    /// </summary>
    private static readonly DateTime Now = new(2026, 3, 14, 9, 0, 0, DateTimeKind.Utc);
    private static readonly string[] Launcher = { "/home/p/.local/bin/pawbloom" };

    /// <summary>
    /// Released in the order they were made. A backend that a test disposes itself is disposed
    /// again from here, so its Dispose must bear a second call.
    /// </summary>
    private readonly List<IDisposable> _owned = new();

    public void Dispose()
    {
        foreach (IDisposable d in _owned) d.Dispose();
    }

    private ReminderFakeScheduler Fake(string systemdRun = "ok", string systemctl = "ok")
    {
        var fake = new ReminderFakeScheduler(systemdRun, systemctl);
        _owned.Add(fake);
        return fake;
    }

    /// <summary>
    /// The program folder defaults to the fakes, limitSeconds bounds one program run, and the bus
    /// address leads nowhere, so no desktop notification is touched. The run id becomes part of
    /// each unit name.
    /// </summary>
    private SystemdReminders Backend(ReminderFakeScheduler fake, MemoryLog log, string runId, string? path = null, double limitSeconds = 5,
        IReadOnlyList<string>? launcher = null)
    {
        var backend = new SystemdReminders(fake.data, launcher ?? Launcher, log, new ManualClock(Now),
            new ProcessRunner(path ?? fake.bin, TimeSpan.FromSeconds(limitSeconds)), new DbusNotifier("unix:path=/nonexistent/bus"), runId);
        _owned.Add(backend);
        return backend;
    }

    [Fact]
    public void Five_reminders_become_five_calendar_timers_with_the_exact_arguments_and_are_recorded()
    {
        ReminderFakeScheduler fake = Fake();
        var log = new MemoryLog();
        // A launcher of two words, to show that both reach the timer as separate arguments.
        SystemdReminders backend = Backend(fake, log, "a1b2c3", launcher: new[] { "/usr/lib/dotnet/dotnet", "/opt/pb/Pawbloom.Desktop.dll" });
        backend.ClearAll();
        for (int i = 0; i < 5; i++)
            backend.Schedule(new LocalReminder($"ポチがあなたのことを呼んでいます{i}", "ねえねえ！あそぼ！", Now.AddMinutes(1440 + i * 60)));
        Assert.True(backend.Flush(TimeSpan.FromSeconds(20)));

        List<string[]> calls = fake.Calls("systemd-run");
        Assert.Equal(5, calls.Count);
        for (int i = 0; i < 5; i++)
        {
            // Units are numbered from 1 within a run, while the hour starts at 9: 1440 minutes
            // after Now is 09:00 the next day, and i = 4 gives unit 5 at 13:00. The accuracy is
            // set because systemd may otherwise delay a timer by up to a minute. The "--" ends
            // systemd-run's own options, so what follows belongs to the launcher.
            Assert.Equal(new[]
            {
                "--user", $"--unit=pawbloom-reminder-a1b2c3-{i + 1}", $"--on-calendar=2026-03-15 {9 + i:00}:00:00 UTC",
                "--timer-property=AccuracySec=1s", "--collect", "--quiet", "--description=Pawbloom reminder", "--",
                "/usr/lib/dotnet/dotnet", "/opt/pb/Pawbloom.Desktop.dll",
                "--notify", "--title", $"ポチがあなたのことを呼んでいます{i}", "--body", "ねえねえ！あそぼ！", "--data-dir", fake.data,
            }, calls[i]);
        }
        // Nothing was recorded before, so the clearing had nothing to stop.
        Assert.Empty(fake.Calls("systemctl"));
        // The record holds the names without ".timer"; that ending is added when they are stopped.
        Assert.Equal(Enumerable.Range(1, 5).Select(n => $"pawbloom-reminder-a1b2c3-{n}"), ReminderRecord.LoadUnits(fake.data, log));
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// systemd expands $ in a command line and reads $$ as one dollar, so each dollar is doubled:
    /// "$$" becomes "$$$$". Quotes, semicolons, percent signs, backslashes and newlines pass
    /// unchanged, as no shell splits the text.
    /// </summary>
    [Theory]
    [InlineData("\"quoted\" and 'single'", "\"quoted\" and 'single'")]
    [InlineData("first line\nsecond line", "first line\nsecond line")]
    [InlineData("a ; b ;", "a ; b ;")]
    [InlineData(";", ";")]
    [InlineData("$HOME and ${HOME} and $$", "$$HOME and $${HOME} and $$$$")]
    [InlineData("`id` $(id)", "`id` $$(id)")]
    [InlineData("100% %n %h %%", "100% %n %h %%")]
    [InlineData("\\n stays \\ backslash", "\\n stays \\ backslash")]
    [InlineData("", "")]
    public void A_text_reaches_the_timer_as_one_argument_with_only_dollars_doubled(string text, string expected)
    {
        ReminderFakeScheduler fake = Fake();
        SystemdReminders backend = Backend(fake, new MemoryLog(), "t1");
        // The body differs from the title by the "!", so swapped texts would be noticed, also when
        // the title is empty.
        backend.Schedule(new LocalReminder(text, text + "!", Now.AddHours(1)));
        Assert.True(backend.Flush(TimeSpan.FromSeconds(10)));

        string[] call = Assert.Single(fake.Calls("systemd-run"));
        int title = Array.IndexOf(call, "--title");
        Assert.Equal(expected, call[title + 1]);
        // The fixed places of the next options show that the text was neither split nor dropped:
        // an empty title still takes up one argument.
        Assert.Equal("--body", call[title + 2]);
        Assert.Equal(expected + "!", call[title + 3]);
        Assert.Equal("--data-dir", call[title + 4]);
    }

    [Fact]
    public void Clearing_stops_exactly_the_recorded_timers_also_from_a_later_run()
    {
        ReminderFakeScheduler fake = Fake();
        var log = new MemoryLog();
        SystemdReminders first = Backend(fake, log, "run1");
        for (int i = 0; i < 3; i++) first.Schedule(new LocalReminder("t", "b", Now.AddHours(i + 1)));
        Assert.True(first.Flush(TimeSpan.FromSeconds(10)));
        // Disposed before the next backend starts, as when the game has been closed; what remains
        // is the record on disk.
        first.Dispose();

        // A later run: a new instance, another run id, the same data folder.
        SystemdReminders later = Backend(fake, log, "run2");
        later.ClearAll();
        later.Schedule(new LocalReminder("t", "b", Now.AddHours(5)));
        later.ClearAll();
        later.ClearAll();
        Assert.True(later.Flush(TimeSpan.FromSeconds(10)));

        List<string[]> stops = fake.Calls("systemctl");
        // Three clears, two stops: the first stops the three timers of run1 in a single call, the
        // second the one timer of run2, and the third finds an empty record and calls nothing.
        Assert.Equal(2, stops.Count);
        Assert.Equal(new[] { "--user", "stop", "pawbloom-reminder-run1-1.timer", "pawbloom-reminder-run1-2.timer", "pawbloom-reminder-run1-3.timer" }, stops[0]);
        Assert.Equal(new[] { "--user", "stop", "pawbloom-reminder-run2-1.timer" }, stops[1]);
        Assert.Empty(ReminderRecord.LoadUnits(fake.data, log));
    }

    /// <summary>
    /// A cut-off object, valid JSON of the wrong shape, and text that is no JSON at all.
    /// </summary>
    [Theory]
    [InlineData("{ \"units\": [ \"pawbloom-reminder-r-1\", ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u0001garbage")]
    public void A_damaged_record_is_logged_and_taken_as_empty(string content)
    {
        ReminderFakeScheduler fake = Fake();
        File.WriteAllText(Path.Combine(fake.data, "reminders.json"), content);
        var log = new MemoryLog();
        SystemdReminders backend = Backend(fake, log, "d1");
        backend.ClearAll();
        backend.Schedule(new LocalReminder("t", "b", Now.AddHours(1)));
        Assert.True(backend.Flush(TimeSpan.FromSeconds(10)));

        // With the record taken as empty there are no names to stop, yet the reminder queued after
        // the clearing must still be scheduled.
        Assert.Empty(fake.Calls("systemctl"));
        Assert.Single(fake.Calls("systemd-run"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("reminders.json", StringComparison.Ordinal));
        // The scheduling after it wrote a good record again.
        Assert.Equal(new[] { "pawbloom-reminder-d1-1" }, ReminderRecord.LoadUnits(fake.data, log));
    }

    [Fact]
    public void Only_the_games_own_unit_names_are_ever_stopped()
    {
        ReminderFakeScheduler fake = Fake();
        // Two of the five names are acceptable. "--all" would be read as an option and
        // "ssh.service" is someone else's unit; the one with " ; rm" starts like a proper name, so
        // checking the beginning alone would not be enough.
        File.WriteAllText(Path.Combine(fake.data, "reminders.json"),
            "{\"units\":[\"--all\",\"ssh.service\",\"pawbloom-reminder-x-1\",\"pawbloom-reminder-x-1 ; rm\",\"pawbloom-reminder-x-2\"]}");
        SystemdReminders backend = Backend(fake, new MemoryLog(), "n1");
        backend.ClearAll();
        Assert.True(backend.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal(new[] { "--user", "stop", "pawbloom-reminder-x-1.timer", "pawbloom-reminder-x-2.timer" }, Assert.Single(fake.Calls("systemctl")));
    }

    [Theory]
    [InlineData("fail", "Failed to connect to bus")]
    [InlineData("hang", "did not answer in time")]
    public void A_scheduler_that_fails_or_hangs_is_logged_once_and_the_queue_goes_on(string mode, string logged)
    {
        ReminderFakeScheduler fake = Fake(systemdRun: mode);
        var log = new MemoryLog();
        // One second per run keeps the hanging case short: three runs take about three seconds,
        // well within the thirty allowed to Flush below.
        SystemdReminders backend = Backend(fake, log, "f1", limitSeconds: 1);
        for (int i = 0; i < 3; i++) backend.Schedule(new LocalReminder("t", "b", Now.AddHours(i + 1)));
        // The calls only queued: the worker has not got through them yet.
        Assert.False(backend.Flush(TimeSpan.Zero));
        Assert.True(backend.Flush(TimeSpan.FromSeconds(30)));

        // Every call was still made, one after the other.
        Assert.Equal(3, fake.Calls("systemd-run").Count);
        // Lines with "within" are left out, so what is counted is the scheduler's own problem:
        // three failed runs, one line.
        string[] problems = log.Messages.Where(m => m.StartsWith("Reminders:", StringComparison.Ordinal) && !m.Contains("within", StringComparison.Ordinal)).ToArray();
        Assert.Contains(logged, Assert.Single(problems));
        if (mode == "hang")
        {
            // The fake writes its process id and then replaces itself with sleep under the same
            // id, so a missing /proc entry means that the hung process really ended.
            Assert.Equal(3, fake.HungPids().Length);
            Assert.All(fake.HungPids(), pid => Assert.False(Directory.Exists($"/proc/{pid}"), $"the hung scheduler {pid} is still running"));
        }
    }

    [Fact]
    public void Without_systemd_run_on_path_one_line_says_so_and_nothing_is_recorded()
    {
        ReminderFakeScheduler fake = Fake();
        // An existing but empty folder as the program path, so systemd-run cannot be found
        // although the fakes lie next to it.
        string empty = Path.Combine(fake.folder, "empty");
        Directory.CreateDirectory(empty);
        var log = new MemoryLog();
        SystemdReminders backend = Backend(fake, log, "m1", path: empty);
        backend.ClearAll();
        for (int i = 0; i < 5; i++) backend.Schedule(new LocalReminder("t", "b", Now.AddHours(i + 1)));
        Assert.True(backend.Flush(TimeSpan.FromSeconds(10)));

        // Five reminders fail for the same reason and still give a single line.
        string line = Assert.Single(log.Messages, m => m.StartsWith("Reminders:", StringComparison.Ordinal));
        Assert.Contains("systemd-run is not installed", line);
        // A timer that was not made must not be recorded, or a later clear would try to stop units
        // that do not exist.
        Assert.Empty(ReminderRecord.LoadUnits(fake.data, log));
        Assert.Empty(fake.Calls("systemd-run"));
    }
}

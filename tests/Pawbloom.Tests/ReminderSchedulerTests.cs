/*
 * Checks how SystemdReminders turns queued calls into systemd-run and systemctl commands and keeps
 * its record of units in reminders.json. Each test makes a ReminderFakeScheduler, whose scripts
 * note their arguments, and a backend whose program path holds only those scripts. ClearAll and
 * Schedule only queue work for a worker, so Flush must come before the noted calls, the record or
 * the log are compared. The data folder is what links runs: a second backend on the same folder
 * with another run id stands for a later start of the game. The remaining tests cover text cutting
 * and records that are damaged, unwritable or special files.
 */
using Pawbloom.Platform;
using Pawbloom.Platform.Ports;
using Pawbloom.Platform.Testing;

namespace Pawbloom.Tests;

/// <summary>The systemd reminders against fake systemd-run and systemctl programs on PATH.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ReminderSchedulerTests : IDisposable
{
    /// <summary>
    /// The backend's manual clock stands at this time, so the calendar times in the expected
    /// arguments are exact.
    /// </summary>
    private static readonly DateTime Now = new(2026, 3, 14, 9, 0, 0, DateTimeKind.Utc);
    private static readonly string[] Launcher = { "/home/p/.local/bin/pawbloom" };

    /// <summary>
    /// Holds the fakes and backends a test makes, so they are released after a failed assertion
    /// too.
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
    /// Builds a backend that can reach only the fakes: the path holds nothing else, and the bus
    /// address points nowhere, so clearing can't close notices on the desktop of whoever runs the
    /// tests. The run id becomes part of the unit names, and limitSeconds is the time one program
    /// call may take.
    /// </summary>
    private SystemdReminders Backend(ReminderFakeScheduler fake, MemoryLog log, string runId, string? path = null, double limitSeconds = 5,
        IReadOnlyList<string>? launcher = null)
    {
        var backend = new SystemdReminders(fake.data, launcher ?? Launcher, log, new ManualClock(Now),
            new ProcessRunner(path ?? fake.bin, TimeSpan.FromSeconds(limitSeconds)), new DbusNotifier("unix:path=/nonexistent/bus"), runId);
        _owned.Add(backend);
        return backend;
    }

    /// <summary>
    /// The launcher has two parts here, to show that each stays an argument of its own after the
    /// "--". The times start 1440 minutes after Now, so they run from 09:00 to 13:00 UTC on the
    /// next day, and the units are numbered from 1.
    /// </summary>
    [Fact]
    public void Five_reminders_become_five_calendar_timers_with_the_exact_arguments_and_are_recorded()
    {
        ReminderFakeScheduler fake = Fake();
        var log = new MemoryLog();
        SystemdReminders backend = Backend(fake, log, "a1b2c3", launcher: new[] { "/usr/lib/dotnet/dotnet", "/opt/pb/Pawbloom.Desktop.dll" });
        backend.ClearAll();
        for (int i = 0; i < 5; i++)
            backend.Schedule(new LocalReminder($"ポチがあなたのことを呼んでいます{i}", "ねえねえ！あそぼ！", Now.AddMinutes(1440 + i * 60)));
        Assert.True(backend.Flush(TimeSpan.FromSeconds(20)));

        List<string[]> calls = fake.Calls("systemd-run");
        Assert.Equal(5, calls.Count);
        for (int i = 0; i < 5; i++)
        {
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
        Assert.Equal(Enumerable.Range(1, 5).Select(n => $"pawbloom-reminder-a1b2c3-{n}"), ReminderRecord.LoadUnits(fake.data, log));
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// systemd expands variables in a command line and reads "$$" as one dollar, so each dollar has
    /// to be doubled: "$$" becomes "$$$$". Quotes, semicolons, percent signs and backslashes go
    /// through unchanged, a newline is dropped without a space in its place, and an empty text must
    /// remain an argument, or the options after it would shift.
    /// </summary>
    [Theory]
    [InlineData("\"quoted\" and 'single'", "\"quoted\" and 'single'")]
    [InlineData("first line\nsecond line", "first linesecond line")]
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
        // The body gets an extra "!" so that a swap of title and body would show.
        backend.Schedule(new LocalReminder(text, text + "!", Now.AddHours(1)));
        Assert.True(backend.Flush(TimeSpan.FromSeconds(10)));

        string[] call = Assert.Single(fake.Calls("systemd-run"));
        int title = Array.IndexOf(call, "--title");
        Assert.Equal(expected, call[title + 1]);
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
        // The class disposes this backend once more at the end, so a second Dispose has to be
        // harmless.
        first.Dispose();

        // A later run: a new instance, another run id, the same data folder.
        SystemdReminders later = Backend(fake, log, "run2");
        later.ClearAll();
        later.Schedule(new LocalReminder("t", "b", Now.AddHours(5)));
        later.ClearAll();
        // The clearing just before has emptied the record, so this one must not start systemctl at
        // all; that is why only two stops are expected.
        later.ClearAll();
        Assert.True(later.Flush(TimeSpan.FromSeconds(10)));

        List<string[]> stops = fake.Calls("systemctl");
        Assert.Equal(2, stops.Count);
        // The record keeps the bare unit names, and ".timer" is added when they are stopped.
        Assert.Equal(new[] { "--user", "stop", "pawbloom-reminder-run1-1.timer", "pawbloom-reminder-run1-2.timer", "pawbloom-reminder-run1-3.timer" }, stops[0]);
        Assert.Equal(new[] { "--user", "stop", "pawbloom-reminder-run2-1.timer" }, stops[1]);
        Assert.Empty(ReminderRecord.LoadUnits(fake.data, log));
    }

    /// <summary>
    /// The three contents fail in different ways: JSON cut off in the middle, valid JSON with an
    /// array where an object belongs, and no JSON at all. In each case there is nothing to stop,
    /// and the reminder that follows must still be made.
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

        Assert.Empty(fake.Calls("systemctl"));
        Assert.Single(fake.Calls("systemd-run"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("reminders.json", StringComparison.Ordinal));
        // The scheduling after it wrote a good record again.
        Assert.Equal(new[] { "pawbloom-reminder-d1-1" }, ReminderRecord.LoadUnits(fake.data, log));
    }

    /// <summary>
    /// Names from the record end up as arguments of systemctl, so an entry such as "--all" would
    /// act as an option and "ssh.service" would stop another service. The whole name has to match:
    /// "pawbloom-reminder-x-1 ; rm" is refused in spite of its beginning.
    /// </summary>
    [Fact]
    public void Only_the_games_own_unit_names_are_ever_stopped()
    {
        ReminderFakeScheduler fake = Fake();
        File.WriteAllText(Path.Combine(fake.data, "reminders.json"),
            "{\"units\":[\"--all\",\"ssh.service\",\"pawbloom-reminder-x-1\",\"pawbloom-reminder-x-1 ; rm\",\"pawbloom-reminder-x-2\"]}");
        var log = new MemoryLog();
        SystemdReminders backend = Backend(fake, log, "n1");
        backend.ClearAll();
        backend.ClearAll();
        Assert.True(backend.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal(new[] { "--user", "stop", "pawbloom-reminder-x-1.timer", "pawbloom-reminder-x-2.timer" }, Assert.Single(fake.Calls("systemctl")));
        // One line for the three strangers, and they are gone from the record: the second clearing says nothing.
        string line = Assert.Single(log.Messages, m => m.Contains("not a reminder unit", StringComparison.Ordinal));
        Assert.Contains("reminders.json holds 3 entries", line);
        Assert.Contains("\"--all\"", line);
        Assert.DoesNotContain("ssh.service", File.ReadAllText(Path.Combine(fake.data, "reminders.json")));
    }

    [Theory]
    [InlineData("fail", "Failed to connect to bus")]
    [InlineData("hang", "did not answer in time")]
    public void A_scheduler_that_fails_or_hangs_is_logged_once_and_the_queue_goes_on(string mode, string logged)
    {
        ReminderFakeScheduler fake = Fake(systemdRun: mode);
        var log = new MemoryLog();
        // The limit of one second keeps the hanging case short: three calls, each stopped after a
        // second, fit well within the 30 seconds of the flush.
        SystemdReminders backend = Backend(fake, log, "f1", limitSeconds: 1);
        for (int i = 0; i < 3; i++) backend.Schedule(new LocalReminder("t", "b", Now.AddHours(i + 1)));
        // The calls only queued: the worker has not got through them yet.
        Assert.False(backend.Flush(TimeSpan.Zero));
        Assert.True(backend.Flush(TimeSpan.FromSeconds(30)));

        // Every call was still made, one after the other.
        Assert.Equal(3, fake.Calls("systemd-run").Count);
        string[] problems = log.Messages.Where(m => m.StartsWith("Reminders:", StringComparison.Ordinal) && !m.Contains("within", StringComparison.Ordinal)).ToArray();
        // Three calls go wrong but only one line may tell of it, so a machine without a working
        // scheduler doesn't fill the log.
        Assert.Contains(logged, Assert.Single(problems));
        // A scheduler that said no made nothing; one that was stopped may have made its unit, which stays to be stopped.
        Assert.Equal(mode == "hang" ? new[] { 1, 2, 3 }.Select(n => new ReminderUnit($"pawbloom-reminder-f1-{n}", true)) : Array.Empty<ReminderUnit>(),
            ReminderRecord.Load(fake.data, log));
        if (mode == "hang")
        {
            Assert.Equal(3, fake.HungPids().Length);
            // The fake replaces its shell with sleep by exec, so the noted id is that of the
            // sleeping process. The /proc entry goes only once the process is both killed and
            // waited for, so this checks both.
            Assert.All(fake.HungPids(), pid => Assert.False(Directory.Exists($"/proc/{pid}"), $"the hung scheduler {pid} is still running"));
        }
    }

    /// <summary>
    /// Uses an empty folder as the path. Five reminders and one clearing must end in one log line,
    /// and no unit may stay in the record for a timer that was never started.
    /// </summary>
    [Fact]
    public void Without_systemd_run_on_path_one_line_says_so_and_nothing_is_recorded()
    {
        ReminderFakeScheduler fake = Fake();
        string empty = Path.Combine(fake.folder, "empty");
        Directory.CreateDirectory(empty);
        var log = new MemoryLog();
        SystemdReminders backend = Backend(fake, log, "m1", path: empty);
        backend.ClearAll();
        for (int i = 0; i < 5; i++) backend.Schedule(new LocalReminder("t", "b", Now.AddHours(i + 1)));
        Assert.True(backend.Flush(TimeSpan.FromSeconds(10)));

        string line = Assert.Single(log.Messages, m => m.StartsWith("Reminders:", StringComparison.Ordinal));
        Assert.Contains("systemd-run is not installed", line);
        Assert.Empty(ReminderRecord.LoadUnits(fake.data, log));
        Assert.Empty(fake.Calls("systemd-run"));
    }

    [Fact]
    public void A_scheduler_that_never_answers_leaves_a_pending_unit_that_the_next_run_stops()
    {
        ReminderFakeScheduler fake = Fake(systemdRun: "hang");
        var log = new MemoryLog();
        // Its time limit is far off: this run ends (or is killed) while systemd-run still works on the unit.
        SystemdReminders first = Backend(fake, log, "k1", limitSeconds: 300);
        first.Schedule(new LocalReminder("t", "b", Now.AddHours(1)));
        try
        {
            // The fake notes its id as it starts, so this waits until systemd-run is really
            // running. The record must already hold the unit by then, which shows it is written
            // before the program starts; otherwise a run killed here would leave a timer nobody
            // knows of.
            WaitFor(() => fake.HungPids().Length == 1);
            Assert.Equal(new[] { new ReminderUnit("pawbloom-reminder-k1-1", true) }, ReminderRecord.Load(fake.data, log));

            // The next run, on the same folder, stops it with the rest.
            SystemdReminders next = Backend(fake, log, "k2");
            next.ClearAll();
            Assert.True(next.Flush(TimeSpan.FromSeconds(10)));
            Assert.Equal(new[] { "--user", "stop", "pawbloom-reminder-k1-1.timer" }, Assert.Single(fake.Calls("systemctl")));
            Assert.Empty(ReminderRecord.Load(fake.data, log));
        }
        finally
        {
            // Ends the hanging fake, so that the first backend's worker can finish inside the
            // flush instead of waiting for the sleep to end.
            foreach (int pid in fake.HungPids()) KillQuietly(pid);
            first.Flush(TimeSpan.FromSeconds(10));
        }
    }

    /// <summary>
    /// The unit is written to the record before systemd-run is called, and when that fails the call
    /// is left out: a timer without a record could not be stopped later. Three attempts give one
    /// log line.
    /// </summary>
    [Fact]
    public void A_unit_that_cannot_be_recorded_is_not_made()
    {
        ReminderFakeScheduler fake = Fake();
        // A folder where the record goes: it cannot be replaced.
        Directory.CreateDirectory(Path.Combine(fake.data, "reminders.json"));
        var log = new MemoryLog();
        SystemdReminders backend = Backend(fake, log, "w1");
        for (int i = 0; i < 3; i++) backend.Schedule(new LocalReminder("t", "b", Now.AddHours(i + 1)));
        Assert.True(backend.Flush(TimeSpan.FromSeconds(10)));

        Assert.Empty(fake.Calls("systemd-run"));
        string line = Assert.Single(log.Messages, m => m.StartsWith("Reminders:", StringComparison.Ordinal));
        Assert.Contains("reminders.json cannot be written", line);
    }

    /// <summary>
    /// A record of 120 units is stopped in calls of at most 50 names, so 50, 50 and 20. When the
    /// first call fails, no further batch is tried and all 120 stay recorded for a later clearing.
    /// </summary>
    [Theory]
    [InlineData("ok", new[] { 50, 50, 20 }, 0)]
    [InlineData("fail", new[] { 50 }, 120)]
    public void Clearing_stops_a_long_record_in_batches_and_keeps_what_it_could_not_stop(string systemctl, int[] batches, int left)
    {
        ReminderFakeScheduler fake = Fake(systemctl: systemctl);
        string[] confirmed = Enumerable.Range(1, 80).Select(n => $"pawbloom-reminder-old-{n}").ToArray();
        // The second argument of Range is a count, so these are the numbers 81 to 120, following
        // on from the 80 confirmed ones.
        string[] pending = Enumerable.Range(81, 40).Select(n => $"pawbloom-reminder-old-{n}").ToArray();
        File.WriteAllText(Path.Combine(fake.data, "reminders.json"), System.Text.Json.JsonSerializer.Serialize(new { units = confirmed, pending }));
        var log = new MemoryLog();
        SystemdReminders backend = Backend(fake, log, "b1");
        backend.ClearAll();
        Assert.True(backend.Flush(TimeSpan.FromSeconds(30)));

        List<string[]> calls = fake.Calls("systemctl");
        // Two of the arguments are "--user" and "stop"; the rest are units.
        Assert.Equal(batches, calls.Select(c => c.Length - 2));
        Assert.All(calls, c => Assert.Equal(new[] { "--user", "stop" }, c[..2]));
        // Pending ones too, each once, in the order recorded.
        Assert.Equal(confirmed.Concat(pending).Take(batches.Sum()).Select(u => u + ".timer"), calls.SelectMany(c => c.Skip(2)));
        Assert.Equal(left, ReminderRecord.Load(fake.data, log).Count);
    }

    /// <summary>
    /// Each row holds the text, the title expected from it, and the character the body must consist
    /// of, or an empty string when the text is short enough to stay uncut. For the kana, 84 * 3 + 3
    /// = 255 bytes fit in 256, while one more would make 258. In the fourth row the escape
    /// character goes, but the printable "[31m" behind it stays.
    /// </summary>
    public static TheoryData<string, string, string> Texts => new()
    {
        // 100,000 characters of emoji: 63 whole ones (4 bytes each) and the ellipsis fit in 256 bytes.
        { string.Concat(Enumerable.Repeat("😀", 50_000)), string.Concat(Enumerable.Repeat("😀", 63)) + "…", "😀" },
        // A family is one character of 25 bytes (four people, three joiners): ten whole families, none cut apart.
        { string.Concat(Enumerable.Repeat("👩‍👩‍👧‍👦", 400)), string.Concat(Enumerable.Repeat("👩‍👩‍👧‍👦", 10)) + "…", "👩‍👩‍👧‍👦" },
        // 1,000 characters of kana are 3,000 bytes: 84 of them and the ellipsis.
        { new string('ポ', 1000), new string('ポ', 84) + "…", "ポ" },
        { "ポチ\0が\nあなた\u001b[31mの\r\tこと\u0085を\u2028呼\u007fんで", "ポチがあなた[31mのことを呼んで", "" },
        { "\0ポチ", "ポチ", "" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Titles_and_bodies_reach_the_command_line_without_controls_and_cut_in_bytes_between_characters(string text, string title, string bodyUnit)
    {
        ReminderFakeScheduler fake = Fake();
        SystemdReminders backend = Backend(fake, new MemoryLog(), "c1");
        backend.Schedule(new LocalReminder(text, text, Now.AddHours(1)));
        Assert.True(backend.Flush(TimeSpan.FromSeconds(10)));

        string[] call = Assert.Single(fake.Calls("systemd-run"));
        int at = Array.IndexOf(call, "--title");
        Assert.Equal(title, call[at + 1]);
        Assert.True(System.Text.Encoding.UTF8.GetByteCount(call[at + 1]) <= 256);
        string body = call[at + 3];
        // The body follows the same rule with a limit of 1024 bytes: at 3 bytes each, at most 340
        // kana and the ellipsis fit, which makes 1023.
        Assert.True(System.Text.Encoding.UTF8.GetByteCount(body) <= 1024, $"{System.Text.Encoding.UTF8.GetByteCount(body)} bytes");
        Assert.DoesNotContain(body, c => char.IsControl(c));
        // Half of a surrogate pair turns into U+FFFD when it is encoded as UTF-8, so its absence
        // shows that no emoji was cut in two.
        Assert.DoesNotContain('\uFFFD', body);
        if (bodyUnit.Length > 0)
        {
            // The body has room for more, and is cut between whole characters too.
            Assert.EndsWith("…", body);
            // Takes off the ellipsis and then each whole unit; anything left over would be a piece
            // of a character that was cut. The comparison is ordinal because a cultural one may
            // pass over the joiners inside the family emoji.
            Assert.Equal("", body[..^1].Replace(bodyUnit, "", StringComparison.Ordinal));
            Assert.True(body.Length > title.Length);
        }
        else
        {
            Assert.Equal(title, body);
        }
    }

    /// <summary>
    /// Opening a FIFO for reading waits until someone writes to it, and /dev/zero never comes to an
    /// end, so a backend that simply read these files could hang. The links check that the target
    /// is looked at and not just the link.
    /// </summary>
    public static TheoryData<string> SpecialKinds => new() { "fifo", "link to a fifo", "link to /dev/null", "link to /dev/zero" };

    /// <summary>
    /// The first clearing finds special files and takes them as empty. The first schedule then
    /// writes a regular record, which lets the second clearing stop unit 1, and the last schedule
    /// leaves unit 2. Each file is named once in the log although clearing runs twice.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpecialKinds))]
    public void A_record_that_is_a_fifo_or_a_device_is_never_opened_and_is_written_anew_as_a_file(string kind)
    {
        ReminderFakeScheduler fake = Fake();
        string record = Path.Combine(fake.data, "reminders.json");
        string shown = Path.Combine(fake.data, "reminders-shown.txt");
        MakeSpecial(record, kind, Path.Combine(fake.folder, "record"));
        MakeSpecial(shown, kind, Path.Combine(fake.folder, "shown"));
        var log = new MemoryLog();
        SystemdReminders backend = Backend(fake, log, "s1");
        backend.ClearAll();
        backend.Schedule(new LocalReminder("t", "b", Now.AddHours(1)));
        backend.ClearAll();
        backend.Schedule(new LocalReminder("t", "b", Now.AddHours(2)));
        // Nothing waits on the FIFO: the work is done in good time.
        Assert.True(backend.Flush(TimeSpan.FromSeconds(10)));

        Assert.Contains("reminders.json is not a regular file", Assert.Single(log.Messages, m => m.Contains("reminders.json", StringComparison.Ordinal)));
        Assert.Contains("reminders-shown.txt is not a regular file", Assert.Single(log.Messages, m => m.Contains("reminders-shown.txt", StringComparison.Ordinal)));
        Assert.Equal(new[] { "--user", "stop", "pawbloom-reminder-s1-1.timer" }, Assert.Single(fake.Calls("systemctl")));
        // A regular file of its own now, with the unit of the last schedule.
        Assert.Null(new FileInfo(record).LinkTarget);
        Assert.False(PlainFile.IsSpecial(record));
        Assert.Equal(new[] { "pawbloom-reminder-s1-2" }, ReminderRecord.LoadUnits(fake.data, log));
        Assert.False(File.Exists(shown));
    }

    [Theory]
    [MemberData(nameof(SpecialKinds))]
    public void A_one_shot_that_finds_a_fifo_for_the_shown_list_starts_a_file_instead_of_waiting(string kind)
    {
        ReminderFakeScheduler fake = Fake();
        string shown = Path.Combine(fake.data, "reminders-shown.txt");
        MakeSpecial(shown, kind, Path.Combine(fake.folder, "shown"));
        // Runs on a thread of its own, so an append stuck on the FIFO fails the Join below instead
        // of stopping the test run; as a background thread it doesn't keep the process alive
        // either.
        var append = new Thread(() => ReminderRecord.AppendShown(fake.data, new ShownNotice("0123abcd", ":1.7", 42))) { IsBackground = true };
        append.Start();
        Assert.True(append.Join(TimeSpan.FromSeconds(10)), "the append waited on the special file");

        Assert.Null(new FileInfo(shown).LinkTarget);
        Assert.False(PlainFile.IsSpecial(shown));
        // The exact line format matters, because a later clearing reads it back: bus, owner and id
        // with spaces between, ended by a newline.
        Assert.Equal("0123abcd :1.7 42\n", File.ReadAllText(shown));
    }

    // A FIFO made with mkfifo, or a link to one or to a device, at path; "beside" is a free path for the FIFO a link points at.
    private static void MakeSpecial(string path, string kind, string beside)
    {
        switch (kind)
        {
            case "fifo":
                MkFifo(path);
                break;
            case "link to a fifo":
                MkFifo(beside + ".fifo");
                File.CreateSymbolicLink(path, beside + ".fifo");
                break;
            default:
                // Takes the target from the name of the kind: "link to /dev/null" gives
                // "/dev/null". A new device kind therefore needs only a new entry in SpecialKinds,
                // written the same way.
                File.CreateSymbolicLink(path, kind["link to ".Length..]);
                break;
        }
        // Makes sure of the setup: with an ordinary file here, the tests would pass without
        // proving anything.
        Assert.True(PlainFile.IsSpecial(path), $"{path} is not special");
    }

    private static void MkFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", new[] { path });
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// Polls every 20 ms and fails after 30 seconds, so a condition that never comes true ends the
    /// test instead of hanging it.
    /// </summary>
    private static void WaitFor(Func<bool> done)
    {
        DateTime until = DateTime.UtcNow.AddSeconds(30);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "not within 30 s");
            Thread.Sleep(20);
        }
    }

    /// <summary>
    /// The process may end on its own between the reading of its id and the kill. GetProcessById
    /// then throws ArgumentException and Kill may throw InvalidOperationException; both mean there
    /// is nothing left to do.
    /// </summary>
    private static void KillQuietly(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            p.Kill();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // Gone already.
        }
    }
}

using System.Collections.Concurrent;
using System.Globalization;
using Pawbloom.Platform.Ports;

namespace Pawbloom.Platform;

/// <summary>
/// Reminders as transient timers of the user's systemd: each one runs the game's one-shot <c>--notify</c> mode at
/// its moment, also while the game is closed. The timers are realtime (<c>--on-calendar</c>, in UTC) rather than
/// monotonic (<c>--on-active</c>), so one that falls due while the machine sleeps fires on waking instead of
/// drifting by the time asleep. The frame thread only queues; one worker runs the calls in order, each with a time
/// limit. The units are recorded in the data folder before they are made, so a later run's clearing stops them
/// too, also one whose making was cut short.
/// </summary>
public sealed class SystemdReminders : ILocalNotifications, IDisposable
{
    public const string UNIT_PREFIX = "pawbloom-reminder-";
    public const string DESCRIPTION = "Pawbloom reminder";

    /// <summary>Units stopped by one <c>systemctl</c> call, so a long record never makes one huge command line.</summary>
    public const int STOP_BATCH = 50;

    private readonly string _dataFolder;
    private readonly IReadOnlyList<string> _launcher;
    private readonly ILog _log;
    private readonly IClock _clock;
    private readonly ProcessRunner _runner;
    private readonly DbusNotifier _notifier;
    private readonly string _runId;
    private readonly BlockingCollection<Action> _queue = new();
    private readonly Thread _worker;
    private int _count;
    private bool _schedulerProblemLogged;
    private bool _recordProblemLogged;
    private int _serviceProblemLogged;

    /// <param name="launcher">The words that start the game's binary (the installed launcher, or the host and the assembly).</param>
    public SystemdReminders(string dataFolder, IReadOnlyList<string> launcher, ILog log, IClock clock,
        ProcessRunner? runner = null, DbusNotifier? notifier = null, string? runId = null)
    {
        if (launcher.Count == 0) throw new ArgumentException("the launcher needs at least the program", nameof(launcher));
        _dataFolder = dataFolder;
        _launcher = launcher.ToArray();
        _log = log;
        _clock = clock;
        _runner = runner ?? new ProcessRunner();
        _notifier = notifier ?? new DbusNotifier();
        // Unique among runs, so a later run's units never collide with those an earlier one left running.
        _runId = runId ?? Guid.NewGuid().ToString("N")[..12];
        _worker = new Thread(Work) { IsBackground = true, Name = "Pawbloom reminders" };
        _worker.Start();
    }

    public void ClearAll() => Enqueue(DoClearAll);

    public void Schedule(LocalReminder reminder) => Enqueue(() => DoSchedule(reminder));

    public Task<string?> FindService() => Task.Run(async () =>
    {
        string? problem = await _notifier.FindService();
        if (problem != null && Interlocked.Exchange(ref _serviceProblemLogged, 1) == 0)
            _log.Write(LogLevel.Warning, $"Reminders: {problem}; they are scheduled, but none can show until a notification service runs.");
        return problem;
    });

    public bool Flush(TimeSpan within)
    {
        using var done = new ManualResetEventSlim();
        if (!Enqueue(done.Set)) return true;
        bool all = done.Wait(within);
        if (!all) _log.Write(LogLevel.Warning, $"Reminders: not all were handed to the system within {within.TotalSeconds:0.#} s.");
        return all;
    }

    public void Dispose() => _queue.CompleteAdding();

    /// <summary>
    /// The arguments of <c>systemd-run</c> for one reminder, the texts cleaned and cut to a size in bytes first
    /// (<see cref="ReminderText"/>). The service manager expands <c>$NAME</c> in a unit's
    /// command line, so every <c>$</c> in a word after the program is doubled to reach the one-shot unchanged.
    /// Specifiers (<c>%</c>) are only expanded in unit files, not in commands handed over the bus, so they stay.
    /// </summary>
    public IReadOnlyList<string> ScheduleArguments(string unit, LocalReminder reminder)
    {
        DateTime at = AsUtc(reminder.fireAtUtc);
        var args = new List<string>
        {
            "--user",
            "--unit=" + unit,
            "--on-calendar=" + at.ToString("yyyy'-'MM'-'dd' 'HH':'mm':'ss", CultureInfo.InvariantCulture) + " UTC",
            "--timer-property=AccuracySec=1s",
            "--collect",
            "--quiet",
            "--description=" + DESCRIPTION,
            "--",
            _launcher[0],
        };
        foreach (string word in _launcher.Skip(1)) args.Add(Escape(word));
        args.AddRange(new[]
        {
            "--notify", "--title", Escape(ReminderText.Title(reminder.title)), "--body", Escape(ReminderText.Body(reminder.body)),
            "--data-dir", Escape(_dataFolder),
        });
        return args;
    }

    private static DateTime AsUtc(DateTime t) => t.Kind == DateTimeKind.Local ? t.ToUniversalTime() : DateTime.SpecifyKind(t, DateTimeKind.Utc);

    public static string Escape(string word) => word.Replace("$", "$$", StringComparison.Ordinal);

    private bool Enqueue(Action work)
    {
        try
        {
            _queue.Add(work);
            return true;
        }
        catch (InvalidOperationException)
        {
            return false; // disposed
        }
    }

    private void Work()
    {
        foreach (Action work in _queue.GetConsumingEnumerable())
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                // Whatever a call did, the reminders after it still go out.
                _log.Write(LogLevel.Error, $"Reminders: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    private void DoSchedule(LocalReminder reminder)
    {
        string unit = UNIT_PREFIX + _runId + "-" + (++_count).ToString(CultureInfo.InvariantCulture);
        // A moment that went by while the queue waited still shows, a second from now.
        DateTime soonest = _clock.UtcNow.AddSeconds(1);
        if (AsUtc(reminder.fireAtUtc) < soonest) reminder = reminder with { fireAtUtc = soonest };
        // Recorded before the scheduler is asked: a scheduler that never answers, or a game that ends while it
        // waits, still leaves the name for the next clearing. A unit that cannot be recorded is not made.
        if (!Record(unit, pending: true)) return;
        ProcessOutcome outcome = _runner.Run("systemd-run", ScheduleArguments(unit, reminder));
        if (outcome.succeeded)
        {
            Record(unit, pending: false);
            _log.Write(LogLevel.Info, $"Reminder {unit} set for {AsUtc(reminder.fireAtUtc):yyyy-MM-dd HH:mm:ss} UTC.");
            return;
        }
        // One that timed out or was killed may still have been made; stopping a unit that does not exist costs
        // nothing, so it stays pending. One that ran and said no made nothing.
        bool mayExist = outcome.end == ProcessEnd.TimedOut || outcome is { end: ProcessEnd.Exited, exitCode: > 128 };
        if (!mayExist) Forget(unit);
        SchedulerProblem(outcome.Describe("systemd-run"));
    }

    private void DoClearAll()
    {
        List<ReminderUnit> units = ReminderRecord.Load(_dataFolder, _log);
        var left = new List<ReminderUnit>();
        bool stopping = true;
        foreach (ReminderUnit[] batch in units.Chunk(STOP_BATCH))
        {
            if (stopping)
            {
                var args = new List<string> { "--user", "stop" };
                args.AddRange(batch.Select(u => u.name + ".timer"));
                ProcessOutcome outcome = _runner.Run("systemctl", args);
                // Exit 5: some were not loaded (fired and collected, or never made); the others were stopped.
                if (outcome.succeeded || outcome is { end: ProcessEnd.Exited, exitCode: 5 }) continue;
                SchedulerProblem(outcome.Describe("systemctl"));
                // The next batches would fare no better now: they wait for the next clearing.
                stopping = false;
            }
            left.AddRange(batch);
        }
        // Written also when nothing was stopped: a damaged record, or names that are not the game's, go for good.
        if (units.Count > 0 || File.Exists(Path.Combine(_dataFolder, ReminderRecord.UNITS_FILE)))
            WriteRecord(left);
        List<ShownNotice> shown = ReminderRecord.TakeShown(_dataFolder, _log);
        if (shown.Count > 0) _notifier.Close(shown).GetAwaiter().GetResult();
    }

    // Puts the unit in the record (pending or confirmed); false when the record cannot be written.
    private bool Record(string unit, bool pending)
    {
        List<ReminderUnit> units = ReminderRecord.Load(_dataFolder, _log);
        units.RemoveAll(u => u.name == unit);
        units.Add(new ReminderUnit(unit, pending));
        return WriteRecord(units);
    }

    private void Forget(string unit)
    {
        List<ReminderUnit> units = ReminderRecord.Load(_dataFolder, _log);
        if (units.RemoveAll(u => u.name == unit) > 0) WriteRecord(units);
    }

    private bool WriteRecord(IReadOnlyList<ReminderUnit> units)
    {
        string? problem = ReminderRecord.Save(_dataFolder, units);
        if (problem == null)
        {
            _recordProblemLogged = false;
            return true;
        }
        if (!_recordProblemLogged)
            _log.Write(LogLevel.Warning, $"Reminders: {problem}; no reminder is set until it can be, so none is left that a later run cannot stop.");
        _recordProblemLogged = true;
        return false;
    }

    private void SchedulerProblem(string what)
    {
        if (_schedulerProblemLogged) return;
        _schedulerProblemLogged = true;
        bool noUserManager = what.Contains("Failed to connect to bus", StringComparison.Ordinal) || what.Contains("not installed", StringComparison.Ordinal);
        _log.Write(LogLevel.Warning, noUserManager
            ? $"Reminders: no user systemd to keep them ({what}); the game goes on without reminders while it is closed."
            : $"Reminders: {what}; the game goes on, reminders may be missing.");
    }
}

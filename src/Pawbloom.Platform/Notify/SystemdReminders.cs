using System.Collections.Concurrent;
using System.Globalization;

namespace Pawbloom.Platform;

/// <summary>
/// Reminders as transient timers of the user's systemd: each one runs the game's one-shot <c>--notify</c> mode at
/// its moment, also while the game is closed. The timers are realtime (<c>--on-calendar</c>, in UTC) rather than
/// monotonic (<c>--on-active</c>), so one that falls due while the machine sleeps fires on waking instead of
/// drifting by the time asleep. The frame thread only queues; one worker runs the calls in order, each with a time
/// limit. The units made are kept in the data folder, so a later run's clearing stops them too.
/// </summary>
public sealed class SystemdReminders : ILocalNotifications, IDisposable
{
    public const string UNIT_PREFIX = "pawbloom-reminder-";
    public const string DESCRIPTION = "Pawbloom reminder";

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
    /// The arguments of <c>systemd-run</c> for one reminder. The service manager expands <c>$NAME</c> in a unit's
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
        args.AddRange(new[] { "--notify", "--title", Escape(reminder.title), "--body", Escape(reminder.body), "--data-dir", Escape(_dataFolder) });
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
        ProcessOutcome outcome = _runner.Run("systemd-run", ScheduleArguments(unit, reminder));
        // One that timed out may still have been made; stopping a unit that does not exist costs nothing.
        if (outcome.succeeded || outcome.end == ProcessEnd.TimedOut)
        {
            List<string> units = ReminderRecord.LoadUnits(_dataFolder, _log);
            units.Add(unit);
            ReminderRecord.SaveUnits(_dataFolder, units, _log);
        }
        if (outcome.succeeded)
            _log.Write(LogLevel.Info, $"Reminder {unit} set for {AsUtc(reminder.fireAtUtc):yyyy-MM-dd HH:mm:ss} UTC.");
        else
            SchedulerProblem(outcome.Describe("systemd-run"));
    }

    private void DoClearAll()
    {
        List<string> units = ReminderRecord.LoadUnits(_dataFolder, _log);
        if (units.Count > 0)
        {
            var args = new List<string> { "--user", "stop" };
            args.AddRange(units.Select(u => u + ".timer"));
            ProcessOutcome outcome = _runner.Run("systemctl", args);
            // Exit 5: some were not loaded any more (fired and collected); the others were stopped.
            if (outcome.succeeded || outcome is { end: ProcessEnd.Exited, exitCode: 5 })
                ReminderRecord.SaveUnits(_dataFolder, Array.Empty<string>(), _log);
            else
                SchedulerProblem(outcome.Describe("systemctl"));
        }
        List<ShownNotice> shown = ReminderRecord.TakeShown(_dataFolder, _log);
        if (shown.Count > 0) _notifier.Close(shown).GetAwaiter().GetResult();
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

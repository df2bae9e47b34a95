using Pawbloom.Platform.Ports;

namespace Pawbloom.Platform.Testing;

/// <summary>Keeps what was asked for, in order; headless runs show nothing. "clear" marks each <see cref="ClearAll"/>.</summary>
public sealed class RecordingLocalNotifications : ILocalNotifications
{
    private readonly object _gate = new();
    private readonly List<LocalReminder> _scheduled = new();
    private readonly List<object> _calls = new();

    /// <summary>What <see cref="FindService"/> answers: none means a service was found.</summary>
    public string? serviceProblem { get; set; }

    /// <summary>Every call as it came: the text "clear" or a <see cref="LocalReminder"/>.</summary>
    public IReadOnlyList<object> calls
    {
        get { lock (_gate) return _calls.ToArray(); }
    }

    /// <summary>The reminders that would be pending now: those scheduled since the last clear.</summary>
    public IReadOnlyList<LocalReminder> pending
    {
        get { lock (_gate) return _scheduled.ToArray(); }
    }

    public int clears
    {
        get { lock (_gate) return _calls.Count(c => c is string); }
    }

    public void ClearAll()
    {
        lock (_gate)
        {
            _scheduled.Clear();
            _calls.Add("clear");
        }
    }

    public void Schedule(LocalReminder reminder)
    {
        lock (_gate)
        {
            _scheduled.Add(reminder);
            _calls.Add(reminder);
        }
    }

    public Task<string?> FindService() => Task.FromResult(serviceProblem);

    public bool Flush(TimeSpan within) => true;
}

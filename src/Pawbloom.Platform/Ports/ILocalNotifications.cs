namespace Pawbloom.Platform.Ports;

/// <summary>
/// Notifications the system shows for the game, also while it is closed. Calls come from the frame thread and
/// return at once: the work they start (talking to the scheduler or the notification service) runs in order on a
/// worker of the implementation, and a failure never throws, it is logged once.
/// </summary>
public interface ILocalNotifications
{
    /// <summary>Cancels every reminder the game scheduled (in this run or an earlier one) and closes the shown ones it can still reach.</summary>
    void ClearAll();

    /// <summary>Schedules one reminder, after any clearing asked for before it.</summary>
    void Schedule(LocalReminder reminder);

    /// <summary>Looks for a notification service; the task ends with none when one answered, else with the reason.</summary>
    Task<string?> FindService();

    /// <summary>Waits up to <paramref name="within"/> for the work asked for so far (at quit); false if it did not all finish.</summary>
    bool Flush(TimeSpan within);
}

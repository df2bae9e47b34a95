using System.Globalization;
using Pawbloom.Platform;
using Pawbloom.Platform.Ports;

namespace Pawbloom.Game.Notify;

/// <summary>
/// The one scheduling call the game makes for reminders shown while it is closed: a title, a message and a delay
/// in minutes. The system's notifications sit behind the runtime's port.
/// </summary>
public static class LocalPushWrapper
{
    /// <summary>One reminder to hand over: made, filled in and dropped.</summary>
    public sealed class Notification
    {
        public string title = "";
        public string message = "";

        /// <summary>From now until it is shown.</summary>
        public int minutes;
    }

    public static Notification create() => new();

    /// <summary>What makes a copy of the game one that saves nothing: another copy holds the data folder, or it cannot be written.</summary>
    public const StoreProblems SAVES_NOTHING = StoreProblems.InUseByAnother | StoreProblems.LockUnavailable | StoreProblems.FolderUnwritable;

    private sealed class Said
    {
        public bool value;
    }

    /// <summary>
    /// Cancels every reminder the game has scheduled and the shown ones it can still reach. A copy that saves nothing
    /// leaves them alone: they belong to the copy that holds the data folder.
    /// </summary>
    public static void clear()
    {
        Debug.Log("LocalPushWrapper");
        Runtime rt = Runtime.Require();
        if (_mayTouchReminders(rt)) rt.notifications.ClearAll();
        Debug.Log("LocalPushWrapper 02");
    }

    public static void setNotification(Notification n)
    {
        Runtime rt = Runtime.Require();
        if (!_mayTouchReminders(rt)) return;
        // The delay is a span of real time: counted on the UTC clock, so a change of summer time in between moves nothing.
        DateTime fireAtUtc = rt.clock.UtcNow.AddMinutes(n.minutes);
        // A reminder leaves the game as it is written now: in the player's language, since nothing redraws it later.
        string title = rt.texts.Translate(n.title), message = rt.texts.Translate(n.message);
        rt.notifications.Schedule(new LocalReminder(title, message, fireAtUtc));
        DateTime local = TimeZoneInfo.ConvertTimeFromUtc(fireAtUtc, rt.clock.LocalZone);
        Debug.Log(title + ":" + message + ":" + local.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
    }

    // Only the copy whose store writes keeps the reminder record: another one setting reminders would leave two
    // schedules (one of them never cleared), and one clearing would stop the owner's.
    private static bool _mayTouchReminders(Runtime rt)
    {
        if ((rt.store.startProblems & SAVES_NOTHING) == 0) return true;
        Said said = rt.Local<Said>();
        if (!said.value) rt.log.Write(LogLevel.Info, "Reminders: this copy of the game saves nothing, so it neither sets nor clears reminders; those of the copy that saves stay as they are.");
        said.value = true;
        return false;
    }
}

using System.Globalization;
using Pawbloom.Platform;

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

    /// <summary>Cancels every reminder the game has scheduled and the shown ones it can still reach.</summary>
    public static void clear()
    {
        Debug.Log("LocalPushWrapper");
        Runtime.Require().notifications.ClearAll();
        Debug.Log("LocalPushWrapper 02");
    }

    public static void setNotification(Notification n)
    {
        Runtime rt = Runtime.Require();
        // The delay is a span of real time: counted on the UTC clock, so a change of summer time in between moves nothing.
        DateTime fireAtUtc = rt.clock.UtcNow.AddMinutes(n.minutes);
        rt.notifications.Schedule(new LocalReminder(n.title, n.message, fireAtUtc));
        DateTime local = TimeZoneInfo.ConvertTimeFromUtc(fireAtUtc, rt.clock.LocalZone);
        Debug.Log(n.title + ":" + n.message + ":" + local.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
    }
}

using Pawbloom.Platform;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Tests;

/// <summary>
/// Going to the background, or closing, in any scene: a stale reminder from an earlier stay to be replaced, the
/// reminders as (title, body, minutes from now), and what the room itself schedules from the same puppy.
/// </summary>
internal static class BackgroundKit
{
    /// <summary>A fullness whose reminders all lie a good part of a minute past the whole minute, so the few seconds of frames a test runs move none of them.</summary>
    public const float FULLNESS = 90.5f;
    public const double DAYS_RAISED = 30;

    /// <summary>The delays from <see cref="FULLNESS"/> down to 75, 50, 25, 10 and 2.</summary>
    public static readonly int[] MINUTES = { 892, 2332, 3772, 4636, 5097 };

    public static void StoreThePuppy(ISettingsStore store)
    {
        store.SetFloat(GrowSaveKey.FULLNESS_VALUE, FULLNESS);
        // The weight kept at the last stay away, long before.
        store.SetFloat(GrowSaveKey.SIZE_VALUE, 1000f);
    }

    /// <summary>What an earlier stay away left scheduled.</summary>
    public static void LeaveAStaleReminder(Runtime runtime) =>
        runtime.notifications.Schedule(new LocalReminder("古いおしらせ", "古いおしらせ", runtime.clock.UtcNow.AddHours(3)));

    public static void GoAway(Runtime runtime, bool close)
    {
        if (close) runtime.Quit();
        else runtime.SetApplicationPaused(true);
    }

    public static string[] Reminders(HeadlessHost host) =>
        ((RecordingLocalNotifications)host.runtime.notifications).pending
            .Select(r => $"{r.title}|{r.body}|{(r.fireAtUtc - host.clock.UtcNow).TotalMinutes}")
            .ToArray();

    /// <summary>The room with the same puppy, <paramref name="seconds"/> into its stay: what going away there schedules.</summary>
    public static string[] RoomReminders(float seconds, bool close)
    {
        var room = new PuppyRoomKit(fullness: FULLNESS, daysRaised: DAYS_RAISED);
        LeaveAStaleReminder(room.runtime);
        room.Run(seconds);
        GoAway(room.runtime, close);
        return Reminders(room.host);
    }
}

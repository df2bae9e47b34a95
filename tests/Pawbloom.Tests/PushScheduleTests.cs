/*
 * Checks the reminders that GrowPush derives from a puppy's fullness. Most tests build a headless
 * host with a recording notifier, call the static setGrowNotifications and read back what was
 * recorded; the last two go through a PuppyRoomKit and trigger the schedule by pausing or quitting
 * the runtime. The static call takes no host, so the host must be built first for the call to
 * reach its notifier and clock. The expected delays follow one rate: 25 points of fullness last
 * 1440 minutes, so a point is worth 57.6 minutes, and the thresholds are 75, 50, 25, 10 and 2.
 */
using System.Globalization;
using Pawbloom.Platform;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Notify;

namespace Pawbloom.Tests;

/// <summary>The hunger reminders: which ones a fullness gives, their texts and delays, the replacing of the schedule, the pause of the room.</summary>
public sealed class PushScheduleTests
{
    /// <summary>
    /// The returned recorder is wired to the host only when no other notifier is passed in. With
    /// one passed in it stays empty, so such a caller must look at its own notifier.
    /// </summary>
    private static (HeadlessHost host, RecordingLocalNotifications notes) Host(ILocalNotifications? notes = null)
    {
        var recording = new RecordingLocalNotifications();
        var host = new HeadlessHost(zone: GrowthWorld.Zone, notifications: notes ?? recording);
        host.runtime.rethrowExceptions = true;
        return (host, recording);
    }

    private static GrowModel.Param Puppy(float fullness, string name = "あなたのこいぬ") => new() { name = name, fullness = fullness };

    /// <summary>
    /// Measures against the host's clock as it stands now, so it must be called before more wall
    /// time is passed. The first assertion demands a whole number of minutes to six decimals; the
    /// rounding after it then only removes floating-point noise and can't hide a fraction.
    /// </summary>
    private static int MinutesFrom(HeadlessHost host, LocalReminder r)
    {
        double minutes = (r.fireAtUtc - host.clock.UtcNow).TotalMinutes;
        Assert.Equal(Math.Round(minutes), minutes, 6);
        return (int)Math.Round(minutes);
    }

    private const string Call = "ねえねえ！あそぼ！";
    private const string Think = "遊びたいな！ごはん！ごはん！";
    private const string Bored = "遊んでほしいなー。";
    private const string Lonely = "今日は来てくれるかなぁ。";
    private const string Sad = "忘れちゃったのかな・・・？";

    /// <summary>
    /// Each delay is (fullness - threshold) * 57.6, cut down to the minute. From 100 to 2 that is
    /// 98 * 57.6 = 5644.8, so 5644; from 2.5 to 2 it is 28.8, so 28. At 2.01 only 0.576 of a minute
    /// is left, which cuts to zero, and that reminder is dropped. NaN must give an empty schedule
    /// as well.
    /// </summary>
    public static TheoryData<float, string[], int[]> Series() => new()
    {
        { 100f, new[] { Call, Think, Bored, Lonely, Sad }, new[] { 1440, 2880, 4320, 5184, 5644 } },
        // Exactly at a threshold: that one is left out.
        { 75f, new[] { Think, Bored, Lonely, Sad }, new[] { 1440, 2880, 3744, 4204 } },
        { 50f, new[] { Bored, Lonely, Sad }, new[] { 1440, 2304, 2764 } },
        { 2.5f, new[] { Sad }, new[] { 28 } },
        // Less than a minute away: nothing.
        { 2.01f, Array.Empty<string>(), Array.Empty<int>() },
        { 2f, Array.Empty<string>(), Array.Empty<int>() },
        { 1f, Array.Empty<string>(), Array.Empty<int>() },
        { 0f, Array.Empty<string>(), Array.Empty<int>() },
        { float.NaN, Array.Empty<string>(), Array.Empty<int>() },
    };

    [Theory]
    [MemberData(nameof(Series))]
    public void A_pause_clears_then_schedules_one_reminder_per_threshold_still_ahead(float fullness, string[] bodies, int[] minutes)
    {
        (HeadlessHost host, RecordingLocalNotifications notes) = Host();

        GrowPush.setGrowNotifications(Puppy(fullness));

        Assert.Equal("clear", notes.calls[0]);
        Assert.Equal(bodies, notes.pending.Select(r => r.body));
        Assert.Equal(minutes, notes.pending.Select(r => MinutesFrom(host, r)));
        // One clear plus one call per reminder: the clear happens even when nothing is scheduled,
        // so a starving puppy leaves no stale reminders behind.
        Assert.Equal(1 + bodies.Length, notes.calls.Count);
    }

    [Fact]
    public void The_titles_carry_the_name_without_a_separator()
    {
        (_, RecordingLocalNotifications notes) = Host();

        GrowPush.setGrowNotifications(Puppy(100f));

        Assert.Equal(new[]
        {
            "あなたのこいぬがあなたのことを呼んでいます",
            "あなたのこいぬがあなたのことを考えています",
            "あなたのこいぬが退屈そうにしています",
            "あなたのこいぬが寂しそうにしています",
            "あなたのこいぬが悲しそうにしています",
        }, notes.pending.Select(r => r.title));
    }

    /// <summary>
    /// Fullness 2.5 lies above the last threshold only, which leaves a single reminder to look at.
    /// The long name has 22 characters and is cut to 20 plus the ellipsis; the family emoji is
    /// several code points but one visible character, so it must come through whole.
    /// </summary>
    [Theory]
    [InlineData("モカ", "モカが悲しそうにしています")]
    // Cut as the screens show it: twenty characters as seen, then "…".
    [InlineData("ながいながいながいながいながいなまえのこいぬ", "ながいながいながいながいながいなまえのこ…が悲しそうにしています")]
    [InlineData("👨‍👩‍👧‍👦", "👨‍👩‍👧‍👦が悲しそうにしています")]
    public void The_name_is_the_one_the_screens_show(string name, string title)
    {
        (_, RecordingLocalNotifications notes) = Host();

        GrowPush.setGrowNotifications(Puppy(2.5f, name));

        Assert.Equal(title, Assert.Single(notes.pending).title);
    }

    [Fact]
    public void Two_pauses_in_a_row_leave_only_the_second_schedule()
    {
        (HeadlessHost host, RecordingLocalNotifications notes) = Host();

        GrowPush.setGrowNotifications(Puppy(100f));
        host.PassWallTime(TimeSpan.FromHours(2));
        GrowPush.setGrowNotifications(Puppy(50f));

        // The delays count from the second pause, two hours after the first, and equal those of a
        // fresh schedule at 50.
        Assert.Equal(new[] { 1440, 2304, 2764 }, notes.pending.Select(r => MinutesFrom(host, r)));
        // The recorder keeps a string for a clear and the reminder itself for a schedule, so
        // anything that isn't a string is shown as "r".
        Assert.Equal(new[] { "clear", "r", "r", "r", "r", "r", "clear", "r", "r", "r" }, notes.calls.Select(c => c is string s ? s : "r"));
    }

    /// <summary>Writes its calls into the game's log, so their order among the game's lines shows.</summary>
    private sealed class LoggingNotifications : ILocalNotifications
    {
        /// <summary>
        /// Set after construction because the host that owns the log needs the notifier first. A
        /// call that comes before it is set would throw.
        /// </summary>
        public MemoryLog? log;

        public void ClearAll() => log!.Write(LogLevel.Info, "[clear]");

        public void Schedule(LocalReminder reminder) => log!.Write(LogLevel.Info, "[schedule] " + reminder.title);

        public Task<string?> FindService() => Task.FromResult<string?>(null);

        public bool Flush(TimeSpan within) => true;
    }

    [Fact]
    public void The_log_brackets_the_clearing_and_gives_each_reminder_with_its_local_fire_time()
    {
        var notes = new LoggingNotifications();
        (HeadlessHost host, _) = Host(notes);
        notes.log = host.log;

        GrowPush.setGrowNotifications(Puppy(50.5f));

        // 09:00 UTC is 18:00 at +09; then 28.8, 1468.8, 2332.8 and 2793.6 minutes, cut to the minute.
        Assert.Equal(new[]
        {
            "LocalPushWrapper",
            "[clear]",
            "LocalPushWrapper 02",
            "[schedule] あなたのこいぬがあなたのことを考えています",
            "あなたのこいぬがあなたのことを考えています:遊びたいな！ごはん！ごはん！:2026-04-01 18:28:00",
            "[schedule] あなたのこいぬが退屈そうにしています",
            "あなたのこいぬが退屈そうにしています:遊んでほしいなー。:2026-04-02 18:28:00",
            "[schedule] あなたのこいぬが寂しそうにしています",
            "あなたのこいぬが寂しそうにしています:今日は来てくれるかなぁ。:2026-04-03 08:52:00",
            "[schedule] あなたのこいぬが悲しそうにしています",
            "あなたのこいぬが悲しそうにしています:忘れちゃったのかな・・・？:2026-04-03 16:33:00",
        }, host.log.Messages);
    }

    [Fact]
    public void Going_to_the_background_in_the_room_schedules_from_the_fullness_then()
    {
        var k = new PuppyRoomKit(fullness: 60.5f);
        var notes = (RecordingLocalNotifications)k.runtime.notifications;
        // Building the room must not schedule by itself; otherwise the counts of clears below
        // would be off.
        Assert.Empty(notes.calls);

        k.runtime.SetApplicationPaused(true);

        // 10.5, 35.5, 50.5 and 58.5 points above 50, 25, 10 and 2; the few frames run since lose far less than a minute.
        Assert.Equal(new[] { 604, 2044, 2908, 3369 }, notes.pending.Select(r => MinutesFrom(k.host, r)));
        Assert.Equal("あなたのこいぬがあなたのことを考えています", notes.pending[0].title);
        Assert.Equal(1, notes.clears);

        // Back, two hours on, and away again: the schedule is made afresh from the lower fullness.
        k.runtime.SetApplicationPaused(false);
        k.host.PassWallTime(TimeSpan.FromHours(2));
        // The model recomputes every tenth of a second.
        k.Run(0.2f);
        k.runtime.SetApplicationPaused(true);

        Assert.Equal(2, notes.clears);
        // Each delay is 120 minutes shorter than at the first pause, 604 becoming 484, because the
        // two hours away have used up about 2.08 points of fullness.
        Assert.Equal(new[] { 484, 1924, 2788, 3249 }, notes.pending.Select(r => MinutesFrom(k.host, r)));
    }

    /// <summary>
    /// Quits without pausing first, so the schedule has to come from the quit path itself. A full
    /// puppy is above all five thresholds, and the last reminder is the one for 2.
    /// </summary>
    [Fact]
    public void Closing_the_game_schedules_the_reminders_too()
    {
        var k = new PuppyRoomKit(fullness: 100f);
        var notes = (RecordingLocalNotifications)k.runtime.notifications;

        k.runtime.Quit();

        Assert.Equal(5, notes.pending.Count);
        Assert.Equal("あなたのこいぬが悲しそうにしています", notes.pending[^1].title);
    }
}

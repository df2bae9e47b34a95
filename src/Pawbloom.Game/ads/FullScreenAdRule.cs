using System.Globalization;
using Pawbloom.Platform;
using Pawbloom.Game.Foundation;

namespace QuobAD;

/// <summary>
/// When a full-screen ad (an interstitial) may come: never in the first 24 hours of raising, and at most once per
/// interval — the server notice's <see cref="ADService.admob_interval"/> in minutes when it gave a sane one, else
/// <see cref="DEFAULT_INTERVAL_MINUTES"/>. The time of the last one is kept in the save, so closing and starting
/// the game again does not bring the next one sooner. A last time ahead of the clock (the clock was set back)
/// counts as an ad just now: the wait is one interval from then, never until the clock catches up. While the clock
/// is not trusted (<see cref="GrowClock"/>) no date is stored: the first day and a last ad of an earlier session are
/// judged by the puppy's time, and an ad of this session by the wall clock's own flow since it was shown.
/// The rewarded videos are the player's own choice and are not paced.
/// </summary>
public static class FullScreenAdRule
{
    public const int DEFAULT_INTERVAL_MINUTES = 30;

    /// <summary>
    /// The longest interval a notice may set: one a day. Anything longer (or 0, or negative) is taken as a slip
    /// on the server and gives the default, rather than ads switched off for weeks (a negative admob_start does that).
    /// </summary>
    public const int MAX_INTERVAL_MINUTES = 24 * 60;

    /// <summary>No full-screen ad while raising is younger than this (the puppy's first day).</summary>
    public static TimeSpan firstDay => TimeSpan.FromSeconds(GrowDefine.ONEDAY_TIME);

    // The last ad of this session by the wall clock, which keeps the pacing going while no date may be stored.
    private sealed class Session
    {
        public DateTime? lastShown;
    }

    private static Session _session => Runtime.Require().Local<Session>();

    /// <summary>The interval in force for the notice's value.</summary>
    public static TimeSpan interval(int admobInterval) =>
        TimeSpan.FromMinutes(admobInterval is >= 1 and <= MAX_INTERVAL_MINUTES ? admobInterval : DEFAULT_INTERVAL_MINUTES);

    /// <summary>Why no full-screen ad may come now, or null when one may.</summary>
    public static string? refusal()
    {
        DateTime now = GrowClock.now();
        string start = SaveWrapper.getString(GrowSaveKey.START_TIME);
        // No start yet is a raising that begins now.
        if (!DateUtil.tryParseFromBinaryStr(start, out DateTime started) || DateUtil.getPassedTime(started, now) < firstDay.TotalSeconds)
            return "the puppy's first day";

        double since;
        if (_session.lastShown is DateTime mine)
        {
            since = DateUtil.getPassedTime(mine, DateUtil.getNow());
        }
        else
        {
            string last = SaveWrapper.getString(GrowSaveKey.AD_INTERSTITIAL_LAST_DATE);
            if (!DateUtil.tryParseFromBinaryStr(last, out DateTime shown)) return null;
            since = DateUtil.getPassedTime(shown, now);
        }
        TimeSpan wait = interval(ADService.admob_interval);
        if (since < 0)
        {
            shownNow();
            return "the clock went back past the last ad; the interval starts again now";
        }
        if (since < wait.TotalSeconds)
            return string.Create(CultureInfo.InvariantCulture, $"{(int)(since / 60)} of {wait.TotalMinutes:F0} minutes since the last one");
        return null;
    }

    /// <summary>A full-screen ad has just been shown.</summary>
    public static void shownNow()
    {
        _session.lastShown = DateUtil.getNow();
        GrowClock.stampIfRunning(GrowSaveKey.AD_INTERSTITIAL_LAST_DATE);
    }
}

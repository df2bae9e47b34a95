using Pawbloom.Platform;
using Pawbloom.Game.Foundation;

namespace _Reward;

/// <summary>
/// The moments tied to rewards: the last fully watched gacha video, the last share made for an extra play and
/// whether the player went to review the game. Everything is read from the store at each call, so the answers
/// survive restarts. The gacha has no waiting time and the review button is never offered. Times are the
/// puppy's (<see cref="GrowClock"/>), so a wrong clock neither moves a stamp nor shortens a wait.
/// </summary>
public sealed class RewardModel : Component
{
    public bool canMovie() => true;

    public void setMovieDate()
    {
        _stamp(GrowSaveKey._MOVIE_LAST_DATE);
        _notify();
    }

    public void resetMovieDate()
    {
        SaveWrapper.deleteKey(GrowSaveKey._MOVIE_LAST_DATE);
        _notify();
    }

    public DateTime getCanMovieDate() => _nextDate(GrowSaveKey._MOVIE_LAST_DATE);

    public bool canShare()
    {
        string stored = SaveWrapper.getString(GrowSaveKey._SHARE_4_MOVIE_LAST_DATE);
        if (stored.Length == 0) return true;
        return GrowClock.passedSince(DateUtil.parseFromBinaryStr(stored)) >= GrowDefine.MOVIEW_INTERVAL_HOUR * 3600.0;
    }

    public DateTime getCanShareDate() => _nextDate(GrowSaveKey._SHARE_4_MOVIE_LAST_DATE);

    public void setShareDate()
    {
        _stamp(GrowSaveKey._SHARE_4_MOVIE_LAST_DATE);
        _notify();
    }

    public bool canReview() => false;

    public void setHasReviewed()
    {
        SaveWrapper.setBool(GrowSaveKey._REVIEW, true);
        _notify();
    }

    private static DateTime _nextDate(string key)
    {
        string stored = SaveWrapper.getString(key);
        return stored.Length == 0
            ? GrowClock.now()
            : DateUtil.parseFromBinaryStr(stored).AddHours(GrowDefine.MOVIEW_INTERVAL_HOUR);
    }

    // While the puppy's time stands this is the held moment: the reward is kept without a stamp from the wrong clock.
    private static void _stamp(string key)
    {
        if (GrowClock.stamp() is string stamp) SaveWrapper.setString(key, stamp);
    }

    private void _notify() => NotificationCenter.DefaultCenter.PostNotification(this, GrowEventName.onChangeRewardModel);
}

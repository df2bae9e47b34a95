using Pawbloom.Platform;

namespace _Reward;

/// <summary>
/// The moments tied to rewards: the last fully watched gacha video, the last share made for an extra play and
/// whether the player went to review the game. Everything is read from the store at each call, so the answers
/// survive restarts. The gacha has no waiting time and the review button is never offered.
/// </summary>
public sealed class RewardModel : Component
{
    public bool canMovie() => true;

    public void setMovieDate()
    {
        SaveWrapper.setString(GrowSaveKey._MOVIE_LAST_DATE, DateUtil.toBinaryStr(DateUtil.getNow()));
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
        return DateUtil.getPassedTime(DateUtil.parseFromBinaryStr(stored)) >= GrowDefine.MOVIEW_INTERVAL_HOUR * 3600.0;
    }

    public DateTime getCanShareDate() => _nextDate(GrowSaveKey._SHARE_4_MOVIE_LAST_DATE);

    public void setShareDate()
    {
        SaveWrapper.setString(GrowSaveKey._SHARE_4_MOVIE_LAST_DATE, DateUtil.toBinaryStr(DateUtil.getNow()));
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
            ? DateUtil.getNow()
            : DateUtil.parseFromBinaryStr(stored).AddHours(GrowDefine.MOVIEW_INTERVAL_HOUR);
    }

    private void _notify() => NotificationCenter.DefaultCenter.PostNotification(this, GrowEventName.onChangeRewardModel);
}

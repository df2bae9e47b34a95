using Pawbloom.Game.Growth;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Game.Notify;

/// <summary>
/// What the puppy says while the game is closed: at each pause the old reminders go and new ones are set for the
/// moments its fullness will fall to 75, 50, 25, 10 and 2 points.
/// </summary>
public static class GrowPush
{
    /// <summary>The fullness at which each reminder comes, with its title (after the name) and body.</summary>
    public static readonly (float threshold, string title, string body)[] FULLNESS_SERIES =
    {
        (75f, "があなたのことを呼んでいます", "ねえねえ！あそぼ！"),
        (50f, "があなたのことを考えています", "遊びたいな！ごはん！ごはん！"),
        (25f, "が退屈そうにしています", "遊んでほしいなー。"),
        (10f, "が寂しそうにしています", "今日は来てくれるかなぁ。"),
        (2f, "が悲しそうにしています", "忘れちゃったのかな・・・？"),
    };

    /// <summary>Replaces the whole schedule with the one the puppy's present state gives.</summary>
    public static void setGrowNotifications(GrowModel.Param param)
    {
        clear();
        // As the screens show it: a pasted page of text would not fit a notification's title either.
        _setFullnessNotifications(GrowNameText.shown(param.name), param.fullness, GrowDefine.FULLNESS_SPAN);
    }

    public static void clear() => LocalPushWrapper.clear();

    private static void _setFullnessNotifications(string name, float current, float base_time)
    {
        foreach ((float threshold, string title, string body) in FULLNESS_SERIES)
        {
            int minutes = _makeMinutes(current, base_time, threshold);
            if (minutes < 1) continue;
            LocalPushWrapper.setNotification(_makeNotification(name + title, body, minutes));
        }
    }

    /// <summary>Minutes until the fullness falls from <paramref name="current"/> to <paramref name="t"/>, 0 when it is there already.</summary>
    private static int _makeMinutes(float current, float base_time, float t)
    {
        float d = current - t;
        // Also a fullness that is not a number: no reminder rather than a wild one.
        if (!(d > 0f)) return 0;
        // In 32-bit floats, step by step: the delays are pinned to the minute (from 100, 57.6 × 98 = 5644.8 gives 5644).
        float perPoint = base_time / 100f;
        float seconds = perPoint * d;
        float minutes = MathF.Floor(seconds / 60f);
        return minutes >= int.MaxValue ? int.MaxValue : (int)minutes;
    }

    private static LocalPushWrapper.Notification _makeNotification(string title, string message, int minutes)
    {
        LocalPushWrapper.Notification n = LocalPushWrapper.create();
        n.title = title;
        n.message = message;
        n.minutes = minutes;
        return n;
    }
}

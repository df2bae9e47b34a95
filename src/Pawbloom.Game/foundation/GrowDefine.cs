using Pawbloom.Platform;

namespace Pawbloom.Game.Foundation;

/// <summary>The numbers of growth and hunger, the app's ids and the share texts. Times are seconds.</summary>
public static class GrowDefine
{
    // Declaration order is initialisation order: the derived values below read the ones above them.
    public static readonly bool IS_DEBUG = false;
    public static readonly string SHARE_MESSAGE = "#ころもち育成中";
    public static readonly string IOS_APP_ID = "5820461937";
    public static readonly string ANDROIND_APP_ID = "jp.qorvix.pawbloom";
    public static readonly string APP_UNIQ_ID = "pawbloom";
    public static readonly float ADJUST_SPEED = 1.0f;
    public static readonly string DEFAULT_NAME = "あなたのこいぬ";
    public static readonly float ONEDAY_TIME = oneDayTime(ADJUST_SPEED);
    public static readonly float SIZE_MAX = 3000f;
    public static readonly float SIZE_MIN = 1000f;
    public static readonly float SIZE_SPAN = sizeSpan(ADJUST_SPEED);
    public static readonly string SIZE_UNIT = "g";
    public static readonly float FULLNESS_SPAN = 345600f;
    public static readonly float CLEANESS_SPAN = 432000f;
    public static readonly float SCALE_MAX = 1.4f;
    public static readonly float SCALE_MIN = 0.8f;
    public static readonly int MOVIEW_INTERVAL_HOUR = 5;
    public static readonly string STORE_URL = "market://details?id=" + ANDROIND_APP_ID;

    /// <summary>The config key of <see cref="SHARE_URL"/>.</summary>
    public const string SHARE_URL_SETTING = "share_url";

    /// <summary>The short link passed with every share: a setting.</summary>
    public static string SHARE_URL => Runtime.Current?.config.Get(SHARE_URL_SETTING) ?? "";

    /// <summary>One raising day for a given speed-up factor.</summary>
    public static float oneDayTime(float adjustSpeed) => 86400f / adjustSpeed;

    /// <summary>The time over which weight and scale grow to their maximum, for a given speed-up factor.</summary>
    public static float sizeSpan(float adjustSpeed) => 31536000f / adjustSpeed;
}

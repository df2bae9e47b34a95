using System.Reflection;
using Pawbloom.Platform;

namespace Pawbloom.Game.Foundation;

/// <summary>
/// Every key of the settings store. A constant whose name begins with "_" names a key that survives a
/// restart of raising; every other key is deleted then. A name ending in "_" is a prefix for an id.
/// </summary>
public static class GrowSaveKey
{
    public const string NAME = "grow_name";
    public const string START_TIME = "grow_start_time";
    public const string SIZE_VALUE = "grow_last_size_value";
    public const string SIZE_MODIFIED = "grow_last_size_modified";
    public const string FULLNESS_VALUE = "grow_last_fullness_value";
    public const string FULLNESS_MODIFIED = "grow_last_fullness_modified";
    public const string CLEANESS_VALUE = "grow_last_cleaness_value";
    public const string CLEANESS_MODIFIED = "grow_last_cleaness_modified";
    public const string FOOD_COUNT = "grow_food_count";
    public const string CAPTURE_COUNT = "grow_capture_count";
    public const string CONTINUE_FOOD_DAYS_COUNT = "grow_continue_food_days_count";
    public const string LAST_FOOD_DAYS = "grow_last_food_days";
    public const string SERVER_NOTICE_ID_ = "grow_server_notice_id_";
    /// <summary>The ids of the notices whose shown-counts are kept, least recently received first (a JSON list); kept like the counts.</summary>
    public const string _SERVER_NOTICE_IDS = "grow_server_notice_ids";
    public const string DECORATION_HAT_MASTER_ID = "decoration_hat_master_id";
    public const string _DECORATION_HAS_MASTER_ID_ = "decoration_has_master_id_";
    public const string DECORATION_BANDANA_MASTER_ID = "decoration_bandana_master_id";
    public const string _SOUND_MUTE_SETTING = "grow_sound_toggle";
    public const string DEGREE_SETTING = "grow_degree";
    public const string _SOUND_VOLUME_SETTING = "grow_sound_volume";
    public const string _MIC_SETTING = "grow_mic";
    public const string _MIC_SENSE_SETTING = "grow_mic_sense";
    /// <summary>Frames drawn a second while the desktop window is not focused (20, 30 or 60).</summary>
    public const string _UNFOCUSED_FRAME_RATE_SETTING = "grow_unfocused_frame_rate";
    /// <summary>The picture the window opens with: 0 decided by the renderer, 1 smooth edges, 2 light.</summary>
    public const string _RENDER_QUALITY_SETTING = "grow_render_quality";
    /// <summary>How the game opens next: "room" (the window with the room) or "desktop" (the puppy out on the desktop).</summary>
    public const string _PLAY_MODE_SETTING = "grow_play_mode";
    /// <summary>What the start-at-login entry opens: "room" (minimised) or "desktop".</summary>
    public const string _AUTOSTART_MODE_SETTING = "grow_autostart_mode";
    /// <summary>The language the texts are shown in: "ja", "en", … (absent: not chosen yet).</summary>
    public const string _LANGUAGE_SETTING = "grow_language";
    public const string OPENING_FIRST_BOOT = "grow_opening_first_boot";
    public const string TUTO_FIRST_DESC = "grow_tuto_first_desc";
    public const string TUTO_FIRST_FOOD = "grow_tuto_first_food";
    public const string TUTO_FIRST_FULL = "grow_tuto_first_full";
    public const string TUTO_FIRST_WATCH_MODE = "grow_tuto_first_watch_mode";
    public const string TUTO_FIRST_ADAPP = "grow_tutorial_first_adapp";
    public const string TUTO_FIRST_SETTING_MENU = "grow_tuto_first_setting_menu";
    public const string TUTO_FIRST_DECORATION_MENU = "grow_tuto_first_decoration_menu";
    /// <summary>The first full meal's present has been promised and not yet drawn.</summary>
    public const string TUTO_PRESENT_OWED = "grow_tuto_present_owed";
    public const string _DEGREE_ID_ = "grow_degree_id_";
    public const string _MOVIE_LAST_DATE = "movie_last_date";
    public const string _GACHA_POINT = "gacha_point";
    public const string _SHARE_4_MOVIE_LAST_DATE = "share_4_movie_last_date";
    public const string _REWARD_01 = "grow_reward_01";
    public const string _REVIEW = _REWARD_01;

    /// <summary>When the last full-screen ad was shown, so the next one keeps its interval across restarts too.</summary>
    public const string AD_INTERSTITIAL_LAST_DATE = "ad_interstitial_last_date";

    /// <summary>Push registration succeeded (1); read and written directly in the store, never deleted.</summary>
    public const string REGISTER_KEY = "register_key";

    private static (string name, string key)[]? _table;

    /// <summary>(constant name, key) for every key constant, in declaration order.</summary>
    public static IReadOnlyList<(string name, string key)> table => _table ??= BuildTable();

    private static (string name, string key)[] BuildTable() =>
        typeof(GrowSaveKey)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string) && f.Name != nameof(REGISTER_KEY))
            .OrderBy(f => f.MetadataToken)
            .Select(f => (f.Name, (string)f.GetRawConstantValue()!))
            .ToArray();

    /// <summary>Keys that hold a date in the stored date form.</summary>
    public static readonly IReadOnlySet<string> DATE_KEYS = new HashSet<string>(StringComparer.Ordinal)
    {
        START_TIME, SIZE_MODIFIED, FULLNESS_MODIFIED, CLEANESS_MODIFIED, _MOVIE_LAST_DATE, _SHARE_4_MOVIE_LAST_DATE,
        AD_INTERSTITIAL_LAST_DATE,
    };

    /// <summary>Years a stored date of this game can lie in; anything else is damage (it would age the puppy by millennia).</summary>
    public const int FIRST_PLAUSIBLE_YEAR = 2000;
    public const int LAST_PLAUSIBLE_YEAR = 2200;

    /// <summary>
    /// Whether a value read from the save can be what the game stored: a date key must hold a date of the stored form
    /// between 2000 and 2200 (an empty text reads as missing, as the game treats it), and no float may be NaN or infinite.
    /// </summary>
    public static bool isPlausible(string key, StoreValue value)
    {
        if (value.kind == StoreValueKind.Float) return float.IsFinite(value.floatValue);
        if (!DATE_KEYS.Contains(key)) return true;
        if (value.kind != StoreValueKind.Text) return false;
        string text = value.textValue ?? "";
        if (text.Length == 0) return true;
        return DateUtil.tryParseFromBinaryStr(text, out DateTime d) && d.Year >= FIRST_PLAUSIBLE_YEAR && d.Year <= LAST_PLAUSIBLE_YEAR;
    }

    /// <summary>Whether the key named by this constant survives a restart of raising.</summary>
    public static bool SurvivesReset(string constantName) => constantName.StartsWith('_');
}

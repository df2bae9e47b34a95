using Pawbloom.Platform;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Game.Growth;

/// <summary>
/// The puppy's vital state, derived from the wall clock and a few stored values, so it grows and gets hungry
/// while the game is closed. Recomputed when more than 0.1 s of frames has gathered; each recomputation saves
/// fullness and cleanliness with a fresh timestamp and posts "onChangeGrowModel". Time is the puppy's own
/// (<see cref="GrowClock"/>): while the clock is not trusted the state is that of the moment it was last seen, and
/// nothing is saved by the recomputations.
/// </summary>
public sealed class GrowModel : Component
{
    public sealed class Param
    {
        public string name = GrowDefine.DEFAULT_NAME;
        public int days;
        public float size;
        public float last_size;
        public float scale;
        public float fullness;
        public float cleaness;
        public bool isDead;
    }

    public const float UPDATE_INTERVAL = 0.1f;
    public const float DEFAULT_FULLNESS = 50f;
    public const float DEFAULT_CLEANESS = 90f;

    public Param param { get; private set; } = new();

    private float _elapsed_time;

    protected override void Awake()
    {
        param = new Param();
        _updateParam();
    }

    protected override void Update()
    {
        _elapsed_time += Time.deltaTime;
        if (_elapsed_time > UPDATE_INTERVAL)
        {
            _updateParam();
            _elapsed_time = 0f;
        }
    }

    /// <summary>Recomputes at once, as the next frames would (after the player's answer about the clock, say).</summary>
    public void updateParam() => _updateParam();

    /// <summary>Stores the name, at most its first hundred characters; <see cref="param"/> picks it up at the next recomputation.</summary>
    public void changeName(string name)
    {
        SaveWrapper.setString(GrowSaveKey.NAME, GrowNameText.stored(name));
        _post();
    }

    public void attachFullness(float attach)
    {
        param.fullness = Math.Clamp(param.fullness + attach, 0f, 100f);
        _saveValue(GrowSaveKey.FULLNESS_VALUE, GrowSaveKey.FULLNESS_MODIFIED, param.fullness);
        _post();
    }

    public void attachCleaness(float attach)
    {
        param.cleaness = Math.Clamp(param.cleaness + attach, 0f, 100f);
        _saveValue(GrowSaveKey.CLEANESS_VALUE, GrowSaveKey.CLEANESS_MODIFIED, param.cleaness);
        _post();
    }

    /// <summary>Remembers the weight when the app goes to the background, for the growth message on return.</summary>
    public void saveLastSize()
    {
        SaveWrapper.setFloat(GrowSaveKey.SIZE_VALUE, param.size);
        GrowClock.stampIfRunning(GrowSaveKey.SIZE_MODIFIED);
    }

    /// <summary>Deletes every key of a raising run; keys whose constant names begin with "_" stay.</summary>
    public void reset()
    {
        foreach ((string name, string key) in GrowSaveKey.table)
            if (!GrowSaveKey.SurvivesReset(name)) SaveWrapper.deleteKey(key);
    }

    private void _updateParam()
    {
        string name = _makeName();
        int days = _makeDays();
        float size = _makeSize();
        float scale = _makeScale();
        float fullness = _makeFullness();
        float cleaness = _makeCleaness();

        param.name = name;
        param.days = days;
        param.size = size;
        param.last_size = SaveWrapper.getFloat(GrowSaveKey.SIZE_VALUE, 0f);
        param.scale = scale;
        param.fullness = fullness;
        param.cleaness = cleaness;
        param.isDead = fullness <= 0f;

        // While the puppy's time stands the stored pairs already describe this state: rewriting them would only
        // carry the wrong clock into the save.
        if (GrowClock.isRunning)
        {
            _saveValue(GrowSaveKey.FULLNESS_VALUE, GrowSaveKey.FULLNESS_MODIFIED, fullness);
            _saveValue(GrowSaveKey.CLEANESS_VALUE, GrowSaveKey.CLEANESS_MODIFIED, cleaness);
        }
        _post();
    }

    private void _post() => NotificationCenter.DefaultCenter.PostNotification(this, GrowEventName.onChangeGrowModel);

    // A meal while time stands is kept as of the held moment, which the next session's time runs on from.
    private static void _saveValue(string valueKey, string modifiedKey, float value)
    {
        SaveWrapper.setFloat(valueKey, value);
        if (GrowClock.stamp() is string stamp) SaveWrapper.setString(modifiedKey, stamp);
    }

    private static string _makeName()
    {
        string stored = SaveWrapper.getString(GrowSaveKey.NAME);
        // A longer name from before names were capped is cut once, as it would have been stored now.
        string capped = GrowNameText.stored(stored);
        if (!ReferenceEquals(capped, stored)) SaveWrapper.setString(GrowSaveKey.NAME, capped);
        return capped.Length > 0 ? capped : GrowDefine.DEFAULT_NAME;
    }

    private static int _makeDays()
    {
        float life = _getLifeTimeSaved();
        return Math.Max((int)MathF.Floor(life / GrowDefine.ONEDAY_TIME) + 1, 1);
    }

    private static float _makeSize()
    {
        float life = _getLifeTimeSaved();
        float size = GrowDefine.SIZE_MIN + life * ((GrowDefine.SIZE_MAX - GrowDefine.SIZE_MIN) / GrowDefine.SIZE_SPAN);
        return Math.Clamp(size, GrowDefine.SIZE_MIN, GrowDefine.SIZE_MAX);
    }

    private static float _makeScale()
    {
        float life = _getLifeTimeSaved();
        float scale = GrowDefine.SCALE_MIN + life * ((GrowDefine.SCALE_MAX - GrowDefine.SCALE_MIN) / GrowDefine.SIZE_SPAN);
        return Math.Clamp(scale, GrowDefine.SCALE_MIN, GrowDefine.SCALE_MAX);
    }

    private static float _makeFullness()
    {
        float stored = SaveWrapper.getFloat(GrowSaveKey.FULLNESS_VALUE, DEFAULT_FULLNESS);
        float passed = _getPassedTimeFromKey(GrowSaveKey.FULLNESS_MODIFIED);
        return Math.Clamp(stored - (100f / GrowDefine.FULLNESS_SPAN) * passed, 0f, 100f);
    }

    private static float _makeCleaness()
    {
        float stored = SaveWrapper.getFloat(GrowSaveKey.CLEANESS_VALUE, DEFAULT_CLEANESS);
        float passed = _getPassedTimeFromKey(GrowSaveKey.CLEANESS_MODIFIED);
        return Math.Clamp(stored - (100f / GrowDefine.CLEANESS_SPAN) * passed, 0f, 100f);
    }

    /// <summary>Seconds since raising began; the start is stored now when there is none.</summary>
    private static float _getLifeTimeSaved() => _getPassedTimeFromKey(GrowSaveKey.START_TIME);

    /// <summary>Seconds of the puppy's time since the date under <paramref name="key"/>; an empty (or unreadable) date is stored as now (while time passes) and gives 0.</summary>
    private static float _getPassedTimeFromKey(string key)
    {
        string text = SaveWrapper.getString(key);
        if (text.Length > 0)
        {
            if (DateUtil.tryParseFromBinaryStr(text, out DateTime from))
                return (float)GrowClock.passedSince(from);
            // A damaged date must not stop every start: it counts as missing from now on.
            Debug.LogError($"GrowModel: the date stored under \"{key}\" is not readable (\"{text}\"); treating it as missing.");
        }
        GrowClock.stampIfRunning(key);
        return 0f;
    }
}

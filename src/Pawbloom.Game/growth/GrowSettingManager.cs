using Pawbloom.Platform;
using Pawbloom.Platform.Ports;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Game.Growth;

/// <summary>
/// The player's settings: sound volume, whether the puppy listens to the microphone, and how sensitive it is.
/// Loads them from the store when created, applies them once the scene has started, and on every change
/// stores, applies and posts "onChangeGrowSetting". The settings screen is its only writer.
/// </summary>
public sealed class GrowSettingManager : SingletonComponent<GrowSettingManager>
{
    public const float DEFAULT_SOUND_VOLUME = 1f;
    public const bool DEFAULT_CAN_MIC = false;
    public const float DEFAULT_MIC_SENSE_ANDROID = 0.4f;
    public const float DEFAULT_MIC_SENSE_OTHER = 0.6f;

    public sealed class Param
    {
        /// <summary>Volume of music and the listed sound sources, 0…1.</summary>
        public float sound_volume = 1f;

        /// <summary>Whether voice input is on.</summary>
        public bool can_mic;

        /// <summary>Microphone sensitivity 0…1; the microphone input uses 100 × this value.</summary>
        public float mic_sense = 0.5f;

        /// <summary>Frames drawn a second while the desktop window is visible but not focused: 20, 30 or 60.</summary>
        public int unfocused_frame_rate = DrawRate.DEFAULT_UNFOCUSED;

        /// <summary>The picture chosen for the window; it takes effect when the game next starts.</summary>
        public RenderQuality render_quality = RenderQuality.Auto;
    }

    /// <summary>Sound sources of the scene whose volume follows the setting.</summary>
    public AudioSource[] targets = Array.Empty<AudioSource>();

    /// <summary>The scene's microphone input; found when the scene has started if not assigned.</summary>
    public MicInput? micInput;

    private Param _param = new();

    protected override void Awake()
    {
        base.Awake();
        _param = new Param
        {
            sound_volume = _readUnit(GrowSaveKey._SOUND_VOLUME_SETTING, DEFAULT_SOUND_VOLUME),
            can_mic = SaveWrapper.getBool(GrowSaveKey._MIC_SETTING, DEFAULT_CAN_MIC),
            mic_sense = _readUnit(GrowSaveKey._MIC_SENSE_SETTING, defaultMicSense()),
            unfocused_frame_rate = DrawRate.Unfocused(SaveWrapper.getInt(GrowSaveKey._UNFOCUSED_FRAME_RATE_SETTING, DrawRate.DEFAULT_UNFOCUSED)),
            render_quality = AntiAliasing.Stored(SaveWrapper.getInt(GrowSaveKey._RENDER_QUALITY_SETTING, (int)RenderQuality.Auto)),
        };
        runtime.unfocusedFrameRate = _param.unfocused_frame_rate;
    }

    /// <summary>Hands the stored frame rate of an unfocused window to the host, for the scenes before the room's settings are up.</summary>
    public static void applyStoredFrameRate(Runtime runtime) =>
        runtime.unfocusedFrameRate = DrawRate.Unfocused(runtime.store.GetInt(GrowSaveKey._UNFOCUSED_FRAME_RATE_SETTING, DrawRate.DEFAULT_UNFOCUSED));

    /// <summary>
    /// Hands the stored picture choice to the host before it opens its window; a value that is not a choice
    /// (a hand-edited save) is said once and counts as the renderer's own choice, the save left as it is.
    /// </summary>
    public static void applyStoredRenderQuality(Runtime runtime)
    {
        int stored = runtime.store.GetInt(GrowSaveKey._RENDER_QUALITY_SETTING, (int)RenderQuality.Auto);
        runtime.renderQuality = AntiAliasing.Stored(stored);
        if ((int)runtime.renderQuality != stored)
            runtime.log.Write(LogLevel.Warning, $"The stored setting {GrowSaveKey._RENDER_QUALITY_SETTING} = {stored} is not a picture choice; the renderer decides.");
    }

    protected override void Start()
    {
        micInput ??= GameObject.FindObjectOfType<MicInput>(includeInactive: true);
        _volume();
        _mic();
    }

    /// <summary>The sensitivity of a fresh install: 0.4 on Android, 0.6 elsewhere.</summary>
    public static float defaultMicSense() => Foundation.Platform.isAndroid() ? DEFAULT_MIC_SENSE_ANDROID : DEFAULT_MIC_SENSE_OTHER;

    public Param getParam() => _param;

    public void setSoundVolume(float f)
    {
        _param.sound_volume = _clampUnit(f, DEFAULT_SOUND_VOLUME);
        SaveWrapper.setFloat(GrowSaveKey._SOUND_VOLUME_SETTING, _param.sound_volume);
        _volume();
        NotificationCenter.DefaultCenter.PostNotification(this, GrowEventName.onChangeGrowSetting);
    }

    public void setCanMic(bool b)
    {
        _param.can_mic = b;
        SaveWrapper.setBool(GrowSaveKey._MIC_SETTING, b);
        _mic();
        NotificationCenter.DefaultCenter.PostNotification(this, GrowEventName.onChangeGrowSetting);
    }

    public void setMicSense(float f)
    {
        _param.mic_sense = _clampUnit(f, defaultMicSense());
        SaveWrapper.setFloat(GrowSaveKey._MIC_SENSE_SETTING, _param.mic_sense);
        _mic();
        NotificationCenter.DefaultCenter.PostNotification(this, GrowEventName.onChangeGrowSetting);
    }

    /// <summary>Stores the unfocused window's frame rate and hands it to the host; a rate not offered counts as 20.</summary>
    public void setUnfocusedFrameRate(int rate)
    {
        _param.unfocused_frame_rate = DrawRate.Unfocused(rate);
        SaveWrapper.setInt(GrowSaveKey._UNFOCUSED_FRAME_RATE_SETTING, _param.unfocused_frame_rate);
        runtime.unfocusedFrameRate = _param.unfocused_frame_rate;
        NotificationCenter.DefaultCenter.PostNotification(this, GrowEventName.onChangeGrowSetting);
    }

    /// <summary>
    /// Shows the texts in the language of this run: the command line's (<see cref="SystemInfo.textLanguage"/>), else
    /// the stored one, else Japanese. A stored value that is no language's code (a hand-edited save) is said once
    /// and Japanese is shown, the save left as it is.
    /// </summary>
    public static void applyStoredLanguage(Runtime runtime)
    {
        string stored = runtime.store.GetString(GrowSaveKey._LANGUAGE_SETTING, "");
        string code = runtime.systemInfo.textLanguage ?? (stored.Length > 0 ? stored : TextCatalog.SOURCE_LANGUAGE);
        if (!TextCatalog.IsLanguageCode(code))
        {
            runtime.log.Write(LogLevel.Warning, $"The stored setting {GrowSaveKey._LANGUAGE_SETTING} = \"{code}\" is not a language; texts show in Japanese.");
            code = TextCatalog.SOURCE_LANGUAGE;
        }
        runtime.texts.Use(code);
    }

    /// <summary>Whether the texts' language is settled for this run: chosen before, or given on the command line.</summary>
    public static bool isLanguageChosen(Runtime runtime) =>
        runtime.systemInfo.textLanguage != null || runtime.store.GetString(GrowSaveKey._LANGUAGE_SETTING, "").Length > 0;

    /// <summary>Stores <paramref name="language"/> as the player's choice and shows the texts in it from now on.</summary>
    public static void chooseLanguage(Runtime runtime, string language)
    {
        runtime.store.SetString(GrowSaveKey._LANGUAGE_SETTING, language);
        runtime.store.Save();
        runtime.texts.Use(language);
    }

    /// <summary>Stores the language and shows every open screen in it at once.</summary>
    public void setLanguage(string language)
    {
        chooseLanguage(runtime, language);
        NotificationCenter.DefaultCenter.PostNotification(this, GrowEventName.onChangeGrowSetting);
    }

    /// <summary>Stores the picture chosen for the window; the window is made with it at the next start.</summary>
    public void setRenderQuality(RenderQuality quality)
    {
        _param.render_quality = AntiAliasing.Stored((int)quality);
        SaveWrapper.setInt(GrowSaveKey._RENDER_QUALITY_SETTING, (int)_param.render_quality);
        NotificationCenter.DefaultCenter.PostNotification(this, GrowEventName.onChangeGrowSetting);
    }

    /// <summary>Whether the chosen picture differs from the one this window was opened with (it waits for the next start).</summary>
    public bool renderQualityPending => _param.render_quality != runtime.renderQuality;

    /// <summary>The microphone's current loudness, for a live level bar; 0 while voice input is off.</summary>
    public float getMicLoudness() => micInput?.GetLoudness() ?? 0f;

    /// <summary>The level above which a sound counts as a call (compare with <see cref="getMicLoudness"/>).</summary>
    public float getMicLoudLevel() => MicInput.LOUD_LEVEL;

    /// <summary>Whether a capture device is listed at all.</summary>
    public bool hasMicDevice() => micInput?.hasMicDevice() ?? runtime.microphone.hasDevice;

    private void _volume()
    {
        float v = _param.sound_volume;
        AudioService audio = AudioService.Instance;
        if (audio.CurrentAudioSource != null) audio.CurrentAudioSource.volume = v;
        foreach (AudioSource target in targets)
            if (target != null) target.volume = v;
        audio.TargetVolume = v;
    }

    private void _mic()
    {
        if (micInput == null) return;
        micInput.setActive(_param.can_mic);
        micInput.setSense(_param.mic_sense);
    }

    // A stored value outside 0…1 (a hand-edited save) is clamped for this run; the save itself is left as it is.
    private static float _readUnit(string key, float fallback)
    {
        float stored = SaveWrapper.getFloat(key, fallback);
        float clamped = _clampUnit(stored, fallback);
        if (clamped != stored)
            Debug.Log($"The stored setting {key} = {stored} is outside 0 to 1; {clamped} is used.");
        return clamped;
    }

    private static float _clampUnit(float f, float fallback) => float.IsNaN(f) ? fallback : Math.Clamp(f, 0f, 1f);
}

using System.Numerics;
using System.Text;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Platform.Ports;
using Pawbloom.Platform.Adapters;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Game.Screens;

/// <summary>
/// The settings screen: a panel that drops in over the room, where the player renames the puppy, sets the
/// volume, switches calling by voice on or off and sets the microphone's sensitivity, resets the game after a
/// confirmation, and follows the three links. The values belong to the growth model (the name) and the
/// settings model (the rest); the panel only shows them and hands changes on. The sensitivity is the one value
/// kept back until the panel closes, so trying the slider out costs nothing; while it is being tried, the level
/// bar under it shows what the microphone hears at the slider's sensitivity, against the line a call must pass.
/// On the desktop it also sets how often an unfocused window draws, and, for an installed game, the start at
/// login, whose switch shows whether the autostart entry is there, not what was last asked.
/// </summary>
public sealed class PuppySettingUIManager : Component
{
    public const float SHOW_TIME = 0.4f;
    public const float HIDE_TIME = 0.6f;
    /// <summary>Above the screen: where the card starts its drop and ends its lift.</summary>
    public const float HIDDEN_Y = 1000f;

    public const string OPEN_SOUND = "DM-CGS-21";
    public const string CLOSE_SOUND = "DM-CGS-32";
    public const string RESET_MESSAGE = "リセットしてもよろしいですか？";
    public const string NO_MIC_DEVICE = "マイクが見つかりません";
    public const string FRAME_RATE_CAPTION = "バックグラウンドのFPS";
    public const string QUALITY_CAPTION = "画質";
    public const string QUALITY_NOTE = "つぎの起動で切りかわります";
    public const string LOGIN_START_CAPTION = "ログイン時に起動";
    public const string LOGIN_START_FAILED = "ログイン時の起動を設定できませんでした";
    /// <summary>What the start at login opens: the room (minimised) or the puppy on the desktop.</summary>
    public const string LOGIN_MODE_ROOM = "へや";
    public const string LOGIN_MODE_DESKTOP = "デスクトップ";
    public const string LOGIN_MODE_ROOM_BUTTON = "LoginModeRoomButton";
    public const string LOGIN_MODE_DESKTOP_BUTTON = "LoginModeDesktopButton";

    public const string LANGUAGE_CAPTION = "ことば";

    /// <summary>Each language by its own name; one not listed shows its code.</summary>
    public static readonly IReadOnlyDictionary<string, string> LANGUAGE_NAMES = new Dictionary<string, string>
    {
        ["ja"] = "日本語",
        ["en"] = "English",
    };

    public const string SWITCH_ON = "オン";
    public const string SWITCH_OFF = "オフ";

    /// <summary>The picture's buttons, their texts and choices, in the order the row shows them.</summary>
    public static readonly (string button, string text, RenderQuality quality)[] QUALITY_CHOICES =
    {
        ("QualityAutoButton", "じどう", RenderQuality.Auto),
        ("QualityFineButton", "きれい", RenderQuality.Fine),
        ("QualityLightButton", "かるい", RenderQuality.Light),
    };

    /// <summary>The settings in the configuration that hold the link addresses, by button.</summary>
    public const string POLICY_URL_SETTING = "privacy_url";
    public const string APPLINK_ALPHA_URL_SETTING = "other_app_1_url";
    public const string APPLINK_BETA_URL_SETTING = "other_app_2_url";

    /// <summary>The loudness at the right end of the level bar; a call needs more than the threshold (a third of it).</summary>
    public const float LEVEL_BAR_MAX = 15f;

    public static readonly Vector4 LEVEL_QUIET = Graphic.Rgb(150, 190, 226);
    public static readonly Vector4 LEVEL_LOUD = Graphic.Rgb(110, 190, 120);

    public GameObject? settingView;
    public GameObject? nameInputField;
    public GameObject? soundSlider;
    public GameObject? micButtons;
    public GameObject? micSense;

    /// <summary>What voice input does, shown in the sensitivity's place while it is off.</summary>
    public GameObject? micHint;

    /// <summary>The live level under the sensitivity slider: its fill, the threshold line, and the line shown instead when there is no microphone.</summary>
    public Image? levelBar;
    public RectTransform? levelThreshold;
    public GameObject? levelView;
    public Text? noMicLabel;

    /// <summary>The unfocused window's frame rate: one button per offered rate.</summary>
    public GameObject? frameRateRow;

    /// <summary>The picture: one button per choice, and the note shown while a choice waits for the next start.</summary>
    public GameObject? qualityRow;
    public GameObject? qualityNote;

    /// <summary>The language: one button per offered language.</summary>
    public GameObject? languageRow;

    /// <summary>The start at login: the row (shown only when installed), its switch's face and caption.</summary>
    public GameObject? loginStartRow;
    public Image? loginStartFace;
    public Text? loginStartText;

    public GameObject? policyLinkButton;
    public GameObject? applinkAlphaButton;
    public GameObject? applinkBetaButton;

    public GrowModel? growModel;
    public GrowSettingManager? settingManager;

    private Tween? _slide;

    protected override void Awake()
    {
        growModel = SceneLookup.require<GrowModel>(this);
        settingManager = GrowSettingManager.Instance;
        NotificationCenter.DefaultCenter.AddObserver(this, GrowEventName.onChangeGrowSetting);
    }

    protected override void Start()
    {
        foreach (GameObject? link in new[] { policyLinkButton, applinkAlphaButton, applinkBetaButton })
        {
            if (link == null) continue;
            string url = linkUrl(link.name);
            bool usable = isOpenable(url);
            if (!usable && url.Length > 0) Debug.Log($"PuppySettingUIManager: the link of \"{link.name}\" is not a web address and stays hidden: {url}");
            link.SetActive(usable);
        }
        _render();
    }

    protected override void Update()
    {
        if (isShown) _renderLevel();
    }

    /// <summary>As many full-width characters as the name field shows; a longer name is shown by its end while typed.</summary>
    public const int TYPING_TAIL = 13;

    // After the field's own refresh: while the player types, the end of the name and the caret stay in sight
    // (the field itself would cut the end off with "…").
    protected override void LateUpdate()
    {
        if (nameField is { isFocused: true, textComponent: Text shown } field)
            shown.text = typingText(field.text, (runtime.frameCount / 30) % 2 == 0);
    }

    /// <summary>The last <see cref="TYPING_TAIL"/> characters as seen, after "…" when some were left out, and the caret.</summary>
    public static string typingText(string text, bool caret)
    {
        int[] starts = System.Globalization.StringInfo.ParseCombiningCharacters(text);
        string tail = starts.Length > TYPING_TAIL ? GrowNameText.ELLIPSIS + text[starts[^TYPING_TAIL]..] : text;
        return caret ? tail + "|" : tail;
    }

    public bool isShown => settingView != null && settingView.activeSelf;

    private Transform? _frame => settingView?.transform.Find("Frame");

    public InputField? nameField => nameInputField?.GetComponent<InputField>();

    public Slider? volumeSlider => soundSlider?.GetComponent<Slider>();

    public Slider? senseSlider => micSense?.GetComponentInChildren<Slider>(includeInactive: true);

    public void show()
    {
        _render();
        if (settingView == null) return;
        settingView.SetActive(true);
        // Over the HUD and the ticker; a dialog already up stays on top, and later ones put themselves there.
        settingView.transform.SetAsLastSibling();
        GameObject? dialog = GameObject.FindObjectOfType<GrowDialogManager>()?.dialogView;
        if (dialog != null && dialog.activeSelf) dialog.transform.SetAsLastSibling();
        Transform? frame = _frame;
        if (frame != null)
        {
            // A drop-in over a lift-out still under way takes over: the lift must not hide the panel when it ends.
            _slide?.Kill();
            frame.localPosition = new Vector3(0f, HIDDEN_Y, 0f);
            _slide = frame.DOLocalMoveY(0f, SHOW_TIME).SetEase(Ease.OutQuad);
        }
        _renderLevel();
        QuobUtilityManager.Instance.wait(SHOW_TIME, () => NotificationCenter.DefaultCenter.PostNotification(this, GrowEventName.onStartSettingMenu));
    }

    /// <summary>Opens the panel with the name field taking typed text at once (the HUD's name button).</summary>
    public void showName()
    {
        show();
        InputField? field = nameField;
        if (field != null) runtime.ui.Focus(field);
    }

    public void hide()
    {
        // A name still being typed is kept, as a press elsewhere would keep it.
        if (nameField is { isFocused: true }) runtime.ui.Focus(null);
        Slider? sense = senseSlider;
        if (sense != null) settingManager?.setMicSense(sense.value);
        Transform? frame = _frame;
        if (frame == null)
        {
            settingView?.SetActive(false);
            return;
        }
        _slide?.Kill();
        _slide = frame.DOLocalMoveY(HIDDEN_Y, HIDE_TIME).SetEase(Ease.InBack).OnComplete(() => settingView?.SetActive(false));
    }

    [Observes(GrowEventName.onChangeGrowSetting)]
    public void onChangeGrowSetting() => _render();

    /// <summary>The name of the button that chooses <paramref name="language"/>: "LanguageJaButton", "LanguageEnButton".</summary>
    public static string languageButton(string language) =>
        "Language" + string.Concat(language.Split('_').Select(p => p.Length == 0 ? p : char.ToUpperInvariant(p[0]) + p[1..])) + "Button";

    /// <summary><paramref name="language"/> by its own name ("日本語", "English").</summary>
    public static string languageName(string language) => LANGUAGE_NAMES.TryGetValue(language, out string? name) ? name : language;

    public void onUIEvent(GameObject ui)
    {
        if (ui.transform.parent?.gameObject == languageRow && languageRow != null)
        {
            string? chosen = runtime.texts.languages.FirstOrDefault(l => languageButton(l) == ui.name);
            if (chosen != null)
            {
                settingManager?.setLanguage(chosen);
                _se(OPEN_SOUND);
            }
            return;
        }
        switch (ui.name)
        {
            case "InputField":
                InputField? field = ui.GetComponent<InputField>();
                if (field != null) growModel?.changeName(cleanName(field.text));
                break;
            case "Slider":
                Slider? volume = ui.GetComponent<Slider>();
                if (volume != null) settingManager?.setSoundVolume(volume.value);
                break;
            case "MicOnButton":
                settingManager?.setCanMic(true);
                _se(OPEN_SOUND);
                break;
            case "MicOffButton":
                settingManager?.setCanMic(false);
                _se(OPEN_SOUND);
                break;
            case "MicSenseSlider":
                // Stored when the panel closes.
                break;
            case "FrameRate20Button":
            case "FrameRate30Button":
            case "FrameRate60Button":
                settingManager?.setUnfocusedFrameRate(int.Parse(ui.name["FrameRate".Length..^"Button".Length], System.Globalization.CultureInfo.InvariantCulture));
                _se(OPEN_SOUND);
                break;
            case "QualityAutoButton":
            case "QualityFineButton":
            case "QualityLightButton":
                settingManager?.setRenderQuality(Array.Find(QUALITY_CHOICES, c => c.button == ui.name).quality);
                _se(OPEN_SOUND);
                break;
            case LOGIN_MODE_ROOM_BUTTON:
                _chooseLoginMode(GrowPlayMode.ROOM);
                break;
            case LOGIN_MODE_DESKTOP_BUTTON:
                _chooseLoginMode(GrowPlayMode.DESKTOP);
                break;
            case "LoginStartButton":
                _toggleLoginStart();
                _se(OPEN_SOUND);
                break;
            case "ResetButton":
                _reset();
                break;
            case "CloseButton":
                hide();
                _se(CLOSE_SOUND);
                break;
        }
    }

    public void onClickLinkButton(GameObject button)
    {
        if (button.name is not ("PolicyLinkButton" or "ApplinkAlphaButton" or "ApplinkBetaButton")) return;
        string url = linkUrl(button.name);
        if (!isOpenable(url))
        {
            Debug.Log($"PuppySettingUIManager: \"{button.name}\" has no web address to open: \"{url}\"");
            return;
        }
        runtime.urlOpener.Open(url);
    }

    /// <summary>The address a link button opens, from the configuration; empty when none is set.</summary>
    public string linkUrl(string buttonName) => buttonName switch
    {
        "PolicyLinkButton" => runtime.config.Get(POLICY_URL_SETTING).Trim(),
        "ApplinkAlphaButton" => runtime.config.Get(APPLINK_ALPHA_URL_SETTING).Trim(),
        "ApplinkBetaButton" => runtime.config.Get(APPLINK_BETA_URL_SETTING).Trim(),
        _ => "",
    };

    /// <summary>Only web pages are handed to the system: a file, a mail or a program address is not.</summary>
    public static bool isOpenable(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;

    /// <summary>The name as typed, less control characters (a pasted tab or line break, a stray escape), which no label can show.</summary>
    public static string cleanName(string typed)
    {
        int i = 0;
        while (i < typed.Length && !char.IsControl(typed[i])) i++;
        if (i == typed.Length) return typed;
        var clean = new StringBuilder(typed.Length);
        foreach (char c in typed)
            if (!char.IsControl(c)) clean.Append(c);
        return clean.ToString();
    }

    /// <summary>Keeps control characters out of the field as they are typed or pasted, and the name to what is stored.</summary>
    public void onNameTyped(string text)
    {
        string clean = GrowNameText.stored(cleanName(text));
        if (clean != text) nameField?.SetTextWithoutNotify(clean);
    }

    // The entry itself is the state: after a failed write or removal the switch shows what is really there.
    private void _toggleLoginStart()
    {
        IInstallation install = runtime.installation;
        if (!install.isInstalled || install.launcher == null) return;
        AutostartEntry entry = runtime.autostart;
        string? problem = entry.exists ? entry.Disable() : entry.Enable(install.launcher, GrowPlayMode.autostartMode(runtime) == GrowPlayMode.DESKTOP);
        if (problem != null)
        {
            Debug.LogWarning($"PuppySettingUIManager: start at login not changed: {problem}");
            GrowTickerManager.simpleMessage(LOGIN_START_FAILED);
        }
        _renderLoginStart();
    }

    // The choice is kept; an entry already there is written anew so the next login opens what was chosen.
    private void _chooseLoginMode(string mode)
    {
        GrowPlayMode.rememberAutostartMode(runtime, mode);
        IInstallation install = runtime.installation;
        if (install.isInstalled && install.launcher != null && runtime.autostart.exists
            && runtime.autostart.Enable(install.launcher, mode == GrowPlayMode.DESKTOP) is string problem)
        {
            Debug.LogWarning($"PuppySettingUIManager: start at login not changed: {problem}");
            GrowTickerManager.simpleMessage(LOGIN_START_FAILED);
        }
        _renderLoginStart();
    }

    private void _renderLoginStart()
    {
        bool installed = runtime.installation.isInstalled;
        loginStartRow?.SetActive(installed);
        if (!installed) return;
        bool on = runtime.autostart.exists;
        if (loginStartFace != null) loginStartFace.color = on ? GrowSettingBuilder.MIC_ON : GrowSettingBuilder.MIC_OFF;
        if (loginStartText != null) loginStartText.text = on ? SWITCH_ON : SWITCH_OFF;
        bool desktop = GrowPlayMode.autostartMode(runtime) == GrowPlayMode.DESKTOP;
        _renderChoice(LOGIN_MODE_ROOM_BUTTON, !desktop);
        _renderChoice(LOGIN_MODE_DESKTOP_BUTTON, desktop);
    }

    private void _renderChoice(string button, bool chosen)
    {
        Image? face = loginStartRow?.transform.Find(button)?.gameObject.GetComponent<Image>();
        if (face != null) face.color = chosen ? GrowSettingBuilder.FILL : GrowSettingBuilder.TRACK;
    }

    private void _renderFrameRate(int chosen)
    {
        if (frameRateRow == null) return;
        foreach (int rate in DrawRate.UNFOCUSED_CHOICES)
        {
            Image? face = frameRateRow.transform.Find($"FrameRate{rate}Button")?.gameObject.GetComponent<Image>();
            if (face != null) face.color = rate == chosen ? GrowSettingBuilder.FILL : GrowSettingBuilder.TRACK;
        }
    }

    // The language shown now, which a run's command line may have chosen over the stored one.
    private void _renderLanguage()
    {
        if (languageRow == null) return;
        foreach (string language in runtime.texts.languages)
        {
            Image? face = languageRow.transform.Find(languageButton(language))?.gameObject.GetComponent<Image>();
            if (face != null) face.color = language == runtime.texts.language ? GrowSettingBuilder.FILL : GrowSettingBuilder.TRACK;
        }
    }

    private void _renderQuality(RenderQuality chosen, bool pending)
    {
        foreach ((string button, string _, RenderQuality quality) in QUALITY_CHOICES)
        {
            Image? face = qualityRow?.transform.Find(button)?.gameObject.GetComponent<Image>();
            if (face != null) face.color = quality == chosen ? GrowSettingBuilder.FILL : GrowSettingBuilder.TRACK;
        }
        qualityNote?.SetActive(pending);
    }

    private void _reset()
    {
        // The way out first and plain; the choice that loses the puppy quiet, on the right.
        GrowDialogManager.Instance.addTail(GrowDialogManager.create()
            .setMessage(RESET_MESSAGE)
            .setButtons(new[] { "CANCEL", "OK" })
            .setCancelIndex(0)
            .setQuietIndex(1)
            .setOnClick(c =>
            {
                if (c.is_cancel) return;
                growModel?.reset();
                GrowSceneChanger.load("room");
            }));
    }

    private void _render()
    {
        InputField? field = nameField;
        // Not over the player's typing: the model's name catches up with the field only when the edit ends.
        if (field != null && !field.isFocused && growModel != null) field.SetTextWithoutNotify(growModel.param.name);
        _renderLoginStart();
        if (settingManager == null) return;
        GrowSettingManager.Param p = settingManager.getParam();
        volumeSlider?.SetValueWithoutNotify(p.sound_volume);
        // A sensitivity being tried stays as the player left it while another setting changes; it is stored at closing.
        if (!isShown) senseSlider?.SetValueWithoutNotify(p.mic_sense);
        _setAlpha("MicOnButton", p.can_mic ? 1f : 0f);
        _setAlpha("MicOffButton", p.can_mic ? 0f : 1f);
        micSense?.SetActive(p.can_mic);
        micHint?.SetActive(!p.can_mic);
        _renderFrameRate(p.unfocused_frame_rate);
        _renderLanguage();
        _renderQuality(p.render_quality, settingManager.renderQualityPending);
    }

    private void _setAlpha(string name, float alpha)
    {
        Image? image = micButtons?.transform.Find(name)?.gameObject.GetComponent<Image>();
        if (image != null) image.color = image.color with { W = alpha };
    }

    /// <summary>
    /// The level the microphone would report at the slider's sensitivity. The input measures at the stored one;
    /// the slider's value is only stored at closing, so the reading is rescaled to it.
    /// </summary>
    public float previewLevel()
    {
        if (settingManager == null) return 0f;
        float stored = settingManager.getParam().mic_sense;
        float wanted = senseSlider?.value ?? stored;
        if (stored > 0f) return settingManager.getMicLoudness() * wanted / stored;
        // At a stored sensitivity of 0 the input reports nothing; the raw level still shows what the slider would give.
        return (settingManager.micInput?.GetAveragedVolume() ?? 0f) * 100f * wanted;
    }

    private void _renderLevel()
    {
        if (settingManager == null || micSense == null || !micSense.activeSelf) return;
        bool device = settingManager.hasMicDevice();
        levelView?.SetActive(device);
        noMicLabel?.gameObject.SetActive(!device);
        if (!device || levelBar == null) return;
        float level = previewLevel();
        levelBar.fillAmount = Math.Clamp(level / LEVEL_BAR_MAX, 0f, 1f);
        levelBar.color = level > settingManager.getMicLoudLevel() ? LEVEL_LOUD : LEVEL_QUIET;
    }

    private static void _se(string name) => AudioService.Instance.PlaySe(name, 1f);
}

using System.Globalization;
using _Reward;
using Pawbloom.Platform;
using Pawbloom.Platform.UI;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Foundation;

namespace Pawbloom.Game.Screens;

/// <summary>
/// The room's head-up display: the status labels, the row of care buttons and watch mode. It keeps no game
/// state: labels render from the growth model, buttons from the puppy's behaviour state and the reward model,
/// and every press is handed to the component that owns the action. Buttons that start an action are dropped
/// (and greyed) while the puppy is busy.
/// </summary>
public sealed class PuppyRoomUIManager : Component
{
    public const string UNKNOWN_BUTTON = "認識されていないボタン";
    public const string BUTTON_SOUND = "DM-CGS-21";
    public const string WHISTLE_SOUND = "kuchibue_se0005";
    public const string CAMERA_SOUND = "camera";

    /// <summary>Shown for a button whose screen is not in this build yet.</summary>
    public const string COMING_SOON = "もうすぐ遊べるようになります。おたのしみに！";

    public const string CANVAS = "Canvas";
    public const string WATCH_MODE_CANVAS = "WatchModeCanvas";
    public const string STATUS_VIEW = "StatusView";
    public const string HEADER_LABELS = "HeaderLabels";
    public const string VALUE_LABELS = "ValueLabels";
    public const string BUTTONS_VIEW = "ButtonsView";

    public static readonly string[] VALUE_LABEL_NAMES = { "NameValueLabel", "DaysValueLabel", "SizeValueLabel", "FullnessValueLabel" };

    public static readonly string[] BUTTON_NAMES =
    {
        "ADButton", "FoodButton", "PictureButton", "ParkButton", "PlayItemButton", "ReviewButton", "DecorationButton", "SettingButton", "WatchButton",
        DESKTOP_BUTTON, DIARY_BUTTON,
    };

    /// <summary>The button that opens the diary.</summary>
    public const string DIARY_BUTTON = "DiaryButton";

    /// <summary>The button that takes the puppy out of the room onto the desktop.</summary>
    public const string DESKTOP_BUTTON = "DesktopButton";

    /// <summary>The buttons that start one of the puppy's actions: greyed while it is busy.</summary>
    public static readonly string[] ACTION_BUTTON_NAMES = { "FoodButton", "PlayItemButton", "ParkButton", DESKTOP_BUTTON };

    /// <summary>The chosen title under the puppy's name, and the fullness bar (both optional).</summary>
    public const string DEGREE_LABEL = "DegreeValueLabel";
    public const string FULLNESS_BAR = "FullnessBar";
    public const string HUNGER_LABEL = "HungerForecastLabel";

    public GrowModel? growModel;
    public RewardModel? rewardModel;
    public GrowFoodManager? foodManager;
    public PuppyPlayItemManager? playItemManager;
    public PuppyRoomController? puppyController;

    public readonly Dictionary<string, GameObject> _transformList = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Component> _uiList = new(StringComparer.Ordinal);

    public bool _is_watch_mode;
    private long _watchModeFrame = -1;

    protected override void Awake()
    {
        growModel = SceneLookup.require<GrowModel>(this);
        rewardModel = SceneLookup.require<RewardModel>(this);
        foodManager = SceneLookup.require<GrowFoodManager>(this);
        playItemManager = SceneLookup.require<PuppyPlayItemManager>(this);
        puppyController = SceneLookup.require<PuppyRoomController>(this);
        _setUIPartsTransforms();
        NotificationCenter center = NotificationCenter.DefaultCenter;
        center.AddObserver(this, GrowEventName.onChangeGrowModel);
        center.AddObserver(this, GrowEventName.onChangeAnimalState);
        center.AddObserver(this, GrowEventName.onMicInput);
        center.AddObserver(this, GrowEventName.onChangeRewardModel);
        center.AddObserver(this, GrowEventName.onChangeDegree);
        center.AddObserver(this, GrowEventName.onBoot);
        _renderDegree();
        // The model has its values from its own creation: the card is filled in the first frame, not a tenth of a second later.
        _renderLabels();
    }

    protected override void Update()
    {
        // Any new press leaves watch mode, except in the frame the watch button itself entered it.
        if (_is_watch_mode && runtime.frameCount != _watchModeFrame && runtime.input.GetMouseButtonDown(0)) _watchMode(false);
    }

    public bool isWatchMode => _is_watch_mode;

    public Text? label(string name) => _uiList.TryGetValue(name, out Component? c) ? c as Text : null;

    public Button? button(string name) => _uiList.TryGetValue(name, out Component? c) ? c as Button : null;

    public GameObject? part(string name) => _transformList.TryGetValue(name, out GameObject? go) ? go : null;

    private void _setUIPartsTransforms()
    {
        GameObject? canvas = SceneLookup.requireObject(this, CANVAS);
        GameObject? watch = SceneLookup.requireObject(this, WATCH_MODE_CANVAS);
        _put(CANVAS, canvas);
        _put(WATCH_MODE_CANVAS, watch);
        watch?.SetActive(false);

        GameObject? status = _require(canvas, STATUS_VIEW);
        _put(STATUS_VIEW, status);
        _put(HEADER_LABELS, _require(status, HEADER_LABELS));
        GameObject? values = _require(status, VALUE_LABELS);
        _put(VALUE_LABELS, values);
        foreach (string name in VALUE_LABEL_NAMES) _putUI(name, _require(values, name)?.GetComponent<Text>());
        _putUI(DEGREE_LABEL, _findDeep(status?.transform, DEGREE_LABEL)?.GetComponent<Text>());
        _putUI(FULLNESS_BAR, _findDeep(status?.transform, FULLNESS_BAR)?.GetComponent<Image>());
        _putUI(HUNGER_LABEL, _findDeep(status?.transform, HUNGER_LABEL)?.GetComponent<Text>());

        GameObject? buttons = _require(canvas, BUTTONS_VIEW);
        _put(BUTTONS_VIEW, buttons);
        foreach (string name in BUTTON_NAMES)
        {
            GameObject? b = _require(buttons, name);
            _put(name, b);
            _putUI(name, b?.GetComponent<Button>());
        }
        foreach (string name in new[] { "CallButton", "NameButton" })
        {
            GameObject? b = GameObject.Find(name) ?? _findDeep(canvas?.transform, name);
            _put(name, b);
            _putUI(name, b?.GetComponent<Button>());
        }
    }

    private void _put(string name, GameObject? go)
    {
        if (go != null) _transformList[name] = go;
    }

    private void _putUI(string name, Component? c)
    {
        if (c != null) _uiList[name] = c;
    }

    // A part the display expects, anywhere below its parent; missing, it is named (below its parent's path) in the
    // log. Below a parent already missing nothing more is reported.
    private GameObject? _require(GameObject? parent, string name)
    {
        if (parent == null) return null;
        GameObject? found = _findDeep(parent.transform, name);
        if (found == null) SceneLookup.missing(this, "\"" + QuobUtilityManager.getPathFromRoot(parent.transform) + "/" + name + "\"");
        return found;
    }

    private static GameObject? _findDeep(Transform? root, string name)
    {
        if (root == null) return null;
        foreach (Transform child in root.children)
        {
            if (child.gameObject.name == name && !child.gameObject.isDestroyed) return child.gameObject;
            GameObject? below = _findDeep(child, name);
            if (below != null) return below;
        }
        return null;
    }

    [Observes(GrowEventName.onChangeGrowModel)]
    public void onChangeGrowModel(Notification n)
    {
        _renderLabels();
        _renderGone();
    }

    private bool _renderedGone;

    /// <summary>The room started with the puppy run away: until its story is told and raising restarts, there is no one to feed or play with.</summary>
    private bool _puppyGone => appManager?.isRunningAway == true;

    /// <summary>The room's lifecycle, for whether the puppy has run away; handed in by the room builder.</summary>
    public GrowAppManager? appManager;

    // The runaway check runs just before "onBoot".
    [Observes(GrowEventName.onBoot)]
    public void onBoot() => _renderGone();

    private void _renderGone()
    {
        bool gone = _puppyGone;
        if (gone == _renderedGone) return;
        _renderedGone = gone;
        _renderButtons();
    }

    [Observes(GrowEventName.onChangeAnimalState)]
    public void onChangeAnimalState(Notification n) => _renderButtons();

    [Observes(GrowEventName.onChangeRewardModel)]
    public void onChangeRewardModel() => _renderButtons();

    [Observes(GrowEventName.onChangeDegree)]
    public void onChangeDegree() => _renderDegree();

    // The HUD registers for the voice too, and lets it pass: the room controller is the one that answers it.
    [Observes(GrowEventName.onMicInput)]
    private void onMicInput() { }

    private void _renderLabels()
    {
        if (growModel == null) return;
        GrowModel.Param p = growModel.param;
        _setText("NameValueLabel", GrowNameText.shown(p.name));
        // Refreshed ten times a second, changed far less often: written into a buffer, a string only when different.
        Span<char> chars = stackalloc char[Math.Max(VALUE_TEXT_LENGTH, GrowHungerForecast.MAX_LENGTH)];
        label("DaysValueLabel")?.SetText(chars[..writeDays(chars, p.days, Foundation.Platform.isJa())]);
        label("SizeValueLabel")?.SetText(chars[..writeSize(chars, p.size)]);
        label("FullnessValueLabel")?.SetText(chars[..writeFullness(chars, p.fullness)]);
        if (label(HUNGER_LABEL) is { } forecast)
        {
            forecast.SetText(chars[..GrowHungerForecast.write(chars, p.fullness)]);
            forecast.color = GrowHungerForecast.isWarning(p.fullness) ? Graphic.Rgb(186, 54, 48) : GrowHudBuilder.SOFT_INK;
        }
        if (_uiList.TryGetValue(FULLNESS_BAR, out Component? bar) && bar is Image fill)
        {
            fill.fillAmount = Math.Clamp(p.fullness / 100f, 0f, 1f);
            // Green when well fed, amber when it is time to eat, red when the puppy is close to running away.
            fill.color = p.fullness > 50f ? Graphic.Rgb(122, 196, 120) : p.fullness > 20f ? Graphic.Rgb(244, 180, 72) : Graphic.Rgb(232, 96, 88);
        }
    }

    private void _setText(string name, string text)
    {
        Text? t = label(name);
        if (t != null) t.text = text;
    }

    private void _renderButtons()
    {
        bool busy = _busy;
        foreach (string name in ACTION_BUTTON_NAMES) _setInteractable(name, !busy);
        GameObject? review = part("ReviewButton");
        if (review != null)
        {
            bool show = growModel != null && growModel.param.days > 1 && rewardModel != null && rewardModel.canReview();
            review.SetActive(show);
        }
    }

    private void _setInteractable(string name, bool on)
    {
        Button? b = button(name);
        if (b == null) return;
        b.interactable = on;
        // The icon and caption fade with the face, so a greyed button reads as one piece.
        CanvasGroup group = b.GetComponent<CanvasGroup>() ?? b.AddComponent<CanvasGroup>();
        group.alpha = on ? 1f : 0.45f;
    }

    private void _renderDegree()
    {
        Text? t = label(DEGREE_LABEL);
        if (t == null) return;
        string id = SaveWrapper.getString(GrowSaveKey.DEGREE_SETTING);
        t.text = degreeText(id);
    }

    /// <summary>The chosen title in brackets; nothing when none is chosen or the id is no longer in the catalogue.</summary>
    public static string degreeText(string id)
    {
        if (id.Length == 0) return "";
        foreach (GrowMasterService.DegreeMaster m in GrowMasterService.Instance.degreeMasterList)
            if (m.id == id) return "「" + m.title + "」";
        return "";
    }

    private bool _busy => puppyController?.getAnimalState() is PrimaryState || _puppyGone;

    public void onClickButton(GameObject button)
    {
        switch (button.name)
        {
            case "CallButton":
                if (_busy) return;
                _se(WHISTLE_SOUND);
                break;
            case "FoodButton":
                if (_busy) return;
                foodManager?.createFood(puppyController?.gameObject);
                _se(BUTTON_SOUND);
                break;
            case "PlayItemButton":
                if (_busy) return;
                playItemManager?.createPlayItemObject();
                _se(BUTTON_SOUND);
                break;
            case "ParkButton":
                if (_busy) return;
                puppyController?.goOut();
                break;
            case DESKTOP_BUTTON:
                // Not in the middle of a meal or a game, and never for a puppy that has run away.
                if (_busy) return;
                _se(BUTTON_SOUND);
                GrowPlayMode.goToDesktop(runtime);
                break;
            case "DecorationButton":
                _decorationMenu?.show();
                _se(BUTTON_SOUND);
                break;
            case DIARY_BUTTON:
                diaryUI?.show();
                break;
            case "SettingButton":
                _settings?.show();
                _se(BUTTON_SOUND);
                break;
            case "NameButton":
                // The name is changed on the settings screen: open it ready for typing.
                _settings?.showName();
                _se(BUTTON_SOUND);
                break;
            case "WatchButton":
                _watchMode(!_is_watch_mode);
                break;
            case "PictureButton":
                // One photo at a time: presses while one is being taken add nothing.
                if (_capturePending) return;
                _takePicture();
                _se(CAMERA_SOUND);
                break;
            case "ReviewButton":
                rewardModel?.setHasReviewed();
                runtime.urlOpener.Open(GrowDefine.STORE_URL);
                break;
            case "ADButton":
                _se(BUTTON_SOUND);
                _adMovie();
                break;
            default:
                throw new InvalidOperationException(UNKNOWN_BUTTON + ": " + button.name);
        }
    }

    /// <summary>Shown when the photo could not be made (nothing to share).</summary>
    public const string CAPTURE_FAILED = "しゃしんをとれませんでした";

    private bool _capturePending;

    /// <summary>The text shared with a photo: the puppy's name and weight, then the hashtag.</summary>
    public static string shareText(string name, float size) =>
        name + "が" + size.ToString("F2", CultureInfo.InvariantCulture) + GrowDefine.SIZE_UNIT + "に成長しました。" + GrowDefine.SHARE_MESSAGE;

    private void _takePicture()
    {
        GrowModel.Param? param = growModel?.param;
        string text = shareText(param?.name ?? GrowDefine.DEFAULT_NAME, param?.size ?? 0f);
        _capturePending = true;
        Quob.ScreenShotService.Instance.Take(path =>
        {
            _capturePending = false;
            if (path == null)
            {
                GrowTickerManager.simpleMessage(CAPTURE_FAILED);
                return;
            }
            // Counted once the photo is on disk, so the capture titles follow the photos really taken.
            SaveWrapper.setInt(GrowSaveKey.CAPTURE_COUNT, SaveWrapper.getInt(GrowSaveKey.CAPTURE_COUNT, 0) + 1);
            NotificationCenter.DefaultCenter.PostNotification(this, GrowEventName.onTakeCapture);
            Quob.ShareWrapper.share(text, GrowDefine.SHARE_URL, path);
        });
    }

    private static void _se(string name) => AudioService.Instance.PlaySe(name, 1f);

    private PuppySettingUIManager? _settings => settingUI;

    /// <summary>The settings screen the setting and name buttons open; handed in by the room builder.</summary>
    public PuppySettingUIManager? settingUI;

    /// <summary>The diary screen the diary button opens; handed in by the room builder.</summary>
    public GrowDiaryView? diaryUI;

    public const string AD_FIRST_MESSAGE = "無料の動画を最後まで見ておしゃれアイテムをGETしましょう！";
    public const string NO_MOVIE_MESSAGE = "動画を探しています。{br}少し経ってからチャレンジしてね！";
    public const string GACHA_BROKEN_MESSAGE = "いまはガチャをひけません。{br}ごめんなさい！";
    public const string GACHA_EVENT = "PlayGacha";

    /// <summary>A video callback that has not come after this long is taken as lost (a video that failed to show never reports back).</summary>
    public const float MOVIE_WAIT_LIMIT = 180f;

    private float _movieStartedAt = float.NegativeInfinity;

    /// <summary>A gacha video was started and has not reported back yet.</summary>
    public bool isMoviePending => runtime.time - _movieStartedAt < MOVIE_WAIT_LIMIT;

    private Decoration.DecorationUIManager? _decorationMenu => decorationUI;

    /// <summary>The dress-up menu the decoration button opens; handed in by the room builder.</summary>
    public Decoration.DecorationUIManager? decorationUI;

    private Decoration.DecorationGachaManager? _gacha => gachaManager;

    /// <summary>The gacha the advert button's video pays into; handed in by the room builder.</summary>
    public Decoration.DecorationGachaManager? gachaManager;

    // The free gacha: a first-time explanation, then a rewarded video; watched to the end, it pays one draw.
    // A press while a video or its result is still up starts nothing more.
    private void _adMovie()
    {
        if (isMoviePending || _gacha?.isShowingResult == true) return;
        if (SaveWrapper.getInt(GrowSaveKey.TUTO_FIRST_ADAPP, 0) <= 0)
        {
            SaveWrapper.setInt(GrowSaveKey.TUTO_FIRST_ADAPP, 1);
            GrowDialogManager.Instance.addTail(GrowDialogManager.create().setMessage(AD_FIRST_MESSAGE).setOnClick(_ => _playGachaMovie()));
            return;
        }
        _playGachaMovie();
    }

    private void _playGachaMovie()
    {
        if (isDestroyed || isMoviePending) return;
        // A catalogue with nothing to draw would cost the player a video for an error.
        if (_gacha == null || !Decoration.DecorationGachaManager.canDraw())
        {
            Debug.LogError("PuppyRoomUIManager: the gacha has nothing to draw; no video is offered");
            GrowDialogManager.simpleMessage(GACHA_BROKEN_MESSAGE);
            return;
        }
        if (!QuobAD.ADService.Instance.canPlay())
        {
            GrowDialogManager.simpleMessage(NO_MOVIE_MESSAGE);
            return;
        }
        if (rewardModel != null && !rewardModel.canMovie()) return;
        Quob.GoogleAnalyticsService.Instance.SendEvent(GACHA_EVENT);
        _movieStartedAt = runtime.time;
        QuobAD.ADService.Instance.playMovie(watched =>
        {
            // The video's manager outlives the room: a room left meanwhile has no one to pay.
            if (isDestroyed) return;
            _movieStartedAt = float.NegativeInfinity;
            if (!watched) return;
            rewardModel?.setMovieDate();
            _drawGacha();
        });
    }

    private void _drawGacha()
    {
        try
        {
            _gacha?.doGacha(null);
        }
        catch (InvalidOperationException e)
        {
            // An empty or weightless pool: the frame goes on, the player is told.
            Debug.LogError("PuppyRoomUIManager: the gacha could not draw: " + e.Message);
            GrowDialogManager.simpleMessage(GACHA_BROKEN_MESSAGE);
        }
    }

    // Photos are added to the room later.
    private static void _comingSoon(string buttonName)
    {
        Debug.Log($"PuppyRoomUIManager: \"{buttonName}\" has no screen in this build yet");
        GrowTickerManager.simpleMessage(COMING_SOON);
    }

    public void _watchMode(bool b)
    {
        _is_watch_mode = b;
        if (b) _watchModeFrame = runtime.frameCount;
        part(CANVAS)?.SetActive(!b);
        part(WATCH_MODE_CANVAS)?.SetActive(b);
    }

    // Longer than any value label: a float in full, a unit.
    private const int VALUE_TEXT_LENGTH = 64;

    public static string daysText(int days, bool ja)
    {
        Span<char> chars = stackalloc char[VALUE_TEXT_LENGTH];
        return new string(chars[..writeDays(chars, days, ja)]);
    }

    public static string sizeText(float size)
    {
        Span<char> chars = stackalloc char[VALUE_TEXT_LENGTH];
        return new string(chars[..writeSize(chars, size)]);
    }

    public static string fullnessText(float fullness)
    {
        Span<char> chars = stackalloc char[VALUE_TEXT_LENGTH];
        return new string(chars[..writeFullness(chars, fullness)]);
    }

    // The labels' texts written into a buffer, so that refreshing them with unchanged values makes no strings.
    private static int writeDays(Span<char> chars, int days, bool ja) =>
        _withUnit(chars, days.TryFormat(chars, out int n, default, CultureInfo.InvariantCulture) ? n : 0, ja ? "日目" : days < 2 ? "day" : "days");

    private static int writeSize(Span<char> chars, float size) =>
        _withUnit(chars, size.TryFormat(chars, out int n, "F2", CultureInfo.InvariantCulture) ? n : 0, GrowDefine.SIZE_UNIT);

    private static int writeFullness(Span<char> chars, float fullness) =>
        _withUnit(chars, MathF.Ceiling(fullness).TryFormat(chars, out int n, default, CultureInfo.InvariantCulture) ? n : 0, "%");

    private static int _withUnit(Span<char> chars, int n, string unit)
    {
        unit.CopyTo(chars[n..]);
        return n + unit.Length;
    }
}
